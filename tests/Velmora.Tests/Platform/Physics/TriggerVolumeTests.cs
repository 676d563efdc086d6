/*
 * Checks which Enter, Stay and Exit events a trigger volume reports as bodies cross it, rest in
 * it, or are placed into it, and what disabling or deactivating either side does to them. An
 * EventRecorder on the volume's object collects the events as strings such as "Enter:mover", in
 * order, and the tests assert on their counts and sequence. Several tests share the
 * KinematicCrossing scene, whose positions are fully determined by the step count, so exact
 * numbers of Stays can be expected; the others build scenes of their own. Events come only from
 * running frames, so a baseline count has to be read before the next run.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Physics;

public sealed class TriggerVolumeTests
{
    // A kinematic unit box driven along X at 6 m/s (0.1 m per step) through a 2 m trigger at the origin.
    private static (TestEngine Game, EventRecorder Zone, RigidBody Mover) KinematicCrossing()
    {
        EventRecorder zone = null!;
        RigidBody mover = null!;
        var game = PhysicsScene.Game(e =>
        {
            zone = PhysicsScene.Trigger(e, "zone", Vector3.Zero, new Vector3(2f, 2f, 2f));
            // The odd 0.05 keeps each position 0.05 m clear of the overlap limit at 1.5 m, so
            // rounding cannot add or drop a step. Step 36 reaches -1.45, step 65 reaches 1.45, and
            // step 66 at 1.55 is outside.
            mover = PhysicsScene.Body(e, "mover", new Vector3(-5.05f, 0f, 0f), kinematic: true);
            mover.GameObject.AddComponent<Mover>().Step = new Vector3(0.1f, 0f, 0f);
        });
        return (game, zone, mover);
    }

    /// <summary>
    /// Moves its object by Step in each fixed update, so the distance is per physics step and not
    /// scaled by time. Step stays zero, and the object still, until the scene sets it.
    /// </summary>
    private sealed class Mover : Component
    {
        public Vector3 Step;
        protected internal override void OnFixedUpdate() => Transform.Position += Step;
    }

    [Fact]
    public void Kinematic_body_driven_through_reports_one_enter_a_stay_per_step_inside_and_one_exit()
    {
        var (game, zone, _) = KinematicCrossing();

        // 100 steps carry the box from -5.05 to 4.95, well past the far side, so the Exit falls
        // within the run.
        game.Frames(100);

        // The unit box overlaps the 2 m zone while its centre is within 1.5 m of the origin: x from -1.45 to 1.45
        // at 0.1 m per step is 30 positions, the first an Enter, the rest Stays.
        Assert.Equal(1, zone.Count("Enter:mover"));
        Assert.Equal(29, zone.Count("Stay:mover"));
        Assert.Equal(1, zone.Count("Exit:mover"));
        Assert.Equal("Enter:mover", zone.Events[0]);
        Assert.Equal("Exit:mover", zone.Events[^1]);
    }

    [Fact]
    public void A_body_placed_into_a_volume_is_reported_inside_from_that_frame_on()
    {
        EventRecorder zone = null!;
        RigidBody parked = null!;
        var game = PhysicsScene.Game(e =>
        {
            zone = PhysicsScene.Trigger(e, "zone", new Vector3(20f, 5f, 0f), new Vector3(4f, 4f, 4f));
            parked = PhysicsScene.Body(e, "parked", Vector3.Zero, kinematic: true);
        });
        game.Frames(5);
        // Rules out an event from the starting layout, so the full list compared below comes from
        // the placement alone.
        Assert.Empty(zone.Events);

        game.PlaceInto(parked, zone.GameObject).Frames(3);

        // Three requested frames yield three Stays at one per step, so the Enter has to come from
        // a step taken within PlaceInto.
        Assert.Equal(["Enter:parked", "Stay:parked", "Stay:parked", "Stay:parked"], zone.Events);
    }

    [Fact]
    public void Dynamic_body_falls_through_a_trigger_untouched_and_reports_enter_then_exit()
    {
        EventRecorder zone = null!;
        RigidBody faller = null!;
        var game = PhysicsScene.Game(e =>
        {
            PhysicsScene.Floor(e);
            // The slab spans y = 4.5 to 5.5, so the unit box overlaps it while its centre falls
            // from 6 to 4. How many steps that takes depends on the falling speed, hence only a
            // lower bound on Stays.
            zone = PhysicsScene.Trigger(e, "zone", new Vector3(0f, 5f, 0f), new Vector3(4f, 1f, 4f));
            faller = PhysicsScene.Body(e, "faller", new Vector3(0f, 10f, 0f));
        });

        game.Seconds(3);

        Assert.Equal(1, zone.Count("Enter:faller"));
        Assert.True(zone.Count("Stay:faller") >= 1);
        Assert.Equal(1, zone.Count("Exit:faller"));
        // The trigger never held it up: it came to rest on the floor.
        Assert.InRange(faller.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_trigger_never_pushes_a_body_resting_inside_it()
    {
        EventRecorder zone = null!;
        RigidBody resting = null!;
        var game = PhysicsScene.Game(e =>
        {
            PhysicsScene.Floor(e);
            resting = PhysicsScene.Body(e, "resting", new Vector3(0f, 0.5f, 0f));
            // The volume cuts through the resting box's middle.
            zone = PhysicsScene.Trigger(e, "zone", new Vector3(0.6f, 0.5f, 0f), new Vector3(1f, 1f, 1f));
        });

        game.Seconds(2);

        // The volume reaches from x = 0.1 to 1.1 and the box up to 0.5. A solid collider there
        // would push the box out of that 0.4 m overlap, so an unchanged X shows that the trigger
        // exerts no force.
        Assert.Equal(0f, resting.Transform.Position.X, 3);
        Assert.Equal(0.5f, resting.Transform.Position.Y, 2);
        Assert.Equal(0f, resting.Velocity.Length(), 2);
        Assert.Equal(1, zone.Count("Enter:resting"));
    }

    [Fact]
    public void A_sleeping_body_inside_keeps_reporting_stay_every_step()
    {
        EventRecorder zone = null!;
        RigidBody parked = null!;
        var game = PhysicsScene.Game(e =>
        {
            PhysicsScene.Floor(e);
            parked = PhysicsScene.Body(e, "parked", new Vector3(0f, 0.5f, 0f));
            zone = PhysicsScene.Trigger(e, "zone", new Vector3(0f, 1f, 0f), new Vector3(3f, 3f, 3f));
        });
        game.Seconds(5);
        // Without this check the test could pass on a body that is still awake and prove nothing
        // about sleeping ones.
        Assert.True(parked.IsSleeping, "the parked box should have gone to sleep by now");
        int staysBefore = zone.Count("Stay:parked");

        game.Frames(30);

        // One Stay for each of the 30 frames: sleep may neither pause the reports nor count as
        // leaving.
        Assert.Equal(staysBefore + 30, zone.Count("Stay:parked"));
        Assert.Equal(0, zone.Count("Exit:parked"));
    }

    [Fact]
    public void A_disabled_trigger_reports_no_more_stays_but_still_the_exit_when_the_body_leaves()
    {
        var (game, zone, _) = KinematicCrossing();
        // Five Stays after the Enter put the mover at about x = -0.95, still well inside when the
        // volume is disabled.
        game.FramesUntil(() => zone.Count("Stay:mover") >= 5, maxFrames: 100);

        zone.Box.Enabled = false;
        int eventsWhenDisabled = zone.Events.Count;
        game.Frames(100);

        // The mover needs some 25 more steps to leave. Those inside add no Stay, and the one that
        // takes it out still delivers the Exit.
        Assert.Equal(["Exit:mover"], zone.Events.Skip(eventsWhenDisabled));
    }

    [Fact]
    public void A_disabled_trigger_reports_no_new_enter()
    {
        var (game, zone, _) = KinematicCrossing();
        // Disabled before the first frame, while the mover is still outside, so there is no
        // earlier Enter that would call for an Exit.
        zone.Box.Enabled = false;

        game.Frames(100);

        Assert.Empty(zone.Events);
    }

    [Theory]
    [InlineData("zone")]     // the volume's own object goes inactive while the body is inside
    [InlineData("mover")]    // the body's object goes inactive while inside
    public void Colliders_of_inactive_objects_report_nothing(string deactivated)
    {
        var (game, zone, mover) = KinematicCrossing();
        game.FramesUntil(() => zone.Count("Stay:mover") >= 5, maxFrames: 100);
        int eventsBefore = zone.Events.Count;

        GameObject target = deactivated == "zone" ? zone.GameObject : mover.GameObject;
        target.SetActive(false);
        game.Frames(100);

        // Unlike a disabled collider, an inactive object on either side ends the reports without
        // even an Exit, so the total must not change.
        Assert.Equal(eventsBefore, zone.Events.Count);
    }

    [Fact]
    public void A_body_whose_box_is_on_a_child_object_is_reported_with_the_child_collider()
    {
        EventRecorder zone = null!;
        var game = PhysicsScene.Game(e =>
        {
            zone = PhysicsScene.Trigger(e, "zone", Vector3.Zero, new Vector3(2f, 2f, 2f));
            GameObject car = e.CreateObject("car");
            car.Transform.Position = new Vector3(-5f, 0f, 0f);
            car.AddComponent<RigidBody>().IsKinematic = true;
            GameObject shell = e.CreateObject("shell", car.Transform);
            // The collider sits on the child while the rigid body and the Mover sit on the parent,
            // so the box moves only by following the car. Events carry the name of the collider's
            // object, "shell", not "car".
            shell.AddComponent<BoxCollider>();
            car.AddComponent<Mover>().Step = new Vector3(0.1f, 0f, 0f);
        });

        game.Frames(100);

        // Starting from -5, the steps land right on the 1.5 m limit, where rounding decides the
        // overlap, so the number of Stays is not a figure to rely on here.
        Assert.Equal(1, zone.Count("Enter:shell"));
        Assert.Equal(1, zone.Count("Exit:shell"));
    }

    [Fact]
    public void Static_boxes_without_a_rigid_body_are_not_reported()
    {
        EventRecorder zone = null!;
        var game = PhysicsScene.Game(e =>
        {
            zone = PhysicsScene.Trigger(e, "zone", Vector3.Zero, new Vector3(2f, 2f, 2f));
            // With no RigidBody on it the wall is static geometry, which a volume ignores, so not
            // even an Enter may be recorded.
            e.CreateObject("wall").AddComponent<BoxCollider>();
        });

        game.Frames(10);

        Assert.Empty(zone.Events);
    }
}
