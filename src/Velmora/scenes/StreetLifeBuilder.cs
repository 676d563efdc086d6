using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Play;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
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

    /// <summary>
    /// Parks the cars of <paramref name="plan"/>'s level along the kerbs no route drives: each a copy of one of a few
    /// saloons (so the window draws each colour in one batch) on a static box collider that the follow camera keeps out
    /// of.
    /// </summary>
    public static ParkedCars BuildParkedCars(Engine engine, CityContext city, LevelPlan plan)
    {
        List<ParkingSpot> spots = Parking.SpotsFor(city.Graph, city.Plan.Levels, plan);
        GameObject root = engine.CreateObject("parked cars");
        ParkedCars parked = root.AddComponent<ParkedCars>();
        parked.spots = spots;
        Mesh[] bodies = new Mesh[ParkedCarColours.Length];
        for (int i = 0; i < bodies.Length; i++)
            bodies[i] = ParkedCarMesh(ParkedCarColours[i], $"parked car {i}");
        for (int i = 0; i < spots.Count; i++)
        {
            ParkingSpot spot = spots[i];
            GameObject car = engine.CreateObject($"parked car {i + 1}", root.Transform);
            car.Transform.SetPositionAndRotation(new Vector3(spot.Centre.X, CityHeights.Road, spot.Centre.Y), LevelActorsBuilder.FacingAlong(spot.Facing));
            MeshRenderer renderer = car.AddComponent<MeshRenderer>();
            renderer.Mesh = bodies[(i * 7 + i / 3) % bodies.Length];
            renderer.IsStatic = true;
            renderer.IsDetail = true;
            // Streets run east-west or north-south, so the car's box on the ground lines up with the axes.
            bool alongX = MathF.Abs(spot.Facing.X) > MathF.Abs(spot.Facing.Y);
            float halfX = (alongX ? Parking.CarLength : Parking.CarWidth) * 0.5f, halfZ = (alongX ? Parking.CarWidth : Parking.CarLength) * 0.5f;
            var ground = new GroundRect(spot.Centre.X - halfX, spot.Centre.Y - halfZ, spot.Centre.X + halfX, spot.Centre.Y + halfZ);
            StaticBoxes.Add(engine, city.ColliderRoot, $"Parked car {i + 1}", ground, 0.25f, CarRoof);
            city.ViewBlockers.Add(new Vector3(ground.MinX, 0f, ground.MinZ), new Vector3(ground.MaxX, CarRoof, ground.MaxZ));
        }
        return parked;
    }

    private const float CarRoof = 1.45f;

    // Body colours from the facades' pastels and greys, never a signal colour.
    private static readonly Rgba[] ParkedCarColours =
    [
        Rgba.FromHex(0xD9A38A), Rgba.FromHex(0xC7D3DD), Rgba.FromHex(0x9FB7A6), Rgba.FromHex(0xB8A1C9),
        Rgba.FromHex(0x8A8D91), Rgba.FromHex(0x3E4247), Rgba.FromHex(0xD8D8D4),
    ];

    // A saloon facing -z on the ground: body, a glass cabin under a roof, bumpers, four wheels.
    private static Mesh ParkedCarMesh(Rgba paint, string name)
    {
        float length = Parking.CarLength, width = Parking.CarWidth;
        Rgba dark = Rgba.FromHex(0x1F2226), glass = CityPalette.GlassDark, trim = paint.Shade(0.75f);
        var builder = new MeshBuilder()
            .AddBox(new Vector3(0f, 0.62f, 0f), new Vector3(width, 0.56f, length), colour: paint)
            .AddBox(new Vector3(0f, 0.36f, -length * 0.5f + 0.06f), new Vector3(width + 0.04f, 0.2f, 0.16f), colour: trim)
            .AddBox(new Vector3(0f, 0.36f, length * 0.5f - 0.06f), new Vector3(width + 0.04f, 0.2f, 0.16f), colour: trim)
            .AddBox(new Vector3(0f, 1.13f, 0.2f), new Vector3(width - 0.16f, 0.46f, 2.3f), colour: glass)
            .AddBox(new Vector3(0f, 1.4f, 0.2f), new Vector3(width - 0.2f, 0.08f, 2.1f), colour: paint)
            .AddBox(new Vector3(-0.6f, 0.75f, -length * 0.5f), new Vector3(0.3f, 0.12f, 0.04f), colour: Rgba.FromHex(0xE8E6DC))
            .AddBox(new Vector3(0.6f, 0.75f, -length * 0.5f), new Vector3(0.3f, 0.12f, 0.04f), colour: Rgba.FromHex(0xE8E6DC))
            .AddBox(new Vector3(-0.6f, 0.75f, length * 0.5f), new Vector3(0.3f, 0.12f, 0.04f), colour: Rgba.FromHex(0x8E2A24))
            .AddBox(new Vector3(0.6f, 0.75f, length * 0.5f), new Vector3(0.3f, 0.12f, 0.04f), colour: Rgba.FromHex(0x8E2A24));
        Matrix4x4 axle = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        foreach (float z in (ReadOnlySpan<float>)[-length * 0.5f + 0.85f, length * 0.5f - 0.85f])
        {
            foreach (float x in (ReadOnlySpan<float>)[-width * 0.5f + 0.12f, width * 0.5f - 0.12f])
                builder.AddCylinder(Vector3.Zero, 0.33f, 0.24f, segments: 10, colour: dark, transform: axle * Matrix4x4.CreateTranslation(x, 0.33f, z));
        }
        return builder.Build(name);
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
