/*
 * Builds the level's settings panel and the LevelSettings component that is handed the objects the
 * settings affect. BuildSettings finds several of these by type or by name, so it must run after
 * BuildCanvas has made the HUD and the pause panel, and after the speedometer and minimap exist;
 * one not found is passed on as null. It then adds the button that opens the panel, and the key
 * list, to the pause panel.
 */
using Velmora.Menus;
using Velmora.Play;
using Velmora.Play.Effects;
using Velmora.Play.Guidance;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;
using Velmora.State;

namespace Velmora.Scenes;

public static partial class DowntownScene
{
    private const int SettingsSortOrder = 10;

    // The settings panel opens over the pause panel, on a canvas above the level's, and the level follows every change.
    private static void BuildSettings(Engine engine, LevelController controller, GameSettings settings, HudCorners hud, SignalMaterials signals)
    {
        LevelSettings follower = engine.CreateObject("level settings").AddComponent<LevelSettings>();
        follower.settings = settings;
        follower.controller = controller;
        follower.hud.AddRange(hud.Widgets);
        IReadOnlyList<Speedometer> speedometers = engine.All<Speedometer>();
        follower.speedometer = speedometers.Count > 0 ? speedometers[0] : null;
        follower.signals = signals;
        follower.coinIcon = engine.Find("coin icon")?.GetComponent<UiImage>();
        follower.timeBar = engine.Find("timeBar")?.GetComponent<UiImage>();
        IReadOnlyList<Minimap> minimaps = engine.All<Minimap>();
        follower.minimap = minimaps.Count > 0 ? minimaps[0] : null;

        IReadOnlyList<MenuFocus> focuses = engine.All<MenuFocus>();
        // An existing focus is reused, so a second is not added; one made here stays hidden at the
        // start and works only inside dialogs.
        MenuFocus focus = focuses.Count > 0 ? focuses[0] : MenuLook.AddFocus(engine, showAtStart: false, onlyInsideDialogs: true);
        Canvas canvas = engine.CreateCanvas("settings canvas", SettingsSortOrder);
        InputBlocker blocker = canvas.GameObject.AddComponent<InputBlocker>();
        SettingsPanel panel = SettingsPanelBuilder.Build(canvas, blocker, settings, focus, closeTarget: null, closeOperation: null, out _);
        AddSettingsButton(controller, panel);
        AddKeyList(controller, settings);
    }

    private static void AddSettingsButton(LevelController controller, SettingsPanel panel)
    {
        // Without a pause panel there is nowhere to put the button, so none is added.
        if (controller.pausepanel?.GetComponent<Panel>() is not Panel pause)
            return;
        // Sits 15 below the home button, which ends at 300 + 60 = 360, and ends at 435 in the 470
        // high panel.
        pause.AddButton("settings button", new UiRect(PauseButtonsLeft, PauseSettingsTop, 320, 60), UiText.Keyed("menu.settings"), panel, nameof(SettingsPanel.open));
    }
}
