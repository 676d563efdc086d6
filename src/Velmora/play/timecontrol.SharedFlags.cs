using Velmora.Platform.Core;
using Velmora.State;

namespace Velmora.Play;

// The timer's flag by the name the level knows; it is the current engine's LevelSession.
public sealed partial class timecontrol
{
    /// <summary>1 while the timer counts, 0 once the time has run out (<see cref="LevelSession.TimeRunning"/>).</summary>
    public static int StopLevelTime
    {
        get => PerEngine<LevelSession>.Current.TimeRunning;
        set => PerEngine<LevelSession>.Current.TimeRunning = value;
    }
}
