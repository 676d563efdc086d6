namespace Velmora.Platform.Ui;

/// <summary>
/// The texts of one language by key ("menu.play"), with how that language writes numbers. Immutable once made.
/// </summary>
/// <remarks>Any thread.</remarks>
public sealed class StringTable
{
    private readonly Dictionary<string, string> _texts;
    private readonly Dictionary<string, string> _notes;

    /// <param name="code">The language's code, as the settings and the command line name it ("en", "pt-BR").</param>
    /// <param name="name">The language's name in itself ("Deutsch"), as the language choice shows it.</param>
    /// <param name="decimalSeparator">What stands between the whole part of a number and its decimals.</param>
    /// <param name="texts">Each key's text.</param>
    /// <param name="notes">Notes for translators by key, where the table has them.</param>
    public StringTable(string code, string name, string decimalSeparator, IReadOnlyDictionary<string, string> texts,
        IReadOnlyDictionary<string, string>? notes = null)
    {
        ArgumentNullException.ThrowIfNull(texts);
        Code = code;
        Name = name;
        DecimalSeparator = decimalSeparator;
        _texts = new Dictionary<string, string>(texts, StringComparer.Ordinal);
        _notes = notes is null ? new(StringComparer.Ordinal) : new Dictionary<string, string>(notes, StringComparer.Ordinal);
    }

    /// <summary>A table with no texts: every look-up shows its key.</summary>
    public static StringTable Empty { get; } = new("", "", ".", new Dictionary<string, string>());

    /// <summary>The language's code ("en", "pt-BR").</summary>
    public string Code { get; }

    /// <summary>The language's name in itself.</summary>
    public string Name { get; }

    /// <summary>The decimal separator ("." or ",").</summary>
    public string DecimalSeparator { get; }

    /// <summary>How many texts the table holds.</summary>
    public int Count => _texts.Count;

    /// <summary>Every key, in no particular order.</summary>
    public IEnumerable<string> Keys => _texts.Keys;

    /// <summary>The text of <paramref name="key"/>, if the table has it.</summary>
    public bool TryGet(string key, out string text) => _texts.TryGetValue(key, out text!);

    /// <summary>The translators' note of <paramref name="key"/>, or null.</summary>
    public string? NoteOf(string key) => _notes.GetValueOrDefault(key);
}
