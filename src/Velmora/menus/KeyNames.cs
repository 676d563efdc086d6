using Velmora.Platform.Input;
using Velmora.Platform.Vehicles;

namespace Velmora.Menus;

/// <summary>How keys and driving controls are named on the settings panel (gamepad buttons by <see cref="PadButtonNames"/>).</summary>
public static class KeyNames
{
    /// <summary>A key's name as printed on the keyboard; an empty slot shows a dash.</summary>
    public static string Of(Key key) => key switch
    {
        Key.None => "-",
        Key.LeftShift => "Left Shift",
        Key.LeftControl => "Left Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.Escape => "Esc",
        Key.Digit1 => "1",
        Key.Digit2 => "2",
        Key.Digit3 => "3",
        _ => key.ToString(),
    };

    /// <summary>A driving control's name.</summary>
    public static string Of(DrivingControl control) => control switch
    {
        DrivingControl.Throttle => "Accelerate",
        DrivingControl.Brake => "Brake / reverse",
        DrivingControl.SteerLeft => "Steer left",
        DrivingControl.SteerRight => "Steer right",
        DrivingControl.Recover => "Back on the road",
        _ => "Handbrake",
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
