using System.Numerics;

namespace Velmora.Platform.Input;

/// <summary>
/// The keyboard, mouse and gamepad as they are this frame. The host writes it before each frame (a window from the
/// devices, a test or the built-in driver by hand); components read it.
/// </summary>
/// <remarks>Main thread only. "Pressed" and "released" values hold for exactly one frame.</remarks>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _released = new bool[KeyCount];
    private static readonly int PadButtonCount = Enum.GetValues<PadButton>().Length;
    private readonly bool[] _padDown = new bool[PadButtonCount];
    private readonly bool[] _padPressed = new bool[PadButtonCount];

    /// <summary>Mouse (or touch) position in reference canvas units (1280x720), letterboxing removed.</summary>
    public Vector2 Pointer { get; set; }

    /// <summary>Mouse position across the window from 0 (left edge) to 1 (right edge); the desktop form of tilt.</summary>
    public float PointerWindowX { get; set; } = 0.5f;

    /// <summary>True while the primary mouse button (or a touch) is held.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>True in the frame the primary button went down.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>True in the frame the primary button came up.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>True when a gamepad is connected.</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>Gamepad left stick, each axis -1..1 (+X right, +Y down as the pad reports it).</summary>
    public Vector2 GamepadLeftStick { get; set; }

    /// <summary>How far a trigger must be pulled to count as held, as a button: half its travel.</summary>
    public const float TriggerHeldTravel = 0.5f;

    /// <summary>Gamepad right trigger's travel, 0..1 (what a binding to <see cref="PadButton.RightTrigger"/> reads).</summary>
    public float GamepadRightTrigger { get; set; }

    /// <summary>Gamepad left trigger's travel, 0..1 (what a binding to <see cref="PadButton.LeftTrigger"/> reads).</summary>
    public float GamepadLeftTrigger { get; set; }

    /// <summary>True while the gamepad's <paramref name="button"/> is held; <see cref="PadButton.None"/> never is.</summary>
    public bool IsPadDown(PadButton button) => _padDown[(int)button];

    /// <summary>True in the frame the gamepad's <paramref name="button"/> went down.</summary>
    public bool WasPadPressed(PadButton button) => _padPressed[(int)button];

    /// <summary>
    /// Takes this frame's press of the gamepad's <paramref name="button"/>, as <see cref="ConsumePress"/> takes a key's:
    /// <see cref="WasPadPressed"/> reads false for it for the rest of the frame.
    /// </summary>
    public void ConsumePadPress(PadButton button) => _padPressed[(int)button] = false;

    /// <summary>
    /// Sets a gamepad button's held state; the pressed edge follows from the previous state.
    /// <see cref="PadButton.None"/> is ignored, so an empty binding never reads as held.
    /// </summary>
    public void SetPadButton(PadButton button, bool down)
    {
        if (button == PadButton.None)
            return;
        int index = (int)button;
        if (down && !_padDown[index]) _padPressed[index] = true;
        _padDown[index] = down;
    }

    /// <summary>True while the key is held.</summary>
    public bool IsDown(Key key) => _down[(int)key];

    /// <summary>True in the frame the key went down.</summary>
    public bool WasPressed(Key key) => _pressed[(int)key];

    /// <summary>True in the frame the key came up.</summary>
    public bool WasReleased(Key key) => _released[(int)key];

    /// <summary>
    /// Takes this frame's press of <paramref name="key"/>: <see cref="WasPressed"/> reads false for it for the rest of
    /// the frame, so one press does one thing (a button that took Esc, not also the button that appears under it).
    /// </summary>
    public void ConsumePress(Key key) => _pressed[(int)key] = false;

    /// <summary>
    /// Counts a press of <paramref name="key"/> in this frame without holding it, so that another control can stand in
    /// for the key (the pad's B for Esc): <see cref="WasPressed"/> reads true until <see cref="EndFrame"/>, <see cref="IsDown"/> is unchanged.
    /// </summary>
    public void AddPress(Key key)
    {
        if (key != Key.None)
            _pressed[(int)key] = true;
    }

    /// <summary>Sets a key's held state; the pressed and released edges follow from the previous state.</summary>
    public void SetKey(Key key, bool down)
    {
        int index = (int)key;
        if (down && !_down[index]) _pressed[index] = true;
        if (!down && _down[index]) _released[index] = true;
        _down[index] = down;
    }

    /// <summary>Sets the primary pointer button; the pressed and released edges follow.</summary>
    public void SetPointerDown(bool down)
    {
        if (down && !PointerDown) PointerPressed = true;
        if (!down && PointerDown) PointerReleased = true;
        PointerDown = down;
    }

    /// <summary>Clears the one-frame edges; the host calls this after each frame.</summary>
    public void EndFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        Array.Clear(_padPressed);
        PointerPressed = false;
        PointerReleased = false;
    }
}
