/*
 * Drives the settings panel through a headless game and checks what reaches the saved file, the
 * running engine and the next start. Each test calls Start, opens the panel from the main menu or
 * the pause screen, works it with Press, Click, Tap or TapPad, then reads captions, settings and
 * engine state back. A second Start in the same test stands for a restart: it builds a new engine
 * on the same folder, so only what was written to disk can carry over. The settings' Version
 * serves as a change counter, which lets a test prove that a refused or repeated binding altered
 * nothing. Two lists of signal colours, one expected and one read from the scene, are compared to
 * check a palette switch.
 */
using Velmora.Content.Layout;
using Velmora.Menus;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Rendering;
using Velmora.Platform.Ui;
using Velmora.Platform.Vehicles;
using Velmora.Play;
using Velmora.Scenes;
using Velmora.State;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Menus;

/// <summary>The settings panel, pressed as a player presses it, on settings kept in a folder of the test's own.</summary>
public sealed class SettingsPanelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives each case its own
    /// folder while every Start within that case shares it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "velmora-panel-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Collects the messages that GameSettings.Open passes to its callback; the restart tests
    /// require it to stay empty across both starts.
    /// </summary>
    private readonly List<string> _notices = new();

    /// <summary>
    /// The flags are static and outlive a test, so they are reset before the test as well as after
    /// it; otherwise the result could depend on which test ran earlier.
    /// </summary>
    public SettingsPanelTests() => SharedFlags.ResetToProcessStart();

    public void Dispose()
    {
        SharedFlags.ResetToProcessStart();
        // A test that saves nothing may leave no folder behind, and deleting a missing one would
        // throw.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    // As the game starts: the settings read from the folder, the mix following them, every scene registered.
    // (with --quality, the run draws with that preset)
    private (TestEngine Game, GameSettings Settings) Start(string scene, int level = 1, GraphicsPreset? quality = null)
    {
        var game = new TestEngine();
        // The level is stored before the scene is loaded, so that the scene can find it while it
        // is being built.
        game.Store.Set(StoredKeys.Level, level);
        GameSettings settings = GameSettings.Open(_folder, game.Log, _notices.Add);
        // The run's preset is applied before the effects start to follow the settings, so the
        // first graphics put in force are already the run's. Without a preset the saved graphics
        // stand.
        if (quality is GraphicsPreset forRun)
            settings.DrawThisRunWith(GraphicsSettings.Of(forRun));
        SettingsEffects.Follow(settings, game.Engine, window: null, benchmark: false);
        SceneCatalog.RegisterAll(game.Engine, CityPlan.Shipped, autopilot: null, settings);
        game.Engine.Scenes.Load(scene);
        game.Frames(1);
        return (game, settings);
    }

    /// <summary>
    /// Returns the same game so that calls can be chained, as in OpenPanel(game).Press(...). It
    /// needs a game started on the main menu.
    /// </summary>
    private static TestEngine OpenPanel(TestEngine game)
    {
        // The menu runs for just over five seconds before the press, and callers depend on that
        // wait being made here.
        game.Seconds(5.1);
        return game.Press(nameof(mainmenu.settingpanelactivated));
    }

    /// <summary>
    /// Clicks a button found by its object name, whereas Press is given the name of a handler. The
    /// frame afterwards lets the change be seen by the caller's next check.
    /// </summary>
    private static void Click(TestEngine game, string buttonName)
    {
        Button button = game.Engine.Find(buttonName)?.GetComponent<Button>()
            ?? throw new Xunit.Sdk.XunitException($"There is no button '{buttonName}'.");
        // Click is called on the button directly and not through the pointer, so the test itself
        // must make sure that a player could see the button on the page now open.
        Assert.True(button.IsShown, $"'{buttonName}' is not shown.");
        button.Click();
        game.Frames(1);
    }

    /// <summary>
    /// The key is held for one frame and released for one, so the game sees both the press and the
    /// release, and no key stays down for later steps.
    /// </summary>
    private static void Tap(TestEngine game, Key key)
    {
        game.Engine.Input.SetKey(key, true);
        game.Frames(1);
        game.Engine.Input.SetKey(key, false);
        game.Frames(1);
    }

    /// <summary>
    /// Works like Tap, but first marks a gamepad as connected, and leaves it so afterwards; the pad
    /// layout line changes because of that.
    /// </summary>
    private static void TapPad(TestEngine game, PadButton button)
    {
        game.Engine.Input.GamepadConnected = true;
        game.Engine.Input.SetPadButton(button, true);
        game.Frames(1);
        game.Engine.Input.SetPadButton(button, false);
        game.Frames(1);
    }

    private static string Caption(TestEngine game, string buttonName) =>
        game.Engine.Find(buttonName)!.GetComponentInChildren<Label>()!.Text;

    /// <summary>
    /// The text beside a settings line sits in an object named after the line, so "shadows" is read
    /// from "shadows value".
    /// </summary>
    private static string Value(TestEngine game, string line) => game.Engine.Find(line + " value")!.GetComponent<Label>()!.Text;

    [Fact]
    public void A_preset_given_for_the_run_is_what_the_panel_shows_and_the_first_graphics_choice_there_is_saved()
    {
        // This separate settings object plays the part of an earlier run: it leaves the player's
        // own graphics in the folder, which Start then reads afresh.
        GameSettings saved = GameSettings.Open(_folder, new RecordingLogger(), null);
        // For this renderer name the preset saved is High, as the check on the file below shows,
        // so it differs from the Low given for the run.
        SettingsEffects.ChooseGraphicsOnFirstStart(saved, "NVIDIA GeForce RTX 3060/PCIe/SSE2");
        string file = Path.Combine(_folder, SettingsFile.FileName);
        (TestEngine menu, GameSettings settings) = Start(SceneNames.MainMenu, quality: GraphicsPreset.Low);
        OpenPanel(menu);

        menu.Press(nameof(SettingsPanel.showdisplay));
        // The panel shows what is being drawn, Low, and not the High that is in the file.
        Assert.Equal("Low", Value(menu, "graphics preset"));
        menu.Press(nameof(SettingsPanel.showgraphics));
        Assert.Equal(("50%", "Off", "Off"), (Value(menu, "render scale"), Value(menu, "shadows"), Value(menu, "smooth edges (msaa)")));

        // Another line changed on the panel saves that line; the file keeps the player's own graphics.
        menu.Press(nameof(SettingsPanel.showaudio));
        Click(menu, "master volume back");
        // One step takes ten off the volume, from 100 to 90, and it is written at once. That save
        // must not carry the run's Low into the file, hence the check on the preset next.
        Assert.Contains("master = 90", File.ReadAllText(file));
        Assert.Contains("graphics_preset = \"high\"", File.ReadAllText(file));
        Assert.Equal(GraphicsSettings.Of(GraphicsPreset.Low), SettingsEffects.GraphicsInForce(settings));

        // Stepping the preset starts from the one drawn, and that choice is the player's: saved, and in force from now on.
        menu.Press(nameof(SettingsPanel.showdisplay));
        // One step forward from the drawn Low gives Medium; a step counted from the saved High
        // could not land there.
        Click(menu, "graphics preset forward");
        Assert.Equal("Medium", Value(menu, "graphics preset"));
        menu.Press(nameof(SettingsPanel.showgraphics));
        menu.Frames(1);
        Assert.Equal("75%", Value(menu, "render scale"));
        // The player's choice ends the run's override. If it stayed, the new preset would be saved
        // but not drawn.
        Assert.Null(settings.GraphicsForRun);
        Assert.Equal(GraphicsSettings.Of(GraphicsPreset.Medium), SettingsEffects.GraphicsInForce(settings));
        Assert.Contains("graphics_preset = \"medium\"", File.ReadAllText(file));
    }

    [Fact]
    public void Choosing_the_saved_preset_over_the_runs_own_puts_the_saved_one_in_force_again()
    {
        GameSettings saved = GameSettings.Open(_folder, new RecordingLogger(), null);
        // For this renderer name the saved preset is Low, one step below the Medium given for the
        // run.
        SettingsEffects.ChooseGraphicsOnFirstStart(saved, "llvmpipe (LLVM 15.0.6, 256 bits)");
        (TestEngine menu, GameSettings settings) = Start(SceneNames.MainMenu, quality: GraphicsPreset.Medium);
        OpenPanel(menu);
        menu.Press(nameof(SettingsPanel.showdisplay));
        // Taken before the click, because the choice equals what is already saved. The version
        // must rise all the same, since what is in force changes from Medium to Low.
        int version = settings.Version;

        Click(menu, "graphics preset back");

        Assert.Equal("Low", Value(menu, "graphics preset"));
        Assert.Null(settings.GraphicsForRun);
        Assert.Equal(GraphicsSettings.Of(GraphicsPreset.Low), SettingsEffects.GraphicsInForce(settings));
        Assert.True(settings.Version > version);
    }

    [Fact]
    public void A_binding_the_volume_and_the_palette_changed_in_the_panel_are_applied_after_a_restart_on_the_same_folder()
    {
        (TestEngine menu, GameSettings first) = Start(SceneNames.MainMenu);
        OpenPanel(menu);
        // Three steps of ten take the volume from 100% to 70%, which the engine's mix holds as
        // 0.7.
        for (int i = 0; i < 3; i++)
            Click(menu, "master volume back");
        Assert.Equal("70%", menu.Engine.Find("master volume value")!.GetComponent<Label>()!.Text);
        Assert.Equal(0.7f, menu.Engine.Mix.Master, 3);
        menu.Press(nameof(SettingsPanel.showkeys));
        Click(menu, "Throttle key 1 button");
        // The click only puts the slot into waiting; the binding is made by the next key, and
        // until then the caption asks for it.
        Assert.Equal("Press a key", Caption(menu, "Throttle key 1 button"));
        Tap(menu, Key.N);
        Assert.Equal("N", Caption(menu, "Throttle key 1 button"));
        menu.Press(nameof(SettingsPanel.showaccess));
        // The mark on the accessibility page is painted from the palette in use, so it has to
        // change with the switch without the page being reopened.
        Assert.Equal(UiColour.FromHex(SignalPalette.Standard.Stop), menu.Engine.Find("Stops mark")!.GetComponent<UiImage>()!.Colour);
        Click(menu, "colour-blind palette forward");
        Assert.True(first.Current.Accessibility.ColourBlindPalette);
        Assert.Equal(UiColour.FromHex(SignalPalette.ColourBlindSafe.Stop), menu.Engine.Find("Stops mark")!.GetComponent<UiImage>()!.Colour);

        (TestEngine level, GameSettings again) = Start(SceneNames.Downtown);
        level.Frames(30);

        // The two objects come from separate Open calls, so their equality shows that the changes
        // made in the panel survived the trip through the folder.
        Assert.Equal(first.Current, again.Current);
        Assert.Equal(0.7f, level.Engine.Mix.Master, 3);
        CarControls controls = Assert.Single(level.Engine.All<CarControls>(), c => c.IsActiveAndEnabled);
        // N is tried on its own first and released before Up is pressed, so that each reading of
        // the throttle has one key as its cause.
        level.Engine.Input.SetKey(Key.N, true);
        level.Frames(1);
        Assert.Equal(1f, controls.LastInput.Throttle);
        level.Engine.Input.SetKey(Key.N, false);
        level.Engine.Input.SetKey(Key.Up, true);
        level.Frames(1);
        // N replaced Up in the throttle's first slot and was not added beside it, so the old key
        // must now do nothing.
        Assert.Equal(0f, controls.LastInput.Throttle);
        Assert.Equal(UiColour.FromHex(SignalPalette.ColourBlindSafe.TimeBar), level.Engine.Find("timeBar")!.GetComponent<UiImage>()!.Colour);
        Assert.Empty(_notices);
    }

    [Fact]
    public void A_key_already_used_elsewhere_is_bound_but_shown_as_a_conflict_and_reset_clears_it()
    {
        (TestEngine game, GameSettings settings) = Start(SceneNames.MainMenu);
        OpenPanel(game).Press(nameof(SettingsPanel.showkeys));

        Click(game, "Handbrake key 2 button");
        Tap(game, Key.W);

        // Slots are counted from 0 in the code and from 1 on the panel, so "key 2" is index 1
        // here.
        Assert.Equal(Key.W, settings.Current.Controls.Keys.KeyFor(DrivingControl.Handbrake, 1));
        Label message = game.Engine.Find("keys message")!.GetComponent<Label>()!;
        // The message uses the name shown to the player: the control called Throttle in the code
        // reads as Accelerate.
        Assert.Contains("W also drives Accelerate", message.Text);
        Label handbrake = game.Engine.Find("Handbrake key 2 button")!.GetComponentInChildren<Label>()!;
        Label throttle = game.Engine.Find("Throttle key 2 button")!.GetComponentInChildren<Label>()!;
        Label brake = game.Engine.Find("Brake key 1 button")!.GetComponentInChildren<Label>()!;
        // W is the throttle's second key, so both slots holding it must be marked alike. The
        // brake's slot, which has no clash, supplies the plain colour, and no colour value has to
        // be written into the test.
        Assert.Equal(handbrake.Colour, throttle.Colour);
        Assert.NotEqual(brake.Colour, throttle.Colour);

        game.Press(nameof(SettingsPanel.resetkeys));
        game.Frames(1);
        Assert.Equal(DrivingKeys.Defaults, settings.Current.Controls.Keys);
        // These are the labels fetched before the reset, so they must be repainted in place; a
        // page rebuilt with new labels would leave the old ones unchanged here.
        Assert.Equal(brake.Colour, throttle.Colour);
        // A dash marks an empty slot, because the handbrake has no second key by default.
        Assert.Equal("-", handbrake.Text);
    }

    [Theory]
    [InlineData(Key.Escape, "Up")]     // Esc keeps the binding, and does not close the panel
    [InlineData(Key.F11, "Up")]        // the window's key is refused
    [InlineData(Key.Enter, "Enter")]   // Enter binds, and presses no button
    public void While_a_slot_waits_the_next_key_goes_to_it_alone(Key pressed, string shown)
    {
        (TestEngine game, GameSettings settings) = Start(SceneNames.MainMenu);
        OpenPanel(game).Press(nameof(SettingsPanel.showkeys));
        Click(game, "Throttle key 1 button");

        Tap(game, pressed);

        Assert.Equal(shown, Caption(game, "Throttle key 1 button"));
        Assert.True(game.Screen<mainmenu>().settingpanel!.ActiveSelf);
        Assert.Equal(SettingsPanel.KeysPage, game.Screen<SettingsPanel>().ShownPage);
        // Only Enter is accepted, giving one change. Escape and F11 leave the settings untouched,
        // so the version stays at 0.
        Assert.Equal(pressed == Key.Enter ? 1 : 0, settings.Version);
        // Waiting must end for a refused key too; otherwise the next key meant for the menu would
        // be swallowed by the slot.
        Assert.False(game.Screen<MenuFocus>().IsCatchingKey);
    }

    [Fact]
    public void A_pad_button_already_used_elsewhere_is_bound_but_shown_as_a_conflict_and_reset_restores_the_pad_too()
    {
        (TestEngine game, GameSettings settings) = Start(SceneNames.MainMenu);
        OpenPanel(game).Press(nameof(SettingsPanel.showkeys));
        // The captions are read in the order of the DrivingControl enum, so a control added or
        // moved there needs the same change in this list.
        Assert.Equal(["RT", "LT", "D-pad left", "D-pad right", "A", "Y"],
            Enum.GetValues<DrivingControl>().Select(control => Caption(game, $"{control} pad button")));

        Click(game, "Throttle pad button");
        Assert.Equal("Press a button", Caption(game, "Throttle pad button"));
        // A is the handbrake's button by default, so giving it to the throttle makes a clash on
        // purpose. Both controls keep it.
        TapPad(game, PadButton.A);

        Assert.Equal(PadButton.A, settings.Current.Controls.Pad.ButtonFor(DrivingControl.Throttle));
        Assert.Equal("A", Caption(game, "Throttle pad button"));
        Assert.Contains("A also drives Handbrake", game.Engine.Find("keys message")!.GetComponent<Label>()!.Text);
        Label throttle = game.Engine.Find("Throttle pad button")!.GetComponentInChildren<Label>()!;
        Label handbrake = game.Engine.Find("Handbrake pad button")!.GetComponentInChildren<Label>()!;
        Label brake = game.Engine.Find("Brake pad button")!.GetComponentInChildren<Label>()!;
        // As with the keys, the two clashing slots are compared with each other and with the
        // brake's, which is free of clashes.
        Assert.Equal(throttle.Colour, handbrake.Colour);
        Assert.NotEqual(brake.Colour, handbrake.Colour);
        // The A that was caught pressed nothing else: the panel is open on the same page.
        Assert.True(game.Screen<mainmenu>().settingpanel!.ActiveSelf);
        Assert.Equal(SettingsPanel.KeysPage, game.Screen<SettingsPanel>().ShownPage);

        game.Press(nameof(SettingsPanel.resetkeys));
        game.Frames(1);
        Assert.Equal(DrivingPad.Defaults, settings.Current.Controls.Pad);
        Assert.Equal("RT", throttle.Text);
        Assert.Equal(brake.Colour, handbrake.Colour);
    }

    [Theory]
    [InlineData(PadButton.B, "B", 1)]                 // B binds here rather than closing the panel
    [InlineData(PadButton.DpadDown, "D-pad down", 1)] // and the d-pad binds rather than moving the focus
    [InlineData(PadButton.A, "A", 0)]                 // its own button again: nothing changes, and A presses nothing
    [InlineData(PadButton.Start, "A", 0)]             // Start pauses the level, so it is refused
    public void While_a_pad_slot_waits_the_next_pad_button_goes_to_it_alone(PadButton pressed, string shown, int changes)
    {
        (TestEngine game, GameSettings settings) = Start(SceneNames.MainMenu);
        OpenPanel(game).Press(nameof(SettingsPanel.showkeys)).Frames(1);
        Click(game, "Handbrake pad button");
        // Remembered while the slot waits, so that the check below can tell whether the caught
        // button also moved the focus, as the d-pad otherwise would.
        Button focused = game.Screen<MenuFocus>().Focused!;

        TapPad(game, pressed);

        Assert.Equal(shown, Caption(game, "Handbrake pad button"));
        // Binding a button to the slot that already holds it counts as no change, so A gives 0
        // just as the refused Start does.
        Assert.Equal(changes, settings.Version);
        Assert.Same(focused, game.Screen<MenuFocus>().Focused);
        Assert.True(game.Screen<mainmenu>().settingpanel!.ActiveSelf);
        Assert.False(game.Screen<MenuFocus>().IsCatchingPadButton);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Esc_or_a_click_leaves_a_waiting_pad_slot_as_it_was(bool byEsc)
    {
        (TestEngine game, GameSettings settings) = Start(SceneNames.MainMenu);
        OpenPanel(game).Press(nameof(SettingsPanel.showkeys));
        Click(game, "Handbrake pad button");

        if (byEsc)
            Tap(game, Key.Escape);
        else
        {
            // This click goes through the pointer input and not through Button.Click, held for one
            // frame and released for one, because it is the raw click that must end the waiting.
            game.Engine.Input.Pointer = new System.Numerics.Vector2(20f, 20f);
            game.Engine.Input.SetPointerDown(true);
            game.Frames(1);
            game.Engine.Input.SetPointerDown(false);
            game.Frames(1);
        }
        // X is the proof that the waiting is over: a slot still waiting would take it, show "X"
        // and raise the version to 1.
        TapPad(game, PadButton.X);

        Assert.Equal("A", Caption(game, "Handbrake pad button"));
        Assert.Equal(0, settings.Version);
        Assert.True(game.Screen<mainmenu>().settingpanel!.ActiveSelf);
    }

    [Fact]
    public void A_pad_binding_made_in_the_panel_drives_the_car_after_a_restart_and_the_pad_line_names_it()
    {
        (TestEngine menu, _) = Start(SceneNames.MainMenu);
        OpenPanel(menu).Press(nameof(SettingsPanel.showkeys)).Frames(1);
        Label line = menu.Engine.Find("pad layout")!.GetComponent<Label>()!;
        // No pad has been connected yet, so the line says so while still naming the default
        // buttons.
        Assert.Equal("Gamepad (none connected): left stick steers, RT accelerates, LT brakes, A is the handbrake.", line.Text);
        Click(menu, "Handbrake pad button");
        TapPad(menu, PadButton.X);
        // The same label now reflects two changes made by TapPad: a pad is connected, and X has
        // taken the handbrake from A.
        Assert.Equal("Gamepad connected: left stick steers, RT accelerates, LT brakes, X is the handbrake.", line.Text);

        (TestEngine level, _) = Start(SceneNames.Downtown);
        level.Frames(30);
        CarControls controls = Assert.Single(level.Engine.All<CarControls>(), c => c.IsActiveAndEnabled);
        // Each engine has its own input, so the pad connected in the menu's engine has to be
        // connected again here.
        level.Engine.Input.GamepadConnected = true;
        level.Engine.Input.SetPadButton(PadButton.A, true);
        level.Frames(1);
        Assert.False(controls.LastInput.Handbrake);
        // A is still held from the step before and was just shown to do nothing, so the handbrake
        // seen next can only come from X.
        level.Engine.Input.SetPadButton(PadButton.X, true);
        level.Frames(1);
        Assert.True(controls.LastInput.Handbrake);
        Assert.Empty(_notices);
    }

    [Fact]
    public void The_pause_panel_opens_the_same_settings_and_a_change_reaches_the_level_at_once()
    {
        (TestEngine game, GameSettings settings) = Start(SceneNames.Downtown);
        game.Frames(10);
        game.Press(nameof(gamemanager.pause));
        game.Press(nameof(SettingsPanel.open));
        game.Press(nameof(SettingsPanel.showdisplay));
        Click(game, "field of view forward");
        Click(game, "camera distance forward");
        game.Press(nameof(SettingsPanel.showaccess));
        Click(game, "speed unit forward");
        Click(game, "reduced camera motion forward");

        // The game is still paused here and the panel is still open, so the checks that follow
        // prove that the camera and the speedometer do not wait for a resume.
        FollowCamera camera = Assert.Single(game.Engine.All<FollowCamera>());
        Assert.Equal(75f, camera.Camera.FieldOfViewDegrees);
        Assert.Equal(CameraDistance.Far, settings.Current.Display.Camera);
        Assert.True(camera.DistanceMetres > 12f);
        // Reduced camera motion takes the look-ahead away entirely.
        Assert.Equal(0f, camera.LookAheadSeconds);
        Assert.True(game.Engine.All<Velmora.Play.Guidance.Speedometer>()[0].miles);
        Assert.Equal("mph", game.Engine.Find("speed unit")!.GetComponent<Label>()!.Text);

        game.Press(nameof(SettingsPanel.close));
        // Closing the settings leads back to the pause panel they were opened from, and not
        // straight into play.
        Assert.True(game.Screen<gamemanager>().pausepanel!.ActiveSelf);
    }

    [Fact]
    public void The_palette_switched_in_the_pause_panel_repaints_every_signal_of_the_level_at_once()
    {
        (TestEngine game, _) = Start(SceneNames.Downtown, level: 6);
        game.Frames(10);
        SignalPalette standard = SignalPalette.Standard, safe = SignalPalette.ColourBlindSafe;
        // Comparing under the standard palette first shows that both lists agree before the
        // switch, so a mismatch afterwards points to a signal that was not repainted.
        Assert.Equal(Signals(game, standard), Shown(game));

        game.Press(nameof(gamemanager.pause));
        game.Press(nameof(SettingsPanel.open));
        game.Press(nameof(SettingsPanel.showaccess));
        Click(game, "colour-blind palette forward");
        game.Press(nameof(SettingsPanel.close));
        game.Press(nameof(gamemanager.resume));
        game.Frames(2);

        Assert.Equal(Signals(game, safe), Shown(game));
    }

    // Each signal's colour as the level shows it: the marks' materials, the ring's pulse, the HUD and the minimap.
    private static List<(string Signal, uint Colour)> Shown(TestEngine game)
    {
        // Reads the object's first material. The coin's rim is its second, which is why that entry
        // asks for index 1 itself.
        Material MaterialOf(string name) => game.Engine.Find(name)!.GetComponent<MeshRenderer>()!.MaterialAt(0);
        Velmora.Play.Guidance.Minimap minimap = Assert.Single(game.Engine.All<Velmora.Play.Guidance.Minimap>());
        return
        [
            ("beacon", Rgb(MaterialOf("drop-off beacon").Colour)),
            ("ring", Rgb(Assert.Single(game.Engine.All<Velmora.Play.Effects.StopRingPulse>(), r => r.IsActiveAndEnabled).colour)),
            ("coin", Rgb(MaterialOf("coin 1").Colour)),
            ("coin rim", Rgb(game.Engine.Find("coin 1")!.GetComponent<MeshRenderer>()!.MaterialAt(1).Colour)),
            ("chevron", Rgb(MaterialOf("route chevron 1").Colour)),
            ("cone", Rgb(MaterialOf("cone").Colour)),
            ("wrong way", Rgb(MaterialOf("wrong-way arrow").Colour)),
            ("coin icon", Rgb(game.Engine.Find("coin icon")!.GetComponent<UiImage>()!.Colour)),
            ("time bar", Rgb(game.Engine.Find("timeBar")!.GetComponent<UiImage>()!.Colour)),
            ("minimap route", Rgb(minimap.routeColour)),
            ("minimap stops", Rgb(minimap.stopColour)),
        ];
    }

    /// <summary>
    /// Works out what Shown should return for a palette. The lists are compared in order, so a
    /// signal added to one needs the same name at the same place in the other.
    /// </summary>
    private static List<(string Signal, uint Colour)> Signals(TestEngine game, SignalPalette palette)
    {
        // The beacon, the cone and the wrong-way arrow show the palette's colour multiplied by the
        // default material's colour; the ring, the coins and the chevrons show it as it is.
        Rgba paint = Material.Default.Colour;
        return
        [
            ("beacon", Rgb(Rgba.FromHex(palette.Stop).Times(paint))),
            ("ring", palette.Stop),
            ("coin", palette.Coin),
            ("coin rim", palette.Coin),
            ("chevron", palette.Route),
            ("cone", Rgb(Rgba.FromHex(palette.Failure).Times(paint))),
            ("wrong way", Rgb(Rgba.FromHex(palette.WrongWay).Times(paint))),
            ("coin icon", Rgb(LevelSettings.CoinIconColour(palette))),
            ("time bar", palette.TimeBar),
            ("minimap route", palette.Route),
            ("minimap stops", palette.Stop),
        ];
    }

    /// <summary>
    /// Packs the channels as the palette writes them and drops the alpha: red 0x12, green 0x34 and
    /// blue 0x56 give 0x123456.
    /// </summary>
    private static uint Rgb(Rgba colour) => (uint)(colour.R << 16 | colour.G << 8 | colour.B);

    /// <summary>
    /// The same packing for interface colours, so that scene and HUD entries fit in one list.
    /// </summary>
    private static uint Rgb(UiColour colour) => (uint)(colour.R << 16 | colour.G << 8 | colour.B);

    [Fact]
    public void A_larger_hud_grows_from_its_corners_and_stays_on_screen_without_one_corner_covering_another()
    {
        (TestEngine game, GameSettings settings) = Start(SceneNames.Downtown);
        game.Frames(10);
        game.Press(nameof(gamemanager.pause));
        game.Press(nameof(SettingsPanel.open));
        game.Press(nameof(SettingsPanel.showdisplay));
        // Two steps bring the HUD to 150 percent, and two more below do the same for the text, so
        // the layout is tested with both enlarged together.
        Click(game, "hud size forward");
        Click(game, "hud size forward");
        game.Press(nameof(SettingsPanel.showaccess));
        Click(game, "text size forward");
        Click(game, "text size forward");
        game.Press(nameof(SettingsPanel.close));
        game.Press(nameof(gamemanager.resume));
        game.Frames(2);

        Assert.Equal(150, settings.Current.Display.HudScale);
        Assert.Equal(1.5f, game.Engine.Interface.TextScale, 3);
        LevelSettings level = Assert.Single(game.Engine.All<LevelSettings>());
        // Guards the loops below, which would pass without checking anything if the list were
        // empty.
        Assert.True(level.hud.Count >= 8);
        var screen = new UiRect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        foreach (Widget widget in level.hud)
        {
            Assert.Equal(1.5f, widget.Scale, 3);
            UiRect drawn = widget.CanvasRect;
            // Hidden widgets are measured too, since they may be shown later in the level.
            Assert.True(drawn.X >= 0 && drawn.Y >= 0 && drawn.X + drawn.Width <= screen.Width && drawn.Y + drawn.Height <= screen.Height,
                $"{widget.GameObject.Name} at {drawn} leaves the screen.");
        }
        foreach (Widget one in level.hud.Where(w => w.IsShown))
        {
            // Only widgets that grow from different anchors are compared; those sharing an anchor
            // are left out of this rule.
            foreach (Widget other in level.hud.Where(w => w.IsShown && w.ScaleAnchor != one.ScaleAnchor))
                Assert.False(Overlap(one.CanvasRect, other.CanvasRect), $"{one.GameObject.Name} covers {other.GameObject.Name}.");
        }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one spanning 0 to
    /// 10 and another starting at 10 give 10 &lt; 10, which is false.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void A_keyboard_player_never_sees_the_pedals_and_a_pointer_player_keeps_them_into_the_next_level()
    {
        (TestEngine game, GameSettings settings) = Start(SceneNames.Downtown);
        CarControls controls = Assert.Single(game.Engine.All<CarControls>(), c => c.IsActiveAndEnabled);
        game.Engine.Input.SetKey(Key.Up, true);
        // Three seconds of driving by key give the pedals ample time to appear if anything but the
        // pointer could bring them up.
        game.Seconds(3);
        Assert.False(controls.Screen!.Root.IsShown);
        game.Engine.Input.SetKey(Key.Up, false);

        UiRect gas = controls.Screen.Gas.CanvasRect;
        // Aims at the middle of the gas pedal while it is still hidden; its rectangle can be read
        // before it is shown.
        game.Engine.Input.Pointer = new System.Numerics.Vector2(gas.CentreX, gas.CentreY);
        game.Engine.Input.SetPointerDown(true);
        game.Frames(2);
        Assert.True(controls.Screen.Gas.IsShown);
        game.Engine.Input.SetPointerDown(false);
        game.Frames(1);

        // The scene is loaded again in the same engine, so the settings object lives on while the
        // car and its controls are built anew.
        game.Engine.Scenes.Load(SceneNames.Downtown);
        game.Frames(2);
        CarControls next = Assert.Single(game.Engine.All<CarControls>(), c => c.IsActiveAndEnabled);
        Assert.NotSame(controls, next);
        // The pointer has not been pressed since the load, so the pedals can only be showing
        // because the settings remember that the pointer drives.
        Assert.True(next.Screen!.Gas.IsShown);
        Assert.True(settings.PointerDrives);
    }
}
