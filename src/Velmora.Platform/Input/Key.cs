namespace Velmora.Platform.Input;

/// <summary>The keys the game and its hosts read.</summary>
public enum Key
{
    /// <summary>No key: an unbound slot.</summary>
    None,

    /// <summary>The up arrow.</summary>
    Up,

    /// <summary>The down arrow.</summary>
    Down,

    /// <summary>The left arrow.</summary>
    Left,

    /// <summary>The right arrow.</summary>
    Right,

    /// <summary>The W key.</summary>
    W,

    /// <summary>The A key.</summary>
    A,

    /// <summary>The S key.</summary>
    S,

    /// <summary>The D key.</summary>
    D,

    /// <summary>The space bar.</summary>
    Space,

    /// <summary>Enter (return).</summary>
    Enter,

    /// <summary>Escape.</summary>
    Escape,

    /// <summary>Tab.</summary>
    Tab,

    /// <summary>Backspace.</summary>
    Backspace,

    /// <summary>The left Shift key.</summary>
    LeftShift,

    /// <summary>The left Control key.</summary>
    LeftControl,

    /// <summary>The left Alt key.</summary>
    LeftAlt,

    /// <summary>The P key.</summary>
    P,

    /// <summary>The R key.</summary>
    R,

    /// <summary>The H key.</summary>
    H,

    /// <summary>The N key.</summary>
    N,

    /// <summary>The C key.</summary>
    C,

    /// <summary>The M key.</summary>
    M,

    /// <summary>F1.</summary>
    F1,

    /// <summary>F2.</summary>
    F2,

    /// <summary>F3.</summary>
    F3,

    /// <summary>F11.</summary>
    F11,

    /// <summary>F12.</summary>
    F12,

    /// <summary>The 1 key of the top row.</summary>
    Digit1,

    /// <summary>The 2 key of the top row.</summary>
    Digit2,

    /// <summary>The 3 key of the top row.</summary>
    Digit3,
}
