namespace Velmora.Platform.Services;

/// <summary>
/// What banner views and interstitials share: the ad unit, the load, and the loaded, failed-to-load and
/// leaving-application events.
/// </summary>
/// <remarks>
/// The events are raised on worker threads, never on the main thread, as a phone's ad service raises them; a handler
/// that touches the game must hand its work over (<see cref="Core.MainThreadQueue"/>) or write only thread-safe state.
/// Subscribing and unsubscribing are safe from any thread.
/// </remarks>
public abstract class HouseAd
{
    private volatile HouseAdCreative? _creative;
    private volatile bool _loaded;
    private int _loadRequests;

    private protected HouseAd(HouseAds service, string adUnitId)
    {
        Service = service;
        AdUnitId = adUnitId;
    }

    /// <summary>Raised on a worker thread when a load has finished.</summary>
    public event EventHandler<EventArgs>? OnAdLoaded;

    /// <summary>Raised on a worker thread when a load has failed.</summary>
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    /// <summary>Raised on a worker thread when the player tapped the ad and leaves the game for its page.</summary>
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    /// <summary>The ad unit this ad was created for.</summary>
    public string AdUnitId { get; }

    /// <summary>The house ad it shows, once loaded; null before. Any thread.</summary>
    public HouseAdCreative? Creative => _creative;

    /// <summary>How many loads were asked of this ad.</summary>
    public int LoadRequests => Volatile.Read(ref _loadRequests);

    /// <summary>How many handlers listen to the loaded event (for checks and tests; it allocates).</summary>
    public int LoadedHandlerCount => OnAdLoaded?.GetInvocationList().Length ?? 0;

    /// <summary>How many handlers listen to the leaving-application event (for checks and tests; it allocates).</summary>
    public int LeavingApplicationHandlerCount => OnAdLeavingApplication?.GetInvocationList().Length ?? 0;

    internal HouseAds Service { get; }

    private protected bool HasContent => _loaded;

    /// <summary>
    /// Starts a load; its loaded or failed-to-load event follows on a worker thread after the service's delay, or
    /// never under <see cref="AdFault.Never"/>. A malformed ad-unit identifier fails the load. Any thread.
    /// </summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        Interlocked.Increment(ref _loadRequests);
        Service.StartLoad(this);
    }

    /// <summary>The player taps the ad: leaving-application is raised, and the ad's page opens on the main thread.</summary>
    public void Click()
    {
        if (_creative is not HouseAdCreative creative)
            return;
        Service.RaiseOnWorker(() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));
        Service.OpenPage(creative.Address);
    }

    private protected void ForgetContent() => _loaded = false;

    internal virtual bool AcceptsLoads => true;

    internal void FinishLoad(HouseAdCreative? creative)
    {
        if (!AcceptsLoads)
            return;
        _creative = creative;
        _loaded = true;
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    internal void FailLoad(string reason)
    {
        if (AcceptsLoads)
            OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(reason));
    }
}
