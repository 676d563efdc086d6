using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using SQLitePCL;
using static SQLitePCL.raw;

namespace Velmora.Platform.Storage;

public sealed partial class SqliteIntStore
{
    private const string CreateTableSql =
        "CREATE TABLE IF NOT EXISTS stored_ints (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) STRICT, WITHOUT ROWID;";

    /// <summary>
    /// Opens (or creates) the database at <paramref name="path"/> for reading and writing, switches it to the WAL
    /// journal, proves it takes writes and loads every value. A stored value that does not fit 32 bits reads 0 and is
    /// logged; the rest of the file is kept.
    /// </summary>
    /// <param name="path">The database file.</param>
    /// <param name="log">Where skipped values and failed writes are reported.</param>
    /// <param name="notice">Shows the player, once, that progress could not be saved.</param>
    /// <exception cref="SqliteException">
    /// The file is not a database or is damaged (<see cref="IsDamagedFile"/> tells), or it cannot be written now
    /// (<see cref="IsUnwritable"/> tells).
    /// </exception>
    public static SqliteIntStore Open(string path, ILogger? log = null, Action<string>? notice = null)
    {
        log ??= NullLogger.Instance;
        SqliteConnection connection = Connect(path, SqliteOpenMode.ReadWriteCreate);
        try
        {
            Dictionary<string, int> values = Validate(connection, log);
            PrepareForWrites(connection.Handle!);
            return new SqliteIntStore(path, connection, values, readOnly: false, log, notice);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens an existing database for reading only, so the saved values show when the file, its folder or its lock
    /// is not ours to write; sets then live in memory only (<see cref="IsReadOnly"/>).
    /// </summary>
    /// <exception cref="SqliteException">The file is missing, damaged or cannot be read.</exception>
    public static SqliteIntStore OpenReadOnly(string path, ILogger? log = null)
    {
        log ??= NullLogger.Instance;
        if (!File.Exists(path))
            throw new SqliteException($"There is no database at '{path}'.", SQLITE_CANTOPEN);
        try
        {
            return OpenReadOnlyAs(path, path, log);
        }
        catch (SqliteException failure) when (!IsDamagedFile(failure))
        {
            // A WAL database in a folder that cannot be written cannot make its shared-memory index; read the file
            // as it stands instead (values still in an unmerged journal are then not seen).
            return OpenReadOnlyAs(path, "file:" + Uri.EscapeDataString(path).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1", log);
        }
    }

    /// <summary>True when <paramref name="failure"/> says the file is not a usable database of ours, rather than unwritable.</summary>
    public static bool IsDamagedFile(SqliteException failure) => failure.SqliteErrorCode switch
    {
        SQLITE_NOTADB or SQLITE_CORRUPT or SQLITE_FORMAT => true,
        _ => false,
    };

    /// <summary>True when <paramref name="failure"/> says the file cannot be written now (read-only, locked, full, no access).</summary>
    public static bool IsUnwritable(SqliteException failure) => failure.SqliteErrorCode switch
    {
        SQLITE_READONLY or SQLITE_CANTOPEN or SQLITE_PERM or SQLITE_AUTH or SQLITE_BUSY or SQLITE_LOCKED or SQLITE_FULL or SQLITE_IOERR => true,
        _ => false,
    };

    private static SqliteIntStore OpenReadOnlyAs(string path, string dataSource, ILogger log)
    {
        SqliteConnection connection = Connect(dataSource, SqliteOpenMode.ReadOnly);
        try
        {
            return new SqliteIntStore(path, connection, Validate(connection, log), readOnly: true, log, notice: null);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static SqliteConnection Connect(string dataSource, SqliteOpenMode mode)
    {
        // No pooling: disposing the store must really close the file, so the journal is checkpointed and a damaged
        // file can be moved aside.
        string connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = dataSource,
            Mode = mode,
            Pooling = false,
            // The managed layer retries a busy statement on its own for this many seconds; one is its least.
            DefaultTimeout = 1,
        }.ToString();
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            sqlite3_busy_timeout(connection.Handle, BusyTimeoutMilliseconds);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Reads the file without writing to it, so a damaged one is moved aside exactly as it was found.</summary>
    private static Dictionary<string, int> Validate(SqliteConnection connection, ILogger log)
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
        return LoadAll(connection, log);
    }

    /// <summary>
    /// Written with the engine's own calls, not the managed layer's, whose retry loop would hold a locked start for
    /// seconds; each statement waits at most <see cref="BusyTimeoutMilliseconds"/>.
    /// </summary>
    private static void PrepareForWrites(sqlite3 database)
    {
        string? mode = Scalar(database, "PRAGMA journal_mode = WAL;");
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            throw new SqliteException($"The database cannot use a WAL journal (it reports '{mode}').", SQLITE_READONLY);

        // FULL syncs the journal on every commit, so a set also survives the machine losing power, not just a
        // killed process; sets are rare (a level won, a car bought), so the cost does not show in play.
        Execute(database, "PRAGMA synchronous = FULL;");

        // Creating the table (or finding it) and touching the header proves the file takes writes now, at start-up,
        // rather than at the first set in the middle of a level.
        Execute(database, CreateTableSql + " PRAGMA user_version = 1;");
    }

    private static void Execute(sqlite3 database, string sql)
    {
        int result = sqlite3_exec(database, sql);
        if (result != SQLITE_OK)
            throw new SqliteException($"'{sql}' failed: {sqlite3_errmsg(database).utf8_to_string()}", result);
    }

    private static string? Scalar(sqlite3 database, string sql)
    {
        using sqlite3_stmt statement = Prepare(database, sql);
        int result = sqlite3_step(statement);
        if (result == SQLITE_ROW)
            return sqlite3_column_text(statement, 0).utf8_to_string();
        if (result == SQLITE_DONE)
            return null;
        throw new SqliteException($"'{sql}' failed: {sqlite3_errmsg(database).utf8_to_string()}", result);
    }

    private static Dictionary<string, int> LoadAll(SqliteConnection connection, ILogger log)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT key, value FROM stored_ints;";
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            string key = Convert.ToString(reader.GetValue(0), System.Globalization.CultureInfo.InvariantCulture) ?? "";
            object value = reader.GetValue(1);
            if (value is long whole && whole is >= int.MinValue and <= int.MaxValue)
            {
                values[key] = (int)whole;
                continue;
            }
            // One odd value must not cost the player the rest of their progress: it reads 0 until the game sets it.
            log.LogWarning("Stored value '{Key}' = {Value} in '{Path}' is not a 32-bit integer; it reads 0, and the rest of the file is kept.",
                key, value, connection.DataSource);
        }
        return values;
    }
}
