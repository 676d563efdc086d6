using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Platform.Rendering;

namespace Velmora.Scenes.City;

/// <summary>
/// Where the city ends, and what closes it. Past the outer sidewalk of the edge streets the north and west sides are
/// lined with a solid row of buildings (the town going on beyond the map), and the east and south open onto the
/// harbour: a quay wall down to the water with a railing along it. No street leads further; the river
/// leaves the city under its bridges between the buildings.
/// </summary>
internal static class CityEdgeBuilder
{
    private const float RowDepthMetres = 22f;
    private const float QuayWallMetres = 0.6f;
    private const float RailingHeight = 1.1f;
    // The barrier a car meets is taller than the railing it looks like, so that nothing vaults it at speed.
    private const float BarrierHeight = 3f;

    /// <summary>
    /// The rectangle the city's streets and their outer sidewalks fill; everything a car may reach lies inside it.
    /// </summary>
    public static GroundRect Edge(StreetGraph graph)
    {
        (Vector2 min, Vector2 max) = graph.Bounds();
        float widest = 0f;
        foreach (StreetSegment segment in graph.Segments)
            widest = MathF.Max(widest, segment.HalfWidth(graph.LaneWidth));
        float reach = widest + graph.SidewalkWidth;
        return new GroundRect(min.X - reach, min.Y - reach, max.X + reach, max.Y + reach);
    }

    /// <summary>The harbour's water: east and south of the edge, out to <paramref name="reach"/>.</summary>
    public static IReadOnlyList<GroundRect> Harbour(GroundRect edge, float reach) =>
    [
        new GroundRect(edge.MaxX, -reach, reach, reach),
        new GroundRect(-reach, edge.MaxZ, edge.MaxX, reach),
    ];

    /// <summary>Builds the edge round the city into <paramref name="batch"/>, with the colliders that keep cars in.</summary>
    public static void Build(CityContext city, GroundRect edge, GroundRect? river, MeshBatch batch)
    {
        var random = CityContext.Generator(unchecked(city.Plan.Layout.City.Seed * 31 + 5));
        AddCornerSidewalks(city, edge, batch);
        // The north row runs the whole width up to the harbour; the west row stops where the river passes under it.
        AddRow(city, batch, random, new GroundRect(edge.MinX - RowDepthMetres, edge.MinZ - RowDepthMetres, edge.MaxX, edge.MinZ), alongX: true, "north");
        foreach (GroundRect stretch in Split(new GroundRect(edge.MinX - RowDepthMetres, edge.MinZ, edge.MinX, edge.MaxZ), river))
            AddRow(city, batch, random, stretch, alongX: false, "west");
        AddQuay(city, batch, new Vector2(edge.MaxX, edge.MinZ - RowDepthMetres), new Vector2(edge.MaxX, edge.MaxZ), river, "east");
        AddQuay(city, batch, new Vector2(edge.MinX - RowDepthMetres, edge.MaxZ), new Vector2(edge.MaxX, edge.MaxZ), river: null, "south");
    }

    // The outer sidewalks of two edge streets leave the corner square between them bare.
    private static void AddCornerSidewalks(CityContext city, GroundRect edge, MeshBatch batch)
    {
        float inner = city.Graph.SidewalkWidth + 8f;
        foreach (Vector2 corner in (ReadOnlySpan<Vector2>)[new(edge.MinX, edge.MinZ), new(edge.MaxX, edge.MinZ), new(edge.MinX, edge.MaxZ), new(edge.MaxX, edge.MaxZ)])
        {
            Vector2 towardsCity = new(MathF.Sign(-corner.X), MathF.Sign(-corner.Y));
            foreach (GroundRect strip in (ReadOnlySpan<GroundRect>)[
                GroundRect.Around(corner, corner + towardsCity * new Vector2(inner, city.Graph.SidewalkWidth)),
                GroundRect.Around(corner, corner + towardsCity * new Vector2(city.Graph.SidewalkWidth, inner))])
            {
                Shapes.Box(batch[CityMaterial.Plain], strip, 0f, CityHeights.Kerb, CityPalette.Sidewalk);
                city.Kerbs.Add(StaticBoxes.Add(city.Engine, city.ColliderRoot, "Kerb city corner", strip, 0f, CityHeights.Kerb));
            }
        }
    }

    // The stretch less the river's band across it, as one or two pieces.
    private static List<GroundRect> Split(GroundRect stretch, GroundRect? river)
    {
        if (river is not { } band || !band.Overlaps(stretch))
            return [stretch];
        var pieces = new List<GroundRect>();
        if (band.MinZ > stretch.MinZ)
            pieces.Add(stretch with { MaxZ = band.MinZ });
        if (band.MaxZ < stretch.MaxZ)
            pieces.Add(stretch with { MinZ = band.MaxZ });
        return pieces;
    }

    // A closed row of buildings of varied widths and heights filling the strip, each with its collider.
    private static void AddRow(CityContext city, MeshBatch batch, Random random, GroundRect strip, bool alongX, string side)
    {
        float start = alongX ? strip.MinX : strip.MinZ, end = alongX ? strip.MaxX : strip.MaxZ;
        int count = 0;
        for (float at = start; end - at > 0.5f; count++)
        {
            float width = 14f + (float)random.NextDouble() * 16f;
            // No sliver of a building at the end of the row.
            if (end - (at + width) < 10f)
                width = end - at;
            GroundRect lot = alongX ? strip with { MinX = at, MaxX = at + width } : strip with { MinZ = at, MaxZ = at + width };
            AddBuilding(city, batch, random, lot.Inset(0.1f), $"Edge building {side} {count}");
            at += width;
        }
    }

    private static void AddBuilding(CityContext city, MeshBatch batch, Random random, GroundRect footprint, string name)
    {
        float height = 10f + (float)random.NextDouble() * 14f;
        Rgba wall = CityPalette.Facades[random.Next(CityPalette.Facades.Length)];
        Rgba trim = wall.Shade(CityPalette.TrimShade);
        MeshBuilder plain = batch[CityMaterial.Plain];
        Shapes.Box(batch[CityMaterial.Facade], footprint, 0f, height, wall);
        Shapes.Box(plain, footprint.Inset(-0.2f), 0f, 3.6f, trim);
        Shapes.Box(plain, footprint.Inset(-0.35f), height - 0.2f, height + 0.6f, trim);
        Shapes.Box(plain, footprint.Inset(0.5f), height + 0.55f, height + 0.65f, CityPalette.Roof);
        city.Buildings.Add(StaticBoxes.Add(city.Engine, city.ColliderRoot, name, footprint, 0f, height + 0.6f));
    }

    // A quay along the line from a to b (which runs along x or z): the stone wall down to the water on its outer side
    // and a railing on the sidewalk's edge with the barrier's collider; at the river's mouth its bridge's railing serves.
    private static void AddQuay(CityContext city, MeshBatch batch, Vector2 a, Vector2 b, GroundRect? river, string side)
    {
        bool alongX = MathF.Abs(b.Y - a.Y) < 0.01f;
        MeshBuilder plain = batch[CityMaterial.Plain];
        GroundRect wall = alongX
            ? new GroundRect(a.X, a.Y, b.X, a.Y + QuayWallMetres)
            : new GroundRect(a.X, a.Y, a.X + QuayWallMetres, b.Y);
        Shapes.Box(plain, wall, CityHeights.RiverBed, CityHeights.Kerb, CityPalette.QuayStone);
        if (alongX || river is not { } band || band.MaxZ <= a.Y || band.MinZ >= b.Y)
        {
            AddRailing(city, plain, a, b, $"Quay railing {side}");
            return;
        }
        AddRailing(city, plain, a, new Vector2(a.X, band.MinZ), $"Quay railing {side} north of the river");
        AddRailing(city, plain, new Vector2(a.X, band.MaxZ), b, $"Quay railing {side} south of the river");
    }

    private static void AddRailing(CityContext city, MeshBuilder plain, Vector2 from, Vector2 to, string name)
    {
        float length = Vector2.Distance(from, to);
        if (length < 0.5f)
            return;
        Vector2 direction = (to - from) / length;
        Vector2 middle = (from + to) * 0.5f;
        const float Foot = CityHeights.Kerb;
        Shapes.BoxAlong(plain, middle, direction, length, 0.12f, Foot + RailingHeight - 0.12f, Foot + RailingHeight, CityPalette.Railing);
        Shapes.BoxAlong(plain, middle, direction, length, 0.08f, Foot + RailingHeight * 0.5f - 0.06f, Foot + RailingHeight * 0.5f, CityPalette.Railing);
        int posts = (int)(length / 2.5f) + 1;
        for (int i = 0; i < posts; i++)
            Shapes.BoxAlong(plain, from + direction * (length * i / MathF.Max(1, posts - 1)), direction, 0.12f, 0.12f, Foot, Foot + RailingHeight, CityPalette.Railing);
        var area = GroundRect.Around(from - StreetGraph.RightOf(direction) * 0.3f, to + StreetGraph.RightOf(direction) * 0.3f);
        city.Railings.Add(StaticBoxes.Add(city.Engine, city.ColliderRoot, name, area, 0f, BarrierHeight));
    }
}
