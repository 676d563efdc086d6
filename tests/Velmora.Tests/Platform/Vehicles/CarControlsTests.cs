/*
 * Checks how key, gamepad, pointer and tilt input becomes the CarInput that a car receives, and
 * when the on-screen widgets show. The constructor builds flat ground, a car and its CarControls
 * in a test engine. A typical test then sets device state on Input or flags on VehicleSettings,
 * runs a frame so the controls read them, and looks at _car.Input or the widgets. VehicleSettings
 * is static and outlives a test, so it is reset both before the scene is built and in Dispose.
 */
using System.Numerics;
using Velmora.Platform.Input;
using Velmora.Platform.Ui;
using Velmora.Platform.Vehicles;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Vehicles;

public sealed class CarControlsTests : IDisposable
{
    private readonly TestEngine _game = new();
    private readonly CarControls _controls;
    private readonly CarController _car;

    /// <summary>
    /// xUnit makes a new instance for each test case, so engine, car and device state start fresh
    /// here. The build callback fills locals first because readonly fields cannot be assigned
    /// inside a lambda.
    /// </summary>
    public CarControlsTests()
    {
        // Must come before the build, so that steering flags set by another test class cannot
        // reach these controls.
        VehicleSettings.Reset();
        CarControls controls = null!;
        CarController car = null!;
        _game.Build(e =>
        {
            ProvingGroundTracks.FlatGround(e);
            car = CarBuilder.Build(e, CarTuning.Reference, "car", Vector3.Zero);
            controls = car.GameObject.AddComponent<CarControls>();
            // The widgets' own behaviour is tried with them always shown; when they show is tried on its own below.
            controls.ScreenRule = OnScreenControlsRule.Always;
            controls.CreateOnScreenControls(e.CreateCanvas("hud"));
        });
        _controls = controls;
        _car = car;
        // Lets the scene update once before a test touches any input.
        _game.Frames(1);
    }

    /// <summary>
    /// xUnit calls this after each test case, even a failed one, so the static steering flags do
    /// not leak into the next.
    /// </summary>
    public void Dispose() => VehicleSettings.Reset();

    private InputState Input => _game.Engine.Input;

    /// <summary>
    /// Relies on the constructor having called CreateOnScreenControls; the null-forgiving mark only
    /// silences the compiler.
    /// </summary>
    private OnScreenControls Screen => _controls.Screen!;

    private static Vector2 Middle(UiImage image) => new(image.CanvasRect.CentreX, image.CanvasRect.CentreY);

    /// <summary>
    /// Leaves the pointer down when it returns. A second call therefore moves a pointer that is
    /// still held, which is a drag and not a new press; to let go, a test calls
    /// SetPointerDown(false) and runs a frame.
    /// </summary>
    private void HoldPointer(Vector2 at)
    {
        Input.Pointer = at;
        Input.SetPointerDown(true);
        _game.Frames(1);
    }

    /// <summary>
    /// The columns after the key are throttle, brake, steer and handbrake. The steer column gives a
    /// direction, not an amount.
    /// </summary>
    [Theory]
    [InlineData(Key.Up, 1f, 0f, 0f, false)]
    [InlineData(Key.W, 1f, 0f, 0f, false)]
    [InlineData(Key.Down, 0f, 1f, 0f, false)]
    [InlineData(Key.S, 0f, 1f, 0f, false)]
    [InlineData(Key.Left, 0f, 0f, -1f, false)]
    [InlineData(Key.A, 0f, 0f, -1f, false)]
    [InlineData(Key.Right, 0f, 0f, 1f, false)]
    [InlineData(Key.D, 0f, 0f, 1f, false)]
    [InlineData(Key.Space, 0f, 0f, 0f, true)]
    public void Keys_drive_the_car(Key key, float throttle, float brake, float steer, bool handbrake)
    {
        Input.SetKey(key, true);
        _game.Frames(1);
        // The pedals are all or nothing; a steering key winds the steering in from the middle.
        Assert.Equal(new CarInput(throttle, brake, 0f, handbrake), _car.Input with { Steer = 0f });
        // After one frame the steering is only part of the way over, so just its sign is compared;
        // for keys that do not steer both signs are 0.
        Assert.Equal(MathF.Sign(steer), MathF.Sign(_car.Input.Steer));
        Input.SetKey(key, false);
        _game.Frames(1);
        // A single frame of winding has to be undone within a single frame, back to exactly zero.
        Assert.Equal(CarInput.None, _car.Input);
    }

    /// <summary>
    /// The middle row fits a dead zone of 0.15 with the rest of the travel stretched to full range:
    /// (0.575 - 0.15) / 0.85 = 0.5. At 0.1 the stick is still inside it.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]      // inside the dead zone
    [InlineData(-1f, -1f)]
    [InlineData(0.575f, 0.5f)]  // half way between the dead zone and the end
    public void The_gamepad_stick_steers_past_its_dead_zone_and_the_triggers_are_the_pedals(float stickX, float expectedSteer)
    {
        Input.GamepadConnected = true;
        // The upward 0.3 is larger than the dead zone, yet the 0.1 row must still steer 0. The
        // zone therefore has to be measured on the sideways axis alone, not on the stick's overall
        // deflection.
        Input.GamepadLeftStick = new Vector2(stickX, 0.3f);
        Input.GamepadRightTrigger = 0.6f;
        Input.GamepadLeftTrigger = 0.25f;
        Input.SetPadButton(PadButton.A, true);
        _game.Frames(1);
        Assert.Equal(expectedSteer, _car.Input.Steer, 3);
        Assert.Equal(0.6f, _car.Input.Throttle, 3);
        Assert.Equal(0.25f, _car.Input.Brake, 3);
        Assert.True(_car.Input.Handbrake);
    }

    /// <summary>
    /// The columns are the control to rebind and its new button, whether a pad is connected, the
    /// right and left trigger travel, the button held, and then the expected throttle, brake, steer
    /// and handbrake.
    /// </summary>
    [Theory]
    [InlineData(DrivingControl.Handbrake, PadButton.A, true, 0.6f, 0.25f, PadButton.None, 0.6f, 0.25f, 0f, false)]    // the triggers give their travel
    [InlineData(DrivingControl.Handbrake, PadButton.A, true, 0f, 0f, PadButton.DpadRight, 0f, 0f, 1f, false)]
    [InlineData(DrivingControl.Handbrake, PadButton.A, true, 0f, 0f, PadButton.DpadLeft, 0f, 0f, -1f, false)]
    [InlineData(DrivingControl.Handbrake, PadButton.A, true, 0f, 0f, PadButton.A, 0f, 0f, 0f, true)]
    [InlineData(DrivingControl.Handbrake, PadButton.X, true, 0f, 0f, PadButton.X, 0f, 0f, 0f, true)]
    [InlineData(DrivingControl.Handbrake, PadButton.X, true, 0f, 0f, PadButton.A, 0f, 0f, 0f, false)]                 // the button it replaced does nothing
    [InlineData(DrivingControl.Handbrake, PadButton.LeftTrigger, true, 0f, 0.4f, PadButton.None, 0f, 0.4f, 0f, false)] // a trigger holds past half way
    [InlineData(DrivingControl.Handbrake, PadButton.LeftTrigger, true, 0f, 0.7f, PadButton.None, 0f, 0.7f, 0f, true)]
    [InlineData(DrivingControl.Throttle, PadButton.B, true, 0.8f, 0f, PadButton.None, 0f, 0f, 0f, false)]             // an unbound trigger does nothing
    [InlineData(DrivingControl.Throttle, PadButton.B, true, 0f, 0f, PadButton.B, 1f, 0f, 0f, false)]                  // a button gives all
    [InlineData(DrivingControl.SteerRight, PadButton.None, true, 0f, 0f, PadButton.DpadRight, 0f, 0f, 0f, false)]
    [InlineData(DrivingControl.Handbrake, PadButton.A, false, 0.6f, 0.25f, PadButton.A, 0f, 0f, 0f, false)]           // no pad connected
    [InlineData(DrivingControl.Handbrake, PadButton.A, false, 0f, 0f, PadButton.DpadLeft, 0f, 0f, 0f, false)]
    public void The_pads_bound_buttons_drive_the_car(DrivingControl rebound, PadButton to, bool connected, float rightTrigger, float leftTrigger,
        PadButton held, float throttle, float brake, float steer, bool handbrake)
    {
        // Only one control is changed from the defaults. Binding the handbrake to A leaves them as
        // they were, so those rows test the default layout.
        _controls.Pad = DrivingPad.Defaults.With(rebound, to);
        Input.GamepadConnected = connected;
        Input.GamepadRightTrigger = rightTrigger;
        Input.GamepadLeftTrigger = leftTrigger;
        Input.SetPadButton(held, true);
        _game.Frames(1);
        // Exact equality is possible because the D-pad steers fully within one frame, where a
        // steering key winds in. With the handbrake on the left trigger, travel of 0.7 gives both
        // brake 0.7 and the handbrake, so one button can serve two controls.
        Assert.Equal(new CarInput(throttle, brake, steer, handbrake), _car.Input);
    }

    [Theory]
    [InlineData(false, false, SteeringMode.Buttons)]
    [InlineData(false, true, SteeringMode.SteeringWheel)]
    [InlineData(true, false, SteeringMode.Tilt)]
    [InlineData(true, true, SteeringMode.Tilt)]   // half way through a switch, tilt wins
    public void The_flags_choose_which_steering_widgets_show_and_the_pedals_always_show(bool tilt, bool wheel, SteeringMode expected)
    {
        // The two flags are independent and can both be set; Mode is worked out from them, with
        // tilt taking precedence.
        VehicleSettings.UseAccelerometerForSteering = tilt;
        VehicleSettings.UseSteeringWheelForSteering = wheel;
        _game.Frames(1);
        Assert.Equal(expected, VehicleSettings.Mode);
        Assert.True(Screen.Gas.IsShown && Screen.Brake.IsShown);
        // In tilt mode both this line and the next expect false, leaving the pedals without arrows
        // or wheel.
        Assert.Equal(expected == SteeringMode.Buttons, Screen.Left.IsShown && Screen.Right.IsShown);
        Assert.Equal(expected == SteeringMode.SteeringWheel, Screen.SteeringWheel.IsShown);
    }

    [Fact]
    public void Holding_a_pedal_or_an_arrow_acts_until_the_pointer_lets_go()
    {
        HoldPointer(Middle(Screen.Gas));
        Assert.Equal(1f, _car.Input.Throttle);
        // The pointer slides from the pedal to the arrow without being lifted. The pedal has to
        // let go and the arrow take over in the same frame, at full lock and without the
        // winding-in that keys have.
        HoldPointer(Middle(Screen.Left));
        Assert.Equal((0f, -1f), (_car.Input.Throttle, _car.Input.Steer));
        Input.SetPointerDown(false);
        _game.Frames(1);
        Assert.Equal(CarInput.None, _car.Input);
    }

    [Fact]
    public void The_arrows_do_nothing_while_tilt_steers()
    {
        VehicleSettings.UseAccelerometerForSteering = true;
        // The middle of the window is zero tilt, so any steering seen below could only have come
        // from the arrow.
        Input.PointerWindowX = 0.5f;
        HoldPointer(Middle(Screen.Left) with { X = Screen.Left.CanvasRect.CentreX });
        Assert.Equal(0f, _car.Input.Steer);
    }

    /// <summary>
    /// The expected values take the offset from the middle as -1 to 1, remove a dead zone of 0.04,
    /// rescale by 0.96 and reach full lock at 0.7 of the travel. For 0.7 the offset is 0.4, giving
    /// 0.375 and then 0.5357. For 0.1 the result would be about -1.13, which is clamped to -1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0.52f, 0f)]         // within the dead zone around the middle
    [InlineData(1f, 1f)]
    [InlineData(0.1f, -1f)]         // past full lock
    [InlineData(0.15f, -0.9821f)]   // (0.7 - 0.04) / 0.96 / 0.7
    [InlineData(0.7f, 0.5357f)]     // (0.4 - 0.04) / 0.96 / 0.7
    public void Tilt_follows_the_mouse_across_the_window(float pointerWindowX, float expectedSteer)
    {
        VehicleSettings.UseAccelerometerForSteering = true;
        Input.PointerWindowX = pointerWindowX;
        _game.Frames(1);
        Assert.Equal(expectedSteer, _car.Input.Steer, 3);
    }

    [Fact]
    public void Dragging_the_steering_wheel_a_quarter_turn_clockwise_steers_right_and_it_springs_back()
    {
        VehicleSettings.UseSteeringWheelForSteering = true;
        _game.Frames(1);
        Vector2 centre = Screen.WheelCentre;
        // Four tenths of the width is 80 percent of the way from the centre to the edge, so the
        // grab lands inside the wheel's image.
        float radius = Screen.SteeringWheel.Rect.Width * 0.4f;
        HoldPointer(centre + new Vector2(0f, -radius));   // grab the top of the rim
        for (int step = 1; step <= 9; step++)
        {
            // Nine steps of 10 degrees go from -90 degrees, the top, to 0, the right-hand side.
            // Canvas Y grows downwards, so a growing angle runs clockwise on screen.
            float angle = -MathF.PI / 2f + step * (MathF.PI / 18f);   // round to the right-hand side, clockwise on screen
            HoldPointer(centre + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        }
        Assert.Equal(90f, Screen.SteeringWheel.RotationDegrees, 1);
        // Steering is the wheel's angle as a fraction of MaxTurnDegrees, so a quarter turn need
        // not be full lock.
        Assert.Equal(90f / _controls.Wheel.MaxTurnDegrees, _car.Input.Steer, 2);

        Input.SetPointerDown(false);
        // Half a second has to be enough for the wheel to return to exactly zero, not merely close
        // to it.
        _game.Seconds(0.5);
        Assert.Equal(0f, _car.Input.Steer);
        Assert.Equal(0f, Screen.SteeringWheel.RotationDegrees);
    }

    [Fact]
    public void A_press_beside_the_wheel_does_not_grab_it()
    {
        VehicleSettings.UseSteeringWheelForSteering = true;
        _game.Frames(1);
        UiRect rect = Screen.SteeringWheel.CanvasRect;
        // The press starts 40 units right of the wheel and is then dragged down its side. Had the
        // wheel been grabbed, that movement would have turned it clockwise and steered right.
        HoldPointer(new Vector2(rect.Right + 40f, rect.Y));
        HoldPointer(new Vector2(rect.Right + 40f, rect.Bottom));
        Assert.Equal(0f, _car.Input.Steer);
    }

    [Fact]
    public void Disabled_controls_hide_their_widgets_and_leave_the_input_to_a_script()
    {
        _controls.Enabled = false;
        // Set after disabling, with the left key held as well, so that controls which still wrote
        // their input would overwrite these values within the two frames.
        _car.Input = new CarInput(0.5f, 0f, 0.25f, false);
        Input.SetKey(Key.Left, true);
        _game.Frames(2);
        Assert.False(Screen.Root.IsShown);
        Assert.Equal(new CarInput(0.5f, 0f, 0.25f, false), _car.Input);

        _controls.Enabled = true;
        _game.Frames(1);
        Assert.True(Screen.Gas.IsShown);
        // Only the direction is checked, as the steering has had one frame to wind in.
        Assert.True(_car.Input.Steer < 0f, "the held key steers left again");
    }

    /// <summary>
    /// The decision is a static function of its two arguments, so no frame is run. Always and Never
    /// ignore the pointer, while WithPointer follows it.
    /// </summary>
    [Theory]
    [InlineData(OnScreenControlsRule.Always, false, true)]
    [InlineData(OnScreenControlsRule.Always, true, true)]
    [InlineData(OnScreenControlsRule.Never, false, false)]
    [InlineData(OnScreenControlsRule.Never, true, false)]
    [InlineData(OnScreenControlsRule.WithPointer, false, false)]
    [InlineData(OnScreenControlsRule.WithPointer, true, true)]
    public void The_rule_and_whether_the_pointer_drives_decide_if_the_widgets_show(OnScreenControlsRule rule, bool pointerDriving, bool shown) =>
        Assert.Equal(shown, CarControls.ShowsOnScreen(rule, pointerDriving));

    [Fact]
    public void By_default_a_keyboard_player_never_sees_the_pedals_but_a_press_on_them_shows_them_until_keys_drive_again()
    {
        // Replaces the Always rule that the constructor set for the other tests.
        _controls.ScreenRule = OnScreenControlsRule.WithPointer;
        Input.SetKey(Key.Up, true);
        _game.Seconds(2);
        Input.SetKey(Key.Left, true);
        _game.Frames(3);
        Assert.False(Screen.Root.IsShown);
        Input.SetKey(Key.Up, false);
        Input.SetKey(Key.Left, false);
        _game.Frames(1);

        // A press elsewhere (a HUD button) is not driving.
        HoldPointer(new Vector2(640f, 360f));
        // Let go first, so that the touch on the gas pedal below counts as a new press and not as
        // a drag from the middle of the screen.
        Input.SetPointerDown(false);
        _game.Frames(1);
        Assert.False(Screen.Root.IsShown);

        // The first touch on the gas pedal's place shows the pedals and already drives.
        HoldPointer(Middle(Screen.Gas));
        Assert.True(Screen.Gas.IsShown);
        Assert.Equal(1f, _car.Input.Throttle);
        Input.SetPointerDown(false);
        // The key goes down in the same frame as the pointer lets go, and that one frame must be
        // enough to hide the widgets.
        Input.SetKey(Key.W, true);
        _game.Frames(1);
        Assert.False(Screen.Root.IsShown);
    }

    [Fact]
    public void Rebound_keys_drive_and_the_keys_they_replaced_do_nothing()
    {
        // Throttle has two key slots, 0 and 1. Both are replaced, the second with no key, so
        // neither Up nor W remains bound.
        _controls.Keys = DrivingKeys.Defaults.With(DrivingControl.Throttle, 0, Key.N).With(DrivingControl.Throttle, 1, Key.None);
        Input.SetKey(Key.Up, true);
        Input.SetKey(Key.W, true);
        _game.Frames(1);
        Assert.Equal(0f, _car.Input.Throttle);
        // The old keys are still held, which shows that they do not block the new one either.
        Input.SetKey(Key.N, true);
        _game.Frames(1);
        Assert.Equal(1f, _car.Input.Throttle);
    }
}
