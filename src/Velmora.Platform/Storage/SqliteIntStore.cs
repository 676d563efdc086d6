using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using SQLitePCL;
using static SQLitePCL.raw;

namespace Velmora.Platform.Storage;

/// <summary>
/// Stored integers in a SQLite database file with a WAL journal. Sets are written in transactions: each set on its
/// own, or all the sets of a batch together, so what a transaction holds survives a crash of the process the moment
/// it has committed. Reads are served from a dictionary loaded when the file is opened.
/// </summary>
/// <remarks>
/// Main thread only. Open it through <see cref="IntStores.Open"/>, which deals with a damaged file, an unwritable
/// folder or a locked database. A write that fails (a full disk, the database locked by another program) is logged
/// with its keys, shown once through the notice callback, kept in memory and tried again at the next set; a lock is
/// waited for at most <see cref="BusyTimeoutMilliseconds"/>. Dispose it on quit: closing the last connection
/// checkpoints the journal into the database file.
/// </remarks>
public sealed partial class SqliteIntStore : IIntStore
{
    /// <summary>The database file's name inside the data folder.</summary>
    public const string FileName = "progress.db";

    /// <summary>The longest a write waits for another program's lock before it counts as failed.</summary>
    public const int BusyTimeoutMilliseconds = 250;

    private const string UpsertSql =
        "INSERT INTO stored_ints (key, value) VALUES (?1, ?2) ON CONFLICT (key) DO UPDATE SET value = excluded.value;";

    private readonly SqliteConnection _connection;
    private readonly sqlite3_stmt? _upsert;
    private readonly Dictionary<string, int> _values;
    private readonly List<string> _unsaved = new();
    private readonly ILogger _log;
    private readonly Action<string>? _notice;
    private int _batchDepth;
    private bool _setSinceLastAttempt;
    private bool _failing;
    private bool _failureShown;
    private bool _disposed;

    private SqliteIntStore(string path, SqliteConnection connection, Dictionary<string, int> values, bool readOnly, ILogger log, Action<string>? notice)
    {
        Path = path;
        _connection = connection;
        _values = values;
        IsReadOnly = readOnly;
        _log = log;
        _notice = notice;
        if (!readOnly)
            _upsert = Prepare(connection.Handle!, UpsertSql);
    }

    /// <summary>The database file.</summary>
    public string Path { get; }

    /// <summary>True when the file was opened for reading only: saved values show, new ones are not written.</summary>
    public bool IsReadOnly { get; }

    /// <inheritdoc />
    public bool IsPersistent => !IsReadOnly;

    /// <summary>The keys stored so far (for tests and diagnostics).</summary>
    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>How many keys hold a value that has not reached the file yet (a batch in progress, or failed writes).</summary>
    public int UnsavedCount => _unsaved.Count;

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
    /// <remarks>Setting the value a key already holds writes nothing.</remarks>
    public void Set(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfDisposed();
        if (_values.TryGetValue(key, out int current) && current == value)
            return;
        _values[key] = value;
        if (IsReadOnly)
            return;
        if (!_unsaved.Contains(key))
            _unsaved.Add(key);
        _setSinceLastAttempt = true;
        if (_batchDepth == 0)
            WriteUnsaved();
    }

    /// <inheritdoc />
    public void BeginBatch()
    {
        ThrowIfDisposed();
        _batchDepth++;
    }

    /// <inheritdoc />
    public void EndBatch()
    {
        ThrowIfDisposed();
        if (_batchDepth == 0)
            throw new InvalidOperationException("EndBatch was called without a BeginBatch.");
        // Failed writes wait for the next set: trying again every frame would stall every frame on a locked file.
        if (--_batchDepth == 0 && _setSinceLastAttempt)
            WriteUnsaved();
    }

    /// <summary>Writes what is still unsaved one last time, then closes the database; the journal is folded back into the file.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        if (_unsaved.Count > 0)
            WriteUnsaved();
        _disposed = true;
        _upsert?.Dispose();
        _connection.Dispose();
    }

    private void WriteUnsaved()
    {
        _setSinceLastAttempt = false;
        if (_unsaved.Count == 0)
            return;
        sqlite3 database = _connection.Handle!;
        int result = WriteInOneTransaction(database);
        if (result == SQLITE_OK)
        {
            if (_failing)
                _log.LogInformation("Progress is saved again ({Keys}).", Describe(_unsaved));
            _failing = false;
            _unsaved.Clear();
            return;
        }
        ReportFailedWrite(result, sqlite3_errmsg(database).utf8_to_string());
    }

    private int WriteInOneTransaction(sqlite3 database)
    {
        // IMMEDIATE takes the write lock first, so a lock held elsewhere costs one bounded wait here and nothing later.
        int result = sqlite3_exec(database, "BEGIN IMMEDIATE;");
        if (result != SQLITE_OK)
            return result;
        for (int i = 0; i < _unsaved.Count && result == SQLITE_OK; i++)
            result = Upsert(_unsaved[i], _values[_unsaved[i]]);
        if (result == SQLITE_OK)
            result = sqlite3_exec(database, "COMMIT;");
        if (result != SQLITE_OK && sqlite3_get_autocommit(database) == 0)
            sqlite3_exec(database, "ROLLBACK;");
        return result;
    }

    private int Upsert(string key, int value)
    {
        sqlite3_reset(_upsert);
        sqlite3_bind_text(_upsert, 1, key);
        sqlite3_bind_int64(_upsert, 2, value);
        int result = sqlite3_step(_upsert);
        sqlite3_reset(_upsert);
        return result == SQLITE_DONE ? SQLITE_OK : result;
    }

    private void ReportFailedWrite(int result, string message)
    {
        _failing = true;
        _log.LogError("Progress could not be saved to '{Path}' ({Reason}, code {Code}): {Keys} kept in memory and tried again at the next change.",
            Path, message, result, Describe(_unsaved));
        if (_failureShown)
            return;
        _failureShown = true;
        // The log has the database's own words; the player gets plain ones.
        _notice?.Invoke("Progress could not be saved just now; it is kept while the game runs and saved again with the next change.");
    }

    private string Describe(List<string> keys)
    {
        var text = new StringBuilder();
        foreach (string key in keys)
        {
            if (text.Length > 0)
                text.Append(", ");
            text.Append(key).Append('=').Append(_values[key].ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    private static sqlite3_stmt Prepare(sqlite3 database, string sql)
    {
        int result = sqlite3_prepare_v2(database, sql, out sqlite3_stmt statement);
        if (result != SQLITE_OK)
        {
            statement.Dispose();
            throw new SqliteException($"'{sql}' cannot be prepared: {sqlite3_errmsg(database).utf8_to_string()}", result);
        }
        return statement;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
