using System.Numerics;

namespace Velmora.Content.Layout;

/// <summary>
/// The city's street graph, from the layout: intersections as nodes, each stretch of street between two neighbouring
/// intersections as a segment, and everything that follows from them: which way a segment may be driven, its lanes and
/// their centres, and how much of each intersection the crossing streets take up. Ground positions are (x, z) in
/// metres; traffic keeps to the right. Immutable once built.
/// </summary>
public sealed class StreetGraph
{
    private readonly Dictionary<string, int> _nodeByName = new(StringComparer.Ordinal);
    private readonly Dictionary<(int, int), int> _segmentByEnds = [];
    private readonly List<GraphNode> _nodes = [];
    private readonly List<StreetSegment> _segments = [];
    private readonly List<List<DirectedStreet>> _outgoing = [];

    /// <summary>Builds the graph of <paramref name="layout"/>; names must already be known to be unique.</summary>
    public StreetGraph(CityMeasures measures, IReadOnlyList<IntersectionLayout> intersections, IReadOnlyList<StreetLayout> streets)
    {
        LaneWidth = measures.LaneWidth;
        SidewalkWidth = measures.SidewalkWidth;
        foreach (IntersectionLayout intersection in intersections)
        {
            _nodeByName.Add(intersection.Name, _nodes.Count);
            _nodes.Add(new GraphNode(_nodes.Count, intersection.Name, new Vector2(intersection.X, intersection.Z)));
            _outgoing.Add([]);
        }
        foreach (StreetLayout street in streets)
        {
            for (int i = 0; i + 1 < street.Through.Count; i++)
                AddSegment(street, _nodeByName[street.Through[i]], _nodeByName[street.Through[i + 1]]);
        }
        Clearances = _nodes.Select(ClearanceAt).ToArray();
        _segmentStarts = new Vector2[_segments.Count];
        _segmentDirections = new Vector2[_segments.Count];
        _segmentLengths = new float[_segments.Count];
        for (int i = 0; i < _segments.Count; i++)
        {
            StreetSegment segment = _segments[i];
            _segmentStarts[i] = _nodes[segment.A].Position;
            _segmentDirections[i] = (_nodes[segment.B].Position - _segmentStarts[i]) / segment.Length;
            _segmentLengths[i] = segment.Length;
        }
    }

    private readonly Vector2[] _segmentStarts;
    private readonly Vector2[] _segmentDirections;
    private readonly float[] _segmentLengths;

    /// <summary>Width of one lane in metres.</summary>
    public float LaneWidth { get; }

    /// <summary>Width of a sidewalk in metres.</summary>
    public float SidewalkWidth { get; }

    /// <summary>The intersections, by index.</summary>
    public IReadOnlyList<GraphNode> Nodes => _nodes;

    /// <summary>The segments, by index.</summary>
    public IReadOnlyList<StreetSegment> Segments => _segments;

    /// <summary>Where each segment starts (its intersection <see cref="StreetSegment.A"/>), by index.</summary>
    public ReadOnlySpan<Vector2> SegmentStarts => _segmentStarts;

    /// <summary>The unit ground direction of each segment from its start towards <see cref="StreetSegment.B"/>, by index.</summary>
    public ReadOnlySpan<Vector2> SegmentDirections => _segmentDirections;

    /// <summary>Each segment's <see cref="StreetSegment.Length"/>, by index.</summary>
    public ReadOnlySpan<float> SegmentLengths => _segmentLengths;

    /// <summary>
    /// For each intersection, metres from its centre to where its crossing ends along every street: half the width
    /// of the widest street through it.
    /// </summary>
    public IReadOnlyList<float> Clearances { get; }

    /// <summary>The index of the intersection named <paramref name="name"/>, if there is one.</summary>
    public bool TryNode(string name, out int node) => _nodeByName.TryGetValue(name, out node);

    /// <summary>The index of the intersection named <paramref name="name"/>.</summary>
    public int Node(string name) => _nodeByName.TryGetValue(name, out int node) ? node : throw new KeyNotFoundException($"No intersection is named '{name}'.");

    /// <summary>The segment joining intersections <paramref name="a"/> and <paramref name="b"/> in either order, if any.</summary>
    public bool TrySegment(int a, int b, out StreetSegment segment)
    {
        if (_segmentByEnds.TryGetValue(Ordered(a, b), out int index))
        {
            segment = _segments[index];
            return true;
        }
        segment = null!;
        return false;
    }

    /// <summary>The way from <paramref name="from"/> to its neighbour <paramref name="to"/>, if a segment joins them.</summary>
    public bool TryWay(int from, int to, out DirectedStreet way)
    {
        if (TrySegment(from, to, out StreetSegment segment))
        {
            way = new DirectedStreet(segment.Index, segment.A == from);
            return true;
        }
        way = default;
        return false;
    }

    /// <summary>The ways that may be driven out of <paramref name="node"/>.</summary>
    public IReadOnlyList<DirectedStreet> LegalWaysOutOf(int node) => _outgoing[node];

    /// <summary>Whether <paramref name="way"/> is driven with its street's direction (always, on a two-way street).</summary>
    public bool IsLegal(DirectedStreet way) => way.Forward || !_segments[way.Segment].OneWay;

    /// <summary>The intersection <paramref name="way"/> starts at.</summary>
    public int FromOf(DirectedStreet way) => way.Forward ? _segments[way.Segment].A : _segments[way.Segment].B;

    /// <summary>The intersection <paramref name="way"/> leads to.</summary>
    public int ToOf(DirectedStreet way) => way.Forward ? _segments[way.Segment].B : _segments[way.Segment].A;

    /// <summary>Unit ground direction of travel along <paramref name="way"/>.</summary>
    public Vector2 DirectionOf(DirectedStreet way) => Vector2.Normalize(_nodes[ToOf(way)].Position - _nodes[FromOf(way)].Position);

    /// <summary>Metres between the centres of the two intersections of <paramref name="way"/>.</summary>
    public float LengthOf(DirectedStreet way) => _segments[way.Segment].Length;

    /// <summary>Lanes in the direction of <paramref name="way"/> (none against a one-way street).</summary>
    public int LanesOf(DirectedStreet way) => IsLegal(way) ? _segments[way.Segment].Lanes : 0;

    /// <summary>
    /// Metres to the right of the street's centre line of the centre of lane <paramref name="lane"/> of
    /// <paramref name="way"/>: lane 0 is the one beside the centre line (or the leftmost on a one-way street), the
    /// highest the kerb lane.
    /// </summary>
    public float LaneOffset(DirectedStreet way, int lane)
    {
        StreetSegment segment = _segments[way.Segment];
        return segment.OneWay
            ? (lane - (segment.Lanes - 1) / 2f) * LaneWidth
            : (lane + 0.5f) * LaneWidth;
    }

    /// <summary>The kerb lane of <paramref name="way"/>: the lane beside the sidewalk on the right.</summary>
    public int KerbLane(DirectedStreet way) => _segments[way.Segment].Lanes - 1;

    /// <summary>
    /// The ground point <paramref name="along"/> metres from the centre of the way's first intersection, in the
    /// centre of <paramref name="lane"/>.
    /// </summary>
    public Vector2 PointOnLane(DirectedStreet way, int lane, float along) => PointBeside(way, along, LaneOffset(way, lane));

    /// <summary>
    /// The ground point <paramref name="along"/> metres from the centre of the way's first intersection and
    /// <paramref name="rightOfCentre"/> metres to the right of the street's centre line.
    /// </summary>
    public Vector2 PointBeside(DirectedStreet way, float along, float rightOfCentre)
    {
        Vector2 direction = DirectionOf(way);
        return _nodes[FromOf(way)].Position + direction * along + RightOf(direction) * rightOfCentre;
    }

    /// <summary>Metres from the way's first intersection centre to where the crossing there ends.</summary>
    public float StartClearance(DirectedStreet way) => Clearances[FromOf(way)];

    /// <summary>Metres from the way's first intersection centre to where the crossing at its end begins.</summary>
    public float EndClearance(DirectedStreet way) => LengthOf(way) - Clearances[ToOf(way)];

    /// <summary>The ground direction to the right of <paramref name="direction"/> (x right, z towards the viewer).</summary>
    public static Vector2 RightOf(Vector2 direction) => new(-direction.Y, direction.X);

    /// <summary>
    /// Half the width of the widest street lying on the line x = <paramref name="line"/> (when
    /// <paramref name="vertical"/>, else z = <paramref name="line"/>) between <paramref name="from"/> and
    /// <paramref name="to"/> along it: how far a block's kerb on that side stands back from its corners; 0 where no
    /// street runs there.
    /// </summary>
    public float HalfWidthAlong(float line, float from, float to, bool vertical)
    {
        const float Tolerance = 0.5f;
        float widest = 0f;
        foreach (StreetSegment segment in _segments)
        {
            Vector2 a = _nodes[segment.A].Position, b = _nodes[segment.B].Position;
            float acrossA = vertical ? a.X : a.Y, acrossB = vertical ? b.X : b.Y;
            float alongA = vertical ? a.Y : a.X, alongB = vertical ? b.Y : b.X;
            bool onLine = MathF.Abs(acrossA - line) < Tolerance && MathF.Abs(acrossB - line) < Tolerance;
            bool within = MathF.Min(alongA, alongB) >= from - Tolerance && MathF.Max(alongA, alongB) <= to + Tolerance;
            if (onLine && within)
                widest = MathF.Max(widest, segment.HalfWidth(LaneWidth));
        }
        return widest;
    }

    /// <summary>The bounds of the intersections' centres: least (x, z) and greatest (x, z).</summary>
    public (Vector2 Min, Vector2 Max) Bounds()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (GraphNode node in _nodes)
        {
            min = Vector2.Min(min, node.Position);
            max = Vector2.Max(max, node.Position);
        }
        return (min, max);
    }

    private void AddSegment(StreetLayout street, int a, int b)
    {
        Vector2 delta = _nodes[b].Position - _nodes[a].Position;
        var segment = new StreetSegment(_segments.Count, street.Name, a, b, street.OneWay, street.Lanes, delta.Length());
        _segmentByEnds.Add(Ordered(a, b), segment.Index);
        _segments.Add(segment);
        _outgoing[a].Add(new DirectedStreet(segment.Index, Forward: true));
        if (!street.OneWay)
            _outgoing[b].Add(new DirectedStreet(segment.Index, Forward: false));
    }

    private float ClearanceAt(GraphNode node)
    {
        float widest = 0f;
        foreach (StreetSegment segment in _segments)
        {
            if (segment.A == node.Index || segment.B == node.Index)
                widest = MathF.Max(widest, segment.HalfWidth(LaneWidth));
        }
        return widest;
    }

    private static (int, int) Ordered(int a, int b) => a < b ? (a, b) : (b, a);
}

/// <summary>An intersection of the street graph.</summary>
public sealed record GraphNode(int Index, string Name, Vector2 Position);

/// <summary>
/// The stretch of street <paramref name="Street"/> between neighbouring intersections <paramref name="A"/> and
/// <paramref name="B"/>; a one-way segment is driven from A to B only. <paramref name="Lanes"/> counts each direction's.
/// </summary>
public sealed record StreetSegment(int Index, string Street, int A, int B, bool OneWay, int Lanes, float Length)
{
    /// <summary>Metres from the centre line to the kerb.</summary>
    public float HalfWidth(float laneWidth) => OneWay ? Lanes * laneWidth / 2f : Lanes * laneWidth;
}

/// <summary>A segment driven one way: from its A to its B when <paramref name="Forward"/>, else from B to A.</summary>
public readonly record struct DirectedStreet(int Segment, bool Forward)
{
    /// <summary>The same segment driven the other way.</summary>
    public DirectedStreet Reversed => new(Segment, !Forward);

    // The generated text would print Reversed, whose text prints its own Reversed, and so on until the stack overflows.
    /// <summary>The segment and the way it is driven, e.g. "segment 12 forward".</summary>
    public override string ToString() => $"segment {Segment} {(Forward ? "forward" : "backward")}";
}
