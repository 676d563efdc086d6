using Velmora.Platform.Core;
using Velmora.Platform.Ui;
using Velmora.State;

namespace Velmora.Menus;

// The level buttons and the lock table that gates them.
public sealed partial class levelselection
{
    // Easy index k is gated by level k+1, medium index k by level k+11, and the difficult panel's four buttons by
    // levels 11 to 14 again, in this order. Elements beyond these counts keep the state the scene gives them.
    private const int EasyLocked = 9, MediumLocked = 9, DifficultLocked = 4;
    private const int EasyFirstKey = 1, MediumFirstKey = 11, DifficultFirstKey = 11;

    private void ApplyLocks()
    {
        ApplyLockRow(levelseasy, levellocks, EasyLocked, EasyFirstKey);
        ApplyLockRow(levelsmedium, levellocksmedium, MediumLocked, MediumFirstKey);
        ApplyLockRow(levelsdifficult, levellocksdifficult, DifficultLocked, DifficultFirstKey);
    }

    // A short array or a missing element ends start-up at that index (the catch-all around it stops there).
    private void ApplyLockRow(Button?[] buttons, GameObject?[] locks, int count, int firstKey)
    {
        for (int k = 0; k < count; k++)
        {
            bool completed = Store.Get(StoredKeys.LevelCompleted(firstKey + k)) == 1;
            buttons[k]!.Interactable = completed;
            locks[k]!.SetActive(!completed);
        }
    }

    /// <summary>Plays level 1.</summary>
    public void level1() => PlayLevel(1);

    /// <summary>Plays level 2.</summary>
    public void level2() => PlayLevel(2);

    /// <summary>Plays level 3.</summary>
    public void level3() => PlayLevel(3);

    /// <summary>Plays level 4.</summary>
    public void level4() => PlayLevel(4);

    /// <summary>Plays level 5.</summary>
    public void level5() => PlayLevel(5);

    /// <summary>Plays level 6.</summary>
    public void level6() => PlayLevel(6);

    /// <summary>Plays level 7.</summary>
    public void level7() => PlayLevel(7);

    /// <summary>Plays level 8.</summary>
    public void level8() => PlayLevel(8);

    /// <summary>Plays level 9.</summary>
    public void level9() => PlayLevel(9);

    /// <summary>Plays level 10.</summary>
    public void level10() => PlayLevel(10);

    /// <summary>Plays level 11.</summary>
    public void level11() => PlayLevel(11);

    /// <summary>Plays level 12.</summary>
    public void level12() => PlayLevel(12);

    /// <summary>Plays level 13.</summary>
    public void level13() => PlayLevel(13);

    /// <summary>Plays level 14.</summary>
    public void level14() => PlayLevel(14);

    /// <summary>Plays level 15.</summary>
    public void level15() => PlayLevel(15);

    /// <summary>Plays level 16.</summary>
    public void level16() => PlayLevel(16);

    /// <summary>Plays level 17.</summary>
    public void level17() => PlayLevel(17);

    /// <summary>Plays level 18.</summary>
    public void level18() => PlayLevel(18);

    /// <summary>Plays level 19.</summary>
    public void level19() => PlayLevel(19);

    /// <summary>Plays level 20.</summary>
    public void level20() => PlayLevel(20);

    // Every press stores its number and starts one more sequence: the level scene loads with the last number stored.
    private void PlayLevel(int level)
    {
        Store.Set(StoredKeys.Level, level);
        StartSequence(LoadingPanel());
    }

    /// <summary>The name of the level button operation for <paramref name="level"/> (1 to 20), for the scene to bind.</summary>
    public static string LevelOperation(int level) => StoredKeys.IsLevel(level)
        ? "level" + level.ToString(System.Globalization.CultureInfo.InvariantCulture)
        : throw new ArgumentOutOfRangeException(nameof(level), level, "Levels are numbered 1 to 20.");
}
