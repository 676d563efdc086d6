using System.Numerics;
using Velmora.Play.Guidance;
using Velmora.Platform.Ui;
using Velmora.Content.Layout;
using Velmora.Tests.Harness;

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

    // The car's nose must point up the picture whichever way it heads, and its right must stay on the right: a turn
    // the wrong way round, or a mirrored map, fails one of the two.
    [Theory]
    [InlineData(0f, -1f)]         // north
    [InlineData(1f, 0f)]          // east
    [InlineData(0f, 1f)]          // south
    [InlineData(-1f, 0f)]         // west
    [InlineData(0.7071f, 0.7071f)] // south-east
    [InlineData(-0.28f, -0.96f)]  // a little west of north
    [InlineData(-0.9f, 0.4359f)]  // west-south-west, past the half turn
    public void Heading_up_puts_the_cars_nose_up_and_its_right_to_the_right(float x, float z)
    {
        Vector2 heading = Vector2.Normalize(new Vector2(x, z));
        var projection = MinimapProjection.Following(new Vector2(120f, -40f), heading, headingUp: true, new Vector2(100f), 0.8f);

        Vector2 nose = Vector2.Normalize(projection.DirectionToCanvas(heading));
        Vector2 right = Vector2.Normalize(projection.DirectionToCanvas(StreetGraph.RightOf(heading)));

        Assert.Equal(0f, nose.X, 4);
        Assert.Equal(-1f, nose.Y, 4);
        Assert.Equal(1f, right.X, 4);
        Assert.Equal(0f, right.Y, 4);
        Assert.Equal(new Vector2(100f), projection.ToCanvas(new Vector2(120f, -40f)));
    }

    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(1f, 0f)]
    [InlineData(-0.28f, 0.96f)]
    public void North_up_keeps_north_up_and_east_right_whichever_way_the_car_heads(float x, float z)
    {
        var projection = MinimapProjection.Following(new Vector2(120f, -40f), Vector2.Normalize(new Vector2(x, z)), headingUp: false, new Vector2(100f), 0.8f);

        Assert.Equal(0f, projection.TurnRadians);
        Assert.Equal(new Vector2(100f, 92f), projection.ToCanvas(new Vector2(120f, -50f)));   // 10 m north: 8 units up
        Assert.Equal(new Vector2(108f, 100f), projection.ToCanvas(new Vector2(130f, -40f)));  // 10 m east: 8 units right
    }

    // The marks are drawn through the projection and the city's picture through the view: both must put a ground point
    // on the same spot of the screen, or the route runs beside its street.
    [Theory]
    [InlineData(0.3f, -0.95f, 40f, 25f)]
    [InlineData(-1f, 0f, -60f, 10f)]
    [InlineData(0.6f, 0.8f, 15f, -70f)]
    public void The_city_picture_and_the_marks_agree_on_where_a_ground_point_lies(float x, float z, float offsetX, float offsetZ)
    {
        var car = new Vector2(-150f, 210f);
        var pictureOrigin = new Vector2(-500f, -480f);
        var canvasCentre = new Vector2(100f);
        var projection = MinimapProjection.Following(car, Vector2.Normalize(new Vector2(x, z)), headingUp: true, canvasCentre, 0.6f);
        var game = new TestEngine();
        UiMapView view = game.Engine.CreateObject("view").AddComponent<UiMapView>();
        view.Centre = car - pictureOrigin;
        view.Zoom = projection.UnitsPerMetre;
        view.TurnRadians = projection.TurnRadians;
        Vector2 ground = car + new Vector2(offsetX, offsetZ);

        Vector2 onScreen = projection.ToCanvas(ground);
        Vector2 inPicture = view.PictureAt(onScreen - canvasCentre);

        Assert.Equal(ground.X - pictureOrigin.X, inPicture.X, 3);
        Assert.Equal(ground.Y - pictureOrigin.Y, inPicture.Y, 3);
        Vector2 back = projection.ToGround(onScreen);
        Assert.Equal(ground.X, back.X, 3);
        Assert.Equal(ground.Y, back.Y, 3);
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

