using Microsoft.Extensions.Logging;
using Velmora.Platform.Core;
using Velmora.Platform.Hosting;
using Velmora.Platform.Raylib;
using Velmora.Platform.Rendering;
using Velmora.State;

namespace Velmora;

/// <summary>The two ways a run goes: in the window, or headless with a fixed step; both can print the --bench line.</summary>
public static class FrameRuns
{
    /// <summary>Opens the game window as the options ask, or logs why it cannot and returns null.</summary>
    public static WindowHost? OpenWindow(GameOptions options, DisplaySettings display, ILogger log)
    {
        // A benchmark measures the work of a frame, not the wait for the display.
        var settings = new WindowSettings(options.DataDirectory, options.Offline, options.Frames, options.ScreenshotPath,
            VSync: display.VSync && !options.Bench, Width: display.WindowWidth, Height: display.WindowHeight, Antialiasing: display.Msaa,
            RawBench: options.Bench && options.BenchRaw, Title: GameVersion.NameAndVersion);
        WindowHost? window = WindowHost.TryOpen(settings, log, out string problem);
        if (window is null)
            log.LogError("{Problem}", problem);
        return window;
    }

    /// <summary>Runs the window until it closes, the game quits, or --frames is reached.</summary>
    public static int RunWindow(WindowHost window, Engine engine, GameOptions options)
    {
        FrameStatistics? statistics = options.Bench ? new FrameStatistics(options.Frames ?? 3600) : null;
        window.DrawFigures = options.Bench ? new DrawFigureLog(options.Frames ?? 3600, statistics!.WarmUpFrames) : null;
        window.Run(engine, statistics);
        if (statistics is not null)
            Console.Out.WriteLine(DrawFigureLog.AddFields(WithSceneSwitch(statistics.ToJson(engine.Clock.GameTime), engine), window.DrawFigures!.ToJsonFields()));
        // A run asked for a screenshot fails when it could not write one, rather than reporting success.
        return window.ScreenshotSaved ? 0 : 1;
    }

    /// <summary>Runs headless frames of the fixed step until --frames or the game quits.</summary>
    public static int RunHeadless(Engine engine, GameOptions options)
    {
        var host = new HeadlessHost(engine);
        int limit = options.Frames ?? int.MaxValue;
        if (!options.Bench)
        {
            host.RunFrames(limit);
            return 0;
        }
        var statistics = new FrameStatistics(options.Frames ?? 3600);
        long frequency = System.Diagnostics.Stopwatch.Frequency;
        statistics.Start();
        for (int i = 0; i < limit; i++)
        {
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            if (host.RunFrames(1) == 0)
                break;
            statistics.Record((System.Diagnostics.Stopwatch.GetTimestamp() - started) / (double)frequency);
        }
        Console.Out.WriteLine(WithSceneSwitch(statistics.ToJson(engine.Clock.GameTime), engine));
        return 0;
    }

    // The longest scene switch of the run (the first one includes the code's first compilation), and the slots of the
    // broadphase's pair table that each physics step walks.
    private static string WithSceneSwitch(string json, Engine engine) =>
        DrawFigureLog.AddFields(json, string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"\"scene_switch_ms_max\":{engine.Scenes.LongestSwitchMilliseconds:F1},\"broadphase_pair_slots\":{engine.Physics.BroadphasePairs.Slots}"));
}
