using Velmora.Platform.Services;

namespace Velmora.Services;

// The two interstitial placements: each holds its current interstitial, replaced by a fresh one at every request. Each
// one is an InterstitialSlot; the operations below are its show and handlers by the names the screens use.
public sealed partial class Ads_Manager
{
    // The loading interstitial. A close calls this on the ad service's thread.
    private void RequestInterstitialLoading() => _loading.Request(Sdk, interstitialLoadingID, HandleInterstitialLoaded, HandleInterstitialClosed, HandleInterstitialLeftApplication);

    /// <summary>Shows the loading interstitial (when the settings or quit panel opens and while a level loads) if the service reports it loaded and the internet is reachable.</summary>
    public void ShowInterstitialLoading()
    {
        CallObserver?.Invoke(nameof(ShowInterstitialLoading));
        _loading.Show(this);
    }

    /// <summary>The loading interstitial has loaded; nothing is done. Called on the ad service's thread.</summary>
    public void HandleInterstitialLoaded(object? sender, EventArgs args)
    {
    }

    /// <summary>The loading interstitial was closed: a fresh one is requested at once. Called on the ad service's thread.</summary>
    public void HandleInterstitialClosed(object? sender, EventArgs args) => RequestInterstitialLoading();

    /// <summary>
    /// The player tapped the loading interstitial and leaves the game: its handlers are removed, so its close requests
    /// nothing more. Called on the ad service's thread.
    /// </summary>
    public void HandleInterstitialLeftApplication(object? sender, EventArgs args) => _loading.StopListening(HandleInterstitialLoaded, HandleInterstitialClosed, HandleInterstitialLeftApplication);

    // The panels interstitial. A close calls this on the ad service's thread.
    private void RequestInterstitialPanels() => _panels.Request(Sdk, interstitialPanelsID, HandleInterstitialLoadedPanels, HandleInterstitialClosedPanels, HandleInterstitialLeftApplicationPanels);

    /// <summary>Shows the panels interstitial (on pause, failure and completion) if the service reports it loaded and the internet is reachable.</summary>
    public void ShowInterstitialPanels()
    {
        CallObserver?.Invoke(nameof(ShowInterstitialPanels));
        _panels.Show(this);
    }

    /// <summary>The panels interstitial has loaded; nothing is done. Called on the ad service's thread.</summary>
    public void HandleInterstitialLoadedPanels(object? sender, EventArgs args)
    {
    }

    /// <summary>The panels interstitial was closed: a fresh one is requested at once. Called on the ad service's thread.</summary>
    public void HandleInterstitialClosedPanels(object? sender, EventArgs args) => RequestInterstitialPanels();

    /// <summary>
    /// The player tapped the panels interstitial and leaves the game: its handlers are removed, so its close requests
    /// nothing more. Called on the ad service's thread.
    /// </summary>
    public void HandleInterstitialLeftApplicationPanels(object? sender, EventArgs args) => _panels.StopListening(HandleInterstitialLoadedPanels, HandleInterstitialClosedPanels, HandleInterstitialLeftApplicationPanels);

    /// <summary>The current loading interstitial, read as the main thread reads it. For tests.</summary>
    internal InterstitialAd? CurrentInterstitialLoading => _loading.Current;

    /// <summary>The current panels interstitial, read as the main thread reads it. For tests.</summary>
    internal InterstitialAd? CurrentInterstitialPanels => _panels.Current;

    /// <summary>The application identifier and the two interstitial ad-unit identifiers. For tests.</summary>
    internal (string App, string Loading, string Panels) OtherIdentifiers() => (appID, interstitialLoadingID, interstitialPanelsID);

    /// <summary>True once initialisation has run. For tests.</summary>
    internal bool IsAdInitializedForTests => isAdInitialized;

    /// <summary>
    /// One interstitial placement: its current interstitial, replaced by a fresh one (created, subscribed, loaded) at
    /// each request. A show acts only while the internet is reachable, once the ads are initialised, and only when
    /// the service reports the current one loaded.
    /// </summary>
    /// <remarks>
    /// A request comes from the main thread or, on a close, from the ad service's thread, so the fresh interstitial is
    /// created and subscribed first and only then published with a release; the main thread reads it with an acquire
    /// and never sees one without its handlers. No lock is taken.
    /// </remarks>
    private sealed class InterstitialSlot
    {
        private InterstitialAd? _current;

        /// <summary>The current interstitial, or null before the first request.</summary>
        public InterstitialAd? Current => Volatile.Read(ref _current);

        /// <summary>Drops the current interstitial (without destroying it) for a fresh one, and loads that.</summary>
        public void Request(HouseAds sdk, string unitId, EventHandler<EventArgs> loaded, EventHandler<EventArgs> closed,
            EventHandler<EventArgs> leftApplication)
        {
            InterstitialAd fresh = sdk.CreateInterstitial(unitId);
            fresh.OnAdLoaded += loaded;
            fresh.OnAdClosed += closed;
            fresh.OnAdLeavingApplication += leftApplication;
            Volatile.Write(ref _current, fresh);
            fresh.LoadAd(CreateAdRequest());
        }

        public void Show(Ads_Manager manager)
        {
            if (!manager.IsInternetConnection() || !manager.CheckInitialization())
                return;
            InterstitialAd? current = Current;
            if (current is not null && current.IsLoaded())
                current.Show();
        }

        public void StopListening(EventHandler<EventArgs> loaded, EventHandler<EventArgs> closed, EventHandler<EventArgs> leftApplication)
        {
            InterstitialAd current = Current!;
            current.OnAdLoaded -= loaded;
            current.OnAdClosed -= closed;
            current.OnAdLeavingApplication -= leftApplication;
        }
    }
}
