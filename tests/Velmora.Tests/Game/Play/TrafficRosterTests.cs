using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Vehicles;
using Velmora.Play;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Play;

/// <summary>
/// The traffic's shared roster: asked for the cars near a point, it must give every car whose footprint can be within
/// reach now (none missed, whatever square of its grid they stand in, and after the cars' own steps within the
/// frame), in the order the cars were added, and follow the scene as cars come and go.
/// </summary>
public sealed class TrafficRosterTests
{
    // Fast, so that a step reaches further than the box's offset from its object.
    private const float StepMetresPerSecond = 90f;

    // Cars on a tight crossroads, spread over a town so wide that the grid's squares grow, and all on one spot.
    [Theory]
    [InlineData("crossroads", 40, 60f, 7)]
    [InlineData("wide town", 60, 4000f, 11)]
    [InlineData("one spot", 12, 0f, 3)]
    public void Every_car_within_reach_is_found_in_the_roster_order(string layout, int cars, float spread, int seed)
    {
        var random = new Random(seed);
        (TestEngine game, List<BoxCollider> boxes) = Town(cars, i => layout == "one spot"
            ? new Vector2(5f, -3f)
            : new Vector2((float)(random.NextDouble() - 0.5) * spread, (float)(random.NextDouble() - 0.5) * spread));
        TrafficRoster roster = TrafficRoster.Of(game.Engine);
        game.Frames(1);

        for (int query = 0; query < 200; query++)
        {
            Vector2 centre = query % 10 == 0 ? Ground(boxes[random.Next(boxes.Count)].Transform.Position)
                : new Vector2((float)(random.NextDouble() - 0.5) * (spread + 80f), (float)(random.NextDouble() - 0.5) * (spread + 80f));
            GameObject? self = query % 3 == 0 ? boxes[query % boxes.Count].GameObject : null;
            AssertFinds(roster, centre, 2f + (float)random.NextDouble() * 45f, self, layout);
        }

        // Within the frame, after the grid was made, each car steps on by its mover's step (and turns), as they do;
        // asked from just within reach ahead of it, where it stood before was out of reach.
        float step = StepMetresPerSecond * game.Engine.Clock.DeltaTime;
        const float Metres = 20f;
        foreach (BoxCollider box in boxes)
        {
            Vector2 before = GroundFootprint.Of(box).Centre;
            float heading = (float)(random.NextDouble() * MathF.Tau);
            var direction = new Vector2(MathF.Cos(heading), MathF.Sin(heading));
            box.Transform.Position += new Vector3(direction.X, 0f, direction.Y) * step;
            box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, heading);
            GroundFootprint now = GroundFootprint.Of(box);
            Vector2 moved = now.Centre - before;
            Vector2 away = moved.LengthSquared() > 1e-6f ? Vector2.Normalize(moved) : direction;
            AssertFinds(roster, now.Centre + away * (Metres + now.HalfWidth + now.HalfLength - 0.01f), Metres, null, layout);
        }
    }

    private static void AssertFinds(TrafficRoster roster, Vector2 centre, float metres, GameObject? self, string layout)
    {
        int[] near = roster.Near(centre, metres, self).ToArray();
        ReadOnlySpan<RosterCar> all = roster.Cars;

        Assert.Equal(near.OrderBy(i => i).ToArray(), near);
        Assert.Equal(near.Length, near.Distinct().Count());
        for (int i = 0; i < all.Length; i++)
        {
            GroundFootprint footprint = GroundFootprint.Of(all[i].Box);
            bool within = Vector2.Distance(footprint.Centre, centre) <= metres + footprint.HalfWidth + footprint.HalfLength;
            if (all[i].Box.GameObject == self)
                Assert.DoesNotContain(i, near);
            else if (within)
                Assert.True(near.Contains(i), $"{layout}: car {i} at {footprint.Centre} is within {metres:F1} m of {centre} but was not found");
        }
    }

    [Fact]
    public void The_roster_follows_cars_that_come_and_go_even_when_their_number_stays()
    {
        (TestEngine game, List<BoxCollider> boxes) = Town(3, i => new Vector2(i * 10f, 0f));
        TrafficRoster roster = TrafficRoster.Of(game.Engine);
        game.Frames(1);
        Assert.Equal(3, roster.Cars.Length);

        // One goes and another comes in its place: the same number of cars, but not the same cars.
        game.Engine.Destroy(boxes[1].GameObject);
        BoxCollider added = AddCar(game.Engine, new Vector2(200f, 0f));
        game.Frames(1);
        Assert.Equal(3, roster.Cars.Length);
        Assert.Contains(added, Boxes(roster));
        Assert.DoesNotContain(boxes[1], Boxes(roster));
        Assert.Equal([2], roster.Near(new Vector2(200f, 0f), 5f, null).ToArray());

        // A car added after the frame's grid was made is found at once.
        BoxCollider late = AddCar(game.Engine, new Vector2(-300f, 40f));
        int[] near = roster.Near(new Vector2(-300f, 40f), 5f, null).ToArray();
        Assert.Single(near);
        Assert.Same(late, roster.Cars[near[0]].Box);
    }

    // The roster keeps the player's car between looks; it must give the one in play now, as it stands now.
    [Fact]
    public void The_players_car_is_the_active_tagged_one_as_it_stands_now()
    {
        var game = new TestEngine();
        CarController first = null!, second = null!;
        game.Build(e =>
        {
            first = CarBuilder.Build(e, CarTuning.Reference, "first car", new Vector3(0f, 0f, 0f));
            second = CarBuilder.Build(e, CarTuning.Reference, "second car", new Vector3(40f, 0f, 0f));
            first.GameObject.Tag = "Player";
            second.GameObject.Tag = "Player";
            second.GameObject.SetActive(false);
        });
        TrafficRoster roster = TrafficRoster.Of(game.Engine);
        game.Frames(1);
        Assert.Same(first, roster.PlayerCar());
        Assert.True(roster.TryPlayerFootprint(out GroundFootprint footprint));
        Assert.Equal(GroundFootprint.Of(first.GetComponent<BoxCollider>()!), footprint);

        first.Transform.Position += new Vector3(0f, 0f, 7f);
        Assert.True(roster.TryPlayerFootprint(out footprint));
        Assert.Equal(GroundFootprint.Of(first.GetComponent<BoxCollider>()!), footprint);

        // The other car takes over: the roster follows within the same frame.
        first.GameObject.SetActive(false);
        second.GameObject.SetActive(true);
        Assert.Same(second, roster.PlayerCar());
        Assert.True(roster.TryPlayerFootprint(out footprint));
        Assert.Equal(GroundFootprint.Of(second.GetComponent<BoxCollider>()!), footprint);

        // Untagged, it is nobody's car.
        second.GameObject.Tag = "Untagged";
        Assert.Null(roster.PlayerCar());
        Assert.False(roster.TryPlayerFootprint(out _));
    }

    private static (TestEngine, List<BoxCollider>) Town(int cars, Func<int, Vector2> at)
    {
        var game = new TestEngine();
        var boxes = new List<BoxCollider>();
        game.Build(e =>
        {
            for (int i = 0; i < cars; i++)
                boxes.Add(AddCar(e, at(i), i % 4 == 3));
        });
        return (game, boxes);
    }

    // A saloon, or a bus whose box sits off its object's origin, under a parent as the level's traffic is.
    private static BoxCollider AddCar(Engine engine, Vector2 at, bool bus = false)
    {
        GameObject car = engine.CreateObject("car", engine.CreateObject("level group").Transform);
        car.Transform.Position = new Vector3(at.X, 0f, at.Y);
        BoxCollider box = car.AddComponent<BoxCollider>();
        box.Size = bus ? new Vector3(2.5f, 3f, 11f) : new Vector3(1.9f, 1.5f, 4.5f);
        box.Centre = bus ? new Vector3(0f, 1.5f, 1.5f) : new Vector3(0f, 0.75f, 0f);
        car.AddComponent<TrafficHit>();
        // Its speed bounds its step; it has no path here, so it stays off.
        BezierMover mover = car.AddComponent<BezierMover>();
        mover.speed = StepMetresPerSecond;
        mover.Enabled = false;
        return box;
    }

    private static List<BoxCollider> Boxes(TrafficRoster roster)
    {
        var boxes = new List<BoxCollider>();
        foreach (RosterCar car in roster.Cars)
            boxes.Add(car.Box);
        return boxes;
    }

    private static Vector2 Ground(Vector3 world) => new(world.X, world.Z);
}
