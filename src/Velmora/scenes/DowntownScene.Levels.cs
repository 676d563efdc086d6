using System.Numerics;
using Velmora.Play;
using Velmora.Platform.Core;

namespace Velmora.Scenes;

public static partial class DowntownScene
{
    private const float LevelSpacingMetres = 40f;

    /// <summary>
    /// Creates level <paramref name="level"/>'s group (inactive) with its starting point inside it, and hands both to
    /// the controller. The level's actors go under the group.
    /// </summary>
    private static GameObject BuildLevelGroup(Engine engine, gamemanager controller, int level)
    {
        GameObject group = engine.CreateObject($"Level {level}", active: false);
        GameObject start = engine.CreateObject($"Level {level} start", group.Transform);
        start.Transform.Position = StartPositionOf(level);
        // A quarter turn more for each level, so that a car that kept the wrong heading shows up.
        start.Transform.Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, (level % 4) * MathF.PI / 2f);
        controller.LevelObjectsOf(level) = group;
        controller.LevelStartingPointOf(level) = start;
        return group;
    }

    // Five starts to a row, a street apart, until the city layout gives each level its own place.
    private static Vector3 StartPositionOf(int level)
    {
        int index = level - 1;
        return new Vector3((index % 5) * LevelSpacingMetres, 0f, -(index / 5) * LevelSpacingMetres);
    }
}
