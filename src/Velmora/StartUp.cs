using Velmora.Autopilot;
using Velmora.Content;
using Velmora.Content.Layout;
using Velmora.Menus;
using Microsoft.Extensions.Logging;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Hosting;
using Velmora.Platform.Raylib;
using Velmora.Platform.Services;
using Velmora.Platform.Storage;
using Velmora.Platform.Ui;
using Velmora.Play;
using Velmora.Play.Runs;
using Velmora.Scenes;
using Velmora.Services;
using Velmora.State;

namespace Velmora;

/// <summary>Builds the engine from the options, opens the first scene and runs the frames.</summary>
public static class StartUp
{
    /// <summary>Exit status for a layout file with a fault.</summary>
    public const int LayoutError = 3;

    /// <summary>Exit status when another running copy holds the data folder.</summary>
    public const int AlreadyRunning = 4;

    /// <summary>Runs the game as <paramref name="options"/> say; returns the process exit status.</summary>
    public static int Run(GameOptions options)
    {
        if (options.PlayerReadmeTemplate is string template)
            return PlayerReadme.Run(template, Console.Out, Console.Error);
        if (options.VehicleReport)
            return VehicleReport.Run(Console.Out, options.Seed);
        if (options.CheckLayoutPath is string checkedLayout)
            return LayoutCheckRun.Run(checkedLayout, options.Seed, Console.Out, Console.Error);
        if (LoadCity(options.LayoutPath, Console.Error, out int refusedLayout) is not CityPlan city)
            return refusedLayout;
        if (options.Records)
            return RecordsReport.Run(options.DataDirectory, city, Console.Out, Console.Error);
        Replay? playback = null;
        if (options.ReplayPath is string replayPath)
        {
            try
            {
                playback = ReplayFile.Read(replayPath, GameVersion.Text, city.Layout.Fingerprint);
            }
            catch (ReplayRefusedException refused)
            {
                Console.Error.WriteLine($"velmora: {refused.Message}");
                return CommandLine.UsageError;
            }
        }
        // Made while the window opens and the first scene builds, rather than when a scene first needs one; a headless
        // run plays no sound, so it makes none, unless its sound is captured.
        if (!options.Headless || options.AudioCapturePath is not null)
            _ = GameSounds.PrepareInBackground();
        // Until the run is sure to go on, the log goes to standard error only: a failing start writes nothing.
        // The console shows warnings and errors only; an autoplay run prints its outcome as one line on standard output.
        using DebugLog debugLog = DebugLog.Open();
        ILogger log = debugLog.Logger;
        log.LogInformation("{Game}", GameVersion.NameAndVersion);
        if (!options.Headless && WindowHost.FindDisplayProblem() is string noDisplay)
        {
            log.LogError("{Problem}", noDisplay);
            return 1;
        }
        bool folderExisted = Directory.Exists(options.DataDirectory);
        using DataFolderLock? folderLock = TakeDataFolder(options.DataDirectory, log, out int refusedWith);
        if (refusedWith != 0)
            return refusedWith;
        // Declared before the store, the window is disposed after it: progress is closed on disk before the window goes.
        // Read only to open the window as the player set it; a damaged file is dealt with once the run is sure to go on.
        DisplaySettings display = SettingsFile.ReadOrDefaults(Path.Combine(options.SettingsFolder, SettingsFile.FileName)).Display;
        using WindowHost? window = options.Headless ? null : FrameRuns.OpenWindow(options, display, log);
        if (!options.Headless && window is null)
        {
            folderLock?.Dispose();
            if (!folderExisted)
                RemoveIfEmpty(options.DataDirectory);
            return 1;
        }
        debugLog.StartFile(options.DataDirectory);
        // Made here rather than with the engine, so that the last words after a fault are in the language on screen.
        var texts = new Localisation();
        try
        {
            return Play(options, city, log, window, playback, texts);
        }
        catch (Exception fault)
        {
            return ReportCrash(fault, options, log, window, texts);
        }
    }

    // The first start takes the language from the system and keeps it; --language shows another for this run only.
    // Every later choice on the Access page switches at once, the house ads with it.
    private static void ChooseLanguage(Engine engine, GameSettings settings, GameOptions options, ILogger log, IDesktop desktop)
    {
        if (settings.Current.Language is null)
        {
            string system = Languages.FromSystem(Environment.GetEnvironmentVariable, out string? unknown);
            if (unknown is not null)
                log.LogInformation("The system's language '{Locale}' is not one the game has; English is chosen.", unknown);
            settings.Change(settings.Current with { Language = system });
        }
        var language = new GameLanguage(Localisation.Of(engine), LanguageTables.ShippedFolder, log, desktop.ShowNotice);
        // The Access page shows the language on screen; one --language names that the game has not is English.
        if (options.Language is string forRun)
            settings.ShowThisRunIn(Languages.Find(forRun) ?? Languages.English);
        language.Choose(options.Language ?? settings.Current.Language);
        language.Follow(settings);
        HouseAds ads = engine.Services.Get<HouseAds>();
        ads.Creatives = HouseAdCatalog.In(Localisation.Of(engine));
        settings.Changed += _ => ads.Creatives = HouseAdCatalog.In(Localisation.Of(engine));
    }

    // The store and analytics close before a crash is reported, so the progress made so far is on disk by then.
    private static int Play(GameOptions options, CityPlan city, ILogger log, WindowHost? window, Replay? playback, Localisation texts)
    {
        IDesktop desktop = window is not null ? window.Desktop : new HeadlessDesktop(log, internetReachable: !options.Offline);
        // A replay plays in a store of its own: watching a run again banks nothing and marks nothing.
        using IIntStore store = playback is null ? IntStores.Open(options.DataDirectory, log, desktop.ShowNotice) : new InMemoryIntStore();
        using IAnalytics analytics = JsonLinesAnalytics.Open(options.DataDirectory, log);
        // Closed once the last frame has run (or a fault stopped them), which puts the whole capture at its path.
        using AudioCapture? capture = OpenAudioCapture(options, window, log);
        if (options.AudioCapturePath is not null && capture is null)
            return 1;
        IAudioOutput? audio = capture ?? (IAudioOutput?)window?.Audio;
        // Every service the engine runs on is registered here, once; the engine asks the registry for what it needs.
        ServiceRegistry services = EngineServices.Register(store, log, desktop, audio, analytics, AdSettingsFor(options), texts);
        var engine = new Engine(services);
        GameSettings settings = GameSettings.Open(options.SettingsFolder, log, desktop.ShowNotice);
        ChooseLanguage(engine, settings, options, log, desktop);
        GraphicsPreset? firstStart = window is not null ? SettingsEffects.ChooseGraphicsOnFirstStart(settings, window.RendererName) : null;
        if (firstStart is GraphicsPreset chosen)
            log.LogInformation("First start: the {Preset} graphics preset suits the GPU found, {Renderer}.", GraphicsSettings.NameOf(chosen), window!.RendererName);
        if (options.Quality is GraphicsPreset forRun)
            settings.DrawThisRunWith(GraphicsSettings.Of(forRun));
        SettingsEffects.Follow(settings, engine, window, options.Bench);
        // The frames can only judge the preset chosen when they are drawn with it, and a benchmark or a replay measures
        // the preset as it stands.
        if (window is not null && firstStart is GraphicsPreset fitFrom && options.Quality is null && !options.Bench && playback is null)
        {
            Func<double, bool> fit = SettingsEffects.FitGraphicsToFrames(settings, fitFrom, log);
            window.FrameDrawn = milliseconds =>
            {
                if (!fit(milliseconds))
                    window.FrameDrawn = null;
            };
        }
        // A headless autoplay run ends by itself once the level is over.
        AutopilotSettings? autopilot = options.Autoplay
            ? new AutopilotSettings(QuitWhenLevelEnds: options.Headless, KeysOnly: options.AutoplayKeys, Finished: outcome => Console.Out.WriteLine(outcome.Line))
            : null;
        var keeping = new RunKeeping(playback is null ? options.DataDirectory : null, playback?.Seed ?? options.Seed, city.Layout.Fingerprint, playback);
        SceneCatalog.RegisterAll(engine, city, autopilot, settings, keeping);
        if (playback is not null)
        {
            OpenReplay(engine, playback);
            return window is not null ? ReplayRun.RunWindow(window, engine, playback, Console.Out) : ReplayRun.RunHeadless(engine, playback, Console.Out);
        }
        OpenFirstScene(engine, options);
        int status = window is not null
            ? FrameRuns.RunWindow(window, engine, options, SettingsEffects.GraphicsInForce(settings))
            : FrameRuns.RunHeadless(engine, options);
        if (capture is not null)
        {
            log.LogInformation("The sound capture holds {Seconds:F2} s; its loudest sample is {Peak:F3} of full scale.",
                capture.SampleCount / (double)ClipSynth.SampleRate, capture.Loudest);
        }
        return status;
    }

    // The game's sound recorded into --audio-capture's file, after what the player hears (or silence, headless).
    private static AudioCapture? OpenAudioCapture(GameOptions options, WindowHost? window, ILogger log)
    {
        if (options.AudioCapturePath is not string path)
            return null;
        try
        {
            var file = new WavCaptureFile(path, ClipSynth.SampleRate);
            return new AudioCapture((IAudioOutput?)window?.Audio ?? new SilentAudio(), file);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            log.LogError("The sound capture cannot be written beside {Path}: {Reason}", path, failure.Message);
            return null;
        }
    }

    // A fault that escaped the frames: the log gets it, the data folder a report, the window (if any) a last word.
    private static int ReportCrash(Exception fault, GameOptions options, ILogger log, WindowHost? window, Localisation texts)
    {
        log.LogCritical(fault, "The game stopped on a fault.");
        string? report = CrashReport.Write(fault, options, DateTime.UtcNow, Console.Error);
        string where = report is null ? "could not be saved; it was written to standard error" : $"is in {report}";
        log.LogCritical("A crash report {Where}.", where);
        window?.ShowFarewell(FarewellOf(report), texts);
        return CrashReport.ExitStatus;
    }

    /// <summary>
    /// The window's last words after a fault, in English (the window shows them in the language on screen): where the
    /// crash report is, or that it could not be saved when <paramref name="report"/> is null.
    /// </summary>
    public static string FarewellOf(string? report) => report is null
        ? "Velmora stopped on a fault and has to close.\nA crash report could not be saved; it was written to standard error.\n\nPress any key to close the window."
        : $"Velmora stopped on a fault and has to close.\nA crash report is in {report}.\n\nPress any key to close the window.";

    // A headless run's loads take no time and land before the next frame, so the same options give the same run. Both
    // keep to the standard cap, which counts frames rather than the wall clock, so a headless run stays repeatable.
    private static HouseAdsSettings AdSettingsFor(GameOptions options) =>
        (options.Headless ? HouseAdsSettings.Instant : HouseAdsSettings.Desktop) with
        {
            Fault = options.AdsFault,
            InterstitialCap = InterstitialCap.Standard,
        };

    /// <summary>
    /// Reads the layout at <paramref name="path"/> (the shipped one when null), or writes its fault in one line to
    /// <paramref name="error"/> and returns null with the exit status in <paramref name="exitCode"/>: 2 when the
    /// option names no regular file of a layout's size (a pipe, a device, a folder), <see cref="LayoutError"/> for a
    /// file with a fault.
    /// </summary>
    public static CityPlan? LoadCity(string? path, TextWriter error, out int exitCode) => LoadCity(path, "--layout", error, out exitCode);

    /// <summary>As <see cref="LoadCity(string?, TextWriter, out int)"/>, naming <paramref name="option"/> when it names no usable file.</summary>
    public static CityPlan? LoadCity(string? path, string option, TextWriter error, out int exitCode)
    {
        exitCode = 0;
        try
        {
            return path is null ? CityPlan.Shipped : CityPlan.Load(Path.GetFullPath(path));
        }
        catch (UnusableFileException refused)
        {
            error.WriteLine($"velmora: {option}: {refused.Message}");
            exitCode = CommandLine.UsageError;
            return null;
        }
        catch (LayoutException fault)
        {
            error.WriteLine($"velmora: the layout cannot be used: {fault.Message}");
            exitCode = LayoutError;
            return null;
        }
    }

    /// <summary>
    /// One copy of the game per data folder: a second would add to values it cached at its start and undo the
    /// first one's progress. It stops before it has touched a file, with <see cref="AlreadyRunning"/>.
    /// </summary>
    private static DataFolderLock? TakeDataFolder(string folder, ILogger log, out int refusedWith)
    {
        DataFolderLock? taken = DataFolderLock.TryTake(folder, out DataFolderLock.Outcome outcome, out string problem);
        refusedWith = 0;
        if (outcome == DataFolderLock.Outcome.HeldByAnotherCopy)
        {
            log.LogError("{Problem}", problem);
            refusedWith = AlreadyRunning;
        }
        else if (outcome == DataFolderLock.Outcome.Unavailable)
        {
            log.LogWarning("{Problem} Nothing will be saved there this run.", problem);
        }
        return taken;
    }

    private static void RemoveIfEmpty(string folder)
    {
        try
        {
            if (Directory.Exists(folder) && !Directory.EnumerateFileSystemEntries(folder).Any())
                Directory.Delete(folder);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            // Only tidying after a failed start; the folder was empty and stays so.
        }
    }

    // A replay starts its level as --level does, with its car and paint.
    private static void OpenReplay(Engine engine, Replay replay)
    {
        engine.Store.Set(StoredKeys.Car, replay.Car);
        engine.Store.Set(StoredKeys.Level, replay.Level);
        MenuChoices.Of(engine).SelectedPaint = replay.Paint;
        engine.Scenes.Load(SceneCatalog.Downtown);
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
        // The menu named on the command line is the menu itself, not the game's start: it opens without the opening.
        if (options.Scene == SceneCatalog.MainMenu)
            MenuOpening.SkipNext(engine);
        engine.Scenes.Load(options.Scene ?? SceneCatalog.MainMenu);
    }
}
