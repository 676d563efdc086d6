using System.Numerics;

namespace Velmora.Platform.Vehicles;

/// <summary>One wheel as the last physics step left it.</summary>
internal struct WheelState
{
    /// <summary>Where the suspension is mounted, in car space.</summary>
    public Vector3 MountInCar;

    /// <summary>True when the wheel's ray found the road within the suspension's reach.</summary>
    public bool IsGrounded;

    /// <summary>How far the spring is compressed, 0 at full extension.</summary>
    public float CompressionMetres;

    /// <summary>False when the last compression must not be used for the damper (after a hold, a landing, a teleport).</summary>
    public bool HasHistory;

    /// <summary>Upward force the spring and damper give this step (the tyre's load).</summary>
    public float LoadNewtons;

    /// <summary>The most the brakes and rolling resistance can hold this wheel back this step.</summary>
    public float RetardingLimit;

    /// <summary>Where the tyre touches the road, world space.</summary>
    public Vector3 ContactPoint;

    /// <summary>The road's normal under the tyre, world space.</summary>
    public Vector3 ContactNormal;

    /// <summary>Steering angle of this wheel in degrees, positive to the right.</summary>
    public float SteerDegrees;

    /// <summary>Rolling speed in radians per second, positive rolling forwards.</summary>
    public float SpinRadiansPerSecond;

    /// <summary>Accumulated rolling angle in radians, kept within one turn.</summary>
    public float SpinRadians;

    /// <summary>How hard the tyre slides (0 grips, 1 slides fully), for the squeal.</summary>
    public float Slip;
}
