/*
 * Lets the built-in driver complete a level, reads the replay kept in a temporary folder and plays
 * it in a new engine, comparing outcome, frame and pose. RecordBestRun supplies the replay, which
 * goes both into RunFixture.Open and to ReplayRun.RunHeadless; the latter plays it and returns the
 * status. Other tests alter the recorded drive, put a faster replay in the way, or measure what
 * recording allocates. SharedFlags lives outside the engines, so it is reset before, between and
 * after runs.
 */
using Velmora.Content.Layout;
using Velmora.Play.Runs;
using Velmora.State;
using Velmora.Tests.Game.Actors;
using Velmora.Tests.Platform.Storage;

namespace Velmora.Tests.Game.Runs;

/// <summary>The built-in driver's runs kept as replays and played again: the same outcome, frame and pose to the bit.</summary>
public sealed class ReplayPlaybackTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    public ReplayPlaybackTests() => SharedFlags.ResetToProcessStart();

    public void Dispose()
    {
        SharedFlags.ResetToProcessStart();
        _folder.Dispose();
    }

    /// <summary>
    /// Returns the replay as read back from disk, so writing and reading are part of what the
    /// callers compare. The run must complete, and the flags are reset afterwards so that the
    /// playback starts from the same state as the recording did.
    /// </summary>
    private Replay RecordBestRun(int level, int car)
    {
        var game = RunFixture.Open(level, car, _folder.Path, autoplay: true);
        LevelRun run = RunFixture.RunToOutcome(game, level);
        Assert.Equal(RunOutcome.Completed, run.Outcome);
        SharedFlags.ResetToProcessStart();
        return ReplayFile.Read(ReplayFile.PathFor(_folder.Path, level), GameVersion.Text, CityPlan.Shipped.Layout.Fingerprint);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 1)]
    [InlineData(7, 0)]
    public void A_kept_run_of_the_built_in_driver_plays_again_to_the_same_frame_and_pose(int level, int car)
    {
        Replay kept = RecordBestRun(level, car);
        // With no folder and no driver, the kept replay is what drives the car.
        var game = RunFixture.Open(level, car, folder: null, autoplay: false, playback: kept);
        var output = new StringWriter();

        int status = Velmora.ReplayRun.RunHeadless(game.Engine, kept, output);

        LevelRun run = RunFixture.Run(game);
        Assert.Equal(0, status);
        Assert.Equal(RunOutcome.Completed, run.Outcome);
        Assert.Equal(kept.OutcomeFrame, run.OutcomeFrame);
        // The poses are compared bit by bit, without a tolerance, so the smallest drift in the
        // arithmetic fails here.
        Assert.True(Replay.SameBits(kept.FinalPose, run.OutcomePose), $"the final pose is {run.OutcomePose}, recorded {kept.FinalPose}");
        Assert.Null(run.Playback!.DivergedAtSecond);
        Assert.Equal(kept.Steps.Length, run.Playback.StepCount);
        Assert.StartsWith($"replay: level {level} completed at frame {kept.OutcomeFrame} as recorded", output.ToString());
        // Watching a replay is not playing: it keeps no replay and tells no player of a new best.
        Assert.Null(run.Kept);
    }

    [Fact]
    public void A_replay_whose_drive_was_changed_says_at_which_second_it_went_another_way()
    {
        Replay kept = RecordBestRun(1, 0);
        // The steps are copied first because a with expression copies only the reference to the
        // array; editing in place would change the kept replay too. Steps 600 to 699 at 60 a
        // second run from 10 s to about 11.7 s, past the checksum at 11 s.
        ReplayStep[] steps = [.. kept.Steps];
        // From the 10th second on the throttle is let off; the first checksum after that is the 11th second's.
        for (int i = 600; i < 700; i++)
            steps[i] = steps[i] with { Throttle = 0, Brake = ReplayStep.PedalSteps };
        Replay changed = kept with { Steps = steps };
        var game = RunFixture.Open(1, 0, folder: null, autoplay: false, playback: changed);
        var output = new StringWriter();

        int status = Velmora.ReplayRun.RunHeadless(game.Engine, changed, output);

        Assert.Equal(Velmora.ReplayRun.Diverged, status);
        Assert.Equal(11, RunFixture.Run(game).Playback!.DivergedAtSecond);
        Assert.Contains("another way at second 11", output.ToString());
        Assert.Single(output.ToString().TrimEnd().Split('\n'));
    }

    [Fact]
    public void The_first_run_is_kept_then_only_a_faster_one_replaces_it_and_the_record_counts_both()
    {
        Replay first = RecordBestRun(2, 0);
        string path = ReplayFile.PathFor(_folder.Path, 2);
        // A faster best already kept for the level: the driver's run adds to the record but keeps the file.
        ReplayFile.Write(path, first with { Milliseconds = 1_000 });
        var game = RunFixture.Open(2, 0, _folder.Path, autoplay: true);
        var store = game.Store;
        // Gives the store the same best of 1,000 ms as the file written above, before the run
        // ends, so the driver's slower run is measured against it.
        LevelRecords.Commit(store, 2, 1_000, 0, 5, 70f);

        LevelRun run = RunFixture.RunToOutcome(game, 2);

        Assert.False(run.Result!.Value.NewBest);
        Assert.Equal(1_000, run.Result.Value.BestMilliseconds);
        Assert.Null(run.Kept);
        Assert.Equal(1_000, ReplayFile.Read(path, GameVersion.Text, CityPlan.Shipped.Layout.Fingerprint).Milliseconds);
        // The record is merged field by field: the time stays at the earlier best, the coins come
        // from this run because the earlier one had 0, and the stars are the higher of the two. A
        // one-star run would still leave 2, a three-star run would raise it to 3.
        Assert.Equal(new LevelRecord(2, 1_000, run.Result.Value.Coins, 5, Math.Max(2, run.Result.Value.Stars)), LevelRecords.Of(store, 2));
    }

    [Fact]
    public void Recording_a_step_allocates_nothing()
    {
        var game = RunFixture.Open(1, 0, _folder.Path, autoplay: true);
        game.Frames(120);
        LevelRun run = RunFixture.Run(game);
        RunRecorder recorder = run.Recorder!;
        Velmora.Platform.Vehicles.CarController driven = game.Engine.All<Velmora.Platform.Vehicles.CarController>().First(c => c.GameObject.ActiveInHierarchy);

        // Called once before the count is taken, so whatever the first call allocates is left out.
        recorder.BeforeStep(driven);
        // The count is for this thread alone, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            recorder.BeforeStep(driven);
            recorder.RecordFrame(1f / 60f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
