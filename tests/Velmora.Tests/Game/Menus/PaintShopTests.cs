/*
 * Exercises the paint shop on the car selection screen: previewing a paint, the question before a
 * purchase, the coins spent, and how the choice follows the player from car to car and into other
 * scenes. A paint is known by its number, 0 for white and 1 to 4 for the paid ones, and that
 * number indexes the buttons, the materials and the prices alike. Each test seeds the store before
 * the scene opens, presses buttons, and then compares the store, the static choice on selectcar
 * and the objects on screen. Ownership and coins live in the store, while the chosen paint is a
 * static that survives scene changes.
 */
using Velmora.Content;
using Velmora.Menus;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Scenes;
using Velmora.State;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Menus;

public sealed class PaintShopTests
{
    /// <summary>
    /// The position is the paint's number and must stay in step with LimousineBody.Paints and
    /// selectcar.Prices: index 3 is blue in all of them.
    /// </summary>
    private static readonly string[] PaintButtons = ["ClickWhite", "ClickRed", "ClickBlack", "ClickBlue", "ClickYellow"];

    /// <summary>
    /// Runs before each test, because static choices such as selectcar.SelectedColor would
    /// otherwise leak from one test into the next.
    /// </summary>
    public PaintShopTests() => SharedFlags.ResetToProcessStart();

    /// <summary>
    /// Reads one painted slot as a sample of the body's colour. Materials are compared by
    /// reference, so the body must carry the shared paint and not a lookalike.
    /// </summary>
    private static Material Slot0(selectcar screen, int car) => screen.CarBody[car]!.GetComponent<MeshRenderer>()!.MaterialAt(0);

    // The purchase button asks first; the question's Buy button spends the coins.
    private static void BuyAndConfirm(TestEngine game)
    {
        game.Press(nameof(PaintPurchase.askToBuy));
        game.Press(nameof(PaintPurchase.confirmPurchase));
    }

    /// <summary>
    /// White has no lock, so entry 0 belongs to paint 1 and entry 3 to paint 4.
    /// </summary>
    private static bool[] LocksShown(selectcar screen) => [.. screen.lockImage.Select(l => l!.ActiveSelf)];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void On_a_fresh_install_every_paid_paint_is_previewed_locked_and_buying_it_shows_the_short_of_coins_panel(int paint)
    {
        // Nothing is seeded, so the bank reads 0 and no paint is owned.
        TestEngine game = MenuGame.Open(SceneNames.CarSelection);
        selectcar screen = game.Screen<selectcar>();

        game.Press(PaintButtons[paint]);

        Assert.Same(LimousineBody.Paints[paint], Slot0(screen, 0));
        Assert.True(screen.purchaseItem!.ActiveSelf);
        Assert.False(screen.nextbutton!.Interactable);
        // Exactly the lock of the previewed paint shows: for paint 3 the expected list is false,
        // false, true, false.
        Assert.Equal([.. Enumerable.Range(1, 4).Select(p => p == paint)], LocksShown(screen));

        game.Press(nameof(PaintPurchase.askToBuy));

        Assert.True(screen.lessCashPanel!.ActiveSelf);
        Assert.Equal(0, game.Store.Get(StoredKeys.CoinScore));
        // Contains is stricter than reading the value, as a missing key also reads 0; a refused
        // purchase must not write the key at all.
        Assert.False(game.Store.Contains(StoredKeys.PaintOwned(paint)));
        game.Press("hideLessCash");
        Assert.False(screen.lessCashPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 1200, 200)]
    [InlineData(2, 1500, 0)]
    [InlineData(3, 2999, 999)]
    [InlineData(4, 2500, 0)]
    public void A_bank_of_at_least_the_price_buys_the_paint(int paint, int bank, int left)
    {
        // The rows fix the prices through what is left: 1200 - 200 = 1000 for red, 1500 for black,
        // 2999 - 999 = 2000 for blue and 2500 for yellow. Two of them spend the bank down to 0,
        // which shows that having exactly the price is enough.
        TestEngine game = MenuGame.Open(SceneNames.CarSelection, (StoredKeys.CoinScore, bank));
        selectcar screen = game.Screen<selectcar>();
        game.Press(PaintButtons[paint]);

        BuyAndConfirm(game);

        Assert.Equal(left, game.Store.Get(StoredKeys.CoinScore));
        Assert.Equal(1, game.Store.Get(StoredKeys.PaintOwned(paint)));
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), screen.score!.Text);
        Assert.False(screen.purchaseItem!.ActiveSelf);
        Assert.All(LocksShown(screen), Assert.False);
        Assert.True(screen.nextbutton!.Interactable);
        Assert.False(screen.lessCashPanel!.ActiveSelf);

        // Chosen again, the paint is found owned.
        game.Press("ClickWhite");
        // White was pressed first so that this is a new choice, which makes the shop look up
        // ownership again instead of keeping the state left by the purchase.
        game.Press(PaintButtons[paint]);
        Assert.False(screen.purchaseItem.ActiveSelf);
        Assert.True(screen.nextbutton.Interactable);
    }

    [Theory]
    [InlineData(1, 1200, "Buy red paint for 1000 coins?", "Your bank: 1200 coins, 200 after.", true)]
    [InlineData(4, 2500, "Buy yellow paint for 2500 coins?", "Your bank: 2500 coins, 0 after.", true)]
    [InlineData(2, 9000, "Buy black paint for 1500 coins?", "Your bank: 9000 coins, 7500 after.", false)]
    public void Buying_a_paint_asks_first_and_only_Buy_spends_the_coins(int paint, int bank, string question, string bankLine, bool confirm)
    {
        TestEngine game = MenuGame.Open(SceneNames.CarSelection, (StoredKeys.CoinScore, bank));
        selectcar screen = game.Screen<selectcar>();
        game.Press(PaintButtons[paint]);

        game.Press(nameof(PaintPurchase.askToBuy));

        Assert.True(game.Engine.Find("paint purchase")!.ActiveSelf);
        Assert.Equal(question, game.Engine.Find("paint purchase question")!.GetComponent<Velmora.Platform.Ui.Label>()!.Text);
        Assert.Equal(bankLine, game.Engine.Find("paint purchase bank")!.GetComponent<Velmora.Platform.Ui.Label>()!.Text);
        // Asking alone must leave the store as it was; the amount after the purchase is only text
        // on the label so far.
        Assert.Equal(bank, game.Store.Get(StoredKeys.CoinScore));
        Assert.False(game.Store.Contains(StoredKeys.PaintOwned(paint)));

        game.Press(confirm ? nameof(PaintPurchase.confirmPurchase) : nameof(PaintPurchase.cancelPurchase));

        Assert.False(game.Engine.Find("paint purchase")!.ActiveSelf);
        // Red with 1200 coins ends at 1200 - 1000 = 200, while the cancelled black row keeps all
        // 9000.
        Assert.Equal(confirm ? bank - selectcar.Prices[paint] : bank, game.Store.Get(StoredKeys.CoinScore));
        Assert.Equal(confirm ? 1 : 0, game.Store.Get(StoredKeys.PaintOwned(paint)));
        // After a cancel the paint is still only a preview, so the purchase button stays and the
        // way onward stays shut; a purchase turns both round.
        Assert.Equal(!confirm, screen.purchaseItem!.ActiveSelf);
        Assert.Equal(confirm, screen.nextbutton!.Interactable);
    }

    [Fact]
    public void Esc_on_the_question_cancels_and_Enter_buys()
    {
        TestEngine game = MenuGame.Open(SceneNames.CarSelection, (StoredKeys.CoinScore, 5000));
        game.Press("ClickBlue");
        game.Press(nameof(PaintPurchase.askToBuy));

        Tap(game, Velmora.Platform.Input.Key.Escape);
        // Escape has to be used up by the question: it closes, and the scene check below shows
        // that the key did not also leave the screen.
        Assert.False(game.Engine.Find("paint purchase")!.ActiveSelf);
        Assert.Equal(5000, game.Store.Get(StoredKeys.CoinScore));
        Assert.Equal(SceneNames.CarSelection, game.Engine.Scenes.Current);

        game.Press(nameof(PaintPurchase.askToBuy));
        Tap(game, Velmora.Platform.Input.Key.Enter);
        // Blue costs 2000, so 5000 becomes 3000.
        Assert.Equal(3000, game.Store.Get(StoredKeys.CoinScore));
        // Enter went to the question, not to the select button under it.
        Assert.Null(game.Engine.Scenes.Pending);
    }

    /// <summary>
    /// One frame sees the key down and the next sees it up. Without the release the key would still
    /// be held when the next step begins.
    /// </summary>
    private static void Tap(TestEngine game, Velmora.Platform.Input.Key key)
    {
        game.Engine.Input.SetKey(key, true);
        game.Frames(1);
        game.Engine.Input.SetKey(key, false);
        game.Frames(1);
    }

    [Theory]
    [InlineData(1, 999)]
    [InlineData(4, 2499)]
    [InlineData(2, -5)]
    public void A_bank_one_short_buys_nothing(int paint, int bank)
    {
        // 999 and 2499 are one coin below the price and pin the comparison from the other side of
        // the exact amounts tested above. The -5 row shows that a negative bank is refused and
        // left unchanged.
        TestEngine game = MenuGame.Open(SceneNames.CarSelection, (StoredKeys.CoinScore, bank));
        game.Press(PaintButtons[paint]);

        game.Press(nameof(PaintPurchase.askToBuy));

        Assert.Equal(bank, game.Store.Get(StoredKeys.CoinScore));
        Assert.Equal(0, game.Store.Get(StoredKeys.PaintOwned(paint)));
        Assert.True(game.Screen<selectcar>().lessCashPanel!.ActiveSelf);
    }

    [Fact]
    public void Purchasing_while_white_is_chosen_does_nothing()
    {
        TestEngine game = MenuGame.Open(SceneNames.CarSelection, (StoredKeys.CoinScore, 5000));
        selectcar screen = game.Screen<selectcar>();
        // The button is shown by hand, because white offers nothing to buy. Still finding it shown
        // at the end proves that the call did not go through the steps of a purchase, which would
        // hide it.
        screen.purchaseItem!.SetActive(true);

        screen.PurchaseItem();

        Assert.Equal(5000, game.Store.Get(StoredKeys.CoinScore));
        Assert.False(screen.lessCashPanel!.ActiveSelf);
        Assert.True(screen.purchaseItem.ActiveSelf);
    }

    [Fact]
    public void Only_a_stored_1_owns_a_paint()
    {
        // The key is written out to pin its stored form; blue is paint 3. The value 2 is not 0, so
        // a test for anything but 0 would wrongly count the paint as owned.
        TestEngine game = MenuGame.Open(SceneNames.CarSelection, ("Color3", 2));

        game.Press("ClickBlue");

        Assert.True(game.Screen<selectcar>().purchaseItem!.ActiveSelf);
        Assert.False(game.Screen<selectcar>().nextbutton!.Interactable);
    }

    [Fact]
    public void Browsing_keeps_the_chosen_paint_and_shows_it_on_the_car_that_comes_into_view()
    {
        // Red is owned from the start, so no purchase is needed before browsing.
        TestEngine game = MenuGame.Open(SceneNames.CarSelection, ("Color1", 1));
        selectcar screen = game.Screen<selectcar>();

        game.Press("ClickRed");
        game.Press("NextCharacter");

        Assert.Equal(1, selectcar.SelectedColor);
        Assert.Same(LimousineBody.Paints[1], Slot0(screen, 0));
        Assert.Same(LimousineBody.Paints[1], Slot0(screen, 1));
        Assert.False(screen.Car[0]!.ActiveSelf);
        Assert.True(screen.Car[1]!.ActiveSelf);

        // A paid paint now goes on car 1 only; white with car 1 shown goes on every body, each keeping its other slots.
        game.Press("ClickBlack");
        Assert.Same(LimousineBody.Paints[2], Slot0(screen, 1));
        Assert.Same(LimousineBody.Paints[1], Slot0(screen, 0));
        // Slot 1 is remembered before white is applied, so that the last check can tell whether
        // repainting touched a slot that is not paint.
        Material glass = screen.CarBody[0]!.GetComponent<MeshRenderer>()!.MaterialAt(1);
        game.Press("ClickWhite");
        Assert.Same(LimousineBody.Paints[0], Slot0(screen, 0));
        Assert.Same(LimousineBody.Paints[0], Slot0(screen, 1));
        Assert.Same(glass, screen.CarBody[0]!.GetComponent<MeshRenderer>()!.MaterialAt(1));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(1, true)]
    [InlineData(4, true)]
    public void The_car_browsed_to_shows_the_paint_the_shop_describes(int paint, bool owned)
    {
        // The same steps run with the paint owned and not owned; the preview must be the same in
        // both, and only the lock, the purchase button and the next button differ.
        TestEngine game = owned
            ? MenuGame.Open(SceneNames.CarSelection, (StoredKeys.PaintOwned(paint), 1))
            : MenuGame.Open(SceneNames.CarSelection);
        selectcar screen = game.Screen<selectcar>();
        game.Press(PaintButtons[paint]);

        game.Press("NextCharacter");

        // The shop's state is the chosen paint's, and so is the car on show: what Select takes into the level.
        Assert.Same(LimousineBody.Paints[paint], Slot0(screen, 1));
        Assert.Equal(paint, selectcar.SelectedColor);
        Assert.Equal(!owned, screen.purchaseItem!.ActiveSelf);
        Assert.Equal(owned, screen.nextbutton!.Interactable);
        // For an owned paint the condition is false for all four numbers, so no lock may show.
        Assert.Equal([.. Enumerable.Range(1, 4).Select(p => p == paint && !owned)], LocksShown(screen));

        // And back: a paint chosen on car 1 shows on car 0 when it comes into view again.
        game.Press("ClickBlack");
        game.Press("PreviousCharacter");
        Assert.Same(LimousineBody.Paints[2], Slot0(screen, 0));
    }

    [Fact]
    public void Browsing_stops_at_either_end_and_always_brings_the_select_button_back()
    {
        TestEngine game = MenuGame.Open(SceneNames.CarSelection);
        selectcar screen = game.Screen<selectcar>();

        // Hidden by hand so that its return can be seen. PreviousCharacter shows it again even at
        // car 0, where there is no earlier car to move to.
        screen.SelectBtn!.SetActive(false);
        screen.PreviousCharacter();
        Assert.True(screen.SelectBtn.ActiveSelf);
        Assert.True(screen.Car[0]!.ActiveSelf);

        screen.NextCharacter();
        screen.SelectBtn.SetActive(false);
        screen.NextCharacter();
        // At the last car NextCharacter changes nothing, so the button hidden just before stays
        // hidden, unlike at the first car.
        Assert.False(screen.SelectBtn.ActiveSelf);
        Assert.True(screen.Car[1]!.ActiveSelf);

        screen.PreviousCharacter();
        Assert.True(screen.Car[0]!.ActiveSelf);
        Assert.False(screen.Car[1]!.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Selecting_stores_the_car_shown_and_opens_the_level_selection_on_its_mode_choice(int car)
    {
        // Set to a value other than 0 before the scene opens, so that the 0 checked below must
        // have been written on the way to the level selection.
        levelselection.getmod = 3;
        TestEngine game = MenuGame.Open(SceneNames.CarSelection);
        if (car == 1)
            game.Press("NextCharacter");

        game.Press("SelectCar");
        game.Frames(1);

        Assert.Equal(car, game.Store.Get(StoredKeys.Car));
        Assert.Equal(0, levelselection.getmod);
        Assert.Equal(SceneNames.LevelSelection, game.Engine.Scenes.Current);
        Assert.True(game.Screen<levelselection>().selectionpanel!.ActiveSelf);
    }

    [Fact]
    public void Entering_the_screen_again_chooses_white()
    {
        TestEngine game = MenuGame.Open(SceneNames.CarSelection, ("Color4", 1));
        game.Press("ClickYellow");
        game.Press("back");
        game.Frames(1);
        // Leaving the screen keeps the choice, because it is static. The reset to 0 therefore
        // comes from entering the screen again, not from going back.
        Assert.Equal(4, selectcar.SelectedColor);

        game.Engine.Scenes.Load(SceneNames.CarSelection);
        game.Frames(1);

        Assert.Equal(0, selectcar.SelectedColor);
        Assert.Same(LimousineBody.Paints[0], Slot0(game.Screen<selectcar>(), 0));
    }

    [Fact]
    public void The_car_on_show_wears_the_paint_where_the_level_will_put_it()
    {
        TestEngine game = MenuGame.Open(SceneNames.CarSelection, ("Color2", 1));
        selectcar screen = game.Screen<selectcar>();

        game.Press("ClickBlack");
        game.Frames(1);

        MeshRenderer body = screen.CarBody[0]!.GetComponent<MeshRenderer>()!;
        // These are the same three slots that MenuFlowTests checks on the car in the level, so the
        // preview and the level agree on where the paint goes.
        Assert.All(new[] { 0, 4, 27 }, slot => Assert.Same(LimousineBody.Paints[2], body.MaterialAt(slot)));
    }

    [Fact]
    public void Without_an_ad_manager_start_up_stops_with_the_choice_reset_and_back_still_leaves()
    {
        // Both statics are set away from their defaults before the screen starts, so that the
        // checks below show which of them start-up got round to.
        selectcar.SelectedColor = 3;
        mainmenu.GameMusic = 0;
        TestEngine game = MenuGame.OpenWithoutAds(engine => CarSelectionScene.BuildScreen(engine));
        selectcar screen = game.Screen<selectcar>();

        Assert.Equal(0, selectcar.SelectedColor);
        // With GameMusic at 0 a full start-up would switch this player off. It is still active
        // because start-up ended before applying the flag, though after resetting the choice to
        // white.
        Assert.True(screen.Music!.ActiveSelf);

        game.Press("back");
        game.Frames(1);
        Assert.Equal(SceneNames.MainMenu, game.Engine.Scenes.Current);
    }
}
