namespace Velmora.Platform.Ui;

/// <summary>
/// What a label shows: a text of the string table by its key (with values for its placeholders), or a string as it
/// stands (a number, a name). A string converts to it, so a builder may pass either.
/// </summary>
public readonly struct UiText
{
    private UiText(string? literal, string? key, TextArg[]? args)
    {
        Literal = literal;
        Key = key;
        Args = args;
    }

    /// <summary>The string shown as it stands, or null for a keyed text.</summary>
    public string? Literal { get; }

    /// <summary>The key of the text, or null for a string that stands as it is.</summary>
    public string? Key { get; }

    /// <summary>The values of the text's placeholders, or null.</summary>
    public TextArg[]? Args { get; }

    /// <summary>True for nothing to show.</summary>
    public bool IsEmpty => Key is null && string.IsNullOrEmpty(Literal);

    /// <summary>The text of <paramref name="key"/>, with <paramref name="args"/> for its placeholders.</summary>
    public static UiText Keyed(string key, params TextArg[] args)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        return new UiText(null, key, args.Length == 0 ? null : args);
    }

    /// <summary>A string shown as it stands, in every language.</summary>
    public static UiText Plain(string text) => new(text ?? string.Empty, null, null);

    /// <summary>A string shown as it stands.</summary>
    public static implicit operator UiText(string text) => Plain(text);

    /// <inheritdoc />
    public override string ToString() => Key ?? Literal ?? string.Empty;
}
