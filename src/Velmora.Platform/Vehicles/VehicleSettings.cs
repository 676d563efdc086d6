namespace Velmora.Platform.Vehicles;

/// <summary>
/// The vehicle package's global settings: how the player steers. Tilt wins when both flags are set (a game may set
/// one on before it sets the other off).
/// </summary>
/// <remarks>
/// Static by design: the game writes these flags from its steering button and they outlive scene loads. Main thread
/// only. Keyboard and gamepad steer in every mode.
/// </remarks>
public static class VehicleSettings
{
    /// <summary>Steer by tilting; on a desktop the mouse's horizontal position (or the gamepad stick) stands for the tilt.</summary>
    public static bool UseAccelerometerForSteering;

    /// <summary>Steer with the on-screen steering wheel, dragged with the mouse.</summary>
    public static bool UseSteeringWheelForSteering;

    /// <summary>The steering mode the two flags select now.</summary>
    public static SteeringMode Mode =>
        UseAccelerometerForSteering ? SteeringMode.Tilt
        : UseSteeringWheelForSteering ? SteeringMode.SteeringWheel
        : SteeringMode.Buttons;

    /// <summary>Both flags off: the package's default controls. For tests and a fresh start.</summary>
    public static void Reset()
    {
        UseAccelerometerForSteering = false;
        UseSteeringWheelForSteering = false;
    }
}
