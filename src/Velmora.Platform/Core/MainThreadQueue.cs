using System.Collections.Concurrent;
using System.Diagnostics;

namespace Velmora.Platform.Core;

/// <summary>
/// Work handed to the engine's main thread from any other thread (an SDK's callback, a worker): each piece runs once,
/// in the order it was posted, at a fixed point of the frame, after a scene switch and before any start or update.
/// </summary>
/// <remarks>
/// <see cref="Post"/> may be called from any thread; <see cref="RunPending"/> only from the main thread, which is the
/// thread that created the queue. Work posted while the queue is being run waits for the next frame, so a piece that
/// posts again cannot keep a frame from ending.
/// </remarks>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _work = new();
    private readonly int _mainThreadId = Environment.CurrentManagedThreadId;
    private Action<Exception>? _reportFailure;

    /// <summary>True on the thread that created the queue, the engine's main thread.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>How many pieces of work wait for the next frame.</summary>
    public int PendingCount => _work.Count;

    /// <summary>Hands <paramref name="work"/> to the main thread. Any thread.</summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _work.Enqueue(work);
    }

    /// <summary>
    /// Runs the work posted before this call, in order; a piece that throws is reported and the rest still run.
    /// Main thread only.
    /// </summary>
    /// <returns>How many pieces ran.</returns>
    public int RunPending()
    {
        CheckMainThread("Running the main-thread queue");
        int count = _work.Count;
        int ran = 0;
        while (ran < count && _work.TryDequeue(out Action? work))
        {
            ran++;
            try
            {
                work();
            }
            catch (Exception failure)
            {
                if (_reportFailure is null)
                    throw;
                _reportFailure(failure);
            }
        }
        return ran;
    }

    /// <summary>
    /// In a debug build, fails with a message naming <paramref name="what"/> when called off the main thread; a
    /// release build compiles the check away.
    /// </summary>
    /// <exception cref="InvalidOperationException">The calling thread is not the main thread (debug builds only).</exception>
    [Conditional("DEBUG")]
    public void CheckMainThread(string what)
    {
        if (!IsMainThread)
        {
            throw new InvalidOperationException(
                $"{what} must happen on the engine's main thread (thread {_mainThreadId}), not on thread {Environment.CurrentManagedThreadId}; hand it over with MainThreadQueue.Post.");
        }
    }

    internal void ReportFailuresTo(Action<Exception> report) => _reportFailure = report;
}
