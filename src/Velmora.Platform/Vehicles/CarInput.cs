namespace Velmora.Platform.Vehicles;

/// <summary>
/// What the driver asks of the car this moment: the controls write it, and tests and a scripted driver can write it
/// directly.
/// </summary>
/// <param name="Throttle">Accelerator pedal, 0..1.</param>
/// <param name="Brake">Brake pedal, 0..1; held at a standstill it selects reverse, and then drives backwards.</param>
/// <param name="Steer">Steering, -1 (full left) .. 1 (full right).</param>
/// <param name="Handbrake">True while the handbrake is pulled (locks the rear wheels).</param>
public readonly record struct CarInput(float Throttle, float Brake, float Steer, bool Handbrake)
{
    /// <summary>No pedal, no steering, no handbrake.</summary>
    public static CarInput None => default;

    /// <summary>The same input with every value within its range (NaN counts as 0).</summary>
    public CarInput Clamped() => new(Unit(Throttle), Unit(Brake), Signed(Steer), Handbrake);

    private static float Unit(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    private static float Signed(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
}
