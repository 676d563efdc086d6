namespace Velmora.Platform.Ui;

/// <summary>A line (or a few lines) of text.</summary>
public sealed class Label : Widget
{
    private string _text = string.Empty;

    /// <summary>The text shown. Setting the same text again changes nothing (the drawing cache stays).</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (string.Equals(_text, value, StringComparison.Ordinal))
                return;
            _text = value;
            TextVersion++;
        }
    }

    /// <summary>Grows by one whenever the text changes, so a renderer re-encodes only then.</summary>
    public int TextVersion { get; private set; }

    /// <summary>Glyph height in reference units.</summary>
    public float FontSize { get; set; } = 28f;

    /// <summary>Horizontal placement.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Centre;

    /// <summary>Draw a soft dark shadow under the text, for labels over the 3D scene.</summary>
    public bool Shadow { get; set; }
}
