/*
 * Checks what a pointer press on a level button does while the level is locked and once it is
 * open. Each test sets the static panel mode, opens the level selection, taps the button through
 * simulated pointer input, then reads the notice label and the stored level.
 */
using System.Numerics;
using Velmora.Menus;
using Velmora.Platform.Ui;
using Velmora.State;
using Velmora.Tests.Game.Actors;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Menus;

/// <summary>A locked level button, pressed, says which level unlocks it.</summary>
public sealed class LockedLevelTests
{
    public LockedLevelTests() => SharedFlags.ResetToProcessStart();

    /// <summary>
    /// Presses at the centre of the button through the pointer, down for one frame and up for the
    /// next. A button at X 100 with width 40 is hit at 120.
    /// </summary>
    private static void Tap(TestEngine game, Button button)
    {
        UiRect rect = button.CanvasRect;
        game.Engine.Input.Pointer = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        game.Engine.Input.SetPointerDown(true);
        game.Frames(1);
        game.Engine.Input.SetPointerDown(false);
        game.Frames(1);
    }

    /// <summary>
    /// Returns null when no such label is shown and throws when more than one is.
    /// </summary>
    private static Label? ShownNotice(TestEngine game, string panel) =>
        game.Engine.All<Label>().SingleOrDefault(l => l.GameObject.Name == panel + " lock notice text" && l.IsShown);

    [Theory]
    [InlineData(1, "easypanel", 5, "Complete level 4 to unlock level 5.")]
    [InlineData(1, "easypanel", 2, "Complete level 1 to unlock level 2.")]
    [InlineData(3, "mediumpanel", 20, "Complete level 19 to unlock level 20.")]
    [InlineData(2, "difficultpanel", 13, "Complete level 12 to unlock level 13.")]
    public void Pressing_a_locked_level_says_which_level_unlocks_it(int mode, string panel, int level, string expected)
    {
        levelselection.getmod = mode;
        TestEngine game = MenuGame.Open(SceneNames.LevelSelection);
        Button button = game.Engine.Find("level " + level)!.GetComponent<Button>()!;
        Assert.False(button.Interactable);

        Tap(game, button);

        Assert.Equal(expected, ShownNotice(game, panel)?.Text);
        // A locked press must neither store a level nor ask for a scene.
        Assert.Equal(0, game.Store.Get(StoredKeys.Level));
        Assert.Null(game.Engine.Scenes.Pending);

        // The notice goes away without further input, within 4 seconds.
        game.Seconds(4);
        Assert.Null(ShownNotice(game, panel));
    }

    [Fact]
    public void An_unlocked_level_opens_without_a_word()
    {
        levelselection.getmod = 1;
        // The mark of level 4 is what opens level 5.
        TestEngine game = MenuGame.Open(SceneNames.LevelSelection, (StoredKeys.LevelCompleted(4), 1));

        Tap(game, game.Engine.Find("level 5")!.GetComponent<Button>()!);

        Assert.Null(ShownNotice(game, "easypanel"));
        Assert.Equal(5, game.Store.Get(StoredKeys.Level));
    }
}
