/*
 * Switches objects and components on and off and compares the exact callbacks that reach them.
 * Each test attaches a CallbackRecorder inside Build and reads its Calls list, where order and
 * repeats both count. Where only later callbacks matter, the list is cleared after the setup.
 */
using Velmora.Platform.Core;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Core;

/// <summary>Created once on first activation, enabled and disabled in pairs, and a parent's flag silences its children.</summary>
public sealed class ActivationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Created_runs_once_when_an_inactive_object_first_becomes_active(bool throughParent)
    {
        var game = new TestEngine();
        GameObject switched = null!;
        CallbackRecorder recorder = null!;
        game.Build(e =>
        {
            // Just one of the two flags is off: the child's own when throughParent is false, the
            // parent's when it is true. The object with that flag off is the one switched below,
            // so both routes must give the same callbacks.
            GameObject parent = e.CreateObject("parent", active: !throughParent);
            GameObject child = e.CreateObject("child", parent.Transform, active: throughParent);
            recorder = child.AddComponent<CallbackRecorder>();
            switched = throughParent ? parent : child;
        });
        game.Frames(3);
        Assert.Empty(recorder.Calls);

        switched.SetActive(true);
        // Checked before another frame runs, so both callbacks must come from within SetActive
        // itself.
        Assert.Equal(["created", "enabled"], recorder.Calls);
        game.Frames(1);
        switched.SetActive(false);
        switched.SetActive(true);
        game.Frames(1);

        // The first frame brings "start" ahead of its updates. Switching off and on then adds only
        // "disabled" and "enabled", and the second frame has no "start", since created and start
        // each run once.
        Assert.Equal(
            ["created", "enabled", "start", "fixed update", "update", "late update", "disabled", "enabled", "fixed update", "update", "late update"],
            recorder.Calls);
    }

    [Fact]
    public void Enabled_and_disabled_come_in_pairs_whatever_switches_the_component()
    {
        var game = new TestEngine();
        GameObject parent = null!;
        CallbackRecorder recorder = null!;
        game.Build(e =>
        {
            parent = e.CreateObject("parent");
            recorder = e.CreateObject("child", parent.Transform).AddComponent<CallbackRecorder>();
        });
        GameObject child = recorder.GameObject;
        // Drops the callbacks of the build, leaving only those caused by the switches below.
        recorder.Calls.Clear();

        recorder.Enabled = false;       // disabled
        recorder.Enabled = false;       // no change
        child.SetActive(false);         // already silent: nothing
        recorder.Enabled = true;        // still on an inactive object: nothing
        child.SetActive(true);          // enabled
        parent.SetActive(false);        // disabled
        child.SetActive(false);         // already silent
        parent.SetActive(true);         // child's own flag is off: nothing
        child.SetActive(true);          // enabled
        game.Engine.Destroy(parent);    // disabled

        // Ten steps give five callbacks: one is recorded only when the component's effective state
        // changes, which needs its own flag, its object's flag and the parent's flag all on.
        Assert.Equal(["disabled", "enabled", "disabled", "enabled", "disabled"], recorder.Calls);
    }

    [Fact]
    public void Deactivating_a_parent_silences_its_children_until_it_is_active_again()
    {
        var game = new TestEngine();
        GameObject parent = null!;
        CallbackRecorder child = null!;
        CallbackRecorder grandchild = null!;
        game.Build(e =>
        {
            parent = e.CreateObject("parent");
            child = e.CreateObject("child", parent.Transform).AddComponent<CallbackRecorder>();
            grandchild = e.CreateObject("grandchild", child.Transform).AddComponent<CallbackRecorder>();
        });
        game.Frames(1);

        parent.SetActive(false);
        // Clearing after the switch removes the "disabled" it caused, so the lists below show only
        // what the three silent frames add.
        child.Calls.Clear();
        grandchild.Calls.Clear();
        game.Frames(3);

        Assert.Empty(child.Calls);
        Assert.Empty(grandchild.Calls);
        // Switching the parent leaves the child's own flag on; only the state worked out through
        // the hierarchy changes.
        Assert.True(child.GameObject.ActiveSelf);
        Assert.False(grandchild.GameObject.ActiveInHierarchy);
        Assert.False(grandchild.IsActiveAndEnabled);

        parent.SetActive(true);
        game.Frames(1);

        // No second "created" or "start" comes on the way back, for the child or for the
        // grandchild.
        Assert.Equal(["enabled", "fixed update", "update", "late update"], child.Calls);
        Assert.Equal(["enabled", "fixed update", "update", "late update"], grandchild.Calls);
    }

    [Fact]
    public void Moving_an_object_under_an_inactive_parent_silences_it()
    {
        var game = new TestEngine();
        GameObject hidden = null!;
        CallbackRecorder mover = null!;
        game.Build(e =>
        {
            hidden = e.CreateObject("hidden", active: false);
            mover = e.CreateObject("mover").AddComponent<CallbackRecorder>();
        });
        game.Frames(1);
        mover.Calls.Clear();

        mover.Transform.SetParent(hidden.Transform);
        game.Frames(2);

        // One "disabled" and no updates over two frames: the mover's own flag was not touched, so
        // the new parent alone silences it.
        Assert.Equal(["disabled"], mover.Calls);
    }
}
