using System.Diagnostics;
using Velmora.Autopilot;
using Velmora.Menus;
using Velmora.Platform.Core;
using Velmora.Platform.Hosting;
using Velmora.Platform.Services;
using Velmora.Platform.Storage;
using Velmora.Platform.Ui;
using Velmora.Play;
using Velmora.Scenes;
using Velmora.State;

namespace Velmora.Tests.Game.Reliability;

/// <summary>What the process held when the run stood on the level selection screen after a level.</summary>
/// <param name="HeldFiles">What each counted handle is open on, so a failed check can say what was left open.</param>
/// <param name="ThreadNames">The name of each counted thread, for the same reason.</param>
internal readonly record struct SoakSample(int Loop, int Level, bool Completed, double GameSeconds, double WallSeconds, long ManagedBytes,
    IReadOnlyList<string> HeldFiles, IReadOnlyList<string> ThreadNames)
{
    public int Handles => HeldFiles.Count;
    public int Threads => ThreadNames.Count;

    public override string ToString() =>
        $$"""{"loop":{{Loop}},"level":{{Level}},"completed":{{(Completed ? "true" : "false")}},"gameSeconds":{{GameSeconds:F1}},"wallSeconds":{{WallSeconds:F1}},"managedBytes":{{ManagedBytes}},"handles":{{Handles}},"threads":{{Threads}}}""";

    /// <summary>The handles and threads this sample holds beyond <paramref name="baseline"/>'s, by name.</summary>
    public string GrowthSince(SoakSample baseline) =>
        $"new handles [{string.Join(", ", Beyond(HeldFiles, baseline.HeldFiles))}], new threads [{string.Join(", ", Beyond(ThreadNames, baseline.ThreadNames))}]";

    private static List<string> Beyond(IReadOnlyList<string> now, IReadOnlyList<string> before)
    {
        var left = new List<string>(before);
        var beyond = new List<string>();
        foreach (string item in now)
        {
            if (!left.Remove(item))
                beyond.Add(item);
        }
        return beyond;
    }
}

/// <summary>
/// The game as a headless <c>--autoplay</c> run builds it, on a real data folder (the SQLite store, the analytics file),
/// with the built-in driver playing a loop of levels through the game's own buttons: the level button on the level
/// selection screen, then "next" on the completion panel, or "restart" after a failure.
/// </summary>
internal sealed class SoakRun : IDisposable
{
    // The driver gets at most this many tries at a level before the run gives up on it.
    private const int TriesPerLevel = 3;
    // The outcome panel stays up this long before its button is pressed, as a player would read it.
    private const int FramesOnThePanel = 120;
    // The loading sequence takes 4 s; the guard only stops a hang.
    private const int FramesToLoadALevel = 600;
    private const string FileDescriptors = "/proc/self/fd";
    private const string ThreadFolder = "/proc/self/task";

    private readonly string _folder;
    private readonly IIntStore _store;
    private readonly IAnalytics _analytics;
    private readonly HeadlessHost _host;
    private readonly Stopwatch _wall = Stopwatch.StartNew();

    public SoakRun()
    {
        _folder = Directory.CreateTempSubdirectory("velmora-soak-").FullName;
        Log = new ErrorsOnlyLogger();
        _store = IntStores.Open(_folder, Log);
        _analytics = JsonLinesAnalytics.Open(_folder, Log);
        Engine = new Engine(_store, Log, new HeadlessDesktop(Log), analytics: _analytics);
        _host = new HeadlessHost(Engine);
        SharedFlags.ResetToProcessStart();
        SceneCatalog.RegisterAll(Engine, new AutopilotSettings(QuitWhenLevelEnds: false));
        Engine.Scenes.Load(SceneCatalog.LevelSelection);
        _host.RunFrames(1);
        // The first look at the process loads what the measuring needs (an assembly or two, each a mapped file), which
        // would otherwise count as growth after the first loop.
        _ = Measure(0, 0, completed: false);
    }

    public Engine Engine { get; }
    public ErrorsOnlyLogger Log { get; }

    /// <summary>Completion marks and the coin bank, as stored.</summary>
    public IIntStore Store => _store;

    /// <summary>
    /// Plays <paramref name="levels"/> over and over until <paramref name="gameSeconds"/> of game time have passed,
    /// reporting a sample after every level, and returns them all.
    /// </summary>
    public List<SoakSample> Play(IReadOnlyList<int> levels, double gameSeconds, Action<SoakSample>? report = null)
    {
        var samples = new List<SoakSample>();
        for (int loop = 1; Engine.Clock.GameTime < gameSeconds; loop++)
        {
            for (int i = 0; i < levels.Count && Engine.Clock.GameTime < gameSeconds; i++)
            {
                bool completed = PlayLevel(levels[i]);
                SoakSample sample = Measure(loop, levels[i], completed);
                samples.Add(sample);
                report?.Invoke(sample);
            }
        }
        return samples;
    }

    private bool PlayLevel(int level)
    {
        StartFromLevelSelection(level);
        for (int attempt = 1; attempt <= TriesPerLevel; attempt++)
        {
            WaitFor(() => Engine.Scenes.Current == SceneCatalog.Downtown && Engine.Scenes.Pending is null, FramesToLoadALevel, $"level {level} to load");
            gamemanager controller = Single<gamemanager>();
            int limitFrames = (int)(timecontrol.TimeLimitOf(level)!.Value * 60f) + 60;
            WaitFor(() => controller.levelcompletepanel!.ActiveSelf || controller.failpanel!.ActiveSelf, limitFrames, $"level {level} to end");
            bool completed = controller.levelcompletepanel!.ActiveSelf;
            _host.RunFrames(FramesOnThePanel);
            Press(completed ? nameof(gamemanager.next) : nameof(gamemanager.restart));
            if (completed)
            {
                WaitFor(() => Engine.Scenes.Current == SceneCatalog.LevelSelection && Engine.Scenes.Pending is null, 10, "the level selection screen");
                return true;
            }
        }
        WaitFor(() => Engine.Scenes.Current == SceneCatalog.Downtown && Engine.Scenes.Pending is null, FramesToLoadALevel, $"level {level} to load");
        throw new Xunit.Sdk.XunitException($"The driver failed level {level} {TriesPerLevel} times; last: {Log.LastDriverLine}");
    }

    // The level's button sits on the easy panel (1 to 10) or the medium one (11 to 20); another open panel is closed first.
    private void StartFromLevelSelection(int level)
    {
        string levelButton = $"level{level}";
        string panelButton = level <= 10 ? nameof(levelselection.easypanelactivated) : nameof(levelselection.mediumpanelactivated);
        string[] closers = [nameof(levelselection.hideeasy), nameof(levelselection.hidemedium), nameof(levelselection.hidedifficult)];
        for (int step = 0; step < 4 && !IsShown(levelButton); step++)
        {
            if (IsShown(panelButton))
                Press(panelButton);
            else if (Array.Find(closers, IsShown) is string closer)
                Press(closer);
            _host.RunFrames(30);
        }
        Press(levelButton);
    }

    private SoakSample Measure(int loop, int level, bool completed)
    {
        // Whatever the last level left for the collector is collected, so that what is left is what the game holds.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        return new SoakSample(loop, level, completed, Engine.Clock.GameTime, _wall.Elapsed.TotalSeconds, managed, HeldFiles(), CountedThreads());
    }

    private static List<string> HeldFiles()
    {
        if (Directory.Exists(FileDescriptors))
            return OpenFilesBesidesCode();
        using Process self = Process.GetCurrentProcess();
        return [.. Enumerable.Repeat("handle", self.HandleCount)];
    }

    // Threads the runtime starts and ends by itself as it sees fit (pool workers and their gate, the timer, the
    // background compiler that tiers hot methods up, the background collector) come and go with the machine's load,
    // and are never the game's. Every other thread counts: the game's own, a long-running task's, a native library's.
    private static readonly string[] RuntimeManagedThreads =
        [".NET TP Worker", ".NET TP Gate", ".NET TP Wait", ".NET Timer", ".NET Tiered Com", ".NET BGC", ".NET Server GC"];

    private static List<string> CountedThreads()
    {
        var names = new List<string>();
        if (!Directory.Exists(ThreadFolder))
        {
            using Process self = Process.GetCurrentProcess();
            names.AddRange(Enumerable.Repeat("thread", self.Threads.Count));
            return names;
        }
        foreach (string thread in Directory.GetDirectories(ThreadFolder))
        {
            string? name = NameOf(thread);
            if (name is not null && !RuntimeManagedThreads.Any(name.StartsWith))
                names.Add(name);
        }
        return names;
    }

    private static string? NameOf(string thread)
    {
        try
        {
            return File.ReadAllText(Path.Combine(thread, "comm")).TrimEnd('\n');
        }
        catch (IOException)
        {
            // The thread ended while the folder was read: it is not held.
            return null;
        }
    }

    // The test host loads an assembly now and then (each is an open file); those are the host's, and never the game's.
    private static List<string> OpenFilesBesidesCode()
    {
        var held = new List<string>();
        foreach (string descriptor in Directory.GetFiles(FileDescriptors))
        {
            string? target = TargetOf(descriptor);
            if (target is not null && !(target.EndsWith(".dll", StringComparison.Ordinal) || target.EndsWith(".so", StringComparison.Ordinal)))
                held.Add(target);
        }
        return held;
    }

    private static string? TargetOf(string descriptor)
    {
        try
        {
            return new FileInfo(descriptor).LinkTarget;
        }
        catch (IOException)
        {
            // The descriptor closed while the folder was read: it is not held.
            return null;
        }
    }

    private void WaitFor(Func<bool> condition, int maxFrames, string what)
    {
        for (int frame = 0; frame < maxFrames; frame++)
        {
            if (condition())
                return;
            if (Log.Errors.Count > 0)
                throw new Xunit.Sdk.XunitException($"The game logged an error while waiting for {what}: {Log.Errors[0]}");
            _host.RunFrames(1);
        }
        if (!condition())
            throw new Xunit.Sdk.XunitException($"Waited {maxFrames} frames for {what} at {Engine.Clock.GameTime:F1} s of game time; last: {Log.LastDriverLine}");
    }

    private bool IsShown(string operation)
    {
        IReadOnlyList<Button> buttons = Engine.All<Button>();
        for (int i = 0; i < buttons.Count; i++)
        {
            if (buttons[i].OperationName == operation && buttons[i].IsShown && buttons[i].Interactable)
                return true;
        }
        return false;
    }

    private void Press(string operation)
    {
        IReadOnlyList<Button> buttons = Engine.All<Button>();
        for (int i = 0; i < buttons.Count; i++)
        {
            if (buttons[i].OperationName == operation && buttons[i].IsShown && buttons[i].Interactable)
            {
                buttons[i].Click();
                _host.RunFrames(1);
                return;
            }
        }
        throw new Xunit.Sdk.XunitException($"No shown, interactable button is bound to '{operation}' in '{Engine.Scenes.Current}'.");
    }

    private T Single<T>() where T : Component => Assert.Single(Engine.All<T>());

    public void Dispose()
    {
        _analytics.Dispose();
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
