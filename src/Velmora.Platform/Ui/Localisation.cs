using System.Globalization;
using System.Text;
using Velmora.Platform.Core;

namespace Velmora.Platform.Ui;

/// <summary>
/// The interface's language: the string table texts are looked up in, with a second table (the source language) for
/// any key the first lacks, the placeholders filled in, and numbers written as the language writes them.
/// </summary>
/// <remarks>
/// Main thread only. <see cref="Version"/> grows with every switch, so a label or a component that wrote a text can
/// tell by comparing a number each frame that it should write it again. A key that neither table has shows as itself.
/// </remarks>
public sealed class Localisation
{
    /// <summary>A localisation with no texts yet: every key shows as itself until <see cref="Use"/> gives it tables.</summary>
    public Localisation()
    {
    }

    /// <summary>A localisation showing <paramref name="table"/>, with <paramref name="fallback"/> for what it lacks.</summary>
    public Localisation(StringTable table, StringTable? fallback = null) => Use(table, fallback);

    /// <summary>The table texts are looked up in first.</summary>
    public StringTable Table { get; private set; } = StringTable.Empty;

    /// <summary>The table of the source language, for keys that <see cref="Table"/> lacks.</summary>
    public StringTable Fallback { get; private set; } = StringTable.Empty;

    /// <summary>The code of the language shown ("en", "de").</summary>
    public string Language => Table.Code;

    /// <summary>True once a table has been given.</summary>
    public bool HasTexts => Table.Count > 0 || Fallback.Count > 0;

    /// <summary>Grows by one with every switch of table.</summary>
    public int Version { get; private set; }

    /// <summary>The registered localisation of <paramref name="engine"/>, registered (empty) on first use.</summary>
    public static Localisation Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Services.TryGet(out Localisation? found))
            return found;
        var made = new Localisation();
        engine.Services.Add(made);
        return made;
    }

    /// <summary>
    /// Shows <paramref name="table"/> from now on, <paramref name="fallback"/> (when given) standing in for what it lacks;
    /// every keyed label writes its text again.
    /// </summary>
    public void Use(StringTable table, StringTable? fallback = null)
    {
        ArgumentNullException.ThrowIfNull(table);
        Table = table;
        if (fallback is not null)
            Fallback = fallback;
        Version++;
    }

    /// <summary>The text of <paramref name="key"/> as it stands, placeholders and all.</summary>
    public string Text(string key)
    {
        if (Table.TryGet(key, out string text) || Fallback.TryGet(key, out text))
            return text;
        return key;
    }

    /// <summary>True when the table or its fallback has <paramref name="key"/>.</summary>
    public bool Has(string key) => Table.TryGet(key, out _) || Fallback.TryGet(key, out _);

    /// <summary>
    /// <paramref name="english"/> in the language shown, when the source language's table has a text that reads exactly
    /// so (the engine's own notices and captions are written in English); otherwise <paramref name="english"/> itself.
    /// </summary>
    /// <remarks>The first call after a new source table allocates its index; later ones allocate nothing.</remarks>
    public string FromEnglish(string english, ReadOnlySpan<TextArg> args = default)
    {
        ArgumentNullException.ThrowIfNull(english);
        if (!ReferenceEquals(_indexed, Fallback))
        {
            _keyOfEnglish.Clear();
            foreach (string key in Fallback.Keys)
            {
                if (Fallback.TryGet(key, out string text))
                    _keyOfEnglish.TryAdd(text, key);
            }
            _indexed = Fallback;
        }
        return _keyOfEnglish.TryGetValue(english, out string? found) ? Format(found, args) : args.Length == 0 ? english : Fill(english, args);
    }

    private readonly Dictionary<string, string> _keyOfEnglish = new(StringComparer.Ordinal);
    private StringTable? _indexed;

    /// <summary>The text of <paramref name="key"/> with each "{name}" replaced by the argument of that name.</summary>
    public string Format(string key, ReadOnlySpan<TextArg> args) => Fill(Text(key), args);

    /// <summary>What <paramref name="text"/> shows in this language.</summary>
    public string Resolve(UiText text) =>
        text.Key is string key ? Format(key, text.Args) : text.Literal ?? string.Empty;

    /// <summary><paramref name="value"/> rounded to <paramref name="decimals"/>, with the language's decimal separator.</summary>
    public string Number(double value, int decimals = 0)
    {
        if (!double.IsFinite(value))
            return "-";
        string written = value.ToString("F" + Math.Clamp(decimals, 0, 6).ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        // "-0" is not a number anyone writes.
        if (written.Length > 1 && written[0] == '-' && IsAllZero(written.AsSpan(1)))
            written = written[1..];
        string separator = Table.Code.Length > 0 ? Table.DecimalSeparator : Fallback.DecimalSeparator;
        return separator == "." || decimals <= 0 ? written : written.Replace(".", separator, StringComparison.Ordinal);
    }

    /// <summary>
    /// The placeholders of <paramref name="text"/>: each "{name}" in the order they stand (a name may stand twice).
    /// </summary>
    public static List<string> PlaceholdersOf(string text)
    {
        var found = new List<string>();
        for (int at = 0; at < text.Length; at++)
        {
            if (text[at] != '{')
                continue;
            int end = text.IndexOf('}', at + 1);
            if (end < 0)
                break;
            found.Add(text[(at + 1)..end]);
            at = end;
        }
        return found;
    }

    private string Fill(string text, ReadOnlySpan<TextArg> args)
    {
        if (text.IndexOf('{') < 0)
            return text;
        var written = new StringBuilder(text.Length + 16);
        for (int at = 0; at < text.Length; at++)
        {
            char c = text[at];
            int end = c == '{' ? text.IndexOf('}', at + 1) : -1;
            if (end < 0)
            {
                written.Append(c);
                continue;
            }
            ReadOnlySpan<char> name = text.AsSpan(at + 1, end - at - 1);
            int index = IndexOf(args, name);
            if (index < 0)
                written.Append(text, at, end - at + 1);
            else
                written.Append(Written(args[index]));
            at = end;
        }
        return written.ToString();
    }

    private string Written(in TextArg arg) =>
        arg.Literal ?? (arg.Key is string key ? Text(key) : Number(arg.Value, arg.Decimals));

    private static int IndexOf(ReadOnlySpan<TextArg> args, ReadOnlySpan<char> name)
    {
        for (int i = 0; i < args.Length; i++)
        {
            if (name.SequenceEqual(args[i].Name))
                return i;
        }
        return -1;
    }

    private static bool IsAllZero(ReadOnlySpan<char> digits)
    {
        foreach (char c in digits)
        {
            if (c is not ('0' or '.'))
                return false;
        }
        return true;
    }
}
