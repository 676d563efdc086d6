using System.Numerics;

namespace Velmora.Content.Layout;

/// <summary>A parked car's place: its centre on the ground and the way it faces (along the kerb, with the traffic).</summary>
public readonly record struct ParkingSpot(Vector2 Centre, Vector2 Facing);

/// <summary>
/// Where cars stand parked: along the kerb of two-way streets, on the sides that no level's route drives (so never in a
/// lane that a route, the built-in driver or the route guide's planned line uses; traffic keeps to the inner lanes), clear
/// of the crossings at both ends. A level gets the kerb sides nearest its own route.
/// </summary>
public static class Parking
{
    /// <summary>A parked car's length and width on the ground, in metres.</summary>
    public const float CarLength = 4.6f, CarWidth = 1.85f;

    /// <summary>Metres between a parked car's side and the kerb.</summary>
    public const float FromKerbMetres = 0.25f;

    /// <summary>Fewest cars a level gets, where the city has the room.</summary>
    public const int FewestCars = 36;

    // Metres from one car's centre to the next, and what stays free past each crossing (for turning in) and before the
    // crossing ahead (the stop line and the cars waiting at it).
    private const float PitchMetres = 6.5f;
    private const float ClearAfterCrossingMetres = 12f;
    private const float ClearBeforeCrossingMetres = 16f;

    /// <summary>Every way that some level's route drives, to its pick-up or its drop-off.</summary>
    public static HashSet<DirectedStreet> RouteWays(IReadOnlyList<LevelPlan> levels)
    {
        var ways = new HashSet<DirectedStreet>();
        foreach (LevelPlan level in levels)
        {
            foreach (DirectedStreet way in level.RouteToPickUp)
                ways.Add(way);
            foreach (DirectedStreet way in level.RouteToDropOff)
                ways.Add(way);
        }
        return ways;
    }

    /// <summary>
    /// The parked cars of <paramref name="level"/>: the kerb sides that no route of <paramref name="levels"/> drives,
    /// nearest to the level's route first, filled until there are at least <see cref="FewestCars"/>.
    /// </summary>
    public static List<ParkingSpot> SpotsFor(StreetGraph graph, IReadOnlyList<LevelPlan> levels, LevelPlan level)
    {
        HashSet<DirectedStreet> driven = RouteWays(levels);
        var sides = new List<(float Distance, DirectedStreet Way)>();
        foreach (StreetSegment segment in graph.Segments)
        {
            if (segment.OneWay)
                continue;
            foreach (bool forward in (ReadOnlySpan<bool>)[true, false])
            {
                var way = new DirectedStreet(segment.Index, forward);
                if (!driven.Contains(way) && !level.ClosedSegments.Contains(segment.Index))
                    sides.Add((DistanceToRoute(graph, level, way), way));
            }
        }
        sides.Sort((a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Way.Segment != b.Way.Segment ? a.Way.Segment.CompareTo(b.Way.Segment) : b.Way.Forward.CompareTo(a.Way.Forward));
        var spots = new List<ParkingSpot>();
        foreach ((_, DirectedStreet way) in sides)
        {
            if (spots.Count >= FewestCars)
                break;
            AddSide(graph, way, spots);
        }
        return spots;
    }

    /// <summary>The rectangle a parked car stands on, as a footprint to measure against.</summary>
    public static (Vector2 Centre, Vector2 Ahead, float HalfLength, float HalfWidth) Footprint(ParkingSpot spot) =>
        (spot.Centre, spot.Facing, CarLength * 0.5f, CarWidth * 0.5f);

    private static void AddSide(StreetGraph graph, DirectedStreet way, List<ParkingSpot> spots)
    {
        float from = graph.StartClearance(way) + ClearAfterCrossingMetres;
        float to = graph.EndClearance(way) - ClearBeforeCrossingMetres;
        if (to - from < CarLength)
            return;
        float right = graph.Segments[way.Segment].HalfWidth(graph.LaneWidth) - FromKerbMetres - CarWidth * 0.5f;
        int slots = (int)((to - from - CarLength) / PitchMetres) + 1;
        Vector2 facing = graph.DirectionOf(way);
        for (int slot = 0; slot < slots; slot++)
        {
            // A gap here and there, as on a real street: where the segment and slot make a multiple of five.
            if ((way.Segment * 3 + slot) % 5 == 4)
                continue;
            float along = from + CarLength * 0.5f + slot * PitchMetres;
            spots.Add(new ParkingSpot(graph.PointBeside(way, along, right), facing));
        }
    }

    // Metres from the middle of the way's kerb side to the nearest intersection the level's route passes.
    private static float DistanceToRoute(StreetGraph graph, LevelPlan level, DirectedStreet way)
    {
        Vector2 middle = (graph.Nodes[graph.FromOf(way)].Position + graph.Nodes[graph.ToOf(way)].Position) * 0.5f;
        float nearest = float.MaxValue;
        foreach (IReadOnlyList<DirectedStreet> route in (ReadOnlySpan<IReadOnlyList<DirectedStreet>>)[level.RouteToPickUp, level.RouteToDropOff])
        {
            foreach (DirectedStreet driven in route)
            {
                Vector2 a = graph.Nodes[graph.FromOf(driven)].Position, b = graph.Nodes[graph.ToOf(driven)].Position;
                nearest = MathF.Min(nearest, Vector2.Distance(middle, (a + b) * 0.5f));
            }
        }
        return nearest;
    }
}
