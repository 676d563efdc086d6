namespace Velmora.Platform.Vehicles;

/// <summary>
/// Sees a car's driving input at the start of each of its physics steps, as the car is about to use it, and may change
/// it: a recorder keeps what the car was given, a playback puts a recorded drive in its place.
/// </summary>
/// <remarks>Called on the main thread from the car's fixed update, before the step's forces; it must not allocate.</remarks>
public interface ICarStepTap
{
    /// <summary>
    /// Called once per physics step of an active car, held or not, with the car itself; may write its
    /// <see cref="CarController.Input"/>, <see cref="CarController.SteerTurnInFactor"/> and
    /// <see cref="CarController.SteerReturnFactor"/>, which the step then uses.
    /// </summary>
    void BeforeStep(CarController car);
}
