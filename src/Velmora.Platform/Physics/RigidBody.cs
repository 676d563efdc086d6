using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Physics;

/// <summary>A body moved by physics (dynamic) or held where the code puts it (kinematic).</summary>
/// <remarks>
/// The body is in the physics world only while this component is live (enabled, on an active object); its shapes are
/// the solid box colliders on its object and on children that have no rigid body of their own. Setting the object's
/// transform teleports the body. A kinematic body follows its transform and pushes dynamic bodies out of the way;
/// after each step a dynamic body writes its pose back to the transform. Forces added between steps act during the
/// next step and are then cleared. Main thread only.
/// </remarks>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _linearDamping = 0.01f;
    private float _angularDamping = 0.05f;
    private float _friction = 0.5f;
    private Vector3? _centreOfMass;
    private Vector3? _inertiaTensor;
    private Vector3 _storedVelocity;
    private Vector3 _storedAngularVelocity;

    /// <summary>Mass in kilograms (above zero).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"{this}: mass must be a positive number of kilograms.");
            if (_mass == value)
                return;
            _mass = value;
            MassChanged();
        }
    }

    /// <summary>
    /// Held where the code puts it; pushes dynamic bodies, is not pushed. Switch at any time: either way the body is
    /// left at rest where it stands (no stored velocity carries over, no jump).
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            _storedVelocity = Vector3.Zero;
            _storedAngularVelocity = Vector3.Zero;
            PendingForce = Vector3.Zero;
            PendingTorque = Vector3.Zero;
            Body?.MotionChanged();
        }
    }

    /// <summary>Falls under gravity (9.81 m/s² down) when dynamic.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            Body?.ApplyMaterial();
        }
    }

    /// <summary>World velocity in metres per second. Setting it on a kinematic body does nothing: its transform moves it.</summary>
    public Vector3 Velocity
    {
        get => Body is { } body ? body.Velocity : _storedVelocity;
        set
        {
            if (_isKinematic)
                return;
            if (Body is { } body)
                body.Velocity = value;
            else
                _storedVelocity = value;
        }
    }

    /// <summary>World angular velocity in radians per second. Setting it on a kinematic body does nothing.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } body ? body.AngularVelocity : _storedAngularVelocity;
        set
        {
            if (_isKinematic)
                return;
            if (Body is { } body)
                body.AngularVelocity = value;
            else
                _storedAngularVelocity = value;
        }
    }

    /// <summary>How quickly speed fades, per second (0 keeps it; 1 takes about a tenth of it per tenth of a second).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = Math.Max(0f, value);
            Body?.ApplyMaterial();
        }
    }

    /// <summary>How quickly spin fades, per second.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = Math.Max(0f, value);
            Body?.ApplyMaterial();
        }
    }

    /// <summary>Coefficient of friction of the body's surfaces (0 slides freely).</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = Math.Max(0f, value);
            Body?.ApplyMaterial();
        }
    }

    /// <summary>
    /// Centre of mass in the object's local space. Unless set, it is the volume centre of the body's solid boxes;
    /// setting it keeps that point until <see cref="ResetCentreOfMass"/>.
    /// </summary>
    public Vector3 CentreOfMass
    {
        get => _centreOfMass ?? Body?.AutomaticCentreOfMass ?? Vector3.Zero;
        set
        {
            _centreOfMass = value;
            MassChanged();
        }
    }

    /// <summary>
    /// Principal moments of inertia (kg·m²) about the object's local axes through the centre of mass. Unless set,
    /// they follow from the boxes and the mass; setting them keeps them until <see cref="ResetInertiaTensor"/>.
    /// </summary>
    public Vector3 InertiaTensor
    {
        get => _inertiaTensor ?? Body?.AutomaticInertia ?? new Vector3(_mass / 6f);
        set
        {
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"{this}: every moment of inertia must be above zero.");
            _inertiaTensor = value;
            MassChanged();
        }
    }

    /// <summary>The centre of mass in world space, as the body stands now.</summary>
    public Vector3 WorldCentreOfMass => Transform.TransformPoint(CentreOfMass);

    /// <summary>Goes back to the centre of mass found from the boxes.</summary>
    public void ResetCentreOfMass()
    {
        _centreOfMass = null;
        MassChanged();
    }

    /// <summary>Goes back to the inertia found from the boxes and the mass.</summary>
    public void ResetInertiaTensor()
    {
        _inertiaTensor = null;
        MassChanged();
    }

    /// <summary>Pushes the body through its centre of mass with a force in newtons, for the next physics step.</summary>
    public void AddForce(Vector3 force)
    {
        if (_isKinematic)
            return;
        PendingForce += force;
        Body?.Queue();
    }

    /// <summary>
    /// Pushes the body at a world point with a force in newtons, for the next physics step; off the centre of mass it
    /// also turns the body.
    /// </summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        if (_isKinematic)
            return;
        PendingForce += force;
        PendingTorque += Vector3.Cross(worldPoint - WorldCentreOfMass, force);
        Body?.Queue();
    }

    /// <summary>Turns the body with a world torque in newton-metres, for the next physics step.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (_isKinematic)
            return;
        PendingTorque += torque;
        Body?.Queue();
    }

    /// <summary>The world velocity of a world point carried by the body (its speed plus its spin about the centre of mass).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCentreOfMass);

    /// <summary>Wakes a sleeping body so the next step moves it.</summary>
    public void WakeUp() => Body?.WakeUp();

    /// <summary>True while the body rests asleep in the physics world.</summary>
    public bool IsSleeping => Body is { } body && body.IsSleeping;

    internal PhysicsBody? Body { get; set; }

    /// <summary>Set while the body waits on the world's list of changed rigid bodies.</summary>
    internal bool NeedsSync { get; set; }

    internal Vector3 PendingForce { get; set; }

    internal Vector3 PendingTorque { get; set; }

    internal bool HasCentreOfMassOverride => _centreOfMass.HasValue;

    internal Vector3? InertiaOverride => _inertiaTensor;

    /// <summary>Velocity given before the body entered the world, handed over when it does.</summary>
    internal (Vector3 Linear, Vector3 Angular) TakeStoredVelocity()
    {
        var stored = (_storedVelocity, _storedAngularVelocity);
        _storedVelocity = Vector3.Zero;
        _storedAngularVelocity = Vector3.Zero;
        return stored;
    }

    internal void StoreVelocity(Vector3 linear, Vector3 angular)
    {
        _storedVelocity = _isKinematic ? Vector3.Zero : linear;
        _storedAngularVelocity = _isKinematic ? Vector3.Zero : angular;
    }

    private void MassChanged()
    {
        if (IsLive)
            Physics.RigidBodyChanged(this);
    }

    /// <inheritdoc />
    protected internal override void OnEnabled() => Physics.RigidBodyChanged(this);

    /// <inheritdoc />
    protected internal override void OnDisabled() => Physics.RigidBodyChanged(this);
}
