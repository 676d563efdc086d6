using System.Globalization;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.State;

namespace Velmora.Menus;

// The paint buttons and the paint shop.
public sealed partial class selectcar
{
    /// <summary>Paint indices: white is free, the other four are bought.</summary>
    public const int White = 0, Red = 1, Black = 2, Blue = 3, Yellow = 4;

    /// <summary>The price of each paint in coins, by paint index (white costs nothing).</summary>
    public static ReadOnlySpan<int> Prices => [0, 1000, 1500, 2000, 2500];

    private const int PaintedSlot = 0;

    /// <summary>Chooses white, always owned, and paints the car shown (with car 1 shown, every body).</summary>
    public void ClickWhite() => UntilAStepFails(static self =>
    {
        self.Choices.SelectedPaint = White;
        self.Required(self.nextbutton).Interactable = true;
        for (int k = 0; k < 4; k++)
            self.lockImage[k]!.SetActive(false);
        self.Required(self.purchaseItem).SetActive(false);
        if (self.i == 0)
            self.Paint(self.CarBody[0], White);
        else if (self.i == 1)
        {
            for (int body = 0; body < self.CarBody.Length; body++)
                self.Paint(self.CarBody[body], White);
        }
    });

    /// <summary>Chooses red and previews it on the car shown.</summary>
    public void ClickRed() => ChoosePaid(Red);

    /// <summary>Chooses black and previews it on the car shown.</summary>
    public void ClickBlack() => ChoosePaid(Black);

    /// <summary>Chooses blue and previews it on the car shown.</summary>
    public void ClickBlue() => ChoosePaid(Blue);

    /// <summary>Chooses yellow and previews it on the car shown.</summary>
    public void ClickYellow() => ChoosePaid(Yellow);

    // The paint is chosen before anything can fail, so the level gets it even when a lock image is missing.
    private void ChoosePaid(int paint)
    {
        Choices.SelectedPaint = paint;
        try
        {
            if (Store.Get(StoredKeys.PaintOwned(paint)) == 1)
                ShowOwned();
            else
                ShowForSale(paint);
            if (i == 0)
                Paint(CarBody[0], paint);
            else if (i == 1)
                Paint(CarBody[1], paint);
        }
        catch (Exception)
        {
            // By design nothing is reported: the operation just stops at the failing step.
        }
    }

    private void ShowOwned()
    {
        Required(purchaseItem).SetActive(false);
        for (int k = 0; k < 4; k++)
            lockImage[k]!.SetActive(false);
        Required(nextbutton).Interactable = true;
    }

    private void ShowForSale(int paint)
    {
        Required(purchaseItem).SetActive(true);
        for (int k = 0; k < lockImage.Length; k++)
            lockImage[k]!.SetActive(false);
        LockOf(paint).SetActive(true);
        Required(nextbutton).Interactable = false;
    }

    private GameObject LockOf(int paint) => lockImage[paint - 1]!;

    // Only slot 0 changes; every other slot of the body keeps its material.
    private void Paint(GameObject? body, int paint)
    {
        MeshRenderer renderer = body!.RequireComponent<MeshRenderer>();
        renderer.CopyMaterialsTo(ref mats);
        mats[PaintedSlot] = Tex[paint]!;
        renderer.SetMaterials(mats);
    }

    // The chosen paint, the lock and the purchase button carry over to the car that comes into view, and the level
    // paints whichever car is taken with the chosen paint: so that car shows it too, or the shop would describe a
    // paint that is not on the car and the level would paint a car other than the one seen.
    private void ShowChosenPaint()
    {
        if (SelectedColor >= White && SelectedColor <= Yellow)
            Paint(CarBody[i], SelectedColor);
    }

    /// <summary>Buys the chosen paint when the bank holds at least its price; otherwise shows the short-of-coins panel.</summary>
    public void PurchaseItem() => UntilAStepFails(static self => self.Purchase(self.Choices.SelectedPaint));

    private void Purchase(int paint)
    {
        if (paint < Red || paint > Yellow)
            return;
        int price = Prices[paint];
        int bank = Store.Get(StoredKeys.CoinScore);
        if (bank < price)
        {
            Required(lessCashPanel).SetActive(true);
            return;
        }
        Store.Set(StoredKeys.CoinScore, bank - price);
        Store.Set(StoredKeys.PaintOwned(paint), 1);
        ShowBankNow();
        Required(purchaseItem).SetActive(false);
        LockOf(paint).SetActive(false);
        Required(nextbutton).Interactable = true;
    }

    private void ShowBankNow()
    {
        int bank = Store.Get(StoredKeys.CoinScore);
        Required(score).Text = bank.ToString(CultureInfo.InvariantCulture);
        _shownBank = bank;
    }

    /// <summary>Hides the short-of-coins panel again.</summary>
    public void hideLessCash() => UntilAStepFails(static self => self.Required(self.lessCashPanel).SetActive(false));
}
