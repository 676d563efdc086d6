using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Play;
using Velmora.Platform.Core;
using Velmora.Scenes.City;

namespace Velmora.Scenes;

/// <summary>
/// The people on the sidewalks of a level: rings round every block with a sidewalk and the zebras between them, and
/// pedestrians on the blocks along the level's route, most walking, a few standing at corners.
/// </summary>
internal static class StreetLifeBuilder
{
    /// <summary>Fewest and most pedestrians a level has; between the two, three for each block along its route.</summary>
    public const int FewestPedestrians = 48, MostPedestrians = 96;

    // Every this-many-th one stands at a corner.
    private const int StanderEvery = 8;

    /// <summary>The sidewalks of <paramref name="blocks"/> (river blocks have none) over <paramref name="graph"/>.</summary>
    public static Sidewalks SidewalksOf(StreetGraph graph, IReadOnlyList<CityBlock> blocks)
    {
        var kerbs = new List<Vector4>(blocks.Count);
        foreach (CityBlock block in blocks)
        {
            if (block.Kind != BlockKind.River)
                kerbs.Add(new Vector4(block.Kerb.MinX, block.Kerb.MinZ, block.Kerb.MaxX, block.Kerb.MaxZ));
        }
        return Sidewalks.Build(graph, kerbs);
    }

    /// <summary>Builds the pedestrians of <paramref name="plan"/>'s level and returns the object that moves them.</summary>
    public static Pedestrians Build(Engine engine, StreetGraph graph, IReadOnlyList<CityBlock> blocks, LevelPlan plan, TrafficLights? lights, StreetFigures figures)
    {
        Sidewalks sidewalks = SidewalksOf(graph, blocks);
        GameObject root = engine.CreateObject("pedestrians");
        Pedestrians crowd = root.AddComponent<Pedestrians>();
        crowd.sidewalks = sidewalks;
        crowd.lights = lights;
        crowd.strides = figures.Strides;
        crowd.sidewalkHeight = CityHeights.Kerb + 0.01f;
        crowd.roadHeight = CityHeights.Road;
        List<int> rings = RingsAlong(graph, sidewalks, plan);
        if (rings.Count == 0)
            return crowd;
        int count = Math.Clamp(3 * rings.Count, FewestPedestrians, MostPedestrians);
        var random = new Random(unchecked(plan.Number * 7919 + 17));
        for (int i = 0; i < count; i++)
        {
            int ring = rings[i % rings.Count];
            SidewalkRing line = sidewalks.Rings[ring];
            bool stands = i % StanderEvery == StanderEvery - 1;
            // One who stands does so a step from a corner; the others anywhere round the block.
            float along = stands ? CornerAlong(line, random.Next(4)) + 1.5f : (float)random.NextDouble() * line.Perimeter;
            float speed = stands ? 0f : 1.25f + 0.3f * (float)random.NextDouble();
            (GameObject figure, var legs) = figures.Make(engine, $"pedestrian {i + 1}", root.Transform, figures.UpperOf(random.Next(figures.Variants)), detail: true);
            crowd.Add(figure.Transform, legs, ring, along, speed, clockwise: random.Next(2) == 0, seed: (uint)random.Next(1, int.MaxValue));
        }
        return crowd;
    }

    // The rings of the blocks beside the level's route, first those along the way to the pick-up, each once.
    private static List<int> RingsAlong(StreetGraph graph, Sidewalks sidewalks, LevelPlan plan)
    {
        var rings = new List<int>();
        var seen = new HashSet<int>();
        foreach (IReadOnlyList<DirectedStreet> route in (ReadOnlySpan<IReadOnlyList<DirectedStreet>>)[plan.RouteToPickUp, plan.RouteToDropOff])
        {
            foreach (DirectedStreet way in route)
            {
                Vector2 a = graph.Nodes[graph.FromOf(way)].Position, b = graph.Nodes[graph.ToOf(way)].Position;
                float reach = graph.Segments[way.Segment].HalfWidth(graph.LaneWidth) + graph.SidewalkWidth;
                var street = new Vector4(MathF.Min(a.X, b.X) - reach, MathF.Min(a.Y, b.Y) - reach, MathF.Max(a.X, b.X) + reach, MathF.Max(a.Y, b.Y) + reach);
                for (int r = 0; r < sidewalks.Rings.Count; r++)
                {
                    SidewalkRing ring = sidewalks.Rings[r];
                    bool touches = ring.MinX <= street.Z && ring.MaxX >= street.X && ring.MinZ <= street.W && ring.MaxZ >= street.Y;
                    if (touches && seen.Add(r))
                        rings.Add(r);
                }
            }
        }
        return rings;
    }

    private static float CornerAlong(SidewalkRing ring, int corner)
    {
        float width = ring.MaxX - ring.MinX, depth = ring.MaxZ - ring.MinZ;
        return corner switch
        {
            0 => 0f,
            1 => width,
            2 => width + depth,
            _ => 2f * width + depth,
        };
    }
}
