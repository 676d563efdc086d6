namespace Velmora.Platform.Vehicles;

/// <summary>The four corners of a car, in the order its wheel arrays use.</summary>
public enum WheelPosition
{
    /// <summary>The front wheel on the left.</summary>
    FrontLeft,

    /// <summary>The front wheel on the right.</summary>
    FrontRight,

    /// <summary>The rear wheel on the left.</summary>
    RearLeft,

    /// <summary>The rear wheel on the right.</summary>
    RearRight,
}
