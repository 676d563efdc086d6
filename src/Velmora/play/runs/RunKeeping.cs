using Velmora.State;

namespace Velmora.Play.Runs;

/// <summary>How the level scene keeps its runs: where best runs go, what a replay carries, and what is played back.</summary>
/// <param name="ReplayFolder">The data folder whose <c>replays/</c> holds the best run of each level; null keeps none (tests).</param>
/// <param name="Seed">The run's seed, written into its replay.</param>
/// <param name="LayoutFingerprint">The layout's hash, written into a replay and checked when one is read.</param>
/// <param name="Playback">A replay to drive instead of the player, or null to play.</param>
public sealed record RunKeeping(string? ReplayFolder, int Seed, ulong LayoutFingerprint, Replay? Playback = null)
{
    /// <summary>Keeps no replays and plays none: for tests and previews.</summary>
    public static RunKeeping None { get; } = new(null, 1, 0);
}
