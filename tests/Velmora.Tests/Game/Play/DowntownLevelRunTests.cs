/*
 * Opens a level through DowntownGame, steps it without any input until the failure panel shows,
 * and checks the clock, events, store and scene it leaves behind.
 */
using Velmora.Platform.Services;
using Velmora.Platform.Storage;
using Velmora.Play;
using Velmora.State;

namespace Velmora.Tests.Game.Play;

/// <summary>The level scene as the game opens it, run headless with nobody driving.</summary>
public sealed class DowntownLevelRunTests
{
    public DowntownLevelRunTests() => SharedFlags.ResetToProcessStart();

    [Fact]
    public void An_undriven_level_fails_by_time_and_banks_nothing()
    {
        var game = DowntownGame.Open(level: 11, coinScore: 40);

        // At 60 frames a second 9000 frames are the level's whole 150 s, so a failure near 135 s,
        // about frame 8100, comes well inside the limit.
        game.FramesUntil(() => game.Engine.Find("failpanel") is { ActiveSelf: true }, maxFrames: 9000);

        // Level 11 has 150 s; the bar empties with about 15 s left.
        Assert.InRange(game.Engine.Clock.GameTime, 134.0, 136.0);
        var analytics = (InMemoryAnalytics)game.Engine.Analytics;
        Assert.Equal(["LevelStart11", "LevelFail11"], analytics.Events.Select(e => e.Name));
        // The opening balance is unchanged and the level has no completion mark.
        Assert.Equal(40, game.Store.Get(StoredKeys.CoinScore));
        Assert.False(game.Store.Contains("level11"));
        Assert.Equal(0, game.Engine.Clock.TimeScale);
        gamemanager controller = Assert.Single(game.Engine.All<gamemanager>());
        Assert.False(controller.cars[0]!.ActiveSelf);
        Assert.True(controller.defaultcamera!.ActiveSelf);
        Assert.DoesNotContain(game.Log.Lines, line => line.Contains("failed:", StringComparison.Ordinal));
    }
}
