using Microsoft.Win32.SafeHandles;

namespace Velmora.Platform.Storage;

/// <summary>
/// Holds a data folder for one running copy of the game: a second copy on the same folder would add to values it
/// cached at its start and undo the first one's progress, so it must not start at all.
/// </summary>
/// <remarks>
/// On Linux the lock is an advisory lock on the folder itself, so nothing is written to take it; elsewhere it is a
/// file <see cref="LockFileName"/> opened without sharing. The lock ends with <see cref="Dispose"/> or with the process.
/// </remarks>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The file that holds the lock where folders cannot be locked (not on Linux).</summary>
    public const string LockFileName = "velmora.lock";

    private readonly IDisposable _held;

    private DataFolderLock(IDisposable held) => _held = held;

    /// <summary>What <see cref="TryTake"/> found.</summary>
    public enum Outcome
    {
        /// <summary>The folder is ours until the lock is disposed.</summary>
        Taken,

        /// <summary>Another running copy holds the folder.</summary>
        HeldByAnotherCopy,

        /// <summary>The folder cannot be created or opened; nothing else can write in it either.</summary>
        Unavailable,
    }

    /// <summary>
    /// Takes the lock on <paramref name="folder"/>, creating the folder when it is missing. Returns the lock when
    /// <paramref name="outcome"/> is <see cref="Outcome.Taken"/>, otherwise null with the reason in
    /// <paramref name="problem"/>. Files in the folder are left as they are in every case.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out Outcome outcome, out string problem)
    {
        string fullPath = Path.GetFullPath(folder);
        try
        {
            Directory.CreateDirectory(fullPath);
            IDisposable? held = NativeFiles.Available ? LockFolder(fullPath) : LockFile(fullPath);
            if (held is null)
            {
                outcome = Outcome.HeldByAnotherCopy;
                problem = $"Velmora is already running with the data folder '{fullPath}'; close that copy first, or give this one another folder with --data-dir.";
                return null;
            }
            outcome = Outcome.Taken;
            problem = string.Empty;
            return new DataFolderLock(held);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            outcome = Outcome.Unavailable;
            problem = $"The data folder '{fullPath}' cannot be used ({failure.Message}).";
            return null;
        }
    }

    /// <summary>Lets the folder go.</summary>
    public void Dispose() => _held.Dispose();

    private static SafeFileHandle? LockFolder(string folder)
    {
        SafeFileHandle handle = NativeFiles.OpenFolder(folder);
        if (NativeFiles.TryLock(handle, folder))
            return handle;
        handle.Dispose();
        return null;
    }

    private static FileStream? LockFile(string folder)
    {
        try
        {
            return new FileStream(Path.Combine(folder, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(Path.Combine(folder, LockFileName)))
        {
            return null;
        }
    }
}
