/*
 * Presses the share button on the main menu and on the completion panel, then checks the intents
 * started, the clipboard text and the notice. A further test places the notice on several screens
 * and makes sure that it covers no shown button. The share text is built from the catalogue's
 * store listing, so a change there carries through to the expectations.
 */
using Velmora.Platform.Services;
using Velmora.Platform.Ui;
using Velmora.Scenes;
using Velmora.Services;
using Velmora.State;
using Velmora.Tests.Game.Menus;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Services;

public sealed class ShareTests
{
    public ShareTests() => SharedFlags.ResetToProcessStart();

    /// <summary>
    /// The clipboard gets subject and listing on separate lines, while the notice puts them on one
    /// line with a space between.
    /// </summary>
    private const string Shared = "Velmora\n" + HouseAdCatalog.StoreListing;

    [Fact]
    public void Sharing_twice_from_the_main_menu_builds_and_starts_two_separate_plain_text_send_intents()
    {
        TestEngine game = MenuGame.Open(SceneNames.MainMenu);
        game.Seconds(5.1);

        game.Press(nameof(Share.shareText));
        // Overwrites the first copy, so the clipboard check at the end can only pass if the second
        // press copied again.
        game.Desktop.SetClipboardText("something else");
        game.Press(nameof(Share.shareText));

        IReadOnlyList<SendIntent> started = game.Engine.Bridge.CurrentActivity.Started;
        Assert.Equal(2, started.Count);
        // Equal contents are expected of both intents, but they must be separate objects, not one
        // that is started twice.
        Assert.NotSame(started[0], started[1]);
        Assert.All(started, intent =>
        {
            Assert.Equal((SendIntent.ActionSend, "text/plain"), (intent.Action, intent.Type));
            Assert.Equal(new Dictionary<string, string> { [SendIntent.ExtraSubject] = "Velmora", [SendIntent.ExtraText] = HouseAdCatalog.StoreListing },
                intent.Extras);
        });
        Assert.Equal(Shared, game.Desktop.GetClipboardText());
        Assert.Equal("Copied: Velmora " + HouseAdCatalog.StoreListing, game.Desktop.LastNotice);
    }

    [Fact]
    public void The_completion_panel_offers_the_share_button_and_it_shares_the_same_text()
    {
        TestEngine game = MenuGame.Open(SceneNames.Downtown, (StoredKeys.Level, 1));
        // The button must be absent while driving, which shows that completion is what brings it
        // up.
        Assert.False(game.HasShownButton(nameof(Share.shareText)));

        Velmora.Play.gamemanager.lvlcomplete = 1;
        game.Frames(1);
        game.Press(nameof(Share.shareText));

        Assert.Equal(Shared, game.Desktop.GetClipboardText());
    }

    // The widest a notice is drawn (a longer text is set smaller), with its padding; a little taller than a line.
    private const float NoticeWidth = 580f, NoticeHeight = 60f;

    [Theory]
    [InlineData(SceneNames.MainMenu, false, true)]
    [InlineData(SceneNames.Downtown, true, true)]     // the completion panel, whose share button sits low in the middle
    [InlineData(SceneNames.Downtown, false, false)]   // the road, with the HUD and its on-screen controls
    public void The_share_notice_never_covers_a_button(string scene, bool completed, bool lowMiddleTaken)
    {
        TestEngine game = MenuGame.Open(scene, (StoredKeys.Level, 1));
        game.Seconds(5.1);
        if (completed)
        {
            Velmora.Play.gamemanager.lvlcomplete = 1;
            game.Frames(1);
        }
        // On the road no share button is shown, so that case checks the placement alone.
        if (game.HasShownButton(nameof(Share.shareText)))
            game.Press(nameof(Share.shareText));
        // The spot the notice takes when nothing is in its way, centred on the 1280-wide canvas.
        var preferred = UiRect.Centred(640f, NoticePlacement.PreferredCentreY, NoticeWidth, NoticeHeight);

        UiRect notice = NoticePlacement.Place(game.Engine, NoticeWidth, NoticeHeight);

        // Checks the premise of each case: the preferred spot is really taken or free as stated,
        // so the check after it tests both moving away and staying.
        Assert.Equal(lowMiddleTaken, Covered(game, preferred).Any());
        Assert.Empty(Covered(game, notice));
        // The notice must also stay on the 720-high canvas, so its top edge may be at most 660.
        Assert.InRange(notice.Y, 0f, 720f - NoticeHeight);
    }

    // Shown buttons under the rectangle, but not the dialogs' full-screen shields, which show nothing.
    private static IEnumerable<string> Covered(TestEngine game, UiRect area) =>
        game.Engine.All<Button>()
            .Where(b => b.IsShown && b.CanvasRect.Width < 1280f)
            .Where(b => b.CanvasRect.X < area.Right && area.X < b.CanvasRect.Right && b.CanvasRect.Y < area.Bottom && area.Y < b.CanvasRect.Bottom)
            .Select(b => b.GameObject.Name);
}
