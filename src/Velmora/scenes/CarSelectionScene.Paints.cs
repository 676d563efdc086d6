/*
 * Builds the paint side of the car selection screen: the card of swatches with its buy button, and
 * the dialog that asks before a purchase. BuildScreen first calls BuildPaintCard, which makes the
 * PaintPurchase component and returns it, then hands that to BuildPurchaseQuestion, which gives it
 * its labels and dialog. Swatch clicks go to the selectcar screen, while the buy, cancel and
 * confirm buttons call the PaintPurchase. A paint is known by its index throughout, and paint 0 is
 * the free one, with no padlock.
 */
using System.Globalization;
using Velmora.Content;
using Velmora.Menus;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Rendering;
using Velmora.Platform.Ui;

namespace Velmora.Scenes;

public static partial class CarSelectionScene
{
    private static readonly string[] PaintNames = ["White", "Red", "Black", "Blue", "Yellow"];

    /// <summary>
    /// In the same order as PaintNames, LimousineBody.Paints and selectcar.Prices: one index picks
    /// the name, the click operation, the colour and the price, so a paint added or moved must
    /// change in all four.
    /// </summary>
    private static readonly string[] PaintOperations =
        [nameof(selectcar.ClickWhite), nameof(selectcar.ClickRed), nameof(selectcar.ClickBlack), nameof(selectcar.ClickBlue), nameof(selectcar.ClickYellow)];

    private static PaintPurchase BuildPaintCard(Panel canvas, selectcar screen)
    {
        Panel card = MenuLook.AddCard(canvas, "paint card", new UiRect(880, 136, 360, 456), rises: false);
        MenuLook.AddText(card, "paint heading", new UiRect(0, 18, 360, 44), UiText.Keyed("cars.paint"), MenuLook.HeadingSize);
        // One slot fewer than there are paints: slot 0 holds the padlock of paint 1, slot 3 that
        // of paint 4.
        var locks = new GameObject?[PaintNames.Length - 1];
        for (int paint = 0; paint < PaintNames.Length; paint++)
            AddSwatch(card, screen, paint, locks);
        screen.lockImage = locks;
        MenuLook.AddText(card, "paint note", new UiRect(10, 296, 340, 48), UiText.Keyed("cars.paint_note"), 16f, muted: true);
        PaintPurchase purchase = card.GameObject.AddComponent<PaintPurchase>();
        purchase.screen = screen;
        purchase.paintNames = PaintNames;
        Button buy = MenuLook.AddPrimaryButton(card, "purchaseItem", new UiRect(40, 356, 280, 64), UiText.Keyed("cars.buy_paint"), purchase, nameof(PaintPurchase.askToBuy));
        buy.GameObject.SetActive(false);
        screen.purchaseItem = buy.GameObject;
        return purchase;
    }

    // The question before coins are spent; Esc or Cancel leaves everything as it was.
    private static void BuildPurchaseQuestion(Canvas canvas, InputBlocker blocker, PaintPurchase purchase)
    {
        Panel layer = MenuLook.AddDialog(canvas, blocker, "paint purchase", 560, 280, UiText.Keyed("cars.buy_title"), out Panel card);
        purchase.question = MenuLook.AddText(card, "paint purchase question", new UiRect(0, 78, 560, 36), "");
        purchase.bankLine = MenuLook.AddText(card, "paint purchase bank", new UiRect(0, 116, 560, 32), "", 18f, muted: true);
        MenuLook.AddButton(card, "paint purchase cancel", new UiRect(60, 180, 210, 64), UiText.Keyed("cars.cancel"), purchase, nameof(PaintPurchase.cancelPurchase), Key.Escape);
        MenuLook.AddPrimaryButton(card, "paint purchase buy", new UiRect(290, 180, 210, 64), UiText.Keyed("cars.buy"), purchase, nameof(PaintPurchase.confirmPurchase), Key.Enter);
        // The dialog is the whole layer that AddDialog returns, not the card inside it.
        purchase.dialog = layer.GameObject;
    }

    // Three swatches on the first row and two on the second, each with its price (or "Free") under it.
    private static void AddSwatch(Panel card, selectcar screen, int paint, GameObject?[] locks)
    {
        int row = paint < 3 ? 0 : 1, column = paint < 3 ? paint : paint - 3;
        float rowWidth = row == 0 ? 3 * 104f : 2 * 104f;
        // Each swatch is 80 wide in a column of 104, 12 in from its left, and each row is centred
        // in the 360 card. Paint 4 is row 1, column 1: x = (360 - 208) / 2 + 104 + 12 = 192 and y
        // = 76 + 112 = 188.
        float x = (360f - rowWidth) / 2f + column * 104f + 12f, y = 76f + row * 112f;
        Material material = LimousineBody.Paints[paint];
        UiColour colour = new(material.Colour.R, material.Colour.G, material.Colour.B);
        // A light rim behind each swatch, so that black shows on the dark card.
        card.AddImage($"paint {PaintNames[paint]} rim", new UiRect(x - 3, y - 3, 86, 70), UiColour.FromHex(0x8A93A3), UiPicture.Rounded);
        Button swatch = card.AddButton($"paint {PaintNames[paint]}", new UiRect(x, y, 80, 64), "", screen, PaintOperations[paint], colour);
        swatch.HoverColour = colour.Shade(1.12f);
        swatch.PressedColour = colour.Shade(0.8f);
        swatch.Roundness = MenuLook.RoundnessFor(swatch.Rect);
        UiText price = paint == 0 ? UiText.Keyed("cars.free") : UiText.Plain(selectcar.Prices[paint].ToString(CultureInfo.InvariantCulture));
        MenuLook.AddText(card, $"paint {PaintNames[paint]} price", new UiRect(x - 10, y + 66, 100, 28), price, 18f, muted: true);
        // Paint 0 must leave here, since its padlock would go to locks[-1].
        if (paint == 0)
            return;
        UiImage padlock = swatch.AddImage($"lock {PaintNames[paint]}", new UiRect(52, -10, 36, 36), UiColour.White, UiPicture.Lock, active: false);
        locks[paint - 1] = padlock.GameObject;
    }
}
