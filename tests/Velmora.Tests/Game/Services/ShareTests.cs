using Velmora.Platform.Services;
using Velmora.Scenes;
using Velmora.Services;
using Velmora.State;
using Velmora.Tests.Game.Menus;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Services;

public sealed class ShareTests
{
    public ShareTests() => SharedFlags.ResetToProcessStart();

    private const string Shared = "Velmora\n" + HouseAdCatalog.StoreListing;

    [Fact]
    public void Sharing_twice_from_the_main_menu_builds_and_starts_two_separate_plain_text_send_intents()
    {
        TestEngine game = MenuGame.Open(SceneNames.MainMenu);
        game.Seconds(5.1);

        game.Press(nameof(Share.shareText));
        game.Desktop.SetClipboardText("something else");
        game.Press(nameof(Share.shareText));

        IReadOnlyList<SendIntent> started = game.Engine.Bridge.CurrentActivity.Started;
        Assert.Equal(2, started.Count);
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
        Assert.False(game.HasShownButton(nameof(Share.shareText)));

        Velmora.Play.gamemanager.lvlcomplete = 1;
        game.Frames(1);
        game.Press(nameof(Share.shareText));

        Assert.Equal(Shared, game.Desktop.GetClipboardText());
    }
}
