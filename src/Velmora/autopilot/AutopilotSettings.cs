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
public sealed record AutopilotSettings(bool QuitWhenLevelEnds, float OutcomeSecondsBeforeQuit = 2f, bool KeysOnly = false);
