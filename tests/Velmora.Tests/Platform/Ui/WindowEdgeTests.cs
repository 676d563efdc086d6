using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Ui;

/// <summary>Widgets that keep to the window's edges move with them, and are pressed where they show.</summary>
public sealed class WindowEdgeTests
{
    private sealed class Counter : Component
    {
        public int Clicks;
        public void Count() => Clicks++;
    }

    [Theory]
    // 800x600: the canvas fills the width; 120 units above and below it.
    [InlineData(0f, -120f, 1280f, 960f, 0f, 0f, 0f, -120f)]
    [InlineData(0f, -120f, 1280f, 960f, 1280f, 720f, 0f, 120f)]
    [InlineData(0f, -120f, 1280f, 960f, 640f, 0f, 0f, -120f)]
    [InlineData(0f, -120f, 1280f, 960f, 640f, 360f, 0f, 0f)]
    // 2560x1080: 213.3 units beside it on either side.
    [InlineData(-213.33f, 0f, 1706.67f, 720f, 0f, 720f, -213.33f, 0f)]
    [InlineData(-213.33f, 0f, 1706.67f, 720f, 1280f, 0f, 213.33f, 0f)]
    // The reference shape: nothing moves.
    [InlineData(0f, 0f, 1280f, 720f, 1280f, 720f, 0f, 0f)]
    public void The_shift_takes_an_anchor_to_its_edge_of_the_window(float x, float y, float width, float height, float anchorX, float anchorY,
        float shiftX, float shiftY)
    {
        var options = new InterfaceOptions { VisibleArea = new UiRect(x, y, width, height) };

        Vector2 shift = options.EdgeShift(new Vector2(anchorX, anchorY));

        Assert.Equal(shiftX, shift.X, 1);
        Assert.Equal(shiftY, shift.Y, 1);
    }

    [Theory]
    [InlineData(0f, 0f, 100f, 50f)]             // smaller than the canvas: not a window
    [InlineData(float.NaN, 0f, 1280f, 720f)]
    public void A_window_area_that_cannot_be_is_taken_as_the_canvas(float x, float y, float width, float height)
    {
        var options = new InterfaceOptions { VisibleArea = new UiRect(x, y, width, height) };

        Assert.Equal(InterfaceOptions.ReferenceArea, options.VisibleArea);
    }

    [Theory]
    [InlineData(true, 1310f, 40f, 1)]    // where it shows, in the bar beyond the canvas
    [InlineData(true, 1180f, 40f, 0)]    // where it is laid out
    [InlineData(false, 1180f, 40f, 1)]
    public void A_button_that_keeps_to_the_edge_is_pressed_where_it_shows(bool keepsToEdge, float pointerX, float pointerY, int clicks)
    {
        var game = new TestEngine();
        Counter counter = null!;
        game.Build(e =>
        {
            counter = e.CreateObject("counter").AddComponent<Counter>();
            Button button = e.CreateCanvas("hud").AddButton("corner", new UiRect(1160, 20, 100, 60), "", counter, nameof(Counter.Count));
            button.ScaleAnchor = new Vector2(1280f, 0f);
            button.KeepsToWindowEdge = keepsToEdge;
        });
        game.Engine.Interface.VisibleArea = new UiRect(-106.67f, 0f, 1493.33f, 720f);
        game.Frames(1);

        game.Engine.Input.Pointer = new Vector2(pointerX, pointerY);
        game.Engine.Input.SetPointerDown(true);
        game.Frames(1);
        game.Engine.Input.SetPointerDown(false);
        game.Frames(1);

        Assert.Equal(clicks, counter.Clicks);
    }
}
