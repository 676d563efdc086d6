using System.Numerics;
using Velmora.Play.Guidance;
using Velmora.Platform.Ui;

namespace Velmora.Tests.Game.Guidance;

public sealed class MinimapProjectionTests
{
    // The shipped city's bounds in a 220-unit square with 14 units of padding: 192 units for 740 m.
    [Theory]
    [InlineData(-370f, -370f, 14f, 14f)]       // north-west corner: top left
    [InlineData(370f, 370f, 206f, 206f)]        // south-east corner: bottom right
    [InlineData(0f, 0f, 110f, 110f)]            // centre
    [InlineData(370f, 0f, 206f, 110f)]          // east is to the right
    [InlineData(0f, -370f, 110f, 14f)]          // north is up
    [InlineData(-185f, 185f, 62f, 158f)]        // south-west quarter
    public void A_square_city_fills_the_picture_inside_its_padding(float x, float z, float expectedX, float expectedY)
    {
        var projection = MinimapProjection.Fit(new Vector2(-370f), new Vector2(370f), 220f, 220f, 14f);

        Vector2 canvas = projection.ToCanvas(new Vector2(x, z));

        Assert.Equal(expectedX, canvas.X, 3);
        Assert.Equal(expectedY, canvas.Y, 3);
    }

    // A city twice as wide as it is deep keeps its shape: one scale, centred, with room above and below.
    [Theory]
    [InlineData(-100f, -50f, 14f, 62f)]
    [InlineData(100f, 50f, 206f, 158f)]
    [InlineData(-100f, 50f, 14f, 158f)]
    public void A_wide_city_keeps_one_scale_and_is_centred(float x, float z, float expectedX, float expectedY)
    {
        var projection = MinimapProjection.Fit(new Vector2(-100f, -50f), new Vector2(100f, 50f), 220f, 220f, 14f);

        Vector2 canvas = projection.ToCanvas(new Vector2(x, z));

        Assert.Equal(0.96f, projection.UnitsPerMetre, 4);
        Assert.Equal(expectedX, canvas.X, 3);
        Assert.Equal(expectedY, canvas.Y, 3);
    }

    [Theory]
    [InlineData(20f, 20f, 14f)]
    [InlineData(220f, 0f, 14f)]
    public void A_picture_with_no_room_inside_its_padding_is_refused(float width, float height, float padding)
    {
        var failure = Assert.Throws<ArgumentException>(() => MinimapProjection.Fit(Vector2.Zero, new Vector2(100f), width, height, padding));
        Assert.Contains("no room", failure.Message, StringComparison.Ordinal);
    }
}

public sealed class MinimapSceneTests : IDisposable
{
    public MinimapSceneTests() => SharedFlags.ResetToProcessStart();

    public void Dispose() => SharedFlags.ResetToProcessStart();

    [Fact]
    public void The_route_line_runs_from_the_car_to_the_target_and_the_car_points_where_it_heads()
    {
        GuidanceScene scene = GuidanceScene.Open(11);
        Minimap minimap = scene.One<Minimap>();
        scene.Game.Frames(1);

        MinimapProjection projection = minimap.Projection;
        UiShapes marks = minimap.marks!;
        Vector2 car = projection.ToCanvas(scene.Guide.CarAt);
        Vector2 pickUp = projection.ToCanvas(scene.PointOf(scene.Level.PickUp));
        UiLineStrip route = marks.Strips[^1];
        ReadOnlySpan<Vector2> line = marks.Points.Slice(route.FirstPoint, route.PointCount);
        Assert.InRange(Vector2.Distance(car, line[0]), 0f, 1f);
        Assert.InRange(Vector2.Distance(pickUp, line[^1]), 0f, 0.01f);
        Assert.Contains(marks.Dots.ToArray(), dot => Vector2.Distance(dot.Centre, pickUp) < 0.01f && dot.OutlineWidth > 0f);
        // The car's arrow is the last shape drawn; its tip lies ahead of the car along its heading on the map.
        UiTriangle arrow = marks.Triangles[^1];
        Vector2 ahead = Vector2.Normalize(arrow.A - car);
        Assert.InRange(Vector2.Dot(ahead, scene.Guide.CarHeading), 0.99f, 1.01f);
        var rect = new UiRect(0, 0, marks.Rect.Width, marks.Rect.Height);
        Assert.True(rect.Contains(car.X, car.Y) && rect.Contains(pickUp.X, pickUp.Y));
    }

    [Fact]
    public void The_streets_are_drawn_once_one_strip_per_straight_street()
    {
        GuidanceScene scene = GuidanceScene.Open(1);
        UiShapes streets = scene.One<Minimap>().streets!;
        int before = streets.Points.Length;

        scene.Game.Frames(30);

        // The shipped grid has 18 straight streets of 8 segments each.
        Assert.Equal(18, streets.Strips.Length);
        Assert.Equal(18 * 9, streets.Points.Length);
        Assert.Equal(before, streets.Points.Length);
    }
}
