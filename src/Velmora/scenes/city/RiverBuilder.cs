using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Platform.Rendering;

namespace Velmora.Scenes.City;

/// <summary>
/// The river: water below quay walls in a band through the river blocks and on past the city's edge into the fog,
/// a promenade with a railing along each quay, and every street that crosses it carried on a bridge with railings.
/// </summary>
/// <remarks>The river blocks must lie in one row of the grid; the river runs east to west through them.</remarks>
internal static class RiverBuilder
{
    private const float RailingHeight = 1.1f;
    private const float DeckDepth = 0.9f;
    private const float PostSpacing = 2.5f;

    /// <summary>The band of water, between the promenades of the river blocks, or null when the city has none.</summary>
    public static GroundRect? Band(CityContext city, float reach)
    {
        GroundRect? band = null;
        foreach (CityBlock block in city.Blocks)
        {
            if (block.Kind != BlockKind.River)
                continue;
            var water = new GroundRect(-reach, block.Kerb.MinZ + city.Graph.SidewalkWidth, reach, block.Kerb.MaxZ - city.Graph.SidewalkWidth);
            if (band is { } found && !found.Overlaps(water))
                throw new LayoutException(city.Plan.Layout.SourcePath, block.Layout.Line, null, "city.blocks.kind",
                    $"river block {block.Name} is not in the same row as the other river blocks; the river runs east to west through one row.");
            band = band is { } so ? so with { MinZ = MathF.Max(so.MinZ, water.MinZ), MaxZ = MathF.Min(so.MaxZ, water.MaxZ) } : water;
        }
        return band;
    }

    /// <summary>The water, the quay walls and the bridges, into <paramref name="river"/>.</summary>
    public static void Build(CityContext city, GroundRect band, MeshBatch river)
    {
        MeshBuilder plain = river[CityMaterial.Plain];
        Shapes.Box(river[CityMaterial.Water], band, CityHeights.RiverBed, CityHeights.Water, Rgba.White);
        Shapes.Box(plain, band with { MaxZ = band.MinZ + 0.6f }, CityHeights.RiverBed, 0f, CityPalette.QuayStone);
        Shapes.Box(plain, band with { MinZ = band.MaxZ - 0.6f }, CityHeights.RiverBed, 0f, CityPalette.QuayStone);
        float west = float.MaxValue, east = float.MinValue;
        foreach (CityBlock block in city.Blocks)
        {
            if (block.Kind == BlockKind.River)
            {
                west = MathF.Min(west, block.Kerb.MinX);
                east = MathF.Max(east, block.Kerb.MaxX);
            }
        }
        foreach (StreetSegment segment in city.Graph.Segments)
        {
            if (Crosses(city.Graph, segment, band, out GroundRect deck))
            {
                AddBridge(city, segment, band, deck, river);
                west = MathF.Min(west, deck.MinX);
                east = MathF.Max(east, deck.MaxX);
            }
        }
        // Past the city the banks keep their railing, so no car leaves the streets for the water.
        foreach (float z in (ReadOnlySpan<float>)[band.MinZ, band.MaxZ])
        {
            AddRailing(city, river, new Vector2(band.MinX, z), new Vector2(west, z), 0f, "Railing west bank");
            AddRailing(city, river, new Vector2(east, z), new Vector2(band.MaxX, z), 0f, "Railing east bank");
        }
    }

    /// <summary>A river block's two promenades, each a sidewalk with a railing along the water.</summary>
    public static void AddQuays(CityContext city, CityBlock block, MeshBatch batch)
    {
        float sidewalk = city.Graph.SidewalkWidth;
        GroundRect north = block.Kerb with { MaxZ = block.Kerb.MinZ + sidewalk };
        GroundRect south = block.Kerb with { MinZ = block.Kerb.MaxZ - sidewalk };
        BlockBuilder.AddSidewalk(city, north, $"Quay {block.Name} north", batch);
        BlockBuilder.AddSidewalk(city, south, $"Quay {block.Name} south", batch);
        AddRailing(city, batch, new Vector2(north.MinX, north.MaxZ - 0.2f), new Vector2(north.MaxX, north.MaxZ - 0.2f), CityHeights.Kerb, $"Railing {block.Name} north");
        AddRailing(city, batch, new Vector2(south.MinX, south.MinZ + 0.2f), new Vector2(south.MaxX, south.MinZ + 0.2f), CityHeights.Kerb, $"Railing {block.Name} south");
    }

    // A segment running north-south across the whole band is a bridge; its deck spans the street and both sidewalks.
    private static bool Crosses(StreetGraph graph, StreetSegment segment, GroundRect band, out GroundRect deck)
    {
        Vector2 a = graph.Nodes[segment.A].Position, b = graph.Nodes[segment.B].Position;
        float reach = segment.HalfWidth(graph.LaneWidth) + graph.SidewalkWidth;
        bool across = MathF.Abs(a.X - b.X) < 0.5f && MathF.Min(a.Y, b.Y) < band.MinZ && MathF.Max(a.Y, b.Y) > band.MaxZ;
        deck = new GroundRect(a.X - reach, band.MinZ, a.X + reach, band.MaxZ);
        return across;
    }

    private static void AddBridge(CityContext city, StreetSegment segment, GroundRect band, GroundRect deck, MeshBatch river)
    {
        StreetGraph graph = city.Graph;
        MeshBuilder plain = river[CityMaterial.Plain];
        float x = deck.Centre.X, halfWidth = segment.HalfWidth(graph.LaneWidth);
        Shapes.Box(plain, deck, -DeckDepth, 0f, CityPalette.Concrete);
        // A pier in mid-stream.
        Shapes.Box(plain, GroundRect.AroundCentre(deck.Centre, deck.Width - 2f, 3f), CityHeights.RiverBed, -DeckDepth, CityPalette.QuayStone);
        foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
        {
            float kerb = x + side * halfWidth, edge = x + side * (halfWidth + graph.SidewalkWidth);
            var walk = new GroundRect(MathF.Min(kerb, edge), band.MinZ, MathF.Max(kerb, edge), band.MaxZ);
            // The outer side of an edge street already has a sidewalk along its whole length.
            if (city.BlockAt(new Vector2((kerb + edge) * 0.5f, band.MinZ - 1f)) is not null)
                BlockBuilder.AddSidewalk(city, walk, $"Bridge {segment.Street} sidewalk {(side > 0 ? "east" : "west")}", river);
            float rail = edge - side * 0.2f;
            AddRailing(city, river, new Vector2(rail, band.MinZ), new Vector2(rail, band.MaxZ), CityHeights.Kerb, $"Railing {segment.Street} bridge {(side > 0 ? "east" : "west")}");
        }
    }

    private static void AddRailing(CityContext city, MeshBatch batch, Vector2 from, Vector2 to, float foot, string name)
    {
        float length = Vector2.Distance(from, to);
        if (length < 0.5f)
            return;
        Vector2 direction = (to - from) / length;
        MeshBuilder plain = batch[CityMaterial.Plain];
        Vector2 middle = (from + to) * 0.5f;
        Shapes.BoxAlong(plain, middle, direction, length, 0.1f, foot + RailingHeight - 0.1f, foot + RailingHeight, CityPalette.Railing);
        Shapes.BoxAlong(plain, middle, direction, length, 0.06f, foot + RailingHeight * 0.5f - 0.05f, foot + RailingHeight * 0.5f, CityPalette.Railing);
        // The posts, hundreds along the banks, are small things a cheaper picture leaves out with distance.
        MeshBuilder posts = batch.Detail[CityMaterial.Plain];
        int count = Math.Min(2000, (int)(length / PostSpacing)) + 1;
        for (int i = 0; i < count; i++)
            Shapes.BoxAlong(posts, from + direction * (length * i / MathF.Max(1, count - 1)), direction, 0.1f, 0.1f, foot, foot + RailingHeight, CityPalette.Railing);
        var area = GroundRect.Around(from - StreetGraph.RightOf(direction) * 0.15f, to + StreetGraph.RightOf(direction) * 0.15f);
        city.Railings.Add(StaticBoxes.Add(city.Engine, city.ColliderRoot, name, area, foot, foot + RailingHeight));
    }
}
