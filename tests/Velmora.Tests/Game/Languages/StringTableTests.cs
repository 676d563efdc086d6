/*
 * Guards the translation tables in three ways. Shipped files are compared with the English file
 * and with the copies built into the game, for keys, placeholders, drawable letters and
 * translators' notes. The game's source code is searched for dotted keys that the English table
 * lacks. The remaining tests run Localisation itself, some on small tables made in place, to check
 * pad button names, notices found by their English wording, number formatting and placeholder
 * matching. Tests that walk a table collect their failures first and assert an empty list, so one
 * run shows them all.
 */
using System.Text;
using Velmora.Platform.Input;
using Velmora.Platform.Raylib.Text;
using Velmora.Platform.Ui;
using Velmora.State;

namespace Velmora.Tests.Game.Languages;

/// <summary>
/// The shipped string tables against the English one: the same keys, the same placeholders, a note for translators on
/// every English text, and no letter the interface's font cannot draw.
/// </summary>
public sealed class StringTableTests
{
    /// <summary>
    /// Reads the file anew at each access, so the tests that look up many keys hold the table in a
    /// local first.
    /// </summary>
    private static StringTable English => LanguageTables.ReadFile(LanguageTables.PathOf(LanguageTables.ShippedFolder, Velmora.State.Languages.English));

    /// <summary>
    /// Public and static because MemberData needs it so; PluralTests takes its language codes from
    /// here too. English is among the codes, so the English table is also compared with itself.
    /// </summary>
    public static TheoryData<string> Shipped()
    {
        var codes = new TheoryData<string>();
        foreach (string code in TextFitTests.ShippedLanguages())
            codes.Add(code);
        return codes;
    }

    [Theory]
    [MemberData(nameof(Shipped))]
    public void A_table_has_every_English_key_and_no_other(string code)
    {
        StringTable table = LanguageTables.ReadFile(LanguageTables.PathOf(LanguageTables.ShippedFolder, code));
        StringTable english = English;

        Assert.Equal(code, table.Code);
        Assert.Equal(Velmora.State.Languages.NameOf(code), table.Name);
        // The two checks run in opposite directions: first the English keys this table lacks, then
        // the keys it has that English does not. Either list, if not empty, names the keys at
        // fault.
        Assert.Empty(english.Keys.Where(key => !table.TryGet(key, out _)).Order());
        Assert.Empty(table.Keys.Where(key => !english.TryGet(key, out _)).Order());
    }

    [Theory]
    [MemberData(nameof(Shipped))]
    public void A_text_has_the_placeholders_of_its_English_text(string code)
    {
        StringTable table = LanguageTables.ReadFile(LanguageTables.PathOf(LanguageTables.ShippedFolder, code));
        StringTable english = English;

        var differing = new List<string>();
        foreach (string key in table.Keys)
        {
            // A key missing from either table is passed over here, since the test of the keys
            // reports it. Only a text present in both can differ in its placeholders.
            if (english.TryGet(key, out string source) && table.TryGet(key, out string text) && !GameLanguage.SamePlaceholders(text, source))
                differing.Add($"{key}: \"{text}\" against \"{source}\"");
        }
        Assert.Empty(differing);
    }

    [Theory]
    [MemberData(nameof(Shipped))]
    public void Every_letter_of_a_table_is_one_the_font_draws(string code)
    {
        StringTable table = LanguageTables.ReadFile(LanguageTables.PathOf(LanguageTables.ShippedFolder, code));
        TextMetrics font = TextMetrics.Load();

        var missing = new SortedSet<string>();
        foreach (string key in table.Keys)
        {
            table.TryGet(key, out string text);
            // Goes by runes, not chars, so a letter stored as a surrogate pair is looked up in the
            // font as one code point. A line break is exempt because it is not drawn as a letter.
            foreach (Rune letter in text.EnumerateRunes())
            {
                if (letter.Value != '\n' && !font.Has(letter.Value))
                    missing.Add($"U+{letter.Value:X4} '{letter}' in {key}");
            }
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_English_text_has_a_note_for_translators_and_the_built_in_copy_is_the_shipped_file()
    {
        StringTable english = English;

        // The decimal separator is an entry of the table but no text to translate, so it alone may
        // go without a note.
        Assert.Empty(english.Keys.Where(key => key != LanguageTables.DecimalSeparatorKey && string.IsNullOrWhiteSpace(english.NoteOf(key))).Order());
        StringTable builtIn = LanguageTables.BuiltInEnglishTable;
        // Both key lists are sorted before comparing, so the order of entries does not matter,
        // only which keys exist.
        Assert.Equal(english.Keys.Order(), builtIn.Keys.Order());
        foreach (string key in english.Keys)
        {
            english.TryGet(key, out string shipped);
            builtIn.TryGet(key, out string built);
            Assert.Equal(shipped, built);
        }
    }

    [Theory]
    [MemberData(nameof(Shipped))]
    public void The_copy_built_into_the_game_is_the_shipped_table(string code)
    {
        StringTable shipped = LanguageTables.ReadFile(LanguageTables.PathOf(LanguageTables.ShippedFolder, code));
        StringTable builtIn = LanguageTables.BuiltIn(code)!;

        Assert.Equal(shipped.Keys.Order(), builtIn.Keys.Order());
        // A key absent on one side becomes null there, which fails the comparison instead of
        // passing unseen.
        Assert.All(shipped.Keys, key => Assert.Equal(shipped.TryGet(key, out string a) ? a : null, builtIn.TryGet(key, out string b) ? b : null));
        // A code with no built-in table gives null, not English and not an exception.
        Assert.Null(LanguageTables.BuiltIn("xx"));
    }

    [Theory]
    [InlineData("de", PadButton.DpadUp, "Kreuz oben")]
    [InlineData("de", PadButton.Back, "Zurück")]
    [InlineData("pl", PadButton.DpadLeft, "Krzyżak lewo")]
    [InlineData("de", PadButton.A, "A")]
    [InlineData("pl", PadButton.RightTrigger, "RT")]
    [InlineData("fr", PadButton.Start, "Start")]
    public void Pad_buttons_have_their_local_names_and_the_lettered_ones_stay_as_printed(string code, PadButton button, string expected)
    {
        var texts = new Localisation(LanguageTables.ReadFile(LanguageTables.PathOf(LanguageTables.ShippedFolder, code)), English);

        Assert.Equal(expected, texts.Resolve(Velmora.Menus.KeyNames.Of(button)));
        // The settings file keeps the English name whatever the language.
        string written = SettingsFile.Write(PlayerSettings.Defaults with
        {
            Controls = PlayerSettings.Defaults.Controls with { Pad = Velmora.Platform.Vehicles.DrivingPad.Defaults.With(Velmora.Platform.Vehicles.DrivingControl.Recover, button) },
        });
        Assert.Contains($"recover = \"{PadButtonNames.Of(button)}\"", written, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_key_the_code_asks_for_is_in_the_English_table()
    {
        // The keys written in the game's code, as "section.name" in a string; a typo would show the key to the player.
        string source = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Velmora"));
        // The path climbs five folders from the test's output folder to reach src/Velmora. Where
        // only the built tests are present the test is skipped, not failed.
        Assert.SkipUnless(Directory.Exists(source), "The game's sources are not beside the tests.");
        StringTable english = English;
        // The section is what stands before the first dot, so each English key must contain one:
        // without it the slice would throw.
        string[] sections = english.Keys.Select(key => key[..key.IndexOf('.')]).Distinct().ToArray();
        var unknown = new SortedSet<string>();
        foreach (string file in Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories))
        {
            // The layout's and the settings file's own dotted field names are no texts.
            if (file.Contains("/content/layout/", StringComparison.Ordinal) || Path.GetFileName(file).StartsWith("SettingsFi", StringComparison.Ordinal))
                continue;
            string text = File.ReadAllText(file);
            // Matches only whole quoted literals of lower-case letters, a dot, then letters or
            // underscores ending in a letter. A key put together at run time, such as one with a
            // value in braces, is not matched.
            foreach (System.Text.RegularExpressions.Match match in System.Text.RegularExpressions.Regex.Matches(text, "\"([a-z]+)\\.([a-z_]*[a-z])\""))
            {
                string key = match.Groups[1].Value + "." + match.Groups[2].Value;
                // A dotted string counts as a key only when its first part is a section of the
                // English table. With a section named cars, "cars.bank_lin" would be reported,
                // while a string whose first part is no section is ignored.
                if (sections.Contains(match.Groups[1].Value) && !english.TryGet(key, out _))
                    unknown.Add($"{key} in {Path.GetFileName(file)}");
            }
        }
        Assert.Empty(unknown);
    }

    [Theory]
    [InlineData("Progress is being saved again.", "Fortschritt wird wieder gespeichert.")]
    [InlineData("No browser could open the page: its address is copied to the clipboard.", "Kein Browser: die Adresse liegt in der Zwischenablage.")]
    [InlineData("Something the tables do not have.", "Something the tables do not have.")]
    public void The_engine_s_English_notices_show_in_the_language_shown(string english, string shown)
    {
        // Holds just two translations. The notice is found by its wording in the English table,
        // and its key then leads to the German text; the third row is in neither table and comes
        // back unchanged.
        var german = new StringTable("de", "Deutsch", ",", new Dictionary<string, string>
        {
            ["notice.progress_again"] = "Fortschritt wird wieder gespeichert.",
            ["notice.no_browser"] = "Kein Browser: die Adresse liegt in der Zwischenablage.",
        });
        var texts = new Localisation(german, English);

        Assert.Equal(shown, texts.FromEnglish(english));
        // With English on screen, the same lookup must give back the very words it was given.
        Assert.Equal(english, new Localisation(English, English).FromEnglish(english));
    }

    [Fact]
    public void The_engine_s_notices_are_written_in_the_English_table_word_for_word()
    {
        var english = new Localisation(English, English);

        Assert.Equal("notice.no_browser", KeyOf(english, Velmora.Platform.Services.BrowserFallback.Notice));
        Assert.Equal("ads.badge", KeyOf(english, Velmora.Platform.Raylib.Interface.AdPainter.EnglishBadge));
    }

    /// <summary>
    /// Searches the fallback table, here English, for a text equal to the given one letter for
    /// letter, and returns its key, or null when there is none. A constant reworded in the code
    /// alone therefore fails the assertion.
    /// </summary>
    private static string? KeyOf(Localisation texts, string english) =>
        texts.Fallback.Keys.FirstOrDefault(key => texts.Fallback.TryGet(key, out string text) && text == english);

    /// <summary>
    /// Rounding comes before the sign: -0.01 at one decimal is written 0,0 without a minus.
    /// 1609.344 at no decimals gives 1609 with no thousands separator, and NaN becomes a dash.
    /// </summary>
    [Theory]
    [InlineData(".", 12.5, 1, "12.5")]
    [InlineData(",", 12.5, 1, "12,5")]
    [InlineData(",", 1609.344, 0, "1609")]
    [InlineData(",", -0.01, 1, "0,0")]
    [InlineData(".", double.NaN, 1, "-")]
    public void Numbers_are_written_with_the_language_s_decimal_separator(string separator, double value, int decimals, string expected)
    {
        var table = new StringTable("xx", "Test", separator, new Dictionary<string, string> { ["a.b"] = "{n} km" });

        Assert.Equal(expected, new Localisation(table).Number(value, decimals));
        Assert.Equal(expected + " km", new Localisation(table).Format("a.b", [TextArg.Number("n", value, decimals)]));
    }

    /// <summary>
    /// Names are compared with how often each occurs, not with where they stand. {key} once against
    /// {key} twice is a mismatch, and a text without placeholders matches another without any.
    /// </summary>
    [Theory]
    [InlineData("{count} of {total}", "{total} sur {count}", true)]
    [InlineData("{count} of {total}", "{count}", false)]
    [InlineData("{count} of {total}", "{count} von {gesamt}", false)]
    [InlineData("Press {key}", "Press {key} or {key}", false)]
    [InlineData("Plain", "Schlicht", true)]
    public void Placeholders_match_in_any_order_but_each_as_often(string source, string text, bool same) =>
        Assert.Equal(same, GameLanguage.SamePlaceholders(text, source));
}
