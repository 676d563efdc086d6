namespace Velmora.Platform.Ui;

/// <summary>How an image shows less than all of itself.</summary>
public enum FillMethod
{
    /// <summary>Always whole; the fill amount is kept but not drawn.</summary>
    None,
    /// <summary>Shown from the left edge to the fill amount of its width.</summary>
    Horizontal,
    /// <summary>A pie from twelve o'clock, clockwise, to the fill amount of a full turn.</summary>
    Radial,
}
