using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Play;
using Velmora.Platform.Core;

namespace Velmora.Scenes;

public static partial class DowntownScene
{
    /// <summary>
    /// Creates level <paramref name="plan"/>'s group (inactive) with its starting point inside it, in the kerb lane of
    /// its start street facing along it, and hands both to the controller. The level's actors go under the group.
    /// </summary>
    private static GameObject BuildLevelGroup(Engine engine, LevelController controller, StreetGraph graph, LevelPlan plan)
    {
        int level = plan.Number;
        GameObject group = engine.CreateObject($"Level {level}", active: false);
        GameObject start = engine.CreateObject($"Level {level} start", group.Transform);
        Vector2 at = RouteGeometry.KerbLanePoint(graph, plan.Start);
        start.Transform.SetPositionAndRotation(LevelActorsBuilder.Ground(at), LevelActorsBuilder.FacingAlong(graph.DirectionOf(plan.Start.Way)));
        controller.LevelObjectsOf(level) = group;
        controller.LevelStartingPointOf(level) = start;
        return group;
    }
}
