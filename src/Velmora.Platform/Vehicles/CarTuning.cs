using System.Collections.Immutable;
using System.Numerics;

namespace Velmora.Platform.Vehicles;

/// <summary>
/// Everything that makes one car drive as it does: body, wheels, suspension, engine and gears, brakes, steering and
/// tyres. Immutable, so two cars can share a value or each take its own (<c>Reference with { MassKg = 2600 }</c>).
/// </summary>
/// <remarks>
/// The defaults are <see cref="Reference"/>: the long, rear-driven car of 6.8 m on a 4.3 m wheelbase that the package's
/// own tests and benchmarks measure, tuned for an arcade feel (low centre of mass, strong anti-roll, grippy tyres)
/// rather than realism. A game gives its cars every figure it relies on, so a change here never changes them. Units are SI unless the name
/// says otherwise. Safe to share between threads.
/// </remarks>
public sealed record CarTuning
{
    /// <summary>The package's reference car: what a car controller drives until it is given a tuning.</summary>
    public static CarTuning Reference { get; } = new();

    /// <summary>A name for reports and the log.</summary>
    public string Name { get; init; } = "reference car";

    // Body

    /// <summary>Mass of the whole car.</summary>
    public float MassKg { get; init; } = 2400f;

    /// <summary>Length of the body's box collider.</summary>
    public float BodyLengthMetres { get; init; } = 6.8f;

    /// <summary>Width of the body's box collider.</summary>
    public float BodyWidthMetres { get; init; } = 1.95f;

    /// <summary>Height of the body's box collider.</summary>
    public float BodyHeightMetres { get; init; } = 1.25f;

    /// <summary>Gap between the ground and the underside of the body when the car stands at rest.</summary>
    public float GroundClearanceMetres { get; init; } = 0.26f;

    /// <summary>
    /// Height of the centre of mass above the ground at rest. Far lower than a real car's: that, with the anti-roll,
    /// is what keeps a long car planted through a kerb at speed.
    /// </summary>
    public float CentreOfMassHeightMetres { get; init; } = 0.3f;

    /// <summary>Air drag: newtons per (metre per second) squared.</summary>
    public float DragNewtonsPerSpeedSquared { get; init; } = 0.55f;

    /// <summary>Rolling resistance as a fraction of the car's weight.</summary>
    public float RollingResistance { get; init; } = 0.04f;

    // Wheels and suspension

    /// <summary>Distance between the front and rear axles.</summary>
    public float WheelbaseMetres { get; init; } = 4.3f;

    /// <summary>Distance between the left and right wheels of an axle.</summary>
    public float TrackWidthMetres { get; init; } = 1.66f;

    /// <summary>How far the wheelbase's centre sits behind the body's centre (positive: towards the rear).</summary>
    public float AxleCentreOffsetMetres { get; init; } = 0.1f;

    /// <summary>Wheel radius.</summary>
    public float WheelRadiusMetres { get; init; } = 0.36f;

    /// <summary>Wheel width (for the wheel's look only).</summary>
    public float WheelWidthMetres { get; init; } = 0.26f;

    /// <summary>How far a wheel can travel from full extension to full compression.</summary>
    public float SuspensionTravelMetres { get; init; } = 0.3f;

    /// <summary>Spring rate of one wheel, newtons per metre of compression.</summary>
    public float SpringNewtonsPerMetre { get; init; } = 55000f;

    /// <summary>Damper rate of one wheel, newtons per metre per second of compression speed.</summary>
    public float DamperNewtonsPerMetrePerSecond { get; init; } = 5200f;

    /// <summary>Anti-roll bar rate of each axle, newtons per metre of compression difference between its two wheels.</summary>
    public float AntiRollNewtonsPerMetre { get; init; } = 40000f;

    // Engine and gears

    /// <summary>Engine speed at idle.</summary>
    public float IdleRpm { get; init; } = 900f;

    /// <summary>Engine speed at which the limiter cuts the power; in top gear this sets the top speed.</summary>
    public float RedlineRpm { get; init; } = 6000f;

    /// <summary>Engine speed of the torque peak.</summary>
    public float PeakTorqueRpm { get; init; } = 3800f;

    /// <summary>Engine torque at its peak.</summary>
    public float PeakTorqueNm { get; init; } = 330f;

    /// <summary>The forward gear ratios, first gear first.</summary>
    public ImmutableArray<float> GearRatios { get; init; } = [3.1f, 2.2f, 1.65f, 1.3f];

    /// <summary>The reverse gear ratio.</summary>
    public float ReverseGearRatio { get; init; } = 3.1f;

    /// <summary>The final drive ratio, multiplied with every gear.</summary>
    public float FinalDriveRatio { get; init; } = 5.0f;

    /// <summary>The automatic gearbox shifts up above this engine speed.</summary>
    public float ShiftUpRpm { get; init; } = 5600f;

    /// <summary>The automatic gearbox shifts down below this engine speed.</summary>
    public float ShiftDownRpm { get; init; } = 2600f;

    /// <summary>How long a shift takes, without drive.</summary>
    public float ShiftSeconds { get; init; } = 0.18f;

    /// <summary>Reverse drive fades out towards this speed.</summary>
    public float ReverseTopSpeedKmh { get; init; } = 25f;

    /// <summary>How long the brake must be held at a standstill before it selects reverse.</summary>
    public float ReverseAfterStopSeconds { get; init; } = 0.3f;

    /// <summary>Retarding force of the engine with the throttle off in a forward gear, at the redline.</summary>
    public float EngineBrakingNewtons { get; init; } = 5600f;

    /// <summary>
    /// Share of <see cref="EngineBrakingNewtons"/> the closed throttle still gives with the engine near idle, so that a
    /// released car keeps slowing down to walking pace instead of rolling on once the revs have fallen.
    /// </summary>
    public float EngineBrakingIdleShare { get; init; } = 0.5f;

    // Brakes

    /// <summary>Braking force of all four wheels together at full pedal (the tyres' grip may limit it).</summary>
    public float BrakeNewtons { get; init; } = 24000f;

    /// <summary>Share of the braking force taken by the front axle.</summary>
    public float FrontBrakeShare { get; init; } = 0.6f;

    /// <summary>Force of the handbrake on the two rear wheels together.</summary>
    public float HandbrakeNewtons { get; init; } = 14000f;

    // Steering and tyres

    /// <summary>Steering angle at full lock (the inner wheel turns further, by Ackermann geometry).</summary>
    public float MaxSteerDegrees { get; init; } = 36f;

    /// <summary>Steering angle at full input at <see cref="HighSpeedSteerKmh"/> and above.</summary>
    public float HighSpeedSteerDegrees { get; init; } = 8f;

    /// <summary>Below this speed full input gives full lock.</summary>
    public float FullLockBelowKmh { get; init; } = 20f;

    /// <summary>From this speed on full input gives <see cref="HighSpeedSteerDegrees"/>.</summary>
    public float HighSpeedSteerKmh { get; init; } = 110f;

    /// <summary>How fast the front wheels follow the steering input.</summary>
    public float SteerDegreesPerSecond { get; init; } = 140f;

    /// <summary>How long a held steering key takes to wind the steering from the middle to its full reach (0: at once).</summary>
    public float KeySteerInSeconds { get; init; } = 0.35f;

    /// <summary>How long the steering takes to come back from a key's full reach to the middle once the key is let go (0: at once).</summary>
    public float KeySteerReturnSeconds { get; init; } = 0.12f;

    /// <summary>
    /// The sideways acceleration, in metres per second squared, of the turn a held steering key drives at most: above
    /// walking pace a key turns the wheels less the faster the car goes (infinity: full lock at any speed).
    /// </summary>
    public float KeySteerLateralAcceleration { get; init; } = 5.5f;

    /// <summary>Tyre friction coefficient at the peak of the friction curve.</summary>
    public float TyreGrip { get; init; } = 1.15f;

    /// <summary>Slip angle at which the lateral grip peaks.</summary>
    public float PeakSlipDegrees { get; init; } = 7f;

    /// <summary>Slip angle from which the tyre slides on <see cref="SlideGripFraction"/> of the peak grip.</summary>
    public float SlideSlipDegrees { get; init; } = 20f;

    /// <summary>Share of the peak grip that is left once the tyre slides.</summary>
    public float SlideGripFraction { get; init; } = 0.75f;

    /// <summary>Share of the rear tyres' sideways grip left while the handbrake is pulled, so the tail comes round.</summary>
    public float HandbrakeRearGripFraction { get; init; } = 0.5f;

    /// <summary>The centre of mass in car space (origin at the body box's centre).</summary>
    public Vector3 CentreOfMassInBody => new(0f, CentreOfMassHeightMetres - RestBodyCentreHeight, AxleCentreOffsetMetres);

    /// <summary>The position of one wheel's suspension mount in car space (origin at the body box's centre).</summary>
    public Vector3 MountPosition(WheelPosition wheel)
    {
        float x = wheel.IsLeft() ? -TrackWidthMetres / 2 : TrackWidthMetres / 2;
        float z = AxleCentreOffsetMetres + (wheel.IsFront() ? -WheelbaseMetres / 2 : WheelbaseMetres / 2);
        return new Vector3(x, MountHeightInBody, z);
    }

    /// <summary>Height of the suspension mounts above the body box's centre (usually negative: below it).</summary>
    public float MountHeightInBody => WheelRadiusMetres + SuspensionTravelMetres - RestCompressionMetres - RestBodyCentreHeight;

    /// <summary>Height of the body box's centre above flat ground when the car stands at rest.</summary>
    public float RestBodyCentreHeight => GroundClearanceMetres + BodyHeightMetres / 2;

    /// <summary>How far each spring is compressed when the car stands at rest on flat ground.</summary>
    public float RestCompressionMetres => MassKg * 9.81f / 4f / SpringNewtonsPerMetre;
}
