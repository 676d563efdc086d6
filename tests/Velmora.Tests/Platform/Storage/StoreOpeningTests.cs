using System.Text;
using Microsoft.Data.Sqlite;
using Velmora.Platform.Storage;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Storage;

/// <summary>What <see cref="IntStores.Open"/> does with a damaged progress file or a folder that cannot be written.</summary>
public sealed class StoreOpeningTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();
    private readonly RecordingLogger _log = new();

    private string DatabasePath => _folder.File(SqliteIntStore.FileName);

    public void Dispose() => _folder.Dispose();

    public enum Damage
    {
        NotADatabase,
        ScribbledPages,
        ForeignTable,
    }

    [Theory]
    [InlineData(Damage.NotADatabase)]
    [InlineData(Damage.ScribbledPages)]
    [InlineData(Damage.ForeignTable)]
    public void A_damaged_file_is_moved_aside_and_progress_starts_afresh(Damage damage)
    {
        MakeDamagedFile(damage);
        byte[] damagedBytes = File.ReadAllBytes(DatabasePath);

        using (IIntStore store = IntStores.Open(_folder.Path, _log))
        {
            Assert.True(store.IsPersistent);
            Assert.False(store.Contains("coins"));
            store.Set("coins", 12);
        }

        string movedAside = Assert.Single(Directory.GetFiles(_folder.Path, SqliteIntStore.FileName + ".corrupt-*"));
        Assert.Matches(@"progress\.db\.corrupt-\d{8}T\d{6}Z$", movedAside);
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

    private void MakeDamagedFile(Damage damage)
    {
        switch (damage)
        {
            case Damage.NotADatabase:
                File.WriteAllText(DatabasePath, "coins=12\nlevel=3\n", Encoding.UTF8);
                break;
            case Damage.ScribbledPages:
                WriteManyValues();
                ScribbleOverPagesAfterTheFirst();
                break;
            case Damage.ForeignTable:
                RunSql("CREATE TABLE stored_ints (name TEXT, amount REAL); INSERT INTO stored_ints VALUES ('coins', 1.5);");
                break;
        }
    }

    private void WriteManyValues()
    {
        using var store = SqliteIntStore.Open(DatabasePath);
        for (int i = 0; i < 2000; i++)
            store.Set($"key-{i:D5}-with-a-long-name-so-the-table-spans-pages", i);
    }

    private void ScribbleOverPagesAfterTheFirst()
    {
        byte[] bytes = File.ReadAllBytes(DatabasePath);
        int pageSize = (bytes[16] << 8) | bytes[17];
        Assert.True(bytes.Length > 3 * pageSize, "The fixture needs a database of several pages.");
        var random = new Random(7);
        random.NextBytes(bytes.AsSpan(pageSize, bytes.Length - pageSize));
        File.WriteAllBytes(DatabasePath, bytes);
    }

    private void RunSql(string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Pooling = false }.ToString());
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
