namespace Velmora.Platform.Core;

public sealed partial class Engine
{
    // More than this many physics steps in one frame means the host fell far behind; the rest of the time is dropped
    // rather than making the next frame even slower.
    private const int MaxPhysicsStepsPerFrame = 16;

    private double _physicsAccumulator;

    /// <summary>
    /// Runs one frame of <paramref name="realSeconds"/> of real time: a requested scene switch, the work handed over
    /// from other threads, start callbacks, physics steps with fixed updates and their trigger and collision events,
    /// updates, due delayed calls and sequences, late updates, and the pending destroys. Drawing is the host's, after
    /// this returns. While an interstitial covers the window the frame is suspended: only the handed-over work runs
    /// and the interstitial's countdown moves; no game time passes.
    /// </summary>
    public void RunFrame(double realSeconds)
    {
        MainThread.CheckMainThread("Running a frame");
        _currentOnThisThread = this;
        if (Ads.Covering is not null)
        {
            RunSuspendedFrame(realSeconds);
            return;
        }
        Clock.BeginFrame(realSeconds);
        Ads.AdvancePlay(Clock.UnscaledDeltaTime);
        SwitchSceneIfRequested();
        MainThread.RunPending();
        RunStarts();
        RunPhysicsSteps();
        RunEach(_updaters, Callback.Update);
        Delays.RunDue();
        Sequences.RunDue();
        RunEach(_lateUpdaters, Callback.LateUpdate);
        FlushDestroys();
    }

    /// <summary>
    /// Runs one frame (<see cref="RunFrame"/>) as one batch of stored sets: what an operation stores (the coin bank,
    /// then the completion mark) reaches the disk together when the frame ends, or not at all. Every host runs its
    /// frames this way.
    /// </summary>
    public void RunFrameAsOneBatch(double realSeconds)
    {
        Store.BeginBatch();
        try
        {
            RunFrame(realSeconds);
        }
        finally
        {
            Store.EndBatch();
        }
        // A capture of the sound mixes what the frame left playing, for the frame's length.
        Audio.EndFrame(realSeconds);
    }

    // As a phone app under a full-screen ad: no update, no physics, no game time.
    private void RunSuspendedFrame(double realSeconds)
    {
        Clock.BeginSuspendedFrame();
        MainThread.RunPending();
        Ads.AdvanceCover(realSeconds);
    }

    private void SwitchSceneIfRequested()
    {
        if (!Scenes.TryTakePending(out Action<Engine> build))
            return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < _objects.Count; i++)
        {
            GameObject gameObject = _objects[i];
            if (gameObject.Transform.Parent is null && !gameObject.SurvivesSceneLoads)
                Destroy(gameObject);
        }
        FlushDestroys();
        Delays.DropDestroyed();
        // A new scene's physics starts on a whole step: time left over from the last scene would put its steps at
        // another phase against its frames, and a recorded drive could not be played again to the bit.
        _physicsAccumulator = 0;
        Build(build);
        Scenes.RecordSwitch(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    private void RunStarts()
    {
        int count = _pendingStart.Count;
        for (int i = 0; i < count; i++)
        {
            Component component = _pendingStart[i];
            // Destroyed since it joined the list: it never starts.
            if (component.Lifecycle != ComponentLifecycle.StartPending)
                continue;
            if (!component.IsLive)
            {
                // Deactivated before its start: it waits again until it next takes part.
                component.Lifecycle = ComponentLifecycle.Created;
                continue;
            }
            component.Lifecycle = ComponentLifecycle.Started;
            Call(component, Callback.Start);
        }
        _pendingStart.RemoveRange(0, count);
    }

    private void RunPhysicsSteps()
    {
        const double step = GameClock.FixedStepSeconds;
        _physicsAccumulator += Clock.DeltaTime;
        int steps = 0;
        // The slack keeps one step per frame when frame and step are both 1/60 s despite float rounding.
        while (_physicsAccumulator >= step - 1e-7)
        {
            _physicsAccumulator -= step;
            if (++steps > MaxPhysicsStepsPerFrame)
            {
                _physicsAccumulator = 0;
                break;
            }
            RunEach(_fixedUpdaters, Callback.FixedUpdate);
            Physics.Step((float)step);
        }
    }

    private void RunEach(List<Component> components, Callback callback)
    {
        RefreshFrameLists();
        // Components added during this loop wait for the next loop.
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            Component component = components[i];
            if (component.IsLive && component.Lifecycle == ComponentLifecycle.Started)
                Call(component, callback);
        }
    }

    private void FlushDestroys()
    {
        if (_pendingDestroy.Count == 0)
            return;
        for (int i = 0; i < _pendingDestroy.Count; i++)
            _pendingDestroy[i].Transform.DetachFromParent();
        _pendingDestroy.Clear();
        _objects.RemoveAll(static o => o.IsDestroyed);
        PurgeDestroyedComponents();
        Physics.PurgeDestroyed();
    }

    /// <summary>Delivers one callback, catching and logging what escapes it so the frame goes on.</summary>
    internal void Call(Component component, Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Created: component.OnCreated(); break;
                case Callback.Start: component.OnStart(); break;
                case Callback.Update: component.OnUpdate(); break;
                case Callback.FixedUpdate: component.OnFixedUpdate(); break;
                case Callback.LateUpdate: component.OnLateUpdate(); break;
                case Callback.Enabled: component.OnEnabled(); break;
                case Callback.Disabled: component.OnDisabled(); break;
            }
        }
        catch (Exception failure)
        {
            ReportFailure(component, CallbackNames[(int)callback], failure);
        }
    }

    private static readonly string[] CallbackNames = ["created", "start", "update", "fixed update", "late update", "enabled", "disabled"];

    internal enum Callback
    {
        Created,
        Start,
        Update,
        FixedUpdate,
        LateUpdate,
        Enabled,
        Disabled,
    }
}
