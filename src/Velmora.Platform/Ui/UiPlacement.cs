namespace Velmora.Platform.Ui;

/// <summary>Where an object's widgets are drawn: the corner on the reference canvas, and the scale of their units there.</summary>
public readonly record struct UiPlacement(float X, float Y, float Scale)
{
    /// <summary>The canvas itself: its top-left corner, at scale 1.</summary>
    public static UiPlacement Canvas { get; } = new(0f, 0f, 1f);
}
