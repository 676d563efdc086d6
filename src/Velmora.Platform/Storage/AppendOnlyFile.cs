using System.Buffers;
using Microsoft.Win32.SafeHandles;

namespace Velmora.Platform.Storage;

/// <summary>
/// A text file that only ever grows by whole lines: the log and the analytics events. It is opened for appending,
/// so every line lands at the end even with another writer; a symbolic link in its place is refused, so a planted
/// link cannot make the game write into another file; and a line that fails half-way (a full disk) is cut off
/// again, so the file never holds a torn line.
/// </summary>
/// <remarks>One writer thread at a time (the callers lock); the handle is shared for reading by other programs.</remarks>
public sealed class AppendOnlyFile : IDisposable
{
    private readonly SafeFileHandle _handle;
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private bool _startsMidLine;

    private AppendOnlyFile(string path, SafeFileHandle handle, bool startsMidLine)
    {
        FilePath = path;
        _handle = handle;
        _startsMidLine = startsMidLine;
    }

    /// <summary>The file's full path.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Opens <paramref name="path"/> for appending, creating it when missing. When the file does not end with a line
    /// break (a line cut off by a crash), the first line written starts on a new line.
    /// </summary>
    /// <exception cref="IOException">The path is a symbolic link, a folder, a pipe or a device, or cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">The file or its folder may not be written.</exception>
    public static AppendOnlyFile Open(string path)
    {
        string fullPath = Path.GetFullPath(path);
        SafeFileHandle handle = NativeFiles.Available ? NativeFiles.OpenForAppending(fullPath) : OpenManaged(fullPath);
        try
        {
            // A pipe in the file's place would take lines until its buffer filled, then hold the writer for ever.
            if (NativeFiles.Available && NativeFiles.Inspect(handle, fullPath).Kind != FileKind.Regular)
                throw new IOException($"'{fullPath}' is not a regular file (a pipe, a device or a socket stands in its place).");
            return new AppendOnlyFile(fullPath, handle, EndsMidLine(handle));
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Writes <paramref name="line"/> and a line break at the end of the file in one write, then, when
    /// <paramref name="flushToDisk"/>, waits until the disk has it.
    /// </summary>
    /// <exception cref="IOException">The write failed (a full disk, say); the file is as it was before the call.</exception>
    public void AppendLine(ReadOnlySpan<byte> line, bool flushToDisk)
    {
        ObjectDisposedException.ThrowIf(_handle.IsClosed, this);
        _buffer.ResetWrittenCount();
        if (_startsMidLine)
            _buffer.Write("\n"u8);
        _buffer.Write(line);
        _buffer.Write("\n"u8);
        long lengthBefore = RandomAccess.GetLength(_handle);
        try
        {
            // With O_APPEND the kernel puts the bytes at the end whatever the offset says; the offset serves the
            // managed fallback, which has the file to itself.
            RandomAccess.Write(_handle, _buffer.WrittenSpan, lengthBefore);
            if (flushToDisk)
                RandomAccess.FlushToDisk(_handle);
        }
        catch (IOException)
        {
            CutBackTo(lengthBefore);
            throw;
        }
        _startsMidLine = false;
    }

    /// <summary>Closes the file. Never throws: everything has been written by the calls that returned.</summary>
    public void Dispose() => _handle.Dispose();

    private void CutBackTo(long length)
    {
        try
        {
            if (RandomAccess.GetLength(_handle) > length)
                RandomAccess.SetLength(_handle, length);
        }
        catch (IOException)
        {
            // Cutting back only shrinks the file; if even that fails the next line still starts on a line of its own.
            _startsMidLine = true;
        }
    }

    private static SafeFileHandle OpenManaged(string path)
    {
        var info = new FileInfo(path);
        if (info.Exists && info.LinkTarget is not null)
            throw new IOException($"'{path}' is a symbolic link, which the game does not follow.");
        return File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
    }

    private static bool EndsMidLine(SafeFileHandle handle)
    {
        long length = RandomAccess.GetLength(handle);
        if (length == 0)
            return false;
        Span<byte> last = stackalloc byte[1];
        return RandomAccess.Read(handle, last, length - 1) == 1 && last[0] != (byte)'\n';
    }
}
