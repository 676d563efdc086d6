using Velmora.Autopilot;
using Velmora.Content.Layout;
using Velmora.Menus;
using Velmora.Play.Runs;
using Velmora.Scenes;
using Velmora.State;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Runs;

/// <summary>The level scene as the game opens it with runs kept in <paramref name="folder"/> (or a replay played back).</summary>
internal static class RunFixture
{
    /// <summary>Opens <paramref name="level"/> with <paramref name="car"/>; the built-in driver drives when <paramref name="autoplay"/>.</summary>
    public static TestEngine Open(int level, int car, string? folder, bool autoplay, Replay? playback = null, GameSettings? settings = null)
    {
        var game = new TestEngine();
        game.Store.Set(StoredKeys.Level, level);
        game.Store.Set(StoredKeys.Car, car);
        if (playback is not null)
            MenuChoices.Of(game.Engine).SelectedPaint = playback.Paint;
        var keeping = new RunKeeping(folder, 1, CityPlan.Shipped.Layout.Fingerprint, playback);
        SceneCatalog.RegisterAll(game.Engine, CityPlan.Shipped, autoplay ? new AutopilotSettings(QuitWhenLevelEnds: false) : null, settings, keeping);
        game.Engine.Scenes.Load(SceneNames.Downtown);
        game.Frames(1);
        return game;
    }

    /// <summary>The level's run in <paramref name="game"/>.</summary>
    public static LevelRun Run(TestEngine game) => LevelRun.In(game.Engine) ?? throw new Xunit.Sdk.XunitException("The level scene has no run.");

    /// <summary>Runs frames until the run has an outcome; fails the test if it has none within the level's time limit.</summary>
    public static LevelRun RunToOutcome(TestEngine game, int level)
    {
        LevelRun run = Run(game);
        int limit = (int)(Velmora.Play.timecontrol.TimeLimitOf(level)!.Value * 60f);
        game.FramesUntil(() => run.Outcome != RunOutcome.None, limit);
        Assert.NotEqual(RunOutcome.None, run.Outcome);
        return run;
    }
}
