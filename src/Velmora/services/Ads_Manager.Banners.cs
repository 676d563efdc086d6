using Velmora.Platform.Services;

namespace Velmora.Services;

// The six banner placements: each is created once per process, loaded once, then only shown and hidden.
public sealed partial class Ads_Manager
{
    // The small top banner.
    private void RequestBanner()
    {
        if (smallbannerView is not null)
            return;
        smallbannerView = Sdk.CreateBanner(bannerID, AdSize.Banner, bannerSmallPosition);
        smallbannerView.OnAdLoaded += HandleAdLoaded;
        smallbannerView.OnAdLeavingApplication += HandleAdLeftApplication;
        smallbannerView.LoadAd(CreateAdRequest());
        smallbannerView.Hide();
    }

    /// <summary>Shows the standard banner at the top, centred, once it has loaded and while the internet is reachable.</summary>
    public void ShowSmallAdmobBanner()
    {
        CallObserver?.Invoke(nameof(ShowSmallAdmobBanner));
        if (!IsInternetConnection() || !CheckInitialization())
            return;
        if (SmallBannerOnceLoaded)
            smallbannerView!.Show();
    }

    /// <summary>Hides the standard banner at the top, centred, once it has loaded.</summary>
    public void HideSmallAdmobBanner()
    {
        CallObserver?.Invoke(nameof(HideSmallAdmobBanner));
        if (!SmallBannerOnceLoaded || !CheckInitialization())
            return;
        smallbannerView!.Hide();
    }

    /// <summary>Destroys the standard banner at the top, centred for the rest of the process; it is never requested again.</summary>
    public void DestroySmallBanner()
    {
        CallObserver?.Invoke(nameof(DestroySmallBanner));
        smallbannerView?.Destroy();
    }

    /// <summary>The small top banner has loaded. Called on the ad service's thread.</summary>
    public void HandleAdLoaded(object? sender, EventArgs args) => SmallBannerOnceLoaded = true;

    /// <summary>The player tapped the small top banner and leaves the game. Called on the ad service's thread.</summary>
    public void HandleAdLeftApplication(object? sender, EventArgs args)
    {
        // Shows and hides go on working: the loaded-once flag stays set.
        smallbannerView!.OnAdLoaded -= HandleAdLoaded;
        smallbannerView.OnAdLeavingApplication -= HandleAdLeftApplication;
    }

    // The small bottom-left banner.
    private void RequestSmallBannerPanel()
    {
        if (smallPanelbannerView is not null)
            return;
        smallPanelbannerView = Sdk.CreateBanner(bannerID, AdSize.Banner, bannerSmallPanelPosition);
        smallPanelbannerView.OnAdLoaded += HandleAdLoadedPanel;
        smallPanelbannerView.OnAdLeavingApplication += HandleAdLeftApplicationPanel;
        smallPanelbannerView.LoadAd(CreateAdRequest());
        smallPanelbannerView.Hide();
    }

    /// <summary>Shows the standard banner at the bottom-left corner, once it has loaded and while the internet is reachable.</summary>
    public void ShowSmallAdmobBannerBL()
    {
        CallObserver?.Invoke(nameof(ShowSmallAdmobBannerBL));
        if (!IsInternetConnection() || !CheckInitialization())
            return;
        if (smallBannerPanelOnceLoaded)
            smallPanelbannerView!.Show();
    }

    /// <summary>Hides the standard banner at the bottom-left corner, once it has loaded.</summary>
    public void HideSmallAdmobBannerBL()
    {
        CallObserver?.Invoke(nameof(HideSmallAdmobBannerBL));
        if (!smallBannerPanelOnceLoaded || !CheckInitialization())
            return;
        smallPanelbannerView!.Hide();
    }

    /// <summary>Destroys the standard banner at the bottom-left corner for the rest of the process; it is never requested again.</summary>
    public void DestroySmallPanelBanner()
    {
        CallObserver?.Invoke(nameof(DestroySmallPanelBanner));
        smallPanelbannerView?.Destroy();
    }

    /// <summary>The small bottom-left banner has loaded. Called on the ad service's thread.</summary>
    public void HandleAdLoadedPanel(object? sender, EventArgs args) => smallBannerPanelOnceLoaded = true;

    /// <summary>The player tapped the small bottom-left banner and leaves the game. Called on the ad service's thread.</summary>
    public void HandleAdLeftApplicationPanel(object? sender, EventArgs args)
    {
        // Shows and hides go on working: the loaded-once flag stays set.
        smallPanelbannerView!.OnAdLoaded -= HandleAdLoadedPanel;
        smallPanelbannerView.OnAdLeavingApplication -= HandleAdLeftApplicationPanel;
    }

    // The large bottom-right banner.
    private void RequestLargeBanner()
    {
        if (largebannerView is not null)
            return;
        largebannerView = Sdk.CreateBanner(bannerLargeID, AdSize.MediumRectangle, bannerLargePosition);
        largebannerView.OnAdLoaded += HandleLargeBannerAdLoaded;
        largebannerView.OnAdLeavingApplication += HandleLargeBannerAdLeftApplication;
        largebannerView.LoadAd(CreateAdRequest());
        largebannerView.Hide();
    }

    /// <summary>Shows the medium rectangle at the bottom-right corner, once it has loaded and while the internet is reachable.</summary>
    public void ShowLargeAdmobBannerBR()
    {
        CallObserver?.Invoke(nameof(ShowLargeAdmobBannerBR));
        if (!IsInternetConnection() || !CheckInitialization())
            return;
        if (LargeBannerOnceLoaded)
            largebannerView!.Show();
    }

    /// <summary>Hides the medium rectangle at the bottom-right corner, once it has loaded.</summary>
    public void HideLargeAdmobBannerBR()
    {
        CallObserver?.Invoke(nameof(HideLargeAdmobBannerBR));
        if (!LargeBannerOnceLoaded || !CheckInitialization())
            return;
        largebannerView!.Hide();
    }

    /// <summary>Destroys the medium rectangle at the bottom-right corner for the rest of the process; it is never requested again.</summary>
    public void DestroyLargeBanner()
    {
        CallObserver?.Invoke(nameof(DestroyLargeBanner));
        largebannerView?.Destroy();
    }

    /// <summary>The large bottom-right banner has loaded. Called on the ad service's thread.</summary>
    public void HandleLargeBannerAdLoaded(object? sender, EventArgs args) => LargeBannerOnceLoaded = true;

    /// <summary>The player tapped the large bottom-right banner and leaves the game. Called on the ad service's thread.</summary>
    public void HandleLargeBannerAdLeftApplication(object? sender, EventArgs args)
    {
        // Shows and hides go on working: the loaded-once flag stays set.
        largebannerView!.OnAdLoaded -= HandleLargeBannerAdLoaded;
        largebannerView.OnAdLeavingApplication -= HandleLargeBannerAdLeftApplication;
    }

    // The small top-left banner.
    private void RequestSmallBannerTopLeft()
    {
        if (SmallBannerTopLeftView is not null)
            return;
        SmallBannerTopLeftView = Sdk.CreateBanner(SmallBannerTopLeftLoading, AdSize.Banner, SmallBannerTopLeft);
        SmallBannerTopLeftView.OnAdLoaded += HandleSmallBannerTopLeftAdLoaded;
        SmallBannerTopLeftView.OnAdLeavingApplication += HandleSmallBannerTopLeftAdLeftApplication;
        SmallBannerTopLeftView.LoadAd(CreateAdRequest());
        SmallBannerTopLeftView.Hide();
    }

    /// <summary>Shows the standard banner at the top-left corner, once it has loaded and while the internet is reachable.</summary>
    public void ShowSmallBannerTopLeft()
    {
        CallObserver?.Invoke(nameof(ShowSmallBannerTopLeft));
        if (!IsInternetConnection() || !CheckInitialization())
            return;
        if (SmallBannerTopLeftOnceLoaded)
            SmallBannerTopLeftView!.Show();
    }

    /// <summary>Hides the standard banner at the top-left corner, once it has loaded.</summary>
    public void HideSmallBannerTopLeft()
    {
        CallObserver?.Invoke(nameof(HideSmallBannerTopLeft));
        if (!SmallBannerTopLeftOnceLoaded || !CheckInitialization())
            return;
        SmallBannerTopLeftView!.Hide();
    }

    /// <summary>Destroys the standard banner at the top-left corner for the rest of the process; it is never requested again.</summary>
    public void DestroySmallBannerTopLeft()
    {
        CallObserver?.Invoke(nameof(DestroySmallBannerTopLeft));
        SmallBannerTopLeftView?.Destroy();
    }

    /// <summary>The small top-left banner has loaded. Called on the ad service's thread.</summary>
    public void HandleSmallBannerTopLeftAdLoaded(object? sender, EventArgs args) => SmallBannerTopLeftOnceLoaded = true;

    /// <summary>The player tapped the small top-left banner and leaves the game. Called on the ad service's thread.</summary>
    public void HandleSmallBannerTopLeftAdLeftApplication(object? sender, EventArgs args)
    {
        // Shows and hides go on working: the loaded-once flag stays set.
        SmallBannerTopLeftView!.OnAdLoaded -= HandleSmallBannerTopLeftAdLoaded;
        SmallBannerTopLeftView.OnAdLeavingApplication -= HandleSmallBannerTopLeftAdLeftApplication;
    }

    // The small top-right banner.
    private void RequestSmallBannerTopRight()
    {
        if (SmallBannerTopRightView is not null)
            return;
        SmallBannerTopRightView = Sdk.CreateBanner(SmallBannerTopRightLoading, AdSize.Banner, SmallBannerTopRight);
        SmallBannerTopRightView.OnAdLoaded += HandleSmallBannerTopRightAdLoaded;
        SmallBannerTopRightView.OnAdLeavingApplication += HandleSmallBannerTopRightAdLeftApplication;
        SmallBannerTopRightView.LoadAd(CreateAdRequest());
        SmallBannerTopRightView.Hide();
    }

    /// <summary>Shows the standard banner at the top-right corner, once it has loaded and while the internet is reachable.</summary>
    public void ShowSmallBannerTopRight()
    {
        CallObserver?.Invoke(nameof(ShowSmallBannerTopRight));
        if (!IsInternetConnection() || !CheckInitialization())
            return;
        if (SmallBannerTopRightOnceLoaded)
            SmallBannerTopRightView!.Show();
    }

    /// <summary>Hides the standard banner at the top-right corner, once it has loaded.</summary>
    public void HideSmallBannerTopRight()
    {
        CallObserver?.Invoke(nameof(HideSmallBannerTopRight));
        if (!SmallBannerTopRightOnceLoaded || !CheckInitialization())
            return;
        SmallBannerTopRightView!.Hide();
    }

    /// <summary>Destroys the standard banner at the top-right corner for the rest of the process; it is never requested again.</summary>
    public void DestroySmallBannerTopRight()
    {
        CallObserver?.Invoke(nameof(DestroySmallBannerTopRight));
        SmallBannerTopRightView?.Destroy();
    }

    /// <summary>The small top-right banner has loaded. Called on the ad service's thread.</summary>
    public void HandleSmallBannerTopRightAdLoaded(object? sender, EventArgs args) => SmallBannerTopRightOnceLoaded = true;

    /// <summary>The player tapped the small top-right banner and leaves the game. Called on the ad service's thread.</summary>
    public void HandleSmallBannerTopRightAdLeftApplication(object? sender, EventArgs args)
    {
        // Shows and hides go on working: the loaded-once flag stays set.
        SmallBannerTopRightView!.OnAdLoaded -= HandleSmallBannerTopRightAdLoaded;
        SmallBannerTopRightView.OnAdLeavingApplication -= HandleSmallBannerTopRightAdLeftApplication;
    }

    // The large bottom-left banner.
    private void RequestLargeBannerBottomLeft()
    {
        if (LargeBannerBottomLeftView is not null)
            return;
        LargeBannerBottomLeftView = Sdk.CreateBanner(LargeBannerBottomLeftLoading, AdSize.MediumRectangle, LargeBannerBottomLeft);
        LargeBannerBottomLeftView.OnAdLoaded += HandleLargeBannerTopRightLoadingAdLoaded;
        LargeBannerBottomLeftView.OnAdLeavingApplication += HandleSmallBannerTopRightRightLoadingAdLeftApplication;
        LargeBannerBottomLeftView.LoadAd(CreateAdRequest());
        LargeBannerBottomLeftView.Hide();
    }

    /// <summary>Shows the medium rectangle at the bottom-left corner, once it has loaded and while the internet is reachable.</summary>
    public void ShowLargeBannerBottomLeft()
    {
        CallObserver?.Invoke(nameof(ShowLargeBannerBottomLeft));
        if (!IsInternetConnection() || !CheckInitialization())
            return;
        if (LargeBannerBottomLeftOnceLoaded)
            LargeBannerBottomLeftView!.Show();
    }

    /// <summary>Hides the medium rectangle at the bottom-left corner, once it has loaded.</summary>
    public void HideLargeBannerBottomLeft()
    {
        CallObserver?.Invoke(nameof(HideLargeBannerBottomLeft));
        if (!LargeBannerBottomLeftOnceLoaded || !CheckInitialization())
            return;
        LargeBannerBottomLeftView!.Hide();
    }

    /// <summary>Destroys the medium rectangle at the bottom-left corner for the rest of the process; it is never requested again.</summary>
    public void DestroyLargeBannerBottomLeft()
    {
        CallObserver?.Invoke(nameof(DestroyLargeBannerBottomLeft));
        LargeBannerBottomLeftView?.Destroy();
    }

    /// <summary>The large bottom-left banner has loaded. Called on the ad service's thread.</summary>
    public void HandleLargeBannerTopRightLoadingAdLoaded(object? sender, EventArgs args) => LargeBannerBottomLeftOnceLoaded = true;

    /// <summary>The player tapped the large bottom-left banner and leaves the game. Called on the ad service's thread.</summary>
    public void HandleSmallBannerTopRightRightLoadingAdLeftApplication(object? sender, EventArgs args)
    {
        // Shows and hides go on working: the loaded-once flag stays set.
        LargeBannerBottomLeftView!.OnAdLoaded -= HandleLargeBannerTopRightLoadingAdLoaded;
        LargeBannerBottomLeftView.OnAdLeavingApplication -= HandleSmallBannerTopRightRightLoadingAdLeftApplication;
    }

    /// <summary>The banner view at <paramref name="position"/> of <paramref name="size"/>, or null before its request. For tests.</summary>
    internal BannerView? BannerAt(AdPosition position, AdSize size) => (position, size.Height) switch
    {
        (AdPosition.Top, 50) => smallbannerView,
        (AdPosition.BottomLeft, 50) => smallPanelbannerView,
        (AdPosition.BottomRight, 250) => largebannerView,
        (AdPosition.TopLeft, 50) => SmallBannerTopLeftView,
        (AdPosition.TopRight, 50) => SmallBannerTopRightView,
        (AdPosition.BottomLeft, 250) => LargeBannerBottomLeftView,
        _ => null,
    };

    /// <summary>The loaded-once flag of the banner at <paramref name="position"/> of <paramref name="size"/>. For tests.</summary>
    internal bool LoadedOnceAt(AdPosition position, AdSize size) => (position, size.Height) switch
    {
        (AdPosition.Top, 50) => SmallBannerOnceLoaded,
        (AdPosition.BottomLeft, 50) => smallBannerPanelOnceLoaded,
        (AdPosition.BottomRight, 250) => LargeBannerOnceLoaded,
        (AdPosition.TopLeft, 50) => SmallBannerTopLeftOnceLoaded,
        (AdPosition.TopRight, 50) => SmallBannerTopRightOnceLoaded,
        (AdPosition.BottomLeft, 250) => LargeBannerBottomLeftOnceLoaded,
        _ => false,
    };

    /// <summary>The ad-unit identifiers of the six banners, in the placement table's order. For tests.</summary>
    internal string[] BannerUnitIds() =>
        [bannerID, bannerID, bannerLargeID, SmallBannerTopLeftLoading, SmallBannerTopRightLoading, LargeBannerBottomLeftLoading];
}
