namespace Velmora.Platform.Ui;

/// <summary>A rectangle in reference canvas units (1280x720), origin at the top-left, y downwards.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    /// <summary>The x of the right edge.</summary>
    public float Right => X + Width;

    /// <summary>The y of the bottom edge.</summary>
    public float Bottom => Y + Height;

    /// <summary>The x of the middle.</summary>
    public float CentreX => X + Width / 2;

    /// <summary>The y of the middle.</summary>
    public float CentreY => Y + Height / 2;

    /// <summary>True when the point lies inside (edges included).</summary>
    public bool Contains(float x, float y) => x >= X && x <= Right && y >= Y && y <= Bottom;

    /// <summary>A rectangle of the given size centred on a point.</summary>
    public static UiRect Centred(float centreX, float centreY, float width, float height) => new(centreX - width / 2, centreY - height / 2, width, height);

    /// <summary>This rectangle moved by an offset.</summary>
    public UiRect Offset(float dx, float dy) => this with { X = X + dx, Y = Y + dy };
}
