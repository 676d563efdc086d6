/*
 * Drives kinematic bodies that the engine keeps dormant and checks contacts, rays, velocity and
 * sleep against where they really stand. Most tests use Road, let the scene settle, move the car
 * by its transform one frame at a time, and confirm through DormantBodyCount that it was dormant
 * at the point that matters. The last two tests look at the cost and at waking: how many bodies a
 * step visits, and whether a contact kept through sleep is reported again.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Physics;

/// <summary>
/// Kinematic bodies far from every dynamic body are left asleep in Jitter where they were: whatever they do meanwhile,
/// contacts, rays and pushes must come out as if Jitter had followed them all along.
/// </summary>
public sealed class FarKinematicBodyTests
{
    // A long floor, a resting dynamic box at the origin and a kinematic "car" far down the road.
    private static (TestEngine Game, RigidBody Box, RigidBody Car, EventRecorder BoxEvents, EventRecorder CarEvents) Road(float carX)
    {
        RigidBody box = null!;
        RigidBody car = null!;
        var game = PhysicsScene.Game(e =>
        {
            PhysicsScene.Floor(e, 2000f);
            box = PhysicsScene.Body(e, "box", new Vector3(0f, 0.5f, 0f));
            car = PhysicsScene.Body(e, "car", new Vector3(carX, 0.75f, 0f), kinematic: true, size: new Vector3(4f, 1.5f, 2f));
        });
        // The car is 4 m long and 1.5 m high, so its faces are 2 m from its centre and its roof is
        // at y = 1.5; later expectations rest on these sizes.
        return (game, box, car, box.GameObject.AddComponent<EventRecorder>(), car.GameObject.AddComponent<EventRecorder>());
    }

    [Theory]
    [InlineData(-120f, 0.1f)]   // 6 m/s
    [InlineData(-300f, 0.5f)]   // 30 m/s
    [InlineData(200f, -0.9f)]   // 54 m/s from the other side
    public void A_kinematic_body_driven_in_from_far_away_hits_a_resting_box_once_and_shoves_it(float startX, float stepMetres)
    {
        var (game, box, car, boxEvents, carEvents) = Road(startX);
        game.Seconds(3); // the box settles and falls asleep
        Assert.True(box.IsSleeping);
        Assert.Equal(1, game.Engine.Physics.DormantBodyCount);
        // Drops the box's own landing on the floor, so that only the meeting with the car is left
        // to compare.
        boxEvents.Events.Clear();
        boxEvents.Collisions.Clear();

        // Enough steps to bring the car's centre to the origin, plus ten. From -120 at 0.1 m that
        // is about 1210 steps, which leaves the car at x = 1 with its front at 3, pushing the box
        // ahead of it.
        int steps = (int)MathF.Ceiling(MathF.Abs(startX / stepMetres)) + 10;
        for (int i = 0; i < steps; i++)
        {
            car.Transform.Position += new Vector3(stepMetres, 0f, 0f);
            game.Frames(1);
        }

        Assert.Equal(["Hit:car"], boxEvents.Events);
        Assert.Equal(["Hit:box"], carEvents.Events);
        // Metres per step times 60 steps a second, give or take 20 %: for 0.5 m that is 30 m/s,
        // accepted from 24 to 36.
        Assert.InRange(boxEvents.Collisions[0].RelativeSpeed, MathF.Abs(stepMetres) * 60f * 0.8f, MathF.Abs(stepMetres) * 60f * 1.2f);
        // Swept ahead of the car's face, not passed through: on the far side of where it stood.
        float ahead = MathF.Sign(stepMetres) * box.Transform.Position.X;
        Assert.True(ahead > 2f, $"box at {box.Transform.Position}, car at {car.Transform.Position}");
    }

    [Fact]
    public void A_body_dropped_where_a_dormant_body_went_to_sleep_meets_only_the_one_standing_there_now()
    {
        var (game, box, car, boxEvents, carEvents) = Road(-100f);
        game.Seconds(2);
        Assert.Equal(1, game.Engine.Physics.DormantBodyCount);
        // The car drives off 60 m while it is dormant; Jitter still holds it where it went to sleep.
        for (int i = 0; i < 120; i++)
        {
            car.Transform.Position += new Vector3(0f, 0f, 0.5f);
            game.Frames(1);
        }
        // Driving alone must not wake the car: it is 60 m further on and still dormant.
        Assert.Equal(1, game.Engine.Physics.DormantBodyCount);
        boxEvents.Events.Clear();

        // Dropped onto the old spot it lands on the floor; dropped over the car's new spot it lands on the car.
        box.Transform.Position = new Vector3(-100f, 3f, 0f);
        game.Seconds(2);
        // Half the box's height above the floor. Resting on a car left behind at the old spot
        // would put it at 2.
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
        Assert.Equal(["Hit:floor"], boxEvents.Events);
        Assert.Empty(carEvents.Events);

        box.Transform.Position = car.Transform.Position + new Vector3(0f, 3f, 0f);
        game.Seconds(2);
        // The car's roof at 1.5 plus half the box's height.
        Assert.Equal(2f, box.Transform.Position.Y, 1);
        Assert.Equal(["Hit:floor", "Hit:car"], boxEvents.Events);
        Assert.Equal(["Hit:box"], carEvents.Events);
    }

    [Theory]
    [InlineData(0f, 60f, "car")]      // across the road where the car stands now
    [InlineData(0f, 0f, "floor")]     // where it went to sleep: nothing there any more
    public void A_ray_meets_a_dormant_body_where_it_stands_after_the_last_step(float fromZ, float carZ, string expected)
    {
        var (game, _, car, _, _) = Road(-100f);
        game.Seconds(1);
        for (int i = 0; i < 120; i++)
        {
            car.Transform.Position += new Vector3(0f, 0f, 0.5f);
            game.Frames(1);
        }
        // The car ends at z = 60 in both rows; carZ only chooses whether the ray falls on it or on
        // the place it left.
        Assert.Equal(carZ == 0f ? 60f : carZ, car.Transform.Position.Z, 3);

        bool found = game.Engine.Physics.Raycast(new Vector3(-100f, 10f, fromZ + carZ), -Axes.Up, 20f, out RaycastHit hit);

        Assert.True(found);
        Assert.Equal(expected, hit.Collider.GameObject.Name);
        // From y = 10 down to the roof at 1.5 is 8.5 m, and down to the floor is 10 m.
        Assert.Equal(expected == "car" ? 8.5f : 10f, hit.Distance, 3);
    }

    [Fact]
    public void A_dormant_body_reports_the_velocity_of_its_last_move_and_rests_when_it_stops()
    {
        var (game, _, car, _, _) = Road(-100f);
        game.Seconds(1);
        car.Transform.Position += new Vector3(0.2f, 0f, 0f);
        game.Frames(1);

        Assert.Equal(1, game.Engine.Physics.DormantBodyCount);
        // Dormant and sleeping are separate states: a moving car stays dormant but does not count
        // as asleep.
        Assert.False(car.IsSleeping);
        // 0.2 m in one step of 1/60 s is 12 m/s.
        Assert.Equal(12f, car.Velocity.X, 2);

        // One frame without a move is enough to bring the velocity back to zero.
        game.Frames(1);
        Assert.True(car.IsSleeping);
        Assert.Equal(Vector3.Zero, car.Velocity);
    }

    [Fact]
    public void A_held_car_let_go_far_from_everything_drives_off_with_the_speed_it_is_given()
    {
        RigidBody car = null!;
        var game = PhysicsScene.Game(e => car = PhysicsScene.Body(e, "car", new Vector3(0f, 0f, 10f), kinematic: true));
        game.Frames(2);
        Assert.Equal(1, game.Engine.Physics.DormantBodyCount);

        car.IsKinematic = false;
        // This scene has no floor, so with gravity on the car would fall while it drives.
        car.UseGravity = false;
        car.Velocity = new Vector3(0f, 0f, -20f);
        game.Frames(30);

        Assert.Equal(0, game.Engine.Physics.DormantBodyCount);
        // 20 m/s for 30 frames covers 10 m, from z = 10 to the origin; a precision of 0 compares
        // whole metres.
        Assert.Equal(0f, car.Transform.Position.Z, 0);
        Assert.False(car.IsSleeping);
    }

    [Fact]
    public void Only_what_moves_or_is_awake_is_visited_and_far_traffic_stays_out_of_Jitter()
    {
        var cars = new List<RigidBody>();
        var boxes = new List<RigidBody>();
        var game = PhysicsScene.Game(e =>
        {
            PhysicsScene.Floor(e, 2000f);
            for (int i = 0; i < 10; i++)
                boxes.Add(PhysicsScene.Body(e, $"box {i}", new Vector3(i * 3f, 0.5f, 0f)));
            // The cars stand 300 m to the side of the boxes, so they stay dormant even while they
            // move.
            for (int i = 0; i < 20; i++)
                cars.Add(PhysicsScene.Body(e, $"car {i}", new Vector3(-300f + i * 30f, 0.75f, 300f), kinematic: true));
        });
        game.Seconds(4);
        Assert.All(boxes, box => Assert.True(box.IsSleeping));
        // After this frame the count describes a step in which nothing moved and nothing was
        // awake.
        game.Frames(1);
        Assert.Equal(0, game.Engine.Physics.VisitedBodyCount);

        for (int step = 0; step < 30; step++)
        {
            for (int i = 0; i < 5; i++)
                cars[i].Transform.Position += new Vector3(0.2f, 0f, 0f);
            game.Frames(1);
        }

        // The count is for one step, not a total: five cars moved in each of 30 steps and it still
        // reads 5. The 15 parked cars and the sleeping boxes are not visited.
        Assert.Equal(5, game.Engine.Physics.VisitedBodyCount);
        Assert.Equal(20, game.Engine.Physics.DormantBodyCount);
        Assert.All(boxes, box => Assert.True(box.IsSleeping));
    }

    [Theory]
    [InlineData("woken")]
    [InlineData("nudged")]
    [InlineData("another lands on it")]
    public void A_contact_that_lasted_through_sleep_is_not_reported_again_when_the_body_wakes(string wake)
    {
        RigidBody box = null!;
        RigidBody other = null!;
        var game = PhysicsScene.Game(e =>
        {
            PhysicsScene.Floor(e);
            box = PhysicsScene.Body(e, "box", new Vector3(0f, 0.5f, 0f));
            other = PhysicsScene.Body(e, "other", new Vector3(10f, 0.5f, 0f));
        });
        EventRecorder events = box.GameObject.AddComponent<EventRecorder>();
        game.Seconds(4);
        Assert.True(box.IsSleeping);
        // The contact with the floor is reported before sleep, so a second "Hit:floor" after
        // waking would be a repeat of a contact that never ended.
        Assert.Equal(["Hit:floor"], events.Events);
        game.Seconds(1); // some steps with both parties asleep

        switch (wake)
        {
            case "woken": box.WakeUp(); break;
            case "nudged": box.AddForce(new Vector3(50f, 0f, 0f)); break;
            // Puts the other box half a metre above the sleeping one, so it drops onto it and adds
            // a contact that really is new.
            default: other.Transform.Position = new Vector3(0f, 2f, 0f); break;
        }
        game.Seconds(2);

        Assert.Equal(wake == "another lands on it" ? ["Hit:floor", "Hit:other"] : ["Hit:floor"], events.Events);
    }
}
