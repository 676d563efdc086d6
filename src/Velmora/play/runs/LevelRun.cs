using Microsoft.Extensions.Logging;
using Velmora.Content.Layout;
using Velmora.Menus;
using Velmora.Platform.Core;
using Velmora.Platform.Vehicles;
using Velmora.State;

namespace Velmora.Play.Runs;

/// <summary>How a run of a level ended.</summary>
public enum RunOutcome
{
    /// <summary>Still going.</summary>
    None,

    /// <summary>The level was completed.</summary>
    Completed,

    /// <summary>The level failed.</summary>
    Failed,
}

/// <summary>What a completed run earned, for the completion panel.</summary>
/// <param name="Milliseconds">This run's game milliseconds from the start to the completion.</param>
/// <param name="BestMilliseconds">The best time now kept (this run's when it is a new best).</param>
/// <param name="NewBest">True when this run beat the kept best, or no time was kept.</param>
/// <param name="Coins">Coins this run collected.</param>
/// <param name="CoinsTotal">The level's coins.</param>
/// <param name="Stars">The stars this run earned, 1 to 3.</param>
public readonly record struct RunResult(int Milliseconds, int BestMilliseconds, bool NewBest, int Coins, int CoinsTotal, int Stars);

/// <summary>
/// One run of the level: counts its frames and game time from the level's start, records the drive (or plays a replay
/// in its place), and on completion adds the run to the level's record in the same frame, and so the same stored
/// batch, as the completion mark. A completed run that is the level's best is kept as its replay.
/// </summary>
/// <remarks>
/// The level controller tells it of the completion and the failure; it takes no part in the rules. Main thread only;
/// allocates nothing per frame.
/// </remarks>
public sealed class LevelRun : Component
{
    private const int CoinValue = 10;

    private double _startGameTime;
    private long _lastCountedFrame = -1;
    private CarController? _car;
    private RunRecorder? _recorder;
    private ReplayDriver? _player;

    /// <summary>The level controller whose cars it records.</summary>
    public gamemanager? controller;

    /// <summary>The level being played, or null outside 1 to 20 (nothing is recorded then).</summary>
    public LevelPlan? level;

    /// <summary>Where replays go and what is played back.</summary>
    public RunKeeping keeping = RunKeeping.None;

    /// <summary>Game seconds since the level started (the sum of its frames' times).</summary>
    public double ElapsedSeconds => Time.GameTime - _startGameTime;

    /// <summary>Frames of the level so far in which game time moved, counted from 1.</summary>
    public int Frames { get; private set; }

    /// <summary>How the run ended so far.</summary>
    public RunOutcome Outcome { get; private set; }

    /// <summary>The frame (see <see cref="Frames"/>) in which the run ended; 0 while it goes on.</summary>
    public int OutcomeFrame { get; private set; }

    /// <summary>The car's pose when the run ended.</summary>
    public ReplayPose OutcomePose { get; private set; }

    /// <summary>What the completed run earned; null until the level is completed.</summary>
    public RunResult? Result { get; private set; }

    /// <summary>The replay being played back, or null.</summary>
    public ReplayDriver? Playback => _player;

    /// <summary>The recorder of this run, or null when a replay is played or no level is set.</summary>
    public RunRecorder? Recorder => _recorder;

    /// <summary>The replay kept by the last completion, or null.</summary>
    public Replay? Kept { get; private set; }

    /// <summary>The run in <paramref name="engine"/>'s scene, or null.</summary>
    public static LevelRun? In(Engine engine)
    {
        IReadOnlyList<LevelRun> runs = engine.All<LevelRun>();
        return runs.Count > 0 ? runs[0] : null;
    }

    protected override void OnStart()
    {
        // The level started at the beginning of this frame: its first physics steps are still to come.
        _startGameTime = Time.GameTime - Time.DeltaTime;
        _car = ChosenCar();
        if (_car is null || level is null)
            return;
        if (keeping.Playback is Replay replay)
        {
            _player = new ReplayDriver(replay);
            _car.StepTap = _player;
            if (_car.GetComponent<CarControls>() is CarControls controls)
                controls.Enabled = false;
        }
        else
        {
            _recorder = new RunRecorder();
            _car.StepTap = _recorder;
        }
    }

    protected override void OnUpdate() => CountFrame();

    /// <summary>Called by the level controller as it handles the completion, with the level's coin tally.</summary>
    public void Complete(int coinTally)
    {
        if (Outcome != RunOutcome.None)
            return;
        End(RunOutcome.Completed);
        if (level is null)
            return;
        int milliseconds = (int)Math.Round((Time.GameTime - _startGameTime) * 1000.0);
        int coins = coinTally / CoinValue;
        int total = level.Layout.Coins;
        LevelRecord before = LevelRecords.Commit(Store, level.Number, milliseconds, coins, total, level.Layout.ParSeconds);
        bool newBest = !before.HasTime || milliseconds < before.BestMilliseconds;
        Result = new RunResult(milliseconds, newBest ? milliseconds : before.BestMilliseconds, newBest, coins, total,
            LevelRecords.StarsFor(milliseconds, coins, total, level.Layout.ParSeconds));
        if (_recorder is not null)
            KeepReplay(milliseconds, coins, newBest);
    }

    /// <summary>Called by the level controller as it handles a failure.</summary>
    public void Fail()
    {
        if (Outcome == RunOutcome.None)
            End(RunOutcome.Failed);
    }

    private void End(RunOutcome outcome)
    {
        CountFrame();
        Outcome = outcome;
        OutcomeFrame = Frames;
        if (_car is not null)
            OutcomePose = new ReplayPose(_car.Transform.Position, _car.Transform.Rotation);
        if (_car is not null && _car.StepTap == _recorder)
            _car.StepTap = null;
    }

    // Counted once per frame in which game time moved, whether the controller or this component looks first.
    private void CountFrame()
    {
        if (Outcome != RunOutcome.None || Time.FrameCount == _lastCountedFrame || Time.DeltaTime <= 0f)
            return;
        _lastCountedFrame = Time.FrameCount;
        Frames++;
        _recorder?.RecordFrame(Time.DeltaTime);
    }

    private void KeepReplay(int milliseconds, int coins, bool newBest)
    {
        if (keeping.ReplayFolder is not string folder || level is null)
            return;
        string path = ReplayFile.PathFor(folder, level.Number);
        // The best run is kept; so is any run when the kept one is missing or cannot be played any more.
        if (!newBest && ReplayFile.IsPlayable(path, GameVersion.Text, keeping.LayoutFingerprint))
            return;
        Replay replay = _recorder!.Finish(GameVersion.Text, keeping.LayoutFingerprint, level.Number, Store.Get(StoredKeys.Car),
            Math.Clamp(MenuChoices.Of(Engine).SelectedPaint, 0, 4), keeping.Seed, OutcomeFrame, milliseconds, coins, OutcomePose);
        try
        {
            ReplayFile.Write(path, replay);
            Kept = replay;
            Log.LogInformation("The run of level {Level} in {Seconds:F2} s is kept as its replay, {Path}.", level.Number, milliseconds / 1000.0, path);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            Log.LogWarning("The replay of level {Level} could not be kept in '{Path}': {Reason}", level.Number, path, failure.Message);
        }
    }

    private CarController? ChosenCar()
    {
        if (controller is null)
            return null;
        for (int i = 0; i < controller.cars.Length; i++)
        {
            if (controller.cars[i] is GameObject car && car.ActiveInHierarchy)
                return car.GetComponent<CarController>();
        }
        return null;
    }
}
