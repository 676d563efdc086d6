using Velmora.Platform.Services;
using Velmora.Scenes;
using Velmora.Services;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Services;

/// <summary>The ad placement manager on the house-ads service, in a headless engine of its own.</summary>
internal sealed class AdsRig
{
    private AdsRig(TestEngine game, Ads_Manager manager)
    {
        Game = game;
        Manager = manager;
    }

    public TestEngine Game { get; }

    public Ads_Manager Manager { get; }

    public HouseAds Sdk => Game.Engine.Ads;

    public bool Internet
    {
        get => Game.Desktop.IsInternetReachable;
        set => Game.Desktop.IsInternetReachable = value;
    }

    /// <summary>Creates the manager; it has not started yet (no frame has run).</summary>
    public static AdsRig Created(bool internet = true, bool testMode = false, HouseAdsSettings? settings = null)
    {
        var game = new TestEngine(adSettings: settings);
        game.Desktop.IsInternetReachable = internet;
        game.Engine.Ads.Creatives = HouseAdCatalog.All;
        Ads_Manager manager = null!;
        game.Build(e =>
        {
            manager = ServiceObjects.AddAdsManager(e);
            manager.enableTestMode = testMode;
        });
        return new AdsRig(game, manager);
    }

    /// <summary>Creates the manager, runs its start step and lets every load that will finish finish.</summary>
    public static AdsRig Started(bool internet = true, bool testMode = false, HouseAdsSettings? settings = null) =>
        Created(internet, testMode, settings).Frame().Settle();

    public AdsRig Frame()
    {
        Game.Frames(1);
        return this;
    }

    /// <summary>Waits for the service's worker threads to deliver everything in flight.</summary>
    public AdsRig Settle()
    {
        Assert.True(Sdk.WaitUntilSettled(TimeSpan.FromSeconds(10)), "The ad service's events did not arrive.");
        return this;
    }

    public BannerView? Banner(BannerPlacement placement) => Manager.BannerAt(placement.Position, placement.Size);

    public bool LoadedOnce(BannerPlacement placement) => Manager.LoadedOnceAt(placement.Position, placement.Size);

    public InterstitialAd? Interstitial(string placement) =>
        placement == "loading" ? Manager.CurrentInterstitialLoading : Manager.CurrentInterstitialPanels;

    public void ShowInterstitial(string placement)
    {
        if (placement == "loading")
            Manager.ShowInterstitialLoading();
        else
            Manager.ShowInterstitialPanels();
    }

    /// <summary>True when the interstitial listens with the manager's three handlers, once each.</summary>
    public static bool FullySubscribed(InterstitialAd? ad) =>
        ad is not null && ad.LoadedHandlerCount == 1 && ad.ClosedHandlerCount == 1 && ad.LeavingApplicationHandlerCount == 1;
}
