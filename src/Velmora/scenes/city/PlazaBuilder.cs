/*
 * Paves a block's lots, lays a two-band cross over the paving, and places a landmark, a ring of
 * trees and four pairs of benches. The landmark is built before the benches because the rectangle
 * it returns sets how far out they stand. Trees are spaced along an inset rectangle, and only
 * their size and green are random.
 */
using System.Numerics;
using Velmora.Platform.Rendering;
using Velmora.Platform.Vehicles;

namespace Velmora.Scenes.City;

/// <summary>A plaza: light paving with a darker border and cross, its landmark (a fountain if it names none) in the middle, trees round it.</summary>
internal static class PlazaBuilder
{
    private const float TreeSpacing = 12f;
    private const float TreeInset = 5f;

    public static void Fill(CityContext city, CityBlock block, MeshBatch batch, Random random)
    {
        GroundRect square = block.Lots;
        MeshBuilder plain = batch[CityMaterial.Plain];
        Shapes.Box(plain, square, CityHeights.Kerb, CityHeights.Lawn, CityPalette.Paving);
        Vector2 c = square.Centre;
        Rgba band = CityPalette.Sidewalk;
        // The bands rise a hair above the paving, since two faces at the same height would
        // flicker.
        const float Top = CityHeights.Lawn + 0.01f;
        Shapes.Box(plain, square with { MinZ = c.Y - 1f, MaxZ = c.Y + 1f }, CityHeights.Lawn, Top, band);
        Shapes.Box(plain, square with { MinX = c.X - 1f, MaxX = c.X + 1f }, CityHeights.Lawn, Top, band);
        GroundRect ring = square.Inset(TreeInset);
        string landmark = block.Layout.Landmark ?? "fountain";
        GroundRect taken = Landmarks.Build(city, block, landmark, batch);
        MeshBuilder furniture = batch.Detail[CityMaterial.Plain];
        AddTreeRing(ring, furniture, city.ViewBlockers, random);
        foreach (Vector2 side in (ReadOnlySpan<Vector2>)[Vector2.UnitX, -Vector2.UnitX, new Vector2(0f, 1f), new Vector2(0f, -1f)])
        {
            // Half the landmark's longer side plus 4, used on all four sides: a 10 by 6 landmark
            // gives 5 + 4 = 9. It is measured from the square's centre, so it relies on the
            // landmark standing there.
            float reach = MathF.Max(taken.Width, taken.Depth) * 0.5f + 4f;
            Vector2 across = new(-side.Y, side.X);
            StreetFurniture.AddBench(furniture, c + side * reach + across * 4f, -side);
            StreetFurniture.AddBench(furniture, c + side * reach - across * 4f, -side);
        }
    }

    // Trees at even steps round the ring; the four paths of the cross stay open.
    private static void AddTreeRing(GroundRect ring, MeshBuilder plain, ViewBlockers blockers, Random random)
    {
        Vector2 c = ring.Centre;
        // Rounding to whole steps stretches the spacing to fit: a ring 50 wide gets 4 steps of
        // 12.5. The minimum of 1 keeps the divisions below from dividing by zero.
        int acrossX = Math.Max(1, (int)MathF.Round(ring.Width / TreeSpacing));
        int acrossZ = Math.Max(1, (int)MathF.Round(ring.Depth / TreeSpacing));
        var spots = new List<Vector2>();
        for (int i = 0; i <= acrossX; i++)
        {
            float x = ring.MinX + ring.Width * i / acrossX;
            spots.Add(new Vector2(x, ring.MinZ));
            spots.Add(new Vector2(x, ring.MaxZ));
        }
        // The corners are already in the list from the loop above, so this one leaves out both
        // ends.
        for (int j = 1; j < acrossZ; j++)
        {
            float z = ring.MinZ + ring.Depth * j / acrossZ;
            spots.Add(new Vector2(ring.MinX, z));
            spots.Add(new Vector2(ring.MaxX, z));
        }
        foreach (Vector2 spot in spots)
        {
            // Drops spots within 3 of either centre line, such as the middle tree of a side with
            // an even number of steps.
            if (MathF.Abs(spot.X - c.X) > 3f && MathF.Abs(spot.Y - c.Y) > 3f)
                StreetFurniture.AddTree(plain, blockers, spot, 0.9f + (float)random.NextDouble() * 0.3f, random.NextDouble() < 0.5);
        }
    }
}
