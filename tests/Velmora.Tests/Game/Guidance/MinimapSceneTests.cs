/*
 * Checks the minimap inside a running level: its marks, its turn and zoom, the distance text and
 * the still picture of the city. The tests open a level through GuidanceScene, change the car or
 * the settings, run frames so that the minimap redraws, and then read the shapes it produced.
 * Expected places come from the minimap's own Projection, which turns ground points into canvas
 * points. The shapes are found by drawing order, with the route as the last strip and the car's
 * arrow as the last triangle, so a change to that order breaks these tests.
 */
using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Play;
using Velmora.Play.Guidance;
using Velmora.Platform.Ui;
using Velmora.State;

namespace Velmora.Tests.Game.Guidance;

public sealed class MinimapSceneTests : IDisposable
{
    // The shipped view is a disc of 100 canvas units round (100, 100).
    private static readonly Vector2 Centre = new(100f);
    /// <summary>
    /// In canvas units, the same as the disc's radius, so a point is inside when its distance from
    /// Centre is at most this.
    /// </summary>
    private const float Rim = 100f;

    public MinimapSceneTests() => SharedFlags.ResetToProcessStart();

    public void Dispose() => SharedFlags.ResetToProcessStart();

    [Fact]
    public void The_route_line_runs_from_the_car_to_the_target_and_the_car_points_up()
    {
        GuidanceScene scene = GuidanceScene.Open(1);
        Minimap minimap = scene.One<Minimap>();
        scene.Game.Frames(1);

        MinimapProjection projection = minimap.Projection;
        UiShapes marks = minimap.marks!;
        Vector2 car = projection.ToCanvas(scene.Guide.CarAt);
        Vector2 pickUp = projection.ToCanvas(scene.PointOf(scene.Level.PickUp));
        UiLineStrip route = marks.Strips[^1];
        // All strips share one point list; each owns the run of PointCount points that starts at
        // FirstPoint.
        ReadOnlySpan<Vector2> line = marks.Points.Slice(route.FirstPoint, route.PointCount);
        Assert.InRange(Vector2.Distance(car, Centre), 0f, 0.01f);
        // The line's start is allowed a whole unit from the car, while its end must meet the
        // pick-up almost exactly.
        Assert.InRange(Vector2.Distance(car, line[0]), 0f, 1f);
        // Level 1's pick-up lies within the map's reach at the start.
        Assert.InRange(Vector2.Distance(pickUp, line[^1]), 0f, 0.01f);
        Assert.Contains(marks.Dots.ToArray(), dot => Vector2.Distance(dot.Centre, pickUp) < 0.01f && dot.OutlineWidth > 0f);
        // The car's arrow is the last shape drawn; heading up, its tip lies straight above the car.
        UiTriangle arrow = marks.Triangles[^1];
        // A is the arrow's tip. Canvas Y grows downwards, so straight up is (0, -1).
        Vector2 ahead = Vector2.Normalize(arrow.A - car);
        Assert.Equal(0f, ahead.X, 3);
        Assert.Equal(-1f, ahead.Y, 3);
    }

    // Level 7's pick-up lies beyond the map's reach at the start: the line stops at the rim, and the pick-up waits
    // there, in the direction the line leaves.
    [Fact]
    public void A_target_beyond_the_rim_is_held_at_the_rim_and_no_line_leaves_the_disc()
    {
        GuidanceScene scene = GuidanceScene.Open(7);
        Minimap minimap = scene.One<Minimap>();
        scene.Game.Frames(1);

        UiShapes marks = minimap.marks!;
        foreach (UiLineStrip strip in marks.Strips)
        {
            foreach (Vector2 point in marks.Points.Slice(strip.FirstPoint, strip.PointCount))
                Assert.True(Vector2.Distance(point, Centre) + strip.Width / 2f <= Rim + 0.01f, $"{point} of a line {strip.Width} wide pokes past the rim.");
        }
        Vector2 pickUp = minimap.Projection.ToCanvas(scene.PointOf(scene.Level.PickUp));
        // Guards the test's own premise: with a pick-up inside the disc, the checks below would
        // say nothing about holding it at the rim.
        Assert.True(Vector2.Distance(pickUp, Centre) > Rim, "The test wants a pick-up beyond the rim.");
        UiDot held = Assert.Single(marks.Dots.ToArray(), dot => dot.OutlineWidth > 0f);
        // The upper bound leaves room for the dot's radius, so the dot itself stays inside the
        // disc and not just its centre.
        Assert.InRange(Vector2.Distance(held.Centre, Centre), 80f, Rim - held.Radius);
        UiLineStrip route = marks.Strips[^1];
        Vector2 lineEnd = marks.Points[route.FirstPoint + route.PointCount - 1];
        Assert.InRange(Vector2.Distance(lineEnd, Centre), 90f, Rim);
    }

    [Fact]
    public void North_up_from_the_settings_keeps_the_map_still_and_turns_the_cars_arrow()
    {
        GuidanceScene scene = GuidanceScene.Open(1);
        Minimap minimap = scene.One<Minimap>();
        GameSettings settings = scene.One<LevelSettings>().settings!;
        DirectedStreet eastward = EastwardWay(scene);
        scene.PutCarOn(eastward);
        scene.Game.Frames(2);
        // Proves that the map is turned before the setting changes; otherwise the zero expected
        // afterwards could pass without the setting doing anything.
        Assert.NotEqual(0f, minimap.city!.TurnRadians);

        settings.Change(settings.Current with { Display = settings.Current.Display with { Minimap = MinimapOrientation.NorthUp } });
        // Puts the car back on the same street, standing and facing east, in case it moved during
        // the earlier frames.
        scene.PutCarOn(eastward);
        scene.Game.Frames(2);

        Assert.Equal(0f, minimap.city!.TurnRadians);
        Vector2 car = minimap.Projection.ToCanvas(scene.Guide.CarAt);
        Vector2 ahead = Vector2.Normalize(minimap.marks!.Triangles[^1].A - car);
        // With north up, east is to the right, so the arrow's tip must lie along (1, 0).
        Assert.Equal(1f, ahead.X, 2);
        Assert.Equal(0f, ahead.Y, 2);
    }

    [Fact]
    public void The_map_sees_further_the_faster_the_car_goes_and_comes_back_in_when_it_stops()
    {
        GuidanceScene scene = GuidanceScene.Open(1);
        Minimap minimap = scene.One<Minimap>();
        scene.Game.Frames(1);
        float standing = minimap.ReachMetres;

        float fastest = standing;
        for (int frame = 0; frame < 120; frame++)
        {
            // Set anew each frame, so the physics cannot slow the car: 100 km/h is about 27.8
            // metres a second.
            scene.Car.Body.Velocity = scene.Car.Transform.Forward * (100f / 3.6f);
            scene.Game.Frames(1);
            // Keeps the widest reach seen, since the last frame need not be the one with the
            // highest speed.
            fastest = MathF.Max(fastest, minimap.ReachMetres);
        }
        scene.Car.Body.Velocity = Vector3.Zero;
        scene.Game.Frames(300);

        Assert.Equal(minimap.zoom.NearMetres, standing, 1f);
        // The reach must come within a tenth of its far limit and must not pass it.
        Assert.InRange(fastest, minimap.zoom.FarMetres * 0.9f, minimap.zoom.FarMetres);
        Assert.InRange(minimap.ReachMetres, minimap.zoom.NearMetres, minimap.zoom.NearMetres * 1.1f);
        // The view's scale is its radius over the reach, for the marks and the city's picture alike.
        Assert.Equal(Rim / minimap.ReachMetres, minimap.Projection.UnitsPerMetre, 4);
        Assert.Equal(minimap.Projection.UnitsPerMetre, minimap.city!.Zoom);
    }

    [Fact]
    public void The_distance_is_what_is_left_of_the_route_in_the_unit_of_the_settings()
    {
        GuidanceScene scene = GuidanceScene.Open(11);
        Minimap minimap = scene.One<Minimap>();
        GameSettings settings = scene.One<LevelSettings>().settings!;
        scene.Game.Frames(1);

        // Starts below zero by what the car has already covered of the path, then adds every leg:
        // 30 m along a path of 500 m leaves 470 m.
        float left = -scene.Guide.CarAlong;
        for (int i = 0; i + 1 < scene.Guide.Path.Count; i++)
            left += Vector2.Distance(scene.Guide.Path[i], scene.Guide.Path[i + 1]);
        Assert.Equal(left, minimap.MetresToGo, 0.5f);
        Assert.Equal(DistanceText.For(left, imperial: false), minimap.distance!.Text);
        int version = minimap.distance.TextVersion;
        scene.Game.Frames(10);
        // An unchanged version over ten frames shows that the label is not written again while its
        // reading stays the same.
        Assert.Equal(version, minimap.distance.TextVersion);

        // The speed unit also decides the unit of the distance; there is no separate setting for
        // it here.
        settings.Change(settings.Current with { SpeedUnit = SpeedUnit.Mph });
        scene.Game.Frames(2);

        Assert.Equal(DistanceText.For(minimap.MetresToGo, imperial: true), minimap.distance.Text);
        // A little over a hundred metres to go: yards.
        Assert.EndsWith(" yd", minimap.distance.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_city_is_drawn_once_with_its_streets_one_way_arrows_parks_and_water()
    {
        GuidanceScene scene = GuidanceScene.Open(1);
        UiMapView city = scene.One<Minimap>().city!;
        int version = city.StillVersion;

        scene.Game.Frames(30);

        Assert.Equal(version, city.StillVersion);
        // The shipped grid has 18 straight streets of 8 segments each, each one strip at its real width.
        UiShapeList over = city.StillOver;
        Assert.Equal(18, over.Strips.Length);
        // Eight segments in a row join nine points, so 18 streets make 162 points with no
        // intersection repeated within a street.
        Assert.Equal(18 * 9, over.Points.Length);
        Assert.Contains(over.Strips.ToArray(), strip => strip.Width == 4f * scene.Graph.LaneWidth);
        int oneWaySegments = scene.Graph.Segments.Count(segment => segment.OneWay);
        // Each arrow is made of two triangles, hence at least two per one-way segment. The check
        // that such segments exist keeps the comparison from passing on zero.
        Assert.True(oneWaySegments > 0 && over.Triangles.Length >= 2 * oneWaySegments, $"{over.Triangles.Length} arrow halves for {oneWaySegments} one-way segments.");
        UiColour[] colours = city.Still.Triangles.ToArray().Select(triangle => triangle.Colour).Distinct().ToArray();
        Assert.Contains(UiColour.FromHex(0x4E8B3A), colours);   // parks
        Assert.Contains(UiColour.FromHex(0x3A7CA5), colours);   // the river and the harbour
    }

    /// <summary>
    /// Returns the first segment that may legally be driven forward and runs within about 8 degrees
    /// of east (X above 0.99). Backward directions are not tried, so a street laid out from east to
    /// west is passed over.
    /// </summary>
    private static DirectedStreet EastwardWay(GuidanceScene scene)
    {
        for (int i = 0; i < scene.Graph.Segments.Count; i++)
        {
            var way = new DirectedStreet(i, Forward: true);
            if (scene.Graph.IsLegal(way) && scene.Graph.DirectionOf(way).X > 0.99f)
                return way;
        }
        throw new Xunit.Sdk.XunitException("No street runs east.");
    }
}
