using System.Buffers;
using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Velmora.Platform.Storage;

namespace Velmora.Platform.Services;

/// <summary>
/// The desktop's analytics service: each event is appended to <c>analytics.jsonl</c> in the data folder as one JSON
/// line, <c>{"name":"LevelStart3","utc":"2026-01-01T12:00:00.0000000Z"}</c>. A writer thread of its own appends the
/// lines in order and syncs each to the disk before it takes the next, so the frame never waits for the disk and a
/// crash loses at most the event being written.
/// </summary>
/// <remarks>
/// <see cref="LogEvent"/> is called from the main thread; it stamps the time and hands the line over. Other processes
/// may read the file while it is open. The file is opened for appending and never through a symbolic link
/// (<see cref="AppendOnlyFile"/>). An event that cannot be written (a full disk) is logged, kept and written before
/// the next one; logging an event never fails for a failing disk, and neither does closing, which waits for the
/// writer to finish what was handed over.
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
    private readonly BlockingCollection<PendingLine> _handedOver = new();
    private readonly Queue<PendingLine> _unwritten = new();
    private readonly Thread _writer;
    private int _notYetWritten;
    private int _unwrittenCount;
    private bool _disposed;

    private JsonLinesAnalytics(AppendOnlyFile file, TimeProvider time, ILogger log)
    {
        _file = file;
        _time = time;
        _log = log;
        _writer = new Thread(WriteHandedOverLines) { IsBackground = true, Name = "Velmora analytics writer" };
        _writer.Start();
    }

    /// <summary>The full path of the event file.</summary>
    public string FilePath => _file.FilePath;

    /// <summary>How many events wait in memory for the disk to take them (after a failed write).</summary>
    public int UnwrittenCount => Volatile.Read(ref _unwrittenCount);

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
    /// <remarks>Main thread. The line reaches the file moments later, on the writer thread.</remarks>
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
        Interlocked.Increment(ref _notYetWritten);
        _handedOver.Add(new PendingLine(name, _line.WrittenSpan.ToArray()));
    }

    /// <summary>
    /// Waits until the writer has dealt with every event handed over so far (written it, or kept it after a failed
    /// write), or <paramref name="timeout"/> has passed.
    /// </summary>
    /// <returns>True when nothing handed over waits for the writer.</returns>
    public bool WaitUntilWritten(TimeSpan timeout) => SpinWait.SpinUntil(() => Volatile.Read(ref _notYetWritten) == 0, timeout);

    /// <summary>Lets the writer finish what was handed over, writes what is still kept if the disk takes it now, and closes the file. Never throws.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _handedOver.CompleteAdding();
        _writer.Join();
        _handedOver.Dispose();
        if (_unwritten.Count > 0 && !TryWriteUnwritten())
            _log.LogError("{Count} analytics events could not be written to '{Path}' before closing.", _unwritten.Count, _file.FilePath);
        _file.Dispose();
    }

    // The writer thread: one line at a time, each synced before the next is taken.
    private void WriteHandedOverLines()
    {
        foreach (PendingLine line in _handedOver.GetConsumingEnumerable())
        {
            WriteOrKeep(line);
            Interlocked.Decrement(ref _notYetWritten);
        }
    }

    private void WriteOrKeep(PendingLine line)
    {
        if (_unwritten.Count > 0 && !TryWriteUnwritten())
        {
            Keep(line);
            return;
        }
        try
        {
            _file.AppendLine(line.Utf8, flushToDisk: true);
        }
        catch (IOException failure)
        {
            _log.LogError("The analytics event '{Name}' cannot be written to '{Path}' ({Reason}); it is kept and written with the next event.",
                line.Name, _file.FilePath, failure.Message);
            Keep(line);
        }
    }

    private bool TryWriteUnwritten()
    {
        try
        {
            while (_unwritten.Count > 0)
            {
                _file.AppendLine(_unwritten.Peek().Utf8, flushToDisk: true);
                _unwritten.Dequeue();
                Volatile.Write(ref _unwrittenCount, _unwritten.Count);
            }
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }

    private void Keep(PendingLine line)
    {
        if (_unwritten.Count < MostUnwrittenEvents)
        {
            _unwritten.Enqueue(line);
            Volatile.Write(ref _unwrittenCount, _unwritten.Count);
        }
        else
        {
            _log.LogError("The analytics event '{Name}' is dropped: {Count} events already wait for the disk.", line.Name, _unwritten.Count);
        }
    }

    private readonly record struct PendingLine(string Name, byte[] Utf8);
}
