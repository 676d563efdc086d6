using Microsoft.Extensions.Logging;
using Velmora.Platform.Vehicles;

namespace Velmora.Platform.Raylib;

public sealed partial class WindowHost
{
    private bool _padWasConnected;

    /// <summary>
    /// The pad buttons the player has bound, named when a pad is plugged in ("RT accelerates, LT brakes, A is the
    /// handbrake"); the game keeps it in step with its settings. Main thread only.
    /// </summary>
    public DrivingPad PadBindings { get; set; } = DrivingPad.Defaults;

    /// <summary>
    /// The notice of a pad plugged in, in English (the notice banner shows it in the language on screen): its name and
    /// what its buttons do.
    /// </summary>
    public static string PadNotice(string name, DrivingPad bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        return $"Gamepad connected ({name}): {bindings.Describe()}.";
    }

    /// <summary>
    /// Says so in the log and on screen when a gamepad is plugged in or pulled out; a pad plugged in mid-game drives at
    /// once, since the input reads it every frame.
    /// </summary>
    private void TellPadChanges(bool connected)
    {
        if (connected == _padWasConnected)
            return;
        _padWasConnected = connected;
        if (connected)
        {
            string name = Rl.GetGamepadName_(0);
            string controls = PadBindings.Describe();
            _log.LogInformation("Gamepad connected: {Name}; {Controls}.", name, controls);
            Desktop.ShowNotice(PadNotice(name, PadBindings));
        }
        else
        {
            _log.LogInformation("The gamepad was disconnected.");
            Desktop.ShowNotice("Gamepad disconnected.");
        }
    }
}
