using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Physics;

/// <summary>A body moved by physics (dynamic) or held where the code puts it (kinematic).</summary>
public sealed class RigidBody : Component
{
    /// <summary>Mass in kilograms.</summary>
    public float Mass { get; set; } = 1f;

    /// <summary>Held where the code puts it; pushes dynamic bodies, is not pushed.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>Falls under gravity when dynamic.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>World velocity in metres per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity { get; set; }
}
