using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Velmora.Platform.Storage;

/// <summary>
/// The few Linux file calls that .NET does not offer: opening for appending (O_APPEND) without following a link
/// (O_NOFOLLOW), and an advisory lock on a folder (flock).
/// </summary>
/// <remarks>Linux only (<see cref="Available"/>); elsewhere the callers use the managed equivalents.</remarks>
internal static partial class NativeFiles
{
    private const int ReadOnly = 0x0;
    private const int ReadWrite = 0x2;
    private const int Create = 0x40;
    private const int Append = 0x400;
    private const int Directory = 0x10000;
    private const int NoFollow = 0x20000;
    private const int CloseOnExec = 0x80000;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int TooManyLinks = 40;
    private const int WouldBlock = 11;
    private const int ReadWriteForOwnerReadForOthers = 0b110_100_100;

    /// <summary>True where these calls exist (Linux, x64 and arm64).</summary>
    public static bool Available => OperatingSystem.IsLinux();

    /// <summary>
    /// Opens <paramref name="path"/> for reading and appending, creating it when missing. Every write lands at the
    /// end of the file, wherever another writer has moved it.
    /// </summary>
    /// <exception cref="IOException">The path is a symbolic link (never followed), or cannot be opened.</exception>
    public static SafeFileHandle OpenForAppending(string path)
    {
        int descriptor = OpenFile(path, ReadWrite | Create | Append | NoFollow | CloseOnExec, ReadWriteForOwnerReadForOthers);
        if (descriptor < 0)
            throw Failure(path, Marshal.GetLastPInvokeError());
        return new SafeFileHandle(descriptor, ownsHandle: true);
    }

    /// <summary>Opens the folder itself, for <see cref="TryLock"/>. A data folder that is a link to another is the player's choice, so it is followed.</summary>
    /// <exception cref="IOException">The folder cannot be opened (missing, or not a folder).</exception>
    public static SafeFileHandle OpenFolder(string path)
    {
        int descriptor = OpenFile(path, ReadOnly | Directory | CloseOnExec, 0);
        if (descriptor < 0)
            throw Failure(path, Marshal.GetLastPInvokeError());
        return new SafeFileHandle(descriptor, ownsHandle: true);
    }

    /// <summary>
    /// Takes an exclusive lock on the open file or folder without waiting; false when another open handle (in this
    /// process or another) holds it. The lock goes with the handle.
    /// </summary>
    public static bool TryLock(SafeFileHandle handle, string path)
    {
        bool added = false;
        handle.DangerousAddRef(ref added);
        try
        {
            if (Lock((int)handle.DangerousGetHandle(), LockExclusive | LockNonBlocking) == 0)
                return true;
            int error = Marshal.GetLastPInvokeError();
            if (error == WouldBlock)
                return false;
            throw Failure(path, error);
        }
        finally
        {
            if (added)
                handle.DangerousRelease();
        }
    }

    private static IOException Failure(string path, int error) => error == TooManyLinks
        ? new IOException($"'{path}' is a symbolic link, which the game does not follow.")
        : new IOException($"'{path}' cannot be opened: {Marshal.GetPInvokeErrorMessage(error)}.");

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenFile(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Lock(int descriptor, int operation);
}
