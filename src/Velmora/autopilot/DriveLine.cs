using System.Numerics;
using Velmora.Content.Layout;

namespace Velmora.Autopilot;

/// <summary>
/// The line the built-in driver follows along a route over the street graph: the centre of the kerb lane on every
/// street, a curve through each crossing it turns at, and the speed it may have at every point of it.
/// </summary>
/// <remarks>
/// A right turn from the kerb lane is too tight for a limousine's turning circle, so it is driven as a wider arc that
/// ends in the inner lane of the new street and merges back into the kerb lane after the crossing. Points lie about
/// <see cref="PointSpacingMetres"/> apart. The lists are reused: a rebuild allocates nothing once they have grown.
/// Main thread only.
/// </remarks>
public sealed class DriveLine
{
    /// <summary>Metres between neighbouring points of the line.</summary>
    public const float PointSpacingMetres = 1f;

    /// <summary>Radius of the arc a right turn is driven on: wider than either limousine's tightest turn.</summary>
    public const float RightTurnRadiusMetres = 6.5f;

    /// <summary>Metres right of the inner lane's centre where a right turn's arc ends.</summary>
    public const float RightTurnEndRightOfInnerLaneMetres = 0.75f;

    /// <summary>Metres past a crossing, after a right turn, by which the car is back in the kerb lane.</summary>
    public const float MergeMetres = 20f;

    /// <summary>Metres inside the kerb lane's centre where a left turn's arc ends.</summary>
    public const float LeftTurnInsetMetres = 0.6f;

    /// <summary>Metres past a crossing, after a left turn, by which the car is back in the kerb lane's centre.</summary>
    public const float LeftMergeMetres = 10f;

    /// <summary>Sideways acceleration the speeds allow for on curves.</summary>
    public const float CorneringMetresPerSecondSquared = 3.2f;

    /// <summary>Deceleration the speeds allow for before a curve or the end.</summary>
    public const float BrakingMetresPerSecondSquared = 2.5f;

    /// <summary>Fastest speed anywhere on the line.</summary>
    public const float CruiseMetresPerSecond = 15f;

    /// <summary>Speed the car has when it reaches the end of the line, inside the stop's volume.</summary>
    public const float ArrivalMetresPerSecond = 3f;

    // Points each side of a point between which its curvature is measured.
    private const int CurvatureSpan = 3;

    private readonly List<Vector2> _corners = [];
    private readonly List<Vector2> _points = [];
    private readonly List<float> _along = [];
    private readonly List<float> _speeds = [];
    private readonly List<LineCrossing> _crossings = [];
    // The crossings by corner index while the corners are laid, and the point index of each corner.
    private readonly List<LineCrossing> _cornerCrossings = [];
    private readonly List<int> _pointOfCorner = [];
    private int _turnEnd;

    /// <summary>The points of the line, in driving order.</summary>
    public IReadOnlyList<Vector2> Points => _points;

    /// <summary>Metres along the line to each point.</summary>
    public IReadOnlyList<float> Along => _along;

    /// <summary>The highest speed at each point, in metres a second, braking for what follows included.</summary>
    public IReadOnlyList<float> Speeds => _speeds;

    /// <summary>The crossings the line goes through, in driving order.</summary>
    public IReadOnlyList<LineCrossing> Crossings => _crossings;

    /// <summary>Metres of the whole line.</summary>
    public float Length => _along.Count > 0 ? _along[^1] : 0f;

    /// <summary>Builds the line of route <paramref name="ways"/> over <paramref name="graph"/> from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void Build(StreetGraph graph, IReadOnlyList<DirectedStreet> ways, StreetPosition from, StreetPosition to)
    {
        _corners.Clear();
        _cornerCrossings.Clear();
        _corners.Add(RouteGeometry.KerbLanePoint(graph, from));
        for (int i = 0; i + 1 < ways.Count; i++)
        {
            // The merge after a right turn ends before a stop that lies just past the crossing.
            float mergeEnd = graph.StartClearance(ways[i + 1]) + MergeMetres;
            if (i + 2 == ways.Count)
                mergeEnd = MathF.Min(mergeEnd, to.Along - PointSpacingMetres);
            AddTurn(graph, ways[i], ways[i + 1], mergeEnd);
        }
        _corners.Add(RouteGeometry.KerbLanePoint(graph, to));
        Resample();
        PlaceCrossings();
        PlanSpeeds();
    }

    /// <summary>
    /// The index of the point nearest to <paramref name="at"/> among those from <paramref name="hint"/> back a little
    /// and up to <paramref name="searchMetres"/> ahead of it.
    /// </summary>
    public int Nearest(Vector2 at, int hint, float searchMetres)
    {
        int first = Math.Max(0, hint - 3);
        int best = first;
        float bestSquared = float.MaxValue;
        float limit = (hint < _along.Count ? _along[Math.Max(0, hint)] : Length) + searchMetres;
        for (int i = first; i < _points.Count && _along[i] <= limit; i++)
        {
            float squared = Vector2.DistanceSquared(at, _points[i]);
            if (squared < bestSquared)
            {
                bestSquared = squared;
                best = i;
            }
        }
        return best;
    }

    /// <summary>Metres along the line of <paramref name="at"/>, projected onto the line next to point <paramref name="index"/>.</summary>
    public float AlongAt(Vector2 at, int index)
    {
        if (_points.Count < 2)
            return 0f;
        int from = Math.Clamp(index, 0, _points.Count - 2);
        Vector2 direction = _points[from + 1] - _points[from];
        float length = direction.Length();
        if (length < 1e-4f)
            return _along[from];
        float ahead = Vector2.Dot(at - _points[from], direction / length);
        if (ahead < 0f && from > 0)
        {
            from--;
            direction = _points[from + 1] - _points[from];
            length = MathF.Max(direction.Length(), 1e-4f);
            ahead = Vector2.Dot(at - _points[from], direction / length);
        }
        return _along[from] + ahead;
    }

    /// <summary>The first index at or after <paramref name="from"/> whose point lies <paramref name="metres"/> or more from <paramref name="at"/>.</summary>
    public int FirstBeyond(Vector2 at, int from, float metres)
    {
        float squared = metres * metres;
        for (int i = Math.Max(from, 0); i < _points.Count; i++)
        {
            if (Vector2.DistanceSquared(at, _points[i]) >= squared)
                return i;
        }
        return _points.Count - 1;
    }

    /// <summary>The unit direction of the line at point <paramref name="index"/>.</summary>
    public Vector2 DirectionAt(int index)
    {
        int from = Math.Clamp(index, 0, Math.Max(0, _points.Count - 2));
        Vector2 step = _points[Math.Min(from + 1, _points.Count - 1)] - _points[from];
        float length = step.Length();
        return length > 1e-4f ? step / length : Vector2.UnitX;
    }

    private void AddTurn(StreetGraph graph, DirectedStreet outOf, DirectedStreet into, float mergeEnd)
    {
        Vector2 outDirection = graph.DirectionOf(outOf);
        Vector2 inDirection = graph.DirectionOf(into);
        Vector2 exit = graph.PointOnLane(outOf, graph.KerbLane(outOf), graph.EndClearance(outOf));
        Vector2 entry = graph.PointOnLane(into, graph.KerbLane(into), graph.StartClearance(into));
        int node = graph.ToOf(outOf);
        int startIndex = _corners.Count;
        int side = RoutePlanner.TurnSide(outDirection, inDirection);
        if (side > 0 && TryRightTurn(graph, outOf, into, outDirection, inDirection, mergeEnd))
        {
            _cornerCrossings.Add(new LineCrossing(node, startIndex, _corners.Count - 1) { TurnEndIndex = _turnEnd });
            return;
        }
        _corners.Add(exit);
        int turnEnd = _corners.Count - 1;
        // A left turn ends a little inside the kerb lane, where the front wheels, swinging wider than the rear ones,
        // keep off the kerb of a narrow street, and eases back into it.
        float inset = side < 0 ? LeftTurnInsetMetres : 0f;
        Vector2 insetEntry = entry - StreetGraph.RightOf(inDirection) * inset;
        if (side != 0 && RouteGeometry.TryMeet(exit, outDirection, insetEntry, inDirection, out Vector2 corner))
        {
            AddFillet(corner, outDirection, inDirection, MathF.Min(Vector2.Distance(exit, corner), Vector2.Distance(corner, insetEntry)), side);
            turnEnd = _corners.Count - 1;
            AddMerge(graph, into, graph.LaneOffset(into, graph.KerbLane(into)) - inset, MathF.Min(graph.StartClearance(into) + LeftMergeMetres, mergeEnd));
        }
        else
        {
            _corners.Add(entry);
            turnEnd = _corners.Count - 1;
        }
        _cornerCrossings.Add(new LineCrossing(node, startIndex, _corners.Count - 1) { TurnEndIndex = turnEnd });
    }

    // An arc from the kerb lane of the way in to the inner lane of the way out, then an ease back to the kerb lane.
    private bool TryRightTurn(StreetGraph graph, DirectedStreet outOf, DirectedStreet into, Vector2 outDirection, Vector2 inDirection, float mergeEnd)
    {
        Vector2 outRight = StreetGraph.RightOf(outDirection);
        Vector2 inRight = StreetGraph.RightOf(inDirection);
        float across = Vector2.Dot(outDirection, inRight);
        if (MathF.Abs(across) < 0.3f)
            return false;
        float kerbOffset = graph.LaneOffset(outOf, graph.KerbLane(outOf));
        // A little right of the inner lane's centre: as close to the corner as the car's inner side may come.
        float innerOffset = graph.LaneOffset(into, 0) + RightTurnEndRightOfInnerLaneMetres;
        const float Radius = RightTurnRadiusMetres;
        // Metres from the node, along the way in, where the arc must start for it to end that far from the centre line.
        float startFromNode = (innerOffset - (kerbOffset + Radius) * Vector2.Dot(outRight, inRight) + Radius) / across;
        float startAlong = graph.LengthOf(outOf) + startFromNode;
        Vector2 start = graph.PointOnLane(outOf, graph.KerbLane(outOf), startAlong);
        Vector2 centre = start + outRight * Radius;
        float sweep = MathF.Acos(Math.Clamp(Vector2.Dot(outDirection, inDirection), -1f, 1f));
        AddArc(centre, start, sweep, Radius);
        _turnEnd = _corners.Count - 1;
        AddMerge(graph, into, innerOffset, mergeEnd);
        return true;
    }

    // From the arc's end, a smooth sideways ease (level at both ends, so the car neither kinks nor overshoots) from the
    // arc's lane offset to the kerb lane's, along the way out.
    private void AddMerge(StreetGraph graph, DirectedStreet into, float fromOffset, float mergeEnd)
    {
        Vector2 origin = graph.Nodes[graph.FromOf(into)].Position;
        Vector2 direction = graph.DirectionOf(into);
        Vector2 right = StreetGraph.RightOf(direction);
        float fromAlong = Vector2.Dot(_corners[^1] - origin, direction);
        float toOffset = graph.LaneOffset(into, graph.KerbLane(into));
        int pieces = Math.Max(1, (int)MathF.Ceiling((mergeEnd - fromAlong) / PointSpacingMetres));
        for (int i = 1; i <= pieces; i++)
        {
            float t = i / (float)pieces;
            float eased = t * t * (3f - 2f * t);
            _corners.Add(origin + direction * (fromAlong + (mergeEnd - fromAlong) * t) + right * (fromOffset + (toOffset - fromOffset) * eased));
        }
    }

    // The widest arc, turning from the first direction to the second at the corner, that fits within the given metres
    // of the corner on either side: straight up to it, round it, and straight on from it.
    private void AddFillet(Vector2 corner, Vector2 outDirection, Vector2 inDirection, float withinMetres, int side)
    {
        float sweep = MathF.Acos(Math.Clamp(Vector2.Dot(outDirection, inDirection), -1f, 1f));
        float tangent = MathF.Tan(sweep / 2f);
        if (tangent < 1e-3f)
            return;
        float radius = withinMetres / tangent;
        Vector2 start = corner - outDirection * withinMetres;
        // The centre lies to the side turned towards; a left turn goes round it the other way.
        Vector2 centre = start + StreetGraph.RightOf(outDirection) * (side * radius);
        AddArc(centre, start, sweep * side, radius);
    }

    // Points of the arc round the centre from the start, through the signed sweep (positive turns right).
    private void AddArc(Vector2 centre, Vector2 start, float signedSweep, float radius)
    {
        int pieces = Math.Max(4, (int)MathF.Ceiling(MathF.Abs(signedSweep) * radius / PointSpacingMetres));
        Vector2 fromCentre = start - centre;
        for (int i = 0; i <= pieces; i++)
        {
            float angle = signedSweep * i / pieces;
            float cos = MathF.Cos(angle);
            float sin = MathF.Sin(angle);
            _corners.Add(centre + new Vector2(fromCentre.X * cos - fromCentre.Y * sin, fromCentre.X * sin + fromCentre.Y * cos));
        }
    }

    // Points about a metre apart along the corners, each corner kept, so that curves keep their shape.
    private void Resample()
    {
        _points.Clear();
        _along.Clear();
        _pointOfCorner.Clear();
        _points.Add(_corners[0]);
        _along.Add(0f);
        _pointOfCorner.Add(0);
        for (int i = 1; i < _corners.Count; i++)
        {
            Vector2 a = _corners[i - 1];
            Vector2 b = _corners[i];
            float length = Vector2.Distance(a, b);
            int pieces = Math.Max(1, (int)MathF.Ceiling(length / PointSpacingMetres));
            for (int piece = 1; piece <= pieces; piece++)
            {
                _points.Add(Vector2.Lerp(a, b, piece / (float)pieces));
                _along.Add(_along[^1] + length / pieces);
            }
            _pointOfCorner.Add(_points.Count - 1);
        }
    }

    private void PlaceCrossings()
    {
        _crossings.Clear();
        for (int c = 0; c < _cornerCrossings.Count; c++)
        {
            LineCrossing byCorner = _cornerCrossings[c];
            int start = _pointOfCorner[byCorner.StartIndex];
            int end = _pointOfCorner[byCorner.EndIndex];
            _crossings.Add(new LineCrossing(byCorner.Node, start, end)
            {
                TurnEndIndex = _pointOfCorner[byCorner.TurnEndIndex],
                EntryAlong = _along[start],
                ExitAlong = _along[end],
            });
        }
    }

    private void PlanSpeeds()
    {
        _speeds.Clear();
        for (int i = 0; i < _points.Count; i++)
            _speeds.Add(MathF.Min(CruiseMetresPerSecond, MathF.Sqrt(CorneringMetresPerSecondSquared / MathF.Max(CurvatureAt(i), 1e-4f))));
        _speeds[^1] = MathF.Min(_speeds[^1], ArrivalMetresPerSecond);
        for (int i = _points.Count - 2; i >= 0; i--)
        {
            float step = _along[i + 1] - _along[i];
            _speeds[i] = MathF.Min(_speeds[i], MathF.Sqrt(_speeds[i + 1] * _speeds[i + 1] + 2f * BrakingMetresPerSecondSquared * step));
        }
    }

    // The curvature of the circle through the points a span either side of point i (0 on a straight).
    private float CurvatureAt(int i)
    {
        int before = Math.Max(0, i - CurvatureSpan);
        int after = Math.Min(_points.Count - 1, i + CurvatureSpan);
        if (before == i || after == i)
            return 0f;
        Vector2 a = _points[before];
        Vector2 b = _points[i];
        Vector2 c = _points[after];
        float twiceArea = MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X));
        float sides = Vector2.Distance(a, b) * Vector2.Distance(b, c) * Vector2.Distance(a, c);
        return sides > 1e-6f ? 2f * twiceArea / sides : 0f;
    }
}

/// <summary>
/// A crossing on a <see cref="DriveLine"/>: intersection <paramref name="Node"/>, whose curve runs from point
/// <paramref name="StartIndex"/> to point <paramref name="EndIndex"/> of the line.
/// </summary>
public readonly record struct LineCrossing(int Node, int StartIndex, int EndIndex)
{
    /// <summary>The point where the turn's curve ends (before the merge back into the kerb lane, after a right turn).</summary>
    public int TurnEndIndex { get; init; }

    /// <summary>Metres along the line where the crossing's curve begins.</summary>
    public float EntryAlong { get; init; }

    /// <summary>Metres along the line where the car is back in the kerb lane past the crossing.</summary>
    public float ExitAlong { get; init; }
}
