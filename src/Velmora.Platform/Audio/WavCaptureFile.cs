using System.Buffers.Binary;

namespace Velmora.Platform.Audio;

/// <summary>
/// A 16-bit PCM mono WAV file written while the game runs. The samples go to a hidden file beside the named one, whose
/// header is brought up to date every second; <see cref="Dispose"/> writes the final sizes and renames the file into
/// place in one step. The named path therefore only ever holds a whole capture, and a link standing there is
/// replaced, never written through.
/// </summary>
/// <remarks>
/// Main thread only. <see cref="Write"/> allocates nothing. A capture stops growing at 2 GB of samples (about 6.7
/// hours), where a WAV header's sizes end.
/// </remarks>
public sealed class WavCaptureFile : IDisposable
{
    private const int HeaderBytes = 44;
    private const long LargestDataBytes = int.MaxValue - HeaderBytes;

    private readonly FileStream _stream;
    private readonly byte[] _bytes = new byte[8192];
    private readonly string _partialPath;
    private long _dataBytes;
    private long _dataBytesInHeader;
    private bool _closed;

    /// <summary>Begins a capture that will stand at <paramref name="path"/> once closed.</summary>
    /// <exception cref="IOException">The folder cannot take the file.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public WavCaptureFile(string path, int sampleRate)
    {
        FinalPath = System.IO.Path.GetFullPath(path);
        SampleRate = sampleRate;
        string folder = System.IO.Path.GetDirectoryName(FinalPath) ?? ".";
        _partialPath = System.IO.Path.Combine(folder, $".{System.IO.Path.GetFileName(FinalPath)}.{Environment.ProcessId}.{Guid.NewGuid():N}.partial");
        // A new file of its own: nothing that stood there before, link or not, is opened.
        _stream = new FileStream(_partialPath, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.Read, 1 << 16);
        WriteHeader();
    }

    /// <summary>The full path the capture ends up at.</summary>
    public string FinalPath { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Samples written so far.</summary>
    public long SampleCount => _dataBytes / 2;

    /// <summary>True once the capture has reached the largest size a WAV file holds; later samples are dropped.</summary>
    public bool IsFull => _dataBytes >= LargestDataBytes - 1;

    /// <summary>Adds <paramref name="samples"/> (-1..1; beyond is held at full scale) as 16-bit samples.</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        while (samples.Length > 0 && !IsFull)
        {
            int count = (int)Math.Min(Math.Min(samples.Length, _bytes.Length / 2), (LargestDataBytes - _dataBytes) / 2);
            for (int i = 0; i < count; i++)
            {
                float scaled = Math.Clamp(samples[i], -1f, 1f) * short.MaxValue;
                BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * 2), (short)MathF.Round(scaled));
            }
            _stream.Write(_bytes, 0, count * 2);
            _dataBytes += count * 2;
            samples = samples[count..];
        }
        // A capture cut short (the process killed) still reads as a WAV of what it holds up to the last second.
        if (_dataBytes - _dataBytesInHeader >= SampleRate * 2L)
            WriteHeader();
    }

    /// <summary>Writes the final sizes and puts the capture at its path.</summary>
    public void Dispose()
    {
        if (_closed)
            return;
        _closed = true;
        try
        {
            WriteHeader();
            _stream.Flush(flushToDisk: true);
        }
        finally
        {
            _stream.Dispose();
        }
        File.Move(_partialPath, FinalPath, overwrite: true);
    }

    private void WriteHeader()
    {
        Span<byte> header = stackalloc byte[HeaderBytes];
        int data = (int)_dataBytes;
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(header[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);             // format chunk size
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);              // PCM
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], 1);              // mono
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], SampleRate * 2); // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], 2);              // bytes per sample frame
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);             // bits per sample
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], data);
        long end = _stream.Position;
        _stream.Position = 0;
        _stream.Write(header);
        _stream.Position = Math.Max(end, HeaderBytes);
        _dataBytesInHeader = _dataBytes;
    }
}
