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
    /// Without <paramref name="args"/>, an English text with placeholders matches too ("Progress will not be saved:
    /// {reason}." matches "Progress will not be saved: the data folder cannot be written."): each value it stands for is
    /// shown in the language by the same rule, so is each part of a value listed with commas, and a value that matches
    /// nothing (a name, a file, a system's message) stands as it is.
    /// </summary>
    /// <remarks>
    /// The first call after a new source table allocates its index; later calls of a text the table has word for word
    /// allocate nothing. Matching placeholders allocates: it is for notices, written once each.
    /// </remarks>
    public string FromEnglish(string english, ReadOnlySpan<TextArg> args = default)
    {
        ArgumentNullException.ThrowIfNull(english);
        Index();
        if (_keyOfEnglish.TryGetValue(english, out string? found))
            return Format(found, args);
        return args.Length == 0 ? Matched(english, 0) : Fill(english, args);
    }

    // Values inside values (a reason inside a notice) are followed this deep.
    private const int DeepestMatch = 4;

    private readonly Dictionary<string, string> _keyOfEnglish = new(StringComparer.Ordinal);
    private readonly List<EnglishPattern> _patterns = new();
    private StringTable? _indexed;

    private void Index()
    {
        if (ReferenceEquals(_indexed, Fallback))
            return;
        _keyOfEnglish.Clear();
        _patterns.Clear();
        var keys = new List<string>(Fallback.Keys);
        keys.Sort(StringComparer.Ordinal);
        foreach (string key in keys)
        {
            if (!Fallback.TryGet(key, out string text))
                continue;
            _keyOfEnglish.TryAdd(text, key);
            if (EnglishPattern.Of(key, text) is EnglishPattern pattern)
                _patterns.Add(pattern);
        }
        // The pattern with the most words of its own is the surest match.
        _patterns.Sort((a, b) => b.LiteralLength != a.LiteralLength ? b.LiteralLength.CompareTo(a.LiteralLength) : string.CompareOrdinal(a.Key, b.Key));
        _indexed = Fallback;
    }

    private string Matched(string english, int depth) => Best(english, depth).Text;

    // The reading of english that leaves the fewest characters untranslated: the text itself, the parts of a list, or
    // any text with placeholders it matches, its values read the same way. "'progress.db' in the data folder is a
    // folder, not a file" is one text with a reason in it rather than a list of two.
    private (string Text, int Left) Best(string english, int depth)
    {
        if (depth > 0 && _keyOfEnglish.TryGetValue(english, out string? exact))
            return (Text(exact), 0);
        (string Text, int Left) best = (english, english.Length);
        if (depth >= DeepestMatch)
            return best;
        if (depth > 0 && english.Contains(", ", StringComparison.Ordinal))
        {
            string[] parts = english.Split(", ");
            int left = 0;
            for (int i = 0; i < parts.Length; i++)
            {
                (parts[i], int partLeft) = Best(parts[i], depth + 1);
                left += partLeft;
            }
            if (left < best.Left)
                best = (string.Join(", ", parts), left);
        }
        foreach (EnglishPattern pattern in _patterns)
        {
            if (best.Left == 0)
                break;
            if (pattern.Match(english) is not string[] values)
                continue;
            var args = new TextArg[values.Length];
            int left = 0;
            for (int i = 0; i < values.Length; i++)
            {
                (string value, int valueLeft) = Best(values[i], depth + 1);
                args[i] = TextArg.Of(pattern.Names[i], value);
                left += valueLeft;
            }
            if (left < best.Left)
                best = (Format(pattern.Key, args), left);
        }
        return best;
    }

    // An English text with placeholders, as the words between them. Only texts with words of their own between or
    // round their placeholders are matched: "{first}, {second}" would match any text with a comma in it.
    private sealed class EnglishPattern
    {
        private readonly string[] _literals;

        private EnglishPattern(string key, string[] literals, string[] names)
        {
            Key = key;
            _literals = literals;
            Names = names;
            foreach (string literal in literals)
                LiteralLength += literal.Length;
        }

        public string Key { get; }

        public string[] Names { get; }

        public int LiteralLength { get; }

        public static EnglishPattern? Of(string key, string text)
        {
            var literals = new List<string>();
            var names = new List<string>();
            int from = 0;
            for (int at = text.IndexOf('{'); at >= 0; at = text.IndexOf('{', from))
            {
                int end = text.IndexOf('}', at + 1);
                if (end < 0)
                    break;
                string name = text[(at + 1)..end];
                if (name.Contains(':', StringComparison.Ordinal))
                    return null;
                literals.Add(text[from..at]);
                names.Add(name);
                from = end + 1;
            }
            if (names.Count == 0)
                return null;
            literals.Add(text[from..]);
            bool hasWords = false;
            for (int i = 0; i < literals.Count; i++)
            {
                if (i > 0 && i < literals.Count - 1 && literals[i].Length == 0)
                    return null;
                foreach (char c in literals[i])
                    hasWords |= char.IsLetter(c);
            }
            return hasWords ? new EnglishPattern(key, [.. literals], [.. names]) : null;
        }

        // The values the placeholders stand for in text, or null when it is not this text; no value is empty.
        public string[]? Match(string text)
        {
            string first = _literals[0], last = _literals[^1];
            if (text.Length < LiteralLength + Names.Length || !text.StartsWith(first, StringComparison.Ordinal) || !text.EndsWith(last, StringComparison.Ordinal))
                return null;
            int at = first.Length, end = text.Length - last.Length;
            var values = new string[Names.Length];
            for (int i = 0; i < Names.Length; i++)
            {
                if (at >= end)
                    return null;
                bool lastValue = i + 1 == Names.Length;
                // A value is never empty, so the words after it are looked for from its second character on.
                int next = lastValue ? end : text.IndexOf(_literals[i + 1], at + 1, end - at - 1, StringComparison.Ordinal);
                if (next <= at)
                    return null;
                values[i] = text[at..next];
                at = lastValue ? end : next + _literals[i + 1].Length;
            }
            return values;
        }
    }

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
    /// The placeholders of <paramref name="text"/>: each "{name}" in the order they stand (a name may stand twice). A
    /// choice of counted words, "{name:coin|coins}", writes no value and is none (see <see cref="ChoicesOf"/>).
    /// </summary>
    public static List<string> PlaceholdersOf(string text)
    {
        var found = new List<string>();
        foreach (string inside in BracedParts(text))
        {
            if (!inside.Contains(':', StringComparison.Ordinal))
                found.Add(inside);
        }
        return found;
    }

    /// <summary>The choices of counted words in <paramref name="text"/>: "{coins:coin|coins}" gives ("coins", 2).</summary>
    public static List<(string Name, int Forms)> ChoicesOf(string text)
    {
        var found = new List<(string, int)>();
        foreach (string inside in BracedParts(text))
        {
            int colon = inside.IndexOf(':', StringComparison.Ordinal);
            if (colon >= 0)
                found.Add((inside[..colon], inside[(colon + 1)..].Split('|').Length));
        }
        return found;
    }

    // What stands between each "{" and the "}" after it, in order; an unclosed "{" ends the search.
    private static List<string> BracedParts(string text)
    {
        var parts = new List<string>();
        for (int at = 0; at < text.Length; at++)
        {
            if (text[at] != '{')
                continue;
            int end = text.IndexOf('}', at + 1);
            if (end < 0)
                break;
            parts.Add(text[(at + 1)..end]);
            at = end;
        }
        return parts;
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
            int colon = name.IndexOf(':');
            int index = IndexOf(args, colon >= 0 ? name[..colon] : name);
            if (index < 0)
                written.Append(text, at, end - at + 1);
            else if (colon >= 0)
                written.Append(FormFor(args[index], name[(colon + 1)..]));
            else
                written.Append(Written(args[index]));
            at = end;
        }
        return written.ToString();
    }

    // The form of a counted word for the number of arg, as the language counts: "coin|coins" for 1 is "coin". A value
    // that is no number takes the last form.
    private ReadOnlySpan<char> FormFor(in TextArg arg, ReadOnlySpan<char> forms)
    {
        string language = Table.Code.Length > 0 ? Table.Code : Fallback.Code;
        int wanted = arg.Literal is null && arg.Key is null ? PluralRule.FormOf(language, Math.Round(arg.Value, arg.Decimals)) : int.MaxValue;
        for (int form = 0; ; form++)
        {
            int bar = forms.IndexOf('|');
            if (bar < 0 || form == wanted)
                return bar < 0 ? forms : forms[..bar];
            forms = forms[(bar + 1)..];
        }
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
