namespace Velmora.Platform.Vehicles;

/// <summary>The driving controls a key can be bound to.</summary>
public enum DrivingControl
{
    /// <summary>The accelerator.</summary>
    Throttle,

    /// <summary>The brake; held at a standstill it reverses.</summary>
    Brake,

    /// <summary>Steer to the left.</summary>
    SteerLeft,

    /// <summary>Steer to the right.</summary>
    SteerRight,

    /// <summary>The handbrake.</summary>
    Handbrake,

    /// <summary>Put the car back on the road: on the nearest lane of its route, facing the legal way (a press, not a hold).</summary>
    Recover,
}
