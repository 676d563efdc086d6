/*
 * Fills a block's lots with a building site, adding the shapes to the batch's plain mesh and box
 * colliders for the frame and the crane's foot to the city's buildings. Fill lays the earth first,
 * since the rest stands at its top, CityHeights.Lawn, then places hoarding, frame, crane and sand
 * heaps. Sizes and positions come partly from the caller's Random, so the order of its draws is
 * part of the result: adding or moving one changes what follows for the same seed.
 */
using System.Numerics;
using Velmora.Platform.Rendering;

namespace Velmora.Scenes.City;

/// <summary>A building site: bare earth behind a red and white hoarding, a half-built concrete frame, sand heaps and a tower crane.</summary>
internal static class ConstructionBuilder
{
    private const float FenceHeight = 2.2f;
    private const float PanelLength = 2.5f;
    private const float StoreyHeight = 4f;

    public static void Fill(CityContext city, CityBlock block, MeshBatch batch, Random random)
    {
        GroundRect site = block.Lots;
        MeshBuilder plain = batch[CityMaterial.Plain];
        Shapes.Box(plain, site, CityHeights.Kerb, CityHeights.Lawn, CityPalette.Dirt);
        AddHoarding(plain, site);
        // Shifted west and south, the frame covers 17% to 59% of the site's width and 42% to 78%
        // of its depth, leaving the north side to the crane and the heaps.
        GroundRect frame = GroundRect.AroundCentre(site.Centre + new Vector2(-site.Width * 0.12f, site.Depth * 0.1f), site.Width * 0.42f, site.Depth * 0.36f);
        // Next(3) gives 0 to 2, so 2 to 4 storeys.
        int storeys = 2 + random.Next(3);
        AddFrame(plain, frame, storeys);
        city.Buildings.Add(StaticBoxes.Add(city.Engine, city.ColliderRoot, $"Building site {block.Name}", frame, 0f, CityHeights.Lawn + storeys * StoreyHeight));
        var mast = new Vector2(site.MaxX - 10f, site.MinZ + 10f);
        AddCrane(plain, mast, 34f + (float)random.NextDouble() * 10f, random.NextDouble() < 0.5 ? 1f : -1f);
        city.Buildings.Add(StaticBoxes.Add(city.Engine, city.ColliderRoot, $"Crane {block.Name}", GroundRect.AroundCentre(mast, 4f, 4f), 0f, 3f));
        for (int i = 0; i < 3; i++)
        {
            // Heaps stand 7 m apart in a row, 8, 15 and 22 m from the west edge.
            var at = new Vector2(site.MinX + 8f + i * 7f, site.MinZ + 8f + (float)random.NextDouble() * 4f);
            // Turn first, then move: the other order would swing the heap round the world's
            // origin.
            Matrix4x4 place = Matrix4x4.CreateRotationY((float)random.NextDouble() * MathF.PI) * Matrix4x4.CreateTranslation(at.X, CityHeights.Lawn, at.Y);
            plain.AddWedge(new Vector3(0f, 1f, 0f), new Vector3(5f, 2f, 4f), colour: CityPalette.Sand, transform: place);
        }
    }

    // Boards in alternate red and white, along every side of the site, with a gate left open on the longest side.
    private static void AddHoarding(MeshBuilder plain, GroundRect site)
    {
        GroundRect line = site.Inset(0.5f);
        AddFenceRun(plain, new Vector2(line.MinX, line.MinZ), Vector2.UnitX, line.Width, gate: false);
        // The gate is in this south run, whatever the site's proportions.
        AddFenceRun(plain, new Vector2(line.MinX, line.MaxZ), Vector2.UnitX, line.Width, gate: true);
        AddFenceRun(plain, new Vector2(line.MinX, line.MinZ), new Vector2(0f, 1f), line.Depth, gate: false);
        AddFenceRun(plain, new Vector2(line.MaxX, line.MinZ), new Vector2(0f, 1f), line.Depth, gate: false);
    }

    private static void AddFenceRun(MeshBuilder plain, Vector2 start, Vector2 direction, float length, bool gate)
    {
        // Rounds down, then stretches the panels to fill the run: 51 m gives 20 panels at 2.55 m.
        // A run under 2.5 m gets none, and the loop never divides by zero.
        int panels = (int)(length / PanelLength);
        for (int i = 0; i < panels; i++)
        {
            // Leaves out three panels when the count is even (9, 10 and 11 of 20), four when it is
            // odd and large enough.
            if (gate && MathF.Abs(i - panels / 2f) < 2f)
                continue;
            Vector2 centre = start + direction * ((i + 0.5f) * length / panels);
            Shapes.BoxAlong(plain, centre, direction, length / panels - 0.05f, 0.12f, CityHeights.Lawn, CityHeights.Lawn + FenceHeight, i % 2 == 0 ? CityPalette.FenceRed : CityPalette.FenceWhite);
        }
    }

    private static void AddFrame(MeshBuilder plain, GroundRect frame, int storeys)
    {
        const float Column = 0.6f, Slab = 0.35f;
        // Bays are about 6 m, at least two each way: a 25.2 m width gives 4 bays of 6.3 m.
        int across = Math.Max(2, (int)(frame.Width / 6f)), deep = Math.Max(2, (int)(frame.Depth / 6f));
        for (int storey = 0; storey < storeys; storey++)
        {
            float floor = CityHeights.Lawn + storey * StoreyHeight;
            Shapes.Box(plain, frame, floor, floor + Slab, CityPalette.Concrete);
            // Counts to across inclusive, as 4 bays need 5 columns; the outer ones are centred on
            // the slab's edge.
            for (int i = 0; i <= across; i++)
            {
                for (int j = 0; j <= deep; j++)
                {
                    var at = new Vector2(frame.MinX + frame.Width * i / across, frame.MinZ + frame.Depth * j / deep);
                    Shapes.Box(plain, GroundRect.AroundCentre(at, Column, Column), floor + Slab, floor + StoreyHeight, CityPalette.Concrete);
                }
            }
        }
        // The loop lays only the slab under each storey, so the last columns need this one on top.
        Shapes.Box(plain, frame, CityHeights.Lawn + storeys * StoreyHeight, CityHeights.Lawn + storeys * StoreyHeight + Slab, CityPalette.Concrete);
    }

    // A tower crane: a mast, a jib one way and a counter-jib with its weight the other, the cab at the top.
    private static void AddCrane(MeshBuilder plain, Vector2 mast, float height, float way)
    {
        const float Foot = CityHeights.Lawn;
        Shapes.Box(plain, GroundRect.AroundCentre(mast, 4f, 4f), Foot, Foot + 1f, CityPalette.Concrete);
        Shapes.Box(plain, GroundRect.AroundCentre(mast, 1.8f, 1.8f), Foot + 1f, height, CityPalette.CraneYellow);
        var jibDirection = new Vector2(way * -1f, 0.35f);
        // The offsets below are metres along this direction, so it must have length 1.
        jibDirection = Vector2.Normalize(jibDirection);
        // Centred 18 m out and 40 m long, the jib runs from 2 m behind the mast to 38 m ahead.
        Shapes.BoxAlong(plain, mast + jibDirection * 18f, jibDirection, 40f, 1.2f, height, height + 1.3f, CityPalette.CraneYellow);
        Shapes.BoxAlong(plain, mast - jibDirection * 6f, jibDirection, 12f, 1.2f, height, height + 1f, CityPalette.CraneYellow);
        Shapes.BoxAlong(plain, mast - jibDirection * 10f, jibDirection, 3f, 2.4f, height - 2.2f, height, CityPalette.Concrete);
        Shapes.BoxAlong(plain, mast, jibDirection, 2.6f, 2.2f, height + 1.3f, height + 4f, CityPalette.CraneYellow);
        Shapes.BoxAlong(plain, mast + jibDirection * 1.8f, jibDirection, 2f, 2f, height - 2.4f, height, CityPalette.FenceWhite);
        // The hook hangs on its cable part-way out.
        Vector2 hook = mast + jibDirection * 26f;
        // At height 40 the cable hangs from 40 down to 18, and the hook fills 17.2 to 18.
        Shapes.BoxAlong(plain, hook, jibDirection, 0.08f, 0.08f, height * 0.45f, height, CityPalette.Railing);
        Shapes.BoxAlong(plain, hook, jibDirection, 0.7f, 0.7f, height * 0.45f - 0.8f, height * 0.45f, CityPalette.Railing);
    }
}
