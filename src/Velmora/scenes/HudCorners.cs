using System.Numerics;
using Velmora.Platform.Ui;

namespace Velmora.Scenes;

/// <summary>
/// The level's HUD, widget by widget, each tied to the point of the screen it grows from when the player makes the
/// HUD larger or smaller: a corner, or the middle of the top edge. Each keeps to that point of the window itself,
/// whatever the window's shape.
/// </summary>
public sealed class HudCorners
{
    /// <summary>The top-left corner of the screen.</summary>
    public static readonly Vector2 TopLeft = Vector2.Zero;

    /// <summary>The middle of the top edge.</summary>
    public static readonly Vector2 TopMiddle = new(Canvas.ReferenceWidth / 2f, 0f);

    /// <summary>The top-right corner.</summary>
    public static readonly Vector2 TopRight = new(Canvas.ReferenceWidth, 0f);

    /// <summary>The bottom-left corner.</summary>
    public static readonly Vector2 BottomLeft = new(0f, Canvas.ReferenceHeight);

    /// <summary>The bottom-right corner.</summary>
    public static readonly Vector2 BottomRight = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    private readonly List<Widget> _widgets = new();

    /// <summary>The HUD's widgets, each at the root of its canvas.</summary>
    public IReadOnlyList<Widget> Widgets => _widgets;

    /// <summary>Ties <paramref name="widget"/>, at the root of a canvas, to <paramref name="anchor"/> and counts it as HUD.</summary>
    public T Add<T>(T widget, Vector2 anchor) where T : Widget
    {
        widget.ScaleAnchor = anchor;
        // Corners of the window, not of the 16:9 reference: a 4:3 or an ultra-wide window keeps its HUD at its edges.
        widget.KeepsToWindowEdge = true;
        _widgets.Add(widget);
        return widget;
    }
}
