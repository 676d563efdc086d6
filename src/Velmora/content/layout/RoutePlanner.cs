using System.Numerics;

namespace Velmora.Content.Layout;

/// <summary>
/// Finds the shortest legal route over the street graph: along ways in their legal direction only, never turning back
/// on the same street at a crossing, and never through a closed segment; a left turn counts a little longer than it is,
/// so that of two equal ways the one with fewer turns across the traffic wins (Dijkstra over the ways).
/// </summary>
/// <remarks>
/// One planner per user: its buffers are reused, so a search after the first allocates nothing. Main thread only.
/// </remarks>
public sealed class RoutePlanner
{
    /// <summary>Metres added for turning left, across the oncoming lanes.</summary>
    public const float LeftTurnMetres = 25f;

    /// <summary>Metres added for turning right.</summary>
    public const float RightTurnMetres = 5f;

    private readonly StreetGraph _graph;
    // Per way (segment * 2 + forward): metres from the route's start to the way's first intersection centre.
    private readonly float[] _reachedAt;
    private readonly int[] _cameFrom;
    private readonly bool[] _settled;
    private readonly PriorityQueue<int, float> _frontier = new();

    /// <summary>A planner over <paramref name="graph"/>.</summary>
    public RoutePlanner(StreetGraph graph)
    {
        _graph = graph;
        int ways = graph.Segments.Count * 2;
        _reachedAt = new float[ways];
        _cameFrom = new int[ways];
        _settled = new bool[ways];
    }

    /// <summary>The graph searched.</summary>
    public StreetGraph Graph => _graph;

    /// <summary>
    /// Finds the route from <paramref name="from"/> to <paramref name="to"/> and writes its ways, in order, into
    /// <paramref name="ways"/> (cleared first). Segments in <paramref name="closed"/> are not driven.
    /// Returns the route's length in metres (turns counted at their true length), or null when no legal route exists.
    /// </summary>
    public float? Find(StreetPosition from, StreetPosition to, List<DirectedStreet> ways, IReadOnlySet<int>? closed = null)
    {
        ways.Clear();
        if (from.Way == to.Way && to.Along >= from.Along)
        {
            ways.Add(from.Way);
            return to.Along - from.Along;
        }
        Array.Fill(_reachedAt, float.PositiveInfinity);
        Array.Fill(_settled, false);
        _frontier.Clear();
        float toEnd = _graph.LengthOf(from.Way) - from.Along;
        int start = Key(from.Way);
        ExpandFrom(from.Way, toEnd, start, closed);
        while (_frontier.TryDequeue(out int key, out float cost))
        {
            if (_settled[key] || cost > _reachedAt[key])
                continue;
            _settled[key] = true;
            DirectedStreet way = WayOf(key);
            if (way == to.Way)
                return WriteRoute(key, start, ways, from, to);
            ExpandFrom(way, cost + _graph.LengthOf(way), key, closed);
        }
        return null;
    }

    /// <summary>Whether a turn from <paramref name="into"/>'s predecessor <paramref name="outOf"/> is to the left, to the right or straight on (-1, 1, 0).</summary>
    public static int TurnSide(Vector2 outOf, Vector2 into)
    {
        float cross = outOf.X * into.Y - outOf.Y * into.X;
        if (Vector2.Dot(outOf, into) > 0.94f)
            return 0;
        return cross > 0f ? 1 : -1;
    }

    private void ExpandFrom(DirectedStreet way, float costAtEnd, int wayKey, IReadOnlySet<int>? closed)
    {
        int node = _graph.ToOf(way);
        Vector2 heading = _graph.DirectionOf(way);
        IReadOnlyList<DirectedStreet> next = _graph.LegalWaysOutOf(node);
        for (int i = 0; i < next.Count; i++)
        {
            DirectedStreet onward = next[i];
            if (onward.Segment == way.Segment || (closed is not null && closed.Contains(onward.Segment)))
                continue;
            float cost = costAtEnd + TurnMetres(heading, _graph.DirectionOf(onward));
            int key = Key(onward);
            if (cost < _reachedAt[key] && !_settled[key])
            {
                _reachedAt[key] = cost;
                _cameFrom[key] = wayKey;
                _frontier.Enqueue(key, cost);
            }
        }
    }

    private float WriteRoute(int targetKey, int startKey, List<DirectedStreet> ways, StreetPosition from, StreetPosition to)
    {
        // Walks back from the target to the start's way, then puts the ways in driving order. A target behind the
        // start on the start's own way is reached round a loop, so that way comes first and last.
        int key = targetKey;
        ways.Add(WayOf(key));
        do
        {
            key = _cameFrom[key];
            ways.Add(WayOf(key));
        }
        while (key != startKey);
        ways.Reverse();
        float metres = _graph.LengthOf(from.Way) - from.Along + to.Along;
        for (int i = 1; i + 1 < ways.Count; i++)
            metres += _graph.LengthOf(ways[i]);
        return metres;
    }

    private static float TurnMetres(Vector2 outOf, Vector2 into) => TurnSide(outOf, into) switch
    {
        -1 => LeftTurnMetres,
        1 => RightTurnMetres,
        _ => 0f,
    };

    private static int Key(DirectedStreet way) => way.Segment * 2 + (way.Forward ? 1 : 0);

    private static DirectedStreet WayOf(int key) => new(key / 2, (key & 1) == 1);
}
