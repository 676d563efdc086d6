using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Physics;

/// <summary>
/// A box that was inside no volume and has not moved since is left out of the trigger pass. Whatever brings it into a
/// volume afterwards (it is teleported, woken and pushed, moved with its parent or grown; the volume is moved, grown,
/// enabled or made anew) must be noticed at the next step, with the usual one Enter, a Stay per step and one Exit.
/// </summary>
public sealed class TriggerRestingBodyTests
{
    private static readonly Vector3 Outside = new(8f, 0.5f, 0f);

    [Theory]
    [InlineData("body teleported in", false)]
    [InlineData("body teleported in", true)]
    [InlineData("body woken and pushed in", false)]
    [InlineData("body's parent moved", false)]
    [InlineData("body's box grown", false)]
    [InlineData("body's box grown", true)]       // nothing moves: only the box's own change tells
    [InlineData("volume moved onto it", false)]
    [InlineData("volume grown", true)]
    [InlineData("volume enabled", false)]
    [InlineData("volume made", false)]
    [InlineData("body reactivated after the volume moved", true)]
    public void A_body_left_at_rest_outside_every_volume_is_seen_again_when_it_comes_inside(string change, bool kinematic)
    {
        EventRecorder zone = null!;
        RigidBody body = null!;
        Transform parent = null!;
        Engine engine = null!;
        TestEngine game = PhysicsScene.Game(e =>
        {
            engine = e;
            PhysicsScene.Floor(e);
            parent = e.CreateObject("parent").Transform;
            body = PhysicsScene.Body(e, "body", Outside, kinematic);
            body.Transform.SetParent(parent, keepWorldPose: true);
            if (change != "volume made")
                zone = PhysicsScene.Trigger(e, "zone", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 2f, 2f));
            if (change == "volume enabled")
                zone.Box.Enabled = false;
        });
        // Long enough for a dynamic body to settle and fall asleep on the floor, looked at by no volume.
        game.Seconds(5);
        Assert.True(kinematic || body.IsSleeping, "the body should be asleep before the change");
        Assert.True(change == "volume made" || zone.Events.Count == 0, "nothing entered before the change");

        switch (change)
        {
            case "body teleported in": body.Transform.Position = new Vector3(0f, 0.5f, 0f); break;
            case "body woken and pushed in": body.Velocity = new Vector3(-12f, 0f, 0f); break;
            case "body's parent moved": parent.Position = new Vector3(-8f, 0f, 0f); break;
            case "body's box grown": body.GameObject.RequireComponent<BoxCollider>().Size = new Vector3(14f, 1f, 1f); break;
            case "volume moved onto it": zone.Transform.Position = Outside; break;
            case "volume grown": zone.Box.Size = new Vector3(18f, 2f, 2f); break;
            case "volume enabled": zone.Box.Size = new Vector3(18f, 2f, 2f); zone.Box.Enabled = true; break;
            case "volume made": zone = PhysicsScene.Trigger(engine, "zone", Outside, new Vector3(2f, 2f, 2f)); break;
            case "body reactivated after the volume moved":
                body.GameObject.SetActive(false);
                game.Frames(3);
                zone.Transform.Position = Outside;
                game.Frames(3);
                body.GameObject.SetActive(true);
                break;
        }
        game.FramesUntil(() => zone.Count("Enter:body") > 0, maxFrames: 60);
        game.Frames(20);

        Assert.Equal(1, zone.Count("Enter:body"));
        Assert.Equal(0, zone.Count("Exit:body"));
        Assert.Equal(zone.Events.Count - 1, zone.Count("Stay:body"));

        // And out again: one Exit, then nothing.
        body.Transform.Position = new Vector3(0f, 0.5f, 30f);
        game.Frames(30);
        Assert.Equal(1, zone.Count("Exit:body"));
        Assert.Equal("Exit:body", zone.Events[^1]);
    }

    [Fact]
    public void A_body_resting_inside_a_volume_that_is_disabled_still_reports_its_exit_when_it_is_moved_out()
    {
        EventRecorder zone = null!;
        RigidBody body = null!;
        TestEngine game = PhysicsScene.Game(e =>
        {
            PhysicsScene.Floor(e);
            body = PhysicsScene.Body(e, "body", new Vector3(0f, 0.5f, 0f));
            zone = PhysicsScene.Trigger(e, "zone", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 3f, 3f));
        });
        game.Seconds(5);
        zone.Box.Enabled = false;
        int eventsWhenDisabled = zone.Events.Count;
        // At rest inside the disabled volume for a while: it must not be forgotten.
        game.Frames(120);

        body.Transform.Position = new Vector3(20f, 0.5f, 0f);
        game.Frames(10);

        Assert.Equal(["Exit:body"], zone.Events.Skip(eventsWhenDisabled));
    }

    private sealed class Mover : Component
    {
        public Vector3 Step;
        protected internal override void OnFixedUpdate() => Transform.Position += Step;
    }

    // A body far from every volume is looked at again only when it has come within a margin of one; driven in from
    // far off (over many margins, in steps that land anywhere in them), from either side, it must report exactly the
    // steps it overlaps the volume, as a body looked at every step would.
    [Theory]
    [InlineData(-150.05f, 1.3f)]
    [InlineData(151.55f, -0.7f)]
    [InlineData(-400.35f, 3.1f)]
    public void A_body_driven_in_from_far_away_reports_every_step_it_overlaps(float startX, float stepMetres)
    {
        const float zoneSize = 6f;
        EventRecorder zone = null!;
        TestEngine game = PhysicsScene.Game(e =>
        {
            zone = PhysicsScene.Trigger(e, "zone", new Vector3(0f, 0.5f, 0f), new Vector3(zoneSize));
            RigidBody body = PhysicsScene.Body(e, "body", new Vector3(startX, 0.5f, 0f), kinematic: true);
            body.GameObject.AddComponent<Mover>().Step = new Vector3(stepMetres, 0f, 0f);
        });
        // The positions the body takes, added up as its transform adds them; it overlaps while within half the volume and
        // half its own width of the volume's centre.
        float reach = zoneSize / 2f + 0.5f;
        int frames = (int)(2f * MathF.Abs(startX) / MathF.Abs(stepMetres));
        int inside = 0;
        float x = startX;
        for (int i = 0; i < frames; i++)
        {
            x += stepMetres;
            Assert.True(MathF.Abs(MathF.Abs(x) - reach) > 1e-3f, "the fixture's steps keep clear of the volume's very edge");
            if (MathF.Abs(x) <= reach)
                inside++;
        }
        Assert.True(inside > 0, "the fixture passes through the volume");

        game.Frames(frames);

        Assert.Equal(1, zone.Count("Enter:body"));
        Assert.Equal(inside - 1, zone.Count("Stay:body"));
        Assert.Equal(1, zone.Count("Exit:body"));
    }
}
