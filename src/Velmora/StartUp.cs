using Microsoft.Extensions.Logging;
using Velmora.Platform.Core;
using Velmora.Platform.Hosting;
using Velmora.Platform.Services;
using Velmora.Platform.Storage;
using Velmora.Scenes;
using Velmora.State;

namespace Velmora;

/// <summary>Builds the engine from the options, opens the first scene and runs the frames.</summary>
public static class StartUp
{
    /// <summary>Runs the game as <paramref name="options"/> say; returns the process exit status.</summary>
    public static int Run(GameOptions options)
    {
        using DebugLog debugLog = DebugLog.Open(options.DataDirectory);
        ILogger log = debugLog.Logger;
        using IIntStore store = IntStores.Open(options.DataDirectory, log);
        var desktop = new HeadlessDesktop(log, internetReachable: !options.Offline);
        using IAnalytics analytics = JsonLinesAnalytics.Open(options.DataDirectory, log);
        var engine = new Engine(store, log, desktop, analytics: analytics);
        SceneCatalog.RegisterAll(engine);
        OpenFirstScene(engine, options);
        if (!options.Headless)
        {
            log.LogError("The window host is not available in this build; run with --headless.");
            return 1;
        }
        var host = new HeadlessHost(engine);
        host.RunFrames(options.Frames ?? int.MaxValue);
        return 0;
    }

    private static void OpenFirstScene(Engine engine, GameOptions options)
    {
        if (options.Level is int level)
        {
            // The same as pressing that level's button: the level scene reads the choice from the store.
            engine.Store.Set(StoredKeys.Level, level);
            engine.Scenes.Load(SceneCatalog.Downtown);
            return;
        }
        engine.Scenes.Load(options.Scene ?? SceneCatalog.Downtown);
    }
}
