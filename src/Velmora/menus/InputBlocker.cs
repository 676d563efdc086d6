using Velmora.Platform.Core;

namespace Velmora.Menus;

/// <summary>
/// The target of a full-screen, see-through button laid under a dialog or a loading panel, so that the pointer and
/// the keys cannot reach the buttons beneath it. Pressing it does nothing.
/// </summary>
public sealed class InputBlocker : Component
{
    /// <summary>Takes a press meant for something hidden under the dialog, and does nothing with it.</summary>
    public void swallow()
    {
    }
}
