/*
 * Drives the house ads service through a TestEngine: loading with chosen faults, checking
 * identifiers, covering the game with an interstitial, destroying a banner and placing one on the
 * canvas. GameWith builds the engine with a fault setting and a single creative. Load and close
 * events arrive on a worker thread, so tests call Settle before they check results. An
 * interstitial must be loaded before Show, which LoadedInterstitial takes care of, and while it
 * covers the window the game stands still.
 */
using Velmora.Platform.Core;
using Velmora.Platform.Services;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Services;

public sealed class HouseAdsTests
{
    private const string Unit = "hse-pub-1234567890123456/1234567890";
    private static readonly HouseAdCreative Creative = new("Headline", "Tagline", "Go", "https://example.org/page", 0x123456);

    /// <summary>
    /// Counts the calls the engine makes, so a test can tell whether updates and physics steps ran
    /// while an ad was up.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Updates;
        public int FixedUpdates;
        protected internal override void OnUpdate() => Updates++;
        protected internal override void OnFixedUpdate() => FixedUpdates++;
    }

    private static TestEngine GameWith(AdFault fault = AdFault.None)
    {
        var game = new TestEngine(adSettings: new HouseAdsSettings(TimeSpan.Zero, fault, SlowLoadDelay: TimeSpan.FromMilliseconds(20)));
        game.Engine.Ads.Creatives = [Creative];
        return game;
    }

    /// <summary>
    /// The limit of ten seconds only guards against a hang; a load held back by AdFault.Never
    /// counts as settled.
    /// </summary>
    private static void Settle(TestEngine game) => Assert.True(game.Engine.Ads.WaitUntilSettled(TimeSpan.FromSeconds(10)));

    private static InterstitialAd LoadedInterstitial(TestEngine game)
    {
        InterstitialAd ad = game.Engine.Ads.CreateInterstitial(Unit);
        ad.LoadAd(new AdRequest.Builder().Build());
        Settle(game);
        Assert.True(ad.IsLoaded());
        return ad;
    }

    [Theory]
    [InlineData(AdFault.None, Unit, "loaded")]
    [InlineData(AdFault.Slow, Unit, "loaded")]
    [InlineData(AdFault.Fail, Unit, "failed")]
    [InlineData(AdFault.Never, Unit, "")]
    [InlineData(AdFault.None, "hse-pub-1234567890123456~1234567890", "failed")]   // an application identifier is no ad unit
    [InlineData(AdFault.None, "pub-1234567890123456/1234567890", "failed")]
    public void A_load_raises_its_outcome_once_on_a_worker_thread_as_the_fault_setting_says(AdFault fault, string unit, string outcome)
    {
        TestEngine game = GameWith(fault);
        BannerView banner = game.Engine.Ads.CreateBanner(unit, AdSize.Banner, AdPosition.TopRight);
        // Handlers run off the main thread, so a concurrent queue collects them, and each entry
        // notes the thread it came from.
        var outcomes = new System.Collections.Concurrent.ConcurrentQueue<(string What, bool OnMain)>();
        banner.OnAdLoaded += (_, _) => outcomes.Enqueue(("loaded", game.Engine.MainThread.IsMainThread));
        banner.OnAdFailedToLoad += (_, _) => outcomes.Enqueue(("failed", game.Engine.MainThread.IsMainThread));

        banner.LoadAd(new AdRequest.Builder().Build());
        Settle(game);

        // An empty outcome means no event at all; otherwise exactly one is expected, with false
        // because it was not raised on the main thread.
        Assert.Equal(outcome == "" ? [] : new[] { (outcome, false) }, outcomes.ToArray());
        Assert.Equal(outcome == "loaded", banner.Creative is not null);
    }

    [Theory]
    [InlineData("hse-pub-1234567890123456~123456789")]
    [InlineData("hse-pub-123456789012345~1234567890")]
    [InlineData("hse-pub-1234567890123456/1234567890")]
    [InlineData("other-1234567890123456~1234567890")]
    [InlineData("")]
    public void Initialising_with_a_malformed_application_identifier_is_refused(string applicationId)
    {
        TestEngine game = GameWith();

        var refused = Assert.Throws<ArgumentException>(() => game.Engine.Ads.Initialize(applicationId));

        Assert.Contains("application identifier", refused.Message, StringComparison.Ordinal);
        // A refused identifier must leave nothing behind from the attempt.
        Assert.Null(game.Engine.Ads.ApplicationId);
    }

    [Fact]
    public void While_an_interstitial_covers_the_window_no_update_physics_step_or_game_time_passes_until_it_is_closed()
    {
        TestEngine game = GameWith();
        // Stops the test host from closing the ad by itself, so the test decides when that
        // happens.
        game.Host.ClosesInterstitials = false;
        Counter counter = null!;
        game.Build(e => counter = e.CreateObject("counter").AddComponent<Counter>());
        game.Frames(2);
        InterstitialAd ad = LoadedInterstitial(game);
        (int updates, int steps, double time) = (counter.Updates, counter.FixedUpdates, game.Engine.Clock.GameTime);

        ad.Show();
        var countdown = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            // The countdown starts at 3 and rounds up: after 0, 0.9, 1.8 and 2.7 seconds there are
            // 3, 2.1, 1.2 and 0.3 left, read as 3, 3, 2 and 1. Close is refused each time, and the
            // fourth wait passes the end.
            countdown.Add(ad.SecondsUntilClose);
            Assert.False(ad.Close());
            game.Seconds(0.9);
        }

        Assert.Equal([3, 3, 2, 1], countdown);
        Assert.Equal((updates, steps, time), (counter.Updates, counter.FixedUpdates, game.Engine.Clock.GameTime));
        Assert.True(ad.CanClose);
        Assert.False(ad.IsLoaded());
        // Stays -1 if the event is never raised, so the check for 0 proves both that it came and
        // that it came from a worker thread.
        int closedOnMain = -1;
        ad.OnAdClosed += (_, _) => closedOnMain = game.Engine.MainThread.IsMainThread ? 1 : 0;
        Assert.True(ad.Close());
        Settle(game);
        game.Frames(1);
        Assert.Equal(0, closedOnMain);
        // One frame after closing gives exactly one update; the 3.6 seconds spent covered are not
        // made up with extra ones.
        Assert.Equal(updates + 1, counter.Updates);
        Assert.Null(game.Engine.Ads.Covering);
    }

    [Fact]
    public void An_interstitial_shows_once_per_load_and_not_over_another()
    {
        TestEngine game = GameWith();
        InterstitialAd first = LoadedInterstitial(game);
        InterstitialAd second = LoadedInterstitial(game);

        first.Show();
        // Ignored because the first ad covers the window. The second keeps its load and is not
        // queued, since nothing covers the window once the first has closed.
        second.Show();
        Assert.Same(first, game.Engine.Ads.Covering);
        Assert.True(second.IsLoaded());
        game.Seconds(3.2);
        Assert.Null(game.Engine.Ads.Covering);

        // Showing used up the load, so a second Show without a new LoadAd does nothing.
        first.Show();
        Assert.Null(game.Engine.Ads.Covering);
    }

    [Fact]
    public void A_destroyed_banner_ignores_shows_and_later_loads()
    {
        TestEngine game = GameWith(AdFault.Never);
        BannerView banner = game.Engine.Ads.CreateBanner(Unit, AdSize.MediumRectangle, AdPosition.BottomLeft);
        // The Never fault holds this load open, so it can be released after the banner is
        // destroyed; the late result must then raise no event.
        banner.LoadAd(new AdRequest.Builder().Build());
        int loaded = 0;
        banner.OnAdLoaded += (_, _) => Interlocked.Increment(ref loaded);

        banner.Destroy();
        game.Engine.Ads.FinishHeldLoads();
        Settle(game);
        banner.Show();

        Assert.Equal(0, loaded);
        Assert.False(banner.IsVisible);
        Assert.Empty(game.Engine.Ads.Banners);
    }

    [Theory]
    [InlineData(AdPosition.Top, 480f, 0f)]
    [InlineData(AdPosition.Bottom, 480f, 670f)]
    [InlineData(AdPosition.TopLeft, 0f, 0f)]
    [InlineData(AdPosition.TopRight, 960f, 0f)]
    [InlineData(AdPosition.BottomLeft, 0f, 670f)]
    [InlineData(AdPosition.BottomRight, 960f, 670f)]
    [InlineData(AdPosition.Centre, 480f, 335f)]
    public void A_standard_banner_sits_flush_with_its_corner_or_edge_of_the_canvas(AdPosition position, float x, float y)
    {
        // The expected values fit a canvas of 1280 by 720: centred across is (1280 - 320) / 2 =
        // 480, the right edge 1280 - 320 = 960, the bottom 720 - 50 = 670 and the middle 670 / 2 =
        // 335.
        AdRect rect = AdRect.OnCanvas(AdSize.Banner, position);

        Assert.Equal(new AdRect(x, y, 320f, 50f), rect);
    }
}
