namespace Velmora.Platform.Vehicles;

/// <summary>What the drivetrain asks of the wheels for one physics step.</summary>
/// <param name="DriveNewtons">Force along the car's forward axis shared by the driven (rear) wheels; negative drives backwards.</param>
/// <param name="BrakeNewtons">Service brake force of all four wheels together, always opposing the motion.</param>
/// <param name="EngineBrakingNewtons">Retarding force of the closed throttle, opposing the motion.</param>
/// <param name="IsBraking">True while the service brake is applied (the brake lights are on).</param>
public readonly record struct DriveCommand(float DriveNewtons, float BrakeNewtons, float EngineBrakingNewtons, bool IsBraking);
