using Velmora.Platform.Input;
using Velmora.Platform.Ui;
using Velmora.Platform.Vehicles;
using Velmora.State;

namespace Velmora.Menus;

/// <summary>
/// The gamepad button of a driving control on the settings panel: shows the bound button by its name (see <see cref="KeyNames"/>), and when
/// pressed waits for the next pad button, which it binds. Esc or a click elsewhere leaves the binding as it was; Start,
/// which pauses the level, is refused. A button that another control also uses shows in the warning colour.
/// </summary>
public sealed class PadBindingButton : BindingButton
{
    protected override UiText WaitingCaption => UiText.Keyed("keys.press_button");

    protected override UiText BoundName => KeyNames.Of(CurrentButton);

    protected override bool IsShared => Pad.ControlSharing(control) is not null;

    protected override UiText Prompt =>
        UiText.Keyed("keys.prompt_button", KeyNames.Arg("control", control), KeyNames.Arg("button", CurrentButton));

    private DrivingPad Pad => Required(settings).Current.Controls.Pad;

    private PadButton CurrentButton => Pad.ButtonFor(control);

    /// <summary>Leaves the control without a pad button.</summary>
    public void clear() => Bind(PadButton.None);

    protected override void StartCatching(MenuFocus catcher) => catcher.CatchNextPadButton(Caught);

    private void Caught(PadButton button)
    {
        StopListening();
        if (button == PadButton.None)
            Say(UiText.Plain(""));
        else if (KeyNames.IsKeptByTheGame(button))
            Say(UiText.Keyed("keys.kept_button", KeyNames.Arg("button", button)));
        else
        {
            Bind(button);
            return;
        }
        ShowBinding();
    }

    private void Bind(PadButton button)
    {
        PlayerSettings current = Required(settings).Current;
        DrivingPad pad = current.Controls.Pad.With(control, button);
        Save(current with { Controls = current.Controls with { Pad = pad } }, pad.ControlSharing(control), KeyNames.Arg("key", button));
    }
}
