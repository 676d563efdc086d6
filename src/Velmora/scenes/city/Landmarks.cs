using Velmora.Platform.Core;
using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Platform.Rendering;

namespace Velmora.Scenes.City;

/// <summary>
/// The landmarks a player learns the map by: the station, the glass tower, the clock tower and the fountain. Each
/// stands in its block's building area and has a collider; landmarks rise above their block's height range.
/// </summary>
internal static class Landmarks
{
    /// <summary>The names a block's landmark may have.</summary>
    public static readonly IReadOnlyList<string> Names = BlockLayout.LandmarkNames;

    /// <summary>Builds <paramref name="name"/> in <paramref name="block"/> and returns the ground it takes.</summary>
    /// <exception cref="LayoutException">The name is not one of <see cref="Names"/>.</exception>
    public static GroundRect Build(CityContext city, CityBlock block, string name, MeshBatch batch) => name switch
    {
        "station" => Station(city, block, batch),
        "glass tower" => GlassTower(city, block, batch),
        "clock tower" => ClockTower(city, block, block.Lots.Centre, batch),
        "fountain" => Fountain(city, block, block.Lots.Centre, batch),
        _ => throw new LayoutException(city.Plan.Layout.SourcePath, block.Layout.Line, null, "city.blocks.landmark",
            $"'{name}' is not a landmark the city has; use one of {string.Join(", ", Names.Select(n => $"'{n}'"))}."),
    };

    // A long hall along the block's side nearest the city's middle, with a glass roof and a clock over the entrance.
    private static GroundRect Station(CityContext city, CityBlock block, MeshBatch batch)
    {
        GroundRect lots = block.Lots;
        (Vector2 min, Vector2 max) = city.Graph.Bounds();
        bool southFront = lots.Centre.Y < (min.Y + max.Y) * 0.5f;
        const float Depth = 34f;
        GroundRect hall = southFront ? lots with { MinZ = lots.MaxZ - Depth } : lots with { MaxZ = lots.MinZ + Depth };
        hall = hall.Inset(1f);
        Rgba wall = CityPalette.Facades[0], trim = wall.Shade(CityPalette.TrimShade);
        MeshBuilder plain = batch[CityMaterial.Plain];
        const float Floor = CityHeights.Kerb, Eaves = 13f;
        Shapes.Box(batch[CityMaterial.Facade], hall, Floor, Eaves, wall);
        Shapes.Box(plain, hall.Inset(-0.3f), Floor, Floor + 4.5f, trim);
        Shapes.Box(plain, hall.Inset(-0.45f), Eaves - 0.3f, Eaves + 0.7f, trim);
        // The roof steps up to a glass ridge, a low-poly barrel vault.
        for (int tier = 0; tier < 3; tier++)
        {
            float inset = 2f + tier * 3.5f;
            GroundRect roof = hall with { MinZ = hall.MinZ + inset, MaxZ = hall.MaxZ - inset };
            Shapes.Box(batch[CityMaterial.Glass], roof.Inset(0.5f) with { MinZ = roof.MinZ, MaxZ = roof.MaxZ }, Eaves + 0.7f + tier * 1.6f, Eaves + 2.3f + tier * 1.6f, Rgba.White);
        }
        Vector2 front = new(hall.Centre.X, southFront ? hall.MaxZ : hall.MinZ);
        GroundRect tower = GroundRect.AroundCentre(front + new Vector2(0f, southFront ? -4f : 4f), 8f, 8f);
        Shapes.Box(plain, tower, Floor, 26f, trim);
        Shapes.Box(plain, tower.Inset(-0.4f), 26f, 27f, wall);
        Shapes.Box(plain, tower.Inset(1.2f), 27f, 29.5f, CityPalette.Roof);
        AddClockFaces(plain, tower, 22f, 2.6f);
        // The clock tower stands within the hall's footprint, so one box holds both.
        city.Buildings.Add(StaticBoxes.Add(city.Engine, city.ColliderRoot, $"Station {block.Name}", hall, 0f, Eaves + 7f));
        return hall.Inset(-1f);
    }

    // A slender curtain-walled tower in the middle of the block, taller than anything round it.
    private static GroundRect GlassTower(CityContext city, CityBlock block, MeshBatch batch)
    {
        GroundRect site = GroundRect.AroundCentre(block.Lots.Centre, 26f, 26f);
        GroundRect tower = site.Inset(1f);
        MeshBuilder plain = batch[CityMaterial.Plain];
        const float Floor = CityHeights.Kerb, Top = 62f;
        Shapes.Box(plain, tower.Inset(-0.4f), Floor, Floor + 6f, CityPalette.Concrete);
        Shapes.Box(batch[CityMaterial.Glass], tower, Floor + 6f, Top, Rgba.White);
        Shapes.Box(plain, tower.Inset(-0.3f), Top, Top + 1.2f, CityPalette.Concrete);
        Shapes.Box(batch[CityMaterial.Glass], tower.Inset(3f), Top + 1.2f, Top + 5f, Rgba.White);
        Shapes.Column(plain, new Vector3(tower.Centre.X, Top + 5f, tower.Centre.Y), 0.35f, 12f, 6, CityPalette.Railing);
        city.Buildings.Add(StaticBoxes.Add(city.Engine, city.ColliderRoot, $"Glass tower {block.Name}", tower, 0f, Top + 5f));
        return site;
    }

    /// <summary>A square clock tower with a clock on each side and a stepped spire.</summary>
    public static GroundRect ClockTower(CityContext city, CityBlock block, Vector2 centre, MeshBatch batch)
    {
        GroundRect shaft = GroundRect.AroundCentre(centre, 8f, 8f);
        MeshBuilder plain = batch[CityMaterial.Plain];
        Rgba stone = CityPalette.Facades[0], trim = stone.Shade(CityPalette.TrimShade);
        const float Floor = CityHeights.Lawn;
        Shapes.Box(plain, shaft.Inset(-1.2f), Floor, Floor + 2.5f, trim);
        Shapes.Box(batch[CityMaterial.Facade], shaft, Floor, 30f, stone);
        Shapes.Box(plain, shaft.Inset(-0.6f), 30f, 37f, trim);
        AddClockFaces(plain, shaft.Inset(-0.6f), 33.5f, 2.6f);
        for (int tier = 0; tier < 4; tier++)
            Shapes.Box(plain, shaft.Inset(0.6f + tier * 1f), 37f + tier * 1.5f, 38.5f + tier * 1.5f, tier % 2 == 0 ? CityPalette.TreeDark : trim);
        Shapes.Column(plain, new Vector3(centre.X, 43f, centre.Y), 0.5f, 5f, 6, CityPalette.Bronze);
        city.Buildings.Add(StaticBoxes.Add(city.Engine, city.ColliderRoot, $"Clock tower {block.Name}", shaft.Inset(-1.2f), 0f, 48f));
        return shaft.Inset(-1.2f);
    }

    /// <summary>A round fountain: a stone basin of water, a column and a bowl.</summary>
    public static GroundRect Fountain(CityContext city, CityBlock block, Vector2 centre, MeshBatch batch)
    {
        MeshBuilder plain = batch[CityMaterial.Plain];
        const float Floor = CityHeights.Lawn;
        var foot = new Vector3(centre.X, Floor, centre.Y);
        Shapes.Column(plain, foot, 8f, 0.7f, 20, CityPalette.QuayStone);
        Shapes.Column(batch[CityMaterial.Water], foot + new Vector3(0f, 0.7f, 0f), 7.3f, 0.04f, 20, Rgba.White);
        Shapes.Column(plain, foot, 0.9f, 3.2f, 8, CityPalette.QuayStone);
        Shapes.Column(plain, foot + new Vector3(0f, 3.2f, 0f), 2.6f, 0.4f, 12, CityPalette.QuayStone);
        Shapes.Column(batch[CityMaterial.Water], foot + new Vector3(0f, 3.6f, 0f), 0.35f, 1.6f, 6, Rgba.White);
        GroundRect basin = GroundRect.AroundCentre(centre, 16f, 16f);
        city.Buildings.Add(StaticBoxes.Add(city.Engine, city.ColliderRoot, $"Fountain {block.Name}", basin, 0f, Floor + 0.7f));
        return basin;
    }

    // A white dial with two dark hands on each of the four sides of the box, centred at height y.
    private static void AddClockFaces(MeshBuilder plain, GroundRect box, float y, float radius)
    {
        Vector2 c = box.Centre;
        float halfX = box.Width * 0.5f, halfZ = box.Depth * 0.5f;
        (Vector3 Normal, float Reach)[] sides = [(Vector3.UnitX, halfX), (-Vector3.UnitX, halfX), (Vector3.UnitZ, halfZ), (-Vector3.UnitZ, halfZ)];
        foreach ((Vector3 normal, float reach) in sides)
        {
            Vector3 centre = new Vector3(c.X, y, c.Y) + normal * (reach + 0.05f);
            // A cylinder lies along its axis when its up turns to the face's normal.
            Matrix4x4 turn = Matrix4x4.CreateFromQuaternion(RotationTo(normal)) * Matrix4x4.CreateTranslation(centre);
            plain.AddCylinder(Vector3.Zero, radius, 0.1f, 16, colour: CityPalette.ClockFace, transform: turn);
            plain.AddBox(new Vector3(0f, 0.08f, radius * 0.3f), new Vector3(0.2f, 0.05f, radius * 0.6f), colour: CityPalette.Railing, transform: turn);
            plain.AddBox(new Vector3(radius * 0.35f, 0.08f, 0f), new Vector3(radius * 0.7f, 0.05f, 0.2f), colour: CityPalette.Railing, transform: turn);
        }
    }

    private static Quaternion RotationTo(Vector3 normal)
    {
        Vector3 axis = Vector3.Cross(Axes.Up, normal);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Axes.Up, normal), -1f, 1f));
        return axis.LengthSquared() < 1e-6f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
    }
}
