using System.Numerics;

namespace Velmora.Platform.Physics;

/// <summary>An oriented box, sized in the object's local units and scaled with its transform.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Full edge lengths of the box in local units.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Centre of the box in local units.</summary>
    public Vector3 Center { get; set; }
}
