using Velmora.Autopilot;
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Services;
using Velmora.Play;
using Velmora.Scenes;
using Velmora.State;
using Velmora.Tests.Game.Actors;

namespace Velmora.Tests.Game.Autopilot;

/// <summary>The built-in driver playing level 1 of the real level scene, headless, from the start to the outcome.</summary>
[Collection(SharedFlagsCollection.Name)]
public sealed class AutopilotLevelTests : IDisposable
{
    private const int BankBefore = 100;

    public AutopilotLevelTests() => SharedFlags.ResetToProcessStart();

    public void Dispose() => SharedFlags.ResetToProcessStart();

    private static string[] AnalyticsEvents(AutoplayRun run) =>
        ((InMemoryAnalytics)run.Game.Engine.Analytics).Events.Select(e => e.Name).ToArray();

    private static void AssertCompletedWithEveryCoin(AutoplayRun run)
    {
        Assert.True(run.Completed, "the completion panel shows");
        Assert.False(run.Failed, "the failure panel stays hidden");
        Assert.Equal(BankBefore + 3 * 10, run.Game.Store.Get(StoredKeys.CoinScore));
        Assert.Equal(1, run.Game.Store.Get(StoredKeys.LevelCompleted(AutoplayRun.Level)));
        Assert.Equal(["LevelStart1", "LevelComplete1"], AnalyticsEvents(run));
        Assert.False(run.Game.Log.Contains("Failed"), "no traffic car was hit");
        Assert.DoesNotContain(run.Game.Log.Lines, line => line.Contains("failed:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Either_car_completes_level_1_with_all_three_coins_and_never_lingers_in_the_wrong_way_stretch(int car)
    {
        AutoplayRun run = AutoplayRun.Load(car, bankBefore: BankBefore);
        Assert.True(run.Controller.cars[car]!.ActiveSelf);

        run.RunToOutcome();

        AssertCompletedWithEveryCoin(run);
        // The stretch lies across the way from the last coin to the drop-off: the car goes round it, so its count
        // runs for half a second at most.
        Assert.True(run.LeastWrongWaySecondsLeft >= 9.5f, $"the wrong-way count fell to {run.LeastWrongWaySecondsLeft:F1} s");
    }

    [Fact]
    public void Two_runs_with_the_same_choices_drive_the_same_way_and_end_in_the_same_frame()
    {
        AutoplayRun first = AutoplayRun.Load(0).RunToOutcome();
        SharedFlags.ResetToProcessStart();
        AutoplayRun second = AutoplayRun.Load(0).RunToOutcome();

        Assert.True(first.Completed);
        Assert.Equal(first.OutcomeFrame, second.OutcomeFrame);
        Assert.Equal(first.Trace, second.Trace);
        Assert.Equal(first.Game.Engine.Clock.GameTime, second.Game.Engine.Clock.GameTime);
    }

    // The wrong-way stretch is moved off the road and the hazard put where it was, across the way from the last coin to
    // the drop-off; straight on, the car would drive into it.
    [Theory]
    [InlineData("failure zone", 0f)]
    [InlineData("failure zone", -2f)]
    [InlineData("failure zone", 2f)]
    [InlineData("traffic car", 0f)]
    [InlineData("traffic car", -1.5f)]
    public void A_hazard_on_the_road_is_driven_round(string hazard, float metresRight)
    {
        AutoplayRun run = AutoplayRun.Load(0, bankBefore: BankBefore);
        MoveOnTheGround(run.Game.Engine.All<wringway>()[0].Transform, run.BetweenTheLastCoins(60f));
        Transform moved = hazard == "failure zone"
            ? run.Game.Engine.All<levalfail>()[0].Transform
            : ParkedTraffic(run);
        MoveOnTheGround(moved, run.BetweenTheLastCoins(metresRight));

        run.RunToOutcome();

        AssertCompletedWithEveryCoin(run);
    }

    private static Transform ParkedTraffic(AutoplayRun run)
    {
        TrafficHit traffic = run.Game.Engine.All<TrafficHit>()[0];
        traffic.GameObject.RequireComponent<BezierMover>().Enabled = false;
        return traffic.Transform;
    }

    private static void MoveOnTheGround(Transform transform, Vector3 ground) =>
        transform.Position = new Vector3(ground.X, transform.Position.Y, ground.Z);

    [Fact]
    public void A_run_set_to_quit_asks_the_host_to_stop_two_seconds_of_frames_after_the_outcome_panel()
    {
        AutoplayRun run = AutoplayRun.Load(0, new AutopilotSettings(QuitWhenLevelEnds: true)).RunToOutcome();
        Assert.False(run.Game.Desktop.QuitRequested);

        int frames = run.Game.FramesUntil(() => run.Game.Desktop.QuitRequested, maxFrames: 10 * 60);

        Assert.True(run.Completed);
        Assert.InRange(frames, 118, 121);
    }

    [Fact]
    public void A_run_not_set_to_quit_leaves_the_outcome_panel_up()
    {
        AutoplayRun run = AutoplayRun.Load(0, new AutopilotSettings(QuitWhenLevelEnds: false)).RunToOutcome();

        run.Game.Frames(10 * 60);

        Assert.False(run.Game.Desktop.QuitRequested);
        Assert.True(run.Completed);
    }

    [Fact]
    public void Without_autoplay_the_level_scene_has_no_driver()
    {
        var game = new Harness.TestEngine();
        SceneCatalog.RegisterAll(game.Engine);
        game.Engine.Scenes.Load(SceneNames.Downtown);
        game.Frames(1);

        Assert.Single(game.Engine.All<gamemanager>());
        Assert.Empty(game.Engine.All<AutopilotDriver>());
    }

    [Theory]
    [InlineData(AutopilotGoal.PickUp)]
    [InlineData(AutopilotGoal.Coin)]
    [InlineData(AutopilotGoal.DropOff)]
    public void A_step_of_the_driver_allocates_nothing(AutopilotGoal goal)
    {
        AutoplayRun run = AutoplayRun.Load(0);
        run.Game.FramesUntil(() => run.Driver.Goal == goal, maxFrames: 60 * 60);
        run.Driver.DriveOneStep();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
            run.Driver.DriveOneStep();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(goal, run.Driver.Goal);
        Assert.Equal(0, allocated);
    }
}
