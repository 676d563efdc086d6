using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Ui;
using Velmora.Platform.Vehicles;
using Velmora.State;

namespace Velmora.Menus;

/// <summary>
/// The gamepad button of a driving control on the settings panel: shows the bound button by its printed name, and when
/// pressed waits for the next pad button, which it binds. Esc or a click elsewhere leaves the binding as it was; Start,
/// which pauses the level, is refused. A button that another control also uses shows in the warning colour.
/// </summary>
public sealed class PadBindingButton : Component
{
    private int _shownVersion = -1;

    /// <summary>The settings changed.</summary>
    public GameSettings? settings;

    /// <summary>The focus that hands over the next pad button.</summary>
    public MenuFocus? focus;

    /// <summary>The control bound.</summary>
    public DrivingControl control;

    /// <summary>The button's caption, showing the pad button.</summary>
    public Label? caption;

    /// <summary>The panel's line for what the last press did ("press a button", a refusal, a conflict); optional.</summary>
    public Label? message;

    /// <summary>True while waiting for the pad button.</summary>
    public bool IsListening { get; private set; }

    /// <summary>Waits for the next gamepad button press and binds it.</summary>
    public void listen()
    {
        IsListening = true;
        Required(caption).Text = "Press a button";
        Say($"Press the gamepad button for {KeyNames.Of(control)}; Esc keeps {PadButtonNames.Of(CurrentButton)}.");
        Required(focus).CatchNextPadButton(Caught);
    }

    /// <summary>Leaves the control without a pad button.</summary>
    public void clear() => Bind(PadButton.None);

    protected override void OnUpdate()
    {
        if (!IsListening && Required(settings).Version != _shownVersion)
            ShowButton();
    }

    protected override void OnDisabled()
    {
        if (!IsListening)
            return;
        IsListening = false;
        focus?.StopCatching();
        _shownVersion = -1;
    }

    private PadButton CurrentButton => Required(settings).Current.Controls.Pad.ButtonFor(control);

    private void Caught(PadButton button)
    {
        IsListening = false;
        if (button == PadButton.None)
            Say("");
        else if (KeyNames.IsKeptByTheGame(button))
            Say($"{PadButtonNames.Of(button)} is kept for the game (it pauses); choose another button.");
        else
        {
            Bind(button);
            return;
        }
        ShowButton();
    }

    private void Bind(PadButton button)
    {
        GameSettings changed = Required(settings);
        PlayerSettings current = changed.Current;
        DrivingPad pad = current.Controls.Pad.With(control, button);
        changed.Change(current with { Controls = current.Controls with { Pad = pad } });
        DrivingControl? sharing = pad.ControlSharing(control);
        Say(sharing is DrivingControl other ? $"{PadButtonNames.Of(button)} also drives {KeyNames.Of(other)}: change one of them." : "");
        ShowButton();
    }

    private void ShowButton()
    {
        GameSettings shown = Required(settings);
        _shownVersion = shown.Version;
        Required(caption).Text = PadButtonNames.Of(CurrentButton);
        caption!.Color = shown.Current.Controls.Pad.ControlSharing(control) is null ? KeyBindingButton.Normal : KeyBindingButton.Conflict;
    }

    private void Say(string text)
    {
        if (message is not null)
            message.Text = text;
    }
}
