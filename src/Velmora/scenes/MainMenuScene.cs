using Velmora.Content.Layout;
using Velmora.Menus;
using Velmora.Services;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Ui;
using Velmora.State;

namespace Velmora.Scenes;

/// <summary>
/// Builds the main menu: the classic limousine turning on its platform, the title and the menu's buttons, the
/// settings and quit dialogs, and the loading cover of the opening five seconds.
/// </summary>
/// <remarks>The settings and quit dialogs and the loading cover start hidden; the menu shows them.</remarks>
public static class MainMenuScene
{
    /// <summary>The caption of the menu's opening cover: the game starting, not a level opening.</summary>
    public static UiText OpeningCaption => UiText.Keyed("menu.opening");

    /// <summary>Creates the scene's objects in <paramref name="engine"/>, service objects included; the settings kept in memory.</summary>
    public static void Build(Engine engine) => Build(engine, GameSettings.InMemory());

    /// <summary>
    /// Creates the scene's objects, service objects included, staged in <paramref name="city"/> (the shipped one when
    /// null); the settings panel changes <paramref name="settings"/>.
    /// </summary>
    public static void Build(Engine engine, GameSettings settings, CityPlan? city = null)
    {
        GameLanguage.TextsOf(engine);
        MenuFocus focus = MenuLook.AddFocus(engine);
        ServiceObjects.Build(engine);
        BuildMenu(engine, settings, focus, city);
    }

    /// <summary>
    /// Creates everything but the service objects and the focus, and returns the menu. For tests that choose which
    /// services exist; without <paramref name="focus"/>, the panel's key buttons use the scene's focus when it has one.
    /// </summary>
    public static mainmenu BuildMenu(Engine engine, GameSettings? settings = null, MenuFocus? focus = null, CityPlan? city = null)
    {
        GameLanguage.TextsOf(engine);
        mainmenu menu = engine.CreateObject("mainmenu").AddComponent<mainmenu>();
        Transform platform = ShowroomStage.Build(engine, cameraOffset: -3.2f, degreesPerSecond: 8f, city: city);
        ShowroomStage.AddCar(engine, platform, 0, out _);
        menu.Music = MenuSounds.AddMusic(engine);
        menu.Sound = MenuSounds.AddSound(engine);

        Canvas canvas = engine.CreateCanvas("mainmenu canvas");
        InputBlocker blocker = canvas.GameObject.AddComponent<InputBlocker>();
        BuildMainColumn(engine, canvas, menu);
        menu.settingpanel = BuildSettings(canvas, blocker, menu, settings ?? GameSettings.InMemory(),
            focus ?? FirstFocus(engine) ?? MenuLook.AddFocus(engine)).GameObject;
        menu.quitpanel = BuildQuit(canvas, blocker, menu).GameObject;
        menu.loadinpanel = MenuLook.AddLoadingCover(canvas, blocker, "loadinpanel", OpeningCaption, seconds: 5f).GameObject;
        menu.openingShown = MenuOpening.TakeSkip(engine);
        return menu;
    }

    private static void BuildMainColumn(Engine engine, Canvas canvas, mainmenu menu)
    {
        Panel column = MenuLook.AddCard(canvas, "menu column", new UiRect(64, 44, 400, 640), rises: false);
        MenuLook.AddText(column, "title", new UiRect(0, 40, 400, 72), "VELMORA", 64f);
        MenuLook.AddText(column, "subtitle", new UiRect(0, 112, 400, 32), UiText.Keyed("menu.subtitle"), MenuLook.TextSize, muted: true);
        const float left = 50f, width = 300f, height = 60f;
        MenuLook.AddPrimaryButton(column, "play button", new UiRect(left, 184, width, 72), UiText.Keyed("menu.play"), menu, nameof(mainmenu.playgame),
            Key.Enter, fontSize: 30f);
        MenuLook.AddButton(column, "settings button", new UiRect(left, 280, width, height), UiText.Keyed("menu.settings"), menu, nameof(mainmenu.settingpanelactivated));
        MenuLook.AddButton(column, "rate button", new UiRect(left, 356, width, height), UiText.Keyed("menu.rate"), menu, nameof(mainmenu.Rateus));
        MenuLook.AddButton(column, "more button", new UiRect(left, 432, width, height), UiText.Keyed("menu.more_games"), menu, nameof(mainmenu.More));
        MenuLook.AddButton(column, "quit button", new UiRect(left, 508, width, height), UiText.Keyed("menu.quit"), menu, nameof(mainmenu.showQUITAPP), Key.Escape);
        // In the column, so keyboard and pad focus reach it with the others.
        Share share = engine.CreateObject("Share").AddComponent<Share>();
        MenuLook.AddButton(column, "share button", new UiRect(left, 584, width, 48), UiText.Keyed("menu.share"), share, nameof(Share.shareText));
    }

    // The shared panel, with the menu's music and sound switches under the volumes. Each switch has two buttons in one
    // place: the one for "on" shows while the switch is on and turns it off.
    private static SettingsPanel BuildSettings(Canvas canvas, InputBlocker blocker, mainmenu menu, GameSettings settings, MenuFocus focus)
    {
        SettingsPanel panel = SettingsPanelBuilder.Build(canvas, blocker, settings, focus, menu, nameof(mainmenu.settingpaneldeactivated), out _);
        Panel audio = SettingsPanelBuilder.AudioPage(panel);
        float musicTop = SettingsPanelBuilder.AudioExtraRow(0), soundTop = SettingsPanelBuilder.AudioExtraRow(1);
        SettingsPanelBuilder.AddCaption(audio, "music caption", musicTop, UiText.Keyed("menu.music"));
        menu.MusicOnbtn = MenuLook.AddPrimaryButton(audio, "MusicOnbtn", SettingsPanelBuilder.ValueRect(musicTop), UiText.Keyed("settings.on"), menu, nameof(mainmenu.MusicOff)).GameObject;
        menu.MusicOffbtn = MenuLook.AddButton(audio, "MusicOffbtn", SettingsPanelBuilder.ValueRect(musicTop), UiText.Keyed("settings.off"), menu, nameof(mainmenu.MusicOn)).GameObject;
        SettingsPanelBuilder.AddCaption(audio, "sound caption", soundTop, UiText.Keyed("menu.sounds"));
        menu.soundonbtn = MenuLook.AddPrimaryButton(audio, "soundonbtn", SettingsPanelBuilder.ValueRect(soundTop), UiText.Keyed("settings.on"), menu, nameof(mainmenu.SoundOff)).GameObject;
        menu.soundoffbtn = MenuLook.AddButton(audio, "soundoffbtn", SettingsPanelBuilder.ValueRect(soundTop), UiText.Keyed("settings.off"), menu, nameof(mainmenu.SoundOn)).GameObject;
        return panel;
    }

    private static MenuFocus? FirstFocus(Engine engine)
    {
        IReadOnlyList<MenuFocus> all = engine.All<MenuFocus>();
        return all.Count > 0 ? all[0] : null;
    }

    private static Panel BuildQuit(Canvas canvas, InputBlocker blocker, mainmenu menu)
    {
        Panel layer = MenuLook.AddDialog(canvas, blocker, "quitpanel", 520, 260, UiText.Keyed("menu.quit_title"), out Panel card);
        MenuLook.AddText(card, "quit caption", new UiRect(0, 76, 520, 40), UiText.Keyed("menu.quit_caption"), muted: true);
        MenuLook.AddPrimaryButton(card, "stay button", new UiRect(40, 160, 210, 64), UiText.Keyed("menu.stay"), menu, nameof(mainmenu.hideQUITAPP), Key.Escape);
        MenuLook.AddButton(card, "quit app button", new UiRect(270, 160, 210, 64), UiText.Keyed("menu.quit_confirm"), menu, nameof(mainmenu.QUITAPP));
        return layer;
    }
}
