/*
 * Turns a block's lots into a raised lawn with path slabs, four benches and scattered trees, all
 * written into the batch's builders. Fill works out the path rectangles once and uses them twice:
 * to draw the slabs, then to keep the trees off them. Tree positions, sizes and greens come from
 * the caller's Random, so the number and order of draws decide the layout.
 */
using System.Numerics;
using Velmora.Platform.Rendering;
using Velmora.Platform.Vehicles;

namespace Velmora.Scenes.City;

/// <summary>A park: a lawn inside the sidewalk, a path round it and two across it, trees scattered off the paths, benches.</summary>
internal static class ParkBuilder
{
    private const float PathWidth = 3.5f;
    private const float RingInset = 5f;

    public static void Fill(CityContext city, CityBlock block, MeshBatch batch, Random random)
    {
        GroundRect lawn = block.Lots;
        MeshBuilder plain = batch[CityMaterial.Plain];
        Shapes.Box(batch[CityMaterial.Grass], lawn, CityHeights.Kerb, CityHeights.Lawn, Rgba.White);
        List<GroundRect> paths = Paths(lawn);
        foreach (GroundRect path in paths)
            Shapes.Box(plain, path, CityHeights.Lawn, CityHeights.LawnPath, CityPalette.Path);
        Vector2 centre = lawn.Centre;
        // Each sign pair puts a bench 1.75 + 1.2 = 2.95 out on both axes, in an angle of the
        // crossing paths and facing the centre. AddTrees is not told of benches, but OnPath's
        // margin reaches 4.35 from the centre lines and so covers them.
        foreach (Vector2 corner in (ReadOnlySpan<Vector2>)[new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)])
            StreetFurniture.AddBench(batch.Detail[CityMaterial.Plain], centre + corner * (PathWidth * 0.5f + 1.2f), Vector2.Normalize(-corner));
        AddTrees(lawn, paths, batch.Detail[CityMaterial.Plain], city.ViewBlockers, random);
    }

    private static List<GroundRect> Paths(GroundRect lawn)
    {
        GroundRect ring = lawn.Inset(RingInset);
        Vector2 c = lawn.Centre;
        float half = PathWidth * 0.5f;
        return
        [
            ring with { MaxZ = ring.MinZ + PathWidth }, ring with { MinZ = ring.MaxZ - PathWidth },
            ring with { MaxX = ring.MinX + PathWidth }, ring with { MinX = ring.MaxX - PathWidth },
            lawn with { MinZ = c.Y - half, MaxZ = c.Y + half }, lawn with { MinX = c.X - half, MaxX = c.X + half },
        ];
    }

    // Trees fall where they will, but never on a path and never so close to another that the crowns merge.
    private static void AddTrees(GroundRect lawn, List<GroundRect> paths, MeshBuilder plain, ViewBlockers blockers, Random random)
    {
        var placed = new List<Vector2>();
        GroundRect room = lawn.Inset(2.5f);
        // A rejected spot still uses up an attempt, so a small lawn ends with fewer than 46 trees
        // instead of looping forever.
        for (int attempt = 0; attempt < 400 && placed.Count < 46; attempt++)
        {
            var at = new Vector2(room.MinX + (float)random.NextDouble() * room.Width, room.MinZ + (float)random.NextDouble() * room.Depth);
            if (OnPath(at, paths) || TooClose(at, placed))
                continue;
            placed.Add(at);
            StreetFurniture.AddTree(plain, blockers, at, 0.85f + (float)random.NextDouble() * 0.45f, random.NextDouble() < 0.5);
        }
    }

    private static bool OnPath(Vector2 at, List<GroundRect> paths)
    {
        foreach (GroundRect path in paths)
        {
            // A negative inset grows the rectangle, so trunks stay 2.6 clear of the path's edges.
            if (path.Inset(-2.6f).Contains(at))
                return true;
        }
        return false;
    }

    private static bool TooClose(Vector2 at, List<Vector2> placed)
    {
        foreach (Vector2 other in placed)
        {
            // The largest tree has scale 1.3 and crown radius 2.3 * 1.3 = 2.99, so two of them 6
            // apart just fail to touch. Raising the scale in AddTrees means raising this distance
            // too.
            if (Vector2.DistanceSquared(at, other) < 6f * 6f)
                return true;
        }
        return false;
    }
}
