using Velmora.Platform.Core;

namespace Velmora.Play;

// The 20 levels' object groups and starting points, declared in pairs level by level as the scene sets them.
public sealed partial class gamemanager
{
    /// <summary>The objects of level 1, switched on when level 1 is played.</summary>
    public GameObject? Level1Objects;

    /// <summary>Where the cars start in level 1.</summary>
    public GameObject? Level1StartingPoint;

    /// <summary>The objects of level 2, switched on when level 2 is played.</summary>
    public GameObject? Level2Objects;

    /// <summary>Where the cars start in level 2.</summary>
    public GameObject? Level2StartingPoint;

    /// <summary>The objects of level 3, switched on when level 3 is played.</summary>
    public GameObject? Level3Objects;

    /// <summary>Where the cars start in level 3.</summary>
    public GameObject? Level3StartingPoint;

    /// <summary>The objects of level 4, switched on when level 4 is played.</summary>
    public GameObject? Level4Objects;

    /// <summary>Where the cars start in level 4.</summary>
    public GameObject? Level4StartingPoint;

    /// <summary>The objects of level 5, switched on when level 5 is played.</summary>
    public GameObject? Level5Objects;

    /// <summary>Where the cars start in level 5.</summary>
    public GameObject? Level5StartingPoint;

    /// <summary>The objects of level 6, switched on when level 6 is played.</summary>
    public GameObject? Level6Objects;

    /// <summary>Where the cars start in level 6.</summary>
    public GameObject? Level6StartingPoint;

    /// <summary>The objects of level 7, switched on when level 7 is played.</summary>
    public GameObject? Level7Objects;

    /// <summary>Where the cars start in level 7.</summary>
    public GameObject? Level7StartingPoint;

    /// <summary>The objects of level 8, switched on when level 8 is played.</summary>
    public GameObject? Level8Objects;

    /// <summary>Where the cars start in level 8.</summary>
    public GameObject? Level8StartingPoint;

    /// <summary>The objects of level 9, switched on when level 9 is played.</summary>
    public GameObject? Level9Objects;

    /// <summary>Where the cars start in level 9.</summary>
    public GameObject? Level9StartingPoint;

    /// <summary>The objects of level 10, switched on when level 10 is played.</summary>
    public GameObject? Level10Objects;

    /// <summary>Where the cars start in level 10.</summary>
    public GameObject? Level10StartingPoint;

    /// <summary>The objects of level 11, switched on when level 11 is played.</summary>
    public GameObject? Level11Objects;

    /// <summary>Where the cars start in level 11.</summary>
    public GameObject? Level11StartingPoint;

    /// <summary>The objects of level 12, switched on when level 12 is played.</summary>
    public GameObject? Level12Objects;

    /// <summary>Where the cars start in level 12.</summary>
    public GameObject? Level12StartingPoint;

    /// <summary>The objects of level 13, switched on when level 13 is played.</summary>
    public GameObject? Level13Objects;

    /// <summary>Where the cars start in level 13.</summary>
    public GameObject? Level13StartingPoint;

    /// <summary>The objects of level 14, switched on when level 14 is played.</summary>
    public GameObject? Level14Objects;

    /// <summary>Where the cars start in level 14.</summary>
    public GameObject? Level14StartingPoint;

    /// <summary>The objects of level 15, switched on when level 15 is played.</summary>
    public GameObject? Level15Objects;

    /// <summary>Where the cars start in level 15.</summary>
    public GameObject? Level15StartingPoint;

    /// <summary>The objects of level 16, switched on when level 16 is played.</summary>
    public GameObject? Level16Objects;

    /// <summary>Where the cars start in level 16.</summary>
    public GameObject? Level16StartingPoint;

    /// <summary>The objects of level 17, switched on when level 17 is played.</summary>
    public GameObject? Level17Objects;

    /// <summary>Where the cars start in level 17.</summary>
    public GameObject? Level17StartingPoint;

    /// <summary>The objects of level 18, switched on when level 18 is played.</summary>
    public GameObject? Level18Objects;

    /// <summary>Where the cars start in level 18.</summary>
    public GameObject? Level18StartingPoint;

    /// <summary>The objects of level 19, switched on when level 19 is played.</summary>
    public GameObject? Level19Objects;

    /// <summary>Where the cars start in level 19.</summary>
    public GameObject? Level19StartingPoint;

    /// <summary>The objects of level 20, switched on when level 20 is played.</summary>
    public GameObject? Level20Objects;

    /// <summary>Where the cars start in level 20.</summary>
    public GameObject? Level20StartingPoint;

    /// <summary>The group field of level <paramref name="level"/> (1 to 20), for the scene to fill and set-up to read.</summary>
    internal ref GameObject? LevelObjectsOf(int level)
    {
        switch (level)
        {
            case 1: return ref Level1Objects;
            case 2: return ref Level2Objects;
            case 3: return ref Level3Objects;
            case 4: return ref Level4Objects;
            case 5: return ref Level5Objects;
            case 6: return ref Level6Objects;
            case 7: return ref Level7Objects;
            case 8: return ref Level8Objects;
            case 9: return ref Level9Objects;
            case 10: return ref Level10Objects;
            case 11: return ref Level11Objects;
            case 12: return ref Level12Objects;
            case 13: return ref Level13Objects;
            case 14: return ref Level14Objects;
            case 15: return ref Level15Objects;
            case 16: return ref Level16Objects;
            case 17: return ref Level17Objects;
            case 18: return ref Level18Objects;
            case 19: return ref Level19Objects;
            case 20: return ref Level20Objects;
            default: throw new ArgumentOutOfRangeException(nameof(level), level, "Levels are numbered 1 to 20.");
        }
    }

    /// <summary>The starting point field of level <paramref name="level"/> (1 to 20), for the scene to fill and set-up to read.</summary>
    internal ref GameObject? LevelStartingPointOf(int level)
    {
        switch (level)
        {
            case 1: return ref Level1StartingPoint;
            case 2: return ref Level2StartingPoint;
            case 3: return ref Level3StartingPoint;
            case 4: return ref Level4StartingPoint;
            case 5: return ref Level5StartingPoint;
            case 6: return ref Level6StartingPoint;
            case 7: return ref Level7StartingPoint;
            case 8: return ref Level8StartingPoint;
            case 9: return ref Level9StartingPoint;
            case 10: return ref Level10StartingPoint;
            case 11: return ref Level11StartingPoint;
            case 12: return ref Level12StartingPoint;
            case 13: return ref Level13StartingPoint;
            case 14: return ref Level14StartingPoint;
            case 15: return ref Level15StartingPoint;
            case 16: return ref Level16StartingPoint;
            case 17: return ref Level17StartingPoint;
            case 18: return ref Level18StartingPoint;
            case 19: return ref Level19StartingPoint;
            case 20: return ref Level20StartingPoint;
            default: throw new ArgumentOutOfRangeException(nameof(level), level, "Levels are numbered 1 to 20.");
        }
    }
}
