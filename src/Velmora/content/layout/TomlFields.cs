using System.Globalization;
using Tomlyn.Syntax;

namespace Velmora.Content.Layout;

/// <summary>
/// The keys of one TOML table (a section, an item of an array of tables, or an inline table), read strictly: each
/// reader first names the fields it knows (<see cref="Expect"/>, which refuses any other, so that a misspelt name is
/// reported as itself rather than as the field it was meant to be), then takes each once; a missing or mistyped field
/// throws a <see cref="LayoutException"/> at its line.
/// </summary>
internal sealed class TomlFields
{
    private readonly Dictionary<string, KeyValueSyntax> _fields = new(StringComparer.Ordinal);
    private readonly List<KeyValueSyntax> _order = [];
    private readonly string _path;

    private TomlFields(string path, string prefix, int line, int? level)
    {
        _path = path;
        Prefix = prefix;
        Line = line;
        Level = level;
    }

    /// <summary>The dotted name of the table ("city", "levels"), prefixed to its fields' names in messages.</summary>
    public string Prefix { get; }

    /// <summary>The line where the table starts, counted from 1.</summary>
    public int Line { get; }

    /// <summary>The level the table belongs to, for messages; null outside the levels.</summary>
    public int? Level { get; set; }

    /// <summary>The keys of a section or an item of an array of tables.</summary>
    public static TomlFields Of(string path, string prefix, SyntaxNode table, IEnumerable<KeyValueSyntax> items, int? level) =>
        new TomlFields(path, prefix, LineOf(table), level).With(items);

    /// <summary>The message for a fault at <paramref name="line"/> in field <paramref name="field"/> of this table.</summary>
    public LayoutException Fault(int line, string field, string problem) =>
        new(_path, line, Level, FieldName(field), problem);

    /// <summary>The message for a fault in field <paramref name="field"/>, at the field's line when it is present.</summary>
    public LayoutException Fault(string field, string problem) =>
        Fault(_fields.TryGetValue(field, out KeyValueSyntax? entry) ? LineOf(entry) : Line, field, problem);

    public bool Has(string key) => _fields.ContainsKey(key);

    public int LineOfField(string key) => _fields.TryGetValue(key, out KeyValueSyntax? entry) ? LineOf(entry) : Line;

    public string String(string key)
    {
        ValueSyntax value = Take(key);
        return value is StringValueSyntax { Value: string text } ? text : throw Mistyped(key, "text in quotes");
    }

    public string? OptionalString(string key) => Has(key) ? String(key) : null;

    public float Number(string key)
    {
        ValueSyntax value = Take(key);
        double number = value switch
        {
            IntegerValueSyntax whole => whole.Value,
            FloatValueSyntax real => real.Value,
            _ => throw Mistyped(key, "a number"),
        };
        if (!double.IsFinite(number))
            throw Mistyped(key, "a finite number");
        return (float)number;
    }

    public float Number(string key, float fallback) => Has(key) ? Number(key) : fallback;

    public int Whole(string key)
    {
        ValueSyntax value = Take(key);
        return value is IntegerValueSyntax { Value: >= int.MinValue and <= int.MaxValue } whole ? (int)whole.Value : throw Mistyped(key, "a whole number");
    }

    public int Whole(string key, int fallback) => Has(key) ? Whole(key) : fallback;

    public bool Flag(string key, bool fallback)
    {
        if (!Has(key))
            return fallback;
        return Take(key) is BooleanValueSyntax flag ? flag.Value : throw Mistyped(key, "true or false");
    }

    public IReadOnlyList<string> Strings(string key)
    {
        var texts = new List<string>();
        foreach (ArrayItemSyntax item in Array(key))
            texts.Add(item.Value is StringValueSyntax { Value: string text } ? text : throw Mistyped(key, "a list of texts in quotes"));
        return texts;
    }

    public IReadOnlyList<float> Numbers(string key)
    {
        var numbers = new List<float>();
        foreach (ArrayItemSyntax item in Array(key))
        {
            numbers.Add(item.Value switch
            {
                IntegerValueSyntax whole => whole.Value,
                FloatValueSyntax real when double.IsFinite(real.Value) => (float)real.Value,
                _ => throw Mistyped(key, "a list of numbers"),
            });
        }
        return numbers;
    }

    /// <summary>An inline table, such as <c>start = { from = "A1", to = "A2", at = 0.5 }</c>.</summary>
    public TomlFields Table(string key)
    {
        ValueSyntax value = Take(key);
        return value is InlineTableSyntax inline ? Inline(FieldName(key), inline) : throw Mistyped(key, "a table in braces");
    }

    /// <summary>A list of inline tables, such as <c>intersections = [ { name = "A1", x = 0, z = 0 }, … ]</c>.</summary>
    public IReadOnlyList<TomlFields> Tables(string key)
    {
        var tables = new List<TomlFields>();
        foreach (ArrayItemSyntax item in Array(key))
            tables.Add(item.Value is InlineTableSyntax inline ? Inline(FieldName(key), inline) : throw Mistyped(key, "a list of tables in braces"));
        return tables;
    }

    /// <summary>Throws for the first field, in the file's order, that is not one of <paramref name="known"/>.</summary>
    public void Expect(params ReadOnlySpan<string> known)
    {
        foreach (KeyValueSyntax entry in _order)
        {
            string key = KeyName(entry.Key);
            if (!known.Contains(key))
                throw Fault(LineOf(entry), key, known.IsEmpty
                    ? "is not a field here: fields belong in a section"
                    : $"is not a field of this table (misspelt?); its fields are {string.Join(", ", known.ToArray())}");
        }
    }

    private TomlFields Inline(string prefix, InlineTableSyntax inline)
    {
        var items = new List<KeyValueSyntax>();
        foreach (InlineTableItemSyntax item in inline.Items)
        {
            if (item.KeyValue is { } entry)
                items.Add(entry);
        }
        return new TomlFields(_path, prefix, LineOf(inline), Level).With(items);
    }

    private SyntaxList<ArrayItemSyntax> Array(string key)
    {
        ValueSyntax value = Take(key);
        return value is ArraySyntax array ? array.Items : throw Mistyped(key, "a list in brackets");
    }

    private ValueSyntax Take(string key)
    {
        if (!_fields.TryGetValue(key, out KeyValueSyntax? entry) || entry.Value is null)
            throw Fault(Line, key, "is missing");
        return entry.Value;
    }

    private LayoutException Mistyped(string key, string expected) => Fault(key, $"must be {expected}");

    private TomlFields With(IEnumerable<KeyValueSyntax> items)
    {
        foreach (KeyValueSyntax entry in items)
        {
            string key = KeyName(entry.Key);
            if (!_fields.TryAdd(key, entry))
                throw Fault(LineOf(entry), key, "is given twice");
            _order.Add(entry);
        }
        return this;
    }

    private string FieldName(string key) => Prefix.Length == 0 ? key : $"{Prefix}.{key}";

    /// <summary>The name of a key; dotted keys are not used in layout files and name themselves whole in messages.</summary>
    public static string KeyName(KeySyntax? key)
    {
        string? name = key?.Key switch
        {
            BareKeySyntax bare => bare.Key?.Text,
            StringValueSyntax quoted => quoted.Value,
            _ => null,
        };
        if (key?.DotKeys is { ChildrenCount: > 0 })
            name = key.ToString().Trim();
        return name ?? "";
    }

    /// <summary>The line of a node, counted from 1.</summary>
    public static int LineOf(SyntaxNode node) => node.Span.Start.Line + 1;

    public static string Invariant(float value) => value.ToString(CultureInfo.InvariantCulture);
}
