namespace Velmora.Platform.Services;

/// <summary>A rectangle of the 1280x720 canvas, in canvas units.</summary>
public readonly record struct AdRect(float X, float Y, float Width, float Height)
{
    private const float CanvasWidth = 1280f;
    private const float CanvasHeight = 720f;

    /// <summary>The right edge.</summary>
    public float Right => X + Width;

    /// <summary>The bottom edge.</summary>
    public float Bottom => Y + Height;

    /// <summary>Where a banner of <paramref name="size"/> at <paramref name="position"/> sits: flush with the canvas's edges.</summary>
    public static AdRect OnCanvas(AdSize size, AdPosition position) => OnCanvas(size, position, new AdRect(0f, 0f, CanvasWidth, CanvasHeight));

    /// <summary>
    /// Where a banner sits in a window that shows <paramref name="window"/> of the canvas (in canvas units; it reaches past
    /// the canvas in a window of another shape): flush with the window's edges, as a phone's ad service places it.
    /// </summary>
    public static AdRect OnCanvas(AdSize size, AdPosition position, AdRect window)
    {
        float width = size.Width;
        float height = size.Height;
        float left = window.X;
        float centreX = (CanvasWidth - width) / 2f;
        float right = window.Right - width;
        float top = window.Y;
        float bottom = window.Bottom - height;
        return position switch
        {
            AdPosition.Top => new AdRect(centreX, top, width, height),
            AdPosition.Bottom => new AdRect(centreX, bottom, width, height),
            AdPosition.TopLeft => new AdRect(left, top, width, height),
            AdPosition.TopRight => new AdRect(right, top, width, height),
            AdPosition.BottomLeft => new AdRect(left, bottom, width, height),
            AdPosition.BottomRight => new AdRect(right, bottom, width, height),
            _ => new AdRect(centreX, (CanvasHeight - height) / 2f, width, height),
        };
    }

    /// <summary>True when the point lies inside.</summary>
    public bool Contains(float x, float y) => x >= X && x < Right && y >= Y && y < Bottom;

    /// <summary>True when the two rectangles share any area.</summary>
    public bool Overlaps(AdRect other) => X < other.Right && other.X < Right && Y < other.Bottom && other.Y < Bottom;
}
