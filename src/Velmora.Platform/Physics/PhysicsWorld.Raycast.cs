using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Velmora.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private JitterBody? _rayIgnore;

    /// <summary>
    /// Casts a ray against the solid colliders (trigger volumes are not hit) and gives the nearest hit within
    /// <paramref name="maxDistance"/> metres. Allocates nothing; cheap enough for several rays per physics step.
    /// </summary>
    /// <param name="origin">Start of the ray in world space.</param>
    /// <param name="direction">Direction of the ray; need not be of unit length, must not be zero.</param>
    /// <param name="maxDistance">How far the ray reaches, in metres.</param>
    /// <param name="hit">The nearest hit, or default when there is none.</param>
    /// <param name="ignore">A rigid body whose boxes the ray passes through (the car casting its own wheel rays).</param>
    /// <returns>True when something was hit.</returns>
    /// <remarks>
    /// Bodies stand where the last physics step left them (a box added or removed since is taken into account).
    /// Main thread only, not during a step.
    /// </remarks>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, RigidBody? ignore = null)
    {
        float length = direction.Length();
        if (!(length > 0f) || !float.IsFinite(length))
            throw new ArgumentException($"A ray needs a direction of non-zero, finite length (got {direction}).", nameof(direction));
        SyncStructure();
        _rayIgnore = ignore?.Body?.Jitter;
        Vector3 unit = direction / length;
        if (float.IsFinite(maxDistance))
            WakeNearRay(origin, origin + unit * MathF.Max(maxDistance, 0f));
        else
            WakeAllDormant();
        bool found = _world.DynamicTree.RayCast(origin.ToJitter(), unit.ToJitter(), maxDistance, _rayFilter, null,
            out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        _rayIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || !_colliderByShape.TryGetValue(shape.ShapeId, out BoxCollider? collider))
        {
            hit = default;
            return false;
        }
        hit = new RaycastHit(origin + unit * lambda, normal.ToNumerics(), lambda, collider);
        return true;
    }

    private bool AcceptRayTarget(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && (_rayIgnore is null || shape.RigidBody != _rayIgnore)
        && shape.RigidBody.Tag is PhysicsBody { IsDormant: false };
}
