using System.Globalization;
using Velmora.Platform.Core;
using Velmora.Platform.Raylib;
using Velmora.Play.Runs;
using Velmora.State;

namespace Velmora;

/// <summary>
/// Plays a replay with <c>--replay</c>: frame by frame with the recorded game seconds, headless as fast as it goes or
/// in the window at the display's pace, then says whether it ended as recorded (the same outcome at the same frame, the
/// same final pose to the bit) or at which second it went another way.
/// </summary>
public static class ReplayRun
{
    /// <summary>Exit status when a replay ran but did not end as it was recorded.</summary>
    public const int Diverged = 1;

    // After its last recorded frame a replay runs a little longer, in case the outcome comes late.
    private const int ExtraFrames = 600;

    /// <summary>Runs <paramref name="replay"/> headless; returns 0 when it ends as recorded.</summary>
    public static int RunHeadless(Engine engine, Replay replay, TextWriter output)
    {
        for (int frame = 0; frame < replay.FrameSeconds.Length + ExtraFrames && !engine.Desktop.QuitRequested; frame++)
        {
            double seconds = frame < replay.FrameSeconds.Length ? replay.FrameSeconds[frame] : 1.0 / 60.0;
            engine.Store.BeginBatch();
            try
            {
                engine.RunFrame(seconds);
            }
            finally
            {
                engine.Store.EndBatch();
            }
            engine.Input.EndFrame();
            if (LevelRun.In(engine) is { Outcome: not RunOutcome.None })
                break;
        }
        return Report(engine, replay, output);
    }

    /// <summary>Runs <paramref name="replay"/> in <paramref name="window"/> until it is closed; returns 0 when it ended as recorded.</summary>
    public static int RunWindow(WindowHost window, Engine engine, Replay replay, TextWriter output)
    {
        int frame = 0;
        // The level scene loads in the first frame; from then on each frame takes the next recorded frame's seconds.
        window.FrameSecondsSource = measured =>
        {
            LevelRun? run = LevelRun.In(engine);
            if (run is { Outcome: not RunOutcome.None })
                return measured;
            return frame < replay.FrameSeconds.Length ? replay.FrameSeconds[frame++] : measured;
        };
        window.Run(engine);
        return Report(engine, replay, output);
    }

    /// <summary>The one line that says how the replay ended against its recording, and the exit status for it.</summary>
    public static int Report(Engine engine, Replay replay, TextWriter output)
    {
        LevelRun? run = LevelRun.In(engine);
        string level = replay.Level.ToString(CultureInfo.InvariantCulture);
        if (run is null || run.Outcome == RunOutcome.None)
        {
            output.WriteLine($"replay: level {level} did not end; it was recorded to be completed at frame {replay.OutcomeFrame}{DivergenceOf(run)}.");
            return Diverged;
        }
        bool samePose = Replay.SameBits(run.OutcomePose, replay.FinalPose);
        bool same = run.Outcome == RunOutcome.Completed && run.OutcomeFrame == replay.OutcomeFrame && samePose
            && run.Playback?.DivergedAtSecond is null;
        string outcome = run.Outcome == RunOutcome.Completed ? "completed" : "failed";
        if (same)
        {
            output.WriteLine($"replay: level {level} completed at frame {run.OutcomeFrame} as recorded, the final pose the same to the bit.");
            return 0;
        }
        output.WriteLine($"replay: level {level} {outcome} at frame {run.OutcomeFrame}, recorded completed at frame {replay.OutcomeFrame}"
            + (samePose ? "" : ", the final pose differs") + DivergenceOf(run) + ".");
        return Diverged;
    }

    private static string DivergenceOf(LevelRun? run) =>
        run?.Playback?.DivergedAtSecond is int second
            ? $"; it went another way at second {second.ToString(CultureInfo.InvariantCulture)} (this processor or runtime may round differently)"
            : "";
}
