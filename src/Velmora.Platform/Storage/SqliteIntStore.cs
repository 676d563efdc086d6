using Microsoft.Data.Sqlite;
using static SQLitePCL.raw;

namespace Velmora.Platform.Storage;

/// <summary>
/// Stored integers in a SQLite database file. Every <see cref="Set"/> is its own committed transaction in a WAL
/// journal, so a value that has been set survives a crash of the process the moment the call returns. Reads are
/// served from a dictionary loaded when the file is opened.
/// </summary>
/// <remarks>
/// Main thread only. Open it through <see cref="IntStores.Open"/>, which deals with a damaged file or an unwritable
/// folder; <see cref="Open"/> itself throws on either. Dispose it on quit: closing the last connection checkpoints the
/// journal into the database file.
/// </remarks>
public sealed class SqliteIntStore : IIntStore
{
    /// <summary>The database file's name inside the data folder.</summary>
    public const string FileName = "progress.db";

    private const string CreateTableSql =
        "CREATE TABLE IF NOT EXISTS stored_ints (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) STRICT, WITHOUT ROWID;";

    private const string UpsertSql =
        "INSERT INTO stored_ints (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value;";

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _keyParameter;
    private readonly SqliteParameter _valueParameter;
    private readonly Dictionary<string, int> _values;
    private bool _disposed;

    private SqliteIntStore(string path, SqliteConnection connection, Dictionary<string, int> values)
    {
        Path = path;
        _connection = connection;
        _values = values;
        _upsert = connection.CreateCommand();
        _upsert.CommandText = UpsertSql;
        _keyParameter = _upsert.Parameters.Add("$key", SqliteType.Text);
        _valueParameter = _upsert.Parameters.Add("$value", SqliteType.Integer);
        _upsert.Prepare();
    }

    /// <summary>The database file.</summary>
    public string Path { get; }

    /// <inheritdoc />
    public bool IsPersistent => true;

    /// <summary>The keys stored so far (for tests and diagnostics).</summary>
    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>
    /// Opens (or creates) the database at <paramref name="path"/>, switches it to the WAL journal, proves it takes
    /// writes and loads every value.
    /// </summary>
    /// <exception cref="SqliteException">
    /// The file is not a database or is damaged (<see cref="IsDamagedFile"/> tells), or it cannot be written.
    /// </exception>
    public static SqliteIntStore Open(string path)
    {
        // No pooling: disposing the store must really close the file, so the journal is checkpointed and a damaged
        // file can be moved aside.
        string connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString();
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            Dictionary<string, int> values = Validate(connection);
            PrepareForWrites(connection);
            return new SqliteIntStore(path, connection, values);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>True when <paramref name="failure"/> says the file is not a usable database of ours, rather than unwritable.</summary>
    public static bool IsDamagedFile(SqliteException failure) => failure.SqliteErrorCode switch
    {
        SQLITE_NOTADB or SQLITE_CORRUPT or SQLITE_FORMAT => true,
        _ => false,
    };

    /// <inheritdoc />
    public int Get(string key)
    {
        ThrowIfDisposed();
        return _values.GetValueOrDefault(key);
    }

    /// <inheritdoc />
    public bool Contains(string key)
    {
        ThrowIfDisposed();
        return _values.ContainsKey(key);
    }

    /// <inheritdoc />
    /// <remarks>Setting the value a key already holds writes nothing. A failed write throws and leaves the key as it was.</remarks>
    public void Set(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfDisposed();
        if (_values.TryGetValue(key, out int current) && current == value)
            return;
        _keyParameter.Value = key;
        _valueParameter.Value = value;
        // Outside an explicit transaction each statement commits on its own: when this returns the row is in the journal.
        _upsert.ExecuteNonQuery();
        _values[key] = value;
    }

    /// <summary>Closes the database; the journal is folded back into the file.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _upsert.Dispose();
        _connection.Dispose();
    }

    /// <summary>Reads the file without writing to it, so a damaged one is moved aside exactly as it was found.</summary>
    private static Dictionary<string, int> Validate(SqliteConnection connection)
    {
        using SqliteCommand command = connection.CreateCommand();
        // Reading the header first makes a file that is not a database fail here, with SQLITE_NOTADB.
        command.CommandText = "PRAGMA schema_version;";
        command.ExecuteScalar();

        command.CommandText = "PRAGMA quick_check;";
        string? check = command.ExecuteScalar() as string;
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
            throw new SqliteException($"The database '{connection.DataSource}' is damaged: {check}", SQLITE_CORRUPT);

        command.CommandText = "SELECT name FROM pragma_table_info('stored_ints') ORDER BY cid;";
        var columns = new List<string>(2);
        using (SqliteDataReader reader = command.ExecuteReader())
        {
            while (reader.Read())
                columns.Add(reader.GetString(0));
        }
        if (columns.Count == 0)
            return new Dictionary<string, int>(StringComparer.Ordinal);
        if (columns is not ["key", "value"])
            throw new SqliteException($"The database '{connection.DataSource}' holds a table 'stored_ints' of another layout ({string.Join(", ", columns)}).", SQLITE_FORMAT);
        return LoadAll(connection);
    }

    private static void PrepareForWrites(SqliteConnection connection)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode = WAL;";
        string? mode = command.ExecuteScalar() as string;
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            throw new SqliteException($"The database '{connection.DataSource}' cannot use a WAL journal (it reports '{mode}').", SQLITE_READONLY);

        // FULL syncs the journal on every commit, so a set also survives the machine losing power, not just a
        // killed process; sets are rare (a level won, a car bought), so the cost does not show in play.
        command.CommandText = "PRAGMA synchronous = FULL;";
        command.ExecuteNonQuery();

        // Creating the table (or finding it) and touching the header proves the file takes writes now, at start-up,
        // rather than at the first set in the middle of a level.
        command.CommandText = CreateTableSql + " PRAGMA user_version = 1;";
        command.ExecuteNonQuery();
    }

    private static Dictionary<string, int> LoadAll(SqliteConnection connection)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT key, value FROM stored_ints;";
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.GetFieldType(0) != typeof(string) || reader.GetFieldType(1) != typeof(long))
                throw new SqliteException($"The database '{connection.DataSource}' holds a stored value that is not a named integer.", SQLITE_FORMAT);
            string key = reader.GetString(0);
            long value = reader.GetInt64(1);
            if (value is < int.MinValue or > int.MaxValue)
                throw new SqliteException($"Stored value '{key}' = {value} does not fit in 32 bits.", SQLITE_FORMAT);
            values.Add(key, (int)value);
        }
        return values;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
