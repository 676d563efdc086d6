using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Platform.Rendering;
using Velmora.Platform.Vehicles;

namespace Velmora.Scenes.City;

/// <summary>Street lights along every street, and the trees and benches of parks and plazas.</summary>
internal static class StreetFurniture
{
    private const float LampSpacing = 36f;
    private const float LampHeight = 7f;
    private const float LampFromKerb = 0.6f;

    /// <summary>Street lights on both sidewalks of every segment, their arms reaching over the road.</summary>
    public static void AddStreetLights(CityContext city, MeshBatch lights)
    {
        StreetGraph graph = city.Graph;
        MeshBuilder posts = lights[CityMaterial.Plain];
        MeshBuilder heads = lights[CityMaterial.Lamp];
        foreach (StreetSegment segment in graph.Segments)
        {
            var way = new DirectedStreet(segment.Index, Forward: true);
            float from = graph.StartClearance(way) + RoadBuilder.CrossingLength + 3f, to = graph.EndClearance(way) - RoadBuilder.CrossingLength - 3f;
            if (to <= from || !city.Shows(RoadBuilder.SegmentArea(graph, segment)))
                continue;
            int count = Math.Max(2, (int)MathF.Round((to - from) / LampSpacing) + 1);
            Vector2 start = graph.Nodes[segment.A].Position, direction = graph.DirectionOf(way);
            Vector2 right = StreetGraph.RightOf(direction);
            float offset = segment.HalfWidth(graph.LaneWidth) + LampFromKerb;
            for (int i = 0; i < count; i++)
            {
                Vector2 along = start + direction * (from + (to - from) * i / (count - 1));
                // The two sides take turns, so the lights stagger down the street.
                float side = i % 2 == 0 ? 1f : -1f;
                Vector2 foot = along + right * side * offset;
                AddLamp(posts, heads, foot, -right * side);
                // The post hides the car from a camera behind it; the arm overhead stays above the camera's line.
                city.ViewBlockers.Add(new Vector3(foot.X - 0.25f, 0f, foot.Y - 0.25f), new Vector3(foot.X + 0.25f, LampHeight, foot.Y + 0.25f));
            }
        }
    }

    private static void AddLamp(MeshBuilder posts, MeshBuilder heads, Vector2 foot, Vector2 towardsRoad)
    {
        const float Base = CityHeights.Kerb;
        Shapes.BoxAlong(posts, foot, towardsRoad, 0.45f, 0.45f, Base, Base + 0.6f, CityPalette.LampPost);
        Shapes.BoxAlong(posts, foot, towardsRoad, 0.2f, 0.2f, Base, LampHeight, CityPalette.LampPost);
        Shapes.BoxAlong(posts, foot + towardsRoad * 0.9f, towardsRoad, 1.9f, 0.14f, LampHeight - 0.15f, LampHeight, CityPalette.LampPost);
        Shapes.BoxAlong(heads, foot + towardsRoad * 1.7f, towardsRoad, 0.9f, 0.45f, LampHeight - 0.35f, LampHeight - 0.1f, Rgba.White);
    }

    /// <summary>
    /// A low-poly tree: a trunk and two stacked crowns in one of the two greens. Nothing collides with it, but the
    /// follow camera keeps out of it: its trunk and crowns go into <paramref name="blockers"/>.
    /// </summary>
    public static void AddTree(MeshBuilder plain, ViewBlockers blockers, Vector2 at, float scale, bool dark)
    {
        var foot = new Vector3(at.X, CityHeights.Lawn, at.Y);
        Rgba crown = dark ? CityPalette.TreeDark : CityPalette.TreeLight;
        Shapes.Column(plain, foot, 0.28f * scale, 2.6f * scale, 5, CityPalette.Trunk);
        Shapes.Column(plain, foot + new Vector3(0f, 2.2f * scale, 0f), 2.3f * scale, 2.8f * scale, 7, crown);
        Shapes.Column(plain, foot + new Vector3(0f, 5f * scale, 0f), 1.5f * scale, 1.6f * scale, 7, crown);
        AddColumnBlocker(blockers, foot, 0.28f * scale, 2.6f * scale);
        AddColumnBlocker(blockers, foot + new Vector3(0f, 2.2f * scale, 0f), 2.3f * scale, 2.8f * scale);
        AddColumnBlocker(blockers, foot + new Vector3(0f, 5f * scale, 0f), 1.5f * scale, 1.6f * scale);
    }

    // A column's box, as the camera's check sees it.
    private static void AddColumnBlocker(ViewBlockers blockers, Vector3 foot, float radius, float height) =>
        blockers.Add(foot - new Vector3(radius, 0f, radius), foot + new Vector3(radius, height, radius));

    /// <summary>A bench facing along <paramref name="facing"/>.</summary>
    public static void AddBench(MeshBuilder plain, Vector2 at, Vector2 facing)
    {
        Vector2 across = StreetGraph.RightOf(facing);
        Shapes.BoxAlong(plain, at, across, 1.8f, 0.5f, CityHeights.Lawn + 0.4f, CityHeights.Lawn + 0.5f, CityPalette.Trunk);
        Shapes.BoxAlong(plain, at - facing * 0.25f, across, 1.8f, 0.08f, CityHeights.Lawn + 0.5f, CityHeights.Lawn + 0.95f, CityPalette.Trunk);
        Shapes.BoxAlong(plain, at, across, 1.6f, 0.4f, CityHeights.Lawn, CityHeights.Lawn + 0.4f, CityPalette.LampPost);
    }
}
