using Velmora.Autopilot;
using Velmora.Content.Layout;
using Microsoft.Extensions.Logging;
using Velmora.Platform.Core;
using Velmora.Platform.Hosting;
using Velmora.Platform.Raylib;
using Velmora.Platform.Services;
using Velmora.Platform.Storage;
using Velmora.Play;
using Velmora.Scenes;
using Velmora.State;

namespace Velmora;

/// <summary>Builds the engine from the options, opens the first scene and runs the frames.</summary>
public static class StartUp
{
    /// <summary>Runs the game as <paramref name="options"/> say; returns the process exit status.</summary>
    public static int Run(GameOptions options)
    {
        if (options.VehicleReport)
            return VehicleReport.Run(Console.Out, options.Seed);
        if (LoadCity(options.LayoutPath, Console.Error) is not CityPlan city)
            return LayoutError;
        using DebugLog debugLog = DebugLog.Open(options.DataDirectory);
        ILogger log = debugLog.Logger;
        // Declared before the store, the window is disposed after it: progress is closed on disk before the window goes.
        using WindowHost? window = options.Headless ? null : FrameRuns.OpenWindow(options, log);
        if (!options.Headless && window is null)
            return 1;
        using IIntStore store = IntStores.Open(options.DataDirectory, log);
        IDesktop desktop = window is not null ? window.Desktop : new HeadlessDesktop(log, internetReachable: !options.Offline);
        if (!store.IsPersistent)
            desktop.ShowNotice($"Progress will not be saved: the data folder '{options.DataDirectory}' cannot be written.");
        using IAnalytics analytics = JsonLinesAnalytics.Open(options.DataDirectory, log);
        var engine = new Engine(store, log, desktop, window?.Audio, analytics: analytics);
        // A headless autoplay run ends by itself once the level is over.
        SceneCatalog.RegisterAll(engine, city, options.Autoplay ? new AutopilotSettings(QuitWhenLevelEnds: options.Headless) : null);
        OpenFirstScene(engine, options);
        return window is not null ? FrameRuns.RunWindow(window, engine, options) : FrameRuns.RunHeadless(engine, options);
    }

    /// <summary>Exit status for a layout file with a fault.</summary>
    public const int LayoutError = 3;

    /// <summary>
    /// Reads the layout at <paramref name="path"/> (the shipped one when null), or writes its fault in one line to
    /// <paramref name="error"/> and returns null.
    /// </summary>
    public static CityPlan? LoadCity(string? path, TextWriter error)
    {
        try
        {
            return path is null ? CityPlan.Shipped : CityPlan.Load(Path.GetFullPath(path));
        }
        catch (LayoutException fault)
        {
            error.WriteLine($"velmora: the layout cannot be used: {fault.Message}");
            return null;
        }
    }

    // The game opens on the main menu. --level skips the menus: the level is stored as a level button stores it,
    // since the level scene reads the choice from the store; --car likewise stores the car as the showroom does.
    private static void OpenFirstScene(Engine engine, GameOptions options)
    {
        if (options.Car is int car)
            engine.Store.Set(StoredKeys.Car, car);
        if (options.Level is int level)
        {
            engine.Store.Set(StoredKeys.Level, level);
            engine.Scenes.Load(SceneCatalog.Downtown);
            return;
        }
        engine.Scenes.Load(options.Scene ?? SceneCatalog.MainMenu);
    }
}
