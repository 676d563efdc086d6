/*
 * Lets bodies meet in small physics scenes and checks which collision events reach the
 * EventRecorder on each party. The scenes cover a landing, a collider on a child of the body,
 * repeated touches and a kinematic body that keeps pushing. A contact should be reported once when
 * it begins and again only after the two have separated. Since the events arrive during simulated
 * frames, each test moves time on before reading them.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Physics;

public sealed class CollisionEnterTests
{
    [Fact]
    public void A_box_landing_on_the_floor_tells_both_parties_once()
    {
        EventRecorder floor = null!;
        EventRecorder box = null!;
        var game = PhysicsScene.Game(e =>
        {
            floor = PhysicsScene.Floor(e).GameObject.AddComponent<EventRecorder>();
            box = PhysicsScene.Body(e, "box", new Vector3(0f, 3f, 0f)).GameObject.AddComponent<EventRecorder>();
        });

        // Falling, landing, settling and going to sleep on it.
        game.Seconds(4);

        // Comparing the whole list, not just looking for the line, is what catches a second report
        // while the box settles or sleeps.
        Assert.Equal(["Hit:floor"], box.Events);
        Assert.Equal(["Hit:box"], floor.Events);
        Collision landing = box.Collisions[0];
        Assert.Equal("floor", landing.OtherCollider.GameObject.Name);
        // The normal is seen from the receiver: it points from the floor to the box that got this
        // event.
        Assert.True(landing.Normal.Y > 0.9f, $"the normal towards the box should point up, got {landing.Normal}");
        Assert.InRange(landing.RelativeSpeed, 5f, 9f); // about sqrt(2 g 2.5) = 7 m/s
    }

    [Fact]
    public void The_other_party_is_the_object_holding_the_rigid_body_when_its_box_sits_on_a_child()
    {
        EventRecorder post = null!;
        EventRecorder shell = null!;
        var game = PhysicsScene.Game(e =>
        {
            PhysicsScene.Floor(e);
            post = PhysicsScene.Body(e, "post", new Vector3(0f, 0.5f, 0f), kinematic: true).GameObject.AddComponent<EventRecorder>();
            GameObject car = e.CreateObject("car");
            car.Tag = "Player";
            car.Transform.Position = new Vector3(0f, 3f, 0f);
            // The body sits on the parent and the collider on the child. The post must therefore
            // see the car as Other, with its tag, and the shell as OtherCollider.
            car.AddComponent<RigidBody>();
            GameObject child = e.CreateObject("shell", car.Transform);
            child.AddComponent<BoxCollider>();
            shell = child.AddComponent<EventRecorder>();
        });

        game.Seconds(3);

        Assert.Equal(["Hit:car"], post.Events);
        Assert.Equal("Player", post.Collisions[0].Other.Tag);
        Assert.Equal("shell", post.Collisions[0].OtherCollider.GameObject.Name);
        // The child holding the touching box is told too, with the post as the other party.
        Assert.Equal(["Hit:post"], shell.Events);
    }

    [Fact]
    public void A_new_contact_after_separating_reports_again()
    {
        EventRecorder wall = null!;
        RigidBody ball = null!;
        var game = PhysicsScene.Game(e =>
        {
            wall = PhysicsScene.Body(e, "wall", new Vector3(3f, 0f, 0f), kinematic: true, size: new Vector3(1f, 4f, 4f))
                .GameObject.AddComponent<EventRecorder>();
            ball = PhysicsScene.Body(e, "ball", Vector3.Zero);
            // There is no floor in this scene; without gravity or friction the ball moves only
            // along x, as its velocity says.
            ball.UseGravity = false;
            ball.Friction = 0f;
        });
        game.Frames(1);

        for (int touch = 1; touch <= 3; touch++)
        {
            // The wall's near face is at x = 2.5, so the ball touches with its centre at 2. At 4
            // m/s the first approach takes about 30 frames and the later ones, from a metre back,
            // about 15, well inside the limit of 120.
            ball.Velocity = new Vector3(4f, 0f, 0f);
            game.FramesUntil(() => wall.Events.Count == touch, maxFrames: 120);
            // Stopped against it for a while: continued contact reports nothing more.
            ball.Velocity = Vector3.Zero;
            game.Frames(30);
            Assert.Equal(touch, wall.Events.Count);
            // Pull it back a metre and go again.
            ball.Transform.Position -= new Vector3(1f, 0f, 0f);
            // Gives the physics steps in which the two are apart, so the next touch counts as new.
            game.Frames(2);
        }
        Assert.Equal(["Hit:ball", "Hit:ball", "Hit:ball"], wall.Events);
    }

    [Fact]
    public void A_kinematic_body_moved_every_step_against_a_resting_one_reports_one_contact()
    {
        EventRecorder traffic = null!;
        var game = PhysicsScene.Game(e =>
        {
            PhysicsScene.Floor(e);
            PhysicsScene.Body(e, "car", new Vector3(0f, 0.5f, 0f), tag: "Player");
            // Its underside is 0.05 m above the floor, so the contact of interest is the one with
            // the car.
            RigidBody truck = PhysicsScene.Body(e, "truck", new Vector3(-3f, 0.55f, 0f), kinematic: true);
            truck.GameObject.AddComponent<Pusher>();
            traffic = truck.GameObject.AddComponent<EventRecorder>();
        });

        game.Seconds(3);

        // Floor lines are filtered out, so the result depends only on the car being reported once
        // during the long push.
        Assert.Equal(["Hit:car"], traffic.Events.Where(line => line != "Hit:floor"));
    }

    private sealed class Pusher : Component
    {
        /// <summary>
        /// 0.05 m a step is 3 m/s. The truck closes the 2 m gap in about 40 steps and spends the
        /// rest of the 3 s pushing.
        /// </summary>
        protected internal override void OnFixedUpdate() => Transform.Position += new Vector3(0.05f, 0f, 0f);
    }
}
