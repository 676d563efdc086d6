/*
 * These tests walk a component through its stages by toggling its object's active flag, running
 * frames and destroying it, and compare the reported stage with the callbacks recorded so far.
 * Each test starts from a recorder on an inactive object, so the moment of first activation is
 * under its control. Activation and destruction act within the call itself, while the start
 * callback waits for a frame.
 */
using Velmora.Platform.Core;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Core;

/// <summary>A component's life is one stage at a time, and the stage says which callbacks it has had.</summary>
public sealed class ComponentLifecycleTests
{
    private readonly TestEngine _game = new();

    /// <summary>
    /// An inactive object holds back even the created callback, so the recorder comes back in the
    /// New stage with an empty list.
    /// </summary>
    private CallbackRecorder AddToInactiveObject()
    {
        CallbackRecorder recorder = null!;
        _game.Build(e => recorder = e.CreateObject("probe", active: false).AddComponent<CallbackRecorder>());
        return recorder;
    }

    [Fact]
    public void A_component_goes_from_new_to_created_to_a_pending_start_to_started_to_destroyed()
    {
        CallbackRecorder recorder = AddToInactiveObject();
        // Calls is a live list, so it is joined into a string here; storing the list itself would
        // show later callbacks in the earlier snapshots.
        var seen = new List<(ComponentLifecycle, string)> { (recorder.Lifecycle, string.Join(",", recorder.Calls)) };

        recorder.GameObject.SetActive(true);
        seen.Add((recorder.Lifecycle, string.Join(",", recorder.Calls)));
        _game.Frames(1);
        seen.Add((recorder.Lifecycle, recorder.Calls.Contains("start") ? "started" : "not started"));
        _game.Engine.Destroy(recorder.GameObject);
        // No frame runs after Destroy, so finding "disabled" as the last entry shows that it is
        // delivered inside the call.
        seen.Add((recorder.Lifecycle, recorder.Calls[^1]));

        Assert.Equal(
        [
            (ComponentLifecycle.New, ""),
            (ComponentLifecycle.StartPending, "created,enabled"),
            (ComponentLifecycle.Started, "started"),
            (ComponentLifecycle.Destroyed, "disabled"),
        ], seen);
        Assert.True(recorder.IsDestroyed);
    }

    [Fact]
    public void Deactivated_before_its_start_it_waits_again_and_starts_once_when_it_next_takes_part()
    {
        CallbackRecorder recorder = AddToInactiveObject();
        recorder.GameObject.SetActive(true);
        // No frame runs between the two switches, so the start is still pending when the object
        // goes inactive.
        recorder.GameObject.SetActive(false);

        _game.Frames(2);
        // The stage falls back to Created, not to New, because the created callback has already
        // run and must not run again.
        Assert.Equal(ComponentLifecycle.Created, recorder.Lifecycle);

        recorder.GameObject.SetActive(true);
        Assert.Equal(ComponentLifecycle.StartPending, recorder.Lifecycle);
        _game.Frames(2);
        Assert.Equal(ComponentLifecycle.Started, recorder.Lifecycle);
        Assert.Equal(1, recorder.Count("start"));
        Assert.Equal(1, recorder.Count("created"));
    }

    [Fact]
    public void A_component_destroyed_while_its_start_is_pending_never_starts()
    {
        CallbackRecorder recorder = AddToInactiveObject();
        recorder.GameObject.SetActive(true);
        _game.Engine.Destroy(recorder.GameObject);

        _game.Frames(2);

        Assert.Equal(ComponentLifecycle.Destroyed, recorder.Lifecycle);
        Assert.Equal(0, recorder.Count("start"));
    }
}
