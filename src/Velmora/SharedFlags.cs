using Velmora.Platform.Core;
using Velmora.Platform.Vehicles;
using Velmora.Services;
using Velmora.State;

namespace Velmora;

/// <summary>
/// The one place that knows every shared flag, both service access points and the vehicle package's global settings.
/// Each is per engine (<see cref="LevelSession"/>, <see cref="MenuChoices"/>, <see cref="ServiceAccessPoints"/>,
/// <see cref="VehicleSteering"/>) and reached by the game's own names on their owning classes; they keep their values
/// for the life of the engine and across scene loads.
/// </summary>
/// <remarks>
/// <list type="table">
/// <item><term><c>gamemanager.lvlfail</c>, <c>lvlcomplete</c></term><description>raised by the level's actors, cleared by the controller when it handles them; not reset when a level starts.</description></item>
/// <item><term><c>gamemanager.coinscoreStatus</c>, <c>steering</c></term><description>reset to 0 by the controller when a level starts.</description></item>
/// <item><term><c>timecontrol.StopLevelTime</c></term><description>1 when the timer starts, 0 when the time runs out.</description></item>
/// <item><term><c>mainmenu.GameMusic</c>, <c>Sounds</c></term><description>1 at process start (never saved), switched on the main menu.</description></item>
/// <item><term><c>levelselection.restart</c>, <c>getmod</c></term><description>the replay request and the panel mode.</description></item>
/// <item><term><c>selectcar.SelectedColor</c></term><description>reset to white each time the car selection screen starts.</description></item>
/// </list>
/// </remarks>
public static class SharedFlags
{
    /// <summary>
    /// Puts every shared flag and both access points of the calling thread's current engine back to their values at
    /// process start: all 0 and empty, except the music and sound switches, which are on; the vehicle package's
    /// steering flags go back to the default controls. What is set after this and before the next engine is built on
    /// the thread is what that engine starts with. For tests; the game itself never calls it.
    /// </summary>
    public static void ResetToProcessStart()
    {
        PerEngine<LevelSession>.ResetCurrent();
        PerEngine<MenuChoices>.ResetCurrent();
        PerEngine<ServiceAccessPoints>.ResetCurrent();
        PerEngine<VehicleSteering>.ResetCurrent();
    }
}
