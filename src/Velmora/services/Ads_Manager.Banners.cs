using Velmora.Platform.Services;

namespace Velmora.Services;

// The six banner placements: each is created once per process, loaded once, then only shown and hidden. Each one is a
// BannerSlot; the operations below are its show, hide, destroy and handlers by the names the screens and scenes use.
public sealed partial class Ads_Manager
{
    // The small top banner.
    private void RequestBanner() => _smallTop.Request(Sdk, bannerID, AdSize.Banner, bannerSmallPosition, HandleAdLoaded, HandleAdLeftApplication);

    /// <summary>Shows the standard banner at the top, centred, once it has loaded and while the internet is reachable.</summary>
    public void ShowSmallAdmobBanner()
    {
        CallObserver?.Invoke(nameof(ShowSmallAdmobBanner));
        _smallTop.Show(this);
    }

    /// <summary>Hides the standard banner at the top, centred, once it has loaded.</summary>
    public void HideSmallAdmobBanner()
    {
        CallObserver?.Invoke(nameof(HideSmallAdmobBanner));
        _smallTop.Hide(this);
    }

    /// <summary>Destroys the standard banner at the top, centred for the rest of the process; it is never requested again.</summary>
    public void DestroySmallBanner()
    {
        CallObserver?.Invoke(nameof(DestroySmallBanner));
        _smallTop.Destroy();
    }

    /// <summary>The small top banner has loaded. Called on the ad service's thread.</summary>
    public void HandleAdLoaded(object? sender, EventArgs args) => _smallTop.LoadedOnce = true;

    /// <summary>The player tapped the small top banner and leaves the game. Called on the ad service's thread.</summary>
    public void HandleAdLeftApplication(object? sender, EventArgs args) => _smallTop.StopListening(HandleAdLoaded, HandleAdLeftApplication);

    // The small bottom-left banner.
    private void RequestSmallBannerPanel() => _smallBottomLeft.Request(Sdk, bannerID, AdSize.Banner, bannerSmallPanelPosition, HandleAdLoadedPanel, HandleAdLeftApplicationPanel);

    /// <summary>Shows the standard banner at the bottom-left corner, once it has loaded and while the internet is reachable.</summary>
    public void ShowSmallAdmobBannerBL()
    {
        CallObserver?.Invoke(nameof(ShowSmallAdmobBannerBL));
        _smallBottomLeft.Show(this);
    }

    /// <summary>Hides the standard banner at the bottom-left corner, once it has loaded.</summary>
    public void HideSmallAdmobBannerBL()
    {
        CallObserver?.Invoke(nameof(HideSmallAdmobBannerBL));
        _smallBottomLeft.Hide(this);
    }

    /// <summary>Destroys the standard banner at the bottom-left corner for the rest of the process; it is never requested again.</summary>
    public void DestroySmallPanelBanner()
    {
        CallObserver?.Invoke(nameof(DestroySmallPanelBanner));
        _smallBottomLeft.Destroy();
    }

    /// <summary>The small bottom-left banner has loaded. Called on the ad service's thread.</summary>
    public void HandleAdLoadedPanel(object? sender, EventArgs args) => _smallBottomLeft.LoadedOnce = true;

    /// <summary>The player tapped the small bottom-left banner and leaves the game. Called on the ad service's thread.</summary>
    public void HandleAdLeftApplicationPanel(object? sender, EventArgs args) => _smallBottomLeft.StopListening(HandleAdLoadedPanel, HandleAdLeftApplicationPanel);

    // The large bottom-right banner.
    private void RequestLargeBanner() => _largeBottomRight.Request(Sdk, bannerLargeID, AdSize.MediumRectangle, bannerLargePosition, HandleLargeBannerAdLoaded, HandleLargeBannerAdLeftApplication);

    /// <summary>Shows the medium rectangle at the bottom-right corner, once it has loaded and while the internet is reachable.</summary>
    public void ShowLargeAdmobBannerBR()
    {
        CallObserver?.Invoke(nameof(ShowLargeAdmobBannerBR));
        _largeBottomRight.Show(this);
    }

    /// <summary>Hides the medium rectangle at the bottom-right corner, once it has loaded.</summary>
    public void HideLargeAdmobBannerBR()
    {
        CallObserver?.Invoke(nameof(HideLargeAdmobBannerBR));
        _largeBottomRight.Hide(this);
    }

    /// <summary>Destroys the medium rectangle at the bottom-right corner for the rest of the process; it is never requested again.</summary>
    public void DestroyLargeBanner()
    {
        CallObserver?.Invoke(nameof(DestroyLargeBanner));
        _largeBottomRight.Destroy();
    }

    /// <summary>The large bottom-right banner has loaded. Called on the ad service's thread.</summary>
    public void HandleLargeBannerAdLoaded(object? sender, EventArgs args) => _largeBottomRight.LoadedOnce = true;

    /// <summary>The player tapped the large bottom-right banner and leaves the game. Called on the ad service's thread.</summary>
    public void HandleLargeBannerAdLeftApplication(object? sender, EventArgs args) => _largeBottomRight.StopListening(HandleLargeBannerAdLoaded, HandleLargeBannerAdLeftApplication);

    // The small top-left banner.
    private void RequestSmallBannerTopLeft() => _smallTopLeft.Request(Sdk, SmallBannerTopLeftLoading, AdSize.Banner, SmallBannerTopLeft, HandleSmallBannerTopLeftAdLoaded, HandleSmallBannerTopLeftAdLeftApplication);

    /// <summary>Shows the standard banner at the top-left corner, once it has loaded and while the internet is reachable.</summary>
    public void ShowSmallBannerTopLeft()
    {
        CallObserver?.Invoke(nameof(ShowSmallBannerTopLeft));
        _smallTopLeft.Show(this);
    }

    /// <summary>Hides the standard banner at the top-left corner, once it has loaded.</summary>
    public void HideSmallBannerTopLeft()
    {
        CallObserver?.Invoke(nameof(HideSmallBannerTopLeft));
        _smallTopLeft.Hide(this);
    }

    /// <summary>Destroys the standard banner at the top-left corner for the rest of the process; it is never requested again.</summary>
    public void DestroySmallBannerTopLeft()
    {
        CallObserver?.Invoke(nameof(DestroySmallBannerTopLeft));
        _smallTopLeft.Destroy();
    }

    /// <summary>The small top-left banner has loaded. Called on the ad service's thread.</summary>
    public void HandleSmallBannerTopLeftAdLoaded(object? sender, EventArgs args) => _smallTopLeft.LoadedOnce = true;

    /// <summary>The player tapped the small top-left banner and leaves the game. Called on the ad service's thread.</summary>
    public void HandleSmallBannerTopLeftAdLeftApplication(object? sender, EventArgs args) => _smallTopLeft.StopListening(HandleSmallBannerTopLeftAdLoaded, HandleSmallBannerTopLeftAdLeftApplication);

    // The small top-right banner.
    private void RequestSmallBannerTopRight() => _smallTopRight.Request(Sdk, SmallBannerTopRightLoading, AdSize.Banner, SmallBannerTopRight, HandleSmallBannerTopRightAdLoaded, HandleSmallBannerTopRightAdLeftApplication);

    /// <summary>Shows the standard banner at the top-right corner, once it has loaded and while the internet is reachable.</summary>
    public void ShowSmallBannerTopRight()
    {
        CallObserver?.Invoke(nameof(ShowSmallBannerTopRight));
        _smallTopRight.Show(this);
    }

    /// <summary>Hides the standard banner at the top-right corner, once it has loaded.</summary>
    public void HideSmallBannerTopRight()
    {
        CallObserver?.Invoke(nameof(HideSmallBannerTopRight));
        _smallTopRight.Hide(this);
    }

    /// <summary>Destroys the standard banner at the top-right corner for the rest of the process; it is never requested again.</summary>
    public void DestroySmallBannerTopRight()
    {
        CallObserver?.Invoke(nameof(DestroySmallBannerTopRight));
        _smallTopRight.Destroy();
    }

    /// <summary>The small top-right banner has loaded. Called on the ad service's thread.</summary>
    public void HandleSmallBannerTopRightAdLoaded(object? sender, EventArgs args) => _smallTopRight.LoadedOnce = true;

    /// <summary>The player tapped the small top-right banner and leaves the game. Called on the ad service's thread.</summary>
    public void HandleSmallBannerTopRightAdLeftApplication(object? sender, EventArgs args) => _smallTopRight.StopListening(HandleSmallBannerTopRightAdLoaded, HandleSmallBannerTopRightAdLeftApplication);

    // The large bottom-left banner.
    private void RequestLargeBannerBottomLeft() => _largeBottomLeft.Request(Sdk, LargeBannerBottomLeftLoading, AdSize.MediumRectangle, LargeBannerBottomLeft, HandleLargeBannerTopRightLoadingAdLoaded, HandleSmallBannerTopRightRightLoadingAdLeftApplication);

    /// <summary>Shows the medium rectangle at the bottom-left corner, once it has loaded and while the internet is reachable.</summary>
    public void ShowLargeBannerBottomLeft()
    {
        CallObserver?.Invoke(nameof(ShowLargeBannerBottomLeft));
        _largeBottomLeft.Show(this);
    }

    /// <summary>Hides the medium rectangle at the bottom-left corner, once it has loaded.</summary>
    public void HideLargeBannerBottomLeft()
    {
        CallObserver?.Invoke(nameof(HideLargeBannerBottomLeft));
        _largeBottomLeft.Hide(this);
    }

    /// <summary>Destroys the medium rectangle at the bottom-left corner for the rest of the process; it is never requested again.</summary>
    public void DestroyLargeBannerBottomLeft()
    {
        CallObserver?.Invoke(nameof(DestroyLargeBannerBottomLeft));
        _largeBottomLeft.Destroy();
    }

    /// <summary>The large bottom-left banner has loaded. Called on the ad service's thread.</summary>
    public void HandleLargeBannerTopRightLoadingAdLoaded(object? sender, EventArgs args) => _largeBottomLeft.LoadedOnce = true;

    /// <summary>The player tapped the large bottom-left banner and leaves the game. Called on the ad service's thread.</summary>
    public void HandleSmallBannerTopRightRightLoadingAdLeftApplication(object? sender, EventArgs args) => _largeBottomLeft.StopListening(HandleLargeBannerTopRightLoadingAdLoaded, HandleSmallBannerTopRightRightLoadingAdLeftApplication);

    /// <summary>The banner view at <paramref name="position"/> of <paramref name="size"/>, or null before its request. For tests.</summary>
    internal BannerView? BannerAt(AdPosition position, AdSize size) => SlotAt(position, size)?.View;

    /// <summary>The loaded-once flag of the banner at <paramref name="position"/> of <paramref name="size"/>. For tests.</summary>
    internal bool LoadedOnceAt(AdPosition position, AdSize size) => SlotAt(position, size)?.LoadedOnce ?? false;

    private BannerSlot? SlotAt(AdPosition position, AdSize size) => (position, size.Height) switch
    {
        (AdPosition.Top, 50) => _smallTop,
        (AdPosition.BottomLeft, 50) => _smallBottomLeft,
        (AdPosition.BottomRight, 250) => _largeBottomRight,
        (AdPosition.TopLeft, 50) => _smallTopLeft,
        (AdPosition.TopRight, 50) => _smallTopRight,
        (AdPosition.BottomLeft, 250) => _largeBottomLeft,
        _ => null,
    };

    /// <summary>The ad-unit identifiers of the six banners, in the placement table's order. For tests.</summary>
    internal string[] BannerUnitIds() =>
        [bannerID, bannerID, bannerLargeID, SmallBannerTopLeftLoading, SmallBannerTopRightLoading, LargeBannerBottomLeftLoading];

    /// <summary>
    /// One banner placement: its view, created and hidden at its first request and kept for the rest of the process,
    /// and whether it has loaded at least once. A show acts only while the internet is reachable, and both show and
    /// hide only once the view has loaded; either of them first makes sure the ads are initialised.
    /// </summary>
    /// <remarks>
    /// Requests, shows, hides and destroys run on the main thread. The loaded and leaving-application handlers run on
    /// the ad service's threads: the loaded-once flag is an atomic boolean that only ever goes from clear to set there.
    /// </remarks>
    private sealed class BannerSlot
    {
        private volatile bool _loadedOnce;

        /// <summary>The banner view; null until the placement is first requested, then never cleared.</summary>
        public BannerView? View { get; private set; }

        /// <summary>Set by the banner's loaded event; cleared only by the manager's start step.</summary>
        public bool LoadedOnce
        {
            get => _loadedOnce;
            set => _loadedOnce = value;
        }

        /// <summary>Creates, subscribes, loads and hides the view, unless it exists already.</summary>
        public void Request(HouseAds sdk, string unitId, AdSize size, AdPosition position,
            EventHandler<EventArgs> loaded, EventHandler<EventArgs> leftApplication)
        {
            if (View is not null)
                return;
            BannerView view = sdk.CreateBanner(unitId, size, position);
            View = view;
            view.OnAdLoaded += loaded;
            view.OnAdLeavingApplication += leftApplication;
            view.LoadAd(CreateAdRequest());
            view.Hide();
        }

        public void Show(Ads_Manager manager)
        {
            if (!manager.IsInternetConnection() || !manager.CheckInitialization())
                return;
            if (LoadedOnce)
                View!.Show();
        }

        // A hide makes no reachability test.
        public void Hide(Ads_Manager manager)
        {
            if (!LoadedOnce || !manager.CheckInitialization())
                return;
            View!.Hide();
        }

        // The view and the flag stay as they are, so the placement is never requested again.
        public void Destroy() => View?.Destroy();

        // Shows and hides go on working: the loaded-once flag stays set.
        public void StopListening(EventHandler<EventArgs> loaded, EventHandler<EventArgs> leftApplication)
        {
            BannerView view = View!;
            view.OnAdLoaded -= loaded;
            view.OnAdLeavingApplication -= leftApplication;
        }
    }
}
