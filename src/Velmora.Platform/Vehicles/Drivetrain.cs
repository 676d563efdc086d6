namespace Velmora.Platform.Vehicles;

/// <summary>
/// The engine, the automatic gearbox and the pedals' meaning: which gear is in, how fast the engine turns, and how much
/// drive and braking the wheels get. Holding the brake at a standstill selects reverse, where the brake pedal drives
/// backwards and the throttle brakes; the throttle at a standstill selects first gear again.
/// </summary>
/// <remarks>Plain state with no engine objects, stepped once per physics step; allocates nothing. Main thread only.</remarks>
public sealed class Drivetrain(CarTuning tuning)
{
    /// <summary>The gear number of reverse.</summary>
    public const int Reverse = -1;

    // Below this speed the car counts as standing, for the choice between forward and reverse.
    private const float StandstillMetresPerSecond = 0.6f;

    // Engine braking grows over this much speed above a standstill.
    private const float EngineBrakingFadeMetresPerSecond = 0.8f;

    // How quickly the rev counter follows the engine's real speed (its time constant, in seconds).
    private const float RevSmoothingSeconds = 0.08f;

    // At a standstill with the throttle open the torque converter lets the engine run up to this share of the redline.
    private const float LaunchRpmShare = 0.42f;

    private float _shiftSecondsLeft;
    private float _heldAtStandstillSeconds;

    /// <summary>The tuning this drivetrain follows.</summary>
    public CarTuning Tuning { get; } = tuning;

    /// <summary>The gear in: 1 upwards forwards, <see cref="Reverse"/> backwards.</summary>
    public int Gear { get; private set; } = 1;

    /// <summary>Engine speed as the rev counter and the engine sound show it.</summary>
    public float EngineRpm { get; private set; } = tuning.IdleRpm;

    /// <summary>Engine speed from idle (0) to the redline (1), for the engine sound.</summary>
    public float RevFraction => Math.Clamp((EngineRpm - Tuning.IdleRpm) / (Tuning.RedlineRpm - Tuning.IdleRpm), 0f, 1f);

    /// <summary>True while the gearbox is between two gears.</summary>
    public bool IsShifting => _shiftSecondsLeft > 0f;

    /// <summary>Back to first gear at idle, as after the car was held still.</summary>
    public void Reset()
    {
        Gear = 1;
        EngineRpm = Tuning.IdleRpm;
        _shiftSecondsLeft = 0f;
        _heldAtStandstillSeconds = 0f;
    }

    /// <summary>
    /// Advances by <paramref name="dt"/> seconds with the driver's <paramref name="input"/> (already clamped) at
    /// <paramref name="forwardSpeed"/> metres per second along the car's nose (negative when rolling backwards), and
    /// returns what the wheels get during this step.
    /// </summary>
    public DriveCommand Step(in CarInput input, float forwardSpeed, float dt)
    {
        ChooseDirection(in input, forwardSpeed, dt);
        float drivePedal = Gear == Reverse ? input.Brake : input.Throttle;
        float brakePedal = Gear == Reverse ? input.Throttle : input.Brake;
        float wheelRpm = WheelRpm(forwardSpeed);
        ShiftAutomatically(wheelRpm, dt);
        UpdateRevs(wheelRpm, drivePedal, dt);

        float driveNewtons = IsShifting ? 0f : drivePedal * WheelForceAt(Math.Max(wheelRpm, Tuning.IdleRpm));
        if (Gear == Reverse)
            driveNewtons = -driveNewtons * Math.Clamp(1f - (-forwardSpeed * 3.6f) / Tuning.ReverseTopSpeedKmh, 0f, 1f);
        float engineBraking = Gear != Reverse && drivePedal <= 0f ? EngineBrakingNewtons(forwardSpeed) : 0f;
        return new DriveCommand(driveNewtons, brakePedal * Tuning.BrakeNewtons, engineBraking, brakePedal > 0.05f);
    }

    // The closed throttle holds the car back by the revs, and by a share even near idle; it fades out towards a
    // standstill, so it never holds a car on a slope (that is the handbrake's job) nor stops one rolling backwards.
    private float EngineBrakingNewtons(float forwardSpeed)
    {
        float share = Tuning.EngineBrakingIdleShare + (1f - Tuning.EngineBrakingIdleShare) * RevFraction;
        float rolling = Math.Clamp((forwardSpeed - StandstillMetresPerSecond) / EngineBrakingFadeMetresPerSecond, 0f, 1f);
        return Tuning.EngineBrakingNewtons * share * rolling;
    }

    private void ChooseDirection(in CarInput input, float forwardSpeed, float dt)
    {
        bool standing = MathF.Abs(forwardSpeed) < StandstillMetresPerSecond;
        if (Gear != Reverse)
        {
            bool holdingBrakeOnly = standing && input.Brake > 0f && input.Throttle <= 0f;
            _heldAtStandstillSeconds = holdingBrakeOnly ? _heldAtStandstillSeconds + dt : 0f;
            if (_heldAtStandstillSeconds >= Tuning.ReverseAfterStopSeconds)
            {
                Gear = Reverse;
                _shiftSecondsLeft = 0f;
                _heldAtStandstillSeconds = 0f;
            }
            return;
        }
        if (standing && input.Throttle > 0f && input.Brake <= 0f)
            Gear = 1;
    }

    private void ShiftAutomatically(float wheelRpm, float dt)
    {
        _shiftSecondsLeft = Math.Max(0f, _shiftSecondsLeft - dt);
        if (Gear == Reverse || IsShifting)
            return;
        int top = Tuning.GearRatios.Length;
        if (wheelRpm > Tuning.ShiftUpRpm && Gear < top)
        {
            Gear++;
            _shiftSecondsLeft = Tuning.ShiftSeconds;
        }
        else if (wheelRpm < Tuning.ShiftDownRpm && Gear > 1)
        {
            Gear--;
            _shiftSecondsLeft = Tuning.ShiftSeconds;
        }
    }

    private void UpdateRevs(float wheelRpm, float drivePedal, float dt)
    {
        float launchRpm = Tuning.IdleRpm + drivePedal * (LaunchRpmShare * Tuning.RedlineRpm - Tuning.IdleRpm);
        float targetRpm = Math.Min(Math.Max(wheelRpm, launchRpm), Tuning.RedlineRpm);
        float follow = 1f - MathF.Exp(-dt / RevSmoothingSeconds);
        EngineRpm += (targetRpm - EngineRpm) * follow;
    }

    /// <summary>The engine speed that the wheels' speed means in the current gear.</summary>
    private float WheelRpm(float forwardSpeed)
    {
        float wheelRadiansPerSecond = MathF.Abs(forwardSpeed) / Tuning.WheelRadiusMetres;
        return wheelRadiansPerSecond * CurrentRatio * 60f / (2f * MathF.PI);
    }

    private float WheelForceAt(float engineRpm) =>
        Tuning.PeakTorqueNm * EngineTorqueCurve.Share(engineRpm, Tuning) * CurrentRatio / Tuning.WheelRadiusMetres;

    private float CurrentRatio => (Gear == Reverse ? Tuning.ReverseGearRatio : Tuning.GearRatios[Gear - 1]) * Tuning.FinalDriveRatio;
}
