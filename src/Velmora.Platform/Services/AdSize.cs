namespace Velmora.Platform.Services;

/// <summary>A banner's size in density-independent units; on the desktop one unit is one unit of the 1280x720 canvas.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 by 50.</summary>
    public static AdSize Banner { get; } = new(320, 50);

    /// <summary>The medium rectangle, 300 by 250.</summary>
    public static AdSize MediumRectangle { get; } = new(300, 250);
}
