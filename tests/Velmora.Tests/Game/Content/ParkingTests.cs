using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Play;
using Velmora.Tests.Game;

namespace Velmora.Tests.Game.Content;

/// <summary>Where the parked cars of each level stand, against the lanes that cars drive.</summary>
public sealed class ParkingTests
{
    // Half a driving car's width and a margin: a lane line this far from a parked car leaves the driven car clear of it.
    private const float ClearOfLaneLineMetres = 1.3f;

    public static TheoryData<int> Levels()
    {
        var levels = new TheoryData<int>();
        for (int level = 1; level <= 20; level++)
            levels.Add(level);
        return levels;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Parked_cars_stand_at_the_kerb_clear_of_every_routes_lane_and_of_the_levels_traffic(int level)
    {
        CityPlan city = CityPlan.Shipped;
        StreetGraph graph = city.Graph;
        List<ParkingSpot> spots = Parking.SpotsFor(graph, city.Levels, city.Level(level));
        GroundFootprint[] cars = spots.Select(Footprint).ToArray();

        Assert.True(spots.Count >= Parking.FewestCars, $"level {level} has {spots.Count} parked cars");
        // The route guide's line and the built-in driver's of every level, not only this one's: the cars line the same
        // kerbs whichever level is played.
        var line = new List<Vector2>();
        foreach (LevelPlan plan in city.Levels)
        {
            RouteGeometry.Trace(graph, plan.RouteToPickUp, plan.Start, plan.PickUp, line);
            AssertClear(cars, line, $"the route to level {plan.Number}'s pick-up");
            RouteGeometry.Trace(graph, plan.RouteToDropOff, plan.PickUp, plan.DropOff, line);
            AssertClear(cars, line, $"the route to level {plan.Number}'s drop-off");
        }
        foreach (TrafficPath loop in city.Level(level).Traffic)
            AssertClear(cars, [.. loop.Waypoints, loop.Waypoints[0]], "a traffic loop");
        foreach (GroundFootprint car in cars)
        {
            // On the road, its side a hand's breadth from the kerb, and no two overlapping.
            Assert.True(KerbGap(graph, car) is > 0.1f and < 0.5f, $"the parked car at {car.Centre} stands {KerbGap(graph, car):F2} m from the kerb");
            Assert.All(cars, other => Assert.True(other == car || Vector2.Distance(other.Centre, car.Centre) > Parking.CarLength, $"two parked cars overlap at {car.Centre}"));
        }
    }

    [Fact]
    public void The_level_scene_parks_the_cars_it_plans_with_a_collider_each()
    {
        SharedFlags.ResetToProcessStart();
        var game = DowntownGame.Open(1);
        game.Frames(1);
        ParkedCars parked = Assert.Single(game.Engine.All<ParkedCars>());
        Assert.Equal(Parking.SpotsFor(CityPlan.Shipped.Graph, CityPlan.Shipped.Levels, CityPlan.Shipped.Level(1)), parked.spots);
        int colliders = game.Engine.All<Velmora.Platform.Physics.BoxCollider>().Count(box => box.GameObject.Name.StartsWith("Parked car ", StringComparison.Ordinal) && !box.IsTrigger);
        Assert.Equal(parked.Count, colliders);
    }

    private static GroundFootprint Footprint(ParkingSpot spot) =>
        new(spot.Centre, new Vector2(-spot.Facing.Y, spot.Facing.X), spot.Facing, Parking.CarWidth * 0.5f, Parking.CarLength * 0.5f);

    private static void AssertClear(GroundFootprint[] cars, IReadOnlyList<Vector2> line, string what)
    {
        for (int i = 0; i + 1 < line.Count; i++)
        {
            float length = Vector2.Distance(line[i], line[i + 1]);
            int samples = Math.Max(1, (int)MathF.Ceiling(length / 0.5f));
            for (int k = 0; k <= samples; k++)
            {
                Vector2 at = Vector2.Lerp(line[i], line[i + 1], k / (float)samples);
                foreach (GroundFootprint car in cars)
                    Assert.True(car.DistanceTo(at) >= ClearOfLaneLineMetres, $"{what} passes {car.DistanceTo(at):F2} m from the parked car at {car.Centre}");
            }
        }
    }

    // Metres from the car's outer side to the kerb of the street it stands in.
    private static float KerbGap(StreetGraph graph, GroundFootprint car)
    {
        float best = float.MaxValue;
        foreach (StreetSegment segment in graph.Segments)
        {
            Vector2 a = graph.Nodes[segment.A].Position, b = graph.Nodes[segment.B].Position;
            Vector2 direction = Vector2.Normalize(b - a);
            float along = Vector2.Dot(car.Centre - a, direction);
            if (along < 0f || along > segment.Length)
                continue;
            float across = MathF.Abs(Vector2.Dot(car.Centre - a, StreetGraph.RightOf(direction)));
            float gap = segment.HalfWidth(graph.LaneWidth) - across - car.HalfWidth;
            if (MathF.Abs(gap) < MathF.Abs(best))
                best = gap;
        }
        return best;
    }
}
