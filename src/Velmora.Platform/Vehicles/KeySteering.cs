namespace Velmora.Platform.Vehicles;

/// <summary>
/// Steering by keys, which are only on or off: a held key winds the steering in over
/// <see cref="CarTuning.KeySteerInSeconds"/>, letting go brings it back over <see cref="CarTuning.KeySteerReturnSeconds"/>,
/// and the angle a key reaches falls with speed so that the car corners at no more than
/// <see cref="CarTuning.KeySteerLateralAcceleration"/>. A short tap is then a small correction at any speed, and a held
/// key a full turn at a corner's speed.
/// </summary>
/// <remarks>Plain state, stepped once per frame by the controls; allocates nothing. Main thread only.</remarks>
public sealed class KeySteering
{
    /// <summary>How far the keys have wound the steering in, -1 (all the way left) to 1 (right), as a share of the reach.</summary>
    public float Wound { get; private set; }

    /// <summary>Back to the middle at once.</summary>
    public void Reset() => Wound = 0f;

    /// <summary>
    /// Advances by <paramref name="dt"/> seconds with <paramref name="direction"/> held (-1 left, 1 right, 0 neither or
    /// both) and returns the steering input, -1..1, for a car of <paramref name="tuning"/> at
    /// <paramref name="speedKmh"/>. <paramref name="feel"/>'s sensitivity scales the wind-in, its return speed the return.
    /// </summary>
    public float Step(int direction, float dt, float speedKmh, CarTuning tuning, SteeringFeel feel)
    {
        Wound = Advance(Wound, direction, dt, tuning, feel);
        return Wound * ReachShare(speedKmh, tuning);
    }

    /// <summary>
    /// Where steering wound in to <paramref name="wound"/> (-1..1) is after <paramref name="dt"/> seconds with
    /// <paramref name="direction"/> held; what <see cref="Step"/> does, for a driver that foresees its own keys.
    /// </summary>
    public static float Advance(float wound, int direction, float dt, CarTuning tuning, SteeringFeel feel)
    {
        if (dt <= 0f)
            return wound;
        direction = Math.Sign(direction);
        if (direction == 0 || MathF.Sign(wound) == -direction)
        {
            // Let go, or turned the other way: first back to the middle at the return rate.
            float back = RatePerSecond(tuning.KeySteerReturnSeconds) * Math.Clamp(feel.ReturnSpeed, 0.5f, 2f) * dt;
            return MathF.Abs(wound) <= back ? 0f : wound - MathF.Sign(wound) * back;
        }
        float turnIn = RatePerSecond(tuning.KeySteerInSeconds) * Math.Clamp(feel.Sensitivity, 0.5f, 2f) * dt;
        return Math.Clamp(wound + direction * turnIn, -1f, 1f);
    }

    /// <summary>
    /// The steering angle in degrees that a key held long enough gives at <paramref name="speedKmh"/>: the car's full
    /// angle for that speed (<see cref="SteeringGeometry.MaxAngleDegrees"/>), or less, so that the turn it drives
    /// stays within <see cref="CarTuning.KeySteerLateralAcceleration"/>.
    /// </summary>
    public static float ReachDegrees(float speedKmh, CarTuning tuning)
    {
        float full = SteeringGeometry.MaxAngleDegrees(speedKmh, tuning);
        float metresPerSecond = MathF.Abs(speedKmh) / 3.6f;
        float lateral = tuning.KeySteerLateralAcceleration;
        if (!float.IsFinite(lateral) || metresPerSecond < 0.5f)
            return full;
        // On a turn of radius r = wheelbase / tan(angle) the car needs v² / r of sideways grip.
        float gripAngle = MathF.Atan(lateral * tuning.WheelbaseMetres / (metresPerSecond * metresPerSecond)) * (180f / MathF.PI);
        return MathF.Min(full, gripAngle);
    }

    /// <summary>The share of the full steering input that a fully wound key gives at <paramref name="speedKmh"/>.</summary>
    public static float ReachShare(float speedKmh, CarTuning tuning)
    {
        float full = SteeringGeometry.MaxAngleDegrees(speedKmh, tuning);
        return full <= 0f ? 0f : ReachDegrees(speedKmh, tuning) / full;
    }

    // A time of zero or less means at once.
    private static float RatePerSecond(float seconds) => seconds > 0f ? 1f / seconds : float.PositiveInfinity;
}
