namespace Velmora.Autopilot;

/// <summary>How a run with the built-in driver (<c>--autoplay</c>) goes beyond the driving itself.</summary>
/// <param name="QuitWhenLevelEnds">
/// Ask the host to end the run once the level has been completed or has failed and its outcome panel has been up for
/// <paramref name="OutcomeSecondsBeforeQuit"/>; headless runs do, so that they end by themselves.
/// </param>
/// <param name="OutcomeSecondsBeforeQuit">
/// Real seconds (counted in frames, since game time stands still once the level has ended) that the outcome panel
/// stays up before the run ends.
/// </param>
/// <param name="KeysOnly">
/// Drive as a keyboard player would (<c>--autoplay keys</c>): the driver presses the car's bound keys through its
/// controls, each held for whole tenths of a second, deciding every 0.2 s from what it saw 0.2 s before; no pad and no
/// analogue input. Otherwise it writes the car's analogue input itself every physics step.
/// </param>
/// <param name="Finished">Told the level's outcome once, when its panel first shows.</param>
public sealed record AutopilotSettings(bool QuitWhenLevelEnds, float OutcomeSecondsBeforeQuit = 2f, bool KeysOnly = false, Action<AutoplayOutcome>? Finished = null);


/// <summary>How a level driven by the built-in driver ended.</summary>
/// <param name="Level">The level, 1 to 20.</param>
/// <param name="Completed">True when completed, false when failed.</param>
/// <param name="Failure">What failed it; <see cref="State.FailureReason.None"/> when completed.</param>
/// <param name="GameSeconds">Game time from the level's start to its outcome.</param>
/// <param name="CoinsTaken">Coins collected.</param>
/// <param name="CoinsInAll">Coins the level has.</param>
/// <param name="RouteMetres">Metres of the level's route, from the start through the pick-up to the drop-off.</param>
public sealed record AutoplayOutcome(int Level, bool Completed, State.FailureReason Failure, double GameSeconds, int CoinsTaken, int CoinsInAll, float RouteMetres)
{
    /// <summary>
    /// The outcome in one line, as an autoplay run prints it and a layout check reads it back, e.g.
    /// "level 3 completed: 95.4 s of game time, 12 of 15 coins, route 1480 m".
    /// </summary>
    public string Line => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"level {Level} {(Completed ? "completed" : $"failed ({WhyFailed(Failure)})")}: {GameSeconds:F1} s of game time, {CoinsTaken} of {CoinsInAll} coins, route {RouteMetres:F0} m");

    private static string WhyFailed(State.FailureReason reason) => reason switch
    {
        State.FailureReason.Traffic => "crashed into traffic",
        State.FailureReason.Zone => "drove into the road works",
        State.FailureReason.WrongWay => "too long on the wrong way",
        State.FailureReason.Time => "time ran out",
        _ => "no reason given",
    };
}
