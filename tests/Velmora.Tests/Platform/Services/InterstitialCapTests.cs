/*
 * Builds a test engine, loads house ads into it and moves its time on with game.Seconds to find
 * when an interstitial may appear. CappedGame supplies the engine with the standard cap, and
 * Loaded returns an ad whose load has already settled. An ad that then reports itself not ready is
 * held back by the cap and not by a load still under way.
 */
using Velmora.Platform.Services;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Services;

/// <summary>The house-ads service's frequency cap: no interstitial in the first minute, then at most one in any 90 s of play.</summary>
public sealed class InterstitialCapTests
{
    private const string Unit = "hse-pub-1234567890123456/1234567890";
    private static readonly HouseAdCreative Creative = new("Headline", "Tagline", "Go", "https://example.org/page", 0x123456);

    private static TestEngine CappedGame()
    {
        var game = new TestEngine(adSettings: HouseAdsSettings.Instant with { InterstitialCap = InterstitialCap.Standard });
        game.Engine.Ads.Creatives = [Creative];
        return game;
    }

    /// <summary>
    /// Asserts that loading has settled, not that the ad is loaded: under the cap an ad with
    /// content may still answer false to IsLoaded.
    /// </summary>
    private static InterstitialAd Loaded(TestEngine game)
    {
        InterstitialAd ad = game.Engine.Ads.CreateInterstitial(Unit);
        ad.LoadAd(new AdRequest.Builder().Build());
        Assert.True(game.Engine.Ads.WaitUntilSettled(TimeSpan.FromSeconds(10)));
        return ad;
    }

    [Theory]
    [InlineData(1.0, false)]
    [InlineData(30.0, false)]
    [InlineData(59.5, false)]
    [InlineData(60.5, true)]
    [InlineData(300.0, true)]
    public void No_interstitial_is_ready_in_the_first_minute_of_play(double playSeconds, bool ready)
    {
        TestEngine game = CappedGame();
        InterstitialAd ad = Loaded(game);

        game.Seconds(playSeconds);
        ad.Show();

        Assert.Equal(ready, ad.IsLoaded() || ad.IsShowing);
        Assert.Equal(ready, game.Engine.Ads.Covering is not null);
    }

    [Theory]
    [InlineData(30.0, false)]
    [InlineData(89.0, false)]
    [InlineData(90.5, true)]
    public void After_one_has_shown_the_next_waits_for_90_seconds_of_play(double secondsAfterTheFirst, bool ready)
    {
        TestEngine game = CappedGame();
        game.Host.ClosesInterstitials = false;
        // Gets past the first-minute rule, so that the gap after the first ad is the limit under
        // test.
        game.Seconds(61);
        InterstitialAd first = Loaded(game);
        first.Show();
        Assert.True(first.IsShowing);
        // Covered for 10 s of the wall clock: that is not play, so it does not count towards the gap.
        game.Seconds(10);
        Assert.True(first.Close());
        InterstitialAd second = Loaded(game);

        // With 89 s here, 99 s have passed since the first ad appeared, yet the second must still
        // wait because 10 of them were covered.
        game.Seconds(secondsAfterTheFirst);

        Assert.Equal(ready, second.IsLoaded());
        second.Show();
        Assert.Equal(ready, second.IsShowing);
    }

    [Fact]
    public void A_capped_interstitial_keeps_its_content_for_when_the_cap_lifts()
    {
        TestEngine game = CappedGame();
        InterstitialAd ad = Loaded(game);
        ad.Show();
        Assert.False(ad.IsShowing);

        game.Seconds(61);

        Assert.True(ad.IsLoaded());
        // One request in total shows that the refused Show neither used up the content nor caused
        // another load.
        Assert.Equal(1, ad.LoadRequests);
    }

    [Fact]
    public void Without_a_cap_a_loaded_interstitial_is_ready_at_once()
    {
        var game = new TestEngine(adSettings: HouseAdsSettings.Instant);
        game.Engine.Ads.Creatives = [Creative];

        Assert.True(Loaded(game).IsLoaded());
        Assert.Equal(InterstitialCap.Standard, HouseAdsSettings.Desktop.InterstitialCap);
    }
}
