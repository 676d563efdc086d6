using Velmora.Platform.Core;

namespace Velmora.Platform.Physics;

/// <summary>A shape that takes part in physics: solid, or a trigger volume that only reports overlaps.</summary>
/// <remarks>
/// A collider takes part only while it is live (enabled, on an active object). A solid collider becomes part of the
/// rigid body on its own object or the nearest parent; with no rigid body above it, it is static geometry. Main
/// thread only.
/// </remarks>
public abstract class Collider : Component
{
    private bool _isTrigger;

    /// <summary>True for a trigger volume: it reports enter, stay and exit and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider moves with: the one on its own object or the nearest parent, or null.</summary>
    public RigidBody? AttachedRigidBody
    {
        get
        {
            for (Transform? current = Transform; current is not null; current = current.Parent)
            {
                RigidBody? body = current.GameObject.GetComponent<RigidBody>();
                if (body is not null)
                    return body;
            }
            return null;
        }
    }

    /// <summary>The body (rigid or static) whose shape this collider is now, or null while it is not in the world.</summary>
    internal PhysicsBody? Body { get; set; }

    /// <summary>The Jitter shape of a solid collider while it is in the world.</summary>
    internal Jitter2.Collision.Shapes.RigidBodyShape? Shape { get; set; }

    /// <summary>Set while the collider waits on the world's list of changed colliders.</summary>
    internal bool NeedsSync { get; set; }

    /// <summary>Overlaps of a trigger volume, kept from step to step (null until it first acts as a trigger).</summary>
    internal TriggerOverlaps? Overlaps { get; set; }

    /// <summary>The physics step in which this collider was last a candidate for trigger volumes.</summary>
    internal int CandidateStep { get; set; } = -1;

    /// <summary>
    /// What the trigger pass saw at this collider's last visit: its transform's pose version, its box's shape version
    /// and the volumes' generation then, and whether it was inside any volume. While all of them stand, a visit would
    /// find it inside none again, so the pass leaves it out.
    /// </summary>
    internal TriggerVisit LastVisit { get; set; } = TriggerVisit.Never;

    /// <summary>Scratch mark of the trigger pass, which tells members of one volume's sets apart without searching them.</summary>
    internal int OverlapMark { get; set; }

    /// <summary>Tells the world that the collider's geometry or role changed, so it is rebuilt before the next step.</summary>
    internal void ShapeChanged()
    {
        if (IsLive)
            Physics.ColliderChanged(this);
    }

    /// <inheritdoc />
    protected internal override void OnEnabled() => Physics.ColliderChanged(this);

    /// <inheritdoc />
    protected internal override void OnDisabled() => Physics.ColliderChanged(this);
}
