using System.Numerics;
using Velmora.Content.Layout;

namespace Velmora.Scenes.City;

/// <summary>
/// A block of the layout placed on the ground: <see cref="Kerb"/> runs along the kerbs of the streets round it (the
/// sidewalk starts there), <see cref="Lots"/> is what is left inside the sidewalk. <see cref="Centrality"/> is 1 in
/// the middle of the city and 0 at its edge; <see cref="Seed"/> drives the block's varied details.
/// </summary>
internal sealed record CityBlock(string Name, BlockLayout Layout, GroundRect Kerb, GroundRect Lots, float Centrality, int Seed)
{
    public BlockKind Kind => Layout.Kind;

    /// <summary>Places every block of <paramref name="layout"/> between the kerbs of <paramref name="graph"/>'s streets.</summary>
    public static IReadOnlyList<CityBlock> PlaceAll(CityLayout layout, StreetGraph graph)
    {
        var blocks = new List<CityBlock>(layout.Blocks.Count);
        for (int i = 0; i < layout.Blocks.Count; i++)
        {
            BlockLayout block = layout.Blocks[i];
            var corners = GroundRect.Around(graph.Nodes[graph.Node(block.CornerA)].Position, graph.Nodes[graph.Node(block.CornerB)].Position);
            GroundRect kerb = KerbOf(graph, corners);
            float centrality = CentralityOf(graph, kerb.Centre);
            int seed = unchecked(layout.City.Seed * 7919 + i * 104729);
            blocks.Add(new CityBlock($"{block.CornerA}-{block.CornerB}", block, kerb, kerb.Inset(graph.SidewalkWidth), centrality, seed));
        }
        return blocks;
    }

    /// <summary>1 at the middle of the street graph's bounds, falling to 0 at its corners.</summary>
    public static float CentralityOf(StreetGraph graph, Vector2 point)
    {
        (Vector2 min, Vector2 max) = graph.Bounds();
        Vector2 middle = (min + max) * 0.5f;
        float reach = MathF.Max(Vector2.Distance(min, middle), 1f);
        return Math.Clamp(1f - Vector2.Distance(point, middle) / reach, 0f, 1f);
    }

    // Each side of the cell moves in by half the width of the street that runs along it.
    private static GroundRect KerbOf(StreetGraph graph, GroundRect cell) => new(
        cell.MinX + graph.HalfWidthAlong(cell.MinX, cell.MinZ, cell.MaxZ, vertical: true),
        cell.MinZ + graph.HalfWidthAlong(cell.MinZ, cell.MinX, cell.MaxX, vertical: false),
        cell.MaxX - graph.HalfWidthAlong(cell.MaxX, cell.MinZ, cell.MaxZ, vertical: true),
        cell.MaxZ - graph.HalfWidthAlong(cell.MaxZ, cell.MinX, cell.MaxX, vertical: false));
}
