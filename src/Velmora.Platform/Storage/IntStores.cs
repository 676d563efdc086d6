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
    public static IIntStore Open(string folder, ILogger log, Action<string>? notice = null) =>
        OpenWithFirstRetry(folder, log, notice, RetryingIntStore.FirstRetry);

    /// <summary>As <see cref="Open(string, ILogger, Action{string})"/>, with the first retry of an unwritable file after <paramref name="firstRetry"/>.</summary>
    internal static IIntStore OpenWithFirstRetry(string folder, ILogger log, Action<string>? notice, TimeSpan firstRetry)
    {
        string path = Path.Combine(folder, SqliteIntStore.FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            return InMemory($"The data folder '{folder}' cannot be written ({failure.Message})", "the data folder cannot be written", log, notice);
        }
        if (Unusable(path, log, notice) is IIntStore instead)
            return instead;
        try
        {
            return OpenOrStartAfresh(path, log, notice);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException
                                        || (failure is SqliteException sqlite && !SqliteIntStore.IsDamagedFile(sqlite)))
        {
            return OpenReadOnlyOrInMemory(path, failure.Message, log, notice, firstRetry);
        }
    }

    /// <summary>The most a progress file (or its journal) may hold; stored integers take a few kilobytes.</summary>
    public const long LargestFileBytes = 64L * 1024 * 1024;

    // SQLite would open a pipe in the file's (or its journal's) place and wait on it for ever, and read a device to
    // no end: only regular files are let through, without following a link, and none far larger than progress takes.
    private static InMemoryIntStore? Unusable(string path, ILogger log, Action<string>? notice)
    {
        foreach (string file in (ReadOnlySpan<string>)[path, path + "-wal", path + "-shm", path + "-journal"])
        {
            UnusableFileException? refused;
            try
            {
                refused = RegularFile.Refusal(file, LargestFileBytes, followLinks: false);
            }
            catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
            {
                return InMemory($"'{file}' cannot be looked at ({failure.Message})", "the progress file cannot be looked at", log, notice);
            }
            if (refused is null)
                continue;
            string hint = refused.Kind == FileKind.Folder ? " (move it away to save progress)" : "";
            string name = Path.GetFileName(file);
            return InMemory($"{refused.Message.TrimEnd('.')}, where the progress file should be{hint}", $"'{name}' in the data folder {refused.Reason}{hint}", log, notice);
        }
        return null;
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

    // Until it can be written the saved progress shows (or, unreadable too, lives in memory), and opening it for
    // writing is tried again now and then: a lock another program held at start-up is often soon let go.
    private static IIntStore OpenReadOnlyOrInMemory(string path, string reason, ILogger log, Action<string>? notice, TimeSpan firstRetry)
    {
        IIntStore readable;
        try
        {
            readable = SqliteIntStore.OpenReadOnly(path, log);
            log.LogError("The progress file '{Path}' cannot be written ({Reason}); saved progress is shown, new progress will not be saved until it can be; the game tries again now and then.",
                path, reason);
            notice?.Invoke("Saved progress is shown, but new progress will not be saved for now: the progress file cannot be written. The game keeps trying.");
        }
        catch (SqliteException)
        {
            readable = InMemory($"The progress file '{path}' cannot be written ({reason})", "the progress file cannot be written", log, notice);
        }
        return new RetryingIntStore(readable, path, log, notice, firstRetry, writable => SqliteIntStore.Open(writable, log, notice));
    }

    // The log keeps the detail; the player reads plain words.
    private static InMemoryIntStore InMemory(string why, string plainWhy, ILogger log, Action<string>? notice)
    {
        log.LogError("{Why}; progress will not be saved this run.", why);
        notice?.Invoke($"Progress will not be saved: {plainWhy}.");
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
