namespace Velmora.Platform.Storage;

/// <summary>
/// Replaces a file whole: the bytes go to a temporary file beside it, reach the disk, and are renamed over it, so a
/// reader sees the old file or the new one and a full disk leaves the old one as it was.
/// </summary>
/// <remarks>
/// Whatever stands at the temporary name is removed first and the temporary file is made new, never opened: a pipe
/// there would hold the write for ever and a link would carry it to the file it points at.
/// </remarks>
public static class AtomicFile
{
    /// <summary>The temporary file that <see cref="Replace"/> writes beside <paramref name="path"/>.</summary>
    public static string TemporaryPathOf(string path) => path + ".tmp";

    /// <summary>Writes <paramref name="bytes"/> as the whole of <paramref name="path"/>.</summary>
    /// <exception cref="IOException">The file or its folder cannot be written; the old file is then as it was.</exception>
    /// <exception cref="UnauthorizedAccessException">The file or its folder may not be written.</exception>
    public static void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        string temporary = TemporaryPathOf(path);
        try
        {
            // Delete removes a link or a pipe itself, never what a link points at; a folder there makes it throw.
            File.Delete(temporary);
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            // The write already failed; a temporary file left behind is removed by the next one.
        }
    }
}
