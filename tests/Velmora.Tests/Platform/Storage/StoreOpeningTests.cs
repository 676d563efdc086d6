/*
 * Prepares a folder in some bad or unusual state, opens the store through IntStores.Open, and
 * checks the values, the log, the notices and the files left behind. The outcomes fall into
 * groups: a damaged database is moved aside and replaced, a place that cannot hold one gives a
 * store in memory, and a sound but unwritable database is shown without being changed.
 * IsPersistent tells whether sets reach the disk. Helpers at the end build the damaged files and
 * hold a write lock from a second connection.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using Velmora.Platform.Storage;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Storage;

/// <summary>What <see cref="IntStores.Open"/> does with a damaged progress file or a folder that cannot be written.</summary>
public sealed class StoreOpeningTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();
    /// <summary>
    /// New for every test, as the test class is created anew each time, so a single expected line
    /// means one line from that test.
    /// </summary>
    private readonly RecordingLogger _log = new();

    private string DatabasePath => _folder.File(SqliteIntStore.FileName);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Ways to spoil the file; MakeDamagedFile turns each into bytes on disk.
    /// </summary>
    public enum Damage
    {
        NotADatabase,
        RandomBytes,
        ScribbledPages,
        Truncated,
        ForeignTable,
    }

    [Theory]
    [InlineData(Damage.NotADatabase)]
    [InlineData(Damage.RandomBytes)]
    [InlineData(Damage.ScribbledPages)]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.ForeignTable)]
    public void A_damaged_file_is_moved_aside_and_progress_starts_afresh(Damage damage)
    {
        MakeDamagedFile(damage);
        // Must be read before the store opens, because opening moves this file away and puts a new
        // one under its name.
        byte[] damagedBytes = File.ReadAllBytes(DatabasePath);

        using (IIntStore store = IntStores.Open(_folder.Path, _log))
        {
            Assert.True(store.IsPersistent);
            Assert.False(store.Contains("coins"));
            store.Set("coins", 12);
        }

        string movedAside = Assert.Single(Directory.GetFiles(_folder.Path, SqliteIntStore.FileName + ".corrupt-*"));
        // The suffix is a UTC time: eight digits, T, six digits and Z.
        Assert.Matches(@"progress\.db\.corrupt-\d{8}T\d{6}Z$", movedAside);
        // The damaged bytes are kept unchanged, so the old content can still be examined.
        Assert.Equal(damagedBytes, File.ReadAllBytes(movedAside));
        string line = Assert.Single(_log.Lines);
        Assert.Contains("is not a valid database", line);
        Assert.Contains(Path.GetFileName(movedAside), line);

        // The fresh file is a real store: what was set after the damage was found is kept.
        using IIntStore reopened = IntStores.Open(_folder.Path, new RecordingLogger());
        Assert.Equal(12, reopened.Get("coins"));
    }

    [Fact]
    public void A_sound_file_is_opened_without_a_word_in_the_log()
    {
        using (IIntStore store = IntStores.Open(_folder.Path, _log))
            store.Set("level", 2);
        using (IIntStore reopened = IntStores.Open(_folder.Path, _log))
            Assert.Equal(2, reopened.Get("level"));

        Assert.Empty(_log.Lines);
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*"));
    }

    [Theory]
    [InlineData("folder under a file")]
    [InlineData("database name taken by a folder")]
    public void An_unwritable_place_gives_a_store_in_memory_and_says_progress_will_not_be_saved(string layout)
    {
        string dataFolder;
        if (layout == "folder under a file")
        {
            // Tests may run as root, which may write anywhere; a path through a regular file fails for everyone.
            File.WriteAllText(_folder.File("plain-file"), "x");
            dataFolder = Path.Combine(_folder.File("plain-file"), "Velmora");
        }
        else
        {
            dataFolder = _folder.Path;
            // The folder itself can be written here; it is the database's own name that is taken.
            Directory.CreateDirectory(DatabasePath);
        }

        using IIntStore store = IntStores.Open(dataFolder, _log);

        Assert.IsType<InMemoryIntStore>(store);
        Assert.False(store.IsPersistent);
        store.Set("coins", 3);
        Assert.Equal(3, store.Get("coins"));
        Assert.Contains("progress will not be saved", Assert.Single(_log.Lines));
        Assert.Contains(dataFolder, _log.Lines[0]);
    }

    [Fact]
    public void An_empty_file_opens_as_a_fresh_store()
    {
        // SQLite treats a file of zero length as a new, empty database, so this is not damage and
        // nothing is moved aside.
        File.WriteAllBytes(DatabasePath, []);

        using (IIntStore store = IntStores.Open(_folder.Path, _log))
        {
            Assert.True(store.IsPersistent);
            store.Set("coins", 4);
        }

        Assert.Empty(_log.Lines);
        using IIntStore reopened = IntStores.Open(_folder.Path, _log);
        Assert.Equal(4, reopened.Get("coins"));
    }

    /// <summary>
    /// The first value is the largest 64-bit integer; the next two lie one above and one below the
    /// 32-bit range. SQLite keeps 'many' as text and 2.5 as a real even in an INTEGER column, so
    /// those rows have the wrong type altogether.
    /// </summary>
    [Theory]
    [InlineData("9223372036854775807")]
    [InlineData("2147483648")]
    [InlineData("-2147483649")]
    [InlineData("'many'")]
    [InlineData("2.5")]
    public void One_value_that_is_not_a_32_bit_integer_reads_0_and_the_rest_of_the_file_is_kept(string storedValue)
    {
        // Written by another program: a table of our layout, but not strict about what it holds.
        RunSql("CREATE TABLE stored_ints (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID;" +
               $"INSERT INTO stored_ints VALUES ('CoinScore', {storedValue}), ('level3', 1), ('level', 3);");

        using (IIntStore store = IntStores.Open(_folder.Path, _log))
        {
            Assert.True(store.IsPersistent);
            Assert.Equal(0, store.Get("CoinScore"));
            Assert.Equal(1, store.Get("level3"));
            Assert.Equal(3, store.Get("level"));
        }

        // One bad value does not count as a damaged file, or the good rows would be lost with it.
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*"));
        string line = Assert.Single(_log.Lines);
        Assert.Contains("'CoinScore'", line);
        Assert.Contains("reads 0", line);
        // Opened directly and not through IntStores, to show that the good rows are still in the
        // file itself.
        using var check = SqliteIntStore.Open(DatabasePath);
        Assert.Equal(1, check.Get("level3"));
    }

    public enum InThePlace
    {
        Folder,
        LinkToAnotherFile,
        DanglingLink,
    }

    [Theory]
    [InlineData(InThePlace.Folder, "is a folder")]
    [InlineData(InThePlace.LinkToAnotherFile, "is a symbolic link")]
    [InlineData(InThePlace.DanglingLink, "is a symbolic link")]
    public void Something_other_than_a_file_in_the_stores_place_is_named_and_left_alone(InThePlace what, string expected)
    {
        // Created in the LinkToAnotherFile case alone; for the dangling link it must stay missing.
        string elsewhere = _folder.File("someone-elses.db");
        switch (what)
        {
            case InThePlace.Folder:
                Directory.CreateDirectory(DatabasePath);
                break;
            case InThePlace.LinkToAnotherFile:
                File.WriteAllText(elsewhere, "not ours");
                File.CreateSymbolicLink(DatabasePath, elsewhere);
                break;
            case InThePlace.DanglingLink:
                File.CreateSymbolicLink(DatabasePath, elsewhere);
                break;
        }
        var notices = new List<string>();

        using (IIntStore store = IntStores.Open(_folder.Path, _log, notices.Add))
        {
            Assert.False(store.IsPersistent);
            store.Set("coins", 3);
            Assert.Equal(3, store.Get("coins"));
        }

        string line = Assert.Single(_log.Lines);
        Assert.Contains(expected, line);
        // The message has to name the actual obstacle and not fall back on the general wording.
        Assert.DoesNotContain("cannot be written", line);
        Assert.Contains(expected, Assert.Single(notices));
        if (what == InThePlace.LinkToAnotherFile)
            Assert.Equal("not ours", File.ReadAllText(elsewhere));
        // Opening a database for writing through the link would have created the missing target.
        if (what == InThePlace.DanglingLink)
            Assert.False(File.Exists(elsewhere));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*"));
    }

    public enum Unwritable
    {
        ReadOnlyFolderAndFile,
        LockedByAnotherProgram,
    }

    [Theory]
    [InlineData(Unwritable.ReadOnlyFolderAndFile)]
    [InlineData(Unwritable.LockedByAnotherProgram)]
    public void A_store_that_cannot_be_written_shows_the_saved_progress_and_says_new_progress_is_not_saved(Unwritable why)
    {
        using ScratchMount? mount = why == Unwritable.ReadOnlyFolderAndFile ? ScratchMount.Create(kilobytes: 1024) : null;
        // The read-only case needs a mount of its own; the locked case works in the ordinary
        // temporary folder.
        string folder = mount?.Path ?? _folder.Path;
        string path = Path.Combine(folder, SqliteIntStore.FileName);
        // Saved and closed while the place is still writable, so the values are in the main file
        // before it is locked or made read-only.
        using (IIntStore first = IntStores.Open(folder, new RecordingLogger()))
        {
            first.Set("CoinScore", 250);
            first.Set("level3", 1);
        }
        using SqliteConnection? holder = why == Unwritable.LockedByAnotherProgram ? HoldWriteLock(path) : null;
        mount?.MakeReadOnly();
        // Taken after all preparation, so any difference at the end comes from the store under
        // test.
        byte[] before = File.ReadAllBytes(path);
        var notices = new List<string>();

        using (IIntStore store = IntStores.Open(folder, _log, notices.Add))
        {
            Assert.False(store.IsPersistent);
            Assert.Equal(250, store.Get("CoinScore"));
            Assert.Equal(1, store.Get("level3"));
            // The set is accepted and read back as 260 for this session, while the file keeps its
            // 250.
            store.Set("CoinScore", 260);
            Assert.Equal(260, store.Get("CoinScore"));
        }

        Assert.Contains("new progress will not be saved", Assert.Single(notices));
        Assert.Contains(_log.Lines, line => line.Contains("saved progress is shown"));
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_store_locked_at_start_is_opened_for_writing_once_the_lock_goes_and_keeps_what_was_set_meanwhile()
    {
        using (IIntStore first = IntStores.Open(_folder.Path, new RecordingLogger()))
            first.Set("CoinScore", 250);
        // Not in a using statement, because the lock has to be released halfway through the test.
        SqliteConnection holder = HoldWriteLock(DatabasePath);
        var notices = new List<string>();

        // With a zero delay the first retry is due at once, so the test need not sit out a normal
        // waiting time.
        using (IIntStore store = IntStores.OpenWithFirstRetry(_folder.Path, _log, notices.Add, TimeSpan.Zero))
        {
            Assert.False(store.IsPersistent);
            // One changed key and one new key make up the "2 value(s)" expected in the log.
            store.Set("CoinScore", 260);
            store.Set("level3", 1);
            // Attempts while the lock is held fail, and change nothing.
            for (int frame = 0; frame < 20; frame++)
            {
                // An empty batch stands for one frame of the game; it sets nothing, so the count
                // of values waiting to be saved stays at two.
                store.BeginBatch();
                store.EndBatch();
                Thread.Sleep(5);
            }
            Assert.False(store.IsPersistent);
            // Closing the connection rolls back its open transaction and with it frees the lock.
            holder.Dispose();

            // Frames go on until an attempt has opened it; the guard only stops a store that never gets there.
            for (int frame = 0; frame < 6000 && !store.IsPersistent; frame++)
            {
                // 6000 rounds of at least 5 ms allow 30 s or more before the test gives up.
                store.BeginBatch();
                store.EndBatch();
                Thread.Sleep(5);
            }
            Assert.True(store.IsPersistent, "the store was never opened for writing after the lock went");
            // Set after the store became persistent, so it goes the normal way and is not among
            // the two carried over.
            store.Set("level4", 1);
        }

        // One notice at the start and one at recovery: the failed attempts in between must stay
        // silent.
        Assert.Equal(2, notices.Count);
        Assert.Contains("new progress will not be saved", notices[0]);
        Assert.Equal("Progress is being saved again.", notices[1]);
        Assert.Contains(_log.Lines, line => line.Contains("can be written again; 2 value(s) set meanwhile were saved"));
        using IIntStore reopened = IntStores.Open(_folder.Path, new RecordingLogger());
        // The value set during the lock wins over the 250 saved before it.
        Assert.Equal(260, reopened.Get("CoinScore"));
        Assert.Equal(1, reopened.Get("level3"));
        Assert.Equal(1, reopened.Get("level4"));
    }

    /// <summary>
    /// BEGIN IMMEDIATE takes SQLite's write lock straight away, without waiting for a first write,
    /// and readers can still read. The lock lasts as long as the returned connection, which the
    /// caller must dispose; with pooling off, that really closes it.
    /// </summary>
    private static SqliteConnection HoldWriteLock(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "BEGIN IMMEDIATE;";
        command.ExecuteNonQuery();
        return connection;
    }

    private void MakeDamagedFile(Damage damage)
    {
        switch (damage)
        {
            case Damage.NotADatabase:
                File.WriteAllText(DatabasePath, "coins=12\nlevel=3\n", Encoding.UTF8);
                break;
            case Damage.RandomBytes:
                var bytes = new byte[8192];
                // The fixed seed gives the same bytes on every run, so a failure can be repeated.
                new Random(3).NextBytes(bytes);
                File.WriteAllBytes(DatabasePath, bytes);
                break;
            case Damage.ScribbledPages:
                WriteManyValues();
                ScribbleOverPagesAfterTheFirst();
                break;
            case Damage.Truncated:
                WriteManyValues();
                byte[] whole = File.ReadAllBytes(DatabasePath);
                // The first half still holds the SQLite header, so the file looks like a database
                // but lacks pages it refers to.
                File.WriteAllBytes(DatabasePath, whole[..(whole.Length / 2)]);
                break;
            case Damage.ForeignTable:
                // A valid database with the expected table name but other columns: it can be
                // recognised only by checking the table's layout.
                RunSql("CREATE TABLE stored_ints (name TEXT, amount REAL); INSERT INTO stored_ints VALUES ('coins', 1.5);");
                break;
        }
    }

    /// <summary>
    /// Disposing the store at the end folds the journal into the main file, so the callers spoil
    /// the file that really holds the data.
    /// </summary>
    private void WriteManyValues()
    {
        using var store = SqliteIntStore.Open(DatabasePath);
        for (int i = 0; i < 2000; i++)
            store.Set($"key-{i:D5}-with-a-long-name-so-the-table-spans-pages", i);
    }

    private void ScribbleOverPagesAfterTheFirst()
    {
        byte[] bytes = File.ReadAllBytes(DatabasePath);
        // SQLite stores the page size in bytes 16 and 17 of the header, high byte first: 16 and 0
        // give (16 << 8) | 0 = 4096.
        int pageSize = (bytes[16] << 8) | bytes[17];
        Assert.True(bytes.Length > 3 * pageSize, "The fixture needs a database of several pages.");
        var random = new Random(7);
        // The first page stays intact, header included, so the damage does not show in the file's
        // opening bytes.
        random.NextBytes(bytes.AsSpan(pageSize, bytes.Length - pageSize));
        File.WriteAllBytes(DatabasePath, bytes);
    }

    /// <summary>
    /// Goes round the store to write tables that it would not create itself; the file is created if
    /// it is missing, and several statements may be passed at once.
    /// </summary>
    private void RunSql(string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Pooling = false }.ToString());
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
