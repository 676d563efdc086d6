using Velmora.Platform.Core;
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
        if (followed.Version == _shownVersion && connected == _shownConnected)
            return;
        _shownVersion = followed.Version;
        _shownConnected = connected;
        Required(line).Text = TextFor(followed.Current, connected);
    }

    private static string TextFor(PlayerSettings settings, bool connected) =>
        (connected ? "Gamepad connected: " : "Gamepad (none connected): ") + settings.Controls.Pad.Describe() + ".";
}
