using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Physics;

/// <summary>
/// Which bodies a step visits, and the kinematic bodies kept out of Jitter's work while no dynamic body is near them.
/// </summary>
/// <remarks>
/// <para>
/// A step visits the bodies Jitter has awake and those that asked since the last one (code moved their transform,
/// added a force, set a velocity, changed a shape); a body at rest that nothing touched is not visited at all.
/// </para>
/// <para>
/// Only dynamic bodies take part in contacts (Jitter makes none between two bodies that are not dynamic), so a moved
/// kinematic body far from every dynamic body needs nothing from Jitter: it is put to sleep there and left where it
/// was (dormant), and the step only files it in a coarse grid of the ground plane as it goes. Each dynamic body marks
/// the cells within <see cref="DynamicReachMetres"/> of its box as hot; a dormant body whose box covers a hot cell,
/// or that a dynamic body's reach comes to cover, is put back into Jitter where the last step left it and swept on
/// from there, many steps before the two can touch. A ray cast first brings back the dormant bodies near the ray,
/// so rays always meet every body where the last step left it.
/// </para>
/// </remarks>
public sealed partial class PhysicsWorld
{
    /// <summary>Edge of a cell of the activity grid.</summary>
    internal const float ActivityCellMetres = 16f;

    /// <summary>
    /// How far round a dynamic body's box kinematic bodies are kept in Jitter: at the speeds of a city (two cars
    /// closing at 60 m/s) a dozen steps before they could touch.
    /// </summary>
    internal const float DynamicReachMetres = 16f;

    // A body larger than this never goes dormant: its box would cover too many cells.
    private const float MaxDormantRadiusMetres = ActivityCellMetres * 2f;

    // Keeps cell numbers well inside int range whatever a stray coordinate is.
    private const float MaxCellIndex = 1_000_000f;

    private readonly List<PhysicsBody> _queued = new(64);
    private readonly List<PhysicsBody> _visit = new(256);
    private readonly List<PhysicsBody> _awakeAfterStep = new(256);
    private readonly List<PhysicsBody> _toWake = new(16);
    // A power of two. Cells are hashed into a fixed table of buckets, so that nothing is allocated however far bodies
    // travel; a bucket holds the bodies or counts of every cell that hashes to it.
    private const int BucketCount = 4096;

    // Dormant bodies by the cell of their position, each bucket a chain through the bodies.
    private readonly PhysicsBody?[] _dormantBuckets = new PhysicsBody?[BucketCount];
    // For each bucket, how many cells of dynamic bodies' reach hash to it: a cell is taken to be reached when its
    // bucket's count is above zero, which now and then keeps a body awake that could have gone dormant, never the reverse.
    private readonly int[] _hotBuckets = new int[BucketCount];
    private int _hotCount;
    private float _dormantRadius;
    private int _dormantCount;

    /// <summary>Kinematic bodies kept out of Jitter's step now, because no dynamic body is near them; for tests and diagnostics.</summary>
    public int DormantBodyCount => _dormantCount;

    /// <summary>Bodies the last step visited before Jitter's step (awake ones and those that code touched); for tests and diagnostics.</summary>
    public int VisitedBodyCount => _visitedCount;

    private int _visitedCount;

    /// <summary>Has the body visited by the next step.</summary>
    internal void Queue(PhysicsBody body)
    {
        if (body.IsQueued || body.IsRemoved)
            return;
        body.IsQueued = true;
        _queued.Add(body);
    }

    /// <summary>Visits the bodies Jitter has awake, then those queued since the last step, each once.</summary>
    private void VisitBodies(float seconds)
    {
        // Copied first: a visit may put a body to sleep in Jitter, which reorders Jitter's list of awake bodies.
        _visit.Clear();
        ReadOnlySpan<Jitter2.Dynamics.RigidBody> awake = _world.RigidBodies.Active;
        for (int i = 0; i < awake.Length; i++)
        {
            if (awake[i].Tag is PhysicsBody body && !body.IsRemoved)
                _visit.Add(body);
        }
        _visitedCount = 0;
        for (int i = 0; i < _visit.Count; i++)
            Visit(_visit[i], seconds);
        // Index, don't enumerate: a visit queues nothing, but the list is the world's own.
        for (int i = 0; i < _queued.Count; i++)
        {
            PhysicsBody body = _queued[i];
            body.IsQueued = false;
            Visit(body, seconds);
        }
        _queued.Clear();
    }

    private void Visit(PhysicsBody body, float seconds)
    {
        if (body.IsRemoved || body.VisitStep == _stepIndex)
            return;
        body.VisitStep = _stepIndex;
        _visitedCount++;
        body.BeforeStep(seconds);
    }

    /// <summary>The bodies Jitter has awake after the step: the dynamic ones write their pose back.</summary>
    private void AfterStep()
    {
        _awakeAfterStep.Clear();
        ReadOnlySpan<Jitter2.Dynamics.RigidBody> awake = _world.RigidBodies.Active;
        for (int i = 0; i < awake.Length; i++)
        {
            if (awake[i].Tag is PhysicsBody body && !body.IsRemoved)
                _awakeAfterStep.Add(body);
        }
        for (int i = 0; i < _awakeAfterStep.Count; i++)
            _awakeAfterStep[i].AfterStep();
    }

    /// <summary>True when a dynamic body reaches a cell of <paramref name="range"/>.</summary>
    internal bool AnyHot(CellRange range)
    {
        if (_hotCount == 0)
            return false;
        if (range.CellCount > BucketCount)
            return true;
        for (int x = range.MinX; x <= range.MaxX; x++)
        {
            for (int z = range.MinZ; z <= range.MaxZ; z++)
            {
                if (_hotBuckets[Bucket(x, z)] > 0)
                    return true;
            }
        }
        return false;
    }

    /// <summary>True when the body may leave Jitter's work: it is small enough to file and no dynamic body is near.</summary>
    internal bool MayGoDormant(PhysicsBody body, CellRange covered) =>
        body.Radius <= MaxDormantRadiusMetres && !AnyHot(covered);

    /// <summary>Files a body that has just gone dormant.</summary>
    internal void FileDormant(PhysicsBody body, Vector3 position)
    {
        _dormantCount++;
        _dormantRadius = MathF.Max(_dormantRadius, body.Radius);
        body.DormantKey = KeyAt(position);
        Link(body);
    }

    /// <summary>Moves a dormant body to the cell of its new position.</summary>
    internal void RefileDormant(PhysicsBody body, Vector3 position)
    {
        long key = KeyAt(position);
        if (key == body.DormantKey)
            return;
        int bucket = BucketOf(key);
        body.DormantKey = key;
        if (bucket == body.DormantBucket)
            return;
        Unlink(body);
        Link(body);
    }

    /// <summary>Takes a body out of the dormant grid (it woke, left the world or stopped being kinematic).</summary>
    internal void UnfileDormant(PhysicsBody body)
    {
        _dormantCount--;
        Unlink(body);
    }

    /// <summary>Has a dormant body woken after the bodies of this step have been visited.</summary>
    internal void WakeLater(PhysicsBody body)
    {
        if (body.WakeRequested)
            return;
        body.WakeRequested = true;
        _toWake.Add(body);
    }

    /// <summary>Changes the cells a dynamic body reaches, waking the dormant bodies in those that it now reaches.</summary>
    internal void SetReach(PhysicsBody body, CellRange? reach)
    {
        CellRange? old = body.Reach;
        if (old == reach)
            return;
        body.Reach = reach;
        if (old is CellRange before)
            MarkHot(before, -1);
        if (reach is not CellRange now)
            return;
        MarkHot(now, 1);
        if (_dormantCount > 0)
            WakeDormantIn(now);
    }

    // A reach wider than the table (a body the size of the city) counts in every bucket once.
    private void MarkHot(CellRange range, int by)
    {
        _hotCount += by;
        if (range.CellCount > BucketCount)
        {
            for (int i = 0; i < BucketCount; i++)
                _hotBuckets[i] += by;
            return;
        }
        for (int x = range.MinX; x <= range.MaxX; x++)
        {
            for (int z = range.MinZ; z <= range.MaxZ; z++)
                _hotBuckets[Bucket(x, z)] += by;
        }
    }

    /// <summary>The cells a dynamic body standing at <paramref name="position"/> reaches.</summary>
    internal static CellRange ReachOf(Vector3 position, float radius) => RangeAbout(position, radius + DynamicReachMetres);

    /// <summary>The cells covered by a body's box, taken as the square round its position.</summary>
    internal static CellRange RangeAbout(Vector3 position, float radius) => new(
        Cell(position.X - radius), Cell(position.Z - radius), Cell(position.X + radius), Cell(position.Z + radius));

    /// <summary>Wakes the dormant bodies whose box covers a cell of <paramref name="range"/>, at once or after the visits.</summary>
    private void WakeDormantIn(CellRange range)
    {
        // Dormant bodies are filed by their position's cell; one whose box reaches into the range may be filed beside it.
        int margin = (int)MathF.Ceiling(_dormantRadius / ActivityCellMetres);
        long cells = (long)(range.MaxX - range.MinX + 1 + 2 * margin) * (range.MaxZ - range.MinZ + 1 + 2 * margin);
        if (cells >= BucketCount)
        {
            for (int i = 0; i < BucketCount; i++)
                WakeCovering(_dormantBuckets[i], range);
            return;
        }
        for (int x = range.MinX - margin; x <= range.MaxX + margin; x++)
        {
            for (int z = range.MinZ - margin; z <= range.MaxZ + margin; z++)
                WakeCovering(_dormantBuckets[Bucket(x, z)], range);
        }
    }

    // A bucket may be walked more than once and hold bodies of other cells: each body's own box decides.
    private void WakeCovering(PhysicsBody? body, CellRange range)
    {
        for (; body is not null; body = body.DormantNext)
        {
            CellRange covered = RangeAbout(body.LastPosition, body.Radius);
            if (covered.MinX <= range.MaxX && covered.MaxX >= range.MinX && covered.MinZ <= range.MaxZ && covered.MaxZ >= range.MinZ)
                WakeLater(body);
        }
    }

    /// <summary>Brings back the bodies whose wake was asked for, where the last step left them.</summary>
    private void WakeRequested()
    {
        // Index, don't enumerate: waking takes a body out of the grid, never adds to this list.
        for (int i = 0; i < _toWake.Count; i++)
        {
            PhysicsBody body = _toWake[i];
            body.WakeRequested = false;
            if (body.IsDormant && !body.IsRemoved)
                body.Wake();
        }
        _toWake.Clear();
    }

    /// <summary>Before a ray cast: the dormant bodies whose box may lie near the ray come back into Jitter.</summary>
    private void WakeNearRay(Vector3 origin, Vector3 end)
    {
        if (_dormantCount == 0)
            return;
        Vector3 min = Vector3.Min(origin, end);
        Vector3 max = Vector3.Max(origin, end);
        WakeDormantIn(new CellRange(Cell(min.X), Cell(min.Z), Cell(max.X), Cell(max.Z)));
        WakeRequested();
    }

    /// <summary>Before a ray without an end: every dormant body comes back into Jitter.</summary>
    private void WakeAllDormant()
    {
        if (_dormantCount == 0)
            return;
        for (int i = 0; i < BucketCount; i++)
        {
            for (PhysicsBody? body = _dormantBuckets[i]; body is not null; body = body.DormantNext)
                WakeLater(body);
        }
        WakeRequested();
    }

    private void Link(PhysicsBody body)
    {
        int bucket = BucketOf(body.DormantKey);
        PhysicsBody? head = _dormantBuckets[bucket];
        body.DormantBucket = bucket;
        body.DormantPrevious = null;
        body.DormantNext = head;
        if (head is not null)
            head.DormantPrevious = body;
        _dormantBuckets[bucket] = body;
    }

    private void Unlink(PhysicsBody body)
    {
        if (body.DormantPrevious is { } previous)
            previous.DormantNext = body.DormantNext;
        else
            _dormantBuckets[body.DormantBucket] = body.DormantNext;
        if (body.DormantNext is { } next)
            next.DormantPrevious = body.DormantPrevious;
        body.DormantNext = null;
        body.DormantPrevious = null;
        body.DormantBucket = -1;
    }

    private static long KeyAt(Vector3 position) => Key(Cell(position.X), Cell(position.Z));

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private static int BucketOf(long key) => Bucket((int)(key >> 32), (int)key);

    private static int Bucket(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & (BucketCount - 1);

    private static int Cell(float coordinate) =>
        (int)Math.Clamp(MathF.Floor(coordinate / ActivityCellMetres), -MaxCellIndex, MaxCellIndex);
}
