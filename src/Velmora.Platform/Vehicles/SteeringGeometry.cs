namespace Velmora.Platform.Vehicles;

/// <summary>How far the front wheels turn: less at speed, and the inner wheel more than the outer one.</summary>
public static class SteeringGeometry
{
    /// <summary>
    /// The steering angle in degrees that full input gives at <paramref name="speedKmh"/>: full lock up to
    /// <see cref="CarTuning.FullLockBelowKmh"/>, then falling linearly to <see cref="CarTuning.HighSpeedSteerDegrees"/>.
    /// </summary>
    public static float MaxAngleDegrees(float speedKmh, CarTuning tuning)
    {
        float range = tuning.HighSpeedSteerKmh - tuning.FullLockBelowKmh;
        float reduction = Math.Clamp((MathF.Abs(speedKmh) - tuning.FullLockBelowKmh) / range, 0f, 1f);
        return tuning.MaxSteerDegrees + (tuning.HighSpeedSteerDegrees - tuning.MaxSteerDegrees) * reduction;
    }

    /// <summary>
    /// Splits a steering angle (positive to the right) into the two front wheels' angles so that both roll about the same
    /// point on the rear axle's line. On a long wheelbase this is what lets the car turn tightly without scrubbing.
    /// </summary>
    public static (float LeftDegrees, float RightDegrees) Ackermann(float steerDegrees, CarTuning tuning)
    {
        if (MathF.Abs(steerDegrees) < 0.01f)
            return (steerDegrees, steerDegrees);
        float radians = MathF.Abs(steerDegrees) * (MathF.PI / 180f);
        // The turn's radius at the axle's centre, for the angle the driver asked for.
        float radius = tuning.WheelbaseMetres / MathF.Tan(radians);
        float half = tuning.TrackWidthMetres / 2f;
        float inner = MathF.Atan(tuning.WheelbaseMetres / (radius - half)) * (180f / MathF.PI);
        float outer = MathF.Atan(tuning.WheelbaseMetres / (radius + half)) * (180f / MathF.PI);
        return steerDegrees > 0f ? (outer, inner) : (-inner, -outer);
    }
}
