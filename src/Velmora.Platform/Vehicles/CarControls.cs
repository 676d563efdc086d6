using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Ui;

namespace Velmora.Platform.Vehicles;

/// <summary>
/// The player's controls of a car: keyboard (arrows or WASD, Space for the handbrake) and gamepad (the left stick, and
/// the buttons <see cref="Pad"/> binds: triggers, d-pad, the handbrake button) always, plus the on-screen controls of
/// the steering mode that <see cref="VehicleSettings"/> selects: pedals with left and right arrows, pedals with a steering wheel, or pedals with tilt (the mouse's position
/// across the window, on a desktop). Each frame it writes the car's <see cref="CarController.Input"/>. The steering keys
/// wind the steering in and let it come back as <see cref="Vehicles.KeySteering"/> describes; the stick and the
/// on-screen controls steer by how far they are moved.
/// </summary>
/// <remarks>
/// The on-screen controls show only while this component takes part: disabling it (for a scripted driver) or
/// deactivating the car hides them. Main thread only; allocates nothing per frame.
/// </remarks>
public sealed class CarControls : Component
{
    // A mouse resting near the middle steers nothing.
    private const float TiltDeadZone = 0.04f;

    private OnScreenControls? _screen;
    private SteeringMode? _shownMode;
    private bool _screenShown;

    /// <summary>The car these controls drive; by default the car on the same object.</summary>
    public CarController? Car { get; set; }

    /// <summary>The share of the window's half width the mouse must move off the middle for full tilt steering.</summary>
    public float TiltFullLockFraction { get; set; } = 0.7f;

    /// <summary>The keys bound to each driving control; arrows and WASD with Space unless set.</summary>
    public DrivingKeys Keys { get; set; } = DrivingKeys.Defaults;

    /// <summary>The gamepad buttons bound to each driving control; RT, LT, the d-pad and A unless set.</summary>
    public DrivingPad Pad { get; set; } = DrivingPad.Defaults;

    /// <summary>The stick's dead zone and curve, and the turn-in and return of key steering.</summary>
    public SteeringFeel Feel { get; set; } = SteeringFeel.Default;

    /// <summary>
    /// Where the controls read the keys, the pad and the pointer; null (the default) reads the engine's input, the
    /// player's own devices. A scripted keyboard driver gives an input of its own, so that only its keys drive.
    /// </summary>
    public InputState? InputSource { get; set; }

    /// <summary>When the on-screen widgets show; by default only once the pointer has driven.</summary>
    public OnScreenControlsRule ScreenRule { get; set; } = OnScreenControlsRule.WithPointer;

    /// <summary>
    /// True once the pointer has pressed where the on-screen controls are, false again when keys or a pad drive. Under
    /// <see cref="OnScreenControlsRule.WithPointer"/> the widgets show while it is true; a host may set it to carry it
    /// over from an earlier drive.
    /// </summary>
    public bool PointerDriving { get; set; }

    /// <summary>True while the on-screen widgets are shown.</summary>
    public bool ScreenShown => _screenShown;

    /// <summary>The steering wheel's drag state (for the on-screen wheel).</summary>
    public SteeringWheelDrag Wheel { get; } = new();

    /// <summary>The on-screen widgets, once <see cref="CreateOnScreenControls"/> has made them.</summary>
    public OnScreenControls? Screen => _screen;

    /// <summary>How the steering keys wind the steering in and let it come back.</summary>
    public KeySteering KeySteering { get; } = new();

    /// <summary>
    /// True in the frame the player pressed the key or button that puts the car back on the road
    /// (<see cref="DrivingControl.Recover"/>); the level acts on it.
    /// </summary>
    public bool RecoverAsked { get; private set; }

    /// <summary>What the controls asked of the car in the last frame.</summary>
    public CarInput LastInput { get; private set; }

    /// <summary>
    /// Creates the on-screen pedals, arrows and steering wheel on <paramref name="canvas"/> (hidden until this component
    /// takes part). Call once, when the scene is built.
    /// </summary>
    public OnScreenControls CreateOnScreenControls(Canvas canvas)
    {
        if (_screen is not null)
            throw new InvalidOperationException($"The controls of '{GameObject.Name}' already have their on-screen widgets.");
        _screen = OnScreenControls.Create(canvas, GameObject.Name + " driving controls");
        _shownMode = null;
        return _screen;
    }

    /// <inheritdoc />
    protected internal override void OnCreated() => Car ??= GetComponent<CarController>();

    /// <inheritdoc />
    protected internal override void OnEnabled()
    {
        _shownMode = null;
        KeySteering.Reset();
    }

    /// <inheritdoc />
    protected internal override void OnDisabled()
    {
        _screen?.Hide();
        _screenShown = false;
        _shownMode = null;
    }

    /// <summary>Whether the on-screen widgets show under <paramref name="rule"/>, with the pointer driving or not.</summary>
    public static bool ShowsOnScreen(OnScreenControlsRule rule, bool pointerDriving) => rule switch
    {
        OnScreenControlsRule.Always => true,
        OnScreenControlsRule.Never => false,
        _ => pointerDriving,
    };

    /// <inheritdoc />
    protected internal override void OnUpdate()
    {
        SteeringMode mode = VehicleSteering.Of(Engine).Mode;
        InputState input = InputSource ?? Engine.Input;
        FollowWhoDrives(input);
        ShowScreen(mode);
        float throttle = Keys.IsHeld(input, DrivingControl.Throttle) ? 1f : 0f;
        float brake = Keys.IsHeld(input, DrivingControl.Brake) ? 1f : 0f;
        int keyDirection = (Keys.IsHeld(input, DrivingControl.SteerRight) ? 1 : 0) - (Keys.IsHeld(input, DrivingControl.SteerLeft) ? 1 : 0);
        float steer = Car is null ? keyDirection : KeySteering.Step(keyDirection, Time.DeltaTime, Car.SpeedKmh, Car.Tuning, Feel);
        bool handbrake = Keys.IsHeld(input, DrivingControl.Handbrake);
        RecoverAsked = Keys.WasPressed(input, DrivingControl.Recover) || Pad.WasPressed(input, DrivingControl.Recover);
        if (input.GamepadConnected)
        {
            throttle = Math.Max(throttle, Pad.Amount(input, DrivingControl.Throttle));
            brake = Math.Max(brake, Pad.Amount(input, DrivingControl.Brake));
            steer += Feel.StickToSteer(input.GamepadLeftStick.X) + Pad.Amount(input, DrivingControl.SteerRight) - Pad.Amount(input, DrivingControl.SteerLeft);
            handbrake |= Pad.IsHeld(input, DrivingControl.Handbrake);
        }
        steer += OnScreenSteer(mode, input);
        if (_screen is not null)
        {
            throttle = Math.Max(throttle, _screen.IsGasHeld(input) ? 1f : 0f);
            brake = Math.Max(brake, _screen.IsBrakeHeld(input) ? 1f : 0f);
        }
        LastInput = new CarInput(throttle, brake, steer, handbrake).Clamped();
        if (Car is not null)
        {
            Car.Input = LastInput;
            Car.SteerTurnInFactor = Math.Clamp(Feel.Sensitivity, 0.5f, 2f);
            Car.SteerReturnFactor = Math.Clamp(Feel.ReturnSpeed, 0.5f, 2f);
        }
    }

    // A press where the pedals or arrows are (shown or not) means the pointer drives; keys or a pad driving take over.
    private void FollowWhoDrives(InputState input)
    {
        if (_screen is not null && input.PointerPressed && _screen.IsOverControls(input.Pointer))
            PointerDriving = true;
        else if (Keys.AnyHeld(input) || PadDrives(input))
            PointerDriving = false;
    }

    private bool PadDrives(InputState input) =>
        input.GamepadConnected && (input.GamepadRightTrigger > 0.1f || input.GamepadLeftTrigger > 0.1f || MathF.Abs(input.GamepadLeftStick.X) > 0.3f
            || Pad.AnyHeld(input));

    private void ShowScreen(SteeringMode mode)
    {
        if (_screen is null)
            return;
        bool show = ShowsOnScreen(ScreenRule, PointerDriving);
        if (!show)
        {
            if (_screenShown || _shownMode is null)
                _screen.Hide();
            _screenShown = false;
            _shownMode = mode;
            return;
        }
        if (!_screenShown || _shownMode != mode)
            _screen.Show(mode);
        _screenShown = true;
        _shownMode = mode;
    }

    private float OnScreenSteer(SteeringMode mode, InputState input)
    {
        switch (mode)
        {
            case SteeringMode.Tilt:
                float offMiddle = (input.PointerWindowX - 0.5f) * 2f;
                return Math.Clamp(DeadZoned(offMiddle, TiltDeadZone) / TiltFullLockFraction, -1f, 1f);
            case SteeringMode.SteeringWheel when _screen is not null:
                Vector2 centre = _screen.WheelCentre;
                Wheel.Step(input.PointerPressed && _screen.IsOnWheel(input.Pointer), input.PointerDown, input.Pointer, centre, Time.DeltaTime);
                _screen.TurnWheel(Wheel.TurnDegrees);
                return Wheel.Steer;
            case SteeringMode.Buttons when _screen is not null:
                return (_screen.IsRightHeld(input) ? 1f : 0f) - (_screen.IsLeftHeld(input) ? 1f : 0f);
            default:
                return 0f;
        }
    }

    private static float DeadZoned(float value, float deadZone) =>
        MathF.Abs(value) <= deadZone ? 0f : MathF.Sign(value) * (MathF.Abs(value) - deadZone) / (1f - deadZone);
}
