using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging.Abstractions;
using Velmora.Autopilot;
using Velmora.Content.Layout;
using Velmora.Platform.Core;
using Velmora.Platform.Hosting;
using Velmora.Platform.Storage;
using Velmora.Play.Runs;
using Velmora.Scenes;
using Velmora.State;

namespace Velmora.Bench;

/// <summary>
/// What the best run's ghost adds to a frame of the level: one placement between two kept poses. Set against the
/// headless frame of the same level (<c>--bench</c>'s median), it must stay under 2% and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class GhostBenchmarks
{
    private GhostCar _ghost = null!;
    private string _folder = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _folder = Path.Combine(Path.GetTempPath(), "velmora-ghost-bench-" + Guid.NewGuid().ToString("N"));
        // A best run of level 3 by the built-in driver, kept as a player's would be.
        Play(autoplay: true, frames: 70 * 60);
        Engine engine = Play(autoplay: false, frames: 20 * 60);
        _ghost = engine.All<GhostCar>()[0];
    }

    [GlobalCleanup]
    public void CleanUp() => Directory.Delete(_folder, recursive: true);

    /// <summary>One frame's work of the ghost, twenty seconds into the level.</summary>
    [Benchmark]
    public void Ghost_follows_the_best_run_for_one_frame() => _ghost.Follow();

    private Engine Play(bool autoplay, int frames)
    {
        var engine = new Engine(new InMemoryIntStore(), NullLogger.Instance);
        engine.Store.Set(StoredKeys.Level, 3);
        SceneCatalog.RegisterAll(engine, CityPlan.Shipped, autoplay ? new AutopilotSettings(QuitWhenLevelEnds: false) : null, null,
            new RunKeeping(_folder, 1, CityPlan.Shipped.Layout.Fingerprint));
        engine.Scenes.Load(SceneNames.Downtown);
        new HeadlessHost(engine).RunFrames(frames);
        return engine;
    }
}
