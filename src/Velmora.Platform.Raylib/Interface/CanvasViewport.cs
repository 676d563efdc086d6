using System.Numerics;
using Velmora.Platform.Ui;

namespace Velmora.Platform.Raylib.Interface;

/// <summary>
/// Where the 1280x720 reference canvas sits in a window: scaled by the same factor in both directions to fit, and
/// centred, with bars on the sides (wide windows) or above and below (tall ones).
/// </summary>
public readonly record struct CanvasViewport(float Scale, float OffsetX, float OffsetY, int WindowWidth, int WindowHeight)
{
    /// <summary>The viewport of a window of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static CanvasViewport For(int width, int height)
    {
        float scale = MathF.Min(width / Canvas.ReferenceWidth, height / Canvas.ReferenceHeight);
        if (scale <= 0f || float.IsNaN(scale))
            scale = 1f;
        return new CanvasViewport(scale, (width - Canvas.ReferenceWidth * scale) / 2f, (height - Canvas.ReferenceHeight * scale) / 2f, width, height);
    }

    /// <summary>The whole window in canvas units: the canvas and the bars beside or above and below it.</summary>
    public UiRect VisibleCanvasArea => new(-OffsetX / Scale, -OffsetY / Scale, WindowWidth / Scale, WindowHeight / Scale);

    /// <summary>A window pixel position in canvas units (it may lie outside 0..1280 × 0..720 over the bars).</summary>
    public Vector2 ToCanvas(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    /// <summary>A canvas position in window pixels.</summary>
    public Vector2 ToWindow(Vector2 canvas) => new(canvas.X * Scale + OffsetX, canvas.Y * Scale + OffsetY);

    /// <summary>The fraction of the window's width at window pixel <paramref name="x"/>, 0 (left edge) to 1 (right edge).</summary>
    public float WindowFractionX(float x) => WindowWidth <= 0 ? 0.5f : Math.Clamp(x / WindowWidth, 0f, 1f);
}
