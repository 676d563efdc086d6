/*
 * Checks the level selection screen: which level buttons the stored completion marks open, which
 * panel the static getmod shows, and how a level is loaded by button or by replay request. The
 * screen reads getmod and the static restart as it starts, so tests set them before opening the
 * scene. Tests that need a shortened array, a changed panel or no ad manager build the screen
 * themselves inside OpenWithoutAds, before start-up runs.
 */
using Velmora.Menus;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;
using Velmora.Scenes;
using Velmora.State;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Menus;

public sealed class LevelSelectionTests
{
    /// <summary>
    /// getmod and restart are static and would carry over from one case to the next. Tests that set
    /// no mode count on this reset leaving mode 0.
    /// </summary>
    public LevelSelectionTests() => SharedFlags.ResetToProcessStart();

    /// <summary>
    /// Builds store entries with the value 1: Completed(1, 2) gives ("level1", 1) and ("level2",
    /// 1).
    /// </summary>
    private static (string, int)[] Completed(params int[] levels) => [.. levels.Select(level => ($"level{level}", 1))];

    private static List<bool> Open(Button?[] buttons) => [.. buttons.Select(b => b!.Interactable)];

    private static List<bool> Locked(GameObject?[] locks) => [.. locks.Select(l => l!.ActiveSelf)];

    /// <summary>
    /// Each string holds one character per button, 1 for open. Levels 1, 2 and 9 open easy indexes
    /// 0, 1 and 8, giving 110000001. Levels 11 to 15 and 19 open medium indexes 0 to 4 and 8, while
    /// the four difficult buttons need only 11 to 14. Levels 10 and 20 open nothing, since the easy
    /// row ends with level 9 and the medium row with level 19.
    /// </summary>
    [Theory]
    // easy index k opens with level k+1, medium index k with level k+11, difficult index k with level k+11
    [InlineData(new int[0], "000000000", "000000000", "0000")]
    [InlineData(new[] { 11 }, "000000000", "100000000", "1000")]
    [InlineData(new[] { 10 }, "000000000", "000000000", "0000")]
    [InlineData(new[] { 20 }, "000000000", "000000000", "0000")]
    [InlineData(new[] { 1, 2, 9 }, "110000001", "000000000", "0000")]
    [InlineData(new[] { 11, 12, 13, 14, 15, 19 }, "000000000", "111110001", "1111")]
    public void Completion_marks_unlock_the_buttons_of_the_lock_table(int[] completed, string easy, string medium, string difficult)
    {
        TestEngine game = MenuGame.Open(SceneNames.LevelSelection, Completed(completed));
        levelselection screen = game.Screen<levelselection>();

        Assert.Equal(easy.Select(c => c == '1'), Open(screen.levelseasy));
        Assert.Equal(medium.Select(c => c == '1'), Open(screen.levelsmedium));
        Assert.Equal(difficult.Select(c => c == '1'), Open(screen.levelsdifficult));
        // A lock shows exactly where its button is shut.
        Assert.Equal(easy.Select(c => c == '0'), Locked(screen.levellocks));
        Assert.Equal(medium.Select(c => c == '0'), Locked(screen.levellocksmedium));
        Assert.Equal(difficult.Select(c => c == '0'), Locked(screen.levellocksdifficult));
    }

    /// <summary>
    /// The mark is compared for equality with 1. A check for non-zero would open the buttons on
    /// both values, and a check for positive would open them on 2.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void Only_a_stored_1_counts_as_completed(int stored)
    {
        TestEngine game = MenuGame.Open(SceneNames.LevelSelection, ("level1", stored), ("level11", stored));
        levelselection screen = game.Screen<levelselection>();

        Assert.False(screen.levelseasy[0]!.Interactable);
        Assert.True(screen.levellocks[0]!.ActiveSelf);
        Assert.False(screen.levelsmedium[0]!.Interactable);
        Assert.False(screen.levelsdifficult[0]!.Interactable);
    }

    [Fact]
    public void The_first_button_of_each_panel_is_outside_the_table_and_stays_open()
    {
        TestEngine game = MenuGame.Open(SceneNames.LevelSelection);
        levelselection screen = game.Screen<levelselection>();

        // The panels are shown one at a time, so the first match among the shown buttons belongs
        // to the current panel. It is level1 on the easy panel and level11 on the other two.
        foreach (GameObject? panel in new[] { screen.easypanel, screen.mediumpanel, screen.difficultpanel })
        {
            panel!.SetActive(true);
            Button first = game.ShownButtons().First(b => b.OperationName is "level1" or "level11");
            Assert.True(first.Interactable);
            panel.SetActive(false);
        }
    }

    /// <summary>
    /// Length is how many elements the shortened array keeps. The last three columns give the easy
    /// row's state and how far start-up got with the medium and difficult rows.
    /// </summary>
    [Theory]
    // Short arrays: the rows before the short one are applied, the rest of start-up is skipped.
    [InlineData("easy buttons", 4, "1111", "untouched", "untouched")]
    [InlineData("medium locks", 3, "111111111", "short", "untouched")]
    [InlineData("difficult buttons", 2, "111111111", "applied", "short")]
    public void A_short_array_stops_the_lock_table_where_it_runs_out(string shortened, int length, string easyOpen, string medium, string difficult)
    {
        TestEngine game = MenuGame.OpenWithoutAds(engine =>
        {
            ServiceObjects.AddAdsManager(engine);
            levelselection screen = LevelSelectionScene.BuildScreen(engine);
            // Opening all the buttons beforehand makes an untouched row recognisable: it stays
            // open throughout, while a row that was applied has shut buttons in it.
            foreach (Button? button in screen.levelseasy.Concat(screen.levelsmedium).Concat(screen.levelsdifficult))
                button!.Interactable = true;
            // The arrays are cut before start-up runs, which is when the lock table reads them.
            switch (shortened)
            {
                case "easy buttons": screen.levelseasy = screen.levelseasy[..length]; break;
                case "medium locks": screen.levellocksmedium = screen.levellocksmedium[..length]; break;
                case "difficult buttons": screen.levelsdifficult = screen.levelsdifficult[..length]; break;
            }
        }, Completed(1, 2, 3, 4, 5, 6, 7, 8, 9, 11));
        levelselection screen = game.Screen<levelselection>();

        Assert.Equal(easyOpen.Select(c => c == '1'), Open(screen.levelseasy));
        List<bool> mediumOpen = Open(screen.levelsmedium);
        // Of the levels these rows need, only 11 is completed, so a row applied in full opens
        // index 0 and shuts the rest. The default arm covers "applied".
        Assert.Equal(medium switch
        {
            "untouched" => Enumerable.Repeat(true, 9),
            // index 0 to 2 applied (only level 11 completed), index 3 set shut before its missing lock ended start-up
            "short" => [true, false, false, false, true, true, true, true, true],
            _ => [true, false, false, false, false, false, false, false, false],
        }, mediumOpen);
        // With the difficult row cut to two buttons, both are still set: index 0 by level 11,
        // index 1 shut because level 12 is not completed.
        Assert.Equal(difficult == "untouched" ? Enumerable.Repeat(true, 4) : difficult == "short" ? [true, false] : [true, false, false, false],
            Open(screen.levelsdifficult));
    }

    /// <summary>
    /// The numbers do not follow the difficulty: mode 2 opens the difficult panel and mode 3 the
    /// medium one.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, false, false)]
    [InlineData(1, false, true, false, false)]
    [InlineData(2, false, false, false, true)]
    [InlineData(3, false, false, true, false)]
    [InlineData(4, false, false, false, false)]
    public void The_panel_mode_opens_its_panel(int mode, bool selection, bool easy, bool medium, bool difficult)
    {
        levelselection.getmod = mode;
        TestEngine game = MenuGame.Open(SceneNames.LevelSelection);
        levelselection screen = game.Screen<levelselection>();

        // Mode 4 is no mode: the scene's own state stands, with the mode choice shown.
        Assert.Equal(selection || mode == 4, screen.selectionpanel!.ActiveSelf);
        Assert.Equal(easy, screen.easypanel!.ActiveSelf);
        Assert.Equal(medium, screen.mediumpanel!.ActiveSelf);
        Assert.Equal(difficult, screen.difficultpanel!.ActiveSelf);
    }

    /// <summary>
    /// No mode is set, so mode 0 applies. The medium panel is switched on before start-up, and mode
    /// 0 shows the mode choice without hiding it.
    /// </summary>
    [Fact]
    public void Mode_0_leaves_the_medium_panel_as_the_scene_has_it()
    {
        TestEngine game = MenuGame.OpenWithoutAds(engine =>
        {
            ServiceObjects.AddAdsManager(engine);
            LevelSelectionScene.BuildScreen(engine).mediumpanel!.SetActive(true);
        });

        Assert.True(game.Screen<levelselection>().mediumpanel!.ActiveSelf);
        Assert.True(game.Screen<levelselection>().selectionpanel!.ActiveSelf);
    }

    [Theory]
    [InlineData("easypanelactivated", "hideeasy", 1)]
    [InlineData("mediumpanelactivated", "hidemedium", 3)]
    [InlineData("difficultpanelactivated", "hidedifficult", 2)]
    public void A_mode_button_sets_the_mode_which_hiding_its_panel_keeps(string open, string hide, int mode)
    {
        TestEngine game = MenuGame.Open(SceneNames.LevelSelection);
        levelselection screen = game.Screen<levelselection>();

        game.Press(open);
        Assert.Equal(mode, levelselection.getmod);
        Assert.False(screen.selectionpanel!.ActiveSelf);

        // Hiding a panel brings back the mode choice but leaves getmod alone, so code that needs
        // mode 0 cannot rely on the hide button to restore it.
        game.Press(hide);
        Assert.Equal(mode, levelselection.getmod);
        Assert.True(screen.selectionpanel.ActiveSelf);
        Assert.False(screen.easypanel!.ActiveSelf || screen.mediumpanel!.ActiveSelf || screen.difficultpanel!.ActiveSelf);
    }

    [Fact]
    public void A_level_button_stores_its_level_and_the_level_scene_loads_4_seconds_later()
    {
        // Mode 3 shows the medium panel, and the mark of level 19 opens the button of level 20,
        // the last in its row.
        levelselection.getmod = 3;
        TestEngine game = MenuGame.Open(SceneNames.LevelSelection, Completed(19));
        levelselection screen = game.Screen<levelselection>();

        game.Press("level20");
        double pressedAt = game.Engine.Clock.GameTime;

        // The level is stored on the press itself, before the wait begins.
        Assert.Equal(20, game.Store.Get(StoredKeys.Level));
        Assert.True(screen.loadingpanel!.ActiveSelf);
        // 400 frames is only the limit for giving up. The two ranges agree at about 60 frames a
        // second: 4 seconds are 240 frames, and 4.1 seconds are 246.
        int frames = game.FramesUntil(() => game.Engine.Scenes.Current == SceneNames.Downtown, 400);
        Assert.InRange(game.Engine.Clock.GameTime - pressedAt, 3.99, 4.1);
        Assert.InRange(frames, 239, 246);
    }

    [Fact]
    public void A_replay_request_starts_loading_at_once_and_the_screen_still_sets_up_beneath()
    {
        levelselection.restart = 1;
        levelselection.getmod = 1;
        TestEngine game = MenuGame.Open(SceneNames.LevelSelection, ("level", 5), ("level1", 1));
        levelselection screen = game.Screen<levelselection>();

        // Start-up uses up the request by setting it back to 0, so the next visit to the screen
        // does not load a level again.
        Assert.Equal(0, levelselection.restart);
        Assert.True(screen.loadingpanel!.ActiveSelf);
        Assert.True(screen.easypanel!.ActiveSelf);
        Assert.True(screen.levelseasy[0]!.Interactable);
        game.Seconds(4.2);
        Assert.Equal(SceneNames.Downtown, game.Engine.Scenes.Current);
        // A replay loads the level already in the store and does not change it.
        Assert.Equal(5, game.Store.Get(StoredKeys.Level));
    }

    [Fact]
    public void Back_leads_to_the_car_selection_screen()
    {
        TestEngine game = MenuGame.Open(SceneNames.LevelSelection);

        game.Press("backtomainmenu");
        game.Frames(1);

        Assert.Equal(SceneNames.CarSelection, game.Engine.Scenes.Current);
        // The order of the calls matters here. Only the first four are compared, so later ad calls
        // do not affect the test.
        Assert.Equal(["ShowSmallBannerTopRight", "HideSmallBannerTopRight", "HideSmallAdmobBannerBL", "ShowSmallBannerTopRight"],
            game.AdCalls().Take(4));
    }

    [Fact]
    public void Without_an_ad_manager_start_up_stops_after_the_time_scale_but_a_level_still_loads()
    {
        // Had start-up gone on, this request would have shown the loading panel and this mode the
        // medium panel. Both staying hidden shows that it stopped before either step.
        levelselection.restart = 1;
        levelselection.getmod = 3;
        TestEngine game = MenuGame.OpenWithoutAds(engine => LevelSelectionScene.BuildScreen(engine), Completed(1));
        levelselection screen = game.Screen<levelselection>();

        // The replay request is not acted on and the panels and locks keep the scene's state.
        Assert.Equal(1, game.Engine.Clock.TimeScale);
        Assert.Equal(1, levelselection.restart);
        Assert.True(screen.selectionpanel!.ActiveSelf);
        Assert.False(screen.mediumpanel!.ActiveSelf);
        Assert.False(screen.loadingpanel!.ActiveSelf);

        // The loading sequence skips its ad calls and still shows its panel and loads the level.
        game.Press("easypanelactivated");
        game.Press("level1");
        Assert.True(screen.loadingpanel.ActiveSelf);
        game.Seconds(4.2);
        Assert.Equal(SceneNames.Downtown, game.Engine.Scenes.Current);
    }

    [Fact]
    public void Without_an_ad_manager_back_still_leaves()
    {
        TestEngine game = MenuGame.OpenWithoutAds(engine => LevelSelectionScene.BuildScreen(engine));

        // The load is asked for before the ad call that fails.
        game.Press("backtomainmenu");
        game.Frames(1);

        Assert.Equal(SceneNames.CarSelection, game.Engine.Scenes.Current);
    }
}
