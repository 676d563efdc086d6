using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;

namespace Velmora.Platform.Vehicles;

/// <summary>
/// A raycast-suspension car on the dynamic <see cref="RigidBody"/> of its object: four wheels, each a ray with a spring
/// and damper, rear drive through an automatic gearbox, brakes, handbrake, reverse after a stop, speed-sensitive
/// steering, tyres with a friction curve and anti-roll bars. It drives by <see cref="Input"/>, which the controls (or a
/// script) write.
/// </summary>
/// <remarks>
/// Making the body kinematic holds the car: it then takes no forces. When it becomes dynamic again (or the object is
/// activated after being placed) the car is set down at rest: velocities cleared, the springs' history forgotten and the
/// body put at its resting height over the road, so it neither jumps nor drops. Each physics step allocates nothing.
/// Main thread only.
/// </remarks>
public sealed partial class CarController : Component
{
    private readonly WheelState[] _wheels = new WheelState[WheelPositions.Count];
    private readonly Transform?[] _wheelVisuals = new Transform?[WheelPositions.Count];
    private CarTuning _tuning = CarTuning.Reference;
    private Drivetrain _drivetrain = new(CarTuning.Reference);
    private RigidBody? _body;
    private CarInput _input;
    private float _steerDegrees;
    private bool _needsSettling = true;
    private DriveCommand _lastCommand;

    /// <summary>The car's tuning. Setting it also sets the body's mass and centre of mass and puts the gearbox in first.</summary>
    public CarTuning Tuning
    {
        get => _tuning;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _tuning = value;
            _drivetrain = new Drivetrain(value);
            LayOutWheels();
            if (_body is not null)
                ApplyTuningToBody(_body);
        }
    }

    /// <summary>What the driver asks for; kept until written again. Values out of range are clamped when used.</summary>
    public CarInput Input
    {
        get => _input;
        set => _input = value;
    }

    /// <summary>Sees (and may replace) the input of each physics step before the car uses it; null for none.</summary>
    public ICarStepTap? StepTap { get; set; }

    /// <summary>The rigid body that carries the car (on the same object).</summary>
    public RigidBody Body => _body ??= GameObject.RequireComponent<RigidBody>();

    /// <summary>Speed along the car's nose in metres per second; negative while going backwards.</summary>
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Transform.Forward);

    /// <summary>Speed in km/h, whichever way the car goes.</summary>
    public float SpeedKmh => Body.Velocity.Length() * 3.6f;

    /// <summary>The gear in: 1 upwards forwards, <see cref="Drivetrain.Reverse"/> backwards.</summary>
    public int Gear => _drivetrain.Gear;

    /// <summary>Engine speed as the rev counter shows it.</summary>
    public float EngineRpm => _drivetrain.EngineRpm;

    /// <summary>Engine speed from idle (0) to the redline (1).</summary>
    public float RevFraction => _drivetrain.RevFraction;

    /// <summary>The steering angle of the front axle now, in degrees, positive to the right.</summary>
    public float SteerAngleDegrees => _steerDegrees;

    /// <summary>Scales how fast the wheels turn away from the middle (0.25 to 4; 1 as the tuning has it).</summary>
    public float SteerTurnInFactor { get; set; } = 1f;

    /// <summary>Scales how fast the wheels come back towards the middle (0.25 to 4; 1 as the tuning has it).</summary>
    public float SteerReturnFactor { get; set; } = 1f;

    /// <summary>True while the service brake is applied (the brake lights are lit).</summary>
    public bool IsBraking => _lastCommand.IsBraking;

    /// <summary>True while reverse is selected (the reversing lights are lit).</summary>
    public bool IsReversing => _drivetrain.Gear == Drivetrain.Reverse;

    /// <summary>True while the body is kinematic: the car is held and takes no forces.</summary>
    public bool IsHeld => Body.IsKinematic;

    /// <summary>How hard the hardest-sliding tyre slides, 0 (gripping) to 1; drives the tyre squeal.</summary>
    public float SlipAmount
    {
        get
        {
            float most = 0f;
            for (int i = 0; i < _wheels.Length; i++)
                most = Math.Max(most, _wheels[i].Slip);
            return most;
        }
    }

    /// <summary>The number of wheels touching the road after the last physics step.</summary>
    public int GroundedWheels
    {
        get
        {
            int count = 0;
            for (int i = 0; i < _wheels.Length; i++)
                count += _wheels[i].IsGrounded ? 1 : 0;
            return count;
        }
    }

    /// <summary>True when that wheel touched the road in the last physics step.</summary>
    public bool IsGrounded(WheelPosition wheel) => _wheels[(int)wheel].IsGrounded;

    /// <summary>How far that wheel's spring is compressed, in metres (0 at full extension).</summary>
    public float CompressionMetres(WheelPosition wheel) => _wheels[(int)wheel].CompressionMetres;

    /// <summary>How hard that wheel's tyre slid in the last physics step, 0 (gripping) to 1 (sliding fully).</summary>
    public float WheelSlip(WheelPosition wheel) => _wheels[(int)wheel].Slip;

    /// <summary>
    /// Where that wheel's tyre touched the road in the last physics step, world space. Meaningful only while
    /// <see cref="IsGrounded(WheelPosition)"/> holds; otherwise the last contact it had.
    /// </summary>
    public Vector3 WheelContactPoint(WheelPosition wheel) => _wheels[(int)wheel].ContactPoint;

    /// <summary>The object that shows a wheel: it is moved with the suspension, turned by the steering and spun as it rolls.</summary>
    public void SetWheelVisual(WheelPosition wheel, Transform? visual)
    {
        if (visual is not null && visual.Parent != Transform)
            throw new ArgumentException($"Wheel '{visual.GameObject.Name}' must be a direct child of car '{GameObject.Name}'.", nameof(visual));
        _wheelVisuals[(int)wheel] = visual;
    }

    /// <summary>The object that shows a wheel, or null.</summary>
    public Transform? WheelVisual(WheelPosition wheel) => _wheelVisuals[(int)wheel];

    /// <summary>Puts the car down at rest on the next physics step (after moving it by its transform, for instance).</summary>
    public void SettleOnNextStep() => _needsSettling = true;

    /// <inheritdoc />
    protected internal override void OnCreated()
    {
        LayOutWheels();
        ApplyTuningToBody(Body);
    }

    /// <inheritdoc />
    protected internal override void OnEnabled() => _needsSettling = true;

    /// <inheritdoc />
    protected internal override void OnFixedUpdate()
    {
        StepTap?.BeforeStep(this);
        RigidBody body = Body;
        if (body.IsKinematic)
        {
            HoldStill();
            return;
        }
        if (_needsSettling)
            Settle(body);
        const float dt = (float)GameClock.FixedStepSeconds;
        CarInput input = _input.Clamped();
        float forwardSpeed = ForwardSpeed;
        _lastCommand = _drivetrain.Step(in input, forwardSpeed, dt);
        SteerTowards(input.Steer, forwardSpeed, dt);
        CastWheels(body, dt);
        ApplySuspension(body);
        ApplyTyres(body, in _lastCommand, input.Handbrake, dt);
        ApplyDrag(body);
        SpinWheels(input.Handbrake, dt);
        UpdateLights();
    }

    /// <inheritdoc />
    protected internal override void OnUpdate() => PlaceWheelVisuals();

    private void ApplyTuningToBody(RigidBody body)
    {
        body.Mass = _tuning.MassKg;
        body.CentreOfMass = _tuning.CentreOfMassInBody;
    }

    private void LayOutWheels()
    {
        for (int i = 0; i < _wheels.Length; i++)
        {
            _wheels[i] = default;
            _wheels[i].MountInCar = _tuning.MountPosition((WheelPosition)i);
        }
    }

    private void SteerTowards(float steerInput, float forwardSpeed, float dt)
    {
        float target = steerInput * SteeringGeometry.MaxAngleDegrees(forwardSpeed * 3.6f, _tuning);
        // Towards the middle (or across it) the wheels move at the return rate, away from it at the turn-in rate.
        bool centring = MathF.Abs(target) < MathF.Abs(_steerDegrees) || MathF.Sign(target) == -MathF.Sign(_steerDegrees);
        float rate = centring ? SteerReturnFactor : SteerTurnInFactor;
        float maxChange = _tuning.SteerDegreesPerSecond * Math.Clamp(rate, 0.25f, 4f) * dt;
        _steerDegrees += Math.Clamp(target - _steerDegrees, -maxChange, maxChange);
        (float left, float right) = SteeringGeometry.Ackermann(_steerDegrees, _tuning);
        _wheels[(int)WheelPosition.FrontLeft].SteerDegrees = left;
        _wheels[(int)WheelPosition.FrontRight].SteerDegrees = right;
    }

    private void HoldStill()
    {
        // Whatever the springs did before the hold says nothing about where the car will be put down.
        for (int i = 0; i < _wheels.Length; i++)
        {
            _wheels[i].HasHistory = false;
            _wheels[i].SpinRadiansPerSecond = 0f;
            _wheels[i].Slip = 0f;
        }
        _lastCommand = default;
        _needsSettling = true;
        UpdateLights();
    }
}
