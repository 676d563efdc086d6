using System.Buffers;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Velmora.Platform.Services;

/// <summary>
/// The desktop's analytics service: each event is appended to <c>analytics.jsonl</c> in the data folder as one JSON
/// line, <c>{"name":"LevelStart3","utc":"2026-01-01T12:00:00.0000000Z"}</c>, and flushed before the call returns, so a
/// crash right after an event keeps it.
/// </summary>
/// <remarks>Main thread only. Other processes may read the file while it is open.</remarks>
public sealed class JsonLinesAnalytics : IAnalytics
{
    /// <summary>The event file's name inside the data folder.</summary>
    public const string FileName = "analytics.jsonl";

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false };

    private readonly FileStream _file;
    private readonly TimeProvider _time;
    private readonly ArrayBufferWriter<byte> _line = new(256);

    private JsonLinesAnalytics(FileStream file, TimeProvider time)
    {
        _file = file;
        _time = time;
    }

    /// <summary>The full path of the event file.</summary>
    public string FilePath => _file.Name;

    /// <summary>
    /// Opens (or creates) the event file in <paramref name="folder"/> for appending. When the folder cannot be
    /// written, says so in <paramref name="log"/> and returns an <see cref="InMemoryAnalytics"/>, so the game still runs.
    /// </summary>
    public static IAnalytics Open(string folder, ILogger log, TimeProvider? time = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        try
        {
            Directory.CreateDirectory(folder);
            var file = new FileStream(Path.Combine(folder, FileName), FileMode.Append, FileAccess.Write, FileShare.Read);
            return new JsonLinesAnalytics(file, time ?? TimeProvider.System);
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
        ObjectDisposedException.ThrowIf(!_file.CanWrite, this);
        _line.ResetWrittenCount();
        using (var writer = new Utf8JsonWriter(_line, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("name", name);
            writer.WriteString("utc", _time.GetUtcNow().UtcDateTime);
            writer.WriteEndObject();
        }
        _line.Write("\n"u8);
        _file.Write(_line.WrittenSpan);
        _file.Flush(flushToDisk: true);
    }

    /// <summary>Closes the file; later events fail with <see cref="ObjectDisposedException"/>.</summary>
    public void Dispose() => _file.Dispose();
}
