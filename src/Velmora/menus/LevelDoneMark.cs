using Velmora.Platform.Core;
using Velmora.State;

namespace Velmora.Menus;

/// <summary>Shows a level button's star when that level has been completed; it changes nothing about the lock.</summary>
public sealed class LevelDoneMark : Component
{
    /// <summary>The level of the button, 1 to 20.</summary>
    public int Level = 1;

    /// <summary>The star.</summary>
    public GameObject? Star;

    protected override void OnStart()
    {
        if (Star is not null && StoredKeys.IsLevel(Level))
            Star.SetActive(Store.Get(StoredKeys.LevelCompleted(Level)) == 1);
    }
}
