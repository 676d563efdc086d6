using System.Reflection;
using Tomlyn.Parsing;
using Tomlyn.Syntax;
using Velmora.Platform.Storage;
using Velmora.Platform.Ui;

namespace Velmora.State;

/// <summary>A string table file that cannot be used, with what is wrong with it in plain words.</summary>
public sealed class LanguageTableException(string message) : Exception(message);

/// <summary>
/// The string tables in <c>content/languages/</c>, one TOML file per language (<c>en.toml</c>, <c>de.toml</c>, ...):
/// a <c>[language]</c> section with its code, its name and its decimal separator, then sections of texts, each a
/// string or <c>{ text = "...", note = "..." }</c> with a note for translators. Read as hostile input: only a regular
/// file of at most <see cref="LargestFileBytes"/>, strictly TOML, every text a string.
/// </summary>
public static class LanguageTables
{
    /// <summary>The most a table file holds; one far larger is not the game's.</summary>
    public const long LargestFileBytes = 512 * 1024;

    /// <summary>The key under which a table holds its decimal separator as a text.</summary>
    public const string DecimalSeparatorKey = "language.decimal_separator";

    /// <summary>The folder beside the game that holds the tables.</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "content", "languages");

    /// <summary>The file of <paramref name="code"/> in <paramref name="folder"/>.</summary>
    public static string PathOf(string folder, string code) => Path.Combine(folder, code + ".toml");

    private static readonly Lazy<StringTable> BuiltInEnglish = new(() =>
        BuiltIn(Languages.English) ?? throw new InvalidOperationException("The game was built without its English texts."));

    /// <summary>The English table built into the game, which stands in for a damaged or missing <c>en.toml</c>.</summary>
    public static StringTable BuiltInEnglishTable => BuiltInEnglish.Value;

    /// <summary>
    /// The copy of <paramref name="code"/>'s table built into the game, as it was shipped, or null for a language the
    /// game was built without. It only tells the player, in their language, that the file beside the game cannot be used.
    /// </summary>
    public static StringTable? BuiltIn(string code)
    {
        using Stream? stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Velmora.languages." + code + ".toml");
        if (stream is null)
            return null;
        using var reader = new StreamReader(stream);
        return Read(reader.ReadToEnd(), code + ".toml");
    }

    /// <summary>Reads the table file at <paramref name="path"/>.</summary>
    /// <exception cref="FileNotFoundException">There is no file.</exception>
    /// <exception cref="UnusableFileException">A folder, pipe, device or socket is there, or a file far too large.</exception>
    /// <exception cref="LanguageTableException">The file is not a string table.</exception>
    /// <exception cref="IOException">It cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static StringTable ReadFile(string path) => Read(RegularFile.ReadAllText(path, LargestFileBytes), Path.GetFileName(path));

    /// <summary>Reads a table from <paramref name="text"/>; <paramref name="fileName"/> names it in messages.</summary>
    /// <exception cref="LanguageTableException">The text is not a string table.</exception>
    public static StringTable Read(string text, string fileName)
    {
        DocumentSyntax document = SyntaxParser.Parse(text ?? string.Empty, fileName);
        foreach (DiagnosticMessage message in document.Diagnostics)
        {
            if (message.Kind == DiagnosticMessageKind.Error)
                throw new LanguageTableException($"{fileName}, line {message.Span.Start.Line + 1}: {message.Message}");
        }
        if (document.KeyValues.ChildrenCount > 0)
            throw new LanguageTableException($"{fileName}: every text belongs to a section");
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        var notes = new Dictionary<string, string>(StringComparer.Ordinal);
        string? code = null, name = null, decimalSeparator = null;
        foreach (TableSyntaxBase table in document.Tables)
        {
            if (table is not TableSyntax)
                throw new LanguageTableException($"{fileName}: [[{NameOf(table.Name)}]] is not a section of texts");
            string section = NameOf(table.Name);
            foreach (KeyValueSyntax item in table.Items)
            {
                string key = NameOf(item.Key);
                int line = item.Span.Start.Line + 1;
                if (section == "language")
                {
                    string value = (item.Value as StringValueSyntax)?.Value
                        ?? throw new LanguageTableException($"{fileName}, line {line}: language.{key} must be a string");
                    switch (key)
                    {
                        case "code": code = value; break;
                        case "name": name = value; break;
                        case "decimal_separator": decimalSeparator = value; break;
                        default: throw new LanguageTableException($"{fileName}, line {line}: language.{key} is not a field of the language");
                    }
                    continue;
                }
                string full = section + "." + key;
                (string textOf, string? noteOf) = TextOf(item.Value, fileName, line, full);
                if (!texts.TryAdd(full, textOf))
                    throw new LanguageTableException($"{fileName}, line {line}: {full} is given twice");
                if (noteOf is not null)
                    notes[full] = noteOf;
            }
        }
        if (code is null || name is null || decimalSeparator is null)
            throw new LanguageTableException($"{fileName}: the [language] section must give its code, name and decimal_separator");
        if (decimalSeparator is not ("." or ","))
            throw new LanguageTableException($"{fileName}: language.decimal_separator must be \".\" or \",\"");
        // The separator is a text too, for texts that put a number together from its parts (a run's time).
        texts[DecimalSeparatorKey] = decimalSeparator;
        return new StringTable(code, name, decimalSeparator, texts, notes);
    }

    private static (string Text, string? Note) TextOf(ValueSyntax? value, string fileName, int line, string key)
    {
        if (value is StringValueSyntax plain)
            return (Checked(plain.Value, fileName, line, key), null);
        if (value is not InlineTableSyntax inline)
            throw new LanguageTableException($"{fileName}, line {line}: {key} must be a string or {{ text = \"...\", note = \"...\" }}");
        string? text = null, note = null;
        foreach (InlineTableItemSyntax part in inline.Items)
        {
            KeyValueSyntax? field = part.KeyValue;
            string fieldName = NameOf(field?.Key);
            string? fieldValue = (field?.Value as StringValueSyntax)?.Value
                ?? throw new LanguageTableException($"{fileName}, line {line}: {key}.{fieldName} must be a string");
            switch (fieldName)
            {
                case "text": text = fieldValue; break;
                case "note": note = fieldValue; break;
                default: throw new LanguageTableException($"{fileName}, line {line}: {key} has a field {fieldName}; a text has only text and note");
            }
        }
        if (text is null)
            throw new LanguageTableException($"{fileName}, line {line}: {key} has no text");
        return (Checked(text, fileName, line, key), note);
    }

    // A text longer than any screen could show, or with control characters other than a line break, is not a text.
    private static string Checked(string? text, string fileName, int line, string key)
    {
        if (text is null)
            throw new LanguageTableException($"{fileName}, line {line}: {key} must be a string");
        if (text.Length > 2000)
            throw new LanguageTableException($"{fileName}, line {line}: {key} is longer than any text the game shows");
        foreach (char c in text)
        {
            if (char.IsControl(c) && c != '\n')
                throw new LanguageTableException($"{fileName}, line {line}: {key} holds a control character");
        }
        return text;
    }

    private static string NameOf(KeySyntax? key) => key?.ToString().Trim().Replace(" ", "", StringComparison.Ordinal).Replace("\"", "", StringComparison.Ordinal) ?? "";
}
