using Velmora.Platform.Core;

namespace Velmora.Platform.Physics;

/// <summary>A shape that takes part in physics: solid, or a trigger volume that only reports overlaps.</summary>
public abstract class Collider : Component
{
    /// <summary>True for a trigger volume: it reports enter, stay and exit and never pushes anything.</summary>
    public bool IsTrigger { get; set; }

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
}
