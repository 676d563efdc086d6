using System.Numerics;

namespace Velmora.Content.Layout;

/// <summary>
/// Where places of the layout lie on the ground, and the line a car drives along a route: the centre of the kerb lane
/// on each street, joined at every turn by a curve through the crossing. Allocation-free once the lists have grown.
/// </summary>
public static class RouteGeometry
{
    /// <summary>Metres kept clear of a crossing by places on a street (a stop, a start, a coin).</summary>
    public const float CrossingMarginMetres = 8f;

    /// <summary>Points of each turn's curve, its two ends included.</summary>
    public const int TurnCurvePoints = 7;

    /// <summary>
    /// The position of <paramref name="place"/>: its fraction counts along the stretch of street between the two
    /// crossings, each end kept <see cref="CrossingMarginMetres"/> clear, so 0 is just past the crossing at
    /// From and 1 just before the one at To.
    /// </summary>
    public static StreetPosition PositionOf(StreetGraph graph, DirectedStreet way, float fraction)
    {
        float first = graph.StartClearance(way) + CrossingMarginMetres;
        float last = graph.EndClearance(way) - CrossingMarginMetres;
        return new StreetPosition(way, first + Math.Clamp(fraction, 0f, 1f) * MathF.Max(0f, last - first));
    }

    /// <summary>The ground point of <paramref name="position"/> in the centre of its way's kerb lane.</summary>
    public static Vector2 KerbLanePoint(StreetGraph graph, StreetPosition position) =>
        graph.PointOnLane(position.Way, graph.KerbLane(position.Way), position.Along);

    /// <summary>
    /// Writes into <paramref name="points"/> (cleared first) the kerb-lane line of the route <paramref name="ways"/>
    /// from <paramref name="from"/> to <paramref name="to"/>.
    /// </summary>
    public static void Trace(StreetGraph graph, IReadOnlyList<DirectedStreet> ways, StreetPosition from, StreetPosition to, List<Vector2> points)
    {
        points.Clear();
        points.Add(KerbLanePoint(graph, from));
        for (int i = 0; i + 1 < ways.Count; i++)
            AddTurn(graph, ways[i], ways[i + 1], points);
        points.Add(KerbLanePoint(graph, to));
    }

    /// <summary>
    /// The place on the graph nearest to ground point <paramref name="at"/>, on the way whose legal direction is
    /// closest to <paramref name="heading"/>. A car facing against a one-way street is placed on its legal way, so a
    /// route from it starts by turning round.
    /// </summary>
    public static StreetPosition Locate(StreetGraph graph, Vector2 at, Vector2 heading)
    {
        int nearest = 0;
        float nearestDistance = float.MaxValue;
        float nearestAlong = 0f;
        // The segments' starts, directions and lengths side by side, worked out once with the graph.
        ReadOnlySpan<Vector2> starts = graph.SegmentStarts, directions = graph.SegmentDirections;
        ReadOnlySpan<float> lengths = graph.SegmentLengths;
        for (int i = 0; i < starts.Length; i++)
        {
            Vector2 a = starts[i];
            Vector2 direction = directions[i];
            float along = Math.Clamp(Vector2.Dot(at - a, direction), 0f, lengths[i]);
            float distance = Vector2.DistanceSquared(at, a + direction * along);
            if (distance < nearestDistance)
            {
                nearestDistance = distance;
                nearest = i;
                nearestAlong = along;
            }
        }
        StreetSegment found = graph.Segments[nearest];
        var forward = new DirectedStreet(nearest, Forward: true);
        bool alongForward = found.OneWay || Vector2.Dot(graph.DirectionOf(forward), heading) >= 0f;
        return alongForward ? new StreetPosition(forward, nearestAlong) : new StreetPosition(forward.Reversed, found.Length - nearestAlong);
    }

    private static void AddTurn(StreetGraph graph, DirectedStreet outOf, DirectedStreet into, List<Vector2> points)
    {
        Vector2 exit = graph.PointOnLane(outOf, graph.KerbLane(outOf), graph.EndClearance(outOf));
        Vector2 entry = graph.PointOnLane(into, graph.KerbLane(into), graph.StartClearance(into));
        Vector2 outDirection = graph.DirectionOf(outOf);
        Vector2 inDirection = graph.DirectionOf(into);
        if (!TryMeet(exit, outDirection, entry, inDirection, out Vector2 corner))
        {
            points.Add(exit);
            points.Add(entry);
            return;
        }
        for (int i = 0; i < TurnCurvePoints; i++)
        {
            float t = i / (TurnCurvePoints - 1f);
            float u = 1f - t;
            points.Add(u * u * exit + 2f * u * t * corner + t * t * entry);
        }
    }

    /// <summary>
    /// Where the line through <paramref name="a"/> along <paramref name="da"/> meets the line through
    /// <paramref name="b"/> along <paramref name="db"/>, ahead of <paramref name="a"/>; false for (nearly) parallel lines
    /// or a meeting behind <paramref name="a"/>.
    /// </summary>
    public static bool TryMeet(Vector2 a, Vector2 da, Vector2 b, Vector2 db, out Vector2 meeting)
    {
        float denominator = da.X * db.Y - da.Y * db.X;
        if (MathF.Abs(denominator) < 0.2f)
        {
            meeting = default;
            return false;
        }
        Vector2 offset = b - a;
        float t = (offset.X * db.Y - offset.Y * db.X) / denominator;
        meeting = a + da * t;
        return t > 0f;
    }
}
