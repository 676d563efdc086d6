using Microsoft.Extensions.Logging;

namespace Velmora.Platform.Raylib;

public sealed partial class WindowHost
{
    private bool _padWasConnected;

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
            _log.LogInformation("Gamepad connected: {Name}.", name);
            Desktop.ShowNotice($"Gamepad connected ({name}): left stick steers, RT accelerates, LT brakes, A is the handbrake.");
        }
        else
        {
            _log.LogInformation("The gamepad was disconnected.");
            Desktop.ShowNotice("Gamepad disconnected.");
        }
    }
}
