namespace Velmora.State;

/// <summary>
/// The languages the interface is written in, by the codes the settings and the command line use, and how the system's
/// locale (LC_ALL, LC_MESSAGES, LANG) names one of them.
/// </summary>
public static class Languages
{
    /// <summary>The source language, which every other table is translated from and stands in for what they lack.</summary>
    public const string English = "en";

    /// <summary>Every language the game offers, in the order the Access page steps through them.</summary>
    public static IReadOnlyList<string> Codes { get; } = ["en", "de", "fr", "es", "pt-BR", "pl"];

    /// <summary>Each language's name in itself, as the Access page shows it.</summary>
    public static string NameOf(string code) => code switch
    {
        "de" => "Deutsch",
        "fr" => "Français",
        "es" => "Español",
        "pt-BR" => "Português (Brasil)",
        "pl" => "Polski",
        _ => "English",
    };

    /// <summary>
    /// The offered language that <paramref name="code"/> names ("de", "de_AT.UTF-8", "pt-br", "pt_PT", "PL"), or null when
    /// it names none of them. Portuguese of any country is the Brazilian table, the one the game has.
    /// </summary>
    public static string? Find(string? code)
    {
        if (string.IsNullOrWhiteSpace(code))
            return null;
        ReadOnlySpan<char> name = code.AsSpan().Trim();
        int end = name.IndexOfAny('.', '@');
        if (end >= 0)
            name = name[..end];
        int country = name.IndexOfAny('_', '-');
        ReadOnlySpan<char> language = country >= 0 ? name[..country] : name;
        if (language.Equals("pt", StringComparison.OrdinalIgnoreCase))
            return "pt-BR";
        if (language.Equals("C", StringComparison.Ordinal) || language.Equals("POSIX", StringComparison.Ordinal))
            return English;
        foreach (string offered in Codes)
        {
            if (language.Equals(offered, StringComparison.OrdinalIgnoreCase))
                return offered;
        }
        return null;
    }

    /// <summary>
    /// The system's language as POSIX ranks the variables: LC_ALL when set, else LC_MESSAGES, else LANG. Returns the
    /// offered language it names, or English with <paramref name="unknown"/> set to the value that names none.
    /// </summary>
    public static string FromSystem(Func<string, string?> variable, out string? unknown)
    {
        ArgumentNullException.ThrowIfNull(variable);
        unknown = null;
        foreach (string name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            string? value = variable(name);
            if (string.IsNullOrWhiteSpace(value))
                continue;
            if (Find(value) is string found)
                return found;
            unknown = value;
            return English;
        }
        return English;
    }

    /// <summary>The next offered language from <paramref name="code"/>, <paramref name="step"/> places on (round the list).</summary>
    public static string Step(string? code, int step)
    {
        int at = -1;
        for (int i = 0; i < Codes.Count; i++)
        {
            if (Codes[i] == code)
                at = i;
        }
        if (at < 0)
            return Codes[0];
        return Codes[((at + step) % Codes.Count + Codes.Count) % Codes.Count];
    }
}
