namespace Velmora.Platform.Ui;

/// <summary>How every canvas is drawn, whatever the scene: for now, the size of text.</summary>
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
}
