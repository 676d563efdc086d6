/*
 * Checks how a rigid body behaves when code, not the simulation, decides its motion: held
 * kinematic, moved through its transform, switched between kinematic and dynamic, or left with
 * time stopped. Each test builds its own scene through PhysicsScene, whose builder lambda fills
 * the body locals, so they are usable only after Game returns. The tests then run the engine with
 * Frames or Seconds, changing properties between runs where the case needs it.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Physics;

public sealed class KinematicBodyTests
{
    [Fact]
    public void A_kinematic_body_stays_where_the_code_put_it()
    {
        RigidBody held = null!;
        var game = PhysicsScene.Game(e =>
        {
            PhysicsScene.Floor(e);
            held = PhysicsScene.Body(e, "held", new Vector3(1f, 4f, 2f), kinematic: true);
            // Something heavy lands on it.
            RigidBody load = PhysicsScene.Body(e, "load", new Vector3(1f, 6f, 2f));
            load.Mass = 500f;
        });

        // The load's underside starts at y = 5.5, one metre above the top of the held box, so the
        // run covers both the drop and the weight resting on it.
        game.Seconds(2);

        // Compared without tolerance: a kinematic pose may not drift even slightly under load.
        Assert.Equal(new Vector3(1f, 4f, 2f), held.Transform.Position);
        Assert.Equal(Quaternion.Identity, held.Transform.Rotation);
    }

    [Fact]
    public void A_kinematic_body_moved_by_code_pushes_a_dynamic_box_ahead_of_it()
    {
        RigidBody box = null!;
        RigidBody pusher = null!;
        var game = PhysicsScene.Game(e =>
        {
            PhysicsScene.Floor(e);
            box = PhysicsScene.Body(e, "box", new Vector3(0f, 0.5f, 0f));
            // At y = 0.6 the pusher's underside clears the floor by 0.1 m, while its face still
            // meets the box from 0.1 up to 1.0.
            pusher = PhysicsScene.Body(e, "pusher", new Vector3(-2f, 0.6f, 0f), kinematic: true, size: new Vector3(1f, 1f, 3f));
        });
        // Let the box settle and fall asleep first: the push must wake it.
        game.Seconds(3);

        for (int i = 0; i < 120; i++)
        {
            pusher.Transform.Position += new Vector3(0.05f, 0f, 0f); // 3 m/s
            game.Frames(1);
        }

        // 120 moves of 0.05 m from x = -2 end at 4. Touching boxes would put the box's centre at
        // 5, so the 4.9 below leaves 0.1 m for overlap.
        Assert.Equal(4f, pusher.Transform.Position.X, 3);
        // The box stays ahead of the pusher's face (at x = 4.5) instead of passing through it.
        Assert.True(box.Transform.Position.X > 4.9f, $"box at {box.Transform.Position}");
    }

    [Fact]
    public void Switching_to_kinematic_stops_the_body_where_it_is()
    {
        RigidBody body = null!;
        var game = PhysicsScene.Game(e =>
        {
            body = PhysicsScene.Body(e, "body", new Vector3(0f, 10f, 0f));
            // With neither gravity nor a floor, the velocity set below is all that moves the body.
            body.UseGravity = false;
        });
        body.Velocity = new Vector3(5f, 0f, 0f);
        game.Frames(10);

        body.IsKinematic = true;
        // Read after the switch and before the next frame, so any leftover motion shows up as a
        // difference.
        Vector3 where = body.Transform.Position;
        game.Frames(30);

        Assert.Equal(where, body.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void Switching_back_to_dynamic_gives_a_body_at_rest_without_a_jump()
    {
        RigidBody car = null!;
        var game = PhysicsScene.Game(e =>
        {
            PhysicsScene.Floor(e);
            car = PhysicsScene.Body(e, "car", new Vector3(0f, 0.5f, 0f));
        });
        game.Seconds(1);
        car.Velocity = new Vector3(8f, 0f, 0f);
        game.Frames(5);

        // Held, put on a stop point by code, then let go again.
        car.IsKinematic = true;
        car.Transform.Position = new Vector3(10f, 0.5f, 5f);
        game.Frames(30);
        car.IsKinematic = false;
        game.Frames(1);

        // Neither the earlier 8 m/s nor a speed derived from the jump to the stop point may
        // survive the release.
        Assert.Equal(0f, car.Velocity.Length(), 1);
        Assert.Equal(10f, car.Transform.Position.X, 2);
        Assert.Equal(5f, car.Transform.Position.Z, 2);
        game.Seconds(1);
        Assert.Equal(10f, car.Transform.Position.X, 2);
        Assert.Equal(0.5f, car.Transform.Position.Y, 1);
    }

    [Fact]
    public void Moving_a_dynamic_body_by_its_transform_teleports_it()
    {
        RigidBody body = null!;
        var game = PhysicsScene.Game(e =>
        {
            PhysicsScene.Floor(e);
            body = PhysicsScene.Body(e, "body", new Vector3(0f, 0.5f, 0f));
        });
        game.Seconds(3);
        // Being asleep is a precondition: only then does the later fall prove that the move woke
        // the body.
        Assert.True(body.IsSleeping);

        body.Transform.Position = new Vector3(10f, 5f, 0f);
        game.Frames(1);

        Assert.Equal(10f, body.Transform.Position.X, 3);
        Assert.True(body.Transform.Position.Y < 5f, "woken by the teleport, it falls again");
        game.Seconds(3);
        Assert.Equal(0.5f, body.Transform.Position.Y, 1);
    }

    [Fact]
    public void At_time_scale_zero_no_physics_step_runs()
    {
        RigidBody body = null!;
        // There is no floor, so the body is in free fall and even a single step would change its
        // position.
        var game = PhysicsScene.Game(e => body = PhysicsScene.Body(e, "body", new Vector3(0f, 10f, 0f)));
        game.Frames(5);
        int steps = game.Engine.Physics.StepCount;
        Vector3 where = body.Transform.Position;

        game.Engine.Clock.TimeScale = 0f;
        game.Frames(60);

        Assert.Equal(steps, game.Engine.Physics.StepCount);
        Assert.Equal(where, body.Transform.Position);
    }
}
