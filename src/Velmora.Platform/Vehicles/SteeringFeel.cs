namespace Velmora.Platform.Vehicles;

/// <summary>
/// How the player's steering input turns into the car's steering: the stick's dead zone and response curve, and how
/// fast the wheels turn in and come back to the middle.
/// </summary>
/// <param name="StickDeadZone">Share of the stick's travel that steers nothing, 0 to 0.4.</param>
/// <param name="Sensitivity">
/// 0.5 to 2; 1 is linear. Above 1 a small stick movement steers more (the curve's exponent is its inverse), and the
/// wheels turn in faster.
/// </param>
/// <param name="ReturnSpeed">0.5 to 2; how fast the wheels come back to the middle, 1 as the car's tuning has it.</param>
public readonly record struct SteeringFeel(float StickDeadZone, float Sensitivity, float ReturnSpeed)
{
    /// <summary>The usual feel: a 15% dead zone, linear, the usual return.</summary>
    public static SteeringFeel Default => new(0.15f, 1f, 1f);

    /// <summary>Steering, -1..1, for a stick position <paramref name="stick"/> (-1..1; beyond is clamped, NaN reads 0).</summary>
    public float StickToSteer(float stick)
    {
        if (float.IsNaN(stick))
            return 0f;
        float deadZone = Math.Clamp(StickDeadZone, 0f, 0.4f);
        float travel = MathF.Min(MathF.Abs(stick), 1f);
        if (travel <= deadZone)
            return 0f;
        float beyond = (travel - deadZone) / (1f - deadZone);
        return MathF.Sign(stick) * MathF.Pow(beyond, 1f / Math.Clamp(Sensitivity, 0.5f, 2f));
    }
}
