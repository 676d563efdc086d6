using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Platform.Core;
using Velmora.Platform.Vehicles;
using Velmora.Play;
using Velmora.State;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Play;

/// <summary>
/// Traffic that gives the player a fair chance: it stops for what stands in its lane, waits for a crossing the player's
/// car is in, and keeps to its traffic lights, so that a collision is always the player's doing.
/// </summary>
public sealed class FairTrafficTests
{
    private const int Frames120Seconds = 120 * 60;

    // The player's car parked across a traffic loop's lane, on a straight or in a crossing the loop turns through, on
    // levels of different traffic; the traffic must come up to it and hold back, never touch it.
    [Theory]
    [InlineData(1, "lane")]
    [InlineData(8, "lane")]
    [InlineData(15, "lane")]
    [InlineData(1, "crossing")]
    [InlineData(11, "crossing")]
    public void A_car_parked_in_the_traffic_is_never_hit_in_two_minutes(int level, string where)
    {
        TestEngine game = DowntownGame.Open(level);
        game.Frames(1);
        CarController car = ActiveCar(game);
        (Vector2 at, Vector2 facing, TrafficWait expected) = where == "lane" ? LaneSpot(game, level) : CrossingSpot(game, level);
        Park(car, at, facing);

        bool heldBack = false;
        for (int frame = 0; frame < Frames120Seconds; frame++)
        {
            game.Frames(1);
            heldBack |= AnyWaiting(game, expected);
            Assert.False(game.Log.Contains("Failed"), $"a traffic car hit the parked car after {frame / 60f:F1} s");
        }

        Assert.Equal(FailureReason.None, LevelSession.Of(game.Engine).Cause);
        Assert.True(heldBack, $"some traffic came up to the car and held back for it ({expected})");
        // Parked means parked: the car was not pushed along.
        Assert.True(Vector2.Distance(at, Ground(car.Transform.Position)) < 0.5f, $"the car moved to {car.Transform.Position}");
    }

    [Fact]
    public void A_traffic_car_that_breaks_down_holds_up_the_car_behind_without_being_touched()
    {
        TestEngine game = DowntownGame.Open(1);
        game.Frames(1);
        // Out of the way: the traffic has only itself and its lights to mind.
        ActiveCar(game).GameObject.SetActive(false);
        TrafficDriver broken = DriverNamed(game, "traffic car 1.1");
        TrafficDriver behind = DriverNamed(game, "traffic car 1.3");
        broken.GameObject.RequireComponent<BezierMover>().Enabled = false;

        float closest = float.MaxValue;
        bool waited = false;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            game.Frames(1);
            closest = MathF.Min(closest, Vector2.Distance(Ground(broken.Transform.Position), Ground(behind.Transform.Position)));
            waited |= behind.Waiting == TrafficWait.TrafficCar && behind.WaitingFor?.GameObject == broken.GameObject;
        }

        Assert.True(waited, "the car behind held back for the broken-down one");
        Assert.Equal(0f, behind.Speed);
        // Two car lengths of 4.5 m between their centres would be bumper to bumper; the gap is kept.
        Assert.InRange(closest, 5.5f, 12f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(14)]
    public void Traffic_never_passes_a_stop_line_at_red_and_waits_there_for_green(int level)
    {
        TestEngine game = DowntownGame.Open(level);
        game.Frames(1);
        // Out of the way: the traffic has only itself and its lights to mind.
        ActiveCar(game).GameObject.SetActive(false);
        TrafficLights lights = Assert.Single(game.Engine.All<TrafficLights>());
        IReadOnlyList<TrafficDriver> drivers = game.Engine.All<TrafficDriver>();
        var noseBefore = new float[drivers.Count];
        for (int i = 0; i < drivers.Count; i++)
            noseBefore[i] = drivers[i].AlongLoop;
        int waitedAtRed = 0;

        for (int frame = 0; frame < Frames120Seconds; frame++)
        {
            game.Frames(1);
            for (int i = 0; i < drivers.Count; i++)
            {
                TrafficDriver driver = drivers[i];
                if (!driver.IsActiveAndEnabled)
                    continue;
                float now = driver.AlongLoop;
                for (int c = 0; c < driver.CrossingCount; c++)
                {
                    (int node, float entry, _, Vector2 direction) = driver.CrossingAt(c);
                    if (!lights.IsSignalled(node))
                        continue;
                    // Where the centre stands when the nose is at the line, for a vehicle of any length.
                    float line = entry - TrafficSignals.StopLineBeforeCrossingMetres - driver.GameObject.RequireComponent<Velmora.Platform.Physics.BoxCollider>().Size.Z / 2f;
                    bool crossed = Passed(noseBefore[i], now, line, driver.LoopMetres);
                    Assert.False(crossed && lights.AspectAt(node, direction) == LightAspect.Red,
                        $"{driver.GameObject.Name} passed the stop line of {node} at red, {frame / 60f:F1} s in at {driver.Speed:F2} m/s");
                }
                noseBefore[i] = now;
                if (driver.Waiting == TrafficWait.Light && driver.Speed == 0f)
                    waitedAtRed++;
            }
        }

        Assert.True(waitedAtRed > 0, "some traffic stood at a red light");
    }

    // Whether a point at 'line' metres round a loop lay between two positions a frame apart.
    private static bool Passed(float before, float now, float line, float loop)
    {
        float travelled = Wrap(now - before, loop);
        float toLine = Wrap(line - before, loop);
        return travelled < loop / 2f && toLine > 0f && toLine <= travelled;
    }

    private static float Wrap(float metres, float loop)
    {
        metres %= loop;
        return metres < 0f ? metres + loop : metres;
    }

    private static CarController ActiveCar(TestEngine game)
    {
        foreach (CarController car in game.Engine.All<CarController>())
        {
            if (car.IsActiveAndEnabled)
                return car;
        }
        throw new Xunit.Sdk.XunitException("No car is active.");
    }

    private static TrafficDriver DriverNamed(TestEngine game, string name)
    {
        foreach (TrafficDriver driver in game.Engine.All<TrafficDriver>())
        {
            if (driver.GameObject.Name == name && driver.IsActiveAndEnabled)
                return driver;
        }
        throw new Xunit.Sdk.XunitException($"No traffic car is named '{name}'.");
    }

    // Parked facing along the lane with the handbrake on; nobody at the wheel.
    private static void Park(CarController car, Vector2 at, Vector2 facing)
    {
        car.GetComponent<CarControls>()!.Enabled = false;
        car.Transform.SetPositionAndRotation(new Vector3(at.X, car.Transform.Position.Y, at.Y), EulerRotation.LookRotation(new Vector3(facing.X, 0f, facing.Y)));
        car.Input = new CarInput(0f, 0f, 0f, Handbrake: true);
    }

    private static bool AnyWaiting(TestEngine game, TrafficWait why)
    {
        foreach (TrafficDriver driver in game.Engine.All<TrafficDriver>())
        {
            if (driver.IsActiveAndEnabled && driver.Waiting == why)
                return true;
        }
        return false;
    }

    // The middle of a straight of the level's first traffic loop whose lane no traffic car is near now, on a two-way
    // street away from the pick-up.
    private static (Vector2, Vector2, TrafficWait) LaneSpot(TestEngine game, int level)
    {
        LevelPlan plan = CityPlan.Shipped.Level(level);
        Vector2 pickUp = RouteGeometry.KerbLanePoint(CityPlan.Shipped.Graph, plan.PickUp);
        foreach (TrafficPath path in plan.Traffic)
        {
            for (int way = 0; way + 2 < path.Waypoints.Count; way += 4)
            {
                Vector2 from = path.Waypoints[way + 1], to = path.Waypoints[way + 2];
                Vector2 middle = (from + to) / 2f;
                if (Vector2.Distance(from, to) > 30f && Vector2.Distance(middle, pickUp) > 40f && OnTwoWayStreet(middle) && NoTrafficNear(game, middle, 30f))
                    return (middle, Vector2.Normalize(to - from), TrafficWait.PlayerCar);
            }
        }
        throw new Xunit.Sdk.XunitException($"Level {level} has no free straight on its traffic loops.");
    }

    // The centre of a crossing a traffic loop turns through, away from the pick-up.
    private static (Vector2, Vector2, TrafficWait) CrossingSpot(TestEngine game, int level)
    {
        LevelPlan plan = CityPlan.Shipped.Level(level);
        StreetGraph graph = CityPlan.Shipped.Graph;
        Vector2 pickUp = RouteGeometry.KerbLanePoint(graph, plan.PickUp);
        foreach (LoopAndNodes loop in LoopNodes(plan, graph))
        {
            foreach (int node in loop.Nodes)
            {
                Vector2 centre = graph.Nodes[node].Position;
                if (Vector2.Distance(centre, pickUp) > 40f && NoTrafficNear(game, centre, 25f))
                    return (centre, new Vector2(1f, 0f), TrafficWait.CrossingTaken);
            }
        }
        throw new Xunit.Sdk.XunitException($"Level {level} has no free crossing on its traffic loops.");
    }

    private readonly record struct LoopAndNodes(List<int> Nodes);

    private static IEnumerable<LoopAndNodes> LoopNodes(LevelPlan plan, StreetGraph graph)
    {
        foreach (TrafficLoop loop in plan.Layout.Traffic)
        {
            var nodes = new List<int>();
            foreach (string name in loop.Loop)
                nodes.Add(graph.Node(name));
            yield return new LoopAndNodes(nodes);
        }
    }

    private static bool OnTwoWayStreet(Vector2 at)
    {
        StreetGraph graph = CityPlan.Shipped.Graph;
        StreetPosition position = RouteGeometry.Locate(graph, at, Vector2.UnitX);
        return !graph.Segments[position.Way.Segment].OneWay;
    }

    private static bool NoTrafficNear(TestEngine game, Vector2 at, float metres)
    {
        foreach (TrafficDriver driver in game.Engine.All<TrafficDriver>())
        {
            if (driver.IsActiveAndEnabled && Vector2.Distance(Ground(driver.Transform.Position), at) < metres)
                return false;
        }
        return true;
    }

    private static Vector2 Ground(Vector3 world) => new(world.X, world.Z);
}
