using System.Globalization;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Velmora.Platform.Storage;

/// <summary>Opens the stored integers of a data folder, coping with a damaged file, a locked one or a folder that cannot be written.</summary>
public static class IntStores
{
    /// <summary>
    /// Opens <see cref="SqliteIntStore.FileName"/> in <paramref name="folder"/>, creating the folder and the file when
    /// they are missing. A file that is not a valid database is moved aside as
    /// <c>progress.db.corrupt-&lt;UTC timestamp&gt;</c> and progress starts afresh. A file that cannot be written (read-only,
    /// in a read-only folder, locked by another program, on a full disk) is opened for reading only, so the saved
    /// progress still shows; where there is nothing to read (a folder that cannot be made, a folder or a symbolic link
    /// where the file should be) the store lives in memory. Each of these is logged and told to the player through
    /// <paramref name="notice"/>, which later also hears, once, of a write that failed during play.
    /// </summary>
    /// <remarks>Call once at start-up, on the main thread; the caller disposes the store on quit.</remarks>
    public static IIntStore Open(string folder, ILogger log, Action<string>? notice = null)
    {
        string path = Path.Combine(folder, SqliteIntStore.FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            return InMemory($"The data folder '{folder}' cannot be written ({failure.Message})", log, notice);
        }
        if (Directory.Exists(path))
            return InMemory($"'{path}' is a folder, where the progress file should be (move it away to save progress)", log, notice);
        if (new FileInfo(path).LinkTarget is string target)
            return InMemory($"'{path}' is a symbolic link (to '{target}'), which the game does not follow", log, notice);
        try
        {
            return OpenOrStartAfresh(path, log, notice);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException
                                        || (failure is SqliteException sqlite && !SqliteIntStore.IsDamagedFile(sqlite)))
        {
            return OpenReadOnlyOrInMemory(path, failure.Message, log, notice);
        }
    }

    private static IIntStore OpenOrStartAfresh(string path, ILogger log, Action<string>? notice)
    {
        try
        {
            return SqliteIntStore.Open(path, log, notice);
        }
        catch (SqliteException failure) when (SqliteIntStore.IsDamagedFile(failure))
        {
            string movedTo = MoveAside(path);
            log.LogError("The progress file '{Path}' is not a valid database ({Reason}); it was moved aside to '{MovedTo}' and progress starts afresh.",
                path, failure.Message, movedTo);
            return SqliteIntStore.Open(path, log, notice);
        }
    }

    private static IIntStore OpenReadOnlyOrInMemory(string path, string reason, ILogger log, Action<string>? notice)
    {
        try
        {
            SqliteIntStore store = SqliteIntStore.OpenReadOnly(path, log);
            log.LogError("The progress file '{Path}' cannot be written ({Reason}); saved progress is shown, new progress will not be saved this run.",
                path, reason);
            notice?.Invoke($"Saved progress is shown, but new progress will not be saved: '{path}' cannot be written ({reason}).");
            return store;
        }
        catch (SqliteException)
        {
            return InMemory($"The progress file '{path}' cannot be written ({reason})", log, notice);
        }
    }

    private static InMemoryIntStore InMemory(string why, ILogger log, Action<string>? notice)
    {
        log.LogError("{Why}; progress will not be saved this run.", why);
        notice?.Invoke($"Progress will not be saved. {why}.");
        return new InMemoryIntStore();
    }

    /// <summary>Renames the damaged file (and its journal, which must not be replayed into a new file) out of the way.</summary>
    private static string MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int attempt = 2; File.Exists(target); attempt++)
            target = $"{path}.corrupt-{stamp}-{attempt}";
        File.Move(path, target);
        if (File.Exists(path + "-wal"))
            File.Move(path + "-wal", target + "-wal");
        // The shared-memory index only describes the journal; it is rebuilt from nothing.
        File.Delete(path + "-shm");
        return target;
    }
}
