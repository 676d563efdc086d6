using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Vehicles;
using Velmora.Platform.Ui;
using Velmora.State;

namespace Velmora.Menus;

/// <summary>
/// The keys page's line on the gamepad: what its stick and bound buttons do ("left stick steers, RT accelerates, LT
/// brakes, A is the handbrake"), and whether a pad is connected now. Follows rebinding and a pad plugged in or out.
/// </summary>
/// <remarks>Rebuilds its text only when the bindings or the connection change.</remarks>
public sealed class PadHintLine : Component
{
    private int _shownVersion = -1;
    private bool _shownConnected;

    /// <summary>The settings whose pad bindings are described.</summary>
    public GameSettings? settings;

    /// <summary>The line.</summary>
    public Label? line;

    protected override void OnUpdate()
    {
        GameSettings followed = Required(settings);
        bool connected = Engine.Input.GamepadConnected;
        Localisation texts = GameLanguage.TextsOf(Engine);
        if (followed.Version == _shownVersion && connected == _shownConnected && texts.Version == _shownLanguage)
            return;
        _shownVersion = followed.Version;
        _shownConnected = connected;
        _shownLanguage = texts.Version;
        Required(line).Show(UiText.Keyed(connected ? "keys.pad_connected" : "keys.pad_none", TextArg.Of("buttons", Describe(followed.Current.Controls.Pad, texts))));
    }

    private int _shownLanguage = -1;

    /// <summary>What the pad's buttons do, in the language shown: "left stick steers, RT accelerates, LT brakes, A is the handbrake".</summary>
    public static string Describe(DrivingPad pad, Localisation texts)
    {
        ArgumentNullException.ThrowIfNull(pad);
        string list = texts.Text("keys.pad_stick");
        (DrivingControl Control, string Does)[] parts =
            [(DrivingControl.Throttle, "keys.pad_accelerates"), (DrivingControl.Brake, "keys.pad_brakes"), (DrivingControl.Handbrake, "keys.pad_handbrake")];
        foreach ((DrivingControl control, string does) in parts)
        {
            PadButton button = pad.ButtonFor(control);
            if (button == PadButton.None)
                continue;
            string part = texts.Format(does, [KeyNames.Arg("button", button)]);
            list = texts.Format("keys.pad_and", [TextArg.Of("list", list), TextArg.Of("next", part)]);
        }
        return list;
    }
}
