namespace Velmora.Platform.Ui;

/// <summary>
/// A value for a placeholder of a text ("{count}"): a plain string, a number written the way the language writes
/// numbers, or another text of the table by its key. Numbers and keys are written out when the text is, so a language
/// switch writes them anew.
/// </summary>
public readonly record struct TextArg
{
    private TextArg(string name, string? literal, string? key, double number, int decimals)
    {
        Name = name;
        Literal = literal;
        Key = key;
        Value = number;
        Decimals = decimals;
    }

    /// <summary>The placeholder's name, without braces.</summary>
    public string Name { get; }

    /// <summary>The text put in as it stands, or null.</summary>
    public string? Literal { get; }

    /// <summary>The key of a text put in, or null.</summary>
    public string? Key { get; }

    /// <summary>The number put in, when neither <see cref="Literal"/> nor <see cref="Key"/> is set.</summary>
    public double Value { get; }

    /// <summary>How many decimals the number shows.</summary>
    public int Decimals { get; }

    /// <summary>A string put in as it stands (a key's printed name, a player's value).</summary>
    public static TextArg Of(string name, string text) => new(name, text ?? string.Empty, null, 0, 0);

    /// <summary>A number, rounded to <paramref name="decimals"/> and written the way the language writes numbers.</summary>
    public static TextArg Number(string name, double value, int decimals = 0) => new(name, null, null, value, Math.Clamp(decimals, 0, 6));

    /// <summary>Another text of the table, in the same language.</summary>
    public static TextArg Text(string name, string key) => new(name, null, key, 0, 0);
}
