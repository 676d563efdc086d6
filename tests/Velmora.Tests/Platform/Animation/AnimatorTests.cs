/*
 * Drives an Animator through a small car-and-door rig and checks both the state it is in and the
 * pose it gives the door. Each test builds its own rig with DoorRig, sets a trigger or boolean,
 * and runs frames, since the checks read the state only after the engine has stepped.
 */
using System.Numerics;
using Velmora.Platform.Animation;
using Velmora.Platform.Core;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Animation;

public sealed class AnimatorTests
{
    private static (TestEngine Game, Animator Animator, Transform Door) DoorRig()
    {
        var game = new TestEngine();
        Animator animator = null!;
        Transform door = null!;
        game.Build(e =>
        {
            GameObject car = e.CreateObject("car");
            door = e.CreateObject("Door", car.Transform).Transform;
            // The clip names its target "Door", which is the name of the child object made above.
            var closed = new AnimationClip("closed").Key("Door", 0, Vector3.Zero, Quaternion.Identity);
            var open = new AnimationClip("open")
                .Key("Door", 0, Vector3.Zero, Quaternion.Identity)
                .Key("Door", 1, new Vector3(1, 0, 0), Quaternion.Identity);
            animator = car.AddComponent<Animator>()
                .AddState("closed", closed)
                .AddState("open", open)
                .AddState("shut", closed);
            // "shut" plays the same clip as "closed" under another name, so CurrentState shows
            // that the boolean transition was taken. Its null source state makes it apply from any
            // state.
            animator.OnTrigger("closed", "open", "open").OnBool(null, "shut", true, "shut");
        });
        return (game, animator, door);
    }

    [Fact]
    public void A_trigger_moves_to_its_state_and_the_clip_poses_the_child()
    {
        var (game, animator, door) = DoorRig();
        game.Frames(5);
        Assert.Equal("closed", animator.CurrentState);
        animator.SetTrigger("open");
        game.Seconds(0.5);
        Assert.Equal("open", animator.CurrentState);
        // Taking the transition uses the trigger up.
        Assert.False(animator.IsTriggerPending("open"));
        // The door moves 1 unit in 1 second, so half a second gives about 0.5; the band leaves
        // room for the frame on which the transition happens.
        Assert.InRange(door.LocalPosition.X, 0.4f, 0.6f);
        game.Seconds(2);
        // After 2.5 seconds the clip is past its last key at 1 and holds that pose instead of
        // starting over.
        Assert.Equal(1f, door.LocalPosition.X, 3);
    }

    [Fact]
    public void A_disabled_animator_holds_its_pose_and_keeps_its_trigger()
    {
        var (game, animator, door) = DoorRig();
        animator.Enabled = false;
        animator.SetTrigger("open");
        game.Seconds(1);
        Assert.Equal("closed", animator.CurrentState);
        Assert.Equal(0f, door.LocalPosition.X);
        // The trigger set while disabled is still pending, so enabling alone is enough to open the
        // door.
        animator.Enabled = true;
        game.Seconds(0.25);
        Assert.Equal("open", animator.CurrentState);
    }

    [Fact]
    public void A_boolean_transition_applies_from_any_state()
    {
        var (game, animator, _) = DoorRig();
        animator.SetBool("shut", true);
        game.Frames(2);
        Assert.Equal("shut", animator.CurrentState);
    }
}
