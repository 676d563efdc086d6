using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Velmora.Platform.Core;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Velmora.Platform.Physics;

/// <summary>
/// One body in the Jitter world: a rigid body component with the solid boxes under it, or the static boxes of one
/// object. The Jitter body sits at the centre of mass; its shapes are placed relative to it.
/// </summary>
/// <remarks>
/// Every body watches its object's transform and asks the world for a visit when code moves it (or adds a force, sets
/// a velocity, wakes it); otherwise only Jitter's awake bodies are visited. A static body is never visited until code
/// first moves it; from then on it is driven like a kinematic body. A kinematic or driven body far from every dynamic
/// body is dormant: asleep in Jitter, where the world left it, while the step only keeps track of where it is.
/// </remarks>
internal sealed class PhysicsBody : IPoseWatcher
{
    // A kinematic body moved further than this in one step is put there rather than swept there, so that a car
    // placed at a stop point does not shove whatever lies on the way at a hundred metres a second.
    private const float SweepLimitMetres = 1f;
    private const float SweepLimitRadians = 0.5f;

    private readonly World _world;
    private readonly PhysicsWorld _physics;
    private readonly Action<PhysicsBody>? _staticMoved;
    private readonly List<RigidBodyShape?> _shapes = new(4);
    private Vector3 _comOffsetMetres;
    private bool _driven;
    // Set while the step writes a dynamic body's pose back, so that the write does not count as code moving it.
    private bool _writingPose;
    private bool _toldMoved;

    /// <param name="physics">The engine's physics world, which visits the body.</param>
    /// <param name="world">The Jitter world the body lives in.</param>
    /// <param name="id">Creation order.</param>
    /// <param name="owner">The transform the body follows or moves.</param>
    /// <param name="rigidBody">The component, or null for a static body.</param>
    /// <param name="reshaped">Told when the body's shapes need rebuilding.</param>
    /// <param name="staticMoved">Told when code first moves a static body.</param>
    public PhysicsBody(PhysicsWorld physics, World world, int id, Transform owner, RigidBody? rigidBody, Action<PhysicsBody> reshaped, Action<PhysicsBody>? staticMoved = null)
    {
        _physics = physics;
        _world = world;
        _reshaped = reshaped;
        _staticMoved = staticMoved;
        Id = id;
        Owner = owner;
        RigidBody = rigidBody;
        Jitter = world.CreateRigidBody();
        Jitter.Tag = this;
        _driven = rigidBody is not null;
        IsDynamic = rigidBody is { IsKinematic: false };
        Jitter.MotionType = rigidBody is null ? MotionType.Static : rigidBody.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        ApplyMaterial();
        CapturePose();
        PlaceJitterAtOwner();
        owner.Watcher = this;
        if (rigidBody is not null)
            physics.Queue(this);
    }

    private readonly Action<PhysicsBody> _reshaped;

    /// <summary>Creation order; pairs and events are sorted by it.</summary>
    public int Id { get; }

    public Transform Owner { get; }

    /// <summary>The component, or null for a static box.</summary>
    public RigidBody? RigidBody { get; }

    public JitterBody Jitter { get; }

    public bool IsRemoved { get; private set; }

    /// <summary>Solid boxes that are shapes of this body, in the order they joined.</summary>
    public List<BoxCollider> Colliders { get; } = new(4);

    /// <summary>Trigger boxes that ride on this rigid body.</summary>
    public List<BoxCollider> Triggers { get; } = new(1);

    /// <summary>Set while the shapes wait to be rebuilt; the world hears of it once each time it is set.</summary>
    public bool ShapesChanged { get; private set; }

    /// <summary>True once a static body has been handed to the world's per-step loops.</summary>
    public bool InStepLoops { get; set; }

    /// <summary>True while no code has moved this static body, so it need not be visited each step.</summary>
    public bool IsStatic => RigidBody is null && !_driven;

    /// <summary>Set while the body waits on the world's list of bodies to visit at the next step.</summary>
    public bool IsQueued { get; set; }

    /// <summary>The step that last visited the body, so that a step visits it once.</summary>
    public int VisitStep { get; set; } = -1;

    /// <summary>The step whose trigger pass last looked at the body's boxes.</summary>
    public int TriggerStep { get; set; } = -1;

    /// <summary>The step whose visit found the body still clear of every volume.</summary>
    public int ClearOfTriggersStep { get; set; } = -1;

    /// <summary>True while the body is kinematic, far from every dynamic body and left asleep in Jitter.</summary>
    public bool IsDormant { get; private set; }

    /// <summary>The activity grid's cell a dormant body is filed under, its bucket, and its neighbours in the bucket's chain.</summary>
    public long DormantKey { get; set; }

    public int DormantBucket { get; set; } = -1;

    public PhysicsBody? DormantNext { get; set; }

    public PhysicsBody? DormantPrevious { get; set; }

    /// <summary>Set while the world has the body on its list of dormant bodies to wake.</summary>
    public bool WakeRequested { get; set; }

    /// <summary>The cells a dynamic body keeps kinematic bodies awake in, or null.</summary>
    public CellRange? Reach { get; set; }

    /// <summary>Reach of the body's boxes from its object's position, in metres.</summary>
    public float Radius { get; private set; }

    // The pose the body had before its latest move, and the step of that move: what a dormant body's velocity is read from.
    private Vector3 _previousPosition;
    private Quaternion _previousRotation = Quaternion.Identity;
    private int _movedAtStep = -1;

    public void MarkShapesChanged()
    {
        if (ShapesChanged)
            return;
        ShapesChanged = true;
        _reshaped(this);
    }

    /// <inheritdoc />
    void IPoseWatcher.PoseChanged()
    {
        if (_writingPose)
            return;
        if (RigidBody is null && !_toldMoved)
        {
            // From now on the step visits it when it moves, as it does every body that code moves.
            _toldMoved = true;
            _staticMoved?.Invoke(this);
        }
        _physics.Queue(this);
    }

    public Vector3 AutomaticCentreOfMass { get; private set; }

    public Vector3 AutomaticInertia { get; private set; }

    /// <summary>The owner's world pose as last written by physics or last driven to; a different pose means code moved it.</summary>
    public Vector3 LastPosition { get; private set; }

    public Quaternion LastRotation { get; private set; }

    /// <summary>Velocity at the start of the current step, for the approach speed of contacts that begin in it.</summary>
    public Vector3 VelocityBeforeStep => VisitStep == _physics.StepCount ? _velocityBefore : _velocityAfter;

    private Vector3 _velocityBefore;
    private Vector3 _velocityAfter;

    public bool IsDynamic { get; private set; }

    /// <summary>At rest: asleep in Jitter, or dormant and not moved by the last step.</summary>
    public bool IsSleeping => IsDormant ? _movedAtStep != _physics.StepCount : !Jitter.IsActive;

    public Vector3 Velocity
    {
        get => IsDormant ? DormantVelocity() : Jitter.Velocity.ToNumerics();
        set
        {
            Jitter.Velocity = value.ToJitter();
            Jitter.SetActivationState(true);
            _physics.Queue(this);
        }
    }

    public Vector3 AngularVelocity
    {
        get => IsDormant ? DormantSpin() : Jitter.AngularVelocity.ToNumerics();
        set
        {
            Jitter.AngularVelocity = value.ToJitter();
            Jitter.SetActivationState(true);
            _physics.Queue(this);
        }
    }

    public void WakeUp()
    {
        // A dormant body has nothing to wake for: it comes back when a dynamic body comes near.
        if (Jitter.MotionType == MotionType.Static || IsDormant)
            return;
        Jitter.SetActivationState(true);
        _physics.Queue(this);
    }

    /// <summary>Has the next step visit the body (a force was added to it).</summary>
    public void Queue() => _physics.Queue(this);

    public void ApplyMaterial()
    {
        if (RigidBody is null)
        {
            Jitter.Friction = 0.5f;
            return;
        }
        float dt = GameClock.FixedStepSeconds;
        Jitter.Friction = RigidBody.Friction;
        Jitter.AffectedByGravity = RigidBody.UseGravity;
        Jitter.Damping = (Math.Clamp(RigidBody.LinearDamping * dt, 0f, 1f), Math.Clamp(RigidBody.AngularDamping * dt, 0f, 1f));
    }

    /// <summary>Follows a switch between kinematic and dynamic: at rest, where the transform stands.</summary>
    public void MotionChanged()
    {
        if (RigidBody is null || IsRemoved)
            return;
        LeaveDormancy();
        IsDynamic = !RigidBody.IsKinematic;
        if (IsDynamic)
            _physics.Queue(this); // its reach is set at the visit
        else
            _physics.SetReach(this, null);
        Jitter.MotionType = RigidBody.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        Jitter.Velocity = JVector.Zero;
        Jitter.AngularVelocity = JVector.Zero;
        CapturePose();
        PlaceJitterAtOwner();
        Jitter.SetActivationState(true);
    }

    /// <summary>Takes a solid box on; its shape is built at the next <see cref="RebuildShapes"/>.</summary>
    public void AddCollider(BoxCollider collider)
    {
        ForgetClearOfTriggers();
        Colliders.Add(collider);
        _shapes.Add(null);
        collider.Body = this;
        MarkShapesChanged();
    }

    /// <summary>Lets a solid box go and takes its shape out of the Jitter body.</summary>
    public void RemoveCollider(BoxCollider collider, Dictionary<ulong, BoxCollider> colliderByShape)
    {
        int index = Colliders.IndexOf(collider);
        if (index < 0)
            return;
        ForgetClearOfTriggers();
        RigidBodyShape? shape = _shapes[index];
        Colliders.RemoveAt(index);
        _shapes.RemoveAt(index);
        if (shape is not null)
        {
            Jitter.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            colliderByShape.Remove(shape.ShapeId);
        }
        collider.Body = null;
        collider.Shape = null;
        MarkShapesChanged();
    }

    /// <summary>Where a box of the owner's subtree sits in the owner's frame, in metres, as the transforms stand now.</summary>
    public void PlaceInOwnerFrame(BoxCollider collider, out Vector3 centre, out Quaternion rotation, out Vector3 size)
    {
        Transform boxTransform = collider.Transform;
        Quaternion inverseOwner = Quaternion.Inverse(Owner.Rotation);
        centre = Vector3.Transform(boxTransform.TransformPoint(collider.Centre) - Owner.Position, inverseOwner);
        rotation = Quaternion.Normalize(inverseOwner * boxTransform.Rotation);
        size = collider.Size * Vector3.Abs(boxTransform.LossyScale);
    }

    /// <summary>Rebuilds every shape about the (new) centre of mass and sets mass and inertia.</summary>
    public void RebuildShapes(Func<BoxCollider, Vector3, RigidBodyShape> makeShape, Action<BoxCollider, RigidBodyShape?, RigidBodyShape> replaced)
    {
        ShapesChanged = false;
        ForgetClearOfTriggers();
        Vector3 ownerScale = Vector3.Abs(Owner.LossyScale);
        float totalVolume = 0f;
        Vector3 weightedCentre = Vector3.Zero;
        for (int i = 0; i < Colliders.Count; i++)
        {
            PlaceInOwnerFrame(Colliders[i], out Vector3 centre, out _, out Vector3 size);
            float volume = size.X * size.Y * size.Z;
            totalVolume += volume;
            weightedCentre += centre * volume;
        }
        Vector3 automaticCom = totalVolume > 0f ? weightedCentre / totalVolume : Vector3.Zero;
        float radius = 0f;
        for (int i = 0; i < Colliders.Count; i++)
        {
            PlaceInOwnerFrame(Colliders[i], out Vector3 centre, out _, out Vector3 size);
            radius = MathF.Max(radius, centre.Length() + size.Length() / 2f);
        }
        Radius = radius;
        AutomaticCentreOfMass = automaticCom / ownerScale;
        _comOffsetMetres = RigidBody is { HasCentreOfMassOverride: true } ? RigidBody.CentreOfMass * ownerScale : automaticCom;

        for (int i = 0; i < Colliders.Count; i++)
        {
            RigidBodyShape? old = _shapes[i];
            RigidBodyShape fresh = makeShape(Colliders[i], _comOffsetMetres);
            if (old is not null)
                Jitter.RemoveShape(old, MassInertiaUpdateMode.Preserve);
            Jitter.AddShape(fresh, MassInertiaUpdateMode.Preserve);
            _shapes[i] = fresh;
            replaced(Colliders[i], old, fresh);
        }

        if (RigidBody is not null)
            SetMassProperties(totalVolume);
        // A dormant body's Jitter pose is where it went dormant; it wakes where the last step left it.
        LeaveDormancy();
        PlaceJitterAtOwner();
        if (!IsStatic)
            _physics.Queue(this);
    }

    /// <summary>
    /// Before a step: follows code that moved the transform, hands over the forces added since the last step, and
    /// takes a kinematic body out of Jitter's work or back into it as dynamic bodies leave or come near.
    /// </summary>
    public void BeforeStep(float dt)
    {
        _velocityBefore = IsDormant ? Vector3.Zero : Jitter.Velocity.ToNumerics();
        Vector3 position = Owner.Position;
        Quaternion rotation = Owner.Rotation;
        bool moved = position != LastPosition || rotation != LastRotation;
        if (IsDynamic)
        {
            if (moved)
            {
                LastPosition = position;
                LastRotation = rotation;
                PlaceJitterAtOwner();
            }
            ApplyForces(RigidBody!);
            _physics.SetReach(this, PhysicsWorld.ReachOf(LastPosition, Radius));
            _physics.OfferToTriggers(this);
            return;
        }
        if (moved && !_driven)
        {
            // Static geometry that code moves (traffic without a rigid body) is swept like a kinematic body from now on.
            _driven = true;
            Jitter.MotionType = MotionType.Kinematic;
        }
        if (!_driven)
            return;
        if (moved)
        {
            _previousPosition = LastPosition;
            _previousRotation = LastRotation;
            _movedAtStep = _physics.StepCount;
        }
        bool mayRest = _physics.MayGoDormant(this, PhysicsWorld.RangeAbout(position, Radius));
        if (IsDormant)
        {
            if (!mayRest)
            {
                // A dynamic body came near: back into Jitter where the last step left it, and swept on from there.
                LeaveDormancy();
                PlaceJitterAtOwner();
                Jitter.SetActivationState(true);
                DriveTo(position, rotation, moved, dt);
                return;
            }
            LastPosition = position;
            LastRotation = rotation;
            _physics.RefileDormant(this, position);
            _physics.OfferToTriggersLater(this, position);
            return;
        }
        if (mayRest)
            GoDormant(position, rotation);
        else
            DriveTo(position, rotation, moved, dt);
        _physics.OfferToTriggersLater(this, position);
    }

    /// <summary>
    /// True while the trigger pass's last look found every box of the body on its own object, inside no volume and
    /// clear of every volume by a cell's edge, in the volume generation given, and the body has not gone further than
    /// that margin from where it was then, at the same scale: then it is inside none still.
    /// </summary>
    public bool StaysClearOfTriggers(Vector3 position, int generation)
    {
        if (_triggerClearGeneration != generation)
            return false;
        Vector3 offset = position - _triggerClearAt;
        return MathF.Abs(offset.X) <= TriggerGrid.ClearMarginMetres && MathF.Abs(offset.Z) <= TriggerGrid.ClearMarginMetres
            && Owner.LossyScale == _triggerClearScale;
    }

    /// <summary>Keeps what the trigger pass found for the whole body (see <see cref="StaysClearOfTriggers"/>).</summary>
    public void NoteClearOfTriggers(Vector3 position, Vector3 scale, int generation)
    {
        _triggerClearAt = position;
        _triggerClearScale = scale;
        _triggerClearGeneration = generation;
    }

    /// <summary>Its boxes changed: the trigger pass must look at each of them again.</summary>
    public void ForgetClearOfTriggers() => _triggerClearGeneration = -1;

    private Vector3 _triggerClearAt;
    private Vector3 _triggerClearScale;
    private int _triggerClearGeneration = -1;

    /// <summary>After a step, for a body Jitter has awake: a dynamic body writes its pose back to the transform.</summary>
    public void AfterStep()
    {
        int step = _physics.StepCount;
        if (VisitStep != step)
        {
            // Asleep until this step woke it: its velocity before the step is the one it fell asleep with.
            _velocityBefore = _velocityAfter;
            VisitStep = step;
        }
        _velocityAfter = Jitter.Velocity.ToNumerics();
        if (!IsDynamic)
            return;
        Quaternion rotation = Jitter.Orientation.ToNumerics();
        Vector3 position = Jitter.Position.ToNumerics() - Vector3.Transform(_comOffsetMetres, rotation);
        _writingPose = true;
        Owner.SetPositionAndRotation(position, rotation);
        _writingPose = false;
        CapturePose();
        _physics.SetReach(this, PhysicsWorld.ReachOf(LastPosition, Radius));
    }

    /// <summary>Brings a dormant body back into Jitter where the last step left it (a ray or a dynamic body came near).</summary>
    public void Wake()
    {
        LeaveDormancy();
        PlaceJitterAtOwner();
        Jitter.SetActivationState(true);
    }

    public void Remove()
    {
        if (IsRemoved)
            return;
        LeaveDormancy();
        _physics.SetReach(this, null);
        IsRemoved = true;
        if (Owner.Watcher == this)
            Owner.Watcher = null;
        if (RigidBody is not null && !RigidBody.IsKinematic)
            RigidBody.StoreVelocity(Vector3.Zero, Vector3.Zero);
        _world.Remove(Jitter);
    }

    // Nothing dynamic is near: Jitter need not move it, and it stays asleep there until one comes.
    private void GoDormant(Vector3 position, Quaternion rotation)
    {
        Jitter.Velocity = JVector.Zero;
        Jitter.AngularVelocity = JVector.Zero;
        // At once rather than by Jitter's own count of still time: a body that is asked to sleep at the next step and
        // then to wake before it stays asleep. One touching nothing is an island on its own.
        if (Jitter.IsActive && Jitter.Connections.Count == 0)
            _world.ForceSleepIsland(Jitter.Island);
        LastPosition = position;
        LastRotation = rotation;
        IsDormant = true;
        _physics.FileDormant(this, position);
    }

    private void LeaveDormancy()
    {
        if (!IsDormant)
            return;
        IsDormant = false;
        _physics.UnfileDormant(this);
    }

    // What driving it would have given: the velocity and spin that take it from its pose before the last step's move to
    // the pose after it, in one step.
    private Vector3 DormantVelocity() =>
        _movedAtStep == _physics.StepCount ? (LastPosition - _previousPosition) / GameClock.FixedStepSeconds : Vector3.Zero;

    private Vector3 DormantSpin()
    {
        if (_movedAtStep != _physics.StepCount)
            return Vector3.Zero;
        Quaternion turn = Quaternion.Normalize(LastRotation * Quaternion.Inverse(_previousRotation));
        if (turn.W < 0f)
            turn = -turn;
        float angle = 2f * MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
        Vector3 axis = new(turn.X, turn.Y, turn.Z);
        float axisLength = axis.Length();
        return axisLength > 1e-9f ? axis / axisLength * (angle / GameClock.FixedStepSeconds) : Vector3.Zero;
    }

    private void DriveTo(Vector3 position, Quaternion rotation, bool moved, float dt)
    {
        if (!moved)
        {
            if (Jitter.Velocity != JVector.Zero || Jitter.AngularVelocity != JVector.Zero)
            {
                Jitter.Velocity = JVector.Zero;
                Jitter.AngularVelocity = JVector.Zero;
            }
            return;
        }
        LastPosition = position;
        LastRotation = rotation;
        Vector3 target = position + Vector3.Transform(_comOffsetMetres, rotation);
        Vector3 current = Jitter.Position.ToNumerics();
        Quaternion turn = Quaternion.Normalize(rotation * Quaternion.Inverse(Jitter.Orientation.ToNumerics()));
        if (turn.W < 0f)
            turn = -turn;
        float angle = 2f * MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
        Vector3 offset = target - current;
        if (offset.Length() > SweepLimitMetres || angle > SweepLimitRadians)
        {
            Jitter.Velocity = JVector.Zero;
            Jitter.AngularVelocity = JVector.Zero;
            PlaceJitterAtOwner();
            return;
        }
        Vector3 axis = new(turn.X, turn.Y, turn.Z);
        float axisLength = axis.Length();
        Vector3 spin = axisLength > 1e-9f ? axis / axisLength * (angle / dt) : Vector3.Zero;
        Jitter.Velocity = (offset / dt).ToJitter();
        Jitter.AngularVelocity = spin.ToJitter();
        Jitter.SetActivationState(true);
    }

    private static void ApplyForces(RigidBody body)
    {
        Vector3 force = body.PendingForce;
        Vector3 torque = body.PendingTorque;
        if (force == Vector3.Zero && torque == Vector3.Zero)
            return;
        body.PendingForce = Vector3.Zero;
        body.PendingTorque = Vector3.Zero;
        JitterBody jitter = body.Body!.Jitter;
        jitter.Force += force.ToJitter();
        jitter.Torque += torque.ToJitter();
        jitter.SetActivationState(true);
    }

    private void SetMassProperties(float totalVolume)
    {
        RigidBody body = RigidBody!;
        float mass = body.Mass;
        Vector3 inertia = Vector3.Zero;
        for (int i = 0; i < Colliders.Count && totalVolume > 0f; i++)
        {
            PlaceInOwnerFrame(Colliders[i], out Vector3 centre, out Quaternion rotation, out Vector3 size);
            float boxMass = mass * (size.X * size.Y * size.Z) / totalVolume;
            inertia += BoxInertiaAbout(boxMass, size, rotation, centre - _comOffsetMetres);
        }
        if (inertia.X <= 0f || inertia.Y <= 0f || inertia.Z <= 0f)
            inertia = new Vector3(mass / 6f); // a one-metre cube of that mass, for a body with no boxes
        AutomaticInertia = inertia;
        Vector3 chosen = body.InertiaOverride ?? inertia;
        JSymmetricMatrix tensor = JSymmetricMatrix.CreateScale(chosen.X, chosen.Y, chosen.Z);
        Jitter.SetMassInertia(tensor, mass, false);
    }

    /// <summary>
    /// Moments of a solid box about the body's axes through a point <paramref name="offset"/> away from its centre.
    /// Products of inertia are left out: the body's boxes are taken to be laid out along its own axes.
    /// </summary>
    private static Vector3 BoxInertiaAbout(float mass, Vector3 size, Quaternion rotation, Vector3 offset)
    {
        Vector3 own = mass / 12f * new Vector3(size.Y * size.Y + size.Z * size.Z, size.X * size.X + size.Z * size.Z, size.X * size.X + size.Y * size.Y);
        Matrix4x4 turn = Matrix4x4.CreateFromQuaternion(rotation);
        // Diagonal of R·I·Rᵀ.
        Vector3 rotated = new(
            turn.M11 * turn.M11 * own.X + turn.M21 * turn.M21 * own.Y + turn.M31 * turn.M31 * own.Z,
            turn.M12 * turn.M12 * own.X + turn.M22 * turn.M22 * own.Y + turn.M32 * turn.M32 * own.Z,
            turn.M13 * turn.M13 * own.X + turn.M23 * turn.M23 * own.Y + turn.M33 * turn.M33 * own.Z);
        Vector3 shifted = mass * new Vector3(offset.Y * offset.Y + offset.Z * offset.Z, offset.X * offset.X + offset.Z * offset.Z, offset.X * offset.X + offset.Y * offset.Y);
        return rotated + shifted;
    }

    private void CapturePose()
    {
        LastPosition = Owner.Position;
        LastRotation = Owner.Rotation;
    }

    private void PlaceJitterAtOwner()
    {
        Jitter.Position = (LastPosition + Vector3.Transform(_comOffsetMetres, LastRotation)).ToJitter();
        Jitter.Orientation = LastRotation.ToJitter();
    }
}
