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

    /// <summary>Canvases draw in ascending order; later ones on top.</summary>
    public int SortOrder { get; set; }

    /// <inheritdoc />
    protected internal override void OnUpdate()
    {
        InputState input = Engine.Input;
        IReadOnlyList<Button> buttons = Engine.All<Button>();
        Button? top = TopButtonAt(buttons, input.Pointer);
        for (int i = 0; i < buttons.Count; i++)
        {
            Button button = buttons[i];
            if (BelongsHere(button))
                button.IsHovered = button == top;
        }
        HandlePointer(input, top);
        HandleShortcuts(input, buttons);
    }

    private void HandlePointer(InputState input, Button? top)
    {
        if (input.PointerPressed && top is not null && top.Interactable)
        {
            _pressedButton = top;
            top.IsPressed = true;
        }
        if (!input.PointerReleased || _pressedButton is null)
            return;
        Button pressed = _pressedButton;
        _pressedButton = null;
        pressed.IsPressed = false;
        if (pressed == top)
            pressed.Click();
    }

    private void HandleShortcuts(InputState input, IReadOnlyList<Button> buttons)
    {
        // One click per key and frame: the first shown button with that shortcut wins, so Esc never both pauses and resumes.
        for (int i = 0; i < buttons.Count; i++)
        {
            Button button = buttons[i];
            if (button.Shortcut == Key.None || !input.WasPressed(button.Shortcut) || !BelongsHere(button) || !button.IsShown || !button.Interactable)
                continue;
            if (IsClaimedEarlier(buttons, i, button.Shortcut))
                continue;
            button.Click();
        }
    }

    private bool IsClaimedEarlier(IReadOnlyList<Button> buttons, int index, Key key)
    {
        for (int j = 0; j < index; j++)
        {
            Button earlier = buttons[j];
            if (earlier.Shortcut == key && BelongsHere(earlier) && earlier.IsShown && earlier.Interactable)
                return true;
        }
        return false;
    }

    private Button? TopButtonAt(IReadOnlyList<Button> buttons, Vector2 pointer)
    {
        // Later buttons draw on top, so the last one under the pointer is the one hit.
        Button? hit = null;
        for (int i = 0; i < buttons.Count; i++)
        {
            Button button = buttons[i];
            if (button.IsShown && BelongsHere(button) && button.CanvasRect.Contains(pointer.X, pointer.Y))
                hit = button;
        }
        return hit;
    }

    private bool BelongsHere(Button button)
    {
        for (Transform? current = button.Transform; current is not null; current = current.Parent)
        {
            if (current == Transform)
                return true;
        }
        return false;
    }
}
