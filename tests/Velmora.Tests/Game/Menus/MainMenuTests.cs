/*
 * Drives the main menu through the test harness: a scene is opened, buttons are pressed by
 * operation name, time is advanced, and the resulting panels, switches, ad calls and desktop
 * requests are checked. MenuGame.Open has already run one frame when a test gets its engine, so
 * the menu component is there to be read. Several tests first advance 5.1 seconds to get past the
 * 5 second loading panel and the banner calls that go with it. The music and sound flags are
 * static on mainmenu and outlive a scene, so every test has to start from reset flags.
 */
using Velmora.Platform.Services;
using Velmora.Menus;
using Velmora.Play;
using Velmora.Platform.Core;
using Velmora.Scenes;
using Velmora.State;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Menus;

public sealed class MainMenuTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every one; otherwise a test
    /// that turns music off would change what the next test's menu opens with.
    /// </summary>
    public MainMenuTests() => SharedFlags.ResetToProcessStart();

    /// <summary>
    /// The expected arrays rely on this order: music player, its on button, its off button, then
    /// the same three for sound. Music on with sound off therefore reads true, true, false, false,
    /// false, true.
    /// </summary>
    private static bool[] Switches(mainmenu menu) =>
        [menu.Music!.ActiveSelf, menu.MusicOnbtn!.ActiveSelf, menu.MusicOffbtn!.ActiveSelf, menu.Sound!.ActiveSelf, menu.soundonbtn!.ActiveSelf, menu.soundoffbtn!.ActiveSelf];

    [Fact]
    public void The_menu_opens_with_music_and_sound_on_under_the_loading_panel_for_5_seconds()
    {
        TestEngine game = MenuGame.Open(SceneNames.MainMenu);
        mainmenu menu = game.Screen<mainmenu>();

        Assert.Equal([true, true, false, true, true, false], Switches(menu));
        Assert.True(menu.loadinpanel!.ActiveSelf);
        Assert.Equal(["ShowLargeBannerBottomLeft"], game.AdCalls());

        // 4.9 seconds stays just short of the limit and the next 0.2 reaches 5.1, so the panel has
        // to close between the two checks, neither early nor late.
        game.Seconds(4.9);
        Assert.True(menu.loadinpanel.ActiveSelf);
        game.Seconds(0.2);
        Assert.False(menu.loadinpanel.ActiveSelf);
        Assert.Equal(["ShowLargeBannerBottomLeft", "HideLargeBannerBottomLeft", "ShowSmallBannerTopRight"], game.AdCalls());
    }

    [Fact]
    public void A_menu_named_on_the_command_line_opens_as_it_stands_after_the_opening_and_only_that_once()
    {
        // The engine is set up by hand because MenuGame.Open would load the scene before the skip
        // could be asked for. The skip applies to the next opening only and is used up by it.
        var game = new TestEngine();
        SceneCatalog.RegisterAll(game.Engine);
        MenuOpening.SkipNext(game.Engine);
        game.Engine.Scenes.Load(SceneNames.MainMenu);
        game.Frames(1);
        mainmenu first = game.Screen<mainmenu>();

        Assert.False(first.loadinpanel!.ActiveSelf);
        Assert.Equal([true, true, false, true, true, false], Switches(first));

        // Back from a level, the menu has its opening as ever.
        game.Engine.Scenes.Load(SceneNames.CarSelection);
        game.Frames(1);
        game.Engine.Scenes.Load(SceneNames.MainMenu);
        game.Frames(1);
        // Looked up again because the second load builds a new menu; the component in first
        // belongs to the scene that was left.
        mainmenu again = game.Screen<mainmenu>();
        Assert.True(again.loadinpanel!.ActiveSelf);
        game.Seconds(5.1);
        Assert.False(again.loadinpanel.ActiveSelf);
    }

    [Theory]
    [InlineData("MusicOff", "SoundOff", new[] { false, false, true, false, false, true })]
    [InlineData("MusicOff", "SoundOn", new[] { false, false, true, true, true, false })]
    [InlineData("MusicOn", "SoundOff", new[] { true, true, false, false, false, true })]
    public void The_switches_change_their_flag_and_show_the_matching_button(string music, string sound, bool[] expected)
    {
        TestEngine game = MenuGame.Open(SceneNames.MainMenu);
        mainmenu menu = game.Screen<mainmenu>();
        game.Seconds(5.1);
        game.Press("settingpanelactivated");

        // The switch buttons only show the one to press, so press through the operation each button offers.
        if (music == "MusicOn")
            menu.MusicOff();
        // For the MusicOn row the direct call above has turned music off, since the menu starts
        // with it on and the press would otherwise have nothing to change. Sound is handled the
        // same way below.
        game.Press(music);
        if (sound == "SoundOn")
            menu.SoundOff();
        game.Press(sound);

        Assert.Equal(expected, Switches(menu));
        // The flags hold 1 or 0 and must agree with the player objects: the MusicOff, SoundOn row
        // ends with GameMusic 0 and Sounds 1.
        Assert.Equal(expected[0] ? 1 : 0, mainmenu.GameMusic);
        Assert.Equal(expected[3] ? 1 : 0, mainmenu.Sounds);
    }

    [Fact]
    public void Music_off_carries_across_all_four_scenes_and_back_to_the_menu()
    {
        TestEngine game = MenuGame.Open(SceneNames.MainMenu);
        // Called directly, one frame after opening, so the test needs neither the wait for the
        // loading panel nor the settings panel.
        game.Screen<mainmenu>().MusicOff();
        game.Screen<mainmenu>().SoundOff();
        var players = new List<(string Scene, bool Music, bool Sound)>();

        // The menu comes last, so a newly built one has to take its switches from the static flags
        // rather than from its opening defaults.
        foreach (string scene in new[] { SceneNames.CarSelection, SceneNames.LevelSelection, SceneNames.Downtown, SceneNames.MainMenu })
        {
            game.Engine.Scenes.Load(scene);
            game.Frames(1);
            players.Add(scene switch
            {
                SceneNames.CarSelection => (scene, game.Screen<selectcar>().Music!.ActiveSelf, game.Screen<selectcar>().Sound!.ActiveSelf),
                SceneNames.LevelSelection => (scene, game.Screen<levelselection>().Music!.ActiveSelf, game.Screen<levelselection>().Sound!.ActiveSelf),
                SceneNames.Downtown => (scene, game.Screen<gamemanager>().Music!.ActiveSelf, game.Screen<gamemanager>().Sound!.ActiveSelf),
                _ => (scene, game.Screen<mainmenu>().Music!.ActiveSelf, game.Screen<mainmenu>().Sound!.ActiveSelf),
            });
        }

        Assert.All(players, p => Assert.False(p.Music || p.Sound, $"{p.Scene} plays"));
        Assert.True(game.Screen<mainmenu>().MusicOffbtn!.ActiveSelf);
    }

    [Theory]
    [InlineData("settingpanelactivated", "settingpaneldeactivated")]
    [InlineData("showQUITAPP", "hideQUITAPP")]
    public void A_panel_opens_with_the_loading_interstitial_and_closes_with_the_small_banner(string open, string close)
    {
        TestEngine game = MenuGame.Open(SceneNames.MainMenu);
        mainmenu menu = game.Screen<mainmenu>();
        game.Seconds(5.1);
        GameObject panel = open == "showQUITAPP" ? menu.quitpanel! : menu.settingpanel!;
        // The opening has already made three ad calls by now. They are counted here and skipped
        // below, so that only what the two presses add is compared.
        int before = game.AdCalls().Count;

        game.Press(open);
        Assert.True(panel.ActiveSelf);
        game.Press(close);
        Assert.False(panel.ActiveSelf);

        // The calls of both presses are compared as one ordered list, so an extra, missing or
        // swapped call in either fails the test.
        Assert.Equal(["HideSmallBannerTopRight", "ShowSmallBannerTopRight", "ShowInterstitialLoading", "HideSmallBannerTopRight", "ShowSmallBannerTopRight"],
            game.AdCalls().Skip(before));
    }

    [Fact]
    public void Without_an_ad_manager_every_operation_still_does_what_the_player_sees()
    {
        // This scene replaces only the menu; the game's own scenes are registered as well, which
        // is what lets playgame reach the car selection at the end.
        TestEngine game = MenuGame.OpenWithoutAds(engine => MainMenuScene.BuildMenu(engine));
        mainmenu menu = game.Screen<mainmenu>();
        Assert.True(menu.loadinpanel!.ActiveSelf);
        game.Seconds(5.1);
        Assert.False(menu.loadinpanel.ActiveSelf);

        game.Press("showQUITAPP");
        Assert.True(menu.quitpanel!.ActiveSelf);
        game.Press("hideQUITAPP");
        Assert.False(menu.quitpanel.ActiveSelf);
        game.Press("settingpanelactivated");
        Assert.True(menu.settingpanel!.ActiveSelf);
        game.Press("settingpaneldeactivated");

        game.Press("playgame");
        game.Frames(1);
        Assert.Equal(SceneNames.CarSelection, game.Engine.Scenes.Current);
    }

    [Theory]
    [InlineData("Rateus", "/store/apps/details?id=")]
    [InlineData("More", "/store/apps/developer?id=")]
    public void With_no_browser_a_store_button_says_so_and_copies_the_address(string operation, string addressPart)
    {
        TestEngine game = MenuGame.Open(SceneNames.MainMenu);
        // The desktop must be without a browser before the press, because the button decides
        // between opening the address and copying it at that moment.
        game.Desktop.HasBrowser = false;
        game.Seconds(5.1);

        game.Press(operation);

        Assert.Empty(game.Desktop.OpenedAddresses);
        Assert.Equal(BrowserFallback.Notice, game.Desktop.LastNotice);
        Assert.StartsWith("https://", game.Desktop.GetClipboardText(), StringComparison.Ordinal);
        Assert.Contains(addressPart, game.Desktop.GetClipboardText(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_store_buttons_open_https_addresses_and_quit_asks_the_host_to_end()
    {
        TestEngine game = MenuGame.Open(SceneNames.MainMenu);
        game.Seconds(5.1);

        game.Press("Rateus");
        game.Press("More");
        Assert.Collection(game.Desktop.OpenedAddresses,
            rate => Assert.StartsWith("https://", rate),
            more => Assert.StartsWith("https://", more));
        // The addresses are kept in the order of the presses, so index 0 belongs to Rateus and
        // index 1 to More.
        Assert.Contains("/store/apps/details?id=", game.Desktop.OpenedAddresses[0]);
        Assert.Contains("/store/apps/developer?id=", game.Desktop.OpenedAddresses[1]);
        // Checked before the quit panel is used, so the request seen at the end can only come from
        // the presses that follow.
        Assert.False(game.Desktop.QuitRequested);

        game.Press("showQUITAPP");
        game.Press("QUITAPP");
        Assert.True(game.Desktop.QuitRequested);
    }

    [Fact]
    public void The_level_screens_home_button_returns_to_the_menu()
    {
        TestEngine game = DowntownGame.Open(level: 3);
        game.Frames(2);

        game.Press("pause");
        game.Press("home");
        game.Frames(1);

        Assert.Equal(SceneNames.MainMenu, game.Engine.Scenes.Current);
        // The clock belongs to the engine and not to the scene, so a time scale changed by pausing
        // would follow the player into the menu unless leaving the level put it back to 1.
        Assert.Equal(1, game.Engine.Clock.TimeScale);
    }
}
