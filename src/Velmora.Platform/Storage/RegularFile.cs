using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Velmora.Platform.Storage;

/// <summary>What stands at a path.</summary>
public enum FileKind
{
    /// <summary>Nothing.</summary>
    Missing,

    /// <summary>A plain file of bytes: the only kind the game reads.</summary>
    Regular,

    /// <summary>A folder.</summary>
    Folder,

    /// <summary>A symbolic link (seen only where links are not followed).</summary>
    SymbolicLink,

    /// <summary>A named pipe, whose reader waits for a writer.</summary>
    Pipe,

    /// <summary>A character or block device, such as the zero device, which never ends.</summary>
    Device,

    /// <summary>A socket.</summary>
    Socket,

    /// <summary>Anything else the system may have.</summary>
    Other,
}

/// <summary>
/// A file that <see cref="RegularFile"/> will not read: not a regular file, or larger than its reader allows.
/// <see cref="Reason"/> says why in words a player can read.
/// </summary>
public sealed class UnusableFileException(string path, FileKind kind, long size, string reason)
    : IOException($"'{path}' {reason}.")
{
    /// <summary>The file's path.</summary>
    public string FilePath { get; } = path;

    /// <summary>What stands there.</summary>
    public FileKind Kind { get; } = kind;

    /// <summary>Its size in bytes, when it is a regular file that is too large; 0 otherwise.</summary>
    public long Size { get; } = size;

    /// <summary>Why it is refused, e.g. "is a named pipe, not a regular file".</summary>
    public string Reason { get; } = reason;
}

/// <summary>
/// Reading the files the game is given (progress, settings, a layout, a replay) as a hostile disk may hand them over:
/// only a regular file is read, and only up to a size the reader names. A named pipe in its place is not waited on, a
/// device such as the zero device is not read for ever, a folder is refused, and where asked a symbolic link is not
/// followed. Whatever is refused throws <see cref="UnusableFileException"/> before anything is read.
/// </summary>
/// <remarks>
/// On Linux the kind is looked up without opening the path, then opened without blocking and looked up again on the
/// open file, so a path swapped in between is still caught. Elsewhere the managed calls serve (no pipes or devices
/// stand in a file's place there). Any thread.
/// </remarks>
public static class RegularFile
{
    /// <summary>What stands at <paramref name="path"/> and its size, without opening it.</summary>
    /// <exception cref="IOException">It cannot be looked at (a folder on the way that may not be entered, say).</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be looked at.</exception>
    public static (FileKind Kind, long Size) Inspect(string path, bool followLinks = true)
    {
        string fullPath = Path.GetFullPath(path);
        if (NativeFiles.Available)
        {
            try
            {
                return NativeFiles.Inspect(fullPath, followLinks);
            }
            catch (FileNotFoundException)
            {
                return (FileKind.Missing, 0);
            }
        }
        var info = new FileInfo(fullPath);
        if (info.LinkTarget is not null && !followLinks)
            return (FileKind.SymbolicLink, 0);
        if (Directory.Exists(fullPath))
            return (FileKind.Folder, 0);
        return info.Exists ? (FileKind.Regular, info.Length) : (FileKind.Missing, 0);
    }

    /// <summary>
    /// Null when <paramref name="path"/> is a regular file of at most <paramref name="largestBytes"/> or nothing at all,
    /// otherwise the refusal that reading it would throw; opens nothing.
    /// </summary>
    public static UnusableFileException? Refusal(string path, long largestBytes, bool followLinks = true)
    {
        (FileKind kind, long size) = Inspect(path, followLinks);
        return kind == FileKind.Missing ? null : RefusalOf(Path.GetFullPath(path), kind, size, largestBytes);
    }

    /// <summary>Every byte of the regular file at <paramref name="path"/>, which holds at most <paramref name="largestBytes"/>.</summary>
    /// <exception cref="UnusableFileException">It is not a regular file, or it is larger.</exception>
    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    /// <exception cref="IOException">It cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static byte[] ReadAllBytes(string path, long largestBytes, bool followLinks = true)
    {
        using SafeFileHandle handle = OpenHandle(path, largestBytes, followLinks, out string fullPath);
        // Read to one byte past the limit, so a file that grows while it is read is still caught.
        var bytes = new List<byte[]>();
        long total = 0;
        byte[] chunk = new byte[(int)Math.Clamp(RandomAccess.GetLength(handle) + 1, 1, 1 << 20)];
        while (true)
        {
            int read = RandomAccess.Read(handle, chunk, total);
            if (read == 0)
                break;
            total += read;
            if (total > largestBytes)
                throw RefusalOf(fullPath, FileKind.Regular, total, largestBytes)!;
            bytes.Add(chunk[..read]);
        }
        byte[] whole = new byte[total];
        int at = 0;
        foreach (byte[] part in bytes)
        {
            part.CopyTo(whole, at);
            at += part.Length;
        }
        return whole;
    }

    /// <summary>
    /// The text of the regular file at <paramref name="path"/> as UTF-8 (a byte-order mark is skipped; a byte that is
    /// not UTF-8 reads as the replacement character), as <see cref="ReadAllBytes"/> reads it.
    /// </summary>
    /// <exception cref="UnusableFileException">It is not a regular file, or it is larger than <paramref name="largestBytes"/>.</exception>
    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    /// <exception cref="IOException">It cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static string ReadAllText(string path, long largestBytes, bool followLinks = true)
    {
        ReadOnlySpan<byte> bytes = ReadAllBytes(path, largestBytes, followLinks);
        if (bytes.StartsWith(Encoding.UTF8.Preamble))
            bytes = bytes[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>
    /// Opens the regular file at <paramref name="path"/> for reading as a stream, for a reader that goes through it
    /// bit by bit; it holds at most <paramref name="largestBytes"/> when opened, and the stream ends there even if the
    /// file grows.
    /// </summary>
    /// <exception cref="UnusableFileException">It is not a regular file, or it is larger.</exception>
    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    /// <exception cref="IOException">It cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be opened.</exception>
    public static Stream OpenRead(string path, long largestBytes, bool followLinks = true)
    {
        SafeFileHandle handle = OpenHandle(path, largestBytes, followLinks, out _);
        try
        {
            return new LimitedStream(new FileStream(handle, FileAccess.Read, bufferSize: 4096), largestBytes);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static SafeFileHandle OpenHandle(string path, long largestBytes, bool followLinks, out string fullPath)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(largestBytes);
        if (string.IsNullOrWhiteSpace(path))
            throw new UnusableFileException(path, FileKind.Missing, 0, "is no file name");
        fullPath = Path.GetFullPath(path);
        (FileKind kind, long size) = Inspect(fullPath, followLinks);
        if (kind == FileKind.Missing)
            throw new FileNotFoundException($"'{fullPath}' does not exist.", fullPath);
        if (RefusalOf(fullPath, kind, size, largestBytes) is UnusableFileException refused)
            throw refused;
        if (!NativeFiles.Available)
            return File.OpenHandle(fullPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        SafeFileHandle handle = NativeFiles.OpenForReading(fullPath, followLinks);
        try
        {
            (kind, size) = NativeFiles.Inspect(handle, fullPath);
            if (RefusalOf(fullPath, kind, size, largestBytes) is UnusableFileException swapped)
                throw swapped;
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static UnusableFileException? RefusalOf(string path, FileKind kind, long size, long largestBytes) => kind switch
    {
        FileKind.Regular when size > largestBytes => new UnusableFileException(path, kind, size,
            $"holds {size} bytes, more than the {largestBytes} such a file may hold"),
        FileKind.Regular => null,
        FileKind.Folder => new UnusableFileException(path, kind, 0, "is a folder, not a file"),
        FileKind.SymbolicLink => new UnusableFileException(path, kind, 0, "is a symbolic link, which the game does not follow here"),
        FileKind.Pipe => new UnusableFileException(path, kind, 0, "is a named pipe, not a regular file"),
        FileKind.Device => new UnusableFileException(path, kind, 0, "is a device, not a regular file"),
        FileKind.Socket => new UnusableFileException(path, kind, 0, "is a socket, not a regular file"),
        _ => new UnusableFileException(path, kind, 0, "is not a regular file"),
    };

    /// <summary>A read-only view of a stream that ends after a number of bytes.</summary>
    private sealed class LimitedStream(Stream inner, long limit) : Stream
    {
        private long _read;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => _read;
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            long left = limit - _read;
            if (left <= 0)
                return 0;
            int read = inner.Read(buffer[..(int)Math.Min(buffer.Length, left)]);
            _read += read;
            return read;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
                inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
