/*
 * Checks where NoticePlacement.Place puts a 400 by 56 notice among the buttons on a canvas. With
 * builds a scene from button rectangles and runs one frame before the placement is asked for. The
 * cases go from an empty canvas to a blocked middle column, where only a sideways move is left.
 */
using Velmora.Platform.Core;
using Velmora.Platform.Ui;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Ui;

public sealed class NoticePlacementTests
{
    /// <summary>
    /// Gives the buttons an operation to bind to; nothing is clicked here.
    /// </summary>
    private sealed class Target : Component
    {
        public void Go()
        {
        }
    }

    private static TestEngine With(params UiRect[] buttons)
    {
        var game = new TestEngine();
        game.Build(e =>
        {
            Target target = e.CreateObject("target").AddComponent<Target>();
            Canvas canvas = e.CreateCanvas("canvas");
            for (int i = 0; i < buttons.Length; i++)
                canvas.AddButton("button " + i, buttons[i], "", target, nameof(Target.Go));
        });
        game.Frames(1);
        return game;
    }

    /// <summary>
    /// The default spot spans x 440 to 840 and y 532 to 588. A row starting at y 530 lifts the
    /// centre to 496, so the notice ends at 524, 6 units above it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 640f, 560f)]              // nothing in the way: low in the middle
    [InlineData(540f, 530f, 200f, 60f, 320f, 560f)]      // a button there: beside it at the same height
    [InlineData(100f, 530f, 1080f, 60f, 640f, 496f)]     // a row of buttons across: the nearest free height above it
    [InlineData(0f, 0f, 1280f, 720f, 640f, 560f)]        // a full-screen shield is not in the way
    public void A_notice_goes_low_in_the_middle_or_to_the_nearest_free_height(float x, float y, float width, float height, float centreX, float centreY)
    {
        // A width of 0 stands for a canvas without buttons.
        TestEngine game = width > 0 ? With(new UiRect(x, y, width, height)) : With();

        UiRect notice = NoticePlacement.Place(game.Engine, 400f, 56f);

        Assert.Equal(centreX, notice.X + notice.Width / 2f, 1);
        Assert.Equal(centreY, notice.Y + notice.Height / 2f, 1);
    }

    [Fact]
    public void With_the_middle_column_full_a_notice_goes_to_a_side()
    {
        var column = new List<UiRect>();
        // Twelve buttons of height 60 fill y 0 to 720 without a gap, so no height is free in the
        // middle.
        for (float y = 0; y < 720f; y += 60f)
            column.Add(new UiRect(520, y, 240, 60));
        TestEngine game = With([.. column]);

        UiRect notice = NoticePlacement.Place(game.Engine, 400f, 56f);

        // Either side will do, and touching the column's edge at 520 or 760 is allowed.
        Assert.True(notice.Right <= 520f || notice.X >= 760f, $"the notice at {notice} covers the column");
    }
}
