using System.Numerics;

namespace Velmora.Platform.Physics;

/// <summary>Where a ray met a solid collider.</summary>
/// <param name="Point">The hit point in world space.</param>
/// <param name="Normal">The surface normal at the hit, in world space (zero when the ray started inside the box).</param>
/// <param name="Distance">Distance from the ray's origin to the hit, in metres.</param>
/// <param name="Collider">The collider that was hit.</param>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>The rigid body the hit collider belongs to, or null for static geometry.</summary>
    public RigidBody? RigidBody => Collider.Body?.RigidBody;
}
