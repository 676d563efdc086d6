using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Input;
using Velmora.Platform.Raylib.Interface;

namespace Velmora.Platform.Raylib.Input;

/// <summary>Reads the keyboard, the mouse or a touch, and the first gamepad into the engine's input state.</summary>
/// <remarks>Main thread only, once per frame before the engine's frame.</remarks>
internal sealed class WindowInput
{
    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private static readonly PadButton[] PadButtons = Enum.GetValues<PadButton>();
    private readonly KeyboardKey[] _raylibKeys;
    // Which of our keys each raylib key code is (-1 for none), and which were pressed since the last frame.
    private readonly int[] _keyIndexByCode;
    private readonly bool[] _pressedSinceLastFrame;

    public WindowInput()
    {
        _raylibKeys = new KeyboardKey[Keys.Length];
        _pressedSinceLastFrame = new bool[Keys.Length];
        int highestCode = 0;
        for (int i = 0; i < Keys.Length; i++)
        {
            _raylibKeys[i] = ToRaylib(Keys[i]);
            highestCode = Math.Max(highestCode, (int)_raylibKeys[i]);
        }
        _keyIndexByCode = new int[highestCode + 1];
        Array.Fill(_keyIndexByCode, -1);
        for (int i = 0; i < Keys.Length; i++)
        {
            if (_raylibKeys[i] != KeyboardKey.Null)
                _keyIndexByCode[(int)_raylibKeys[i]] = i;
        }
    }

    /// <summary>Writes this frame's devices into <paramref name="input"/>, the pointer mapped through <paramref name="view"/>.</summary>
    public void Read(InputState input, CanvasViewport view)
    {
        ReadKeyPresses();
        for (int i = 0; i < Keys.Length; i++)
        {
            if (_raylibKeys[i] == KeyboardKey.Null)
                continue;
            // A key pressed and let go between two frames still counts as held for this one, so a quick tap
            // (or keys sent by another program) is never lost.
            input.SetKey(Keys[i], Rl.IsKeyDown(_raylibKeys[i]) || _pressedSinceLastFrame[i]);
            _pressedSinceLastFrame[i] = false;
        }
        ReadPointer(input, view);
        ReadGamepad(input);
    }

    private void ReadKeyPresses()
    {
        // raylib queues every press of the frame, even one already released when the frame reads the keys.
        for (int code = Rl.GetKeyPressed(); code != 0; code = Rl.GetKeyPressed())
        {
            if (code > 0 && code < _keyIndexByCode.Length && _keyIndexByCode[code] >= 0)
                _pressedSinceLastFrame[_keyIndexByCode[code]] = true;
        }
    }

    private static void ReadPointer(InputState input, CanvasViewport view)
    {
        bool touching = Rl.GetTouchPointCount() > 0;
        Vector2 window = touching ? Rl.GetTouchPosition(0) : Rl.GetMousePosition();
        input.Pointer = view.ToCanvas(window);
        input.PointerWindowX = view.WindowFractionX(window.X);
        input.SetPointerDown(touching || Rl.IsMouseButtonDown(MouseButton.Left));
    }

    private static void ReadGamepad(InputState input)
    {
        const int pad = 0;
        bool connected = Rl.IsGamepadAvailable(pad);
        input.GamepadConnected = connected;
        if (!connected)
        {
            input.GamepadLeftStick = Vector2.Zero;
            input.GamepadLeftTrigger = 0f;
            input.GamepadRightTrigger = 0f;
            // A pad pulled out lets go of every button, so nothing stays held.
            for (int i = 1; i < PadButtons.Length; i++)
                input.SetPadButton(PadButtons[i], false);
            return;
        }
        input.GamepadLeftStick = new Vector2(
            Math.Clamp(Rl.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -1f, 1f),
            Math.Clamp(Rl.GetGamepadAxisMovement(pad, GamepadAxis.LeftY), -1f, 1f));
        input.GamepadLeftTrigger = TriggerAmount(Rl.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger));
        input.GamepadRightTrigger = TriggerAmount(Rl.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger));
        for (int i = 1; i < PadButtons.Length; i++)
            input.SetPadButton(PadButtons[i], IsHeld(pad, PadButtons[i], input));
    }

    // A trigger counts as held past half its travel, whatever the pad reports as its button.
    private static bool IsHeld(int pad, PadButton button, InputState input) => button switch
    {
        PadButton.LeftTrigger => input.GamepadLeftTrigger > InputState.TriggerHeldTravel,
        PadButton.RightTrigger => input.GamepadRightTrigger > InputState.TriggerHeldTravel,
        _ => Rl.IsGamepadButtonDown(pad, ToRaylib(button)),
    };

    // The standard layout's buttons as raylib names them: faces by their place, the d-pad as the left face.
    private static GamepadButton ToRaylib(PadButton button) => button switch
    {
        PadButton.A => GamepadButton.RightFaceDown,
        PadButton.B => GamepadButton.RightFaceRight,
        PadButton.X => GamepadButton.RightFaceLeft,
        PadButton.Y => GamepadButton.RightFaceUp,
        PadButton.LeftBumper => GamepadButton.LeftTrigger1,
        PadButton.RightBumper => GamepadButton.RightTrigger1,
        PadButton.LeftTrigger => GamepadButton.LeftTrigger2,
        PadButton.RightTrigger => GamepadButton.RightTrigger2,
        PadButton.Back => GamepadButton.MiddleLeft,
        PadButton.Start => GamepadButton.MiddleRight,
        PadButton.LeftStick => GamepadButton.LeftThumb,
        PadButton.RightStick => GamepadButton.RightThumb,
        PadButton.DpadUp => GamepadButton.LeftFaceUp,
        PadButton.DpadDown => GamepadButton.LeftFaceDown,
        PadButton.DpadLeft => GamepadButton.LeftFaceLeft,
        PadButton.DpadRight => GamepadButton.LeftFaceRight,
        _ => GamepadButton.Unknown,
    };

    // Triggers report -1 at rest and +1 fully pulled.
    private static float TriggerAmount(float axis) => Math.Clamp((axis + 1f) * 0.5f, 0f, 1f);

    private static KeyboardKey ToRaylib(Key key) => key switch
    {
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.W => KeyboardKey.W,
        Key.A => KeyboardKey.A,
        Key.S => KeyboardKey.S,
        Key.D => KeyboardKey.D,
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.Escape => KeyboardKey.Escape,
        Key.Tab => KeyboardKey.Tab,
        Key.Backspace => KeyboardKey.Backspace,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.LeftAlt => KeyboardKey.LeftAlt,
        Key.P => KeyboardKey.P,
        Key.R => KeyboardKey.R,
        Key.H => KeyboardKey.H,
        Key.N => KeyboardKey.N,
        Key.C => KeyboardKey.C,
        Key.M => KeyboardKey.M,
        Key.F1 => KeyboardKey.F1,
        Key.F2 => KeyboardKey.F2,
        Key.F3 => KeyboardKey.F3,
        Key.F11 => KeyboardKey.F11,
        Key.F12 => KeyboardKey.F12,
        Key.Digit1 => KeyboardKey.One,
        Key.Digit2 => KeyboardKey.Two,
        Key.Digit3 => KeyboardKey.Three,
        _ => KeyboardKey.Null,
    };
}
