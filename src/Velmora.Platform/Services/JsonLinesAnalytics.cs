using System.Buffers;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Velmora.Platform.Storage;

namespace Velmora.Platform.Services;

/// <summary>
/// The desktop's analytics service: each event is appended to <c>analytics.jsonl</c> in the data folder as one JSON
/// line, <c>{"name":"LevelStart3","utc":"2026-01-01T12:00:00.0000000Z"}</c>, and synced before the call returns, so a
/// crash right after an event keeps it.
/// </summary>
/// <remarks>
/// Main thread only. Other processes may read the file while it is open. The file is opened for appending and never
/// through a symbolic link (<see cref="AppendOnlyFile"/>). An event that cannot be written (a full disk) is logged,
/// kept in memory and written before the next one; logging an event never fails for a failing disk, and neither does
/// closing.
/// </remarks>
public sealed class JsonLinesAnalytics : IAnalytics
{
    /// <summary>The event file's name inside the data folder.</summary>
    public const string FileName = "analytics.jsonl";

    private const int MostUnwrittenEvents = 1000;
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false };

    private readonly AppendOnlyFile _file;
    private readonly TimeProvider _time;
    private readonly ILogger _log;
    private readonly ArrayBufferWriter<byte> _line = new(256);
    private readonly Queue<byte[]> _unwritten = new();
    private bool _disposed;

    private JsonLinesAnalytics(AppendOnlyFile file, TimeProvider time, ILogger log)
    {
        _file = file;
        _time = time;
        _log = log;
    }

    /// <summary>The full path of the event file.</summary>
    public string FilePath => _file.FilePath;

    /// <summary>How many events wait in memory for the disk to take them.</summary>
    public int UnwrittenCount => _unwritten.Count;

    /// <summary>
    /// Opens (or creates) the event file in <paramref name="folder"/> for appending. When the folder cannot be
    /// written or a symbolic link stands in the file's place, says so in <paramref name="log"/> and returns an
    /// <see cref="InMemoryAnalytics"/>, so the game still runs.
    /// </summary>
    public static IAnalytics Open(string folder, ILogger log, TimeProvider? time = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        try
        {
            Directory.CreateDirectory(folder);
            AppendOnlyFile file = AppendOnlyFile.Open(Path.Combine(folder, FileName));
            return new JsonLinesAnalytics(file, time ?? TimeProvider.System, log);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("Analytics events cannot be written to '{Folder}' ({Message}); they are kept in memory only.",
                folder, failure.Message);
            return new InMemoryAnalytics(time);
        }
    }

    /// <inheritdoc />
    public void LogEvent(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ObjectDisposedException.ThrowIf(_disposed, this);
        _line.ResetWrittenCount();
        using (var writer = new Utf8JsonWriter(_line, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("name", name);
            writer.WriteString("utc", _time.GetUtcNow().UtcDateTime);
            writer.WriteEndObject();
        }
        if (_unwritten.Count > 0 && !TryWriteUnwritten())
        {
            Keep(_line.WrittenSpan.ToArray(), name);
            return;
        }
        try
        {
            _file.AppendLine(_line.WrittenSpan, flushToDisk: true);
        }
        catch (IOException failure)
        {
            _log.LogError("The analytics event '{Name}' cannot be written to '{Path}' ({Reason}); it is kept and written with the next event.",
                name, _file.FilePath, failure.Message);
            Keep(_line.WrittenSpan.ToArray(), name);
        }
    }

    /// <summary>Writes what is still kept, if the disk takes it now, and closes the file. Never throws.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (_unwritten.Count > 0 && !TryWriteUnwritten())
            _log.LogError("{Count} analytics events could not be written to '{Path}' before closing.", _unwritten.Count, _file.FilePath);
        _file.Dispose();
    }

    private bool TryWriteUnwritten()
    {
        try
        {
            while (_unwritten.Count > 0)
            {
                _file.AppendLine(_unwritten.Peek(), flushToDisk: true);
                _unwritten.Dequeue();
            }
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }

    private void Keep(byte[] line, string name)
    {
        if (_unwritten.Count < MostUnwrittenEvents)
            _unwritten.Enqueue(line);
        else
            _log.LogError("The analytics event '{Name}' is dropped: {Count} events already wait for the disk.", name, _unwritten.Count);
    }
}
