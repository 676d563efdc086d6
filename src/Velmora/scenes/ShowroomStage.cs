using System.Numerics;
using Velmora.Content;
using Velmora.Content.Layout;
using Velmora.Scenes.City;
using Velmora.Menus;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;
using Velmora.Platform.Vehicles;

namespace Velmora.Scenes;

/// <summary>
/// The stage the menus show their limousines on: a platform that turns slowly in a plaza of the city, with the cars
/// standing on it, under the city's own sky and sun (by day or at dusk). Only the part of the city the still camera
/// can see is built. The cars are the level's own limousines, held still.
/// </summary>
public static class ShowroomStage
{
    // The paint appliers of the level put the paint on these slots; the showroom paints slot 0 and the rest follow it.
    private static readonly int[] PaintFollowingSlots = [4, 27];

    private const float PlatformRadiusMetres = 5.2f;
    private const float PlatformHeightMetres = 0.18f;

    // Wider than any window's view either side, and as far as the fog lets the city show.
    private const float SightHalfAngleDegrees = 55f;
    private const float SightReachMetres = 450f;

    // The camera's side of the platform, turned from due south.
    private const float ViewYawDegrees = 205f;

    /// <summary>
    /// Builds the stage in <paramref name="city"/> (the shipped one when null), by day unless <paramref name="dusk"/>,
    /// and returns its platform.
    /// <paramref name="cameraOffset"/> slides the camera sideways so the car sits beside the screen's panels;
    /// <paramref name="cameraDistance"/> scales how far back it stands and <paramref name="cameraRise"/> lifts it by so
    /// many metres, looking down over the platform at the city beyond.
    /// </summary>
    public static Transform Build(Engine engine, float cameraOffset = 0f, float degreesPerSecond = 10f, float cameraDistance = 1f,
        float cameraRise = 0f, bool dusk = false, CityPlan? city = null)
    {
        CityPlan plan = city ?? CityPlan.Shipped;
        Vector3 stand = PlatformSpot(plan);
        Camera camera = BuildCamera(engine, stand, cameraOffset, cameraDistance, cameraRise);
        Vector3 eye = camera.Transform.Position, ahead = camera.Transform.Forward;
        var sight = new CitySight(new Vector2(eye.X, eye.Z), new Vector2(ahead.X, ahead.Z), SightHalfAngleDegrees, SightReachMetres);
        CityBuilder.Build(engine, plan, dusk, sight);
        return BuildPlatform(engine, stand, degreesPerSecond);
    }

    /// <summary>
    /// Where the platform stands: on the paving of the plaza nearest the city's middle, between its landmark and its
    /// south side, so the landmark rises behind the car; without a plaza, in the crossing nearest the middle.
    /// </summary>
    public static Vector3 PlatformSpot(CityPlan city)
    {
        CityBlock? plaza = null;
        foreach (CityBlock block in CityBlock.PlaceAll(city.Layout, city.Graph))
        {
            if (block.Kind == BlockKind.Plaza && (plaza is null || block.Centrality > plaza.Centrality))
                plaza = block;
        }
        if (plaza is not null)
        {
            GroundRect lots = plaza.Lots;
            // Clear of the tree ring round the plaza's edge, and of the benches round its landmark.
            float z = MathF.Min(lots.Centre.Y + lots.Depth * 0.25f, lots.MaxZ - 8f - PlatformRadiusMetres);
            return new Vector3(lots.Centre.X, CityHeights.Lawn, z);
        }
        (Vector2 min, Vector2 max) = city.Graph.Bounds();
        Vector2 middle = (min + max) * 0.5f, nearest = city.Graph.Nodes[0].Position;
        foreach (GraphNode node in city.Graph.Nodes)
        {
            if (Vector2.Distance(node.Position, middle) < Vector2.Distance(nearest, middle))
                nearest = node.Position;
        }
        return new Vector3(nearest.X, CityHeights.Road, nearest.Y);
    }

    /// <summary>
    /// Puts limousine <paramref name="index"/> (0 the classic, 1 the executive) on the platform, held still, and
    /// returns it with its body, whose slot 0 carries the paint. The level's paint appliers on the body are switched
    /// off: on this screen the paint is what the player picks, not the paint already chosen.
    /// </summary>
    public static GameObject AddCar(Engine engine, Transform platform, int index, out GameObject body, bool active = true)
    {
        CarTuning tuning = Limousines.All[index];
        CarController car = CarBuilder.BuildChassis(engine, tuning, $"Car {index}", platform.Position + new Vector3(0f, PlatformHeightMetres, 0f), headingDegrees: 0f);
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

    private static Camera BuildCamera(Engine engine, Vector3 stand, float cameraOffset, float cameraDistance, float cameraRise)
    {
        GameObject camera = engine.CreateObject("showroom camera");
        // From the plaza's north side, looking south-west past the platform at the street and the buildings beyond.
        Quaternion turn = Quaternion.CreateFromAxisAngle(Axes.Up, ViewYawDegrees * MathF.PI / 180f);
        Vector3 position = stand + Vector3.Transform(new Vector3(cameraOffset + 6.5f * cameraDistance, 3.2f * cameraDistance + cameraRise, 15f * cameraDistance), turn);
        // Raised, it looks over the platform at the city; at the platform's height, at the car.
        Vector3 target = stand + Vector3.Transform(new Vector3(cameraOffset, 0.7f + cameraRise * 0.4f, -cameraRise * 3f), turn);
        camera.Transform.Position = position;
        camera.Transform.Rotation = EulerRotation.LookRotation(target - position);
        Camera view = camera.AddComponent<Camera>();
        view.FieldOfViewDegrees = 38f;
        // The camera and the city stand still; only the platform and the cars on it turn.
        view.StillBackdrop = true;
        return view;
    }

    private static Transform BuildPlatform(Engine engine, Vector3 stand, float degreesPerSecond)
    {
        GameObject platform = engine.CreateObject("platform");
        platform.Transform.Position = stand;
        platform.AddComponent<MeshRenderer>().Mesh = new MeshBuilder()
            .AddCylinder(new Vector3(0f, PlatformHeightMetres / 2f, 0f), PlatformRadiusMetres, PlatformHeightMetres, segments: 48, colour: new Rgba(132, 138, 150))
            .AddCylinder(new Vector3(0f, PlatformHeightMetres + 0.005f, 0f), PlatformRadiusMetres - 0.35f, 0.01f, segments: 48, colour: new Rgba(160, 166, 178))
            .Build("platform");
        // A disc of 48 sides looks the same at every turn: the still backdrop holds it, and only the car's shadow on it moves.
        platform.GetComponent<MeshRenderer>()!.TurnsInPlace = true;
        platform.AddComponent<Turntable>().DegreesPerSecond = degreesPerSecond;
        return platform.Transform;
    }
}
