using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Bench;

/// <summary>
/// A generated downtown of the size the game's city aims at, for measuring culling and drawing before the real city
/// exists: <see cref="Blocks"/>² blocks, each merged into one static mesh per material (pavement, walls, roofs),
/// trees and street lights along the kerbs (repeated meshes, static), and traffic cars of five renderers each that
/// move every frame.
/// </summary>
public static class BenchTown
{
    /// <summary>Blocks along each side.</summary>
    public const int Blocks = 24;

    /// <summary>Metres from one block's centre to the next.</summary>
    public const float Pitch = 90f;

    /// <summary>Traffic cars.</summary>
    public const int Cars = 120;

    /// <summary>Builds the town in <paramref name="engine"/> and returns the moving car bodies (to move them each frame).</summary>
    public static List<Transform> Build(Engine engine)
    {
        var palette = new[] { 0xE8D5B7u, 0xD9A38Au, 0xC7D3DDu, 0x9FB7A6u, 0xE3C16Fu, 0xB8A1C9u };
        var walls = new Material[palette.Length];
        for (int i = 0; i < palette.Length; i++)
            walls[i] = new Material(Rgba.FromHex(palette[i]), name: $"wall {i}");
        var pavement = new Material(Rgba.FromHex(0xB9B4AA), name: "pavement");
        var asphalt = new Material(Rgba.FromHex(0x3B3F45), name: "asphalt");
        var roof = new Material(Rgba.FromHex(0x8E8A83), name: "roof");
        Mesh tree = new MeshBuilder().AddCylinder(new Vector3(0f, 1.5f, 0f), 0.2f, 3f, 8).AddBox(new Vector3(0f, 4f, 0f), new Vector3(3f, 3f, 3f), slot: 1).Build("tree");
        Mesh lamp = new MeshBuilder().AddBox(new Vector3(0f, 3f, 0f), new Vector3(0.2f, 6f, 0.2f)).AddBox(new Vector3(0.6f, 6f, 0f), new Vector3(1.4f, 0.2f, 0.3f)).Build("lamp");
        Material bark = new(Rgba.FromHex(0x6B4F33)), leaves = new(Rgba.FromHex(0x3E8E41)), steel = new(Rgba.FromHex(0x8E8A83));

        float half = Blocks * Pitch * 0.5f;
        Add(engine, new MeshBuilder().AddBox(Vector3.Zero, new Vector3(Blocks * Pitch + 400f, 1f, Blocks * Pitch + 400f)).Build("roads"),
            new Vector3(0f, -0.5f, 0f), isStatic: true, asphalt).CastsShadows = false;
        for (int bx = 0; bx < Blocks; bx++)
        {
            for (int bz = 0; bz < Blocks; bz++)
            {
                var centre = new Vector3(bx * Pitch - half, 0f, bz * Pitch - half);
                Add(engine, BlockMesh(bx, bz), centre, isStatic: true, pavement, walls[(bx * 3 + bz) % walls.Length], roof);
                for (int i = 0; i < 6; i++)
                {
                    float along = -30f + i * 12f;
                    Add(engine, tree, centre + new Vector3(along, 0f, 36f), isStatic: true, bark, leaves);
                    Add(engine, lamp, centre + new Vector3(36f, 0f, along), isStatic: true, steel);
                }
            }
        }
        return BuildTraffic(engine, half);
    }

    private static List<Transform> BuildTraffic(Engine engine, float half)
    {
        Mesh body = new MeshBuilder().AddBox(new Vector3(0f, 0.8f, 0f), new Vector3(1.8f, 0.8f, 4.4f)).AddBox(new Vector3(0f, 1.5f, 0.3f), new Vector3(1.6f, 0.6f, 2.2f), slot: 1).Build("car body");
        Mesh wheel = new MeshBuilder().AddCylinder(Vector3.Zero, 0.35f, 0.25f, 12, transform: Matrix4x4.CreateRotationZ(MathF.PI / 2f)).Build("wheel");
        var paint = new[] { new Material(Rgba.FromHex(0x2F5D8A)) { Specular = 0.5f }, new Material(Rgba.FromHex(0xA33B3B)) { Specular = 0.5f }, new Material(Rgba.FromHex(0xDADADA)) { Specular = 0.5f } };
        var glass = new Material(Rgba.FromHex(0x5B7A99)) { Specular = 0.6f };
        var rubber = new Material(Rgba.FromHex(0x202020));
        var cars = new List<Transform>();
        for (int i = 0; i < Cars; i++)
        {
            GameObject car = engine.CreateObject($"car {i}");
            // Cars run along the east-west streets, spread over the whole town.
            car.Transform.Position = new Vector3((i * 37 % Blocks) * Pitch - half, 0f, (i % Blocks) * Pitch - half + Pitch * 0.5f);
            AddTo(car, body, paint[i % paint.Length], glass);
            for (int w = 0; w < 4; w++)
            {
                GameObject tyre = engine.CreateObject("wheel");
                tyre.Transform.SetParent(car.Transform);
                tyre.Transform.LocalPosition = new Vector3(w % 2 == 0 ? -0.9f : 0.9f, 0.35f, w < 2 ? -1.4f : 1.4f);
                AddTo(tyre, wheel, rubber);
            }
            cars.Add(car.Transform);
        }
        return cars;
    }

    // A block as the city builder merges it: pavement, a few buildings' walls, and their roofs, one slot each.
    private static Mesh BlockMesh(int bx, int bz)
    {
        var builder = new MeshBuilder();
        builder.AddBox(new Vector3(0f, 0.075f, 0f), new Vector3(76f, 0.15f, 76f), slot: 0);
        for (int i = 0; i < 4; i++)
        {
            float height = 8f + ((bx * 7 + bz * 13 + i * 5) % 11) * 4f;
            var at = new Vector3(i % 2 == 0 ? -18f : 18f, height * 0.5f, i < 2 ? -18f : 18f);
            builder.AddBox(at, new Vector3(30f, height, 30f), slot: 1);
            builder.AddBox(at + new Vector3(0f, height * 0.5f + 0.3f, 0f), new Vector3(31f, 0.6f, 31f), slot: 2);
        }
        return builder.Build($"block {bx},{bz}");
    }

    private static MeshRenderer Add(Engine engine, Mesh mesh, Vector3 position, bool isStatic, params Material[] materials)
    {
        GameObject thing = engine.CreateObject(mesh.Name);
        thing.Transform.Position = position;
        MeshRenderer renderer = AddTo(thing, mesh, materials);
        renderer.IsStatic = isStatic;
        return renderer;
    }

    private static MeshRenderer AddTo(GameObject thing, Mesh mesh, params Material[] materials)
    {
        MeshRenderer renderer = thing.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Materials = materials;
        return renderer;
    }
}
