using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Ui;

namespace Velmora.Menus;

/// <summary>
/// Keyboard and gamepad focus for a screen's buttons: the arrows, Tab, the pad's d-pad or its left stick move a ring
/// from button to button, and Enter, Space or the pad's A press the button in the ring. The pad's B is Esc wherever a
/// menu or a dialog is up, and its Start is Esc while a level is driven (it pauses). Only the top-most dialog's
/// buttons take focus, so a panel over the menu keeps it to itself.
/// </summary>
/// <remarks>
/// A dialog is the outermost panel a button sits in; the top-most is the one holding the last-made shown button on
/// the highest canvas. Full-screen <see cref="InputBlocker"/> buttons count for finding it but never take focus, so a
/// loading panel leaves nothing to focus. Enter while Alt is held belongs to the window (full screen), and is taken
/// here before any canvas sees it; for that this component's object is made before the screen's canvases.
/// </remarks>
public sealed class MenuFocus : Component
{
    private const float StickThreshold = 0.6f;
    private const float StickRepeatSeconds = 0.28f;
    private const float RingMargin = 5f;
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly PadButton[] AllPadButtons = Enum.GetValues<PadButton>();

    private readonly List<Button> _scope = new();
    private Button? _focused;
    private bool _ringShown;
    private float _stickWait;
    private Action<Key>? _keyCatcher;
    private Action<PadButton>? _padCatcher;

    /// <summary>True to show the ring on the default button from the start (menus); false to wait for a key (a level's panels).</summary>
    public bool ShowFocusAtStart = true;

    /// <summary>True to move focus only inside dialogs, leaving the arrows to driving while none is shown.</summary>
    public bool OnlyInsideDialogs;

    /// <summary>The ring drawn around the focused button: an outline, with a second one just inside it.</summary>
    public Panel? ring;

    /// <summary>The inner outline, a child of <see cref="ring"/>.</summary>
    public Panel? innerRing;

    /// <summary>The button in the ring, or null when the top-most dialog has none to offer.</summary>
    public Button? Focused => _focused;

    /// <summary>True while the ring is shown (after a key or the pad, until the pointer is used).</summary>
    public bool RingShown => _ringShown;

    /// <summary>True while the next key press goes to a catcher (<see cref="CatchNextKey"/>).</summary>
    public bool IsCatchingKey => _keyCatcher is not null;

    /// <summary>
    /// Hands the next key press to <paramref name="catcher"/> before any button or canvas sees it (to bind a key by
    /// pressing it); a pointer press instead hands it <see cref="Key.None"/>. Until then the focus stands still.
    /// </summary>
    public void CatchNextKey(Action<Key> catcher) => _keyCatcher = catcher;

    /// <summary>True while the next gamepad button press goes to a catcher (<see cref="CatchNextPadButton"/>).</summary>
    public bool IsCatchingPadButton => _padCatcher is not null;

    /// <summary>
    /// Hands the next gamepad button press to <paramref name="catcher"/> before anything else sees it (to bind a button by
    /// pressing it); Esc or a pointer press instead hands it <see cref="PadButton.None"/>. Until then the focus stands still.
    /// </summary>
    public void CatchNextPadButton(Action<PadButton> catcher) => _padCatcher = catcher;

    /// <summary>Stops waiting for a key or a gamepad button without telling the catcher.</summary>
    public void StopCatching()
    {
        _keyCatcher = null;
        _padCatcher = null;
    }

    protected override void OnStart() => _ringShown = ShowFocusAtStart;

    protected override void OnUpdate()
    {
        InputState input = Engine.Input;
        if (input.IsDown(Key.LeftAlt) && input.WasPressed(Key.Enter))
            input.ConsumePress(Key.Enter);
        if (_padCatcher is not null)
        {
            CatchPadButton(input);
            ShowRing();
            return;
        }
        bool covered = CollectScope();
        PadStandsInForEscape(input, menuShown: !OnlyInsideDialogs || _scope.Count > 0 || covered);
        if (_keyCatcher is not null)
        {
            CatchKey(input);
            ShowRing();
            return;
        }
        if (covered)
        {
            // A loading cover is up: nothing under it may be pressed, by its shortcut either.
            input.ConsumePress(Key.Enter);
            input.ConsumePress(Key.Escape);
        }
        if (_focused is null || !_scope.Contains(_focused))
            _focused = DefaultOf(_scope);
        if (input.PointerPressed)
            _ringShown = false;
        if (_focused is not null)
        {
            Vector2 step = NavigationStep(input);
            if (step != Vector2.Zero)
                Move(step);
            else if (PressRequested(input))
                PressFocused(input);
        }
        ShowRing();
    }

    // B backs out of a menu or a dialog as Esc does (and so leaves a key slot as it was); while a level is driven B may
    // be a driving button, so there Start is the pad's Esc, which pauses.
    private static void PadStandsInForEscape(InputState input, bool menuShown)
    {
        if (!input.GamepadConnected)
            return;
        PadButton back = menuShown ? PadButton.B : PadButton.Start;
        if (input.WasPadPressed(back))
        {
            input.ConsumePadPress(back);
            input.AddPress(Key.Escape);
        }
    }

    private void CatchPadButton(InputState input)
    {
        PadButton caught = input.GamepadConnected ? FirstPadPress(input) : PadButton.None;
        bool cancelled = input.WasPressed(Key.Escape) || input.PointerPressed;
        if (caught == PadButton.None && !cancelled)
            return;
        Action<PadButton> catcher = _padCatcher!;
        _padCatcher = null;
        // One press does one thing: the bound button must not also press a button, nor Esc close the panel.
        if (caught != PadButton.None)
            input.ConsumePadPress(caught);
        input.ConsumePress(Key.Escape);
        catcher(caught);
    }

    private static PadButton FirstPadPress(InputState input)
    {
        for (int b = 1; b < AllPadButtons.Length; b++)
        {
            if (input.WasPadPressed(AllPadButtons[b]))
                return AllPadButtons[b];
        }
        return PadButton.None;
    }

    private void CatchKey(InputState input)
    {
        Key caught = Key.None;
        for (int k = 1; k < AllKeys.Length && caught == Key.None; k++)
        {
            if (input.WasPressed(AllKeys[k]))
                caught = AllKeys[k];
        }
        if (caught == Key.None && !input.PointerPressed)
            return;
        Action<Key> catcher = _keyCatcher!;
        _keyCatcher = null;
        // One press does one thing: the bound key must not also press a button or close the panel.
        if (caught != Key.None)
            input.ConsumePress(caught);
        catcher(caught);
    }

    private void Move(Vector2 step)
    {
        if (!_ringShown)
        {
            // The first key only shows where focus is.
            _ringShown = true;
            return;
        }
        _focused = NextInDirection(_focused!, step);
    }

    private void PressFocused(InputState input)
    {
        if (!_ringShown)
            return;
        input.ConsumePress(Key.Enter);
        input.ConsumePress(Key.Space);
        input.ConsumePadPress(PadButton.A);
        _focused!.Click();
    }

    // The pad's A presses at once, even with the ring hidden: a pad player has no pointer to have hidden it with.
    private bool PressRequested(InputState input)
    {
        bool padPressed = input.GamepadConnected && input.WasPadPressed(PadButton.A);
        if (padPressed)
            _ringShown = true;
        return input.WasPressed(Key.Enter) || input.WasPressed(Key.Space) || padPressed;
    }

    private Vector2 NavigationStep(InputState input)
    {
        if (input.WasPressed(Key.Tab))
            return new Vector2(input.IsDown(Key.LeftShift) ? -1f : 1f, float.NaN);
        if (input.WasPressed(Key.Up)) return new Vector2(0f, -1f);
        if (input.WasPressed(Key.Down)) return new Vector2(0f, 1f);
        if (input.WasPressed(Key.Left)) return new Vector2(-1f, 0f);
        if (input.WasPressed(Key.Right)) return new Vector2(1f, 0f);
        return PadStep(input);
    }

    private Vector2 PadStep(InputState input)
    {
        if (input.GamepadConnected)
        {
            if (input.WasPadPressed(PadButton.DpadUp)) return new Vector2(0f, -1f);
            if (input.WasPadPressed(PadButton.DpadDown)) return new Vector2(0f, 1f);
            if (input.WasPadPressed(PadButton.DpadLeft)) return new Vector2(-1f, 0f);
            if (input.WasPadPressed(PadButton.DpadRight)) return new Vector2(1f, 0f);
        }
        return StickStep(input);
    }

    private Vector2 StickStep(InputState input)
    {
        Vector2 stick = input.GamepadConnected ? input.GamepadLeftStick : Vector2.Zero;
        if (MathF.Abs(stick.X) < StickThreshold && MathF.Abs(stick.Y) < StickThreshold)
        {
            _stickWait = 0f;
            return Vector2.Zero;
        }
        _stickWait -= Time.UnscaledDeltaTime;
        if (_stickWait > 0f)
            return Vector2.Zero;
        _stickWait = StickRepeatSeconds;
        return MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y));
    }

    // Tab walks the dialog's buttons in the order they were made; an arrow picks the nearest button that lies that
    // way, weighing sideways distance double so that a column stays a column.
    private Button NextInDirection(Button from, Vector2 step)
    {
        if (float.IsNaN(step.Y))
        {
            int at = _scope.IndexOf(from);
            return _scope[(at + (int)step.X + _scope.Count) % _scope.Count];
        }
        Vector2 origin = CentreOf(from);
        Button best = from;
        float bestScore = float.MaxValue;
        for (int k = 0; k < _scope.Count; k++)
        {
            Button candidate = _scope[k];
            Vector2 offset = CentreOf(candidate) - origin;
            float along = Vector2.Dot(offset, step);
            if (candidate == from || along <= 1f)
                continue;
            float across = MathF.Abs(step.X != 0f ? offset.Y : offset.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        return best;
    }

    private static Vector2 CentreOf(Button button)
    {
        UiRect rect = button.CanvasRect;
        return new Vector2(rect.CentreX, rect.CentreY);
    }

    // The default button is the one Enter would press by its shortcut, else the first one made.
    private static Button? DefaultOf(List<Button> scope)
    {
        for (int k = 0; k < scope.Count; k++)
        {
            if (scope[k].Shortcut == Key.Enter)
                return scope[k];
        }
        return scope.Count > 0 ? scope[0] : null;
    }

    // Returns true when the top-most dialog offers nothing to focus (a loading cover).
    private bool CollectScope()
    {
        _scope.Clear();
        IReadOnlyList<Button> buttons = Engine.All<Button>();
        Panel? topDialog = null;
        int topOrder = int.MinValue;
        for (int k = 0; k < buttons.Count; k++)
        {
            Button button = buttons[k];
            if (!button.IsShown || CanvasOf(button) is not Canvas canvas || canvas.SortOrder < topOrder)
                continue;
            topOrder = canvas.SortOrder;
            topDialog = DialogOf(button);
        }
        if (OnlyInsideDialogs && topDialog is null)
            return false;
        for (int k = 0; k < buttons.Count; k++)
        {
            Button button = buttons[k];
            if (button.IsShown && button.Interactable && button.Target is not InputBlocker && DialogOf(button) == topDialog
                && CanvasOf(button) is Canvas canvas && canvas.SortOrder == topOrder)
                _scope.Add(button);
        }
        return topDialog is not null && _scope.Count == 0;
    }

    private static Panel? DialogOf(Button button)
    {
        Panel? outermost = null;
        for (Transform? node = button.Transform.Parent; node is not null; node = node.Parent)
        {
            if (node.GameObject.GetComponent<Panel>() is Panel panel)
                outermost = panel;
        }
        return outermost;
    }

    private static Canvas? CanvasOf(Button button) => button.Canvas;

    private void ShowRing()
    {
        if (ring is null)
            return;
        bool show = _ringShown && _focused is not null;
        if (ring.GameObject.ActiveSelf != show)
            ring.GameObject.SetActive(show);
        if (show)
        {
            UiRect target = _focused!.CanvasRect;
            ring.Rect = new UiRect(target.X - RingMargin, target.Y - RingMargin, target.Width + 2f * RingMargin, target.Height + 2f * RingMargin);
            ring.Roundness = _focused.Roundness;
            if (innerRing is not null)
            {
                innerRing.Rect = new UiRect(1.5f, 1.5f, ring.Rect.Width - 3f, ring.Rect.Height - 3f);
                innerRing.Roundness = _focused.Roundness;
            }
        }
    }
}
