namespace Velmora.Platform.Ui;

/// <summary>Where a label's text sits horizontally in its rectangle (it is always centred vertically).</summary>
public enum TextAlignment
{
    /// <summary>Against the left edge.</summary>
    Left,

    /// <summary>In the middle.</summary>
    Centre,

    /// <summary>Against the right edge.</summary>
    Right,
}
