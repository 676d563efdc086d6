/*
 * Checks how the three menu scenes are staged by measuring the built scene instead of comparing
 * pictures. Each scene is opened through MenuGame, its one camera is found, and world positions
 * are projected through that camera to decide what is in view. The parent chain tells city objects
 * from the rest: whatever hangs under an object named City counts as city. Physics rays then show
 * whether any of it covers the car, and the buttons are measured against the canvas's reference
 * size.
 */
using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;
using Velmora.Platform.Ui;
using Velmora.Scenes.City;
using Velmora.State;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Menus;

/// <summary>
/// The menus stand in the city: the platform on a plaza's paving, the part of Downtown the still camera sees built
/// round it (and no more), the car in view with nothing of the city in front of it, and every button of the main menu
/// still on screen.
/// </summary>
public sealed class MenuStagingTests
{
    /// <summary>
    /// InView projects for this width to height ratio, so the results do not depend on any real
    /// window.
    /// </summary>
    private const float Aspect = 16f / 9f;

    public MenuStagingTests() => SharedFlags.ResetToProcessStart();

    [Theory]
    [InlineData(SceneNames.MainMenu)]
    [InlineData(SceneNames.CarSelection)]
    [InlineData(SceneNames.LevelSelection)]
    public void Each_menu_stands_on_a_plaza_with_the_city_it_sees_built_round_it_and_no_more(string scene)
    {
        TestEngine game = MenuGame.Open(scene);
        Camera camera = Assert.Single(game.Engine.All<Camera>());
        Assert.True(camera.StillBackdrop, "The menu's camera should let the window keep its still backdrop.");

        // Only X and Z are used below, because the city's lots are laid out on the ground plane;
        // the platform's height plays no part.
        Vector3 stand = Named(game.Engine, "platform").Transform.Position;
        IReadOnlyList<CityBlock> blocks = CityBlock.PlaceAll(CityPlan.Shipped.Layout, CityPlan.Shipped.Graph);
        Assert.Contains(blocks, block => block.Kind == BlockKind.Plaza && block.Lots.Contains(new Vector2(stand.X, stand.Z)));

        // Counts only objects that sit directly under City, so parts nested deeper inside a block
        // do not inflate the number compared with the planned blocks.
        List<GameObject> built = [.. game.Engine.Objects.Where(o => o.Name.StartsWith("Block ", StringComparison.Ordinal)
            && o.Transform.Parent?.GameObject.Name == "City")];
        // Enough of the city to fill the view, far from all of it: the blocks behind the camera are left out.
        Assert.InRange(built.Count, 5, blocks.Count * 2 / 3);
        List<MeshRenderer> city = [.. game.Engine.All<MeshRenderer>().Where(r => UnderCity(r.Transform))];
        Assert.All(city, renderer => Assert.True(renderer.IsStatic, $"{renderer.GameObject.Name} would redraw the backdrop every frame."));
        // A renderer counts when the centre of its world bounds is in view, so a block that merely
        // reaches into the picture at its edge is not counted.
        int inView = city.Count(r => r.Mesh is { } mesh && r.GameObject.Name.StartsWith("Block ", StringComparison.Ordinal)
            && InView(camera, mesh.Bounds.Transformed(r.Transform.LocalToWorld).Centre));
        Assert.True(inView >= 3, $"Only {inView} of the city's block renderers are in the view of {scene}.");
    }

    [Theory]
    [InlineData(SceneNames.MainMenu)]
    [InlineData(SceneNames.CarSelection)]
    public void The_car_is_in_view_with_nothing_of_the_city_between_it_and_the_camera(string scene)
    {
        TestEngine game = MenuGame.Open(scene);
        game.Seconds(5.1);
        Camera camera = Assert.Single(game.Engine.All<Camera>());
        GameObject car = Named(game.Engine, "Car 0");
        Assert.True(car.ActiveInHierarchy);
        // The points below lie a fifth of the way in from the ends of this box, since its very
        // corners are usually empty air. With X from -2 to 3, the first end point is -2 * 0.8 + 3
        // * 0.2 = -1.
        Bounds box = CarBox(car);
        Vector3 eye = camera.Transform.Position;

        // The middle, the two ends and the roof of the car, each seen and each in the clear.
        foreach (Vector3 point in (Vector3[])[box.Centre, new(box.Min.X * 0.8f + box.Max.X * 0.2f, box.Centre.Y, box.Centre.Z),
            new(box.Max.X * 0.8f + box.Min.X * 0.2f, box.Centre.Y, box.Centre.Z), new(box.Centre.X, box.Max.Y - 0.1f, box.Centre.Z),
            new(box.Centre.X, box.Centre.Y, box.Min.Z * 0.8f + box.Max.Z * 0.2f), new(box.Centre.X, box.Centre.Y, box.Max.Z * 0.8f + box.Min.Z * 0.2f)])
        {
            Assert.True(InView(camera, point), $"The car's point {point} is outside the view of {scene}.");
            Vector3 towards = point - eye;
            // The ray is only as long as the distance to the point, so city behind the car cannot
            // be hit. A hit on something outside City, such as the car itself, is allowed.
            if (game.Engine.Physics.Raycast(eye, Vector3.Normalize(towards), towards.Length(), out RaycastHit hit))
                Assert.False(UnderCity(hit.Collider.Transform), $"{hit.Collider.GameObject.Name} stands between the camera and the car in {scene}.");
        }
    }

    [Fact]
    public void The_main_menu_shows_every_button_of_its_column_on_screen()
    {
        TestEngine game = MenuGame.Open(SceneNames.MainMenu);
        game.Seconds(5.1);

        string[] names = ["play button", "settings button", "rate button", "more button", "quit button", "share button"];
        // The canvas starts at 0, 0, which is why the right and bottom edges below can be compared
        // with its width and height directly.
        var screen = new UiRect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        foreach (string name in names)
        {
            Button button = Assert.Single(game.ShownButtons(), b => b.GameObject.Name == name);
            Assert.True(button.Interactable, $"{name} cannot be pressed.");
            UiRect area = button.CanvasRect;
            Assert.True(area.X >= screen.X && area.Y >= screen.Y && area.X + area.Width <= screen.Width && area.Y + area.Height <= screen.Height,
                $"{name} lies at {area}, off the screen.");
        }
    }

    private static GameObject Named(Engine engine, string name) =>
        Assert.Single(engine.Objects, o => o.Name == name);

    /// <summary>
    /// Walks up the parents and counts the root as lying under itself, so a renderer on the car's
    /// own object is included in its box.
    /// </summary>
    private static bool Under(Transform? transform, Transform root)
    {
        for (Transform? t = transform; t is not null; t = t.Parent)
        {
            if (t == root)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Goes by the name of any ancestor, at whatever depth, and returns false once the chain ends
    /// or when it is given null.
    /// </summary>
    private static bool UnderCity(Transform? transform)
    {
        for (Transform? t = transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.Name == "City")
                return true;
        }
        return false;
    }

    /// <summary>
    /// Joins the world bounds of the car's active renderers. The box starts as null and not as an
    /// empty one at the origin, which would stretch the result to 0, 0, 0; if no renderer
    /// qualifies, the method throws.
    /// </summary>
    private static Bounds CarBox(GameObject car)
    {
        Bounds? box = null;
        foreach (MeshRenderer renderer in car.Engine.All<MeshRenderer>())
        {
            if (renderer.Mesh is not { } mesh || !renderer.IsActiveAndEnabled || !Under(renderer.Transform, car.Transform))
                continue;
            Bounds part = mesh.Bounds.Transformed(renderer.Transform.LocalToWorld);
            box = box is { } sofar ? Bounds.Union(sofar, part) : part;
        }
        return box ?? throw new InvalidOperationException("The car has no renderer.");
    }

    // Inside the picture of a 16:9 window, a little in from its edges, and in front of the camera.
    private static bool InView(Camera camera, Vector3 point)
    {
        // System.Numerics multiplies row vectors from the left, so the view matrix has to come
        // before the projection.
        Vector4 clip = Vector4.Transform(new Vector4(point, 1f), camera.ViewMatrix * camera.ProjectionMatrix(Aspect));
        // Behind the camera W is not positive, and dividing by it would mirror the point back into
        // the picture.
        if (clip.W <= 0f)
            return false;
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        // After the division the picture runs from -1 to 1 on both axes. A clip X of 1.8 with W 2
        // gives 0.9 and is inside; 1.92 gives 0.96 and is not.
        return MathF.Abs(x) < 0.95f && MathF.Abs(y) < 0.95f;
    }
}
