/*
 * Lays the asphalt, paint and outer sidewalks of the street graph, and records the same ground in
 * the city's RoadPieces and Kerbs lists. Build goes through the segments first, cutting each road
 * to the stretch between its two clearances, then fills the ground around each node with
 * AddIntersection. Along a segment, positions are distances from node A in the direction of node
 * B, and the helpers take them as from and to. A segment or node that the city does not show adds
 * neither geometry nor list entries.
 */
using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Scenes.City;

/// <summary>
/// The road surface of every segment and intersection of the street graph, with its lane markings and a zebra
/// crossing at every approach, and a sidewalk with a kerb wherever no block lines a street.
/// </summary>
internal static class RoadBuilder
{
    /// <summary>How far a crossing's stripes run along the street.</summary>
    public const float CrossingLength = 3f;

    // The crossing starts this far past the end of the intersection, and the lane lines stop this far short of it.
    private const float CrossingGap = 0.5f;
    private const float LineGap = 1.5f;
    private const float LineWidth = 0.12f;
    private const float DashLength = 3f;
    /// <summary>
    /// Measured from one dash's start to the next, so the gap between dashes is 8 - 3 = 5.
    /// </summary>
    private const float DashPeriod = 8f;
    private const float StripeWidth = 0.55f;
    private const float StripePeriod = 1.1f;

    public static void Build(CityContext city, MeshBatch streets)
    {
        StreetGraph graph = city.Graph;
        MeshBuilder asphalt = streets[CityMaterial.Asphalt];
        MeshBuilder paint = streets[CityMaterial.Plain];
        foreach (StreetSegment segment in graph.Segments)
        {
            // Forward runs from node A to node B, which is why the distances below are added to
            // A's position.
            var way = new DirectedStreet(segment.Index, Forward: true);
            float from = graph.StartClearance(way), to = graph.EndClearance(way);
            // When the two clearances meet or overlap, the intersections take up the whole street
            // and no stretch of road is left to draw.
            if (to <= from || !city.Shows(SegmentArea(graph, segment)))
                continue;
            Vector2 direction = graph.DirectionOf(way);
            Vector2 start = graph.Nodes[segment.A].Position;
            float halfWidth = segment.HalfWidth(graph.LaneWidth);
            var road = new GroundStrip(start + direction * ((from + to) * 0.5f), direction, to - from, 2f * halfWidth);
            Shapes.BoxAlong(asphalt, road.Centre, direction, road.Length, road.Width, 0f, CityHeights.Road, Rgba.White);
            city.RoadPieces.Add(road);
            // With from = 10 and to = 90, the first crossing covers 10.5 to 13.5 and the lane
            // lines run from 15 to 85.
            AddLaneLines(graph, segment, start, direction, from + CrossingGap + CrossingLength + LineGap, to - CrossingGap - CrossingLength - LineGap, paint);
            AddCrossing(start + direction * (from + CrossingGap + CrossingLength * 0.5f), direction, halfWidth, paint);
            AddCrossing(start + direction * (to - CrossingGap - CrossingLength * 0.5f), direction, halfWidth, paint);
            AddOuterSidewalks(city, segment, streets);
        }
        for (int node = 0; node < graph.Nodes.Count; node++)
        {
            Vector2 at = graph.Nodes[node].Position;
            // Nodes are tested on their own, so an intersection can be laid even where a street
            // leading to it was skipped.
            if (city.Shows(GroundRect.AroundCentre(at, 30f, 30f)))
                AddIntersection(city, node, asphalt);
        }
    }

    /// <summary>The ground a segment's road and sidewalks take, from crossing to crossing.</summary>
    public static GroundRect SegmentArea(StreetGraph graph, StreetSegment segment)
    {
        // The reach is added on all four sides whatever way the street runs, so the area also
        // extends past both nodes. StreetFurniture tests the same area for its lamps, so a change
        // here affects both.
        GroundRect between = GroundRect.Around(graph.Nodes[segment.A].Position, graph.Nodes[segment.B].Position);
        float reach = segment.HalfWidth(graph.LaneWidth) + graph.SidewalkWidth;
        return new GroundRect(between.MinX - reach, between.MinZ - reach, between.MaxX + reach, between.MaxZ + reach);
    }

    private static void AddLaneLines(StreetGraph graph, StreetSegment segment, Vector2 start, Vector2 direction, float from, float to, MeshBuilder paint)
    {
        // AddDashes paints at least one full dash, which would stick out of a shorter stretch; a
        // negative length, where the crossings leave no room, ends here too.
        if (to - from < DashLength)
            return;
        Vector2 right = StreetGraph.RightOf(direction);
        float length = to - from;
        Vector2 middle = start + direction * ((from + to) * 0.5f);
        if (!segment.OneWay)
        {
            // Two solid yellow lines keep the two directions apart.
            Shapes.Paint(paint, middle + right * 0.18f, direction, length, LineWidth, CityHeights.Paint, Shapes.YellowPaint);
            Shapes.Paint(paint, middle - right * 0.18f, direction, length, LineWidth, CityHeights.Paint, Shapes.YellowPaint);
        }
        for (int lane = 1; lane < segment.Lanes; lane++)
        {
            // Lanes counts the whole road on a one-way street but one direction on a two-way
            // street. Three one-way lanes 3.5 wide give lines at -1.75 and 1.75; two lanes each
            // way give 3.5, mirrored to -3.5 below. Dividing by 2f keeps the half lane that
            // integer division would lose.
            float offset = segment.OneWay ? (lane - segment.Lanes / 2f) * graph.LaneWidth : lane * graph.LaneWidth;
            AddDashes(start, direction, right * offset, from, to, paint);
            if (!segment.OneWay)
                AddDashes(start, direction, -right * offset, from, to, paint);
        }
    }

    private static void AddDashes(Vector2 start, Vector2 direction, Vector2 offset, float from, float to, MeshBuilder paint)
    {
        // Centred on the stretch, so both ends of a line look alike.
        int dashes = (int)((to - from - DashLength) / DashPeriod) + 1;
        float first = (from + to) * 0.5f - (dashes - 1) * DashPeriod * 0.5f;
        for (int i = 0; i < dashes; i++)
            Shapes.Paint(paint, start + direction * (first + i * DashPeriod) + offset, direction, DashLength, LineWidth, CityHeights.Paint, Shapes.WhitePaint);
    }

    private static void AddCrossing(Vector2 centre, Vector2 direction, float halfWidth, MeshBuilder paint)
    {
        Vector2 right = StreetGraph.RightOf(direction);
        // Leaves at least 0.4 bare at each kerb. For a half width of 3.5, (int)(5.65 / 1.1) + 1 =
        // 6 stripes, with the first centred at -2.75 and the last at 2.75.
        int stripes = (int)((2f * halfWidth - 0.8f - StripeWidth) / StripePeriod) + 1;
        float first = -(stripes - 1) * StripePeriod * 0.5f;
        for (int i = 0; i < stripes; i++)
            Shapes.Paint(paint, centre + right * (first + i * StripePeriod), direction, CrossingLength, StripeWidth, CityHeights.Paint, Shapes.WhitePaint);
    }

    // A street along the city's edge has no block on its outer side; it still gets a sidewalk and a kerb there.
    private static void AddOuterSidewalks(CityContext city, StreetSegment segment, MeshBatch streets)
    {
        StreetGraph graph = city.Graph;
        var way = new DirectedStreet(segment.Index, Forward: true);
        Vector2 a = graph.Nodes[segment.A].Position, b = graph.Nodes[segment.B].Position;
        Vector2 direction = graph.DirectionOf(way);
        float halfWidth = segment.HalfWidth(graph.LaneWidth);
        float sidewalk = graph.SidewalkWidth;
        foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
        {
            Vector2 outward = StreetGraph.RightOf(direction) * side;
            // A single probe, in the middle of the would-be sidewalk halfway along the street,
            // decides for the whole side.
            if (city.BlockAt((a + b) * 0.5f + outward * (halfWidth + sidewalk * 0.5f)) is not null)
                continue;
            // These are opposite corners of the strip, which gives the right rectangle only for a
            // street parallel to an axis. The strip runs from node to node, not just between the
            // clearances, so it also passes alongside the intersections.
            Vector2 near = a + outward * halfWidth, far = b + outward * (halfWidth + sidewalk);
            var strip = GroundRect.Around(near, far);
            Shapes.Box(streets[CityMaterial.Plain], strip, 0f, CityHeights.Kerb, CityPalette.Sidewalk);
            // The collider takes the same strip and heights as the visible box, so the two must
            // change together.
            city.Kerbs.Add(StaticBoxes.Add(city.Engine, city.ColliderRoot, $"Kerb {segment.Street} {graph.Nodes[segment.A].Name}{(side > 0 ? "R" : "L")}", strip, 0f, CityHeights.Kerb));
        }
    }

    // The crossing's core between the kerbs of both streets, and an arm out to the end of the crossing for each street.
    private static void AddIntersection(CityContext city, int node, MeshBuilder asphalt)
    {
        StreetGraph graph = city.Graph;
        Vector2 centre = graph.Nodes[node].Position;
        float clearance = graph.Clearances[node];
        // Half widths of the widest street leaving on each side; zero means that no street leaves
        // there.
        float east = 0f, west = 0f, north = 0f, south = 0f;
        foreach (StreetSegment segment in graph.Segments)
        {
            if (segment.A != node && segment.B != node)
                continue;
            Vector2 towards = graph.Nodes[segment.A == node ? segment.B : segment.A].Position - centre;
            float halfWidth = segment.HalfWidth(graph.LaneWidth);
            // The longer component picks the side, and a tie counts as east or west. The vector's
            // Y is ground z, which grows southwards.
            if (MathF.Abs(towards.X) >= MathF.Abs(towards.Y) && towards.X > 0f)
                east = MathF.Max(east, halfWidth);
            else if (MathF.Abs(towards.X) >= MathF.Abs(towards.Y))
                west = MathF.Max(west, halfWidth);
            else if (towards.Y > 0f)
                south = MathF.Max(south, halfWidth);
            else
                north = MathF.Max(north, halfWidth);
        }
        // The names swap axes on purpose: north and south streets are as wide as the core is along
        // x, east and west streets as it is along z.
        float acrossX = MathF.Max(north, south), acrossZ = MathF.Max(east, west);
        AddPiece(city, asphalt, centre, -acrossX, -acrossZ, acrossX, acrossZ);
        // Each arm starts at the core's edge, so pieces touch without overlapping. With acrossX =
        // 7, a clearance of 12 and an east half width of 3.5, this arm covers x 7 to 12 and z -3.5
        // to 3.5.
        if (east > 0f)
            AddPiece(city, asphalt, centre, acrossX, -east, clearance, east);
        if (west > 0f)
            AddPiece(city, asphalt, centre, -clearance, -west, -acrossX, west);
        if (south > 0f)
            AddPiece(city, asphalt, centre, -south, acrossZ, south, clearance);
        if (north > 0f)
            AddPiece(city, asphalt, centre, -north, -clearance, north, -acrossZ);
    }

    private static void AddPiece(CityContext city, MeshBuilder asphalt, Vector2 centre, float minX, float minZ, float maxX, float maxZ)
    {
        // Drops empty pieces: the core where streets run along one axis only, or an arm whose
        // clearance does not reach past the core.
        if (maxX - minX < 0.01f || maxZ - minZ < 0.01f)
            return;
        var piece = new GroundRect(centre.X + minX, centre.Y + minZ, centre.X + maxX, centre.Y + maxZ);
        Shapes.Box(asphalt, piece, 0f, CityHeights.Road, Rgba.White);
        // The strip's direction is the x axis, so the rectangle's width becomes its length and the
        // depth its width.
        city.RoadPieces.Add(new GroundStrip(piece.Centre, Vector2.UnitX, piece.Width, piece.Depth));
    }
}
