/*
 * Checks the report an autoplay run gives when its level ends. One test formats outcomes built by
 * hand and compares the whole line; the other drives level 2 and collects what the Finished
 * callback receives. Because the line is read back elsewhere, its exact wording and number format
 * must be kept.
 */
using Velmora.Autopilot;
using Velmora.State;

namespace Velmora.Tests.Game.Autopilot;

/// <summary>The one line an autoplay run prints of its outcome, which <c>--check-layout</c> reads back.</summary>
public sealed class AutoplayOutcomeTests
{
    /// <summary>
    /// Seconds are rounded to one decimal, 31.26 to 31.3 and 20 to 20.0, and metres to none, 1480.4
    /// to 1480. A reason appears in brackets only for a failed level.
    /// </summary>
    [Theory]
    [InlineData(true, FailureReason.None, 95.44, 12, 15, 1480.4f, "level 3 completed: 95.4 s of game time, 12 of 15 coins, route 1480 m")]
    [InlineData(false, FailureReason.Traffic, 20, 0, 15, 1480f, "level 3 failed (crashed into traffic): 20.0 s of game time, 0 of 15 coins, route 1480 m")]
    [InlineData(false, FailureReason.Zone, 31.26, 2, 15, 900f, "level 3 failed (drove into the road works): 31.3 s of game time, 2 of 15 coins, route 900 m")]
    [InlineData(false, FailureReason.WrongWay, 40, 3, 15, 900f, "level 3 failed (too long on the wrong way): 40.0 s of game time, 3 of 15 coins, route 900 m")]
    [InlineData(false, FailureReason.Time, 120, 15, 15, 900f, "level 3 failed (time ran out): 120.0 s of game time, 15 of 15 coins, route 900 m")]
    public void The_line_names_the_outcome_why_the_game_time_the_coins_and_the_route(bool completed, FailureReason failure, double seconds, int taken, int all, float metres, string line) =>
        Assert.Equal(line, new AutoplayOutcome(3, completed, failure, seconds, taken, all, metres).Line);

    [Fact]
    public void A_driven_level_reports_its_outcome_once_with_the_coins_it_took_and_its_route()
    {
        var outcomes = new List<AutoplayOutcome>();
        AutoplayRun run = AutoplayRun.Load(2, 0, new AutopilotSettings(QuitWhenLevelEnds: false, Finished: outcomes.Add)).RunToOutcome();
        // Runs on for another second so that a second report, if there were one, would be caught
        // by Assert.Single.
        run.Game.Frames(60);

        AutoplayOutcome outcome = Assert.Single(outcomes);
        Assert.True(outcome.Completed, outcome.Line);
        Assert.Equal(2, outcome.Level);
        Assert.Equal(FailureReason.None, outcome.Failure);
        Assert.Equal(run.CoinsCollected, outcome.CoinsTaken);
        Assert.Equal(run.Plan.Coins.Count, outcome.CoinsInAll);
        Assert.Equal(run.Plan.RouteMetres, outcome.RouteMetres);
        // The outcome came before the extra frames, so the clock's present time is an upper bound.
        Assert.InRange(outcome.GameSeconds, 1, run.Game.Engine.Clock.GameTime);
    }
}
