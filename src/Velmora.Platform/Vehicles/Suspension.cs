namespace Velmora.Platform.Vehicles;

/// <summary>The spring, damper and anti-roll bar of the raycast suspension.</summary>
public static class Suspension
{
    // A kerb hit at speed gives a huge compression speed for a step; past this many times the car's weight per wheel
    // the damper stops adding force, so the body is lifted, not launched.
    private const float MaxForceInWheelLoads = 6f;

    /// <summary>
    /// Upward force of one wheel's spring and damper at <paramref name="compressionMetres"/> of compression, being
    /// compressed at <paramref name="compressionMetresPerSecond"/> (negative while extending). Never pulls the wheel down
    /// onto the road, and never exceeds a few times the car's weight per wheel.
    /// </summary>
    public static float WheelForce(float compressionMetres, float compressionMetresPerSecond, CarTuning tuning)
    {
        float spring = tuning.SpringNewtonsPerMetre * compressionMetres;
        float damper = tuning.DamperNewtonsPerMetrePerSecond * compressionMetresPerSecond;
        float maxNewtons = MaxForceInWheelLoads * tuning.MassKg * 9.81f / WheelPositions.Count;
        return Math.Clamp(spring + damper, 0f, maxNewtons);
    }

    /// <summary>
    /// The anti-roll bar's force on the left wheel of an axle (the right wheel gets the opposite): it pushes the more
    /// compressed side up and pulls the other down, so the body leans less in a bend.
    /// </summary>
    public static float AntiRollOnLeft(float leftCompressionMetres, float rightCompressionMetres, CarTuning tuning) =>
        (leftCompressionMetres - rightCompressionMetres) * tuning.AntiRollNewtonsPerMetre;
}
