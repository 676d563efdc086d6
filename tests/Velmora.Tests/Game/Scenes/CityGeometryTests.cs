/*
 * Tests the city's ground geometry in plan view, where a Vector2 holds world X and, in its Y,
 * world Z. Streets and routes come from the plan's graph, while surfaces, kerbs, buildings and
 * railings come from the built city, so the tests hold one against the other. Road cover, routes
 * and blocks are probed at sample points; lanes are tested as whole strips through AllLanes and
 * Overlap. Several tests gather their findings in a list and assert at the end, so that a failure
 * names the first few places.
 */
using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Platform.Physics;
using Velmora.Scenes.City;

namespace Velmora.Tests.Game.Scenes;

/// <summary>The city's streets are whole and clear: road under every lane, nothing solid on one.</summary>
public sealed class CityGeometryTests(CityFixture fixture) : IClassFixture<CityFixture>
{
    private CityContext City => fixture.City;

    private StreetGraph Graph => City.Plan.Graph;

    [Fact]
    public void Road_surface_covers_every_segment_from_kerb_to_kerb_through_both_intersections()
    {
        var gaps = new List<string>();
        foreach (StreetSegment segment in Graph.Segments)
        {
            Vector2 a = Graph.Nodes[segment.A].Position, b = Graph.Nodes[segment.B].Position;
            Vector2 direction = Vector2.Normalize(b - a), right = StreetGraph.RightOf(direction);
            // Five centimetres are taken off each side so that the outermost samples do not fall
            // on the very edge of the surface, where rounding could decide.
            float halfWidth = segment.HalfWidth(Graph.LaneWidth) - 0.05f;
            for (float along = 0f; along <= segment.Length; along += 1f)
            {
                // The step is a quarter of the half width, so narrow and wide streets are sampled
                // equally finely: a half width of 6.95 m gives points about 1.74 m apart.
                for (float across = -halfWidth; across <= halfWidth; across += halfWidth / 4f)
                {
                    Vector2 point = a + direction * along + right * across;
                    // One piece holding the point is enough, so pieces may meet or overlap in any
                    // way as long as no gap is left.
                    if (!City.RoadPieces.Exists(piece => piece.Contains(point)))
                        gaps.Add($"{segment.Street} {Graph.Nodes[segment.A].Name}-{Graph.Nodes[segment.B].Name} at {along:0} m, {across:0.0} m across");
                }
            }
        }
        Assert.True(gaps.Count == 0, $"{gaps.Count} points of road have no surface, first: {string.Join("; ", gaps.Take(5))}");
    }

    [Fact]
    public void No_building_kerb_or_railing_collider_reaches_into_a_lane_of_any_street()
    {
        List<GroundStrip> lanes = AllLanes();
        var solids = City.Buildings.Concat(City.Kerbs).Concat(City.Railings).ToList();
        // With nothing built, the loops below would find no intrusion and pass, so buildings and
        // kerbs must exist first.
        Assert.NotEmpty(City.Buildings);
        Assert.NotEmpty(City.Kerbs);
        var intrusions = new List<string>();
        foreach (BoxCollider solid in solids)
        {
            // A footprint only speaks for a collider that stays put and stops cars, hence no rigid
            // body and no trigger.
            Assert.Null(solid.AttachedRigidBody);
            Assert.False(solid.IsTrigger);
            GroundRect footprint = CityFixture.FootprintOf(solid);
            foreach (GroundStrip lane in lanes)
            {
                if (Overlap(footprint, lane))
                    intrusions.Add($"{solid.GameObject.Name} over the lane at {lane.Centre}");
            }
        }
        Assert.True(intrusions.Count == 0, string.Join("; ", intrusions.Take(5)));
    }

    [Fact]
    public void The_kerb_lane_line_of_every_level_route_keeps_a_car_clear_of_every_collider()
    {
        // Half a limousine's width, and a little more.
        const float Clearance = 1.1f;
        // A negative inset grows each footprint by the clearance on every side, so the car can be
        // treated as a point: a wall ending at x = 10 is hit by any line point up to x = 11.1.
        var solids = City.Buildings.Concat(City.Kerbs).Concat(City.Railings)
            .Select(c => (c.GameObject.Name, Area: CityFixture.FootprintOf(c).Inset(-Clearance))).ToList();
        var points = new List<Vector2>();
        var hits = new List<string>();
        foreach (LevelPlan level in City.Plan.Levels)
        {
            RouteGeometry.Trace(Graph, level.RouteToPickUp, level.Start, level.PickUp, points);
            // The first leg is copied out before the next Trace uses the same list again. The
            // second leg starts at the pick-up, where the first ends, so the joined line has no
            // break.
            var line = new List<Vector2>(points);
            RouteGeometry.Trace(Graph, level.RouteToDropOff, level.PickUp, level.DropOff, points);
            line.AddRange(points);
            for (int i = 0; i + 1 < line.Count; i++)
            {
                // The sampling follows the length of the piece: a 30 m piece is looked at every 3
                // m.
                for (float t = 0f; t <= 1f; t += 0.1f)
                {
                    Vector2 at = Vector2.Lerp(line[i], line[i + 1], t);
                    foreach ((string name, GroundRect area) in solids)
                    {
                        // At most five hits are kept, which bounds the message and not the search.
                        if (area.Contains(at) && hits.Count < 5)
                            hits.Add($"level {level.Number} passes {name} at {at}");
                    }
                }
            }
        }
        Assert.True(hits.Count == 0, string.Join("; ", hits));
    }

    [Fact]
    public void Every_block_but_the_river_is_held_up_at_kerb_height_by_colliders_over_all_but_its_round_corners()
    {
        foreach (CityBlock block in City.Blocks.Where(b => b.Kind != BlockKind.River))
        {
            var kerbs = City.Kerbs.Where(k => k.GameObject.Name.StartsWith($"Kerb {block.Name}", StringComparison.Ordinal)).ToList();
            // Two crossing boxes can cover a block without its corners, one reaching the edges in
            // X and the other those in Z.
            Assert.Equal(2, kerbs.Count);
            Assert.All(kerbs, k => Assert.Equal(0.15f, CityFixture.TopOf(k), precision: 3));
            var areas = kerbs.Select(CityFixture.FootprintOf).ToList();
            // The corners are rounded by the width of the sidewalk. With a width of 3 m, a point
            // 3.1 m from one side and 0.1 m from the other must be covered, while one 0.1 m from
            // both must not.
            float radius = City.Graph.SidewalkWidth;
            // Every point of the block but the corners' rounding lies under one of them.
            foreach (Vector2 point in (Vector2[])[block.Kerb.Centre, new(block.Kerb.MinX + 0.1f, block.Kerb.Centre.Y), new(block.Kerb.Centre.X, block.Kerb.MaxZ - 0.1f),
                new(block.Kerb.MinX + radius + 0.1f, block.Kerb.MinZ + 0.1f), new(block.Kerb.MaxX - 0.1f, block.Kerb.MaxZ - radius - 0.1f)])
                Assert.Contains(areas, a => a.Contains(point));
            // A box reaching this point would stick out past the rounded kerb as an unseen solid
            // corner.
            Assert.DoesNotContain(areas, a => a.Contains(new Vector2(block.Kerb.MinX + 0.1f, block.Kerb.MinZ + 0.1f)));
            Assert.All(areas, a => Assert.True(a.MinX >= block.Kerb.MinX && a.MaxX <= block.Kerb.MaxX && a.MinZ >= block.Kerb.MinZ && a.MaxZ <= block.Kerb.MaxZ));
        }
    }

    [Fact]
    public void Every_street_crossing_the_river_is_a_bridge_with_a_railing_on_both_sides()
    {
        int crossings = Graph.Segments.Count(s => IsOverRiver(s));
        Assert.True(crossings >= 1);
        // The name filter leaves out any railing that is not on a bridge, so three crossings must
        // give exactly six.
        int railings = City.Railings.Count(r => r.GameObject.Name.Contains("bridge", StringComparison.Ordinal));
        Assert.Equal(2 * crossings, railings);
    }

    /// <summary>
    /// Only the segment's midpoint is tested, and only its Z (the Y of the Vector2) against the
    /// river block's range, so the river counts as a band across the whole width of the city.
    /// </summary>
    private bool IsOverRiver(StreetSegment segment)
    {
        Vector2 middle = (Graph.Nodes[segment.A].Position + Graph.Nodes[segment.B].Position) * 0.5f;
        return City.Blocks.Any(b => b.Kind == BlockKind.River && middle.Y > b.Kerb.MinZ && middle.Y < b.Kerb.MaxZ);
    }

    // Each lane of each legal direction, from intersection centre to intersection centre.
    private List<GroundStrip> AllLanes()
    {
        var lanes = new List<GroundStrip>();
        foreach (StreetSegment segment in Graph.Segments)
        {
            foreach (bool forward in (bool[])[true, false])
            {
                // A direction for which LanesOf gives zero adds no strip.
                var way = new DirectedStreet(segment.Index, forward);
                for (int lane = 0; lane < Graph.LanesOf(way); lane++)
                {
                    Vector2 from = Graph.PointOnLane(way, lane, 0f), to = Graph.PointOnLane(way, lane, Graph.LengthOf(way));
                    lanes.Add(new GroundStrip((from + to) * 0.5f, Graph.DirectionOf(way), Graph.LengthOf(way), Graph.LaneWidth));
                }
            }
        }
        return lanes;
    }

    // Separating axes of an axis-aligned rectangle and a turned strip.
    private static bool Overlap(GroundRect rect, GroundStrip strip)
    {
        // Two convex shapes are apart exactly when their projections part on the normal of some
        // edge. A rectangle has two such normals, so the rectangle's two axes and the strip's two
        // are enough.
        Vector2 along = strip.Direction, across = StreetGraph.RightOf(strip.Direction);
        Vector2[] stripCorners =
        [
            strip.Centre + along * strip.Length / 2 + across * strip.Width / 2, strip.Centre + along * strip.Length / 2 - across * strip.Width / 2,
            strip.Centre - along * strip.Length / 2 + across * strip.Width / 2, strip.Centre - along * strip.Length / 2 - across * strip.Width / 2,
        ];
        Vector2[] rectCorners = [new(rect.MinX, rect.MinZ), new(rect.MaxX, rect.MinZ), new(rect.MinX, rect.MaxZ), new(rect.MaxX, rect.MaxZ)];
        foreach (Vector2 axis in (Vector2[])[Vector2.UnitX, new Vector2(0f, 1f), along, across])
        {
            (float minA, float maxA) = Project(rectCorners, axis);
            (float minB, float maxB) = Project(stripCorners, axis);
            // Sharing up to a centimetre counts as apart, so a kerb flush with a lane passes:
            // ranges 0 to 4 and 4 to 7.5 give 4 - 4 = 0, and the shapes do not overlap.
            if (MathF.Min(maxA, maxB) - MathF.Max(minA, minB) <= 0.01f)
                return false;
        }
        return true;
    }

    /// <summary>
    /// The axes are unit vectors, so the range comes out in metres, which the centimetre tolerance
    /// in Overlap relies on.
    /// </summary>
    private static (float, float) Project(Vector2[] corners, Vector2 axis) =>
        (corners.Min(c => Vector2.Dot(c, axis)), corners.Max(c => Vector2.Dot(c, axis)));
}
