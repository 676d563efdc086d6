using Velmora.Platform.Core;
using Velmora.Platform.Ui;
using Velmora.State;

namespace Velmora.Menus;

/// <summary>
/// Asks before the showroom spends coins on a paint: the purchase button opens a question naming the paint, its price
/// and what the bank keeps; only its Buy button makes the purchase. With too few coins there is nothing to confirm,
/// and the showroom's short-of-coins panel shows at once.
/// </summary>
public sealed class PaintPurchase : Component
{
    /// <summary>The showroom whose chosen paint is bought.</summary>
    public selectcar? screen;

    /// <summary>The question's dialog, hidden until asked.</summary>
    public GameObject? dialog;

    /// <summary>The question's text.</summary>
    public Label? question;

    /// <summary>What the bank holds before and after the purchase.</summary>
    public Label? bankLine;

    /// <summary>The paints' names by paint index.</summary>
    public string[] paintNames = [];

    /// <summary>The purchase button: asks, or shows the short-of-coins panel when the bank is too small.</summary>
    public void askToBuy()
    {
        selectcar shop = Required(screen);
        int paint = selectcar.SelectedColor;
        if (paint < selectcar.Red || paint > selectcar.Yellow)
            return;
        int price = selectcar.Prices[paint];
        int bank = Store.Get(StoredKeys.CoinScore);
        if (bank < price)
        {
            shop.PurchaseItem();
            return;
        }
        Required(question).Show(UiText.Keyed("cars.buy_question", TextArg.Text("paint", "cars." + paintNames[paint].ToLowerInvariant() + "_in_sentence"), TextArg.Number("price", price)));
        Required(bankLine).Show(UiText.Keyed("cars.bank_line", TextArg.Number("bank", bank), TextArg.Number("after", bank - price)));
        Required(dialog).SetActive(true);
    }

    /// <summary>Buy: makes the purchase and closes the question.</summary>
    public void confirmPurchase()
    {
        Required(dialog).SetActive(false);
        Required(screen).PurchaseItem();
    }

    /// <summary>Cancel: closes the question; nothing is bought.</summary>
    public void cancelPurchase() => Required(dialog).SetActive(false);
}
