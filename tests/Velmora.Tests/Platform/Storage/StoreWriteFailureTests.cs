/*
 * Drives SqliteIntStore against real database files and compares two views of the same key: what
 * the store answers from Get, and what a second connection finds in the file. Writes are made to
 * fail by a competing write lock or a filled disk, then the obstacle is removed and one more set
 * must carry the backlog to disk. Failures are observed through the recording logger and the
 * notice list handed to Open. The batch test uses the same file check to show when values arrive.
 */
using Microsoft.Data.Sqlite;
using Velmora.Platform.Storage;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Storage;

/// <summary>
/// A write that fails during play (another program holding the database, a full disk) loses nothing: the value is
/// kept, the failure is logged with its key and shown once, and the next set writes everything still unsaved.
/// </summary>
public sealed class StoreWriteFailureTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class per test, so folder, log and notices start empty
    /// each time.
    /// </summary>
    private readonly TemporaryFolder _folder = new();
    private readonly RecordingLogger _log = new();
    private readonly List<string> _notices = new();

    public void Dispose() => _folder.Dispose();

    // The guard only stops a hang (the managed layer used to retry a locked write for 30 s per set); it is no figure.
    [Fact(Timeout = 20_000)]
    public async Task A_set_while_another_program_holds_the_database_is_kept_and_saved_at_the_next_set()
    {
        string path = _folder.File(SqliteIntStore.FileName);
        using var store = SqliteIntStore.Open(path, _log, _notices.Add);
        store.Set("CoinScore", 100);

        // The lock lasts exactly as long as this block: disposing the connection abandons its open
        // transaction, which lets the later set succeed.
        using (SqliteConnection other = HoldWriteLock(path))
        {
            // The sets block their thread, so they run on the pool; awaiting them leaves the test
            // asynchronous, which xUnit needs for its timeout to take effect.
            await Task.Run(() =>
            {
                store.Set("CoinScore", 130);
                store.Set("level3", 1);
            }, TestContext.Current.CancellationToken);

            Assert.Equal(130, store.Get("CoinScore"));
            // Unsaved values are counted by key: CoinScore and level3. The earlier 100 had already
            // been written.
            Assert.Equal(2, store.UnsavedCount);
            Assert.Contains(_log.Lines, line => line.Contains("could not be saved") && line.Contains("CoinScore=130"));
            // Both values in one line show that the second set tried the first one's value again
            // along with its own.
            Assert.Contains(_log.Lines, line => line.Contains("CoinScore=130, level3=1"));
            // Two writes failed, yet Assert.Single requires exactly one notice and returns it for
            // the text check.
            Assert.Contains("Progress could not be saved", Assert.Single(_notices));
            // SQLite lets readers in while another connection holds the write lock, so the old
            // value can be read here.
            Assert.Equal(100, ReadStored(path, "CoinScore"));
        }

        // A new key triggers the write, and the two left over must go with it.
        store.Set("level4", 1);

        Assert.Equal(0, store.UnsavedCount);
        Assert.Single(_notices);
        Assert.Equal(130, ReadStored(path, "CoinScore"));
        Assert.Equal(1, ReadStored(path, "level3"));
        Assert.Equal(1, ReadStored(path, "level4"));
    }

    [Fact]
    public void A_set_on_a_full_disk_is_kept_and_saved_once_there_is_room_again()
    {
        using ScratchMount disk = ScratchMount.Create(kilobytes: 512);
        string path = disk.File(SqliteIntStore.FileName);
        // Locals declared with using are disposed in reverse order, so the store closes before the
        // disk under it goes.
        using var store = SqliteIntStore.Open(path, _log, _notices.Add);
        // Filled only after Open, so the store could create its file while there was room.
        string filler = disk.FillUp();

        // Keys long enough that the journal must grow by whole pages to take them.
        for (int i = 0; i < 40; i++)
            store.Set($"coins-of-a-rather-long-key-name-{i:D3}-{new string('x', 200)}", i);

        // Without this check the test could pass on a disk that never ran out of space.
        Assert.True(store.UnsavedCount > 0, "The fixture did not fill the disk.");
        Assert.Contains(_log.Lines, line => line.Contains("could not be saved") && line.Contains("coins-of-a-rather-long-key-name-"));
        Assert.Contains("Progress could not be saved", Assert.Single(_notices));
        Assert.Equal(39, store.Get($"coins-of-a-rather-long-key-name-039-{new string('x', 200)}"));

        File.Delete(filler);
        store.Set("level1", 1);

        Assert.Equal(0, store.UnsavedCount);
        // Closed before reopening so that the counts below come from the file; the using calls
        // Dispose a second time at the end.
        store.Dispose();
        using var reopened = SqliteIntStore.Open(path);
        // The 40 long keys plus level1.
        Assert.Equal(41, reopened.Keys.Count);
        Assert.Equal(17, reopened.Get($"coins-of-a-rather-long-key-name-017-{new string('x', 200)}"));
    }

    [Fact]
    public void The_sets_of_a_batch_reach_the_file_together_when_it_ends()
    {
        string path = _folder.File(SqliteIntStore.FileName);
        using var store = SqliteIntStore.Open(path, _log);

        // Batches nest: the depth goes 1, 2, back to 1 at the inner end, and only the outer end at
        // 0 writes.
        store.BeginBatch();
        store.Set("CoinScore", 130);
        store.BeginBatch();
        store.Set("level5", 1);
        store.EndBatch();
        Assert.Null(ReadStoredOrNull(path, "CoinScore"));   // an inner batch writes nothing on its own
        Assert.Equal(130, store.Get("CoinScore"));
        store.EndBatch();

        Assert.Equal(130, ReadStored(path, "CoinScore"));
        Assert.Equal(1, ReadStored(path, "level5"));
        // An end without a matching begin throws, and the empty log below shows it is not logged
        // as a failed save.
        Assert.Throws<InvalidOperationException>(store.EndBatch);
        Assert.Empty(_log.Lines);
    }

    private static SqliteConnection HoldWriteLock(string path)
    {
        // Without pooling, Dispose really closes the connection; a pooled one could keep the file
        // open after the test is done with it.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        // IMMEDIATE takes the write lock at once, where a plain BEGIN would wait for the first
        // write and block nobody.
        command.CommandText = "BEGIN IMMEDIATE;";
        command.ExecuteNonQuery();
        return connection;
    }

    private static int ReadStored(string path, string key) =>
        ReadStoredOrNull(path, key) ?? throw new Xunit.Sdk.XunitException($"'{key}' is not in the file.");

    private static int? ReadStoredOrNull(string path, string key)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM stored_ints WHERE key = $key;";
        command.Parameters.AddWithValue("$key", key);
        // SQLite integers arrive as long. A missing row gives null, which fails the pattern and so
        // is told apart from a stored 0.
        return command.ExecuteScalar() is long value ? (int)value : null;
    }
}
