/*
 * Walks the game from the main menu to the level in a headless engine and checks which banners and
 * interstitials stand at each step. The tests differ in the fault given to the ad service and in
 * whether the internet is reachable. Ad loads finish outside the frame loop, so the helpers run
 * frames to let a screen ask for its ads and then wait for the service to settle before anything
 * is asserted. The same screens must go on working when no ad ever arrives, and loads that finish
 * after a scene change must leave the new scene alone.
 */
using Velmora.Platform.Services;
using Velmora.Play;
using Velmora.Scenes;
using Velmora.Services;
using Velmora.State;
using Velmora.Tests.Game.Menus;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Services;

/// <summary>The road through the screens with the ad service working, failing, never finishing, or with no internet.</summary>
public sealed class AdsOnTheScreensTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the shared flags are reset before every
    /// case and none inherits the progress of another.
    /// </summary>
    public AdsOnTheScreensTests() => SharedFlags.ResetToProcessStart();

    /// <summary>
    /// Internet state and creatives are set before the scene loads, because the loads requested in
    /// the first frame depend on them. The frame comes before the wait: without it nothing would
    /// have been requested yet and there would be nothing to wait for.
    /// </summary>
    private static TestEngine OpenMainMenu(AdFault fault, bool internet)
    {
        var game = new TestEngine(adSettings: new HouseAdsSettings(TimeSpan.Zero, fault));
        game.Desktop.IsInternetReachable = internet;
        game.Engine.Ads.Creatives = HouseAdCatalog.All;
        SceneCatalog.RegisterAll(game.Engine);
        game.Engine.Scenes.Load(SceneNames.MainMenu);
        game.Frames(1);
        Settle(game);
        return game;
    }

    /// <summary>
    /// A timeout fails the test here, at its cause, instead of letting a later assertion see a
    /// half-loaded state.
    /// </summary>
    private static void Settle(TestEngine game) => Assert.True(game.Engine.Ads.WaitUntilSettled(TimeSpan.FromSeconds(10)));

    /// <summary>
    /// Describes each visible banner by position and size, such as "TopRight 320x50", so that one
    /// comparison checks both which banners show and that no others do.
    /// </summary>
    private static string[] VisibleBanners(TestEngine game) =>
        [.. game.Engine.Ads.Banners.Where(b => b.IsVisible).Select(b => $"{b.Position} {b.Size.Width}x{b.Size.Height}")];

    /// <summary>
    /// Presses a button and runs up to 360 frames until the wanted scene is current. One more frame
    /// runs before the wait, so that loads requested by the new scene are included in it.
    /// </summary>
    private static void PressThrough(TestEngine game, string operation, string scene)
    {
        game.Press(operation);
        game.FramesUntil(() => game.Engine.Scenes.Current == scene, 6 * 60);
        game.Frames(1);
        Settle(game);
    }

    [Theory]
    [InlineData(20.0, false)]   // the first minute
    [InlineData(65.0, true)]
    public void Under_the_services_cap_the_pause_panel_skips_the_interstitial_in_the_first_minute(double playSeconds, bool shown)
    {
        // The standard cap replaces the one in the instant settings, so play time alone decides
        // the outcome: 20 seconds falls inside the first minute and shows no interstitial, 65
        // seconds falls outside it and shows one.
        TestEngine game = DowntownGame.Open(level: 1, adSettings: HouseAdsSettings.Instant with { InterstitialCap = InterstitialCap.Standard });
        game.Desktop.IsInternetReachable = true;
        game.Engine.Ads.Creatives = HouseAdCatalog.All;
        game.Frames(2);
        Settle(game);
        game.Seconds(playSeconds);
        Settle(game);

        game.Press(nameof(gamemanager.pause));

        Assert.Equal(shown, game.Engine.Ads.Covering is not null);
        // The panel must open in both cases; a skipped ad may not cost the player the pause.
        Assert.True(Assert.Single(game.Engine.All<gamemanager>()).pausepanel!.ActiveSelf);
    }

    [Fact]
    public void With_the_service_working_the_banners_and_interstitials_appear_where_the_screens_ask()
    {
        TestEngine game = OpenMainMenu(AdFault.None, internet: true);
        game.Seconds(5.1);
        Assert.Equal(["TopRight 320x50"], VisibleBanners(game));

        game.Press("settingpanelactivated");
        InterstitialAd settingsAd = Assert.IsType<InterstitialAd>(game.Engine.Ads.Covering);
        // Game time must stand still under the ad. After 2 seconds the same ad still covers the
        // screen; after 3.2 seconds in all it has gone without a press.
        double frozenAt = game.Engine.Clock.GameTime;
        game.Seconds(2);
        Assert.Equal(frozenAt, game.Engine.Clock.GameTime);
        Assert.Same(settingsAd, game.Engine.Ads.Covering);
        game.Seconds(1.2);
        Assert.Null(game.Engine.Ads.Covering);
        // A closed interstitial requests a fresh one, so that load is awaited before the walk goes
        // on.
        Settle(game);
        game.Press("settingpaneldeactivated");

        PressThrough(game, "playgame", SceneNames.CarSelection);
        PressThrough(game, "SelectCar", SceneNames.LevelSelection);
        Assert.Equal(["TopRight 320x50"], VisibleBanners(game));
        game.Press("easypanelactivated");
        game.Press("level1");
        // The loading sequence shows the large bottom-left banner and the loading interstitial, which holds it 3 seconds.
        Assert.Contains("BottomLeft 300x250", VisibleBanners(game));
        Assert.NotNull(game.Engine.Ads.Covering);
        // The limit is 600 frames, against 360 in the test without ads, because the interstitial
        // holds up the loading sequence.
        game.FramesUntil(() => game.Engine.Scenes.Current == SceneNames.Downtown, 10 * 60);
        game.Frames(2);
        Settle(game);
        Assert.Empty(VisibleBanners(game));

        game.Screen<gamemanager>().pause();
        Assert.Equal(["TopRight 320x50"], VisibleBanners(game));
        Assert.NotNull(game.Engine.Ads.Covering);
        // Either interstitial would cover the screen, so the unit id is compared to tell which of
        // them the pause asked for.
        Assert.Equal("hse-pub-5820461937284015/9742810563", game.Engine.Ads.Covering!.AdUnitId);
    }

    [Theory]
    [InlineData(AdFault.Never, true)]
    [InlineData(AdFault.Fail, true)]
    [InlineData(AdFault.None, false)]
    public void With_loads_that_never_finish_or_fail_or_no_internet_no_ad_shows_and_every_screen_works(AdFault fault, bool internet)
    {
        TestEngine game = OpenMainMenu(fault, internet);
        game.Seconds(5.1);
        game.Press("settingpanelactivated");
        game.Frames(1);
        game.Press("settingpaneldeactivated");
        game.Press("showQUITAPP");
        game.Frames(1);
        game.Press("hideQUITAPP");
        PressThrough(game, "playgame", SceneNames.CarSelection);
        PressThrough(game, "SelectCar", SceneNames.LevelSelection);
        game.Press("easypanelactivated");
        game.Press("level1");
        game.FramesUntil(() => game.Engine.Scenes.Current == SceneNames.Downtown, 6 * 60);
        game.Frames(2);
        game.Screen<gamemanager>().pause();
        game.Frames(1);
        // The wait comes before the checks for absence, so that an ad still on its way could not
        // slip past them.
        Settle(game);

        Assert.Empty(VisibleBanners(game));
        Assert.Null(game.Engine.Ads.Covering);
        // A time scale of zero shows that the pause took effect although no interstitial came.
        Assert.Equal(0f, game.Engine.Clock.TimeScale);
        Assert.DoesNotContain(game.Log.Lines, line => line.Contains("failed", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Loads_that_finish_after_the_scene_changed_touch_nothing_of_the_old_scene()
    {
        TestEngine game = OpenMainMenu(AdFault.Never, internet: true);
        game.Seconds(5.1);
        PressThrough(game, "playgame", SceneNames.CarSelection);
        // Counted after the scene change and before the held loads finish, so any object that a
        // late load adds or removes shows as a difference.
        int objectsBefore = game.Engine.Objects.Count;

        // Eight loads were held, which matches the six banner placements and the two
        // interstitials.
        Assert.Equal(8, game.Engine.Ads.FinishHeldLoads());
        Settle(game);
        game.Frames(2);

        Assert.Equal(SceneNames.CarSelection, game.Engine.Scenes.Current);
        Assert.Null(game.Engine.Find("mainmenu"));
        Assert.Equal(objectsBefore, game.Engine.Objects.Count);
        Assert.Empty(VisibleBanners(game));
        Assert.DoesNotContain(game.Log.Lines, line => line.Contains("failed", StringComparison.OrdinalIgnoreCase));
        // The late loads did reach the manager: the next screen's show works.
        PressThrough(game, "SelectCar", SceneNames.LevelSelection);
        Assert.Equal(["TopRight 320x50"], VisibleBanners(game));
    }
}
