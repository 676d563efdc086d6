using Velmora.Platform.Core;
using Velmora.State;

namespace Velmora.Menus;

/// <summary>
/// Shows on a level button the stars its record holds: three slots, each a dark star, with a gold star in the
/// earned ones. The dark ring keeps the gold readable on every button colour, the yellow default one included.
/// It changes nothing about the lock.
/// </summary>
public sealed class LevelDoneMark : Component
{
    /// <summary>The level of the button, 1 to 20.</summary>
    public int Level = 1;

    /// <summary>The gold stars of the three slots, first to third.</summary>
    public GameObject?[] Stars = [];

    /// <summary>How many stars show once the mark has started.</summary>
    public int Shown { get; private set; }

    protected override void OnStart()
    {
        if (!StoredKeys.IsLevel(Level))
            return;
        Shown = LevelRecords.Of(Store, Level).Stars;
        for (int i = 0; i < Stars.Length; i++)
            Stars[i]?.SetActive(i < Shown);
    }
}
