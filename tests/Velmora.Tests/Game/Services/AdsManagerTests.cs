/*
 * Checks how the ads manager creates, shows, hides, destroys and renews its banners and
 * interstitials, judged by the views and counters of the service behind it. AdsRig.Started gives a
 * manager whose start step has run; AdsRig.Created stops before that, so a test can call the
 * manager first and then run the start step with Frame. Loads, closes and clicks take effect
 * later, so Settle has to come between such an action and its assertions. BannerPlacement ties a
 * placement to its own show, hide and destroy calls, which lets one theory run over all of them.
 */
using Velmora.Platform.Services;
using Velmora.State;

namespace Velmora.Tests.Game.Services;

public sealed class AdsManagerTests
{
    /// <summary>
    /// With this fault, loads stay pending until FinishHeldLoads is called, so a test can act on
    /// the manager before anything has loaded.
    /// </summary>
    private static readonly HouseAdsSettings HeldLoads = new(TimeSpan.Zero, AdFault.Never);

    public AdsManagerTests() => SharedFlags.ResetToProcessStart();

    [Theory]
    [MemberData(nameof(BannerPlacement.Names), MemberType = typeof(BannerPlacement))]
    public void A_show_before_the_first_load_does_nothing_and_is_not_remembered_the_same_show_after_it_shows(string name)
    {
        BannerPlacement placement = BannerPlacement.Named(name);
        AdsRig ads = AdsRig.Started(settings: HeldLoads);

        placement.Show(ads.Manager);
        Assert.False(ads.Banner(placement)!.IsShown);
        // The load finishes only after the early show. If that show had been remembered, the
        // banner would now be visible and the check below would fail.
        ads.Sdk.FinishHeldLoads();
        ads.Settle();
        Assert.True(ads.LoadedOnce(placement));
        Assert.False(ads.Banner(placement)!.IsVisible);

        placement.Show(ads.Manager);
        Assert.True(ads.Banner(placement)!.IsVisible);
        placement.Hide(ads.Manager);
        Assert.False(ads.Banner(placement)!.IsVisible);
    }

    [Fact]
    public void Every_banner_is_created_hidden_at_its_position_and_size_and_only_shows_when_asked()
    {
        AdsRig ads = AdsRig.Started();

        foreach (BannerPlacement placement in BannerPlacement.All)
        {
            BannerView view = ads.Banner(placement)!;
            Assert.Equal((placement.Position, placement.Size), (view.Position, view.Size));
            Assert.True(ads.LoadedOnce(placement), placement.Name);
            Assert.False(view.IsShown, placement.Name);
        }
        // Six banner placements and two interstitials, loading and panels, make up one full
        // initialisation; other tests count from these numbers.
        Assert.Equal(6, ads.Sdk.Banners.Count);
        Assert.Equal(2, ads.Sdk.InterstitialsCreated);
        Assert.Null(ads.Sdk.Covering);
    }

    [Fact]
    public void The_two_bottom_left_banners_can_both_be_shown_at_once()
    {
        AdsRig ads = AdsRig.Started();

        ads.Manager.ShowSmallAdmobBannerBL();
        ads.Manager.ShowLargeBannerBottomLeft();

        Assert.True(ads.Banner(BannerPlacement.Named("small bottom-left"))!.IsVisible);
        Assert.True(ads.Banner(BannerPlacement.Named("large bottom-left"))!.IsVisible);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Test_mode_puts_the_published_test_units_in_every_ad_unit_field_but_keeps_the_application_identifier(bool testMode)
    {
        AdsRig ads = AdsRig.Started(testMode: testMode);
        // The identifiers come in the order of BannerPlacement.All, which the comparison with the
        // views further down relies on.
        string[] banners = ads.Manager.BannerUnitIds();
        (string app, string loading, string panels) = ads.Manager.OtherIdentifiers();

        Assert.Equal(ads.Sdk.ApplicationId, app);
        Assert.True(AdIdentifiers.IsApplicationId(app));
        Assert.All(banners.Concat([loading, panels]), id => Assert.True(AdIdentifiers.IsAdUnitId(id), id));
        // The small top and small bottom-left banners load from the same setting, in either mode.
        Assert.Equal(banners[0], banners[1]);
        if (testMode)
        {
            Assert.All(banners, id => Assert.Equal(AdIdentifiers.TestBannerUnitId, id));
            Assert.Equal((AdIdentifiers.TestInterstitialUnitId, AdIdentifiers.TestInterstitialUnitId), (loading, panels));
        }
        else
        {
            // Six placements with the first two sharing a setting leave five different
            // identifiers.
            Assert.Equal(5, banners.Distinct().Count());
            Assert.DoesNotContain(AdIdentifiers.TestBannerUnitId, banners);
            Assert.NotEqual(loading, panels);
        }
        // The views were made with the fields' values.
        Assert.Equal(banners, BannerPlacement.All.Select(p => ads.Banner(p)!.AdUnitId));
        Assert.Equal(loading, ads.Interstitial("loading")!.AdUnitId);
        Assert.Equal(panels, ads.Interstitial("panels")!.AdUnitId);
    }

    [Fact]
    public void No_internet_at_the_start_requests_nothing_the_first_show_online_initialises_without_showing_and_later_shows_act()
    {
        AdsRig ads = AdsRig.Started(internet: false);
        BannerPlacement topRight = BannerPlacement.Named("small top-right");
        Assert.False(ads.Manager.IsAdInitializedForTests);
        Assert.Empty(ads.Sdk.Banners);

        ads.Manager.ShowSmallBannerTopRight();
        ads.Manager.HideSmallBannerTopRight();
        // Neither call may initialise the service while there is no internet, so the count is
        // still zero when the connection returns.
        Assert.Equal(0, ads.Sdk.InitializeCount);

        ads.Internet = true;
        // This show is used up by the initialisation: it creates all six banners but shows none,
        // and only the next call makes one visible.
        ads.Manager.ShowSmallBannerTopRight();
        ads.Settle();
        Assert.Equal(1, ads.Sdk.InitializeCount);
        Assert.Equal(6, ads.Sdk.Banners.Count);
        Assert.False(ads.Banner(topRight)!.IsShown);

        ads.Manager.ShowSmallBannerTopRight();
        Assert.True(ads.Banner(topRight)!.IsVisible);
    }

    [Theory]
    [MemberData(nameof(BannerPlacement.Names), MemberType = typeof(BannerPlacement))]
    public void Without_internet_a_show_does_nothing_but_a_hide_still_hides(string name)
    {
        BannerPlacement placement = BannerPlacement.Named(name);
        AdsRig ads = AdsRig.Started();
        placement.Show(ads.Manager);

        // The banner is up before the connection goes, so the hide has something to do. Hiding
        // must not depend on the internet, or a banner could be stuck on screen.
        ads.Internet = false;
        placement.Hide(ads.Manager);
        Assert.False(ads.Banner(placement)!.IsShown);
        placement.Show(ads.Manager);
        Assert.False(ads.Banner(placement)!.IsShown);
    }

    [Fact]
    public void A_show_before_the_start_step_initialises_then_the_start_step_initialises_again_keeping_the_banners()
    {
        // The start step has not run yet, so the show below is what initialises the service first.
        AdsRig ads = AdsRig.Created();
        ads.Manager.ShowSmallBannerTopRight();
        // The references are copied now, to be compared with the views after the second
        // initialisation.
        BannerView[] firstViews = [.. BannerPlacement.All.Select(p => ads.Banner(p)!)];
        InterstitialAd firstLoading = ads.Interstitial("loading")!;
        InterstitialAd firstPanels = ads.Interstitial("panels")!;

        // This frame runs the start step, which initialises a second time.
        ads.Frame().Settle();

        Assert.Equal(2, ads.Sdk.InitializeCount);
        Assert.Equal(firstViews, BannerPlacement.All.Select(p => ads.Banner(p)!));
        Assert.Equal(6, ads.Sdk.Banners.Count);
        // Each initialisation makes two new interstitials, so two of them give four, while the
        // banners are reused and stay at six.
        Assert.Equal(4, ads.Sdk.InterstitialsCreated);
        Assert.NotSame(firstLoading, ads.Interstitial("loading"));
        Assert.NotSame(firstPanels, ads.Interstitial("panels"));
        // The replacements need handlers of their own, because those of the first pair do not
        // carry over to a new object.
        Assert.True(AdsRig.FullySubscribed(ads.Interstitial("loading")));
        Assert.True(AdsRig.FullySubscribed(ads.Interstitial("panels")));
        Assert.True(ads.Interstitial("panels")!.IsLoaded());
    }

    [Theory]
    [MemberData(nameof(BannerPlacement.Names), MemberType = typeof(BannerPlacement))]
    public void A_destroyed_banner_stays_hidden_and_is_never_requested_again(string name)
    {
        BannerPlacement placement = BannerPlacement.Named(name);
        AdsRig ads = AdsRig.Created();
        // Initialised once before the start step, so the start step's initialisation is a second request of every placement.
        ads.Manager.HideSmallBannerTopRight();
        ads.Manager.ShowSmallBannerTopRight();
        BannerView destroyed = ads.Banner(placement)!;

        placement.Destroy(ads.Manager);
        ads.Frame().Settle();
        placement.Show(ads.Manager);

        // The manager goes on holding the destroyed view, so the second initialisation finds the
        // placement taken and makes no replacement. Six banners less one leaves five; a new
        // request would bring the count back to six.
        Assert.Same(destroyed, ads.Banner(placement));
        Assert.True(destroyed.IsDestroyed);
        Assert.False(destroyed.IsVisible);
        Assert.Equal(5, ads.Sdk.Banners.Count);
        Assert.DoesNotContain(destroyed, ads.Sdk.Banners);
    }

    [Fact]
    public void Destroying_banners_that_were_never_created_does_nothing()
    {
        // Starting without internet leaves the manager with no banner views at all.
        AdsRig ads = AdsRig.Started(internet: false);

        foreach (BannerPlacement placement in BannerPlacement.All)
            placement.Destroy(ads.Manager);

        Assert.Empty(ads.Sdk.Banners);
        // The log is read too, since a failure that was only logged would leave the list of
        // banners just as empty.
        Assert.DoesNotContain(ads.Game.Log.Lines, line => line.Contains("fail", StringComparison.OrdinalIgnoreCase));
    }

    [Theory]
    [MemberData(nameof(BannerPlacement.Names), MemberType = typeof(BannerPlacement))]
    public void Tapping_a_banner_leaves_for_its_page_and_drops_its_handlers_while_shows_and_hides_go_on_working(string name)
    {
        BannerPlacement placement = BannerPlacement.Named(name);
        AdsRig ads = AdsRig.Started();
        placement.Show(ads.Manager);
        BannerView view = ads.Banner(placement)!;

        view.Click();
        ads.Settle().Frame();

        // The click drops both handlers, so a later load or click event of this view no longer
        // reaches the manager. Showing and hiding act on the view itself and go on working.
        Assert.Equal((0, 0), (view.LoadedHandlerCount, view.LeavingApplicationHandlerCount));
        Assert.Equal(view.Creative!.Address, Assert.Single(ads.Game.Desktop.OpenedAddresses));
        placement.Hide(ads.Manager);
        Assert.False(view.IsShown);
        placement.Show(ads.Manager);
        Assert.True(view.IsVisible);
    }

    [Theory]
    [InlineData("loading")]
    [InlineData("panels")]
    public void Closing_an_interstitial_requests_a_fresh_subscribed_one_of_the_same_placement_from_the_services_thread(string placement)
    {
        AdsRig ads = AdsRig.Started();
        InterstitialAd shown = ads.Interstitial(placement)!;
        // Starts as the test's own thread, so the comparison at the end also fails if the close
        // handler never runs.
        int closedOn = Environment.CurrentManagedThreadId;
        shown.OnAdClosed += (_, _) => closedOn = Environment.CurrentManagedThreadId;

        ads.ShowInterstitial(placement);
        Assert.Same(shown, ads.Sdk.Covering);
        // Nothing here closes the interstitial by hand; 3.1 seconds of game time are enough for it
        // to close itself.
        ads.Game.Seconds(3.1);
        ads.Settle();

        Assert.Null(ads.Sdk.Covering);
        InterstitialAd fresh = ads.Interstitial(placement)!;
        Assert.NotSame(shown, fresh);
        Assert.Equal(shown.AdUnitId, fresh.AdUnitId);
        Assert.True(AdsRig.FullySubscribed(fresh));
        Assert.True(fresh.IsLoaded());
        Assert.NotEqual(Environment.CurrentManagedThreadId, closedOn);
        // Two from the start and one requested by the close make three.
        Assert.Equal(3, ads.Sdk.InterstitialsCreated);
    }

    [Theory]
    [InlineData("loading")]
    [InlineData("panels")]
    public void After_leaving_the_game_through_an_interstitial_its_close_requests_nothing_more(string placement)
    {
        AdsRig ads = AdsRig.Started();
        InterstitialAd shown = ads.Interstitial(placement)!;
        ads.ShowInterstitial(placement);

        shown.Click();
        ads.Settle();
        // The close handler goes as well, and it is the one that would request the next
        // interstitial. That is why the later close leaves the total at two.
        Assert.Equal((0, 0, 0), (shown.LoadedHandlerCount, shown.ClosedHandlerCount, shown.LeavingApplicationHandlerCount));
        ads.Game.Seconds(3.1);
        ads.Settle();
        // The placement still holds the interstitial that was already used, so asking for it again
        // must put nothing over the game.
        ads.ShowInterstitial(placement);

        Assert.Same(shown, ads.Interstitial(placement));
        Assert.Equal(2, ads.Sdk.InterstitialsCreated);
        Assert.Null(ads.Sdk.Covering);
        Assert.Equal(shown.Creative!.Address, Assert.Single(ads.Game.Desktop.OpenedAddresses));
    }

    [Theory]
    [InlineData("loading")]
    [InlineData("panels")]
    public void An_interstitial_not_ready_is_not_shown_and_nothing_waits_to_show_it(string placement)
    {
        AdsRig ads = AdsRig.Started(settings: HeldLoads);

        ads.ShowInterstitial(placement);
        // The interstitial becomes ready only after it was asked for. A remembered request would
        // cover the game in the frame that follows, so the test checks that it is loaded and still
        // not showing.
        ads.Sdk.FinishHeldLoads();
        ads.Settle().Frame();

        Assert.Null(ads.Sdk.Covering);
        Assert.True(ads.Interstitial(placement)!.IsLoaded());
    }
}
