using Velmora.Menus;
using Velmora.Play;
using Velmora.Play.Runs;
using Velmora.Services;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Ui;
using Velmora.Platform.Vehicles;

using Velmora.State;

namespace Velmora.Scenes;

public static partial class DowntownScene
{
    private static readonly UiColour PanelBackground = UiColour.FromHex(0x10141C, 225);

    private static void BuildCanvas(Engine engine, LevelController controller, timecontrol timer, SignalPalette palette, HudCorners hud)
    {
        GameLanguage.TextsOf(engine);
        Canvas canvas = engine.CreateCanvas("Downtown canvas");
        BuildHud(canvas, controller, timer, palette, hud);
        controller.pausepanel = BuildPausePanel(canvas, controller);
        controller.failpanel = BuildFailPanel(canvas, controller);
        controller.levelcompletepanel = BuildCompletePanel(canvas, controller);
        // The thank-you shows under the end panel, so it keeps its size: a larger one would run into the panel.
        controller.thankyou = BuildThankYou(canvas);
        BuildDrivingControls(canvas, controller);
    }

    // Each car has its own pedals, arrows and wheel; only the chosen car is active, so only its controls show.
    private static void BuildDrivingControls(Canvas canvas, LevelController controller)
    {
        for (int i = 0; i < controller.cars.Length; i++)
            controller.cars[i]?.GetComponent<CarControls>()?.CreateOnScreenControls(canvas);
    }

    private static void BuildHud(Canvas canvas, LevelController controller, timecontrol timer, SignalPalette palette, HudCorners hud)
    {
        hud.Add(canvas.AddImage("coin icon", new UiRect(32, 28, 40, 40), LevelSettings.CoinIconColour(palette), UiPicture.RingedDisc),
            HudCorners.TopLeft);
        Label coins = hud.Add(canvas.AddLabel("coinTextScore", new UiRect(84, 24, 140, 48), "0", 36f, alignment: TextAlignment.Left),
            HudCorners.TopLeft);
        coins.Shadow = true;
        controller.coinTextScore = coins;

        Label time = hud.Add(canvas.AddLabel("leveltime", new UiRect(540, 16, 200, 48), "", 40f), HudCorners.TopMiddle);
        time.Shadow = true;
        timer.leveltime = time;
        hud.Add(canvas.AddImage("time bar back", new UiRect(440, 68, 400, 16), UiColour.FromHex(0x000000, 140)), HudCorners.TopMiddle);
        // The bar starts full; the timer only ever drains it.
        UiImage bar = hud.Add(canvas.AddImage("timeBar", new UiRect(440, 68, 400, 16), UiColour.FromHex(palette.TimeBar)), HudCorners.TopMiddle);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 1f;
        timer.timeBar = bar;

        // Below the top-right banner that a pause or an ending shows.
        hud.Add(canvas.AddButton("pause button", new UiRect(1180, 60, 80, 64), "II", controller, nameof(LevelController.pause), shortcut: Key.Escape),
            HudCorners.TopRight);
        hud.Add(canvas.AddButton("steering button", new UiRect(1180, 136, 80, 64), UiText.Keyed("level.steer"), controller, nameof(LevelController.SteeringControl),
            shortcut: Key.C, fontSize: 20f), HudCorners.TopRight);
    }

    // The pause panel is taller than the end panels, for its settings button under the three, and wider: the keys are
    // listed beside the buttons.
    private const float PauseSettingsTop = 375f, PauseWidth = 920f, PauseButtonsLeft = 60f;

    private static GameObject BuildPausePanel(Canvas canvas, LevelController controller)
    {
        Panel panel = AddEndPanel(canvas, "pausepanel", UiText.Keyed("level.paused"), height: 470f, width: PauseWidth);
        panel.AddButton("resume button", new UiRect(PauseButtonsLeft, 150, 320, 60), UiText.Keyed("level.resume"), controller, nameof(LevelController.resume), shortcut: Key.Escape);
        panel.AddButton("restart button", new UiRect(PauseButtonsLeft, 225, 320, 60), UiText.Keyed("level.restart"), controller, nameof(LevelController.restart), shortcut: Key.R);
        panel.AddButton("home button", new UiRect(PauseButtonsLeft, 300, 320, 60), UiText.Keyed("level.home"), controller, nameof(LevelController.home), shortcut: Key.H);
        return panel.GameObject;
    }

    // Right of the buttons: a heading, then one row per control, what it does on the left and its keys on the right.
    private static void AddKeyList(LevelController controller, GameSettings settings)
    {
        if (controller.pausepanel?.GetComponent<Panel>() is not Panel pause)
            return;
        const float left = 450f, top = 96f, rowHeight = 31f, actionWidth = 220f, keysWidth = 230f;
        pause.AddLabel("keys heading", new UiRect(left, top, actionWidth + keysWidth, 40), UiText.Keyed("level.keys"), 26f, alignment: TextAlignment.Left);
        KeyList list = pause.GameObject.AddComponent<KeyList>();
        list.settings = settings;
        list.actions = new Label?[KeyList.RowCount];
        list.keys = new Label?[KeyList.RowCount];
        for (int row = 0; row < KeyList.RowCount; row++)
        {
            float y = top + 46f + row * rowHeight;
            Label action = pause.AddLabel($"key row {row} action", new UiRect(left, y, actionWidth, rowHeight), "", 19f, alignment: TextAlignment.Left);
            action.Colour = UiColour.FromHex(0xC3CCD8);
            list.actions[row] = action;
            list.keys[row] = pause.AddLabel($"key row {row} keys", new UiRect(left + actionWidth, y, keysWidth, rowHeight), "", 19f, alignment: TextAlignment.Left);
        }
    }

    private static GameObject BuildFailPanel(Canvas canvas, LevelController controller)
    {
        Panel panel = AddEndPanel(canvas, "failpanel", UiText.Keyed("level.failed"));
        Button restart = panel.AddButton("restart button", new UiRect(90, 190, 320, 60), UiText.Keyed("level.restart"), controller,
            nameof(LevelController.restart), shortcut: Key.Enter);
        // R restarts from every panel of the level, as the pause panel's key list says.
        restart.SecondShortcut = Key.R;
        // Esc on an end panel leaves for home rather than reaching the pause button beneath it.
        panel.AddButton("home button", new UiRect(90, 265, 320, 60), UiText.Keyed("level.home"), controller, nameof(LevelController.home), shortcut: Key.Escape);
        return panel.GameObject;
    }

    private static GameObject BuildCompletePanel(Canvas canvas, LevelController controller)
    {
        Panel panel = AddEndPanel(canvas, "levelcompletepanel", UiText.Keyed("level.complete"), height: 530f);
        // Clear of the time bar above it and of the thank-you notice below it.
        panel.Rect = UiRect.Centred(640, 352, 500, 530);
        CompletionSummary summary = panel.GameObject.AddComponent<CompletionSummary>();
        summary.run = controller.run;
        summary.stars = MenuLook.AddStarSlots(panel, "earned", (500f - 3 * 44f - 2 * 12f) / 2f, 80f, 44f, 12f);
        summary.time = AddSummaryRow(panel, "time", 132f, UiText.Keyed("level.time"));
        summary.best = AddSummaryRow(panel, "best", 162f, UiText.Keyed("level.best"));
        // Beside the stars, clear of the rows' captions, which a longer language fills.
        Label newBest = panel.AddLabel("new best", new UiRect(334, 86, 150, 32), UiText.Keyed("level.new_best"), 24f, UiColour.FromHex(0xF2C94C), TextAlignment.Left);
        newBest.GameObject.SetActive(false);
        summary.newBest = newBest.GameObject;
        summary.coins = AddSummaryRow(panel, "coins", 192f, UiText.Keyed("level.coins"));
        panel.AddLabel("coins caption", new UiRect(60, 222, 200, 32), UiText.Keyed("level.banked"), 24f, alignment: TextAlignment.Left);
        controller.score = panel.AddLabel("score", new UiRect(240, 222, 200, 32), "0", 26f, alignment: TextAlignment.Right);
        panel.AddButton("next button", new UiRect(90, 266, 320, 56), UiText.Keyed("level.next"), controller, nameof(LevelController.next), shortcut: Key.Enter);
        panel.AddButton("restart button", new UiRect(90, 330, 320, 56), UiText.Keyed("level.restart"), controller, nameof(LevelController.restart), shortcut: Key.R);
        panel.AddButton("home button", new UiRect(90, 394, 320, 56), UiText.Keyed("level.home"), controller, nameof(LevelController.home), shortcut: Key.Escape);
        // The panel's last row is the share button, which shows and hides with it.
        Share share = panel.GameObject.AddComponent<Share>();
        panel.AddButton("share button", new UiRect(90, 458, 320, 48), UiText.Keyed("level.share"), share, nameof(Share.shareText));
        return panel.GameObject;
    }

    // A caption on the left and its value on the right, as the panel's rows go.
    private static Label AddSummaryRow(Panel panel, string name, float y, UiText caption)
    {
        panel.AddLabel(name + " caption", new UiRect(60, y, 200, 32), caption, 24f, alignment: TextAlignment.Left);
        return panel.AddLabel(name + " value", new UiRect(240, y, 200, 32), "", 26f, alignment: TextAlignment.Right);
    }

    private static GameObject BuildThankYou(Canvas canvas)
    {
        Panel notice = canvas.AddPanel("thankyou", new UiRect(440, 620, 400, 60), PanelBackground, active: false);
        notice.Roundness = 0.4f;
        notice.AddLabel("thank you text", new UiRect(0, 0, 400, 60), UiText.Keyed("level.thanks"), 26f);
        return notice.GameObject;
    }

    private static Panel AddEndPanel(Canvas canvas, string name, UiText title, float height = 400f, float width = 500f)
    {
        Panel panel = canvas.AddPanel(name, UiRect.Centred(640, 360, width, height), PanelBackground, active: false);
        panel.Roundness = 0.1f;
        panel.AddLabel(name + " title", new UiRect(0, 24, width, 56), title, 44f);
        return panel;
    }
}
