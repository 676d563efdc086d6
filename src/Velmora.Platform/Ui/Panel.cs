namespace Velmora.Platform.Ui;

/// <summary>A coloured rectangle that groups other widgets (a screen, a dialog, a bar).</summary>
public sealed class Panel : Widget
{
    /// <summary>Corner rounding, 0 (square) to 1 (fully round ends).</summary>
    public float Roundness { get; set; }

    /// <summary>Outline colour; transparent draws none.</summary>
    public UiColour Outline { get; set; } = UiColour.Transparent;
}
