/*
 * Checks when the level opening caption is on screen. It must be absent from the three menu
 * screens while they open and idle, and present on the level selection once a level starts to
 * load, whether by button or by replay. Both tests look through all labels with Shows.
 */
using Velmora.Menus;
using Velmora.Platform.Ui;
using Velmora.State;
using Velmora.Tests.Game.Actors;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Menus;

/// <summary>"Opening the city…" shows only while a level opens.</summary>
public sealed class LoadingCaptionTests
{
    private const string LevelOpening = "Opening the city…";

    public LoadingCaptionTests() => SharedFlags.ResetToProcessStart();

    /// <summary>
    /// The label must be shown and its text must match exactly; a hidden label with the caption
    /// does not count.
    /// </summary>
    private static bool Shows(TestEngine game, string text) => game.Engine.All<Label>().Any(l => l.IsShown && l.Text == text);

    [Theory]
    [InlineData(SceneNames.MainMenu)]
    [InlineData(SceneNames.CarSelection)]
    [InlineData(SceneNames.LevelSelection)]
    public void No_screen_says_it_while_no_level_opens(string scene)
    {
        TestEngine game = MenuGame.Open(scene);

        // Looks at 0 to 5 seconds, once a second.
        for (int i = 0; i < 6; i++)
        {
            Assert.False(Shows(game, LevelOpening), $"shown after {i} s");
            game.Seconds(1);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // a restart from the level
    public void The_level_selection_says_it_while_the_level_loads(bool replay)
    {
        levelselection.getmod = 1;
        // With restart at 1 the screen starts loading the stored level by itself, so only the
        // other case presses a button.
        levelselection.restart = replay ? 1 : 0;
        TestEngine game = MenuGame.Open(SceneNames.LevelSelection, (StoredKeys.Level, 1));
        if (!replay)
            game.Press("level1");

        Assert.True(Shows(game, LevelOpening));
    }
}
