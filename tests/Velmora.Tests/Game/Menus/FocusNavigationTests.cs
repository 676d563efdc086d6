/*
 * Drives the menus with simulated keys, pad buttons and stick, and reads the result from
 * MenuFocus, the scene and the state of the panels. Tap and TapPad each spend one frame pressed
 * and one released, and Walk chains taps into a list of focused operations. Menu tests mostly
 * start from OpenMenu, which waits until the main menu takes input, while the level tests start
 * from DowntownGame. The cases cover walking order, full Tab circles, pressing, backing out and
 * the states in which input must be ignored.
 */
using Velmora.Menus;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Play;
using Velmora.State;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Menus;

/// <summary>Every button of every screen can be reached and pressed without the pointer.</summary>
public sealed class FocusNavigationTests
{
    public FocusNavigationTests() => SharedFlags.ResetToProcessStart();

    /// <summary>
    /// The held key goes down before the tapped key and up after it, so the pressed frame sees
    /// both. The last frame runs with both released, which makes two taps in a row two separate
    /// presses.
    /// </summary>
    private static void Tap(TestEngine game, Key key, Key held = Key.None)
    {
        if (held != Key.None)
            game.Engine.Input.SetKey(held, true);
        game.Engine.Input.SetKey(key, true);
        game.Frames(1);
        game.Engine.Input.SetKey(key, false);
        if (held != Key.None)
            game.Engine.Input.SetKey(held, false);
        game.Frames(1);
    }

    /// <summary>
    /// Connects the pad and leaves it connected, so a test of a disconnected pad has to clear the
    /// flag after its last call here.
    /// </summary>
    private static void TapPad(TestEngine game, PadButton button)
    {
        game.Engine.Input.GamepadConnected = true;
        game.Engine.Input.SetPadButton(button, true);
        game.Frames(1);
        game.Engine.Input.SetPadButton(button, false);
        game.Frames(1);
    }

    /// <summary>
    /// Gives null when no button has the focus.
    /// </summary>
    private static string? FocusedOperation(TestEngine game) => game.Screen<MenuFocus>().Focused?.OperationName;

    /// <summary>
    /// The list starts with the focus before the first tap, so it holds steps + 1 entries: six
    /// steps give seven names.
    /// </summary>
    private static List<string?> Walk(TestEngine game, Key key, int steps)
    {
        var seen = new List<string?> { FocusedOperation(game) };
        for (int step = 0; step < steps; step++)
        {
            Tap(game, key);
            seen.Add(FocusedOperation(game));
        }
        return seen;
    }

    /// <summary>
    /// Keys pressed right after the scene opens are ignored under its loading cover. Waiting 5.1
    /// seconds gets past that.
    /// </summary>
    private static TestEngine OpenMenu()
    {
        TestEngine game = MenuGame.Open(SceneNames.MainMenu);
        game.Seconds(5.1);
        return game;
    }

    [Fact]
    public void The_arrows_walk_the_main_menu_column_from_play_and_stop_at_its_ends()
    {
        TestEngine game = OpenMenu();

        Assert.True(game.Screen<MenuFocus>().RingShown);
        // Five presses reach shareText from playgame, and the sixth stays there, hence the
        // repeated name. The upward walk starts where this one ended, so the two lines must keep
        // their order.
        Assert.Equal(["playgame", "settingpanelactivated", "Rateus", "More", "showQUITAPP", "shareText", "shareText"], Walk(game, Key.Down, 6));
        Assert.Equal(["shareText", "showQUITAPP", "More", "Rateus", "settingpanelactivated", "playgame", "playgame"], Walk(game, Key.Up, 6));
    }

    [Theory]
    [InlineData("mainmenu", "", new[] { "playgame", "settingpanelactivated", "Rateus", "More", "showQUITAPP", "shareText" })]
    [InlineData("mainmenu", "showQUITAPP", new[] { "hideQUITAPP", "QUITAPP" })]
    [InlineData("carselection", "", new[] { "SelectCar", "ClickWhite", "ClickRed", "ClickBlack", "ClickBlue", "ClickYellow", "PreviousCharacter", "NextCharacter", "back" })]
    // With a paint not owned, the select button is shut and the purchase button takes its place in the walk.
    [InlineData("carselection", "ClickRed", new[] { "askToBuy", "ClickWhite", "ClickRed", "ClickBlack", "ClickBlue", "ClickYellow", "PreviousCharacter", "NextCharacter", "back" })]
    [InlineData("carselection", "askToBuy", new[] { "hideLessCash" })]
    [InlineData("levelselection", "", new[] { "easypanelactivated", "mediumpanelactivated", "difficultpanelactivated", "backtomainmenu" })]
    [InlineData("levelselection", "easypanelactivated", new[] { "level1", "hideeasy" })]
    [InlineData("levelselection", "mediumpanelactivated", new[] { "level11", "hidemedium" })]
    [InlineData("levelselection", "difficultpanelactivated", new[] { "level11", "hidedifficult" })]
    public void Tab_reaches_every_button_of_the_top_most_panel_and_nothing_under_it(string scene, string opened, string[] expected)
    {
        TestEngine game = scene == "mainmenu" ? OpenMenu() : MenuGame.Open(scene);
        // The purchase button takes the place of the select button only while a paint that is not
        // owned is chosen, so red is picked first.
        if (opened == "askToBuy")
            game.Press("ClickRed");
        if (opened.Length > 0)
            game.Press(opened);
        game.Frames(1);

        // One Tab for each expected button makes a full circle. The quit panel's two buttons give
        // three entries, the first and last being the same.
        List<string?> seen = Walk(game, Key.Tab, expected.Length);

        // Both sides are sorted, so the order of names in a row does not matter; a missing or an
        // extra button fails.
        Assert.Equal(expected.Order(), seen.Distinct().Order());
        // Ending on the starting button shows that Tab wraps round, unlike the arrows, which stop
        // at the ends.
        Assert.Equal(seen[0], seen[^1]);
    }

    [Fact]
    public void Enter_presses_the_focused_button_and_the_pads_stick_and_A_do_the_same()
    {
        TestEngine game = OpenMenu();
        Tap(game, Key.Down);
        Tap(game, Key.Enter);
        Assert.True(game.Screen<mainmenu>().settingpanel!.ActiveSelf);

        // Input is set by hand because TapPad handles buttons only. The stick is pushed for one
        // frame and centred before A is pressed, so it makes a single step and lands where a d-pad
        // press down does in the next test.
        game.Engine.Input.GamepadConnected = true;
        game.Engine.Input.GamepadLeftStick = new System.Numerics.Vector2(0f, 1f);
        game.Frames(1);
        game.Engine.Input.GamepadLeftStick = System.Numerics.Vector2.Zero;
        game.Frames(1);
        Assert.Equal("Master volume back", game.Screen<MenuFocus>().Focused?.GameObject.Name, ignoreCase: true);
        game.Engine.Input.SetPadButton(PadButton.A, true);
        game.Frames(1);
        game.Engine.Input.SetPadButton(PadButton.A, false);
        game.Frames(1);
        Assert.Equal(90, game.Screen<SettingsPanel>().settings!.Current.Audio.Master);
    }

    [Fact]
    public void The_d_pad_walks_the_main_menu_column_as_the_arrows_do_and_A_presses_once_however_long_it_is_held()
    {
        TestEngine game = OpenMenu();
        // Four steps down from playgame pass settingpanelactivated, Rateus and More to reach
        // showQUITAPP. The three steps up then return to settingpanelactivated.
        for (int step = 0; step < 4; step++)
            TapPad(game, PadButton.DpadDown);
        Assert.Equal("showQUITAPP", FocusedOperation(game));
        TapPad(game, PadButton.DpadUp);
        TapPad(game, PadButton.DpadUp);
        TapPad(game, PadButton.DpadUp);
        Assert.Equal("settingpanelactivated", FocusedOperation(game));
        TapPad(game, PadButton.A);
        Assert.True(game.Screen<mainmenu>().settingpanel!.ActiveSelf);

        TapPad(game, PadButton.DpadDown);
        Assert.Equal("Master volume back", game.Screen<MenuFocus>().Focused?.GameObject.Name, ignoreCase: true);
        // A stays down for five frames, yet the volume must end at 90, the value that a one-frame
        // press gives in the test above. Acting on each held frame would change it more than once.
        game.Engine.Input.SetPadButton(PadButton.A, true);
        game.Frames(5);
        game.Engine.Input.SetPadButton(PadButton.A, false);
        game.Frames(1);
        Assert.Equal(90, game.Screen<SettingsPanel>().settings!.Current.Audio.Master);
    }

    [Fact]
    public void B_backs_out_as_Esc_does_and_a_pad_that_is_not_connected_does_nothing()
    {
        TestEngine game = OpenMenu();
        game.Press(nameof(mainmenu.settingpanelactivated));
        TapPad(game, PadButton.B);
        Assert.False(game.Screen<mainmenu>().settingpanel!.ActiveSelf);
        // On the menu itself B is Esc too: the quit button's shortcut asks whether to quit.
        TapPad(game, PadButton.B);
        Assert.True(game.Screen<mainmenu>().quitpanel!.ActiveSelf);
        TapPad(game, PadButton.B);
        Assert.False(game.Screen<mainmenu>().quitpanel!.ActiveSelf);

        // The earlier TapPad calls connected the pad. From here the buttons are set directly,
        // because another TapPad would connect it again.
        game.Engine.Input.GamepadConnected = false;
        game.Engine.Input.SetPadButton(PadButton.B, true);
        game.Engine.Input.SetPadButton(PadButton.DpadDown, true);
        game.Frames(1);
        Assert.False(game.Screen<mainmenu>().quitpanel!.ActiveSelf);
        // A d-pad press that got through would have moved the focus off playgame.
        Assert.Equal("playgame", FocusedOperation(game));
    }

    [Fact]
    public void In_a_level_B_and_the_d_pad_stay_with_the_car_Start_pauses_and_B_resumes()
    {
        TestEngine game = DowntownGame.Open(level: 3);
        game.Frames(3);
        GameObject pause = game.Screen<gamemanager>().pausepanel!;

        // While no panel shows, nothing has the focus, so neither button may reach a menu. Once
        // Start has opened the pause panel, the same two buttons move the focus and close the
        // panel.
        TapPad(game, PadButton.B);
        TapPad(game, PadButton.DpadDown);
        Assert.False(pause.ActiveSelf);
        Assert.Null(game.Screen<MenuFocus>().Focused);

        TapPad(game, PadButton.Start);
        Assert.True(pause.ActiveSelf);
        TapPad(game, PadButton.DpadDown);
        Assert.Equal("resume", FocusedOperation(game));
        TapPad(game, PadButton.B);
        Assert.False(pause.ActiveSelf);
    }

    /// <summary>
    /// The number is both the count of Tabs sent and the count of buttons expected, so a button
    /// added to a page changes its row. The audio page adds up as 6 + 3 × 2 + 1 + 1 + 1 = 15, the
    /// graphics page as 6 + 6 × 2 + 1 = 19.
    /// </summary>
    [Theory]
    [InlineData(nameof(SettingsPanel.showaudio), 15)]     // six tabs, three volumes of two buttons, music, sounds, close
    [InlineData(nameof(SettingsPanel.showdisplay), 23)]   // six tabs, eight settings of two buttons each, close
    [InlineData(nameof(SettingsPanel.showgraphics), 19)]  // six tabs, the preset and five values of two buttons, close
    [InlineData(nameof(SettingsPanel.showkeys), 26)]      // six tabs, twelve key slots, six pad buttons, reset, close
    [InlineData(nameof(SettingsPanel.showaccess), 19)]    // six tabs, six settings of two buttons each, close
    public void Tab_reaches_every_button_of_the_settings_page_shown_and_nothing_of_the_others(string page, int buttons)
    {
        TestEngine game = OpenMenu();
        game.Press(nameof(mainmenu.settingpanelactivated));
        game.Press(page);
        game.Frames(1);
        // Button objects are collected here and not operation names, so two buttons with the same
        // operation would still count as two.
        var seen = new List<Velmora.Platform.Ui.Button?> { game.Screen<MenuFocus>().Focused };
        for (int step = 0; step < buttons; step++)
        {
            Tap(game, Key.Tab);
            seen.Add(game.Screen<MenuFocus>().Focused);
        }

        // The expected set is built from the engine, independently of the walk. Buttons that are
        // shut and those whose target is an InputBlocker are left out, as Tab must not stop on
        // them.
        var onPanel = game.ShownButtons().Where(b => b.Transform.Parent is not null && IsUnder(b, game.Screen<mainmenu>().settingpanel!)
            && b.Interactable && b.Target is not InputBlocker).ToHashSet();
        // The count ties the row's number to the real page; the set comparison after it then finds
        // any button that was skipped or wrongly reached.
        Assert.Equal(buttons, onPanel.Count);
        Assert.True(onPanel.SetEquals(seen.Distinct()!));
        Assert.Same(seen[0], seen[^1]);
    }

    /// <summary>
    /// Climbs from the button's own object to the root, so a button sitting on the layer object
    /// itself also counts as under it.
    /// </summary>
    private static bool IsUnder(Velmora.Platform.Ui.Button button, Velmora.Platform.Core.GameObject layer)
    {
        for (Velmora.Platform.Core.Transform? node = button.Transform; node is not null; node = node.Parent)
        {
            if (node.GameObject == layer)
                return true;
        }
        return false;
    }

    [Fact]
    public void Alt_Enter_belongs_to_the_window_and_presses_nothing()
    {
        TestEngine game = OpenMenu();

        // The focus is on playgame, so an Enter that got through would ask for the car selection
        // scene.
        Tap(game, Key.Enter, held: Key.LeftAlt);

        Assert.Null(game.Engine.Scenes.Pending);
        Assert.Equal(SceneNames.MainMenu, game.Engine.Scenes.Current);
        // The same key without Alt does change the scene, which proves that the first tap was
        // ignored because of Alt and not for want of a focused button.
        Tap(game, Key.Enter);
        Assert.Equal(SceneNames.CarSelection, game.Engine.Scenes.Current);
    }

    [Fact]
    public void Nothing_under_a_loading_cover_takes_a_key()
    {
        // Opened without OpenMenu's wait, so the loading cover is still up when the keys arrive.
        TestEngine game = MenuGame.Open(SceneNames.MainMenu);

        Tap(game, Key.Enter);
        Tap(game, Key.Escape);

        Assert.Equal(SceneNames.MainMenu, game.Engine.Scenes.Current);
        Assert.False(game.Screen<mainmenu>().quitpanel!.ActiveSelf);
        Assert.Null(game.Screen<MenuFocus>().Focused);
    }

    [Fact]
    public void On_the_level_screen_the_arrows_stay_with_the_car_until_a_panel_shows()
    {
        TestEngine game = DowntownGame.Open(level: 3);
        game.Frames(3);
        Assert.Null(game.Screen<MenuFocus>().Focused);

        // Escape opens the pause panel, and only then does the focus have buttons to move between.
        Tap(game, Key.Escape);
        // The first key only shows the ring, on the panel's first button.
        Tap(game, Key.Down);
        Assert.Equal("resume", FocusedOperation(game));
        // Two steps from resume reach home, so one button lies between them.
        Tap(game, Key.Down);
        Tap(game, Key.Down);
        Assert.Equal("home", FocusedOperation(game));
        Tap(game, Key.Enter);

        Assert.Equal(SceneNames.MainMenu, game.Engine.Scenes.Current);
    }
}
