using Velmora.Platform.Raylib;
using Velmora.Platform.Input;
using Velmora.Platform.Storage;
using Velmora.Platform.Ui;
using Velmora.Platform.Vehicles;
using Velmora.State;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Languages;

/// <summary>
/// The notices the engine and the game tell in English, with values in them (a reason, a pad's name, a file), shown in
/// the language on screen: the words round the values and every value that is a text of the game translated, the
/// names and paths kept as they are, and a text that matches nothing left alone.
/// </summary>
public sealed class NoticeTranslationTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "velmora-notices-" + Guid.NewGuid().ToString("N"));

    public NoticeTranslationTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static StringTable Table(string code) => LanguageTables.ReadFile(LanguageTables.PathOf(LanguageTables.ShippedFolder, code));

    private static Localisation In(string code) => new(Table(code), Table(Velmora.State.Languages.English));

    public static TheoryData<string> Translations()
    {
        var codes = new TheoryData<string>();
        foreach (string code in TextFitTests.ShippedLanguages())
        {
            if (code != Velmora.State.Languages.English)
                codes.Add(code);
        }
        return codes;
    }

    // The notice the progress store gives when something stands where its file should be, or its folder cannot be made.
    private string ProgressNotice(bool folderInTheWay)
    {
        string dataFolder = Path.Combine(_folder, "data" + folderInTheWay);
        if (folderInTheWay)
            Directory.CreateDirectory(Path.Combine(dataFolder, SqliteIntStore.FileName));
        else
            File.WriteAllText(dataFolder, "a file where the data folder should be");
        var notices = new List<string>();
        using IIntStore store = IntStores.Open(dataFolder, new RecordingLogger(), notices.Add);
        return Assert.Single(notices);
    }

    // The reason a replay file is refused for, as the ghost's notice tells it.
    private string RefusalOf(string contents)
    {
        string path = Path.Combine(_folder, "level1.vreplay");
        File.WriteAllText(path, contents);
        return Assert.Throws<ReplayRefusedException>(() => ReplayFile.Read(path, "0.2.0", 1)).Reason;
    }

    private static string GhostNotice(string reason) =>
        new Localisation(Table("en"), Table("en")).Format("notice.ghost_refused", [TextArg.Number("level", 3), TextArg.Of("reason", reason)]);

    /// <summary>Each notice as the code makes it, with the values that must stand in it whatever the language.</summary>
    private List<(string English, string[] Kept)> Notices() =>
    [
        (ProgressNotice(folderInTheWay: true), [SqliteIntStore.FileName]),
        (WindowHost.PadNotice("Xbox Wireless Controller", DrivingPad.Defaults), ["Xbox Wireless Controller", "RT", "LT"]),
        (WindowHost.PadNotice("Pad", DrivingPad.Defaults.With(DrivingControl.Handbrake, PadButton.DpadDown)), ["Pad", "RT"]),
        (GhostNotice(RefusalOf("")), ["3"]),
        (GhostNotice(RefusalOf("not a replay at all, just words")), ["3"]),
        (GhostNotice("was made with Velmora 0.0.1-old; this is 0.2.0"), ["0.0.1-old", "0.2.0"]),
        (Velmora.StartUp.FarewellOf("/home/player/.local/share/Velmora/crash-20261225T183000Z.txt"), ["/home/player/.local/share/Velmora/crash-20261225T183000Z.txt"]),
        (Velmora.StartUp.FarewellOf(null), []),
        ("Copied: Velmora https://example.org/velmora", ["Velmora https://example.org/velmora"]),
    ];

    [Theory]
    [MemberData(nameof(Translations))]
    public void A_notice_with_values_shows_in_the_language_with_its_values_kept(string code)
    {
        Localisation texts = In(code);
        List<(string English, string[] Kept)> notices = Notices();
        notices.Add((ProgressNotice(folderInTheWay: false), []));

        foreach ((string english, string[] kept) in notices)
        {
            string shown = texts.FromEnglish(english);
            Assert.True(shown != english, $"'{english}' is shown in English in {code}");
            Assert.DoesNotContain("{", shown, StringComparison.Ordinal);
            foreach (string value in kept)
                Assert.Contains(value, shown, StringComparison.Ordinal);
            // No English words of the game's own are left inside: the reasons and the pad's actions are translated too.
            foreach (string word in (string[])["is a folder", "accelerates", "is the handbrake", "D-pad", "is empty", "is not a Velmora replay", "was made with",
                         "Press any key", "move it away"])
            {
                if (code != "pt-BR" || word != "D-pad")
                    Assert.DoesNotContain(word, shown, StringComparison.Ordinal);
            }
        }
    }

    [Fact]
    public void German_notices_read_as_written_in_German()
    {
        Localisation german = In("de");

        Assert.Equal("Der Fortschritt wird nicht gespeichert: „progress.db“ im Datenordner ist ein Ordner, keine Datei (verschiebe ihn, damit der Fortschritt gespeichert wird).",
            german.FromEnglish(ProgressNotice(folderInTheWay: true)));
        Assert.Equal("Gamepad verbunden (Pad): linker Stick lenkt, RT gibt Gas, LT bremst, Kreuz unten ist die Handbremse.",
            german.FromEnglish(WindowHost.PadNotice("Pad", DrivingPad.Defaults.With(DrivingControl.Handbrake, PadButton.DpadDown))));
        Assert.Equal("Die beste Fahrt von Level 3 kann nicht als Geist gezeigt werden: Die Datei stammt von Velmora 0.0.1-old; dies ist 0.2.0. "
            + "Deine nächste abgeschlossene Fahrt tritt an ihre Stelle.", german.FromEnglish(GhostNotice("was made with Velmora 0.0.1-old; this is 0.2.0")));
    }

    [Theory]
    [InlineData("Something the tables do not have.")]
    [InlineData("Alpha, Beta")]             // "{first}, {second}" has no words of its own: it never matches
    [InlineData("Copied")]                  // the words of a text without its value are not that text
    [InlineData("Progress will not be saved: .")]
    [InlineData("")]
    public void A_text_that_is_no_text_of_the_game_stands_as_it_is(string english) =>
        Assert.Equal(english, In("de").FromEnglish(english));

    [Fact]
    public void A_value_that_matches_nothing_stands_as_it_is_among_translated_words()
    {
        Localisation german = In("de");

        Assert.Equal("Der Fortschritt wird nicht gespeichert: the disk said no, twice.", german.FromEnglish("Progress will not be saved: the disk said no, twice."));
        Assert.Equal("Kopiert: Kopiert: x", german.FromEnglish("Copied: Copied: x"));
    }
}
