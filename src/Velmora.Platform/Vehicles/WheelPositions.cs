namespace Velmora.Platform.Vehicles;

/// <summary>Questions about a <see cref="WheelPosition"/>.</summary>
public static class WheelPositions
{
    /// <summary>The number of wheels of a car.</summary>
    public const int Count = 4;

    /// <summary>True for the two front wheels, which steer.</summary>
    public static bool IsFront(this WheelPosition wheel) => wheel is WheelPosition.FrontLeft or WheelPosition.FrontRight;

    /// <summary>True for the two wheels on the left side.</summary>
    public static bool IsLeft(this WheelPosition wheel) => wheel is WheelPosition.FrontLeft or WheelPosition.RearLeft;
}
