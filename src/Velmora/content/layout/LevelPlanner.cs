using System.Numerics;

namespace Velmora.Content.Layout;

/// <summary>
/// Works a checked level out over the street graph (<see cref="LevelPlan"/>). A level whose targets cannot be reached by
/// a legal route stops with a <see cref="LayoutException"/> naming the level and the place.
/// </summary>
public static class LevelPlanner
{
    /// <summary>Metres kept clear of the pick-up and the drop-off by coins.</summary>
    public const float CoinClearOfStopsMetres = 20f;

    /// <summary>Metres of a wrong-way stretch left free at each end, so that crossing past it never counts.</summary>
    public const float WrongWayInsetMetres = 4f;

    // Metres from a crossing's edge where a traffic path's straight part starts and ends, so its corners stay round.
    private const float TrafficStraightInsetMetres = 6f;

    /// <summary>Plans <paramref name="level"/> of the layout at <paramref name="path"/> over <paramref name="graph"/>.</summary>
    public static LevelPlan Plan(StreetGraph graph, LevelLayout level, string path)
    {
        var planner = new RoutePlanner(graph);
        var closed = new HashSet<int>();
        foreach (StreetStretch works in level.RoadWorks)
            closed.Add(SegmentOf(graph, works.From, works.To));
        StreetPosition start = PositionOf(graph, level.Start);
        StreetPosition pickUp = PositionOf(graph, level.PickUp);
        StreetPosition dropOff = PositionOf(graph, level.DropOff);
        var toPickUp = new List<DirectedStreet>();
        var toDropOff = new List<DirectedStreet>();
        float metres = planner.Find(start, pickUp, toPickUp, closed) ?? throw Unreachable(path, level, level.PickUp, "levels.pickup", "start");
        metres += planner.Find(pickUp, dropOff, toDropOff, closed) ?? throw Unreachable(path, level, level.DropOff, "levels.dropoff", "pick-up");
        var line = new List<Vector2>();
        RouteGeometry.Trace(graph, toDropOff, pickUp, dropOff, line);
        return new LevelPlan(
            level, start, pickUp, dropOff, toPickUp, toDropOff, line,
            PlaceCoins(graph, toDropOff, pickUp, dropOff, level.Coins),
            closed,
            WrongWaysBeside(graph, toPickUp, toDropOff, closed),
            level.Traffic.Select(loop => TrafficPathOf(graph, loop)).ToList())
        {
            RouteMetres = metres,
        };
    }

    private static StreetPosition PositionOf(StreetGraph graph, StreetPlace place)
    {
        graph.TryWay(graph.Node(place.From), graph.Node(place.To), out DirectedStreet way);
        return RouteGeometry.PositionOf(graph, way, place.At);
    }

    private static int SegmentOf(StreetGraph graph, string from, string to)
    {
        graph.TrySegment(graph.Node(from), graph.Node(to), out StreetSegment segment);
        return segment.Index;
    }

    private static LayoutException Unreachable(string path, LevelLayout level, StreetPlace target, string field, string origin) =>
        new(path, target.Line, level.Number, field,
            $"cannot be reached from the {origin} by a legal route (one-way streets and road works block every way to '{target.From}'-'{target.To}')");

    // Coins spread evenly over the straight parts of the route, never on a crossing and never right by a stop.
    private static List<GroundMark> PlaceCoins(StreetGraph graph, List<DirectedStreet> route, StreetPosition pickUp, StreetPosition dropOff, int count)
    {
        var stretches = new List<(DirectedStreet Way, float From, float To)>();
        float total = 0f;
        for (int i = 0; i < route.Count; i++)
        {
            DirectedStreet way = route[i];
            float from = i == 0 ? pickUp.Along + CoinClearOfStopsMetres : graph.StartClearance(way) + RouteGeometry.CrossingMarginMetres;
            float to = i == route.Count - 1 ? dropOff.Along - CoinClearOfStopsMetres : graph.EndClearance(way) - RouteGeometry.CrossingMarginMetres;
            if (to <= from)
                continue;
            stretches.Add((way, from, to));
            total += to - from;
        }
        var coins = new List<GroundMark>();
        for (int n = 0; n < count && total > 0f; n++)
        {
            float left = (n + 0.5f) / count * total;
            foreach ((DirectedStreet way, float from, float to) in stretches)
            {
                if (left <= to - from)
                {
                    coins.Add(new GroundMark(graph.PointOnLane(way, graph.KerbLane(way), from + left), graph.DirectionOf(way)));
                    break;
                }
                left -= to - from;
            }
        }
        return coins;
    }

    // Every one-way segment that meets the route at a crossing, is not on it, and may only be driven towards that
    // crossing: turning into it from the route would be driving the wrong way.
    private static List<WrongWayStretch> WrongWaysBeside(StreetGraph graph, List<DirectedStreet> toPickUp, List<DirectedStreet> toDropOff, HashSet<int> closed)
    {
        var onRoute = new HashSet<int>();
        var crossings = new HashSet<int>();
        foreach (List<DirectedStreet> route in (ReadOnlySpan<List<DirectedStreet>>)[toPickUp, toDropOff])
        {
            for (int i = 0; i < route.Count; i++)
            {
                onRoute.Add(route[i].Segment);
                if (i + 1 < route.Count)
                    crossings.Add(graph.ToOf(route[i]));
            }
        }
        var stretches = new List<WrongWayStretch>();
        foreach (StreetSegment segment in graph.Segments)
        {
            if (!segment.OneWay || onRoute.Contains(segment.Index) || closed.Contains(segment.Index) || !crossings.Contains(segment.B))
                continue;
            var legal = new DirectedStreet(segment.Index, Forward: true);
            float from = graph.StartClearance(legal) + WrongWayInsetMetres;
            float to = graph.EndClearance(legal) - WrongWayInsetMetres;
            if (to > from)
                stretches.Add(new WrongWayStretch(legal, from, to));
        }
        return stretches;
    }

    private static TrafficPath TrafficPathOf(StreetGraph graph, TrafficLoop loop)
    {
        var waypoints = new List<Vector2>();
        for (int i = 0; i < loop.Loop.Count; i++)
        {
            graph.TryWay(graph.Node(loop.Loop[i]), graph.Node(loop.Loop[(i + 1) % loop.Loop.Count]), out DirectedStreet way);
            float entry = graph.StartClearance(way);
            float exit = graph.EndClearance(way);
            waypoints.Add(graph.PointOnLane(way, 0, entry));
            waypoints.Add(graph.PointOnLane(way, 0, entry + TrafficStraightInsetMetres));
            waypoints.Add(graph.PointOnLane(way, 0, exit - TrafficStraightInsetMetres));
            waypoints.Add(graph.PointOnLane(way, 0, exit));
        }
        return new TrafficPath(waypoints, loop.Cars, loop.Speed);
    }
}
