using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Velmora.Platform.Storage;

/// <summary>
/// The few Linux file calls that .NET does not offer: opening for appending (O_APPEND) without following a link
/// (O_NOFOLLOW), opening for reading without waiting on a pipe (O_NONBLOCK), telling what kind of file a path or an
/// open file is (statx), and an advisory lock on a folder (flock).
/// </summary>
/// <remarks>Linux only (<see cref="Available"/>); elsewhere the callers use the managed equivalents.</remarks>
internal static partial class NativeFiles
{
    private const int ReadOnly = 0x0;
    private const int ReadWrite = 0x2;
    private const int Create = 0x40;
    private const int Append = 0x400;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    // Two flags differ between the architectures: arm64 takes the values that x64 gives to O_DIRECT and O_LARGEFILE.
    private static readonly int Directory = IsArm64 ? 0x4000 : 0x10000;
    private static readonly int NoFollow = IsArm64 ? 0x8000 : 0x20000;
    private const int AtCurrentFolder = -100;
    private const int AtSymbolicLinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1, StatxSize = 0x200;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int TooManyLinks = 40;
    private const int WouldBlock = 11;
    private const int ReadWriteForOwnerReadForOthers = 0b110_100_100;

    /// <summary>True where these calls exist (Linux, x64 and arm64).</summary>
    public static bool Available => OperatingSystem.IsLinux();

    private static bool IsArm64 => System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture == Architecture.Arm64;

    /// <summary>
    /// What stands at <paramref name="path"/>, without opening it (so a pipe is not waited on and a device is not
    /// woken), and its size in bytes; a symbolic link is followed unless <paramref name="followLinks"/> is false.
    /// </summary>
    /// <exception cref="IOException">Nothing is there, or it cannot be looked at.</exception>
    public static (FileKind Kind, long Size) Inspect(string path, bool followLinks)
    {
        if (Statx(AtCurrentFolder, path, followLinks ? 0 : AtSymbolicLinkNoFollow, StatxType | StatxSize, out StatxBuffer status) != 0)
            throw Failure(path, Marshal.GetLastPInvokeError());
        return (KindOf(status.Mode), (long)status.Size);
    }

    /// <summary>
    /// Opens <paramref name="path"/> for reading without waiting: a pipe with no writer opens at once, as anything
    /// else does. The caller checks with <see cref="Inspect(SafeFileHandle, string)"/> what it opened.
    /// </summary>
    /// <exception cref="IOException">The path is a symbolic link and <paramref name="followLinks"/> is false, or it cannot be opened.</exception>
    public static SafeFileHandle OpenForReading(string path, bool followLinks)
    {
        int descriptor = OpenFile(path, ReadOnly | NonBlocking | CloseOnExec | (followLinks ? 0 : NoFollow), 0);
        if (descriptor < 0)
            throw Failure(path, Marshal.GetLastPInvokeError());
        return new SafeFileHandle(descriptor, ownsHandle: true);
    }

    /// <summary>What <paramref name="handle"/> has open, and its size in bytes.</summary>
    public static (FileKind Kind, long Size) Inspect(SafeFileHandle handle, string path)
    {
        bool added = false;
        handle.DangerousAddRef(ref added);
        try
        {
            if (Statx((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxType | StatxSize, out StatxBuffer status) != 0)
                throw Failure(path, Marshal.GetLastPInvokeError());
            return (KindOf(status.Mode), (long)status.Size);
        }
        finally
        {
            if (added)
                handle.DangerousRelease();
        }
    }

    private static FileKind KindOf(ushort mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Folder,
        0xA000 => FileKind.SymbolicLink,
        0x1000 => FileKind.Pipe,
        0x2000 or 0x6000 => FileKind.Device,
        0xC000 => FileKind.Socket,
        _ => FileKind.Other,
    };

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

    private static IOException Failure(string path, int error) => error switch
    {
        TooManyLinks => new IOException($"'{path}' is a symbolic link, which the game does not follow."),
        NoSuchFile => new FileNotFoundException($"'{path}' does not exist.", path),
        _ => new IOException($"'{path}' cannot be opened: {Marshal.GetPInvokeErrorMessage(error)}."),
    };

    private const int NoSuchFile = 2;

    // struct statx is laid out alike on every Linux architecture; only the fields read here are named.
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct StatxBuffer
    {
        [FieldOffset(28)]
        public ushort Mode;

        [FieldOffset(40)]
        public ulong Size;
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int folder, string path, int flags, uint mask, out StatxBuffer status);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenFile(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Lock(int descriptor, int operation);
}
