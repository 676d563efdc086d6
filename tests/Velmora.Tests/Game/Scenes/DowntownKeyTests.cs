/*
 * Plays the level screen through key presses and button presses, then reads back the panels, the
 * clock and the current scene. Each test opens a level with DowntownGame.Open and runs a few
 * frames before it looks up the gamemanager or sets anything. Tests of an ended level write the
 * static lvlfail or lvlcomplete flag themselves and run one more frame, so that the controller has
 * seen the end before a key arrives. Tap makes one whole key press, and KeyRows reads the key list
 * back from the labels on the pause panel.
 */
using Velmora.Platform.Vehicles;
using Velmora.Platform.Input;
using Velmora.Play;
using Velmora.State;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Scenes;

/// <summary>The level screen's keys reach the button a player sees on top.</summary>
public sealed class DowntownKeyTests
{
    /// <summary>
    /// Static flags outlive a test, and the test framework builds a new instance for each case, so
    /// every case starts from the same flags.
    /// </summary>
    public DowntownKeyTests() => SharedFlags.ResetToProcessStart();

    /// <summary>
    /// Holds the key for one frame and lets it go for another. Without the released frame, a second
    /// tap of the same key would find it already down and would not be a new press.
    /// </summary>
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
        // The panel and the time scale are checked together, because a panel over a clock that
        // still runs would not be a pause.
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
        // Setting the flag stands for a failed level without having to drive into one; the frame
        // after it lets the controller react before the key is tapped.
        gamemanager.lvlfail = 1;
        game.Frames(1);

        Tap(game, Key.Escape);

        Assert.False(controller.pausepanel!.ActiveSelf);
        Assert.Equal(SceneNames.MainMenu, game.Engine.Scenes.Current);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.R)]
    public void Enter_and_R_restart_the_level_from_the_failure_panel(Key key)
    {
        var game = DowntownGame.Open(level: 3);
        game.Frames(5);
        gamemanager.lvlfail = 1;
        game.Frames(1);

        Tap(game, key);

        // A restart replays the level through the level selection, which loads it at once.
        Assert.Equal(SceneNames.LevelSelection, game.Engine.Scenes.Current);
        // The level comes back over several frames, so the test waits for the scene by name, for
        // 600 frames at most.
        game.FramesUntil(() => game.Engine.Scenes.Current == SceneNames.Downtown, maxFrames: 600);
        game.Frames(5);
        // The controller is looked up again after the reload, since one found before the restart
        // would say nothing about the replayed level.
        Assert.False(Assert.Single(game.Engine.All<gamemanager>()).failpanel!.ActiveSelf);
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
        // Taken after the frame in which the end is noticed. The exact comparison at the bottom
        // then shows that no game time passed during the button press and the key press.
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

    /// <summary>
    /// Reads rows 0, 1, 2 and so on until a row's object is missing or its action label is hidden.
    /// Hidden rows at the end are therefore left out, and a hidden row in the middle would cut off
    /// the ones after it.
    /// </summary>
    private static List<(string Action, string Keys)> KeyRows(TestEngine game)
    {
        var rows = new List<(string, string)>();
        for (int row = 0; game.Engine.Find($"key row {row} action") is { } action; row++)
        {
            var label = action.GetComponent<Velmora.Platform.Ui.Label>()!;
            if (!label.IsShown)
                break;
            rows.Add((label.Text, game.Engine.Find($"key row {row} keys")!.GetComponent<Velmora.Platform.Ui.Label>()!.Text));
        }
        return rows;
    }

    [Fact]
    public void The_pause_panel_lists_the_keys_as_they_are_bound_now()
    {
        var game = DowntownGame.Open(level: 2);
        game.Frames(5);
        game.Press(nameof(gamemanager.pause));
        game.Frames(1);

        List<(string Action, string Keys)> rows = KeyRows(game);
        // Only the first five and the last four rows are pinned to exact text; rows between them
        // are held only to the check below that neither half is blank.
        Assert.Equal(
            [("Accelerate", "Up, W"), ("Brake / reverse", "Down, S"), ("Steer left", "Left, A"), ("Steer right", "Right, D"), ("Handbrake", "Space")],
            rows.Take(5));
        Assert.Equal([("Pause / resume", "Esc"), ("Steering mode", "C"), ("Restart", "R"), ("Home", "H")], rows.TakeLast(4));
        Assert.DoesNotContain(rows, r => r.Action.Length == 0 || r.Keys.Length == 0);

        // Rebound on the settings panel over it: the list follows at once.
        Velmora.State.GameSettings settings = Assert.Single(game.Engine.All<Velmora.Menus.KeyList>()).settings!;
        Velmora.State.ControlSettings controls = settings.Current.Controls;
        // The number picks which of a control's keys is replaced: index 1 turns "Up, W" into "Up,
        // M" and leaves Up alone. Clearing index 0 of the handbrake removes its one key, which the
        // list shows as "-".
        DrivingKeys keys = controls.Keys.With(DrivingControl.Throttle, 1, Key.M).With(DrivingControl.Handbrake, 0, Key.None);
        settings.Change(settings.Current with { Controls = controls with { Keys = keys } });
        game.Frames(1);

        Assert.Contains(("Accelerate", "Up, M"), KeyRows(game));
        Assert.Contains(("Handbrake", "-"), KeyRows(game));
    }
}
