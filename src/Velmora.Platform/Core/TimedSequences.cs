/*
 * Runs iterator steps against the engine's game clock. Start runs a sequence's first step at once
 * and each RunDue pass runs at most one more step of those that are due; both go through Advance,
 * which sets the next resume time or marks the sequence finished.
 */
namespace Velmora.Platform.Core;

/// <summary>
/// Iterators that yield waits in game seconds. A sequence advances only while its object is active, and ends
/// with its object.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class TimedSequences
{
    /// <summary>
    /// Lets rounding not cost a pass: a step due at 2.0000005 runs when the clock reads 2.0.
    /// </summary>
    private const double DueSlackSeconds = 1e-6;

    private readonly Engine _engine;
    private readonly List<RunningSequence> _running = new();

    internal TimedSequences(Engine engine) => _engine = engine;

    /// <summary>Sequences that have not finished yet.</summary>
    public int RunningCount => _running.Count;

    internal void Start(Component owner, IEnumerator<float> steps)
    {
        var sequence = new RunningSequence(owner, steps);
        _running.Add(sequence);
        Advance(sequence);
    }

    internal void RunDue()
    {
        double now = _engine.Clock.GameTime + DueSlackSeconds;
        // Steps may call Start, which appends; the fixed count leaves those newcomers, whose first
        // step has already run, for the next pass.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            RunningSequence sequence = _running[i];
            // ResumeAt is not moved while the owner is inactive, so an overdue step runs on the
            // first pass after reactivation.
            if (sequence.Finished || sequence.Owner.IsDestroyed || !sequence.Owner.GameObject.ActiveInHierarchy)
                continue;
            if (sequence.ResumeAt <= now)
                Advance(sequence);
        }
        _running.RemoveAll(static s => s.Finished || s.Owner.IsDestroyed);
    }

    private void Advance(RunningSequence sequence)
    {
        bool more;
        try
        {
            more = sequence.Steps.MoveNext();
        }
        catch (Exception failure)
        {
            _engine.ReportFailure(sequence.Owner, "timed sequence", failure);
            more = false;
        }
        if (!more)
        {
            sequence.Finished = true;
            return;
        }
        // Counted from now, not from the previous ResumeAt, so lateness carries over; a zero or
        // negative wait resumes on a later pass.
        sequence.ResumeAt = _engine.Clock.GameTime + Math.Max(0f, sequence.Steps.Current);
    }

    private sealed class RunningSequence(Component owner, IEnumerator<float> steps)
    {
        public Component Owner { get; } = owner;
        public IEnumerator<float> Steps { get; } = steps;
        public double ResumeAt { get; set; }
        public bool Finished { get; set; }
    }
}
