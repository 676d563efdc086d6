using System.Numerics;

namespace Velmora.Scenes.City;

/// <summary>A plaza: light paving with a darker border and cross, its landmark (a fountain if it names none) in the middle, trees round it.</summary>
internal static class PlazaBuilder
{
    private const float TreeSpacing = 12f;
    private const float TreeInset = 5f;

    public static void Fill(CityContext city, CityBlock block, MeshBatch batch, Random random)
    {
        GroundRect square = block.Lots;
        var plain = batch[CityMaterial.Plain];
        Shapes.Box(plain, square, CityHeights.Kerb, CityHeights.Lawn, CityPalette.Paving);
        Vector2 c = square.Centre;
        var band = CityPalette.Sidewalk;
        const float Top = CityHeights.Lawn + 0.01f;
        Shapes.Box(plain, square with { MinZ = c.Y - 1f, MaxZ = c.Y + 1f }, CityHeights.Lawn, Top, band);
        Shapes.Box(plain, square with { MinX = c.X - 1f, MaxX = c.X + 1f }, CityHeights.Lawn, Top, band);
        GroundRect ring = square.Inset(TreeInset);
        string landmark = block.Layout.Landmark ?? "fountain";
        GroundRect taken = Landmarks.Build(city, block, landmark, batch);
        AddTreeRing(ring, plain, random);
        foreach (Vector2 side in (ReadOnlySpan<Vector2>)[Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY])
        {
            float reach = MathF.Max(taken.Width, taken.Depth) * 0.5f + 4f;
            Vector2 across = new(-side.Y, side.X);
            StreetFurniture.AddBench(plain, c + side * reach + across * 4f, -side);
            StreetFurniture.AddBench(plain, c + side * reach - across * 4f, -side);
        }
    }

    private static void AddTreeRing(GroundRect ring, Velmora.Platform.Rendering.MeshBuilder plain, Random random)
    {
        Vector2 c = ring.Centre;
        for (float x = ring.MinX; x <= ring.MaxX + 0.01f; x += ring.Width / MathF.Max(1f, MathF.Round(ring.Width / TreeSpacing)))
        {
            foreach (float z in (ReadOnlySpan<float>)[ring.MinZ, ring.MaxZ])
            {
                // The paths of the cross stay open.
                if (MathF.Abs(x - c.X) > 3f)
                    StreetFurniture.AddTree(plain, new Vector2(x, z), 0.9f + (float)random.NextDouble() * 0.3f, random.NextDouble() < 0.5);
            }
        }
        for (float z = ring.MinZ + ring.Depth / MathF.Max(1f, MathF.Round(ring.Depth / TreeSpacing)); z < ring.MaxZ - 0.01f; z += ring.Depth / MathF.Max(1f, MathF.Round(ring.Depth / TreeSpacing)))
        {
            foreach (float x in (ReadOnlySpan<float>)[ring.MinX, ring.MaxX])
            {
                if (MathF.Abs(z - c.Y) > 3f)
                    StreetFurniture.AddTree(plain, new Vector2(x, z), 0.9f + (float)random.NextDouble() * 0.3f, random.NextDouble() < 0.5);
            }
        }
    }
}
