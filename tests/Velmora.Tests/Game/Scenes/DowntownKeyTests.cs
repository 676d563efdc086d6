using Velmora.Platform.Input;
using Velmora.Play;
using Velmora.State;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Scenes;

/// <summary>The level screen's keys reach the button a player sees on top.</summary>
public sealed class DowntownKeyTests
{
    public DowntownKeyTests() => SharedFlags.ResetToProcessStart();

    private static void Tap(TestEngine game, Key key)
    {
        game.Engine.Input.SetKey(key, true);
        game.Frames(1);
        game.Engine.Input.SetKey(key, false);
        game.Frames(1);
    }

    [Fact]
    public void Escape_pauses_from_the_road_and_resumes_from_the_pause_panel()
    {
        var game = DowntownGame.Open(level: 3);
        game.Frames(5);
        gamemanager controller = Assert.Single(game.Engine.All<gamemanager>());

        Tap(game, Key.Escape);
        Assert.True(controller.pausepanel!.ActiveSelf);
        Assert.Equal(0, game.Engine.Clock.TimeScale);

        Tap(game, Key.Escape);
        Assert.False(controller.pausepanel.ActiveSelf);
        Assert.Equal(1, game.Engine.Clock.TimeScale);
    }

    [Fact]
    public void Escape_on_the_failure_panel_goes_home_instead_of_pausing()
    {
        var game = DowntownGame.Open(level: 3);
        game.Frames(5);
        gamemanager controller = Assert.Single(game.Engine.All<gamemanager>());
        gamemanager.lvlfail = 1;
        game.Frames(1);

        Tap(game, Key.Escape);

        Assert.False(controller.pausepanel!.ActiveSelf);
        Assert.Equal(SceneNames.MainMenu, game.Engine.Scenes.Current);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_failure_or_a_completion_the_pause_button_and_its_key_do_nothing(bool failed)
    {
        var game = DowntownGame.Open(level: 3);
        game.Frames(5);
        gamemanager controller = Assert.Single(game.Engine.All<gamemanager>());
        if (failed)
            gamemanager.lvlfail = 1;
        else
            gamemanager.lvlcomplete = 1;
        game.Frames(1);
        double endedAt = game.Engine.Clock.GameTime;

        // The HUD's pause button is still on the screen beside the end panel.
        game.Press(nameof(gamemanager.pause));
        game.Frames(1);
        Assert.False(controller.pausepanel!.ActiveSelf);

        // Esc reaches the end panel's home button rather than the pause button.
        game.Engine.Input.SetKey(Key.Escape, true);
        game.Frames(1);
        Assert.False(controller.pausepanel.ActiveSelf);
        Assert.Equal(0, game.Engine.Clock.TimeScale);
        Assert.Equal(endedAt, game.Engine.Clock.GameTime);
    }
}
