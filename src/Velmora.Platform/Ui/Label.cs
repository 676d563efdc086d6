namespace Velmora.Platform.Ui;

/// <summary>A line (or a few lines) of text.</summary>
/// <remarks>
/// A label given a keyed text (<see cref="Show"/>) looks it up in the engine's <see cref="Localisation"/>, and looks again
/// whenever the language is switched, so every such label follows a switch at once.
/// </remarks>
public sealed class Label : Widget
{
    private string _text = string.Empty;
    private UiText _source;
    private Localisation? _localisation;
    private int _languageSeen = -1;

    /// <summary>The text shown. Setting the same text again changes nothing (the drawing cache stays).</summary>
    /// <remarks>Setting a string shows it as it stands in every language; <see cref="Show"/> gives a keyed text.</remarks>
    public string Text
    {
        get
        {
            if (_source.Key is not null)
                FollowLanguage();
            return _text;
        }
        set
        {
            _source = default;
            Write(value);
        }
    }

    /// <summary>The key of the text shown, or null when it shows a string as it stands.</summary>
    public string? TextKey => _source.Key;

    /// <summary>What the label was given to show: a key with its values, or a string.</summary>
    public UiText Source => _source;

    /// <summary>Shows <paramref name="text"/>: a keyed text in the language shown now (and after every switch), or a string.</summary>
    public void Show(UiText text)
    {
        if (text.Key is null)
        {
            Text = text.Literal ?? string.Empty;
            return;
        }
        _source = text;
        _localisation ??= Localisation.Of(Engine);
        _languageSeen = _localisation.Version;
        Write(_localisation.Resolve(text));
    }

    /// <summary>Grows by one whenever the text changes, so a renderer re-encodes only then.</summary>
    public int TextVersion
    {
        get
        {
            if (_source.Key is not null)
                FollowLanguage();
            return _textVersion;
        }
    }

    private int _textVersion;

    /// <summary>Glyph height in reference units.</summary>
    public float FontSize { get; set; } = 28f;

    /// <summary>Horizontal placement.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Centre;

    /// <summary>Draw a soft dark shadow under the text, for labels over the 3D scene.</summary>
    public bool Shadow { get; set; }

    /// <summary>
    /// The size a label's text is drawn at: larger text (<paramref name="textScale"/> above 1) grows as far as its place
    /// allows, and never below <paramref name="laidOut"/>, the size it was laid out at. <paramref name="unitWidth"/> and
    /// <paramref name="unitHeight"/> are the text's size drawn one unit high; the place is
    /// <paramref name="areaWidth"/> by <paramref name="areaHeight"/>, in the same units as <paramref name="laidOut"/>.
    /// </summary>
    public static float DrawnSize(float laidOut, float unitWidth, float unitHeight, float areaWidth, float areaHeight, float textScale)
    {
        if (textScale <= 1f || unitWidth <= 0f || unitHeight <= 0f)
            return laidOut;
        // The line's height takes in room above and below the letters, so a tenth of it may reach past the place.
        float fitting = MathF.Min(areaWidth / unitWidth, areaHeight * HeightAllowance / unitHeight);
        return MathF.Max(laidOut, MathF.Min(laidOut * textScale, fitting));
    }

    /// <summary>How far past its place's height a line may reach: its height counts the room above and below the letters.</summary>
    public const float HeightAllowance = 1.1f;

    private void FollowLanguage()
    {
        Localisation localisation = _localisation ??= Localisation.Of(Engine);
        if (localisation.Version == _languageSeen)
            return;
        _languageSeen = localisation.Version;
        Write(localisation.Resolve(_source));
    }

    private void Write(string? value)
    {
        value ??= string.Empty;
        if (string.Equals(_text, value, StringComparison.Ordinal))
            return;
        _text = value;
        _textVersion++;
    }
}
