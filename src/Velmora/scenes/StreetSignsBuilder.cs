using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Scenes.City;

namespace Velmora.Scenes;

/// <summary>
/// The street signs: at every intersection a post on one corner with a name plate for each street through it (parallel
/// to that street, so the cross traffic reads it), and on every one-way stretch a blue arrow sign where it starts and a
/// no-entry sign facing anyone who would drive in at its far end.
/// </summary>
/// <remarks>
/// Posts and the one-way and no-entry signs share one mesh each, and every plate of a street one material, so the window
/// draws them in a few batches. They are detail that a cheaper picture leaves out with distance; nothing collides with them.
/// </remarks>
internal static class StreetSignsBuilder
{
    // From the corner of the two kerbs into the sidewalk, diagonally: clear of the walkers' line round the block.
    private const float PostFromCorner = 2.4f;
    private const float PostHeight = 3.45f;
    private const float PlateHeight = 0.3f;
    // The two plates of a post, one above the other so they do not cut through each other.
    private const float LowerPlate = 2.95f, UpperPlate = 3.3f;
    // A one-way stretch's signs stand this far into it from the crossing's edge, this far from the kerb.
    private const float OneWaySignIn = 4.5f;
    private const float OneWaySignFromKerb = 0.7f;

    private static readonly Rgba SignBlue = Rgba.FromHex(0x1F4E8C);
    private static readonly Rgba SignRed = Rgba.FromHex(0xB3202A);
    private static readonly Rgba SignWhite = Rgba.FromHex(0xF4F4EE);

    /// <summary>Builds the signs of <paramref name="city"/>'s streets and returns how many signs (plates and discs) it put up.</summary>
    public static int Build(Engine engine, CityContext city)
    {
        StreetGraph graph = city.Graph;
        GameObject root = engine.CreateObject("street signs");
        Mesh post = new MeshBuilder().AddBox(new Vector3(0f, PostHeight * 0.5f, 0f), new Vector3(0.09f, PostHeight, 0.09f), colour: CityPalette.LampPost).Build("sign post");
        var plates = new Dictionary<string, (Mesh Mesh, Material Material)>(StringComparer.Ordinal);
        int signs = 0;
        for (int node = 0; node < graph.Nodes.Count; node++)
            signs += NameSigns(engine, city, root, node, post, plates);
        Mesh oneWay = OneWayMesh(), noEntry = NoEntryMesh();
        foreach (StreetSegment segment in graph.Segments)
        {
            if (!segment.OneWay)
                continue;
            var way = new DirectedStreet(segment.Index, Forward: true);
            float kerb = segment.HalfWidth(graph.LaneWidth) + OneWaySignFromKerb;
            Vector2 direction = graph.DirectionOf(way);
            if (graph.EndClearance(way) - graph.StartClearance(way) < 4f * OneWaySignIn)
                continue;
            // Where it starts, on the right, with the arrow along the way; at its far end on the right of a driver who
            // would come in against it, facing them.
            Place(engine, root, "one way", oneWay, graph.PointBeside(way, graph.StartClearance(way) + OneWaySignIn, kerb), direction);
            Place(engine, root, "no entry", noEntry, graph.PointBeside(way, graph.EndClearance(way) - OneWaySignIn, -kerb), direction);
            signs += 2;
        }
        return signs;
    }

    private static int NameSigns(Engine engine, CityContext city, GameObject root, int node, Mesh post, Dictionary<string, (Mesh, Material)> plates)
    {
        StreetGraph graph = city.Graph;
        Vector2 centre = graph.Nodes[node].Position;
        string? eastWest = null, northSouth = null;
        float acrossEastWest = 0f, acrossNorthSouth = 0f;
        foreach (StreetSegment segment in graph.Segments)
        {
            if (segment.A != node && segment.B != node)
                continue;
            Vector2 towards = graph.Nodes[segment.A == node ? segment.B : segment.A].Position - centre;
            float half = segment.HalfWidth(graph.LaneWidth);
            if (MathF.Abs(towards.X) >= MathF.Abs(towards.Y))
            {
                eastWest = segment.Street;
                acrossEastWest = MathF.Max(acrossEastWest, half);
            }
            else
            {
                northSouth = segment.Street;
                acrossNorthSouth = MathF.Max(acrossNorthSouth, half);
            }
        }
        if (eastWest is null || northSouth is null)
            return 0;
        // The first corner with a sidewalk: south-east, north-west, north-east, south-west.
        foreach ((float x, float z) in (ReadOnlySpan<(float, float)>)[(1f, 1f), (-1f, -1f), (1f, -1f), (-1f, 1f)])
        {
            var foot = new Vector2(centre.X + x * (acrossNorthSouth + PostFromCorner), centre.Y + z * (acrossEastWest + PostFromCorner));
            if (city.BlockAt(foot) is not { Kind: not BlockKind.River })
                continue;
            GameObject pole = engine.CreateObject($"street sign {graph.Nodes[node].Name}", root.Transform);
            pole.Transform.Position = new Vector3(foot.X, CityHeights.Kerb, foot.Y);
            Still(pole, post, null);
            Plate(engine, pole, eastWest, Vector2.UnitX, LowerPlate, plates);
            Plate(engine, pole, northSouth, new Vector2(0f, 1f), UpperPlate, plates);
            return 2;
        }
        return 0;
    }

    // A name plate along the street, centred on the post, reading the same from both sides.
    private static void Plate(Engine engine, GameObject pole, string street, Vector2 along, float height, Dictionary<string, (Mesh Mesh, Material Material)> plates)
    {
        if (!plates.TryGetValue(street, out (Mesh Mesh, Material Material) plate))
        {
            var pattern = new StreetNamePattern(street);
            float width = PlateHeight * pattern.Aspect;
            plate = (new MeshBuilder().AddBox(Vector3.Zero, new Vector3(width, PlateHeight, 0.03f)).Build($"name plate {street}"),
                new Material(Rgba.White, pattern, name: $"name plate {street}"));
            plates.Add(street, plate);
        }
        GameObject sign = engine.CreateObject($"{street} plate", pole.Transform);
        // The plate's face is its local x-y plane: turned so that it runs along the street.
        sign.Transform.SetPositionAndRotation(pole.Transform.Position + new Vector3(0f, height, 0f),
            along.X != 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Axes.Up, MathF.PI / 2f));
        Still(sign, plate.Mesh, plate.Material);
    }

    private static void Place(Engine engine, GameObject root, string name, Mesh mesh, Vector2 foot, Vector2 direction)
    {
        GameObject sign = engine.CreateObject(name, root.Transform);
        sign.Transform.SetPositionAndRotation(new Vector3(foot.X, CityHeights.Kerb, foot.Y), LevelActorsBuilder.FacingAlong(direction));
        Still(sign, mesh, null);
    }

    private static void Still(GameObject owner, Mesh mesh, Material? material)
    {
        MeshRenderer renderer = owner.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        if (material is not null)
            renderer.Material = material;
        renderer.IsStatic = true;
        renderer.IsDetail = true;
    }

    // In the sign's frame the way runs towards -z: a blue plate along it with a white arrow pointing that way on both faces.
    private static Mesh OneWayMesh()
    {
        const float Height = 2.4f;
        var builder = new MeshBuilder()
            .AddBox(new Vector3(0f, Height * 0.5f, 0f), new Vector3(0.08f, Height + 0.2f, 0.08f), colour: CityPalette.LampPost)
            .AddBox(new Vector3(0f, Height, 0f), new Vector3(0.04f, 0.32f, 0.95f), colour: SignBlue);
        foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
        {
            builder.AddBox(new Vector3(side * 0.025f, Height, 0.1f), new Vector3(0.012f, 0.08f, 0.5f), colour: SignWhite);
            // The head: two bars back from the point, one up and one down.
            foreach (float angle in (ReadOnlySpan<float>)[0.7f, -0.7f])
            {
                var back = new Vector3(0f, -MathF.Sin(angle), MathF.Cos(angle));
                Vector3 middle = new Vector3(side * 0.025f, Height, -0.3f) + back * 0.13f;
                builder.AddBox(Vector3.Zero, new Vector3(0.012f, 0.08f, 0.26f), colour: SignWhite,
                    transform: Matrix4x4.CreateRotationX(angle) * Matrix4x4.CreateTranslation(middle));
            }
        }
        return builder.Build("one-way sign");
    }

    // A red disc with a white bar across it, on both faces, facing along the way (towards a driver coming against it).
    private static Mesh NoEntryMesh()
    {
        const float Height = 2.3f;
        Matrix4x4 facing = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        var builder = new MeshBuilder()
            .AddBox(new Vector3(0f, Height * 0.5f, 0f), new Vector3(0.08f, Height, 0.08f), colour: CityPalette.LampPost)
            .AddCylinder(Vector3.Zero, 0.33f, 0.04f, segments: 16, colour: SignRed, transform: facing * Matrix4x4.CreateTranslation(0f, Height, 0f));
        foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
            builder.AddBox(new Vector3(0f, Height, side * 0.025f), new Vector3(0.44f, 0.1f, 0.012f), colour: SignWhite);
        return builder.Build("no-entry sign");
    }
}
