using System.Numerics;
using Velmora.Content.Layout;

namespace Velmora.Play;

/// <summary>
/// The line a walker follows round one block: the middle of its sidewalk, an axis-aligned rectangle on the ground
/// (x east, z south). A place on it is the distance walked from its north-west corner, eastwards first, so round the
/// block clockwise seen from above.
/// </summary>
public readonly record struct SidewalkRing(float MinX, float MinZ, float MaxX, float MaxZ)
{
    /// <summary>Metres once round.</summary>
    public float Perimeter => 2f * (MaxX - MinX + MaxZ - MinZ);

    /// <summary>The ground point <paramref name="along"/> metres round from the north-west corner (any value; wraps).</summary>
    public Vector2 PointAt(float along)
    {
        float width = MaxX - MinX, depth = MaxZ - MinZ;
        float s = Wrap(along);
        if (s < width)
            return new Vector2(MinX + s, MinZ);
        s -= width;
        if (s < depth)
            return new Vector2(MaxX, MinZ + s);
        s -= depth;
        if (s < width)
            return new Vector2(MaxX - s, MaxZ);
        return new Vector2(MinX, MaxZ - (s - width));
    }

    /// <summary>The unit ground direction of walking round at <paramref name="along"/> in the ring's own sense.</summary>
    public Vector2 DirectionAt(float along)
    {
        float width = MaxX - MinX, depth = MaxZ - MinZ;
        float s = Wrap(along);
        if (s < width)
            return Vector2.UnitX;
        if (s < width + depth)
            return new Vector2(0f, 1f);
        return s < 2f * width + depth ? -Vector2.UnitX : new Vector2(0f, -1f);
    }

    /// <summary>The distance round to the point of the ring nearest <paramref name="point"/>.</summary>
    public float AlongOf(Vector2 point)
    {
        float width = MaxX - MinX, depth = MaxZ - MinZ;
        float x = Math.Clamp(point.X, MinX, MaxX), z = Math.Clamp(point.Y, MinZ, MaxZ);
        // The side the point lies nearest to.
        float north = MathF.Abs(point.Y - MinZ), east = MathF.Abs(point.X - MaxX), south = MathF.Abs(point.Y - MaxZ), west = MathF.Abs(point.X - MinX);
        float least = MathF.Min(MathF.Min(north, east), MathF.Min(south, west));
        if (least == north)
            return x - MinX;
        if (least == east)
            return width + (z - MinZ);
        if (least == south)
            return width + depth + (MaxX - x);
        return 2f * width + depth + (MaxZ - z);
    }

    /// <summary>Metres from <paramref name="point"/> to the ring's line.</summary>
    public float DistanceTo(Vector2 point)
    {
        float outside = MathF.Max(MathF.Max(MinX - point.X, point.X - MaxX), MathF.Max(MinZ - point.Y, point.Y - MaxZ));
        if (outside > 0f)
        {
            float dx = MathF.Max(MathF.Max(MinX - point.X, point.X - MaxX), 0f), dz = MathF.Max(MathF.Max(MinZ - point.Y, point.Y - MaxZ), 0f);
            return MathF.Sqrt(dx * dx + dz * dz);
        }
        return MathF.Min(MathF.Min(point.X - MinX, MaxX - point.X), MathF.Min(point.Y - MinZ, MaxZ - point.Y));
    }

    /// <summary><paramref name="along"/> brought into [0, <see cref="Perimeter"/>).</summary>
    public float Wrap(float along)
    {
        float perimeter = Perimeter;
        // Within one round either way, the remainder below comes out as these, to the bit: the cheap way first.
        if (along >= 0f && along < perimeter)
            return along;
        if (along >= perimeter && along < 2f * perimeter)
            return along - perimeter;
        if (along < 0f && along > -perimeter)
            return along + perimeter;
        float s = along % perimeter;
        return s < 0f ? s + perimeter : s;
    }
}

/// <summary>
/// A zebra crossing walked from one ring to another: from <paramref name="From"/> on ring <paramref name="RingA"/>
/// (<paramref name="AlongA"/> round it) straight over the street to <paramref name="To"/> on ring
/// <paramref name="RingB"/>. The roadway lies between <paramref name="RoadFrom"/> and <paramref name="RoadTo"/> metres
/// from <paramref name="From"/>. <paramref name="Node"/> is the intersection beside it and <paramref name="StreetDirection"/>
/// the way the street it crosses runs.
/// </summary>
public readonly record struct SidewalkCrossing(
    int RingA, float AlongA, int RingB, float AlongB, Vector2 From, Vector2 To, float RoadFrom, float RoadTo,
    int Node, Vector2 StreetDirection)
{
    /// <summary>Metres from one ring to the other.</summary>
    public float Length => Vector2.Distance(From, To);

    /// <summary>The ground point <paramref name="metres"/> from <see cref="From"/> towards <see cref="To"/>.</summary>
    public Vector2 PointAt(float metres) => From + (To - From) * (metres / Length);
}

/// <summary>
/// Where people walk in a city: a ring round every block along the middle of its sidewalk, and the zebra crossings that
/// join neighbouring rings at every corner, worked out from the street graph and the blocks' kerbs. Immutable once built.
/// </summary>
public sealed class Sidewalks
{
    // A crossing's end lies this close to a ring's line, or it is no end of that ring.
    private const float OnRingTolerance = 0.3f;

    private readonly List<SidewalkRing> _rings = new();
    private readonly List<SidewalkCrossing> _crossings = new();
    private int[][] _crossingsOfRing = [];

    /// <summary>The rings, one per block with a sidewalk.</summary>
    public IReadOnlyList<SidewalkRing> Rings => _rings;

    /// <summary>The crossings between the rings.</summary>
    public IReadOnlyList<SidewalkCrossing> Crossings => _crossings;

    /// <summary>The rings as a span, for the walkers' per-frame steps.</summary>
    internal ReadOnlySpan<SidewalkRing> RingSpan => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_rings);

    /// <summary>The crossings as a span, for the walkers' per-frame steps.</summary>
    internal ReadOnlySpan<SidewalkCrossing> CrossingSpan => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_crossings);

    /// <summary>The indices of the crossings that start or end on ring <paramref name="ring"/>.</summary>
    public ReadOnlySpan<int> CrossingsOf(int ring) => _crossingsOfRing[ring];

    /// <summary>
    /// The rings along the middle of the sidewalks inside <paramref name="kerbs"/> (each block's rectangle along its kerbs,
    /// as min x, min z, max x, max z), and a crossing over every street end where a zebra has a ring on both sides.
    /// </summary>
    public static Sidewalks Build(StreetGraph graph, IReadOnlyList<Vector4> kerbs)
    {
        var sidewalks = new Sidewalks();
        float inset = graph.SidewalkWidth * 0.5f;
        foreach (Vector4 kerb in kerbs)
        {
            if (kerb.Z - kerb.X > 2f * inset && kerb.W - kerb.Y > 2f * inset)
                sidewalks._rings.Add(new SidewalkRing(kerb.X + inset, kerb.Y + inset, kerb.Z - inset, kerb.W - inset));
        }
        foreach (StreetSegment segment in graph.Segments)
        {
            var way = new DirectedStreet(segment.Index, Forward: true);
            // The zebra's middle, as the road draws it: past the intersection's clearance, its gap and half its stripes.
            float near = graph.StartClearance(way) + ZebraFromClearance, far = graph.EndClearance(way) - ZebraFromClearance;
            if (far - near < 1f)
                continue;
            sidewalks.AddCrossing(graph, segment, way, near, segment.A);
            sidewalks.AddCrossing(graph, segment, way, far, segment.B);
        }
        var lists = new List<int>[sidewalks._rings.Count];
        for (int i = 0; i < lists.Length; i++)
            lists[i] = new List<int>();
        for (int i = 0; i < sidewalks._crossings.Count; i++)
        {
            lists[sidewalks._crossings[i].RingA].Add(i);
            lists[sidewalks._crossings[i].RingB].Add(i);
        }
        sidewalks._crossingsOfRing = new int[lists.Length][];
        for (int i = 0; i < lists.Length; i++)
            sidewalks._crossingsOfRing[i] = lists[i].ToArray();
        return sidewalks;
    }

    /// <summary>Metres from where an intersection's clearance ends to the middle of the zebra there.</summary>
    public const float ZebraFromClearance = 2f;

    /// <summary>The ring whose line passes within a few centimetres of <paramref name="point"/>, or -1.</summary>
    public int RingAt(Vector2 point)
    {
        for (int i = 0; i < _rings.Count; i++)
        {
            if (_rings[i].DistanceTo(point) <= OnRingTolerance)
                return i;
        }
        return -1;
    }

    private void AddCrossing(StreetGraph graph, StreetSegment segment, DirectedStreet way, float along, int node)
    {
        float halfWidth = segment.HalfWidth(graph.LaneWidth);
        float toRing = halfWidth + graph.SidewalkWidth * 0.5f;
        Vector2 from = graph.PointBeside(way, along, -toRing), to = graph.PointBeside(way, along, toRing);
        int a = RingAt(from), b = RingAt(to);
        if (a < 0 || b < 0 || a == b)
            return;
        float sidewalkHalf = graph.SidewalkWidth * 0.5f;
        _crossings.Add(new SidewalkCrossing(a, _rings[a].AlongOf(from), b, _rings[b].AlongOf(to), from, to,
            sidewalkHalf, sidewalkHalf + 2f * halfWidth, node, graph.DirectionOf(way)));
    }
}
