using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Velmora.Platform.Core;

namespace Velmora.Platform.Physics;

/// <summary>The physics of one engine: rigid bodies, colliders, trigger volumes and ray casts, on a Jitter2 world.</summary>
/// <remarks>
/// Stepped by the engine once per fixed step (1/60 s), single-threaded and in a fixed order, so a headless run is
/// repeatable. Trigger and collision events are delivered after the step on the main thread. Main thread only.
/// </remarks>
public sealed partial class PhysicsWorld : IDisposable
{
    // Four substeps keep stiff suspension springs on a long car stable at a 1/60 s step.
    private const int Substeps = 4;

    private readonly Engine _engine;
    private readonly World _world;
    // Every rigid body, and the static ones since code moved them.
    private readonly List<PhysicsBody> _bodies = new(256);
    // Every body made for static boxes, by the object whose boxes it holds.
    private readonly Dictionary<Transform, PhysicsBody> _staticBodies = new(256);
    private readonly List<PhysicsBody> _movedStatics = new(16);
    private readonly List<PhysicsBody> _reshapedBodies = new(64);
    private readonly Action<PhysicsBody> _bodyReshaped;
    private readonly Action<PhysicsBody> _staticMoved;
    private readonly List<RigidBody> _dirtyRigidBodies = new(16);
    private readonly List<Collider> _dirtyColliders = new(64);
    private readonly Dictionary<ulong, BoxCollider> _colliderByShape = new(256);
    private readonly Func<BoxCollider, System.Numerics.Vector3, RigidBodyShape> _makeShape;
    private readonly Action<BoxCollider, RigidBodyShape?, RigidBodyShape> _shapeReplaced;
    private bool _structureDirty;
    private int _nextBodyId;
    private int _stepIndex;

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _world = new World { SubstepCount = Substeps };
        _world.Gravity = new Jitter2.LinearMath.JVector(0f, -9.81f, 0f);
        _world.DynamicTree.Filter = CanMeet;
        PairTableShrunk = JitterPairTable.Shrink(_world.DynamicTree);
        _makeShape = MakeShape;
        _shapeReplaced = ShapeReplaced;
        _bodyReshaped = _reshapedBodies.Add;
        _staticMoved = StaticMoved;
        _rayFilter = AcceptRayTarget;
    }

    /// <summary>Number of bodies in the Jitter world now (rigid bodies and static boxes); for tests and diagnostics.</summary>
    public int BodyCount => _bodies.Count + StaticBodiesAtRest;

    private int StaticBodiesAtRest => _staticBodies.Count - _movedStaticCount;

    private int _movedStaticCount;

    /// <summary>True when the broadphase's pair table started small (see <see cref="JitterPairTable"/>); for tests and diagnostics.</summary>
    public bool PairTableShrunk { get; }

    /// <summary>Pair slots the broadphase walks each step now, and the pairs in them; for tests and diagnostics.</summary>
    public (int Slots, int Pairs) BroadphasePairs => _world.DynamicTree.HashSetInfo;

    /// <summary>Physics steps taken so far.</summary>
    public int StepCount => _stepIndex;

    /// <summary>Stopwatch ticks spent in physics steps so far (Jitter's step and the work around it, events not included).</summary>
    public long StepTicks { get; private set; }

    /// <summary>Stopwatch ticks spent inside Jitter's own step so far, so that benchmarks can tell its share from the engine's.</summary>
    public long JitterStepTicks { get; private set; }

    /// <summary>Frees the Jitter world's unmanaged memory. The engine's physics is unusable afterwards.</summary>
    public void Dispose() => _world.Dispose();

    internal void Step(float seconds)
    {
        long stepStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        SyncStructure();
        TakeOnMovedStatics();
        _stepIndex++;
        VisitBodies(seconds);
        WakeRequested();
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        _world.Step(seconds, false);
        JitterStepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        AfterStep();
        FindTriggerEvents();
        FindCollisionEvents();
        // Measured before the events go out: their handlers are the game's time, not the physics world's.
        StepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - stepStarted;
        DeliverTriggerEvents();
        DeliverCollisionEvents();
    }

    internal void PurgeDestroyed() => SyncStructure();

    internal void ColliderChanged(Collider collider)
    {
        _structureDirty = true;
        if (collider.NeedsSync)
            return;
        collider.NeedsSync = true;
        _dirtyColliders.Add(collider);
    }

    internal void RigidBodyChanged(RigidBody body)
    {
        _structureDirty = true;
        if (body.NeedsSync)
            return;
        body.NeedsSync = true;
        _dirtyRigidBodies.Add(body);
    }

    private void StaticMoved(PhysicsBody body) => _movedStatics.Add(body);

    private void TakeOnMovedStatics()
    {
        for (int i = 0; i < _movedStatics.Count; i++)
        {
            PhysicsBody body = _movedStatics[i];
            if (body.IsRemoved || body.InStepLoops)
                continue;
            body.InStepLoops = true;
            _movedStaticCount++;
            _bodies.Add(body);
            Queue(body);
        }
        _movedStatics.Clear();
    }

    /// <summary>
    /// The broadphase's pair filter: Jitter's own (no pair of one body's shapes), and only pairs with a dynamic body,
    /// since Jitter makes no contact between two bodies of which neither is dynamic. Without it every building
    /// standing against its neighbour, and every car on the ground, adds a pair that each step visits until it is
    /// pruned. A body whose motion changes is filed again as it goes, so its pairs follow. A dormant body meets
    /// nothing: Jitter holds it where it went dormant, not where it is.
    /// </summary>
    private static bool CanMeet(Jitter2.Collision.IDynamicTreeProxy a, Jitter2.Collision.IDynamicTreeProxy b)
    {
        if (a is RigidBodyShape { RigidBody: var first } && b is RigidBodyShape { RigidBody: var second })
        {
            return first != second
                && (first.MotionType == Jitter2.Dynamics.MotionType.Dynamic || second.MotionType == Jitter2.Dynamics.MotionType.Dynamic)
                && first.Tag is not PhysicsBody { IsDormant: true } && second.Tag is not PhysicsBody { IsDormant: true };
        }
        return true;
    }

    private RigidBodyShape MakeShape(BoxCollider collider, System.Numerics.Vector3 centreOfMassOffset)
    {
        PhysicsBody body = collider.Body!;
        body.PlaceInOwnerFrame(collider, out var centre, out var rotation, out var size);
        // A box squashed flat by a zero scale still needs some thickness for the solver.
        size = System.Numerics.Vector3.Max(size, new System.Numerics.Vector3(1e-3f));
        var box = new BoxShape(size.ToJitter());
        System.Numerics.Vector3 offset = centre - centreOfMassOffset;
        // Most boxes sit centred and square on their body; a bare box spares the solver the shape's own transform.
        if (offset == System.Numerics.Vector3.Zero && rotation == System.Numerics.Quaternion.Identity)
            return box;
        var linear = Jitter2.LinearMath.JMatrix.CreateFromQuaternion(rotation.ToJitter());
        return new TransformedShape(box, offset.ToJitter(), linear);
    }

    private void ShapeReplaced(BoxCollider collider, RigidBodyShape? old, RigidBodyShape fresh)
    {
        if (old is not null)
            _colliderByShape.Remove(old.ShapeId);
        _colliderByShape[fresh.ShapeId] = collider;
        collider.Shape = fresh;
    }
}
