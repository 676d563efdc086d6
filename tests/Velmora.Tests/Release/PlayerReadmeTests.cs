/*
 * Checks the text PlayerReadme makes by putting each language's quick start where the template has
 * its marker. Fill does the work on strings and tables, so the tests call it with the shipped
 * files as well as with a small template and a two-entry table. Run is the command around it: it
 * takes a template path, writes to the given output or error writer and returns an exit code. The
 * last test ties the two together and looks for that command in the publish script.
 */
using System.Text.RegularExpressions;
using Velmora.Platform.Ui;
using Velmora.State;

namespace Velmora.Tests.Release;

/// <summary>
/// The README a player finds beside the published game: its quick start in every language the game ships, made from
/// the string tables by the game itself, which the publish script writes beside the game.
/// </summary>
public sealed class PlayerReadmeTests
{
    /// <summary>
    /// Read from the repository's build folder, not from a published copy, so edits to the template
    /// are tested without publishing.
    /// </summary>
    private static string Template => File.ReadAllText(Path.Combine(RepositoryFiles.Root, "build", "README-player.txt"));

    private static StringTable Shipped(string code) => LanguageTables.ReadFile(LanguageTables.PathOf(LanguageTables.ShippedFolder, code));

    // The README's words as one line: its wrapping and the items' dashes taken out.
    private static string Unwrapped(string readme) => Regex.Replace(readme, @"\n +(- )?", " ");

    [Fact]
    public void The_shipped_template_gets_the_quick_start_of_every_language_in_the_words_of_its_table()
    {
        StringTable english = Shipped(Languages.English);
        List<StringTable> tables = Languages.Codes.Select(Shipped).ToList();

        string readme = PlayerReadme.Fill(Template, tables, english);

        Assert.DoesNotContain(PlayerReadme.Marker, readme, StringComparison.Ordinal);
        Assert.Contains("The licences of everything bundled with the game are in licenses/.", readme, StringComparison.Ordinal);
        // Fill leaves these two placeholders alone; it replaces only the quick start marker.
        Assert.StartsWith("Velmora @VERSION@ (@RID@)", readme, StringComparison.Ordinal);
        // A long text may be wrapped over several lines, so texts are sought in the joined
        // version. Headings are sought in the raw README, because each must stand on a line of its
        // own.
        string words = Unwrapped(readme);
        // Gathers every gap, so one failing run names all the languages and keys concerned.
        var missing = new List<string>();
        foreach (StringTable table in tables)
        {
            if (!readme.Contains("\n" + PlayerReadme.HeadingOf(table, english) + "\n", StringComparison.Ordinal))
                missing.Add($"{table.Code}: its heading");
            foreach (string key in PlayerReadme.Keys)
            {
                Assert.True(table.TryGet(key, out string text), $"{table.Code} has no {key}");
                if (!words.Contains(text, StringComparison.Ordinal))
                    missing.Add($"{table.Code}: {key}");
            }
        }
        Assert.Empty(missing);
        // In the order the game offers its languages, each once.
        int[] headings = tables.Select(table => readme.IndexOf(PlayerReadme.HeadingOf(table, english), StringComparison.Ordinal)).ToArray();
        // IndexOf gives -1 for an absent heading, but the empty missing list has already ruled
        // that out, so these are real positions.
        Assert.Equal(headings.Order(), headings);
        Assert.All(readme.Split('\n'), line => Assert.True(line.Length <= 100, $"A line of {line.Length} characters: {line}"));
    }

    [Fact]
    public void The_quick_start_is_whatever_the_tables_say_and_English_stands_in_for_a_text_a_table_lacks()
    {
        StringTable english = Shipped(Languages.English);
        // Has a title and a goal but no readme.start, so that text has to come from the English
        // table.
        var other = new StringTable("xx", "Testish", ".", new Dictionary<string, string>
        {
            ["readme.title"] = "Fast begin",
            ["readme.goal"] = "Drive the long car and be quick.",
        });

        string readme = PlayerReadme.Fill("Head\n@QUICK_START@\nTail\n", [other], english);

        english.TryGet("readme.start", out string englishStart);
        // The heading joins the table's own title and language name, and the marker's line gives
        // way to the block with Head still directly above it.
        Assert.StartsWith("Head\nFast begin — Testish\n  - Drive the long car and be quick.\n", readme, StringComparison.Ordinal);
        Assert.Contains(englishStart, Unwrapped(readme), StringComparison.Ordinal);
        Assert.EndsWith("\nTail\n", readme, StringComparison.Ordinal);
    }

    [Fact]
    public void A_template_without_its_marker_or_that_cannot_be_read_makes_no_README()
    {
        StringTable english = Shipped(Languages.English);
        // The table is a complete shipped one, which leaves the absent marker as the reason for
        // the exception.
        Assert.Throws<ArgumentException>(() => PlayerReadme.Fill("Velmora\nNo quick start here\n", [english], english));

        var output = new StringWriter();
        var error = new StringWriter();
        // The random name makes sure no such template exists. Standard output must stay empty on
        // failure, because the publish script redirects it into README.txt.
        Assert.Equal(1, PlayerReadme.Run(Path.Combine(Path.GetTempPath(), "velmora-no-template-" + Guid.NewGuid().ToString("N")), output, error));
        Assert.Equal("", output.ToString());
        Assert.Contains("the player's README cannot be made", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_publish_script_writes_the_README_the_game_makes_from_the_template()
    {
        string script = File.ReadAllText(Path.Combine(RepositoryFiles.Root, "build", "publish.sh"));

        // The script is only read as text here; the dot is escaped so that it matches a literal
        // dot.
        Assert.Matches(@"--player-readme build/README-player\.txt", script);
        Assert.Matches(@">""\$out/README\.txt""", script);
        var output = new StringWriter();
        Assert.Equal(0, PlayerReadme.Run(Path.Combine(RepositoryFiles.Root, "build", "README-player.txt"), output, new StringWriter()));
        // Run must add nothing around the filled template, not even a closing line, or this exact
        // comparison fails.
        Assert.Equal(PlayerReadme.Fill(Template, Languages.Codes.Select(Shipped).ToList(), Shipped(Languages.English)), output.ToString());
    }
}
