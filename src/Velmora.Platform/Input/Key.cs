namespace Velmora.Platform.Input;

/// <summary>The keys the game and its hosts read.</summary>
public enum Key
{
    None,
    Up, Down, Left, Right,
    W, A, S, D,
    Space, Enter, Escape, Tab, Backspace,
    LeftShift, LeftControl, LeftAlt,
    P, R, H, N, C, M,
    F1, F2, F3, F11, F12,
    Digit1, Digit2, Digit3,
}
