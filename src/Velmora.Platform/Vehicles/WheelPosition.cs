namespace Velmora.Platform.Vehicles;

/// <summary>The four corners of a car, in the order its wheel arrays use.</summary>
public enum WheelPosition
{
    FrontLeft,
    FrontRight,
    RearLeft,
    RearRight,
}
