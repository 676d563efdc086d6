/*
 * Compares the rectangle of the top-right banner with the controls on the level and menu screens.
 * The rectangle is computed from size and position, so no ad has to load. Each test brings a
 * screen into the wanted state and expects an empty list of covered widgets, which names the
 * offenders when it fails.
 */
using Velmora.Platform.Services;
using Velmora.Platform.Ui;
using Velmora.Play;
using Velmora.State;
using Velmora.Tests.Game.Menus;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Services;

/// <summary>The banners a screen shows sit clear of its controls and of the level's timer.</summary>
public sealed class BannerPlacementOnScreenTests
{
    public BannerPlacementOnScreenTests() => SharedFlags.ResetToProcessStart();

    private static AdRect AsAdRect(UiRect rect) => new(rect.X, rect.Y, rect.Width, rect.Height);

    /// <summary>
    /// Hidden widgets are passed over, so a panel counts only in the state that opens it. The
    /// predicate decides which kinds matter to the caller.
    /// </summary>
    private static List<string> WidgetsUnder(TestEngine game, AdRect banner, Func<Widget, bool> counts)
    {
        var covered = new List<string>();
        foreach (Widget widget in game.Engine.All<Widget>())
        {
            if (widget.IsShown && counts(widget) && AsAdRect(widget.CanvasRect).Overlaps(banner))
                covered.Add(widget.GameObject.Name);
        }
        return covered;
    }

    [Theory]
    [InlineData("driving")]
    [InlineData("paused")]
    [InlineData("completed")]
    public void The_levels_top_right_banner_covers_no_button_and_not_the_timer(string moment)
    {
        TestEngine game = MenuGame.Open(SceneNames.Downtown, (StoredKeys.Level, 1));
        if (moment == "paused")
            game.Screen<gamemanager>().pause();
        if (moment == "completed")
        {
            // Completion is read from this static field, and a frame must run before the
            // completion panel is up.
            gamemanager.lvlcomplete = 1;
            game.Frames(1);
        }
        AdRect topRight = AdRect.OnCanvas(AdSize.Banner, AdPosition.TopRight);

        Assert.Empty(WidgetsUnder(game, topRight, w => w is Button || w.GameObject.Name is "leveltime" or "timeBar"));
    }

    [Theory]
    [InlineData(SceneNames.MainMenu)]
    [InlineData(SceneNames.CarSelection)]
    [InlineData(SceneNames.LevelSelection)]
    public void The_menus_top_right_banner_covers_no_button_or_text(string scene)
    {
        TestEngine game = MenuGame.Open(scene);
        game.Seconds(5.1);

        // Text counts here as well as buttons, which is stricter than in the level, where only the
        // timer's widgets are added to the buttons.
        Assert.Empty(WidgetsUnder(game, AdRect.OnCanvas(AdSize.Banner, AdPosition.TopRight), w => w is Button or Label));
    }
}
