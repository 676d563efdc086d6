using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Input;

namespace Velmora.Platform.Ui;

/// <summary>
/// The root of a scene's interface, laid out on a 1280x720 reference and scaled to the window by the renderer.
/// Each frame it turns the pointer and the keys into button hovers, presses and clicks, so the interface works the
/// same in a window, headless and in tests.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Reference width in canvas units.</summary>
    public const float ReferenceWidth = 1280f;

    /// <summary>Reference height in canvas units.</summary>
    public const float ReferenceHeight = 720f;

    private Button? _pressedButton;
    // A button pressed while not interactable: released over it, it is told of the refused click.
    private Button? _refusedButton;

    /// <summary>Canvases draw in ascending order; later ones on top.</summary>
    public int SortOrder { get; set; }

    // This canvas's own buttons in the order they were made, and what they were picked from: the tree's version and
    // the number of buttons then (a new button, a new parent anywhere or a destroyed button makes them picked again).
    private readonly List<Button> _ownButtons = new();
    private int _ownButtonsTreeVersion = -1;
    private int _ownButtonsPickedFrom = -1;

    /// <inheritdoc />
    protected internal override void OnUpdate()
    {
        InputState input = Engine.Input;
        List<Button> buttons = Engine.AllOf<Button>();
        List<Button> own = OwnButtons(buttons);
        // The top-most button is found across every canvas, so a dialog's canvas shields the HUD beneath it. Only a
        // shown button can be on top, so a canvas that shows none of its own has none on top and looks no further.
        Button? top = AnyShown(own) ? TopButtonAt(buttons, input.Pointer, out _) : null;
        for (int i = 0; i < own.Count; i++)
            own[i].IsHovered = own[i] == top;
        HandlePointer(input, top is not null && CanvasOf(top) == this ? top : null);
        HandleShortcuts(input, buttons, own);
    }

    private static bool AnyShown(List<Button> buttons)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            if (buttons[i].IsShown)
                return true;
        }
        return false;
    }

    private List<Button> OwnButtons(List<Button> buttons)
    {
        int version = Engine.HierarchyVersion;
        if (version == _ownButtonsTreeVersion && buttons.Count == _ownButtonsPickedFrom)
            return _ownButtons;
        _ownButtonsTreeVersion = version;
        _ownButtonsPickedFrom = buttons.Count;
        _ownButtons.Clear();
        for (int i = 0; i < buttons.Count; i++)
        {
            if (CanvasOf(buttons[i]) == this)
                _ownButtons.Add(buttons[i]);
        }
        return _ownButtons;
    }

    private void HandlePointer(InputState input, Button? top)
    {
        if (input.PointerPressed && top is not null && top.Interactable)
        {
            _pressedButton = top;
            top.IsPressed = true;
        }
        else if (input.PointerPressed)
        {
            _refusedButton = top;
        }
        if (input.PointerReleased && _refusedButton is not null)
        {
            Button refused = _refusedButton;
            _refusedButton = null;
            if (refused == top)
                refused.ClickRefused();
        }
        if (!input.PointerReleased || _pressedButton is null)
            return;
        Button pressed = _pressedButton;
        _pressedButton = null;
        pressed.IsPressed = false;
        if (pressed == top)
            pressed.Click();
    }

    private void HandleShortcuts(InputState input, List<Button> buttons, List<Button> own)
    {
        // One click per key and frame, by the top-most live button with that shortcut on any canvas: a dialog over
        // the HUD takes Esc, so Esc pauses from the HUD and resumes from the pause panel.
        for (int k = 0; k < own.Count; k++)
        {
            Button button = own[k];
            Key key = PressedShortcut(input, button);
            // A click may have given the button another canvas since the list was picked.
            if (key == Key.None || CanvasOf(button) != this || !TakesInput(button))
                continue;
            int i = IndexOf(buttons, button);
            if (i < 0 || IsOutrankedForKey(buttons, i, key))
                continue;
            input.ConsumePress(key);
            button.Click();
        }
    }

    private static Key PressedShortcut(InputState input, Button button)
    {
        if (button.Shortcut != Key.None && input.WasPressed(button.Shortcut))
            return button.Shortcut;
        if (button.SecondShortcut != Key.None && input.WasPressed(button.SecondShortcut))
            return button.SecondShortcut;
        return Key.None;
    }

    private static int IndexOf(List<Button> buttons, Button button)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            if (buttons[i] == button)
                return i;
        }
        return -1;
    }

    private static bool IsOutrankedForKey(List<Button> buttons, int index, Key key)
    {
        Button button = buttons[index];
        for (int j = 0; j < buttons.Count; j++)
        {
            Button other = buttons[j];
            if (j != index && other.HasShortcut(key) && TakesInput(other) && IsAbove(other, j, button, index))
                return true;
        }
        return false;
    }

    private static Button? TopButtonAt(List<Button> buttons, Vector2 pointer, out int topIndex)
    {
        Button? hit = null;
        topIndex = -1;
        for (int i = 0; i < buttons.Count; i++)
        {
            Button button = buttons[i];
            if (!button.IsShown || CanvasOf(button) is null || !button.CanvasRect.Contains(pointer.X, pointer.Y))
                continue;
            if (hit is null || IsAbove(button, i, hit, topIndex))
            {
                hit = button;
                topIndex = i;
            }
        }
        return hit;
    }

    private static bool TakesInput(Button button) => button.IsShown && button.Interactable && CanvasOf(button) is not null;

    // Canvases draw in sort order and, within one, buttons in the order they were made: later means on top.
    private static bool IsAbove(Button a, int aIndex, Button b, int bIndex)
    {
        int aOrder = CanvasOf(a)!.SortOrder, bOrder = CanvasOf(b)!.SortOrder;
        return aOrder != bOrder ? aOrder > bOrder : aIndex > bIndex;
    }

    private static Canvas? CanvasOf(Button button) => button.Canvas;
}
