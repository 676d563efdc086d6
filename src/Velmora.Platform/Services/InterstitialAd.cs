namespace Velmora.Platform.Services;

/// <summary>
/// A full-screen house ad. Once loaded it can be shown once; it then covers the window, the game's frames stand
/// still, and after the countdown a close button ends it and raises <see cref="OnAdClosed"/> on a worker thread.
/// </summary>
/// <remarks>
/// Creating, loading and asking <see cref="IsLoaded"/> are safe from any thread; <see cref="Show"/> and
/// <see cref="Close"/> are main-thread calls.
/// </remarks>
public sealed class InterstitialAd : HouseAd
{
    private double _coveredSeconds;

    /// <summary>Creates an interstitial for <paramref name="adUnitId"/>; load it before asking whether it is ready.</summary>
    internal InterstitialAd(HouseAds service, string adUnitId) : base(service, adUnitId)
    {
    }

    /// <summary>Raised on a worker thread once the player has closed the shown interstitial.</summary>
    public event EventHandler<EventArgs>? OnAdClosed;

    /// <summary>How many handlers listen to the closed event (for checks and tests; it allocates).</summary>
    public int ClosedHandlerCount => OnAdClosed?.GetInvocationList().Length ?? 0;

    /// <summary>True while it covers the window.</summary>
    public bool IsShowing => ReferenceEquals(Service.Covering, this);

    /// <summary>True once the countdown has run out and the close button is there.</summary>
    public bool CanClose => IsShowing && _coveredSeconds >= Service.Settings.CloseAfterSeconds;

    /// <summary>Whole seconds left before the close button appears (0 once it is there).</summary>
    public int SecondsUntilClose => (int)Math.Ceiling(Math.Max(0, Service.Settings.CloseAfterSeconds - _coveredSeconds));

    /// <summary>True when loaded, not yet shown, and the service's cap lets an interstitial show now. Any thread.</summary>
    public bool IsLoaded() => HasContent && Service.InterstitialsAllowed;

    /// <summary>Covers the window with the ad, if it is ready (<see cref="IsLoaded"/>) and nothing else covers it; otherwise does nothing. Main thread.</summary>
    public void Show()
    {
        Service.MainThread.CheckMainThread("Showing an interstitial");
        if (!IsLoaded() || Service.Covering is not null)
            return;
        // A shown interstitial is spent: the next one needs a fresh ad and a fresh load.
        ForgetContent();
        _coveredSeconds = 0;
        Service.Cover(this);
    }

    /// <summary>Closes the shown interstitial once its close button is there; before that, does nothing. Main thread.</summary>
    /// <returns>True when it closed.</returns>
    public bool Close()
    {
        Service.MainThread.CheckMainThread("Closing an interstitial");
        if (!CanClose)
            return false;
        Service.Uncover(this);
        Service.RaiseOnWorker(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
        return true;
    }

    internal void Advance(double realSeconds) => _coveredSeconds += Math.Max(0, realSeconds);
}
