/*
 * Checks that the card of an opened dialog is fully opaque and lies over buttons that were on show
 * before it. Each case names a scene, the operation that opens the dialog and the dialog's object.
 * The test lists the shown buttons first, presses the operation, then compares canvas rectangles
 * through Overlaps.
 */
using Velmora.Menus;
using Velmora.Platform.Ui;
using Velmora.Play;
using Velmora.State;
using Velmora.Tests.Game.Actors;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Menus;

/// <summary>A dialog's card hides the buttons under it: none of them reads through.</summary>
public sealed class DialogCoverTests
{
    public DialogCoverTests() => SharedFlags.ResetToProcessStart();

    public static TheoryData<string, string, string> Dialogs => new()
    {
        { SceneNames.MainMenu, nameof(mainmenu.settingpanelactivated), "settingpanel" },
        { SceneNames.MainMenu, nameof(mainmenu.showQUITAPP), "quitpanel" },
        { SceneNames.Downtown, nameof(SettingsPanel.open), "settingpanel" },
        { SceneNames.CarSelection, nameof(PaintPurchase.askToBuy), "lessCashPanel" },
        { SceneNames.CarSelection + " with coins", nameof(PaintPurchase.askToBuy), "paint purchase" },
    };

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void The_card_of_a_shown_dialog_is_solid_over_the_buttons_beneath_it(string scene, string operation, string dialog)
    {
        // The " with coins" suffix is no scene name: it opens car selection with 5000 coins
        // stored, so askToBuy leads to the purchase dialog and not to lessCashPanel.
        TestEngine game = scene == SceneNames.Downtown ? DowntownGame.Open(level: 1)
            : scene.EndsWith(" with coins", StringComparison.Ordinal) ? MenuGame.Open(SceneNames.CarSelection, (StoredKeys.CoinScore, 5000))
            : MenuGame.Open(scene);
        game.Seconds(5.1);
        if (scene == SceneNames.Downtown)
            game.Press(nameof(gamemanager.pause));
        else if (scene.StartsWith(SceneNames.CarSelection, StringComparison.Ordinal))
            game.Press(nameof(selectcar.ClickRed));
        // ToList fixes the list now. Left lazy, the query would run after the dialog opens and
        // count its own buttons too.
        var beneath = ShownButtons(game).ToList();

        game.Press(operation);
        game.Seconds(0.5);

        Panel layer = game.Engine.Find(dialog)!.GetComponent<Panel>()!;
        Assert.True(layer.IsShown);
        Panel card = game.Engine.Find(dialog + " card")!.GetComponent<Panel>()!;
        UiRect cardRect = card.CanvasRect;
        var covered = beneath.Where(b => Overlaps(b.CanvasRect, cardRect)).Select(b => b.GameObject.Name).ToList();
        // Without a covered button the opacity check would prove nothing.
        Assert.NotEmpty(covered);
        Assert.Equal(255, card.Colour.A);
    }

    private static IEnumerable<Button> ShownButtons(TestEngine game) =>
        game.Engine.All<Button>().Where(b => b.IsShown && b.Colour.A > 0);

    /// <summary>
    /// Strict comparisons mean that rectangles which only share an edge do not overlap.
    /// </summary>
    private static bool Overlaps(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
