using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Platform.Ui;

namespace Velmora.Scenes.City;

/// <summary>
/// Draws the city once as the minimap shows it, north up, in metres: the blocks in a darker grey inside their
/// sidewalks, parks green, plazas and building sites in their own tones, the river and the harbour blue, the row of
/// buildings that closes the city, and over them every street as a light grey band at its real width, with small
/// arrows along the one-way streets in their direction.
/// </summary>
internal static class MinimapPicture
{
    /// <summary>Metres of the land round the city that the picture reaches past its edge.</summary>
    public const float Margin = 80f;

    private const float RowDepthMetres = 22f;
    private const float ArrowSpacingMetres = 36f;
    private const float ArrowLengthMetres = 12f, ArrowWidthMetres = 6.5f;

    private static readonly UiColour Land = UiColour.FromHex(0x262C36);
    private static readonly UiColour Sidewalk = UiColour.FromHex(0x5C636F);
    private static readonly UiColour Buildings = UiColour.FromHex(0x454C58);
    private static readonly UiColour Plaza = UiColour.FromHex(0x6B665D);
    private static readonly UiColour Construction = UiColour.FromHex(0x5F5646);
    private static readonly UiColour Park = UiColour.FromHex(0x4E8B3A);
    private static readonly UiColour Water = UiColour.FromHex(0x3A7CA5);
    private static readonly UiColour Street = UiColour.FromHex(0xA9B1BD);
    private static readonly UiColour Arrow = UiColour.FromHex(0x3B3F45);

    /// <summary>Draws <paramref name="plan"/>'s city into <paramref name="view"/>'s picture and returns the ground point at its top-left corner.</summary>
    public static Vector2 Draw(CityPlan plan, UiMapView view)
    {
        StreetGraph graph = plan.Graph;
        GroundRect edge = CityEdgeBuilder.Edge(graph);
        var whole = new GroundRect(edge.MinX - Margin, edge.MinZ - Margin, edge.MaxX + Margin, edge.MaxZ + Margin);
        var origin = new Vector2(whole.MinX, whole.MinZ);
        view.StillSize = new Vector2(whole.Width, whole.Depth);
        view.Background = Land;
        view.Still.Clear();
        view.StillOver.Clear();
        GroundRect? river = RiverBand(plan, graph, whole, edge);
        DrawEdge(view.Still, origin, whole, edge);
        foreach (CityBlock block in CityBlock.PlaceAll(plan.Layout, graph))
            DrawBlock(view.Still, origin, block);
        if (river is { } band)
            Area(view.Still, origin, band, Water);
        DrawStreets(view.StillOver, origin, graph);
        for (int i = 0; i < graph.Segments.Count; i++)
        {
            if (graph.Segments[i].OneWay)
                DrawArrows(view.StillOver, origin, graph, graph.Segments[i]);
        }
        view.StillChanged();
        return origin;
    }

    // The river runs east to west through the river blocks' row, from past the west edge out into the harbour.
    private static GroundRect? RiverBand(CityPlan plan, StreetGraph graph, GroundRect whole, GroundRect edge)
    {
        GroundRect? band = null;
        foreach (CityBlock block in CityBlock.PlaceAll(plan.Layout, graph))
        {
            if (block.Kind != BlockKind.River)
                continue;
            var water = new GroundRect(whole.MinX, block.Kerb.MinZ + graph.SidewalkWidth, edge.MaxX, block.Kerb.MaxZ - graph.SidewalkWidth);
            band = band is { } so ? so with { MinZ = MathF.Max(so.MinZ, water.MinZ), MaxZ = MathF.Min(so.MaxZ, water.MaxZ) } : water;
        }
        return band;
    }

    // The harbour east and south, and the row of buildings along the north and west edges (the river is drawn over it).
    private static void DrawEdge(UiShapeList shapes, Vector2 origin, GroundRect whole, GroundRect edge)
    {
        Area(shapes, origin, new GroundRect(edge.MaxX, whole.MinZ, whole.MaxX, whole.MaxZ), Water);
        Area(shapes, origin, new GroundRect(whole.MinX, edge.MaxZ, edge.MaxX, whole.MaxZ), Water);
        Area(shapes, origin, new GroundRect(edge.MinX - RowDepthMetres, edge.MinZ - RowDepthMetres, edge.MaxX, edge.MinZ), Buildings);
        Area(shapes, origin, new GroundRect(edge.MinX - RowDepthMetres, edge.MinZ, edge.MinX, edge.MaxZ), Buildings);
    }

    private static void DrawBlock(UiShapeList shapes, Vector2 origin, CityBlock block)
    {
        Area(shapes, origin, block.Kerb, Sidewalk);
        UiColour inside = block.Kind switch
        {
            BlockKind.Park => Park,
            BlockKind.Plaza => Plaza,
            BlockKind.Construction => Construction,
            BlockKind.River => Water,
            _ => Buildings,
        };
        Area(shapes, origin, block.Lots, inside);
    }

    // One strip per run of a street's segments end to end, so a straight street is one line, not one per block.
    private static void DrawStreets(UiShapeList shapes, Vector2 origin, StreetGraph graph)
    {
        StreetSegment? previous = null;
        for (int i = 0; i < graph.Segments.Count; i++)
        {
            StreetSegment segment = graph.Segments[i];
            bool continues = previous is not null && previous.Street == segment.Street && previous.B == segment.A;
            if (!continues)
            {
                shapes.BeginStrip(2f * segment.HalfWidth(graph.LaneWidth), Street);
                shapes.TryAddPoint(graph.Nodes[segment.A].Position - origin);
            }
            shapes.TryAddPoint(graph.Nodes[segment.B].Position - origin);
            previous = segment;
        }
    }

    // Arrows spaced evenly along the segment's clear stretch between its crossings, pointing the way it may be driven.
    private static void DrawArrows(UiShapeList shapes, Vector2 origin, StreetGraph graph, StreetSegment segment)
    {
        Vector2 from = graph.Nodes[segment.A].Position, to = graph.Nodes[segment.B].Position;
        Vector2 along = Vector2.Normalize(to - from);
        Vector2 side = StreetGraph.RightOf(along);
        float start = graph.Clearances[segment.A], end = segment.Length - graph.Clearances[segment.B];
        float clear = end - start;
        if (clear < ArrowLengthMetres)
            return;
        int count = Math.Max(1, (int)(clear / ArrowSpacingMetres));
        for (int i = 0; i < count; i++)
        {
            Vector2 middle = from + along * (start + clear * (i + 0.5f) / count) - origin;
            Vector2 tip = middle + along * (ArrowLengthMetres / 2f);
            Vector2 back = middle - along * (ArrowLengthMetres / 2f);
            Vector2 notch = middle - along * (ArrowLengthMetres / 5f);
            shapes.AddTriangle(new UiTriangle(tip, back + side * (ArrowWidthMetres / 2f), notch, Arrow));
            shapes.AddTriangle(new UiTriangle(tip, notch, back - side * (ArrowWidthMetres / 2f), Arrow));
        }
    }

    private static void Area(UiShapeList shapes, Vector2 origin, GroundRect rect, UiColour colour)
    {
        if (rect.Width > 0f && rect.Depth > 0f)
            shapes.AddRectangle(new Vector2(rect.MinX, rect.MinZ) - origin, new Vector2(rect.MaxX, rect.MaxZ) - origin, colour);
    }
}
