using Microsoft.Extensions.Logging;

namespace Velmora.Platform.Core;

/// <summary>
/// Operations scheduled by name to run after a delay in game seconds. Due calls run in the order they fall due
/// (ties in the order they were scheduled). A call ends with its object: once the object is destroyed it never runs.
/// </summary>
/// <remarks>Main thread only. Scheduling and firing allocate nothing once the queue has grown to its working size.</remarks>
public sealed class DelayedCalls
{
    // A hair of slack so a call due at exactly 0.5 s is not held back a frame by float rounding of the frame times.
    private const double DueSlackSeconds = 1e-6;

    private readonly Engine _engine;
    private readonly PriorityQueue<PendingCall, DueKey> _queue = new(64, DueKeyComparer.Instance);
    private readonly List<(PendingCall Call, DueKey Key)> _survivors = new();
    private long _nextSequence;

    internal DelayedCalls(Engine engine) => _engine = engine;

    /// <summary>Calls waiting to fire (including ones whose object has since been destroyed).</summary>
    public int PendingCount => _queue.Count;

    /// <summary>Schedules <paramref name="operationName"/> of <paramref name="target"/> after <paramref name="delaySeconds"/>.</summary>
    public void Schedule(Component target, string operationName, float delaySeconds)
    {
        Action<Component>? operation = OperationCache.Find(target.GetType(), operationName, publicOnly: false);
        if (operation is null)
        {
            _engine.Log.LogError("Delayed call '{Operation}' of {Component} on '{Object}' is not an operation of that component; nothing was scheduled.",
                operationName, target.GetType().Name, target.GameObject.Name);
            return;
        }
        double due = _engine.Clock.GameTime + Math.Max(0f, delaySeconds);
        _queue.Enqueue(new PendingCall(target, operation, operationName), new DueKey(due, _nextSequence++));
    }

    internal void RunDue()
    {
        double now = _engine.Clock.GameTime + DueSlackSeconds;
        // Calls scheduled while firing wait for the next frame, so a zero delay cannot spin this loop forever.
        long scheduledBefore = _nextSequence;
        while (_queue.TryPeek(out PendingCall call, out DueKey key) && key.DueTime <= now && key.Sequence < scheduledBefore)
        {
            _queue.Dequeue();
            if (call.Target.IsDestroyed)
                continue;
            _engine.RunGuarded(call.Target, call.Operation, call.Name);
        }
    }

    /// <summary>Drops the calls whose objects are gone (after a scene switch), so the queue does not keep them alive.</summary>
    internal void DropDestroyed()
    {
        if (_queue.Count == 0)
            return;
        while (_queue.TryDequeue(out PendingCall call, out DueKey key))
        {
            if (!call.Target.IsDestroyed)
                _survivors.Add((call, key));
        }
        for (int i = 0; i < _survivors.Count; i++)
            _queue.Enqueue(_survivors[i].Call, _survivors[i].Key);
        _survivors.Clear();
    }

    private readonly record struct PendingCall(Component Target, Action<Component> Operation, string Name);

    private readonly record struct DueKey(double DueTime, long Sequence);

    private sealed class DueKeyComparer : IComparer<DueKey>
    {
        public static readonly DueKeyComparer Instance = new();

        public int Compare(DueKey x, DueKey y)
        {
            int byTime = x.DueTime.CompareTo(y.DueTime);
            return byTime != 0 ? byTime : x.Sequence.CompareTo(y.Sequence);
        }
    }
}
