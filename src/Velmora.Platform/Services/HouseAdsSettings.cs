namespace Velmora.Platform.Services;

/// <summary>How the house-ads service behaves: how long a load takes, and which fault (if any) it shows.</summary>
/// <param name="LoadDelay">Time from a load request to its loaded (or failed) event.</param>
/// <param name="Fault">The fault to show; <see cref="AdFault.None"/> for a working service.</param>
/// <param name="SlowLoadDelay">The time a load takes under <see cref="AdFault.Slow"/>.</param>
/// <param name="CloseAfterSeconds">Real seconds an interstitial stays up before its close button appears.</param>
public sealed record HouseAdsSettings(TimeSpan LoadDelay, AdFault Fault = AdFault.None, TimeSpan? SlowLoadDelay = null, double CloseAfterSeconds = 3)
{
    /// <summary>How often interstitials may show; null for no cap (every loaded interstitial is ready).</summary>
    public InterstitialCap? InterstitialCap { get; init; }

    /// <summary>Loads that finish at once (on a worker thread all the same), with no cap: the tests' service.</summary>
    public static HouseAdsSettings Instant { get; } = new(TimeSpan.Zero);

    /// <summary>The desktop's service: a load takes under a second, as on a good connection, and interstitials keep to the standard cap.</summary>
    public static HouseAdsSettings Desktop { get; } = new(TimeSpan.FromMilliseconds(700)) { InterstitialCap = Services.InterstitialCap.Standard };

    /// <summary>The time a load takes under these settings, or null when it never finishes.</summary>
    public TimeSpan? EffectiveLoadDelay => Fault switch
    {
        AdFault.Never => null,
        AdFault.Slow => SlowLoadDelay ?? TimeSpan.FromSeconds(8),
        _ => LoadDelay,
    };
}
