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
public sealed record AutopilotSettings(bool QuitWhenLevelEnds, float OutcomeSecondsBeforeQuit = 2f);
