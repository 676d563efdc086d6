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
    public static AdRect OnCanvas(AdSize size, AdPosition position)
    {
        float width = size.Width;
        float height = size.Height;
        float left = 0f;
        float centreX = (CanvasWidth - width) / 2f;
        float right = CanvasWidth - width;
        float top = 0f;
        float bottom = CanvasHeight - height;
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
