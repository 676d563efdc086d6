using Microsoft.Extensions.Logging;
using Velmora.Platform.Core;
using Velmora.Platform.Input;

namespace Velmora.Platform.Ui;

/// <summary>
/// A widget that invokes a component operation, bound by name as a scene binds it, when clicked, tapped or when its
/// shortcut key is pressed. A button that is not interactable draws dimmed and does nothing, unless it has an operation
/// for refused clicks (<see cref="BindRefused"/>).
/// </summary>
public sealed class Button : Widget
{
    private Component? _target;
    private Action<Component>? _operation;
    private Component? _refusedTarget;
    private Action<Component>? _refusedOperation;

    /// <summary>False dims the button and ignores clicks.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>A key that clicks the button while it is shown (Esc for back and pause, Enter for the default button).</summary>
    public Key Shortcut { get; set; } = Key.None;

    /// <summary>A second key that clicks it as <see cref="Shortcut"/> does (R beside Enter for a restart).</summary>
    public Key SecondShortcut { get; set; } = Key.None;

    /// <summary>True when <paramref name="key"/> is one of the button's shortcuts.</summary>
    public bool HasShortcut(Key key) => key != Key.None && (Shortcut == key || SecondShortcut == key);

    /// <summary>Colour while the pointer is over it.</summary>
    public UiColour HoverColour { get; set; } = UiColour.FromHex(0xFFE08A);

    /// <summary>Colour while it is held down.</summary>
    public UiColour PressedColour { get; set; } = UiColour.FromHex(0xC99A2E);

    /// <summary>Colour when not interactable.</summary>
    public UiColour DisabledColour { get; set; } = UiColour.FromHex(0x7A7A7A, 200);

    /// <summary>Corner rounding, 0 to 1.</summary>
    public float Roundness { get; set; } = 0.3f;

    /// <summary>True while the pointer is over it (set by the canvas each frame).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>True while it is held down by the pointer.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>True while the pointer holds it down (for pedals that act while held, not on release).</summary>
    public bool IsHeld => IsPressed && IsHovered;

    /// <summary>The operation's name, or null when nothing is bound.</summary>
    public string? OperationName { get; private set; }

    /// <summary>The component whose operation is bound, or null.</summary>
    public Component? Target => _target;

    /// <summary>Binds the button to <paramref name="target"/>'s operation <paramref name="operationName"/> (no arguments).</summary>
    /// <exception cref="ArgumentException">The component has no such operation: a scene wired wrongly stops at once.</exception>
    public Button Bind(Component target, string operationName)
    {
        _operation = OperationCache.Find(target.GetType(), operationName, publicOnly: false)
            ?? throw new ArgumentException($"{target.GetType().Name} has no operation '{operationName}' for button '{GameObject.Name}'.", nameof(operationName));
        _target = target;
        OperationName = operationName;
        return this;
    }

    /// <summary>The operation run when the button is clicked while it is not interactable, or null when such a click does nothing.</summary>
    public string? RefusedOperationName { get; private set; }

    /// <summary>
    /// Binds what a click does while the button is not interactable (to say why it is locked, say): <paramref name="target"/>'s
    /// operation <paramref name="operationName"/>, no arguments.
    /// </summary>
    /// <exception cref="ArgumentException">The component has no such operation.</exception>
    public Button BindRefused(Component target, string operationName)
    {
        _refusedOperation = OperationCache.Find(target.GetType(), operationName, publicOnly: false)
            ?? throw new ArgumentException($"{target.GetType().Name} has no operation '{operationName}' for button '{GameObject.Name}'.", nameof(operationName));
        _refusedTarget = target;
        RefusedOperationName = operationName;
        return this;
    }

    /// <summary>
    /// A click on the button while it is shown but not interactable: runs the operation bound by <see cref="BindRefused"/>,
    /// if any. Returns true when it ran.
    /// </summary>
    public bool ClickRefused()
    {
        if (!IsShown || Interactable || _refusedOperation is null || _refusedTarget is null || _refusedTarget.IsDestroyed)
            return false;
        Engine.RunGuarded(_refusedTarget, _refusedOperation, RefusedOperationName!);
        return true;
    }

    /// <summary>
    /// Clicks the button: runs the bound operation if the button is shown and interactable. A failure inside the
    /// operation is logged, as for any callback. Returns true when the operation ran.
    /// </summary>
    public bool Click()
    {
        if (!IsShown || !Interactable || _operation is null || _target is null || _target.IsDestroyed)
            return false;
        Engine.RunGuarded(_target, _operation, OperationName!);
        Engine.Log.LogDebug("Button '{Button}' ran {Operation}.", GameObject.Name, OperationName);
        return true;
    }
}
