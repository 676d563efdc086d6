using System.Text;
using Velmora.Platform.Storage;
using Velmora.Platform.Ui;
using Velmora.State;

namespace Velmora;

/// <summary>
/// <c>--player-readme TEMPLATE</c>: the README.txt a player finds beside the published game, made from a template
/// (<c>build/README-player.txt</c>) whose <see cref="Marker"/> line becomes the quick start in every language the game
/// ships, each from the <c>[readme]</c> texts of its string table. The publish script writes its output beside the game.
/// </summary>
public static class PlayerReadme
{
    /// <summary>The template's line that the quick starts replace.</summary>
    public const string Marker = "@QUICK_START@";

    /// <summary>The texts of a quick start, in the order they are written under its heading.</summary>
    public static IReadOnlyList<string> Keys { get; } =
        ["readme.goal", "readme.start", "readme.drive", "readme.pad", "readme.settings", "readme.language"];

    // A template is a page of text; one far larger is not a README.
    private const long LargestTemplateBytes = 256 * 1024;

    // Lines of the README are kept to this many characters, as a text file a player opens in any editor.
    private const int LineWidth = 100;

    /// <summary>Prints the README from <paramref name="templatePath"/>; returns the exit status (0, 1 for a template or table that cannot be used).</summary>
    public static int Run(string templatePath, TextWriter output, TextWriter error)
    {
        try
        {
            string template = RegularFile.ReadAllText(templatePath, LargestTemplateBytes);
            StringTable english = LanguageTables.ReadFile(LanguageTables.PathOf(LanguageTables.ShippedFolder, Languages.English));
            var tables = new List<StringTable>();
            foreach (string code in Languages.Codes)
                tables.Add(code == Languages.English ? english : LanguageTables.ReadFile(LanguageTables.PathOf(LanguageTables.ShippedFolder, code)));
            output.Write(Fill(template, tables, english));
            return 0;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or LanguageTableException or ArgumentException)
        {
            error.WriteLine($"velmora: the player's README cannot be made: {failure.Message}");
            return 1;
        }
    }

    /// <summary>
    /// <paramref name="template"/> with its <see cref="Marker"/> line replaced by a quick start per table of
    /// <paramref name="tables"/>, in their order; a text a table lacks is <paramref name="english"/>'s.
    /// </summary>
    /// <exception cref="ArgumentException">The template has no marker line.</exception>
    public static string Fill(string template, IReadOnlyList<StringTable> tables, StringTable english)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(tables);
        string newline = template.Contains("\r\n", StringComparison.Ordinal) ? "\r\n" : "\n";
        string[] lines = template.Split(newline);
        int marker = Array.FindIndex(lines, line => line.Trim() == Marker);
        if (marker < 0)
            throw new ArgumentException($"the template has no {Marker} line", nameof(template));
        var written = new StringBuilder();
        for (int i = 0; i < lines.Length; i++)
        {
            if (i != marker)
            {
                written.Append(lines[i]);
                if (i < lines.Length - 1)
                    written.Append(newline);
                continue;
            }
            for (int t = 0; t < tables.Count; t++)
            {
                if (t > 0)
                    written.Append(newline);
                QuickStart(written, new Localisation(tables[t], english), newline);
            }
        }
        return written.ToString();
    }

    /// <summary>The heading of a quick start: "Quick start — English".</summary>
    public static string HeadingOf(StringTable table, StringTable english)
    {
        ArgumentNullException.ThrowIfNull(table);
        return new Localisation(table, english).Text("readme.title") + " — " + table.Name;
    }

    // The heading, then each text as an item of its own, wrapped.
    private static void QuickStart(StringBuilder written, Localisation texts, string newline)
    {
        written.Append(HeadingOf(texts.Table, texts.Fallback)).Append(newline);
        foreach (string key in Keys)
            Wrapped(written, texts.Text(key), "  - ", "    ", newline);
    }

    private static void Wrapped(StringBuilder written, string text, string first, string rest, string newline)
    {
        string indent = first;
        int column = 0;
        foreach (string word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (column > 0 && column + 1 + word.Length > LineWidth)
            {
                written.Append(newline);
                column = 0;
                indent = rest;
            }
            if (column == 0)
            {
                written.Append(indent).Append(word);
                column = indent.Length + word.Length;
            }
            else
            {
                written.Append(' ').Append(word);
                column += 1 + word.Length;
            }
        }
        written.Append(newline);
    }
}
