/*
 * Checks that the three level events are named from the level number in the store, both in the
 * in-memory analytics and in the debug log. Each case resets the shared flags, fills the store,
 * builds the service objects and then sends start, fail and complete in that order, which the
 * expected lists keep.
 */
using Velmora.Platform.Services;
using Velmora.Scenes;
using Velmora.Services;
using Velmora.State;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.State;

public sealed class AnalyticsEventTests
{
    public AnalyticsEventTests() => SharedFlags.ResetToProcessStart();

    [Theory]
    [InlineData(7, "LevelStart7", "LevelFail7", "LevelComplete7")]
    [InlineData(20, "LevelStart20", "LevelFail20", "LevelComplete20")]
    [InlineData(null, "LevelStart0", "LevelFail0", "LevelComplete0")]   // no level stored reads 0
    [InlineData(-3, "LevelStart-3", "LevelFail-3", "LevelComplete-3")]
    public void Level_events_carry_the_stored_level_in_their_name(int? storedLevel, string start, string fail, string complete)
    {
        var game = new TestEngine();
        // A null case leaves the key unset, which differs from storing 0 though both read alike.
        if (storedLevel is int level)
            game.Store.Set(StoredKeys.Level, level);
        // The level is stored before the objects are built, so it is there whenever they come to
        // read it.
        game.Build(ServiceObjects.Build);
        ANALYTICS sender = ANALYTICS.instance!;

        sender.levelStartAnalytics();
        sender.levelFailAnalytics();
        sender.levelCompleteAnalytics();

        var analytics = (InMemoryAnalytics)game.Engine.Analytics;
        Assert.Equal([start, fail, complete], analytics.Events.Select(e => e.Name));
        // The same text is the debug log line.
        Assert.Equal([start, fail, complete], game.Log.Lines.Where(line => line.StartsWith("Level", StringComparison.Ordinal)));
    }
}
