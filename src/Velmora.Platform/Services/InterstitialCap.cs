namespace Velmora.Platform.Services;

/// <summary>
/// How often the house-ads service lets an interstitial show, as an ads service's frequency settings do: none in the
/// first <paramref name="QuietStart"/> of play, and then at most one in any <paramref name="MinimumGap"/>. Play is the
/// time the game's frames run; the time an interstitial itself covers the window does not count.
/// </summary>
/// <param name="QuietStart">How long after start no interstitial shows.</param>
/// <param name="MinimumGap">The least play time from one interstitial shown to the next.</param>
public sealed record InterstitialCap(TimeSpan QuietStart, TimeSpan MinimumGap)
{
    /// <summary>The game's cap: nothing in the first minute, then at most one interstitial in any 90 seconds.</summary>
    public static InterstitialCap Standard { get; } = new(TimeSpan.FromSeconds(60), TimeSpan.FromSeconds(90));

    /// <summary>True when an interstitial may show after <paramref name="playSeconds"/> of play, the last one shown at <paramref name="lastShownAt"/> (null for none yet).</summary>
    public bool Allows(double playSeconds, double? lastShownAt) =>
        playSeconds >= QuietStart.TotalSeconds && (lastShownAt is not double shown || playSeconds - shown >= MinimumGap.TotalSeconds);
}
