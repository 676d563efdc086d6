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

    private GameObject? LevelObjectsOf(int level) => level switch
    {
        1 => Level1Objects,
        2 => Level2Objects,
        3 => Level3Objects,
        4 => Level4Objects,
        5 => Level5Objects,
        6 => Level6Objects,
        7 => Level7Objects,
        8 => Level8Objects,
        9 => Level9Objects,
        10 => Level10Objects,
        11 => Level11Objects,
        12 => Level12Objects,
        13 => Level13Objects,
        14 => Level14Objects,
        15 => Level15Objects,
        16 => Level16Objects,
        17 => Level17Objects,
        18 => Level18Objects,
        19 => Level19Objects,
        20 => Level20Objects,
        _ => throw new ArgumentOutOfRangeException(nameof(level), level, "Levels are numbered 1 to 20."),
    };

    private GameObject? LevelStartingPointOf(int level) => level switch
    {
        1 => Level1StartingPoint,
        2 => Level2StartingPoint,
        3 => Level3StartingPoint,
        4 => Level4StartingPoint,
        5 => Level5StartingPoint,
        6 => Level6StartingPoint,
        7 => Level7StartingPoint,
        8 => Level8StartingPoint,
        9 => Level9StartingPoint,
        10 => Level10StartingPoint,
        11 => Level11StartingPoint,
        12 => Level12StartingPoint,
        13 => Level13StartingPoint,
        14 => Level14StartingPoint,
        15 => Level15StartingPoint,
        16 => Level16StartingPoint,
        17 => Level17StartingPoint,
        18 => Level18StartingPoint,
        19 => Level19StartingPoint,
        20 => Level20StartingPoint,
        _ => throw new ArgumentOutOfRangeException(nameof(level), level, "Levels are numbered 1 to 20."),
    };
}
