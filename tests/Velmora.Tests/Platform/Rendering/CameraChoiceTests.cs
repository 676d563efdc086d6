/*
 * Checks which camera Camera.Choose picks from those the engine lists. Build sets up a game with
 * three cameras at depths 5, 0 and -1; the tests then switch some off or add one, and pass
 * Engine.All<Camera>() to Choose. The choice follows the cameras' current state, so a test can
 * change that state and ask again without a frame in between.
 */
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Rendering;

public sealed class CameraChoiceTests
{
    private sealed record Rig(TestEngine Game, Camera Follow, Camera Fixed, Camera Menu);

    /// <summary>
    /// TestEngine.Build must have run the callback by the time it returns: the camera locals are
    /// null until then, and the record hands them on.
    /// </summary>
    private static Rig Build()
    {
        var game = new TestEngine();
        Camera follow = null!, fixedCamera = null!, menu = null!;
        game.Build(e =>
        {
            follow = AddCamera(e, "follow", depth: 0);
            fixedCamera = AddCamera(e, "pick-up camera", depth: 5);
            menu = AddCamera(e, "menu", depth: -1);
        });
        return new Rig(game, follow, fixedCamera, menu);
    }

    private static Camera AddCamera(Engine engine, string name, float depth)
    {
        Camera camera = engine.CreateObject(name).AddComponent<Camera>();
        camera.Depth = depth;
        return camera;
    }

    [Fact]
    public void The_highest_depth_among_active_cameras_is_drawn()
    {
        Rig rig = Build();

        Assert.Same(rig.Fixed, Camera.Choose(rig.Game.Engine.All<Camera>()));
    }

    [Fact]
    public void Deactivating_the_top_camera_hands_the_picture_to_the_next_highest_and_back()
    {
        Rig rig = Build();

        rig.Fixed.GameObject.SetActive(false);
        Assert.Same(rig.Follow, Camera.Choose(rig.Game.Engine.All<Camera>()));

        rig.Fixed.GameObject.SetActive(true);
        Assert.Same(rig.Fixed, Camera.Choose(rig.Game.Engine.All<Camera>()));
    }

    [Fact]
    public void Disabled_cameras_and_cameras_under_inactive_parents_are_passed_over()
    {
        Rig rig = Build();
        rig.Fixed.Enabled = false;
        // The follow camera stays enabled and its own object active; it is the parent that is off.
        // That leaves the menu camera, whose depth of -1 still counts.
        var parent = rig.Game.Engine.CreateObject("car");
        rig.Follow.Transform.SetParent(parent.Transform);
        parent.SetActive(false);

        Assert.Same(rig.Menu, Camera.Choose(rig.Game.Engine.All<Camera>()));
    }

    [Fact]
    public void Without_an_active_camera_nothing_is_chosen()
    {
        Rig rig = Build();
        rig.Follow.Enabled = false;
        rig.Fixed.Enabled = false;
        rig.Menu.GameObject.SetActive(false);

        Assert.Null(Camera.Choose(rig.Game.Engine.All<Camera>()));
    }

    [Fact]
    public void Of_equal_depths_the_camera_added_last_is_drawn()
    {
        Rig rig = Build();
        // Ties with the pick-up camera at depth 5, so the order of adding decides.
        Camera later = AddCamera(rig.Game.Engine, "replay", depth: 5);

        Assert.Same(later, Camera.Choose(rig.Game.Engine.All<Camera>()));
    }
}
