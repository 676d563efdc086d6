using Tomlyn.Syntax;
using Velmora.Platform.Input;
using Velmora.Platform.Vehicles;

namespace Velmora.State;

/// <summary>
/// The keys of a settings document by their dotted names ("audio.master"), read strictly: each taken once, of the
/// right kind and within its limits, or a <see cref="SettingsFileException"/>; a missing key gives the fallback.
/// </summary>
internal sealed class SettingsFields
{
    private readonly Dictionary<string, ValueSyntax> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _taken = new(StringComparer.Ordinal);

    public SettingsFields(DocumentSyntax document)
    {
        AddAll("", document.KeyValues);
        foreach (TableSyntaxBase table in document.Tables)
        {
            if (table is not TableSyntax)
                throw new SettingsFileException($"[[{NameOf(table.Name)}]] is not a section of the settings file");
            AddAll(NameOf(table.Name) + ".", table.Items);
        }
    }

    public int Whole(string key, int fallback, (int Least, int Most) limits)
    {
        if (Take(key) is not ValueSyntax value)
            return fallback;
        if (value is not IntegerValueSyntax whole)
            throw new SettingsFileException($"{key} must be a whole number");
        if (whole.Value < limits.Least || whole.Value > limits.Most)
            throw new SettingsFileException($"{key} must be from {limits.Least} to {limits.Most}, not {whole.Value}");
        return (int)whole.Value;
    }

    /// <summary>True when the document gives <paramref name="key"/> (without taking it).</summary>
    public bool Has(string key) => _values.ContainsKey(key);

    /// <summary>A whole number that must be one of <paramref name="choices"/>.</summary>
    public int OneOf(string key, int fallback, int[] choices)
    {
        if (Take(key) is not ValueSyntax value)
            return fallback;
        if (value is IntegerValueSyntax whole && Array.IndexOf(choices, (int)whole.Value) >= 0 && whole.Value == (int)whole.Value)
            return (int)whole.Value;
        throw new SettingsFileException($"{key} must be one of {string.Join(", ", choices)}");
    }

    /// <summary>A sample count from <paramref name="choices"/>, or as older files wrote it, true (4) or false (none).</summary>
    public int Samples(string key, int fallback, int[] choices)
    {
        if (_values.GetValueOrDefault(key) is BooleanValueSyntax flag)
        {
            _taken.Add(key);
            return flag.Value ? 4 : 0;
        }
        return OneOf(key, fallback, choices);
    }

    public bool Flag(string key, bool fallback)
    {
        if (Take(key) is not ValueSyntax value)
            return fallback;
        return value is BooleanValueSyntax flag ? flag.Value : throw new SettingsFileException($"{key} must be true or false");
    }

    public T Choice<T>(string key, T fallback, T[] choices, Func<T, string> nameOf)
    {
        if (Take(key) is not ValueSyntax value)
            return fallback;
        string? text = (value as StringValueSyntax)?.Value;
        foreach (T choice in choices)
        {
            if (nameOf(choice) == text)
                return choice;
        }
        throw new SettingsFileException($"{key} must be one of {string.Join(", ", choices.Select(c => '"' + nameOf(c) + '"'))}");
    }

    /// <summary>
    /// A language's code: letters, digits and hyphens, at most 16 of them, or null when missing. A code the game has no
    /// language for is kept (the interface then shows English); one that is no code at all makes the file damaged.
    /// </summary>
    public string? LanguageCode(string key)
    {
        if (Take(key) is not ValueSyntax value)
            return null;
        string? code = (value as StringValueSyntax)?.Value;
        if (code is null || code.Length is 0 or > 16 || !code.All(c => char.IsAsciiLetterOrDigit(c) || c == '-'))
            throw new SettingsFileException($"{key} must be a language's code, such as \"en\" or \"pt-BR\"");
        return code;
    }

    /// <summary>A list of <see cref="DrivingKeys.SlotsPerControl"/> key names ("None" for an empty slot), or null when missing.</summary>
    public Key[]? Keys(string key)
    {
        if (Take(key) is not ValueSyntax value)
            return null;
        if (value is not ArraySyntax { Items.ChildrenCount: DrivingKeys.SlotsPerControl } array)
            throw new SettingsFileException($"{key} must list {DrivingKeys.SlotsPerControl} key names");
        var keys = new Key[DrivingKeys.SlotsPerControl];
        int slot = 0;
        foreach (ArrayItemSyntax item in array.Items)
        {
            string? name = (item.Value as StringValueSyntax)?.Value;
            if (name is null || !Enum.TryParse(name, ignoreCase: false, out Key parsed) || !Enum.IsDefined(parsed) || int.TryParse(name, out _))
                throw new SettingsFileException($"{key} names a key that does not exist: {item.Value}");
            keys[slot++] = parsed;
        }
        return keys;
    }

    public void RejectUnknown()
    {
        foreach (string key in _values.Keys)
        {
            if (!_taken.Contains(key))
                throw new SettingsFileException($"{key} is not a setting");
        }
    }

    private ValueSyntax? Take(string key)
    {
        _taken.Add(key);
        return _values.GetValueOrDefault(key);
    }

    private void AddAll(string prefix, SyntaxList<KeyValueSyntax> items)
    {
        foreach (KeyValueSyntax item in items)
        {
            string name = prefix + NameOf(item.Key);
            if (item.Value is null || !_values.TryAdd(name, item.Value))
                throw new SettingsFileException($"{name} is given twice");
        }
    }

    private static string NameOf(KeySyntax? key) => key?.ToString().Trim().Replace(" ", "", StringComparison.Ordinal) ?? "";
}
