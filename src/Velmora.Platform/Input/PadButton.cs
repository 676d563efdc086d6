namespace Velmora.Platform.Input;

/// <summary>The buttons of a gamepad in the standard layout (four face buttons, two bumpers, two triggers, a d-pad).</summary>
/// <remarks>The face buttons are named by their place: <see cref="A"/> the lower one, <see cref="B"/> the right, <see cref="X"/> the left, <see cref="Y"/> the upper.</remarks>
public enum PadButton
{
    /// <summary>No button (an empty binding).</summary>
    None,

    /// <summary>The lower face button.</summary>
    A,

    /// <summary>The right face button.</summary>
    B,

    /// <summary>The left face button.</summary>
    X,

    /// <summary>The upper face button.</summary>
    Y,

    /// <summary>The left shoulder button.</summary>
    LeftBumper,

    /// <summary>The right shoulder button.</summary>
    RightBumper,

    /// <summary>The left trigger, held once pulled past half way; its travel is <see cref="InputState.GamepadLeftTrigger"/>.</summary>
    LeftTrigger,

    /// <summary>The right trigger, held once pulled past half way; its travel is <see cref="InputState.GamepadRightTrigger"/>.</summary>
    RightTrigger,

    /// <summary>The small button left of the middle (also called View or Select).</summary>
    Back,

    /// <summary>The small button right of the middle (also called Menu or Options).</summary>
    Start,

    /// <summary>The left stick pressed in.</summary>
    LeftStick,

    /// <summary>The right stick pressed in.</summary>
    RightStick,

    /// <summary>The d-pad's up.</summary>
    DpadUp,

    /// <summary>The d-pad's down.</summary>
    DpadDown,

    /// <summary>The d-pad's left.</summary>
    DpadLeft,

    /// <summary>The d-pad's right.</summary>
    DpadRight,
}
