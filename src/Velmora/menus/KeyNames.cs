using Velmora.Platform.Input;
using Velmora.Platform.Ui;
using Velmora.Platform.Vehicles;

namespace Velmora.Menus;

/// <summary>How keys, gamepad buttons and driving controls are named on the settings panel and the pause panel.</summary>
/// <remarks>
/// Keys and buttons with a local name (Space, the arrows, Esc, the pad's Back and direction pad) come from the string
/// table; letters, digits and the pad's lettered buttons (A, B, X, Y, LB, RT, ...) stand as printed on them. The
/// settings file keeps the English names of <see cref="PadButtonNames"/>.
/// </remarks>
public static class KeyNames
{
    /// <summary>A key's name as printed on the keyboard, in the language shown; an empty slot shows a dash.</summary>
    public static UiText Of(Key key) => KeyOf(key) is string tableKey ? UiText.Keyed(tableKey) : UiText.Plain(Printed(key));

    /// <summary>A key's name as the placeholder <paramref name="name"/> of a longer text.</summary>
    public static TextArg Arg(string name, Key key) => KeyOf(key) is string tableKey ? TextArg.Text(name, tableKey) : TextArg.Of(name, Printed(key));

    /// <summary>A gamepad button's name, in the language shown; no button shows a dash.</summary>
    public static UiText Of(PadButton button) => KeyOf(button) is string tableKey ? UiText.Keyed(tableKey) : UiText.Plain(PadButtonNames.Of(button));

    /// <summary>A gamepad button's name as the placeholder <paramref name="name"/> of a longer text.</summary>
    public static TextArg Arg(string name, PadButton button) =>
        KeyOf(button) is string tableKey ? TextArg.Text(name, tableKey) : TextArg.Of(name, PadButtonNames.Of(button));

    /// <summary>A driving control's name, in the language shown.</summary>
    public static UiText Of(DrivingControl control) => UiText.Keyed(KeyOf(control));

    /// <summary>A driving control's name as the placeholder <paramref name="name"/> of a longer text.</summary>
    public static TextArg Arg(string name, DrivingControl control) => TextArg.Text(name, KeyOf(control));

    /// <summary>A driving control's name in English, which names its objects in the scenes.</summary>
    public static string EnglishOf(DrivingControl control) => control switch
    {
        DrivingControl.Throttle => "Accelerate",
        DrivingControl.Brake => "Brake / reverse",
        DrivingControl.SteerLeft => "Steer left",
        DrivingControl.SteerRight => "Steer right",
        DrivingControl.Recover => "Back on the road",
        _ => "Handbrake",
    };

    private static string KeyOf(DrivingControl control) => control switch
    {
        DrivingControl.Throttle => "driving.throttle",
        DrivingControl.Brake => "driving.brake",
        DrivingControl.SteerLeft => "driving.steer_left",
        DrivingControl.SteerRight => "driving.steer_right",
        DrivingControl.Recover => "driving.recover",
        _ => "driving.handbrake",
    };

    private static string? KeyOf(Key key) => key switch
    {
        Key.LeftShift => "keys.left_shift",
        Key.LeftControl => "keys.left_ctrl",
        Key.LeftAlt => "keys.left_alt",
        Key.Escape => "keys.escape",
        Key.Space => "keys.space",
        Key.Enter => "keys.enter",
        Key.Backspace => "keys.backspace",
        Key.Up => "keys.up",
        Key.Down => "keys.down",
        Key.Left => "keys.left",
        Key.Right => "keys.right",
        _ => null,
    };

    private static string? KeyOf(PadButton button) => button switch
    {
        PadButton.Back => "pad.back",
        PadButton.DpadUp => "pad.dpad_up",
        PadButton.DpadDown => "pad.dpad_down",
        PadButton.DpadLeft => "pad.dpad_left",
        PadButton.DpadRight => "pad.dpad_right",
        _ => null,
    };

    private static string Printed(Key key) => key switch
    {
        Key.None => "-",
        Key.Digit1 => "1",
        Key.Digit2 => "2",
        Key.Digit3 => "3",
        _ => key.ToString(),
    };

    /// <summary>
    /// Keys the game answers itself in the level: Esc pauses, C switches the steering, the F keys belong to the window
    /// (overlay, full screen, screenshot), Alt and Tab to the desktop.
    /// </summary>
    public static bool IsKeptByTheGame(Key key) =>
        key is Key.Escape or Key.C or Key.F1 or Key.F2 or Key.F3 or Key.F11 or Key.F12 or Key.LeftAlt or Key.Tab;

    /// <summary>The gamepad button the game answers itself in the level: Start pauses (see <see cref="MenuFocus"/>).</summary>
    public static bool IsKeptByTheGame(PadButton button) => button == PadButton.Start;
}
