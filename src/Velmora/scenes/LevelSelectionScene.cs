using System.Globalization;
using Velmora.Content.Layout;
using Velmora.Menus;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Ui;
using Velmora.State;

namespace Velmora.Scenes;

/// <summary>
/// Builds the level selection screen: the chosen limousine on its platform behind a mode choice, the easy (levels 1
/// to 10), medium (11 to 20) and difficult (11 to 15) panels with their level buttons, locks and stars, and the
/// loading cover of the four-second wait.
/// </summary>
/// <remarks>
/// The three difficulty panels and the loading cover start hidden: the screen shows a chosen panel without hiding
/// the other two, and its mode choice does not hide the medium panel. The first button of each panel (levels 1, 11
/// and 11) is in none of the lock arrays and is always open.
/// </remarks>
public static class LevelSelectionScene
{
    /// <summary>The caption of the cover while a level loads, the one place it shows.</summary>
    public static UiText LevelOpeningCaption => UiText.Keyed("levels.opening");

    private const float PanelWidth = 760f, PanelHeight = 460f;

    /// <summary>Creates the scene's objects in <paramref name="engine"/>, service objects included, staged in <paramref name="city"/> (the shipped one when null).</summary>
    public static void Build(Engine engine, CityPlan? city = null)
    {
        GameLanguage.TextsOf(engine);
        MenuLook.AddFocus(engine);
        ServiceObjects.Build(engine);
        BuildScreen(engine, city);
    }

    /// <summary>Creates everything but the service objects and the focus, and returns the screen. For tests that choose which services exist.</summary>
    public static levelselection BuildScreen(Engine engine, CityPlan? city = null)
    {
        GameLanguage.TextsOf(engine);
        levelselection screen = engine.CreateObject("levelselection").AddComponent<levelselection>();
        Transform platform = ShowroomStage.Build(engine, cameraOffset: 0f, degreesPerSecond: 6f, cameraDistance: 1.4f, cameraRise: 25f, city: city);
        int car = engine.Store.Get(StoredKeys.Car) == 1 ? 1 : 0;
        ShowroomStage.AddCar(engine, platform, car, out _);
        screen.Music = MenuSounds.AddMusic(engine);
        screen.Sound = MenuSounds.AddSound(engine);

        Canvas canvas = engine.CreateCanvas("levelselection canvas");
        InputBlocker blocker = canvas.GameObject.AddComponent<InputBlocker>();
        screen.selectionpanel = BuildModeChoice(canvas, screen).GameObject;
        screen.easypanel = BuildLevelPanel(canvas, blocker, screen, "easypanel", UiText.Keyed("levels.easy"), 1, 10, nameof(levelselection.hideeasy),
            out screen.levelseasy, out screen.levellocks).GameObject;
        screen.mediumpanel = BuildLevelPanel(canvas, blocker, screen, "mediumpanel", UiText.Keyed("levels.medium"), 11, 20, nameof(levelselection.hidemedium),
            out screen.levelsmedium, out screen.levellocksmedium).GameObject;
        screen.difficultpanel = BuildLevelPanel(canvas, blocker, screen, "difficultpanel", UiText.Keyed("levels.difficult"), 11, 15, nameof(levelselection.hidedifficult),
            out screen.levelsdifficult, out screen.levellocksdifficult).GameObject;
        screen.loadingpanel = MenuLook.AddLoadingCover(canvas, blocker, "loadingpanel", LevelOpeningCaption, seconds: 4f).GameObject;
        return screen;
    }

    private static UiText Range(int first, int last) => UiText.Keyed("levels.range", TextArg.Number("first", first), TextArg.Number("last", last));

    private static Panel BuildModeChoice(Canvas canvas, levelselection screen)
    {
        Panel card = MenuLook.AddCard(canvas, "selectionpanel", UiRect.Centred(640, 330, 560, 420));
        MenuLook.AddText(card, "mode heading", new UiRect(0, 24, 560, 44), UiText.Keyed("levels.choose"), MenuLook.HeadingSize);
        // Under the three choices: the heading takes the card's whole width, for the longer languages.
        AddStarTotal(card, "selectionpanel", 560, top: 378f);
        AddMode(card, screen, "easy button", 96, UiText.Keyed("levels.easy"), Range(1, 10), nameof(levelselection.easypanelactivated), primary: true);
        AddMode(card, screen, "medium button", 196, UiText.Keyed("levels.medium"), Range(11, 20), nameof(levelselection.mediumpanelactivated), primary: false);
        AddMode(card, screen, "difficult button", 296, UiText.Keyed("levels.difficult"), Range(11, 15), nameof(levelselection.difficultpanelactivated), primary: false);
        // Placed in the screen's corner, but inside the card so that it goes and comes with the mode choice.
        MenuLook.AddButton(card, "back button", new UiRect(40 - card.Rect.X, 624 - card.Rect.Y, 200, 64), UiText.Keyed("levels.back"), screen,
            nameof(levelselection.backtomainmenu), Key.Escape);
        return card;
    }

    // Every level's stars together, "x/60", at the card's top-right corner.
    private static void AddStarTotal(Panel card, string name, float cardWidth, float top = 26f)
    {
        card.AddImage(name + " total star", new UiRect(cardWidth - 132, top + 4f, 28, 28), MenuLook.StarGold, UiPicture.Star);
        Label total = MenuLook.AddText(card, name + " star total", new UiRect(cardWidth - 100, top, 84, 36), "0/60", MenuLook.TextSize,
            alignment: TextAlignment.Left);
        card.GameObject.AddComponent<StarTotal>().Text = total;
    }

    private static void AddMode(Panel card, levelselection screen, string name, float y, UiText caption, UiText levels, string operation, bool primary)
    {
        var rect = new UiRect(80, y, 400, 80);
        Button button = primary
            ? MenuLook.AddPrimaryButton(card, name, rect, "", screen, operation, Key.Enter)
            : MenuLook.AddButton(card, name, rect, "", screen, operation);
        button.AddLabel(name + " caption", new UiRect(0, 8, 400, 40), caption, 28f, MenuLook.DarkText);
        button.AddLabel(name + " levels", new UiRect(0, 44, 400, 28), levels, 18f, MenuLook.DarkText.WithAlpha(200));
    }

    // Level buttons in rows of five; every button but the first goes into the lock arrays, in level order.
    private static Panel BuildLevelPanel(Canvas canvas, InputBlocker blocker, levelselection screen, string name, UiText title,
        int firstLevel, int lastLevel, string hideOperation, out Button?[] lockable, out GameObject?[] locks)
    {
        Panel layer = canvas.AddPanel(name, new UiRect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight), UiColour.Transparent, active: false);
        Button shield = layer.AddButton(name + " shield", new UiRect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight), "", blocker,
            nameof(InputBlocker.swallow), UiColour.Transparent);
        shield.HoverColour = shield.PressedColour = UiColour.Transparent;
        Panel card = MenuLook.AddCard(layer, name + " card", UiRect.Centred(640, 330, PanelWidth, PanelHeight));
        MenuLook.AddText(card, name + " title", new UiRect(0, 22, PanelWidth, 44), title, MenuLook.HeadingSize);
        AddStarTotal(card, name, PanelWidth);
        int count = lastLevel - firstLevel + 1;
        lockable = new Button?[count - 1];
        locks = new GameObject?[count - 1];
        TimedNotice notice = AddLockNotice(layer, name);
        for (int index = 0; index < count; index++)
        {
            Button button = AddLevelButton(card, screen, firstLevel + index, index, out GameObject padlock);
            if (index == 0)
                continue;
            lockable[index - 1] = button;
            locks[index - 1] = padlock;
            ExplainLock(button, firstLevel + index, notice);
        }
        MenuLook.AddButton(layer, name + " back", new UiRect(40, 624, 200, 64), UiText.Keyed("levels.back"), screen, hideOperation, Key.Escape);
        return layer;
    }

    // Under the card, clear of the back button: the line a locked button shows when it is pressed.
    private static TimedNotice AddLockNotice(Panel layer, string name)
    {
        Panel pill = MenuLook.AddCard(layer, name + " lock notice", UiRect.Centred(640, 596, 560, 48), rises: false, active: false);
        pill.Colour = MenuLook.DialogCard;
        TimedNotice notice = pill.GameObject.AddComponent<TimedNotice>();
        notice.text = MenuLook.AddText(pill, name + " lock notice text", new UiRect(0, 0, 560, 48), "");
        return notice;
    }

    // Every locked button of the three panels opens once the level before it is completed (the lock table's rule).
    private static void ExplainLock(Button button, int level, TimedNotice notice)
    {
        LockedLevelHint hint = button.GameObject.AddComponent<LockedLevelHint>();
        hint.message = UiText.Keyed("levels.locked", TextArg.Number("previous", level - 1), TextArg.Number("level", level));
        hint.notice = notice;
        button.BindRefused(hint, nameof(LockedLevelHint.explain));
    }

    private static Button AddLevelButton(Panel card, levelselection screen, int level, int index, out GameObject padlock)
    {
        const float size = 112f, gap = 24f;
        float rowWidth = 5 * size + 4 * gap;
        float x = (PanelWidth - rowWidth) / 2f + (index % 5) * (size + gap), y = 96f + (index / 5) * (size + gap + 20f);
        string number = level.ToString(CultureInfo.InvariantCulture);
        Button button = index == 0
            ? MenuLook.AddPrimaryButton(card, "level " + number, new UiRect(x, y, size, size), number, screen, levelselection.LevelOperation(level), Key.Enter, 40f)
            : MenuLook.AddButton(card, "level " + number, new UiRect(x, y, size, size), number, screen, levelselection.LevelOperation(level), fontSize: 40f);
        padlock = button.AddImage("lock " + number, new UiRect(size - 38, 8, 30, 30), UiColour.White, UiPicture.Lock, active: false).GameObject;
        const float starSize = 28f, starGap = 3f;
        LevelDoneMark mark = button.GameObject.AddComponent<LevelDoneMark>();
        mark.Level = level;
        mark.Stars = MenuLook.AddStarSlots(button, "stars " + number, (size - 3 * starSize - 2 * starGap) / 2f, size - starSize - 6f, starSize, starGap);
        return button;
    }
}
