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
            VSync: display.VSync && !options.Bench, Width: display.WindowWidth, Height: display.WindowHeight, Antialiasing: GraphicsFor(options, display).Msaa > 0,
            RawBench: options.Bench && options.BenchRaw, Title: GameVersion.NameAndVersion);
        WindowHost? window = WindowHost.TryOpen(settings, log, out string problem);
        if (window is null)
            log.LogError("{Problem}", problem);
        return window;
    }

    /// <summary>
    /// The graphics a run draws with: --quality's preset, else the settings' choice, else High until the window has
    /// found its GPU.
    /// </summary>
    public static GraphicsSettings GraphicsFor(GameOptions options, DisplaySettings display) =>
        options.Quality is GraphicsPreset preset ? GraphicsSettings.Of(preset) : display.Graphics ?? GraphicsSettings.Of(GraphicsPreset.High);

    /// <summary>Runs the window until it closes, the game quits, or --frames is reached.</summary>
    public static int RunWindow(WindowHost window, Engine engine, GameOptions options, GraphicsSettings graphics)
    {
        FrameStatistics? statistics = options.Bench ? new FrameStatistics(options.Frames ?? 3600) : null;
        window.DrawFigures = options.Bench ? new DrawFigureLog(options.Frames ?? 3600, statistics!.WarmUpFrames) : null;
        window.Run(engine, statistics);
        if (statistics is not null)
        {
            string json = DrawFigureLog.AddFields(WithStreetLife(WithSceneSwitch(statistics.ToJson(engine.Clock.GameTime), engine), engine), window.DrawFigures!.ToJsonFields());
            json = DrawFigureLog.AddFields(json, PictureFields(window, graphics));
            if (options.BenchRaw)
                json = DrawFigureLog.AddFields(json, $"\"raw_passes\":\"{System.Text.Json.JsonEncodedText.Encode(WindowHost.RawBenchPasses)}\"");
            Console.Out.WriteLine(json);
        }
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
        Console.Out.WriteLine(WithStreetLife(WithSceneSwitch(statistics.ToJson(engine.Clock.GameTime), engine), engine));
        return 0;
    }

    // What the picture was drawn with, and the processor time a frame took, beside the frame figures.
    private static string PictureFields(WindowHost window, GraphicsSettings graphics)
    {
        // Quoted and escaped without the reflection-based serialiser, which the published (trimmed, native) build lacks.
        string renderer = $"\"{System.Text.Json.JsonEncodedText.Encode(window.RendererName)}\"";
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"\"preset\":\"{GraphicsSettings.NameOf(graphics.Preset)}\",\"render_scale\":{window.RenderScaleInUse},\"msaa\":{window.MsaaSamplesInUse},\"shadow_map\":{(window.Rendering.Shadows ? window.Rendering.ShadowMapSize : 0)},\"renderer\":{renderer},\"cpu_ms_per_frame\":{window.CpuMillisecondsPerFrame:F2}");
    }

    // What stands and moves in the streets of the level the run ended in: its people, its parked cars and the lamp heads
    // of its traffic lights (one on a pole at each approach of a signalled crossing); 0 outside a level.
    private static string WithStreetLife(string json, Engine engine) =>
        DrawFigureLog.AddFields(json, string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"\"pedestrians\":{Play.Pedestrians.In(engine)?.Count ?? 0},\"parked_cars\":{Play.ParkedCars.In(engine)?.Count ?? 0},\"traffic_lights\":{Play.TrafficLights.In(engine)?.HeadCount ?? 0}"));

    // The longest scene switch of the run (the first one includes the code's first compilation), and the slots of the
    // broadphase's pair table that each physics step walks.
    private static string WithSceneSwitch(string json, Engine engine) =>
        WithVehicleKinds(DrawFigureLog.AddFields(json, string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"\"scene_switch_ms_max\":{engine.Scenes.LongestSwitchMilliseconds:F1},\"broadphase_pair_slots\":{engine.Physics.BroadphasePairs.Slots}")), engine);

    // How many kinds of vehicle the level's traffic has (saloons, vans, a bus, taxis).
    private static string WithVehicleKinds(string json, Engine engine) =>
        DrawFigureLog.AddFields(json, $"\"vehicle_kinds\":{Velmora.Play.TrafficVehicle.KindsIn(engine)}");
}
