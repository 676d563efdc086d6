using Velmora.Platform.Services;

namespace Velmora.Services;

// The two interstitial placements: each holds its current interstitial, replaced by a fresh one at every request.
public sealed partial class Ads_Manager
{
    // The loading interstitial. A close calls this on the ad service's thread, so the fresh interstitial is created and
    // subscribed first and only then published: a reader of the field never sees one without its handlers.
    private void RequestInterstitialLoading()
    {
        InterstitialAd fresh = Sdk.CreateInterstitial(interstitialLoadingID);
        fresh.OnAdLoaded += HandleInterstitialLoaded;
        fresh.OnAdClosed += HandleInterstitialClosed;
        fresh.OnAdLeavingApplication += HandleInterstitialLeftApplication;
        Volatile.Write(ref interstitialLoading, fresh);
        fresh.LoadAd(CreateAdRequest());
    }

    /// <summary>Shows the loading interstitial (when the settings or quit panel opens and while a level loads) if the service reports it loaded and the internet is reachable.</summary>
    public void ShowInterstitialLoading()
    {
        CallObserver?.Invoke(nameof(ShowInterstitialLoading));
        if (!IsInternetConnection() || !CheckInitialization())
            return;
        InterstitialAd? current = Volatile.Read(ref interstitialLoading);
        if (current is not null && current.IsLoaded())
            current.Show();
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
    public void HandleInterstitialLeftApplication(object? sender, EventArgs args)
    {
        InterstitialAd current = Volatile.Read(ref interstitialLoading)!;
        current.OnAdLoaded -= HandleInterstitialLoaded;
        current.OnAdClosed -= HandleInterstitialClosed;
        current.OnAdLeavingApplication -= HandleInterstitialLeftApplication;
    }

    // The panels interstitial. A close calls this on the ad service's thread, so the fresh interstitial is created and
    // subscribed first and only then published: a reader of the field never sees one without its handlers.
    private void RequestInterstitialPanels()
    {
        InterstitialAd fresh = Sdk.CreateInterstitial(interstitialPanelsID);
        fresh.OnAdLoaded += HandleInterstitialLoadedPanels;
        fresh.OnAdClosed += HandleInterstitialClosedPanels;
        fresh.OnAdLeavingApplication += HandleInterstitialLeftApplicationPanels;
        Volatile.Write(ref interstitialPanels, fresh);
        fresh.LoadAd(CreateAdRequest());
    }

    /// <summary>Shows the panels interstitial (on pause, failure and completion) if the service reports it loaded and the internet is reachable.</summary>
    public void ShowInterstitialPanels()
    {
        CallObserver?.Invoke(nameof(ShowInterstitialPanels));
        if (!IsInternetConnection() || !CheckInitialization())
            return;
        InterstitialAd? current = Volatile.Read(ref interstitialPanels);
        if (current is not null && current.IsLoaded())
            current.Show();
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
    public void HandleInterstitialLeftApplicationPanels(object? sender, EventArgs args)
    {
        InterstitialAd current = Volatile.Read(ref interstitialPanels)!;
        current.OnAdLoaded -= HandleInterstitialLoadedPanels;
        current.OnAdClosed -= HandleInterstitialClosedPanels;
        current.OnAdLeavingApplication -= HandleInterstitialLeftApplicationPanels;
    }

    /// <summary>The current loading interstitial, read as the main thread reads it. For tests.</summary>
    internal InterstitialAd? CurrentInterstitialLoading => Volatile.Read(ref interstitialLoading);

    /// <summary>The current panels interstitial, read as the main thread reads it. For tests.</summary>
    internal InterstitialAd? CurrentInterstitialPanels => Volatile.Read(ref interstitialPanels);

    /// <summary>The application identifier and the two interstitial ad-unit identifiers. For tests.</summary>
    internal (string App, string Loading, string Panels) OtherIdentifiers() => (appID, interstitialLoadingID, interstitialPanelsID);

    /// <summary>True once initialisation has run. For tests.</summary>
    internal bool IsAdInitializedForTests => isAdInitialized;
}
