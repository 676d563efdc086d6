/*
 * Puts something other than a plain, reasonably sized file where the game expects one, then opens
 * it through the game's own entry points: progress store, settings, layout option, log, analytics
 * and the shared RegularFile reader. HostileFiles.Make creates the obstacle, and WithoutHanging
 * wraps the calls that might block, so a wait becomes a failure instead of a stuck test run. Each
 * test then checks the fallback and the wording, which WordsFor supplies for most of them. The
 * temporary folder, the recorded log and the list of player notices belong to one test case.
 */
using Velmora.Content.Layout;
using Velmora.Platform.Storage;
using Velmora.State;
using Velmora.Tests.Harness;
using Velmora.Tests.Platform.Storage;

namespace Velmora.Tests.Game;

/// <summary>
/// The fault table: a pipe, a device, a folder, links to a device and to a pipe, and a file past its limit, in the
/// place of each file the game reads. Nothing waits, nothing reads for ever; each is refused in one clear line.
/// </summary>
public sealed class HostileFileTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();
    private readonly RecordingLogger _log = new();
    /// <summary>
    /// Filled through the Add callback handed to the code under test, so its count is the number of
    /// times the player was told something.
    /// </summary>
    private readonly List<string> _notices = [];

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Built from the enum itself, so a new kind of obstacle joins these theories without being
    /// listed. WordsFor would give it the wording for a file that is too large until it has an arm
    /// of its own.
    /// </summary>
    public static TheoryData<Hostile> Everything() => new(Enum.GetValues<Hostile>());

    // What the reader itself says of each, the words a player or a designer is shown.
    private static string WordsFor(Hostile hostile) => hostile switch
    {
        Hostile.Pipe or Hostile.LinkToPipe => "is a named pipe, not a regular file",
        Hostile.Device or Hostile.LinkToDevice => "is a device, not a regular file",
        Hostile.Folder => "is a folder, not a file",
        _ => "more than the",
    };

    [Theory]
    [MemberData(nameof(Everything))]
    public void The_progress_store_lives_in_memory_and_the_player_is_told_why(Hostile hostile)
    {
        string path = _folder.File(SqliteIntStore.FileName);
        HostileFiles.Make(hostile, path, IntStores.LargestFileBytes);

        using IIntStore store = HostileFiles.WithoutHanging(() => IntStores.Open(_folder.Path, _log, _notices.Add), "opening the store");

        // Play goes on with a working store that keeps its values for this run only, so setting
        // and getting must still work.
        Assert.False(store.IsPersistent);
        store.Set("CoinScore", 5);
        Assert.Equal(5, store.Get("CoinScore"));
        // The store never follows a link, so a link is refused as one, whatever it leads to.
        string words = hostile is Hostile.LinkToDevice or Hostile.LinkToPipe ? "is a symbolic link" : WordsFor(hostile);
        Assert.Contains(words, Assert.Single(_notices));
        Assert.Contains(words, Assert.Single(_log.Errors));
        // The log may go into technical detail, but the player's notice must not name the database
        // library.
        Assert.DoesNotContain("SQLite", _notices[0]);
    }

    [Theory]
    [InlineData("progress.db-wal")]
    [InlineData("progress.db-shm")]
    public void A_pipe_in_place_of_the_stores_journal_is_not_waited_on(string journal)
    {
        // The first store is disposed before the journal is swapped, so a real database with a
        // saved value exists and nothing holds its files open. File.Delete accepts a missing file,
        // which matters because SQLite may remove its journals on closing.
        using (IIntStore first = IntStores.Open(_folder.Path, new RecordingLogger()))
            first.Set("level3", 1);
        File.Delete(_folder.File(journal));
        HostileFiles.MakePipe(_folder.File(journal));

        using IIntStore store = HostileFiles.WithoutHanging(() => IntStores.Open(_folder.Path, _log, _notices.Add), "opening the store");

        Assert.False(store.IsPersistent);
        Assert.Contains($"'{journal}' in the data folder is a named pipe", Assert.Single(_notices));
    }

    [Theory]
    [MemberData(nameof(Everything))]
    public void The_settings_take_their_defaults_and_the_player_is_told_once(Hostile hostile)
    {
        string path = _folder.File(SettingsFile.FileName);
        HostileFiles.Make(hostile, path, SettingsFile.LargestFileBytes);

        // This read has to come before GameSettings.Open, which moves a damaged file out of the
        // way; afterwards there would be nothing hostile left at the path. It has no way to notify
        // the player, so the single notice below comes from the opening.
        PlayerSettings early = HostileFiles.WithoutHanging(() => SettingsFile.ReadOrDefaults(path), "the early read of the settings");
        GameSettings settings = HostileFiles.WithoutHanging(() => GameSettings.Open(_folder.Path, _log, _notices.Add), "opening the settings");

        Assert.Equal(PlayerSettings.Defaults, early);
        Assert.Equal(PlayerSettings.Defaults, settings.Current);
        Assert.Single(_notices);
        Assert.Contains(_log.Lines, line => line.Contains(WordsFor(hostile), StringComparison.Ordinal));
        // A folder is the one obstacle that is not set aside. The change below must therefore
        // neither throw nor replace it.
        if (hostile == Hostile.Folder)
        {
            // The player's folder stays where it is, and nothing is saved over it.
            settings.Change(settings.Current with { SpeedUnit = SpeedUnit.Mph });
            Assert.True(Directory.Exists(path));
        }
        else
        {
            // Set aside as damaged, so the next change is saved as a sound file in its place.
            Assert.Single(Directory.GetFileSystemEntries(_folder.Path, SettingsFile.FileName + ".damaged-*"));
            settings.Change(settings.Current with { SpeedUnit = SpeedUnit.Mph });
            // Reading the file back from disk shows that the change was really saved and not just
            // held in memory.
            Assert.Equal(SpeedUnit.Mph, SettingsFile.ReadOrDefaults(path).SpeedUnit);
        }
    }

    [Theory]
    [MemberData(nameof(Everything))]
    public void A_layout_option_naming_anything_but_a_regular_file_is_a_bad_value(Hostile hostile)
    {
        string path = _folder.File("city.toml");
        HostileFiles.Make(hostile, path, LayoutReader.LargestFileBytes);
        var error = new StringWriter();

        // A returned plan is passed on and fails the null check below. Without a plan only exit
        // code 2, a bad option value, counts as the expected refusal; any other code throws, so a
        // different failure cannot pass for this one.
        CityPlan? city = HostileFiles.WithoutHanging(() => StartUp.LoadCity(path, error, out int exitCode) is { } plan ? plan : (exitCode == 2 ? null : throw new Xunit.Sdk.XunitException($"exit {exitCode}")), "reading the layout");

        Assert.Null(city);
        string line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("velmora: --layout: ", line);
        Assert.Contains(WordsFor(hostile), line);
    }

    // The files the game only appends to: a pipe would take lines until its buffer filled, then hold the game for ever.
    [Theory]
    [InlineData(Hostile.Pipe)]
    [InlineData(Hostile.Device)]
    [InlineData(Hostile.Folder)]
    public void The_log_and_the_analytics_file_are_not_written_into_anything_but_a_file(Hostile hostile)
    {
        // The size limit is 0 because no case here makes an oversized file. Both names are blocked
        // before anything is opened, so neither writer finds a usable file.
        HostileFiles.Make(hostile, _folder.File(Velmora.Platform.Services.DebugLog.FileName), 0);
        HostileFiles.Make(hostile, _folder.File(Velmora.Platform.Services.JsonLinesAnalytics.FileName), 0);

        using var debugLog = HostileFiles.WithoutHanging(() => Velmora.Platform.Services.DebugLog.Open(), "opening the log");
        // The log opens without a file and gains one only here, so a refusal comes back as false
        // and the log object itself remains usable.
        bool started = HostileFiles.WithoutHanging(() => debugLog.StartFile(_folder.Path), "starting the log file");
        using var analytics = HostileFiles.WithoutHanging(() => Velmora.Platform.Services.JsonLinesAnalytics.Open(_folder.Path, _log), "opening the analytics");
        // The crash report reads the same blocked log. It must come back with no lines, since
        // waiting on a pipe here would keep the report from being made.
        IReadOnlyList<string> tail = HostileFiles.WithoutHanging(() => CrashReport.ReadLogTail(_folder.Path), "reading the log for a crash report");

        Assert.False(started);
        Assert.IsType<Velmora.Platform.Services.InMemoryAnalytics>(analytics);
        Assert.Empty(tail);
    }

    // What another reader of the game (a replay, say) gets from the shared reader.
    [Theory]
    [MemberData(nameof(Everything))]
    public void The_shared_reader_refuses_before_reading_a_byte(Hostile hostile)
    {
        const long Limit = 1024 * 1024;
        string path = _folder.File("drive.replay");
        HostileFiles.Make(hostile, path, Limit);

        // Both ways in are tried, as a caller may want all the bytes or a stream, and both must
        // refuse with the same kind.
        UnusableFileException bytes = HostileFiles.WithoutHanging(() => Assert.Throws<UnusableFileException>(() => RegularFile.ReadAllBytes(path, Limit)), "reading the bytes");
        UnusableFileException stream = HostileFiles.WithoutHanging(() => Assert.Throws<UnusableFileException>(() => RegularFile.OpenRead(path, Limit)), "opening the stream");

        Assert.Contains(WordsFor(hostile), bytes.Message);
        Assert.Equal(bytes.Kind, stream.Kind);
        // An oversized file is still of kind Regular, because only its size is refused. Links are
        // followed here and report what they lead to, so a link to a pipe counts as a pipe and a
        // link to a device as a device.
        Assert.Equal(hostile == Hostile.Huge ? FileKind.Regular : hostile is Hostile.Folder ? FileKind.Folder : hostile is Hostile.Pipe or Hostile.LinkToPipe ? FileKind.Pipe : FileKind.Device, bytes.Kind);
    }

    [Fact]
    public void The_shared_reader_reads_a_regular_file_to_its_limit_and_no_further()
    {
        string path = _folder.File("drive.replay");
        File.WriteAllBytes(path, [1, 2, 3, 4, 5]);
        string link = _folder.File("link.replay");
        File.CreateSymbolicLink(link, path);

        // The limit is inclusive: five bytes pass with a limit of 5 and are refused with a limit
        // of 4.
        Assert.Equal([1, 2, 3, 4, 5], RegularFile.ReadAllBytes(path, 5));
        Assert.Equal([1, 2, 3, 4, 5], RegularFile.ReadAllBytes(link, 5));
        Assert.Equal(FileKind.Regular, Assert.Throws<UnusableFileException>(() => RegularFile.ReadAllBytes(path, 4)).Kind);
        // The link was followed two lines up, by default. With followLinks off it is refused as a
        // link, even though its target is a sound file within the limit.
        Assert.Equal(FileKind.SymbolicLink, Assert.Throws<UnusableFileException>(() => RegularFile.ReadAllBytes(link, 5, followLinks: false)).Kind);
        // A missing file keeps its ordinary exception, so callers can tell an absent file from an
        // unusable one.
        Assert.Throws<FileNotFoundException>(() => RegularFile.ReadAllBytes(_folder.File("none.replay"), 5));
        using Stream stream = RegularFile.OpenRead(path, 5);
        Assert.Equal(1, stream.ReadByte());
    }
}
