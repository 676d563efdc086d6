/*
 * Exercises the SQLite-backed integer store on a real database file in a temporary folder. Most
 * checks set values, dispose the store and open a second one on the same path, so that the answers
 * come from disk and not from memory. Two tests look at SQLite's write-ahead journal instead: a
 * set must be committed while the store is still open, and disposing must remove the journal file.
 */
using Microsoft.Data.Sqlite;
using Velmora.Platform.Storage;

namespace Velmora.Tests.Platform.Storage;

public sealed class SqliteIntStoreTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    private string DatabasePath => _folder.File(SqliteIntStore.FileName);

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(0)]          // a zero is still a stored key, not a deleted one
    [InlineData(1)]
    [InlineData(int.MaxValue)]
    public void A_value_reads_back_the_same_after_reopening(int value)
    {
        using (var store = SqliteIntStore.Open(DatabasePath))
            store.Set("coins", value);

        using var reopened = SqliteIntStore.Open(DatabasePath);
        Assert.True(reopened.Contains("coins"));
        Assert.Equal(value, reopened.Get("coins"));
    }

    [Fact]
    public void A_missing_key_reads_zero_before_and_after_reopening()
    {
        using (var store = SqliteIntStore.Open(DatabasePath))
        {
            store.Set("level", 3);
            // Get answers 0 for a missing key, so Contains is what tells it from a stored zero.
            Assert.Equal(0, store.Get("car"));
            Assert.False(store.Contains("car"));
        }

        using var reopened = SqliteIntStore.Open(DatabasePath);
        Assert.Equal(0, reopened.Get("car"));
        Assert.False(reopened.Contains("car"));
        // Asking for "car" must not have created it, in either session.
        Assert.Equal("level", Assert.Single(reopened.Keys));
    }

    [Fact]
    public void The_last_of_several_sets_wins_and_keys_differing_in_case_stay_apart()
    {
        using (var store = SqliteIntStore.Open(DatabasePath))
        {
            store.Set("level", 1);
            store.Set("level", 7);
            // Differs from "level" in its first letter alone; a key comparison that ignored case
            // would leave one entry instead of two.
            store.Set("Level", -4);
            store.Set("level", 7);
        }

        using var reopened = SqliteIntStore.Open(DatabasePath);
        Assert.Equal(7, reopened.Get("level"));
        Assert.Equal(-4, reopened.Get("Level"));
        Assert.Equal(2, reopened.Keys.Count);
    }

    [Fact]
    public void A_set_is_committed_in_a_wal_journal_when_it_returns()
    {
        using var store = SqliteIntStore.Open(DatabasePath);
        store.Set("coins", 250);

        // A second connection sees only committed data: an uncommitted or batched write would not be there.
        using var reader = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        reader.Open();
        using SqliteCommand command = reader.CreateCommand();
        command.CommandText = "PRAGMA journal_mode;";
        Assert.Equal("wal", command.ExecuteScalar() as string);
        command.CommandText = "SELECT value FROM stored_ints WHERE key = 'coins';";
        // SQLite integers arrive as long, hence 250L; a boxed int would not compare equal.
        Assert.Equal(250L, command.ExecuteScalar());
    }

    [Fact]
    public void Closing_folds_the_journal_back_into_the_file()
    {
        var store = SqliteIntStore.Open(DatabasePath);
        store.Set("coins", 5);
        // Seeing the journal here gives the later check its meaning: it was there, and Dispose
        // took it away.
        Assert.True(File.Exists(DatabasePath + "-wal"));

        store.Dispose();

        // The journal goes only when the last connection really closes (not when it is parked in a pool).
        Assert.False(File.Exists(DatabasePath + "-wal"));
        Assert.Throws<ObjectDisposedException>(() => store.Set("coins", 6));
    }
}
