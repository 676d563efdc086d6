using System.Numerics;

namespace Velmora.Platform.Ui;

/// <summary>How every canvas is drawn, whatever the scene: the size of text, and how much of the window lies beyond the 1280x720 reference.</summary>
/// <remarks>Main thread only; the renderer reads it each frame.</remarks>
public sealed class InterfaceOptions
{
    /// <summary>The most text may grow: twice its laid-out size.</summary>
    public const float LargestTextScale = 2f;

    private float _textScale = 1f;

    /// <summary>
    /// How much larger than laid out labels are drawn, from 1 to <see cref="LargestTextScale"/>. A label grows only as
    /// far as its rectangle allows, so larger text never spills over what is beside it.
    /// </summary>
    public float TextScale
    {
        get => _textScale;
        set => _textScale = float.IsFinite(value) ? Math.Clamp(value, 1f, LargestTextScale) : 1f;
    }

    private UiRect _visibleArea = ReferenceArea;

    /// <summary>The reference canvas itself, as a rectangle of canvas units.</summary>
    public static readonly UiRect ReferenceArea = new(0f, 0f, Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    /// <summary>
    /// The whole window in canvas units. The reference canvas is scaled uniformly to fit the window and centred, so a
    /// window of another shape reaches past it: to the left and right of a wide window, above and below a tall one. The
    /// window host sets it every frame; without a window it is the reference canvas, and no widget moves.
    /// </summary>
    public UiRect VisibleArea
    {
        get => _visibleArea;
        set => _visibleArea = float.IsFinite(value.X) && float.IsFinite(value.Y) && value.Width >= Canvas.ReferenceWidth - 0.5f
            && value.Height >= Canvas.ReferenceHeight - 0.5f && float.IsFinite(value.Width) && float.IsFinite(value.Height)
                ? value
                : ReferenceArea;
    }

    /// <summary>
    /// How far a widget anchored at <paramref name="anchor"/> (canvas units: a corner, an edge's middle, the centre) moves to
    /// keep to the window's real edges: a left anchor moves to the window's left edge, a right one to its right edge, a
    /// middle one stays; the same from top to bottom.
    /// </summary>
    public Vector2 EdgeShift(Vector2 anchor)
    {
        UiRect area = _visibleArea;
        float beyondLeft = area.X, beyondRight = area.Right - Canvas.ReferenceWidth;
        float beyondTop = area.Y, beyondBottom = area.Bottom - Canvas.ReferenceHeight;
        float alongX = Math.Clamp(anchor.X / Canvas.ReferenceWidth, 0f, 1f), alongY = Math.Clamp(anchor.Y / Canvas.ReferenceHeight, 0f, 1f);
        return new Vector2(beyondLeft + (beyondRight - beyondLeft) * alongX, beyondTop + (beyondBottom - beyondTop) * alongY);
    }
}
