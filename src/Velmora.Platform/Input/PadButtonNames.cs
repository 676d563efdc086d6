namespace Velmora.Platform.Input;

/// <summary>
/// The names the standard layout prints for its buttons ("A", "RB", "LT", "D-pad left"), used wherever a button is
/// shown or written: the bindings, the button hints, the connect notice and the settings file.
/// </summary>
/// <remarks>Pure; any thread.</remarks>
public static class PadButtonNames
{
    /// <summary>A button's standard name; <see cref="PadButton.None"/> is "-".</summary>
    public static string Of(PadButton button) => button switch
    {
        PadButton.None => "-",
        PadButton.A => "A",
        PadButton.B => "B",
        PadButton.X => "X",
        PadButton.Y => "Y",
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.Back => "Back",
        PadButton.Start => "Start",
        PadButton.LeftStick => "LS",
        PadButton.RightStick => "RS",
        PadButton.DpadUp => "D-pad up",
        PadButton.DpadDown => "D-pad down",
        PadButton.DpadLeft => "D-pad left",
        PadButton.DpadRight => "D-pad right",
        _ => throw new ArgumentOutOfRangeException(nameof(button), button, "not a gamepad button"),
    };
}
