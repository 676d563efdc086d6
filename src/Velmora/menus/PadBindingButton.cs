using Velmora.Platform.Input;
using Velmora.Platform.Vehicles;
using Velmora.State;

namespace Velmora.Menus;

/// <summary>
/// The gamepad button of a driving control on the settings panel: shows the bound button by its printed name, and when
/// pressed waits for the next pad button, which it binds. Esc or a click elsewhere leaves the binding as it was; Start,
/// which pauses the level, is refused. A button that another control also uses shows in the warning colour.
/// </summary>
public sealed class PadBindingButton : BindingButton
{
    protected override string WaitingCaption => "Press a button";

    protected override string BoundName => PadButtonNames.Of(CurrentButton);

    protected override bool IsShared => Pad.ControlSharing(control) is not null;

    protected override string Prompt =>
        $"Press the gamepad button for {KeyNames.Of(control)}; Esc keeps {PadButtonNames.Of(CurrentButton)}.";

    private DrivingPad Pad => Required(settings).Current.Controls.Pad;

    private PadButton CurrentButton => Pad.ButtonFor(control);

    /// <summary>Leaves the control without a pad button.</summary>
    public void clear() => Bind(PadButton.None);

    protected override void StartCatching(MenuFocus catcher) => catcher.CatchNextPadButton(Caught);

    private void Caught(PadButton button)
    {
        StopListening();
        if (button == PadButton.None)
            Say("");
        else if (KeyNames.IsKeptByTheGame(button))
            Say($"{PadButtonNames.Of(button)} is kept for the game (it pauses); choose another button.");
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
        Save(current with { Controls = current.Controls with { Pad = pad } }, pad.ControlSharing(control), PadButtonNames.Of(button));
    }
}
