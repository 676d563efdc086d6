using Velmora.Platform.Core;
using Velmora.Platform.Services;

namespace Velmora.Services;

/// <summary>
/// The ad placement manager, one per process, reached through <see cref="Instance"/>: six banner placements and two
/// interstitial placements on the platform's ad service. It initialises the service, creates and loads every
/// placement once, keeps each banner hidden until a screen asks for it, and shows or hides placements on request.
/// </summary>
/// <remarks>
/// Every scene that needs it carries a copy; the first one created registers itself and survives scene loads, later
/// copies remove their own object as they are created. Requests, shows, hides and destroys run on the main thread.
/// The ad service calls the handlers on its own worker threads: the loaded-once flags they set are atomic booleans,
/// and an interstitial reference is published whole (created, subscribed, then written with a release) so that the
/// main thread, reading it with an acquire, only ever sees a fully subscribed interstitial. No lock is taken.
/// </remarks>
public sealed partial class Ads_Manager : Component
{
    // Identifiers of our own publisher account on the house-ads service.
    private string appID = "hse-pub-5820461937284015~7302519468";
    private string bannerID = "hse-pub-5820461937284015/4417093826";
    private string bannerLargeID = "hse-pub-5820461937284015/6630158274";
    private string SmallBannerTopLeftLoading = "hse-pub-5820461937284015/1958302746";
    private string SmallBannerTopRightLoading = "hse-pub-5820461937284015/8204637195";
    private string LargeBannerBottomLeftLoading = "hse-pub-5820461937284015/3071946582";
    // No value of its own: it keeps the first position, top and centred.
    private AdPosition bannerSmallPosition = default;
    private AdPosition bannerSmallPanelPosition = AdPosition.BottomLeft;
    private AdPosition bannerLargePosition = AdPosition.BottomRight;
    private AdPosition SmallBannerTopLeft = AdPosition.TopLeft;
    private AdPosition SmallBannerTopRight = AdPosition.TopRight;
    private AdPosition LargeBannerBottomLeft = AdPosition.BottomLeft;
    private string interstitialLoadingID = "hse-pub-5820461937284015/5519037284";
    private string interstitialPanelsID = "hse-pub-5820461937284015/9742810563";

    /// <summary>Set on the scene object to put the service's published test identifiers in place of ours at the start step.</summary>
    internal bool enableTestMode;

    // The six banner placements, in the placement table's order, and the two interstitial placements.
    private readonly BannerSlot _smallTop = new();
    private readonly BannerSlot _smallBottomLeft = new();
    private readonly BannerSlot _largeBottomRight = new();
    private readonly BannerSlot _smallTopLeft = new();
    private readonly BannerSlot _smallTopRight = new();
    private readonly BannerSlot _largeBottomLeft = new();
    private readonly InterstitialSlot _loading = new();
    private readonly InterstitialSlot _panels = new();
    private bool isInternet;
    private bool isAdInitialized;

    private HouseAds Sdk => Engine.Ads;

    protected override void OnCreated()
    {
        // Every copy keeps the screen awake, even one that goes on to remove itself.
        Engine.Desktop.ScreenSleepTimeout = -1;
        ServiceAccessPoints access = ServiceAccessPoints.Of(Engine);
        if (GameObject.IsAlive(access.Ads))
        {
            // A destroyed object never starts, so this copy requests and shows nothing of its own.
            Engine.Destroy(GameObject);
            return;
        }
        access.Ads = this;
        GameObject.KeepAcrossSceneLoads();
    }

    protected override void OnStart()
    {
        if (enableTestMode)
            UseTestIdentifiers();
        // The small bottom-left banner's flag is left as it is.
        _smallTop.LoadedOnce = false;
        _largeBottomRight.LoadedOnce = false;
        _smallTopLeft.LoadedOnce = false;
        _smallTopRight.LoadedOnce = false;
        _largeBottomLeft.LoadedOnce = false;
        isInternet = Engine.Desktop.IsInternetReachable;
        if (isInternet)
            InitializeAds();
        else
            isAdInitialized = false;
    }

    /// <summary>Asks the platform whether the internet is reachable, remembers the answer and returns it.</summary>
    public bool IsInternetConnection()
    {
        isInternet = Engine.Desktop.IsInternetReachable;
        return isInternet;
    }

    private void UseTestIdentifiers()
    {
        bannerID = AdIdentifiers.TestBannerUnitId;
        bannerLargeID = AdIdentifiers.TestBannerUnitId;
        SmallBannerTopLeftLoading = AdIdentifiers.TestBannerUnitId;
        SmallBannerTopRightLoading = AdIdentifiers.TestBannerUnitId;
        LargeBannerBottomLeftLoading = AdIdentifiers.TestBannerUnitId;
        interstitialLoadingID = AdIdentifiers.TestInterstitialUnitId;
        interstitialPanelsID = AdIdentifiers.TestInterstitialUnitId;
    }

    private void InitializeAds()
    {
        isAdInitialized = true;
        Sdk.Initialize(appID);
        RequestBanner();
        RequestSmallBannerPanel();
        RequestLargeBanner();
        RequestSmallBannerTopLeft();
        RequestSmallBannerTopRight();
        RequestLargeBannerBottomLeft();
        RequestInterstitialLoading();
        RequestInterstitialPanels();
    }

    private bool CheckInitialization()
    {
        if (isAdInitialized)
            return true;
        InitializeAds();
        return false;
    }

    private static AdRequest CreateAdRequest() => new AdRequest.Builder().Build();
}
