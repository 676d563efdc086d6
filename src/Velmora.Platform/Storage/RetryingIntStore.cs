using System.Diagnostics;
using Microsoft.Extensions.Logging;

namespace Velmora.Platform.Storage;

/// <summary>
/// The store of a progress file that could not be opened for writing at start-up (locked by another program,
/// read-only for now, on a full disk): the saved values show and new ones live in memory, while opening it for
/// writing is tried again in the background, first after <see cref="FirstRetry"/> and then at doubling intervals up to
/// <see cref="LongestRetry"/>. Once it opens, every value set in the meantime is written, the log and the player are
/// told once, and from then on it is the plain writable store.
/// </summary>
/// <remarks>
/// Main thread only, as every store; the attempt runs on a worker thread, so a lock held elsewhere never stalls a
/// frame, and its outcome is taken up on the main thread at the next set or batch end.
/// </remarks>
internal sealed class RetryingIntStore : IIntStore
{
    /// <summary>The wait before the first attempt.</summary>
    public static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(2);

    /// <summary>The longest wait between attempts.</summary>
    public static readonly TimeSpan LongestRetry = TimeSpan.FromSeconds(60);

    private readonly string _path;
    private readonly ILogger _log;
    private readonly Action<string>? _notice;
    private readonly Func<string, IIntStore> _openForWriting;
    private readonly Stopwatch _sinceLastAttempt = Stopwatch.StartNew();
    private readonly HashSet<string> _setMeanwhile = new(StringComparer.Ordinal);
    private IIntStore _current;
    private bool _writable;
    private TimeSpan _wait;
    private Task<IIntStore?>? _attempt;
    private int _batchDepth;
    private bool _disposed;

    public RetryingIntStore(IIntStore readable, string path, ILogger log, Action<string>? notice, TimeSpan firstRetry, Func<string, IIntStore> openForWriting)
    {
        _current = readable;
        _path = path;
        _log = log;
        _notice = notice;
        _wait = firstRetry;
        _openForWriting = openForWriting;
    }

    /// <inheritdoc />
    public bool IsPersistent => _writable;

    /// <inheritdoc />
    public int Get(string key) => _current.Get(key);

    /// <inheritdoc />
    public bool Contains(string key) => _current.Contains(key);

    /// <inheritdoc />
    public void Set(string key, int value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_writable)
            _setMeanwhile.Add(key);
        _current.Set(key, value);
        if (_batchDepth == 0)
            TryAgainIfDue();
    }

    /// <inheritdoc />
    public void BeginBatch()
    {
        _current.BeginBatch();
        _batchDepth++;
    }

    /// <inheritdoc />
    public void EndBatch()
    {
        _current.EndBatch();
        _batchDepth--;
        if (_batchDepth == 0)
            TryAgainIfDue();
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (_attempt is not null)
        {
            // An attempt still running is waited for, so the file it opened is closed again.
            try
            {
                _attempt.Wait();
                _attempt.Result?.Dispose();
            }
            catch (AggregateException)
            {
                // It failed, so it holds nothing.
            }
        }
        _current.Dispose();
    }

    private void TryAgainIfDue()
    {
        if (_writable)
            return;
        if (_attempt is { IsCompleted: true } done)
        {
            _attempt = null;
            if (done.Result is IIntStore writable)
            {
                TakeOver(writable);
                return;
            }
            _wait = _wait * 2 > LongestRetry ? LongestRetry : _wait * 2;
            _sinceLastAttempt.Restart();
        }
        if (_attempt is null && _sinceLastAttempt.Elapsed >= _wait)
            _attempt = Task.Run(AttemptToOpen);
    }

    private IIntStore? AttemptToOpen()
    {
        try
        {
            return _openForWriting(_path);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            return null;
        }
    }

    // The file as it is now is taken, with every value set while it could not be written laid over it.
    private void TakeOver(IIntStore writable)
    {
        IIntStore readable = _current;
        writable.BeginBatch();
        foreach (string key in _setMeanwhile)
            writable.Set(key, readable.Get(key));
        writable.EndBatch();
        readable.Dispose();
        _current = writable;
        _writable = true;
        _log.LogInformation("The progress file '{Path}' can be written again; {Count} value(s) set meanwhile were saved, and progress is saved from now on.",
            _path, _setMeanwhile.Count);
        _notice?.Invoke("Progress is being saved again.");
        _setMeanwhile.Clear();
    }
}
