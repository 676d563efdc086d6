using Velmora.State;
using Velmora.Content;
using Velmora.Content.Layout;
using Velmora.Menus;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Rendering;
using Velmora.Platform.Ui;

namespace Velmora.Scenes;

/// <summary>
/// Builds the car and paint selection screen: both limousines on the turning platform (car 0 shown), the browsing
/// arrows, the paint card with its five swatches, locks and purchase button, the coin bank, the short-of-coins
/// dialog, and the back and select buttons.
/// </summary>
/// <remarks>
/// Car 0 starts shown and car 1 hidden, every body in white, the locks and the purchase button hidden, the select
/// button usable: the state the screen's start-up expects, since it shows, hides and paints nothing itself.
/// </remarks>
public static partial class CarSelectionScene
{
    private static readonly string[] CarLines = ["cars.classic_line", "cars.executive_line"], CarNames = ["cars.classic", "cars.executive"];

    /// <summary>Creates the scene's objects in <paramref name="engine"/>, service objects included, staged in <paramref name="city"/> (the shipped one when null).</summary>
    public static void Build(Engine engine, CityPlan? city = null)
    {
        GameLanguage.TextsOf(engine);
        MenuLook.AddFocus(engine);
        ServiceObjects.Build(engine);
        BuildScreen(engine, city);
    }

    /// <summary>Creates everything but the service objects and the focus, and returns the screen. For tests that choose which services exist.</summary>
    public static selectcar BuildScreen(Engine engine, CityPlan? city = null)
    {
        GameLanguage.TextsOf(engine);
        selectcar screen = engine.CreateObject("selectcar").AddComponent<selectcar>();
        Transform platform = ShowroomStage.Build(engine, cameraOffset: 1.6f, cameraDistance: 0.78f, city: city);
        GameObject car0 = ShowroomStage.AddCar(engine, platform, 0, out GameObject body0);
        GameObject car1 = ShowroomStage.AddCar(engine, platform, 1, out GameObject body1, active: false);
        screen.Car = [car0, car1];
        screen.CarBody = [body0, body1];
        screen.Tex = [.. LimousineBody.Paints];
        screen.Music = MenuSounds.AddMusic(engine);
        screen.Sound = MenuSounds.AddSound(engine);

        Canvas canvas = engine.CreateCanvas("carselection canvas");
        InputBlocker blocker = canvas.GameObject.AddComponent<InputBlocker>();
        // One see-through panel holds the whole screen, so the focus treats it as one dialog under the short-of-coins one.
        Panel root = canvas.AddPanel("screen", new UiRect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight), UiColour.Transparent);
        BuildHeader(root, screen);
        BuildBrowsing(root, screen);
        PaintPurchase purchase = BuildPaintCard(root, screen);
        BuildFooter(root, screen);
        screen.lessCashPanel = BuildLessCash(canvas, blocker, screen).GameObject;
        BuildPurchaseQuestion(canvas, blocker, purchase);
        return screen;
    }

    private static void BuildHeader(Panel canvas, selectcar screen)
    {
        Panel header = MenuLook.AddCard(canvas, "header", new UiRect(40, 32, 520, 136), rises: false);
        MenuLook.AddText(header, "heading", new UiRect(28, 14, 460, 44), UiText.Keyed("cars.heading"), MenuLook.HeadingSize, alignment: TextAlignment.Left);
        for (int car = 0; car < screen.Car.Length; car++)
        {
            // The car's name, and its line under it: each has the card's width, for the longer languages.
            Panel names = header.AddPanel($"car {car} name", new UiRect(28, 58, 460, 68), UiColour.Transparent);
            Panel shown = names.AddPanel($"car {car} caption", new UiRect(0, 0, 460, 68), UiColour.Transparent);
            MenuLook.AddText(shown, $"car {car} title", new UiRect(0, 0, 460, 36), UiText.Keyed(CarNames[car]), alignment: TextAlignment.Left);
            MenuLook.AddText(shown, $"car {car} line", new UiRect(0, 38, 460, 28), UiText.Keyed(CarLines[car]), 18f, muted: true, alignment: TextAlignment.Left);
            ShownWith follow = names.GameObject.AddComponent<ShownWith>();
            follow.Target = screen.Car[car];
            follow.Shown = shown.GameObject;
        }

        // Clear of the top-right banner that arriving from the level selection shows.
        Panel bank = MenuLook.AddCard(canvas, "bank", new UiRect(1000, 60, 240, 64), rises: false);
        bank.AddImage("bank coin", new UiRect(18, 14, 36, 36), MenuLook.Coin, UiPicture.RingedDisc);
        screen.score = MenuLook.AddText(bank, "score", new UiRect(64, 10, 158, 44), "0", MenuLook.HeadingSize, alignment: TextAlignment.Right);
    }

    private static void BuildBrowsing(Panel canvas, selectcar screen)
    {
        Button previous = MenuLook.AddButton(canvas, "previous car", new UiRect(40, 330, 72, 72), "", screen, nameof(selectcar.PreviousCharacter));
        previous.AddImage("previous arrow", new UiRect(22, 20, 28, 32), MenuLook.DarkText, UiPicture.ArrowLeft);
        Button next = MenuLook.AddButton(canvas, "next car", new UiRect(748, 330, 72, 72), "", screen, nameof(selectcar.NextCharacter));
        next.AddImage("next arrow", new UiRect(22, 20, 28, 32), MenuLook.DarkText, UiPicture.ArrowRight);
    }

    private static void BuildFooter(Panel canvas, selectcar screen)
    {
        MenuLook.AddButton(canvas, "back button", new UiRect(40, 624, 200, 64), UiText.Keyed("cars.back"), screen, nameof(selectcar.back), Key.Escape);
        Button select = MenuLook.AddPrimaryButton(canvas, "nextbutton", new UiRect(1000, 624, 240, 64), UiText.Keyed("cars.select"), screen, nameof(selectcar.SelectCar),
            Key.Enter, fontSize: 26f);
        screen.nextbutton = select;
        // One button both leads on and is the one that browsing brings back.
        screen.SelectBtn = select.GameObject;
    }

    private static Panel BuildLessCash(Canvas canvas, InputBlocker blocker, selectcar screen)
    {
        Panel layer = MenuLook.AddDialog(canvas, blocker, "lessCashPanel", 520, 260, UiText.Keyed("cars.poor_title"), out Panel card);
        MenuLook.AddText(card, "less cash caption", new UiRect(0, 80, 520, 40), UiText.Keyed("cars.poor_caption"), muted: true);
        MenuLook.AddPrimaryButton(card, "less cash close", new UiRect(160, 160, 200, 64), UiText.Keyed("cars.ok"), screen, nameof(selectcar.hideLessCash), Key.Escape);
        return layer;
    }
}
