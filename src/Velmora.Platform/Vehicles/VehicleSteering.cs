using Velmora.Platform.Core;

namespace Velmora.Platform.Vehicles;

/// <summary>
/// How the player steers, for one engine: the two flags behind <see cref="VehicleSettings"/>. Tilt wins when both are
/// set (a game may set one on before it sets the other off).
/// </summary>
/// <remarks>Main thread only. Keyboard and gamepad steer in every mode.</remarks>
public sealed class VehicleSteering : IEngineState
{
    /// <summary>Steer by tilting; on a desktop the mouse's horizontal position (or the gamepad stick) stands for the tilt.</summary>
    public bool ByTilt { get; set; }

    /// <summary>Steer with the on-screen steering wheel, dragged with the mouse.</summary>
    public bool ByOnScreenWheel { get; set; }

    /// <summary>The steering mode the two flags select now.</summary>
    public SteeringMode Mode =>
        ByTilt ? SteeringMode.Tilt
        : ByOnScreenWheel ? SteeringMode.SteeringWheel
        : SteeringMode.Buttons;

    /// <summary>The steering of <paramref name="engine"/>.</summary>
    public static VehicleSteering Of(Engine engine) => PerEngine<VehicleSteering>.Of(engine);

    /// <summary>Both flags off: the package's default controls.</summary>
    public void Reset()
    {
        ByTilt = false;
        ByOnScreenWheel = false;
    }
}
