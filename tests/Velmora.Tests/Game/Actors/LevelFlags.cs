using Velmora.Menus;
using Velmora.Play;

namespace Velmora.Tests.Game.Actors;

/// <summary>Puts back the flags the level's actors write or read, so no test sees another's leftovers.</summary>
internal static class LevelFlags
{
    public static void Reset()
    {
        gamemanager.lvlfail = 0;
        gamemanager.lvlcomplete = 0;
        gamemanager.coinscoreStatus = 0;
        selectcar.SelectedColor = 0;
    }
}
