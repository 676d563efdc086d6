using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Ui;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Ui;

/// <summary>Where a scaled widget, and what sits under it, lands on the canvas, and where it is pressed.</summary>
public sealed class WidgetPlacementTests
{
    private sealed class Counter : Component
    {
        public int Clicks;
        public void Count() => Clicks++;
    }

    // A panel at (1000, 20) 240x100 holding a button at (20, 30) 100x40: the layout of a top-right HUD corner.
    private static (TestEngine Game, Panel Panel, Button Button, Counter Counter) Corner(float scale, Vector2 anchor)
    {
        var game = new TestEngine();
        Panel panel = null!;
        Button button = null!;
        Counter counter = null!;
        game.Build(e =>
        {
            counter = e.CreateObject("counter").AddComponent<Counter>();
            Canvas canvas = e.CreateCanvas("hud");
            panel = canvas.AddPanel("corner", new UiRect(1000, 20, 240, 100), UiColour.Black);
            panel.Scale = scale;
            panel.ScaleAnchor = anchor;
            button = panel.AddButton("go", new UiRect(20, 30, 100, 40), "Go", counter, nameof(Counter.Count));
        });
        game.Frames(1);
        return (game, panel, button, counter);
    }

    [Theory]
    // scale, anchor, the panel's canvas rect, the button's
    [InlineData(1f, 1280f, 0f, 1000f, 20f, 240f, 100f, 1020f, 50f, 100f, 40f)]     // as laid out
    [InlineData(1.5f, 1280f, 0f, 860f, 30f, 360f, 150f, 890f, 75f, 150f, 60f)]     // grows away from the top-right corner
    [InlineData(1.5f, 0f, 0f, 1500f, 30f, 360f, 150f, 1530f, 75f, 150f, 60f)]      // the top-left corner pushes it off screen
    [InlineData(0.75f, 1280f, 0f, 1070f, 15f, 180f, 75f, 1085f, 37.5f, 75f, 30f)]  // shrinks toward its corner
    public void A_scaled_widget_and_its_children_grow_away_from_the_anchor(float scale, float anchorX, float anchorY,
        float panelX, float panelY, float panelWidth, float panelHeight, float buttonX, float buttonY, float buttonWidth, float buttonHeight)
    {
        (_, Panel panel, Button button, _) = Corner(scale, new Vector2(anchorX, anchorY));

        AssertRect(new UiRect(panelX, panelY, panelWidth, panelHeight), panel.CanvasRect);
        AssertRect(new UiRect(buttonX, buttonY, buttonWidth, buttonHeight), button.CanvasRect);
    }

    [Fact]
    public void A_child_scaled_inside_a_scaled_parent_takes_both_scales()
    {
        (_, Panel panel, Button button, _) = Corner(2f, new Vector2(1000f, 20f));
        button.Scale = 0.5f;
        button.ScaleAnchor = new Vector2(20f, 30f);

        AssertRect(new UiRect(1000f, 20f, 480f, 200f), panel.CanvasRect);
        AssertRect(new UiRect(1040f, 80f, 100f, 40f), button.CanvasRect);
    }

    [Theory]
    [InlineData(1000f, 80f, 1)]   // inside the grown button, outside where it was laid out
    [InlineData(1060f, 70f, 0)]   // where it was laid out, now the panel's edge above it
    public void A_scaled_button_is_pressed_where_it_is_drawn(float x, float y, int clicks)
    {
        (TestEngine game, _, _, Counter counter) = Corner(1.5f, new Vector2(1280f, 0f));
        game.Engine.Input.Pointer = new Vector2(x, y);
        game.Engine.Input.SetPointerDown(true);
        game.Frames(1);
        game.Engine.Input.SetPointerDown(false);
        game.Frames(1);

        Assert.Equal(clicks, counter.Clicks);
    }

    private static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
