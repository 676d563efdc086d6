using System.Globalization;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Velmora.Platform.Storage;

/// <summary>Opens the stored integers of a data folder, coping with a damaged file or a folder that cannot be written.</summary>
public static class IntStores
{
    /// <summary>
    /// Opens <see cref="SqliteIntStore.FileName"/> in <paramref name="folder"/>, creating the folder and the file when
    /// they are missing. A file that is not a valid database is moved aside as
    /// <c>progress.db.corrupt-&lt;UTC timestamp&gt;</c> and progress starts afresh; a folder that cannot be written gives
    /// an <see cref="InMemoryIntStore"/> (<see cref="IIntStore.IsPersistent"/> false), so the game can say that progress
    /// will not be saved. Both are written to <paramref name="log"/>.
    /// </summary>
    /// <remarks>Call once at start-up, on the main thread; the caller disposes the store on quit.</remarks>
    public static IIntStore Open(string folder, ILogger log)
    {
        string path = Path.Combine(folder, SqliteIntStore.FileName);
        try
        {
            Directory.CreateDirectory(folder);
            return OpenOrStartAfresh(path, log);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or SqliteException)
        {
            log.LogError("The data folder '{Folder}' cannot be written ({Reason}); progress will not be saved this run.",
                folder, failure.Message);
            return new InMemoryIntStore();
        }
    }

    private static SqliteIntStore OpenOrStartAfresh(string path, ILogger log)
    {
        try
        {
            return SqliteIntStore.Open(path);
        }
        catch (SqliteException failure) when (SqliteIntStore.IsDamagedFile(failure))
        {
            string movedTo = MoveAside(path);
            log.LogError("The progress file '{Path}' is not a valid database ({Reason}); it was moved aside to '{MovedTo}' and progress starts afresh.",
                path, failure.Message, movedTo);
            return SqliteIntStore.Open(path);
        }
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
