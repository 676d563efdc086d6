using Velmora.Platform.Core;

namespace Velmora.Platform.Vehicles;

/// <summary>
/// The vehicle package's global settings, by the names a game gives them: how the player steers. They are the current
/// engine's <see cref="VehicleSteering"/>, so they outlive scene loads and each engine has its own.
/// </summary>
/// <remarks>Main thread only.</remarks>
public static class VehicleSettings
{
    /// <summary>Steer by tilting (<see cref="VehicleSteering.ByTilt"/>).</summary>
    public static bool UseAccelerometerForSteering
    {
        get => PerEngine<VehicleSteering>.Current.ByTilt;
        set => PerEngine<VehicleSteering>.Current.ByTilt = value;
    }

    /// <summary>Steer with the on-screen steering wheel (<see cref="VehicleSteering.ByOnScreenWheel"/>).</summary>
    public static bool UseSteeringWheelForSteering
    {
        get => PerEngine<VehicleSteering>.Current.ByOnScreenWheel;
        set => PerEngine<VehicleSteering>.Current.ByOnScreenWheel = value;
    }

    /// <summary>The steering mode the two flags select now.</summary>
    public static SteeringMode Mode => PerEngine<VehicleSteering>.Current.Mode;

    /// <summary>Both flags off: the package's default controls. For tests, which reset before they build their engine.</summary>
    public static void Reset() => PerEngine<VehicleSteering>.ResetCurrent();
}
