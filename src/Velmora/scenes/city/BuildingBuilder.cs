using Velmora.Platform.Rendering;

namespace Velmora.Scenes.City;

/// <summary>
/// Fills a block of kind buildings: a lot for each building, a height within the block's range that rises towards
/// the middle of the city, a pastel with darker trims, windows all round, and a collider for each. A landmark of the
/// block takes its place first and the lots it covers stay empty.
/// </summary>
internal static class BuildingBuilder
{
    private const float GroundFloor = 3.6f;
    private const float Cornice = 0.6f;

    public static void Fill(CityContext city, CityBlock block, MeshBatch batch, Random random)
    {
        (List<GroundRect> lots, GroundRect? courtyard) = BuildingLots.Cut(block.Lots, random);
        GroundRect? landmark = block.Layout.Landmark is { } name ? Landmarks.Build(city, block, name, batch) : null;
        int count = 0;
        foreach (GroundRect lot in lots)
        {
            if (landmark is { } taken && taken.Overlaps(lot))
                continue;
            AddBuilding(city, block, batch, lot, random, $"Building {block.Name} {count++}");
        }
        // Big blocks in the tall middle of the city get a tower in the courtyard.
        if (landmark is null && courtyard is { Width: > 16f, Depth: > 16f } yard && block.Layout.MaxHeight >= 28f)
            AddBuilding(city, block, batch, yard.Inset(3f), random, $"Building {block.Name} {count}", tallest: true);
    }

    private static void AddBuilding(CityContext city, CityBlock block, MeshBatch batch, GroundRect lot, Random random, string name, bool tallest = false)
    {
        // Neighbours stand a little apart now and then, and some step back from the building line.
        GroundRect footprint = lot.Inset(random.NextDouble() < 0.3 ? 0.8f : 0.15f);
        float height = HeightFor(city, block, footprint, random, tallest);
        Rgba wall = CityPalette.Facades[random.Next(CityPalette.Facades.Length)];
        Rgba trim = wall.Shade(CityPalette.TrimShade);
        MeshBuilder plain = batch[CityMaterial.Plain];
        const float Floor = CityHeights.Kerb;
        Shapes.Box(batch[CityMaterial.Facade], footprint, Floor, height, wall);
        Shapes.Box(plain, footprint.Inset(-0.2f), Floor, Floor + GroundFloor, trim);
        Shapes.Box(plain, footprint.Inset(-0.35f), height - 0.2f, height + Cornice, trim);
        Shapes.Box(plain, footprint.Inset(0.5f), height + Cornice - 0.05f, height + Cornice + 0.05f, CityPalette.Roof);
        float top = height + Cornice;
        float room = block.Layout.MaxHeight - top;
        if (room > 4f && footprint.Width > 14f && footprint.Depth > 14f && random.NextDouble() < 0.4)
        {
            // A set-back upper storey block, still within the block's height range.
            float crown = MathF.Min(room, 4f + (float)random.NextDouble() * 8f) - Cornice;
            GroundRect upper = footprint.Inset(MathF.Min(footprint.Width, footprint.Depth) * 0.22f);
            Shapes.Box(batch[CityMaterial.Facade], upper, top, top + crown, wall);
            Shapes.Box(plain, upper.Inset(-0.3f), top + crown - 0.2f, top + crown + Cornice, trim);
        }
        else
        {
            AddRoofUnits(plain, footprint, top, random);
        }
        city.Buildings.Add(StaticBoxes.Add(city.Engine, city.ColliderRoot, name, footprint, 0f, top));
    }

    // Within [min, max] of the block (less the cornice), higher near the middle of the city, varied lot by lot.
    private static float HeightFor(CityContext city, CityBlock block, GroundRect footprint, Random random, bool tallest)
    {
        float centrality = CityBlock.CentralityOf(city.Graph, footprint.Centre);
        float share = tallest ? 0.85f + 0.15f * (float)random.NextDouble() : 0.1f + 0.55f * (float)random.NextDouble() + 0.35f * centrality;
        float min = block.Layout.MinHeight, max = block.Layout.MaxHeight - Cornice;
        return min + Math.Clamp(share, 0f, 1f) * MathF.Max(0f, max - min);
    }

    private static void AddRoofUnits(MeshBuilder plain, GroundRect roof, float top, Random random)
    {
        int units = random.Next(1, 3);
        for (int i = 0; i < units; i++)
        {
            float width = 2f + (float)random.NextDouble() * 2f, depth = 2f + (float)random.NextDouble() * 2f;
            float x = roof.MinX + 2f + (float)random.NextDouble() * MathF.Max(0f, roof.Width - 4f - width);
            float z = roof.MinZ + 2f + (float)random.NextDouble() * MathF.Max(0f, roof.Depth - 4f - depth);
            Shapes.Box(plain, new GroundRect(x, z, x + width, z + depth), top, top + 1.4f, CityPalette.Concrete);
        }
    }
}
