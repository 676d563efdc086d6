using System.Numerics;
using Velmora.Content;
using Velmora.Menus;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;
using Velmora.Platform.Vehicles;

namespace Velmora.Scenes;

/// <summary>
/// The stage the menus show their limousines on: a studio sky, a warm key light with a soft fill, a floor, and a
/// platform that turns slowly with the cars standing on it. The cars are the level's own limousines, held still.
/// </summary>
public static class ShowroomStage
{
    // The paint appliers of the level put the paint on these slots; the showroom paints slot 0 and the rest follow it.
    private static readonly int[] PaintFollowingSlots = [4, 27];

    private const float PlatformRadiusMetres = 5.2f;
    private const float PlatformHeightMetres = 0.18f;

    /// <summary>
    /// Builds the stage and returns its platform. <paramref name="cameraOffset"/> slides the camera sideways so the
    /// car sits beside the screen's panels; <paramref name="cameraDistance"/> scales how far back it stands.
    /// </summary>
    public static Transform Build(Engine engine, float cameraOffset = 0f, float degreesPerSecond = 10f, float cameraDistance = 1f)
    {
        BuildLight(engine);
        BuildCamera(engine, cameraOffset, cameraDistance);
        BuildFloor(engine);
        return BuildPlatform(engine, degreesPerSecond);
    }

    /// <summary>
    /// Puts limousine <paramref name="index"/> (0 the classic, 1 the executive) on the platform, held still, and
    /// returns it with its body, whose slot 0 carries the paint. The level's paint appliers on the body are switched
    /// off: on this screen the paint is what the player picks, not the paint already chosen.
    /// </summary>
    public static GameObject AddCar(Engine engine, Transform platform, int index, out GameObject body, bool active = true)
    {
        CarTuning tuning = Limousines.All[index];
        CarController car = CarBuilder.BuildChassis(engine, tuning, $"Car {index}", new Vector3(0f, PlatformHeightMetres, 0f), headingDegrees: 0f);
        MeshRenderer renderer = LimousineDresser.Dress(car, index == 0 ? LimousineBody.Style.Classic : LimousineBody.Style.Executive, lampsOn: true);
        body = renderer.GameObject;
        foreach (Component part in body.Components)
        {
            if (part is Velmora.Play.PaintApplier applier)
                applier.Enabled = false;
        }
        body.AddComponent<ShowroomPaint>().FollowingSlots = PaintFollowingSlots;
        // Held: no gravity, no driving, turned only by the platform under it.
        car.GameObject.GetComponent<RigidBody>()!.IsKinematic = true;
        car.Enabled = false;
        car.Transform.SetParent(platform, keepWorldPose: true);
        car.GameObject.SetActive(active);
        return car.GameObject;
    }

    private static void BuildLight(Engine engine)
    {
        GameObject sun = engine.CreateObject("key light");
        // High and from the front left, so the long flank catches the light and the roof shows its shape.
        sun.Transform.Rotation = EulerRotation.LookRotation(Vector3.Normalize(new Vector3(0.55f, -0.8f, -0.45f)));
        DirectionalLight light = sun.AddComponent<DirectionalLight>();
        light.Colour = new Rgba(255, 241, 214);
        light.Intensity = 1.15f;
        SceneLighting lighting = engine.CreateObject("studio lighting").AddComponent<SceneLighting>();
        lighting.Ambient = new Rgba(128, 134, 150);
        lighting.FogColour = new Rgba(38, 46, 60);
        lighting.FogDensity = 0.012f;
    }

    private static void BuildCamera(Engine engine, float cameraOffset, float cameraDistance)
    {
        GameObject camera = engine.CreateObject("showroom camera");
        var position = new Vector3(cameraOffset + 6.5f * cameraDistance, 4.2f * cameraDistance, 15f * cameraDistance);
        var target = new Vector3(cameraOffset, 0.7f, 0f);
        camera.Transform.Position = position;
        camera.Transform.Rotation = EulerRotation.LookRotation(target - position);
        Camera view = camera.AddComponent<Camera>();
        view.FieldOfViewDegrees = 38f;
        view.Sky = new Rgba(24, 30, 42);
        view.Horizon = new Rgba(64, 76, 96);
    }

    private static void BuildFloor(Engine engine)
    {
        GameObject floor = engine.CreateObject("showroom floor");
        floor.Transform.Position = new Vector3(0f, -0.05f, 0f);
        MeshRenderer renderer = floor.AddComponent<MeshRenderer>();
        renderer.Mesh = new MeshBuilder()
            .AddBox(Vector3.Zero, new Vector3(120f, 0.1f, 120f), colour: new Rgba(46, 52, 64))
            .Build("showroom floor");
        // It takes the car's shadow; a flat floor's own would only fill the shadow map.
        renderer.CastsShadows = false;
        renderer.IsStatic = true;
    }

    private static Transform BuildPlatform(Engine engine, float degreesPerSecond)
    {
        GameObject platform = engine.CreateObject("platform");
        platform.AddComponent<MeshRenderer>().Mesh = new MeshBuilder()
            .AddCylinder(new Vector3(0f, PlatformHeightMetres / 2f, 0f), PlatformRadiusMetres, PlatformHeightMetres, segments: 48, colour: new Rgba(132, 138, 150))
            .AddCylinder(new Vector3(0f, PlatformHeightMetres + 0.005f, 0f), PlatformRadiusMetres - 0.35f, 0.01f, segments: 48, colour: new Rgba(160, 166, 178))
            .Build("platform");
        platform.AddComponent<Turntable>().DegreesPerSecond = degreesPerSecond;
        return platform.Transform;
    }
}
