/*
 * Runs GameLanguage over a temporary folder of language tables and checks the texts that
 * Localisation then gives, the notices to the player and the log. Each test starts with the
 * English table alone and adds a German one, sound or damaged, where it needs it. Further tests
 * cover reading the language from system variables and from the settings file. The last ones open
 * the real menu, click its buttons and follow a choice from GameSettings through GameLanguage to
 * the labels. There the saved language (Current) and the one showing (InForce) are kept apart, as
 * a run may use a language that was never saved.
 */
using Velmora.Menus;
using Velmora.Platform.Ui;
using Velmora.Scenes;
using Velmora.State;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Languages;

/// <summary>
/// Which language the interface shows: taken from the system, kept in the settings, switched on the Access page at once,
/// and English whenever a table cannot be used, never a crash.
/// </summary>
public sealed class LanguageChoiceTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps test runs going on at the same time out of each other's
    /// folders.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "velmora-languages-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _notices = new();
    private readonly RecordingLogger _log = new();

    public LanguageChoiceTests()
    {
        // The flags are reset before and after each test, so a scene built elsewhere cannot affect
        // this one, nor this one a later test.
        SharedFlags.ResetToProcessStart();
        Directory.CreateDirectory(_folder);
        // English is needed as the fallback for every other table. It is copied from the shipped
        // tables, so the English words expected below are the game's real ones and change with
        // them.
        File.Copy(LanguageTables.PathOf(LanguageTables.ShippedFolder, "en"), LanguageTables.PathOf(_folder, "en"));
    }

    public void Dispose()
    {
        SharedFlags.ResetToProcessStart();
        Directory.Delete(_folder, recursive: true);
    }

    // A small German table: a few texts, the rest falls back to English.
    private const string German = """
        [language]
        code = "de"
        name = "Deutsch"
        decimal_separator = ","

        [menu]
        play = "Spielen"
        settings = { text = "Einstellungen", note = "Hauptmenü" }

        [settings]
        title = "Einstellungen"
        language = "Sprache"

        [levels]
        range = "Level {from} bis {last}"
        locked = "Schaffe Level {previous}, um Level {level} freizuschalten."
        """;

    private void WriteGerman(string text = German) => File.WriteAllText(LanguageTables.PathOf(_folder, "de"), text);

    /// <summary>
    /// GameLanguage fills the Localisation it is given, so a test chooses through the one and reads
    /// through the other. The tables are written to the folder before this is called.
    /// </summary>
    private (Localisation Texts, GameLanguage Language) Make()
    {
        var texts = new Localisation();
        return (texts, new GameLanguage(texts, _folder, _log, _notices.Add));
    }

    [Fact]
    public void A_translation_shows_its_texts_and_English_for_a_text_it_lacks_or_whose_placeholders_differ()
    {
        WriteGerman();
        (Localisation texts, GameLanguage language) = Make();

        language.Choose("de");

        Assert.Equal("de", texts.Language);
        Assert.Equal("Spielen", texts.Text("menu.play"));
        // The German table has no entry for this key, so the English text shows for it alone while
        // the rest stays German.
        Assert.Equal("Quit", texts.Text("menu.quit"));
        Assert.Equal("Schaffe Level 3, um Level 4 freizuschalten.",
            texts.Format("levels.locked", [TextArg.Number("previous", 3), TextArg.Number("level", 4)]));
        // {from} is no placeholder of the English text: the English one stands in, with its numbers filled in.
        Assert.Equal("Levels 1 to 10", texts.Format("levels.range", [TextArg.Number("first", 1), TextArg.Number("last", 10)]));
        // Numbers follow the table's decimal separator: 2.5 with one decimal place becomes 2,5.
        Assert.Equal("2,5", texts.Number(2.5, 1));
        Assert.Empty(_notices);
        // A faulty single text is a matter for translators, so it goes to the log and the player
        // gets no notice.
        Assert.True(_log.Contains("other placeholders than English"));
    }

    /// <summary>A German table made unusable: its text, or a hostile thing in its place (null for no file at all).</summary>
    public static TheoryData<string?, Hostile?> Unusable() => new()
    {
        { null, null },
        { "this is not TOML = = [", null },
        { "[language]\ncode = \"de\"\nname = \"Deutsch\"\ndecimal_separator = \",\"\n[menu]\nplay = 3\n", null },
        { "[language]\ncode = \"de\"\nname = \"Deutsch\"\ndecimal_separator = \",\"\n[menu]\nplay = { text = \"Spielen\", colour = \"rot\" }\n", null },
        { "[language]\ncode = \"fr\"\nname = \"Français\"\ndecimal_separator = \",\"\n", null },
        { "[menu]\nplay = \"Spielen\"\n", null },
        { "[language]\ncode = \"de\"\nname = \"Deutsch\"\ndecimal_separator = \",\"\n[menu]\nplay = \"Spie\u0007len\"\n", null },
        { null, Hostile.Folder },
        { null, Hostile.Pipe },
        { null, Hostile.LinkToDevice },
        { null, Hostile.Huge },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_missing_or_damaged_table_shows_English_and_tells_the_player_once(string? text, Hostile? hostile)
    {
        string path = LanguageTables.PathOf(_folder, "de");
        // Text and obstacle are both null in the first row, which leaves no German table at all.
        if (text is not null)
            File.WriteAllText(path, text);
        if (hostile is Hostile kind)
            HostileFiles.Make(kind, path, LanguageTables.LargestFileBytes);
        (Localisation texts, GameLanguage language) = Make();

        // Going to English and back to German meets the damaged table twice, yet just one notice
        // is expected below. The returned 0 only satisfies WithoutHanging, which wants a function
        // with a result.
        HostileFiles.WithoutHanging(() =>
        {
            language.Choose("de");
            language.Choose("en");
            language.Choose("de");
            return 0;
        }, "choosing a damaged table");

        Assert.Equal("en", texts.Language);
        Assert.Equal("Play", texts.Text("menu.play"));
        // Told in German, the language the player chose, from the words the game was built with.
        string notice = Assert.Single(_notices);
        Assert.Equal("Die Texte auf Deutsch können nicht gelesen werden, daher wird das Spiel auf Englisch angezeigt.", notice);
    }

    [Fact]
    public void A_damaged_English_table_gives_way_to_the_copy_built_into_the_game()
    {
        // An unclosed table header, so the whole file fails to parse. With the fallback language
        // itself broken, the texts have to come from somewhere other than the folder.
        File.WriteAllText(LanguageTables.PathOf(_folder, "en"), "[[broken");
        (Localisation texts, GameLanguage language) = Make();

        language.Choose("en");

        Assert.Equal("Play", texts.Text("menu.play"));
        Assert.True(_log.Contains("built into the game"));
    }

    [Theory]
    [InlineData("xx")]
    [InlineData("klingon")]
    [InlineData("")]
    public void An_unknown_code_shows_English_with_one_log_line_and_no_notice(string code)
    {
        (Localisation texts, GameLanguage language) = Make();

        language.Choose(code);

        Assert.Equal("en", texts.Language);
        // The code is looked for in quotes, so even the empty code can be found, as a pair of
        // quotes with nothing between them.
        Assert.Single(_log.Lines, line => line.Contains($"'{code}'", StringComparison.Ordinal));
        Assert.Empty(_notices);
    }

    [Theory]
    [InlineData("de_DE.UTF-8", null, "fr_FR.UTF-8", "de", null)]          // LC_ALL first
    [InlineData(null, "pl_PL.UTF-8", "fr_FR.UTF-8", "pl", null)]          // then LC_MESSAGES
    [InlineData("", null, "es_ES.UTF-8", "es", null)]                     // an empty variable counts as unset
    [InlineData(null, null, "pt_PT.UTF-8", "pt-BR", null)]                // any Portuguese is the Brazilian table
    [InlineData(null, null, "pt_BR", "pt-BR", null)]
    [InlineData(null, null, "fr_CA@euro", "fr", null)]
    [InlineData(null, null, "C.UTF-8", "en", null)]
    [InlineData(null, null, "ja_JP.UTF-8", "en", "ja_JP.UTF-8")]          // none of ours: English, and said so
    [InlineData("ja_JP.UTF-8", null, "de_DE.UTF-8", "en", "ja_JP.UTF-8")] // LC_ALL decides even then
    [InlineData(null, null, null, "en", null)]
    public void The_system_s_language_is_read_as_POSIX_ranks_its_variables(string? all, string? messages, string? lang, string expected, string? unknown)
    {
        // The lookup is passed in as a function, so the test never touches the real environment,
        // which other tests share.
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };

        Assert.Equal(expected, Velmora.State.Languages.FromSystem(name => variables.GetValueOrDefault(name), out string? notOurs));
        // The unknown locale is reported only when a language was asked for that the game lacks.
        // The C locale asks for none, so it gives English with nothing reported, just as when no
        // variable is set.
        Assert.Equal(unknown, notOurs);
    }

    /// <summary>
    /// The reader accepts xx although no such table exists: it judges the form of a code, and
    /// GameLanguage deals with one it does not know. A file without a language section gives null,
    /// which keeps "never chosen" apart from a chosen English.
    /// </summary>
    [Theory]
    [InlineData("[language]\ncode = \"de\"\n", "de")]
    [InlineData("[language]\ncode = \"xx\"\n", "xx")]
    [InlineData("[audio]\nmaster = 50\n", null)]
    public void The_settings_file_keeps_the_language(string text, string? expected)
    {
        PlayerSettings read = SettingsFile.Read(text);

        Assert.Equal(expected, read.Language);
        // Writing and reading back must give equal settings, including a null language, which must
        // not turn into some code on the way.
        Assert.Equal(read, SettingsFile.Read(SettingsFile.Write(read)));
    }

    /// <summary>
    /// In turn a number, an empty code, a code with path separators, and a section without its
    /// code. A code becomes part of a table's path in PathOf, so its form is checked when the
    /// settings are read.
    /// </summary>
    [Theory]
    [InlineData("[language]\ncode = 3\n")]
    [InlineData("[language]\ncode = \"\"\n")]
    [InlineData("[language]\ncode = \"../../etc/passwd\"\n")]
    [InlineData("[language]\nname = \"de\"\n")]
    public void A_language_that_is_no_code_makes_the_settings_file_damaged(string text) =>
        Assert.Throws<SettingsFileException>(() => SettingsFile.Read(text));

    [Fact]
    public void Choosing_another_language_on_the_Access_page_rewrites_every_text_at_once()
    {
        WriteGerman();
        var game = new TestEngine();
        GameSettings settings = GameSettings.InMemory(PlayerSettings.Defaults with { Language = "en" });
        OpenAccessPage(game, settings);
        // The labels are fetched once and kept, so the later checks show that the existing labels
        // were rewritten and not replaced by new ones.
        Label play = game.Engine.Find("play button caption")!.GetComponent<Label>()!;
        Label title = game.Engine.Find("settingpanel title")!.GetComponent<Label>()!;
        Label value = game.Engine.Find("language value")!.GetComponent<Label>()!;
        Assert.Equal(("Play", "Settings", "English"), (play.Text, title.Text, value.Text));

        game.Engine.Find("language forward")!.GetComponent<Button>()!.Click();
        // The click only changes the setting; a frame is run before the labels are read again.
        game.Frames(1);

        Assert.Equal("de", settings.Current.Language);
        Assert.Equal(("Spielen", "Einstellungen", "Deutsch"), (play.Text, title.Text, value.Text));
        // A text the German table lacks stays English.
        Assert.Equal("Rate us", game.Engine.Find("rate button caption")!.GetComponent<Label>()!.Text);

        game.Engine.Find("language back")!.GetComponent<Button>()!.Click();
        game.Frames(1);
        Assert.Equal(("Play", "Settings", "English"), (play.Text, title.Text, value.Text));
    }

    [Fact]
    public void The_language_of_the_run_shows_on_the_Access_page_unsaved_until_the_player_chooses_one_which_is_saved_and_holds()
    {
        WriteGerman();
        // One step forward from German leads to French further down, so that table has to be in
        // the folder as well.
        File.Copy(LanguageTables.PathOf(LanguageTables.ShippedFolder, "fr"), LanguageTables.PathOf(_folder, "fr"));
        var game = new TestEngine();
        GameSettings settings = GameSettings.InMemory(PlayerSettings.Defaults with { Language = "en" });
        // As --language de does it.
        settings.ShowThisRunIn("de");
        OpenAccessPage(game, settings);
        Label value = game.Engine.Find("language value")!.GetComponent<Label>()!;
        Label title = game.Engine.Find("settingpanel title")!.GetComponent<Label>()!;
        Assert.Equal(("Deutsch", "Einstellungen"), (value.Text, title.Text));

        // Another choice on the page leaves the run's language shown and the saved one saved.
        game.Engine.Find("text size forward")!.GetComponent<Button>()!.Click();
        game.Frames(1);
        // Shows that the click took effect, so the unchanged languages below were tested against a
        // real change of the settings.
        Assert.Equal(125, settings.Current.Accessibility.TextSize);
        // Only the text size was changed, so the run's German must not slip into the saved
        // settings along with it.
        Assert.Equal(("en", "de"), (settings.Current.Language, settings.InForce.Language));
        Assert.Equal(("Deutsch", "Einstellungen"), (value.Text, title.Text));

        // A language chosen there is the player's: saved, shown, and it holds through later changes.
        game.Engine.Find("language forward")!.GetComponent<Button>()!.Click();
        game.Frames(1);
        Assert.Equal(("fr", "fr", "fr"), (settings.Current.Language, settings.InForce.Language, Localisation.Of(game.Engine).Language));
        // The player's own choice ends the run's language. If it stayed set, it would go on hiding
        // the French just saved.
        Assert.Null(settings.LanguageForRun);
        Assert.Equal("Français", value.Text);
        game.Engine.Find("text size back")!.GetComponent<Button>()!.Click();
        game.Frames(1);
        Assert.Equal(("fr", "Français"), (settings.Current.Language, value.Text));
    }

    [Fact]
    public void Choosing_the_saved_language_again_while_the_run_shows_another_ends_the_run_s_language()
    {
        WriteGerman();
        var game = new TestEngine();
        GameSettings settings = GameSettings.InMemory(PlayerSettings.Defaults with { Language = "en" });
        settings.ShowThisRunIn("de");
        LanguageFollows(game, settings);
        int version = settings.Version;

        // The change is made to the settings in force, where the language is German, so English is
        // a real choice here even though the saved language is already English.
        settings.ChangeInForce(settings.InForce with { Language = "en" });

        Assert.Equal(("en", "en", "en"), (settings.Current.Language, settings.InForce.Language, Localisation.Of(game.Engine).Language));
        Assert.Null(settings.LanguageForRun);
        // The saved language is the same before and after, so comparing saved values would show no
        // change. The version must still rise, because what is in force has changed.
        Assert.True(settings.Version > version);
    }

    // The language shown is the one in force, and follows every change of the settings, as at start-up.
    private void LanguageFollows(TestEngine game, GameSettings settings)
    {
        var language = new GameLanguage(Localisation.Of(game.Engine), _folder, game.Log, _notices.Add);
        // Follow comes after a first Choose, which puts the present language in place; from then
        // on changes of the settings drive it.
        language.Choose(settings.InForce.Language);
        language.Follow(settings);
    }

    // The main menu after its opening, with the settings panel open on the Access page.
    private void OpenAccessPage(TestEngine game, GameSettings settings)
    {
        // The language is set up before the menu is built, so the captions are already in the
        // right language when a test first reads them.
        LanguageFollows(game, settings);
        game.Build(engine => MainMenuScene.Build(engine, settings));
        game.Seconds(5.1).Press(nameof(mainmenu.settingpanelactivated)).Press(nameof(SettingsPanel.showaccess));
    }
}
