using Velmora.Content;
using Velmora.Content.Layout;
using System.Numerics;
using Velmora.Play;
using Velmora.Play.Effects;
using Velmora.Play.Guidance;
using Velmora.Play.Runs;
using Velmora.Scenes.City;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;
using Velmora.Platform.Ui;
using Velmora.Platform.Vehicles;
using Velmora.State;

namespace Velmora.Scenes;

/// <summary>
/// Builds the level scene, the same for all 20 levels: the controller and the timer, the cameras, the sound
/// players, the two cars, the 20 level groups with their starting points, and the canvas with the HUD and panels.
/// </summary>
/// <remarks>
/// The controller expects the level groups, the cars, the three panels, the default camera, the completion sound,
/// the thank-you notice and the failure sound to start inactive, and the follow camera's object to be active.
/// </remarks>
public static partial class DowntownScene
{
    /// <summary>Creates the scene's objects in <paramref name="engine"/> in the shipped city, service objects included.</summary>
    public static void Build(Engine engine) => Build(engine, CityPlan.Shipped);

    /// <summary>Creates the scene's objects in <paramref name="engine"/> in <paramref name="city"/>, service objects included.</summary>
    public static void Build(Engine engine, CityPlan city) => Build(engine, city, GameSettings.InMemory());

    /// <summary>
    /// Creates the scene's objects in <paramref name="city"/>, service objects included; the level follows
    /// <paramref name="settings"/>, and its pause panel's settings button changes them.
    /// </summary>
    /// <param name="keeping">Where the runs' replays go and which one is played back; none when null.</param>
    public static void Build(Engine engine, CityPlan city, GameSettings settings, RunKeeping? keeping = null)
    {
        ServiceObjects.Build(engine);
        BuildLevel(engine, city, settings, keeping);
    }

    /// <summary>
    /// Creates everything of the level scene in the shipped city except the service objects, and returns the
    /// controller. For tests that choose which services exist.
    /// </summary>
    public static LevelController BuildLevel(Engine engine) => BuildLevel(engine, CityPlan.Shipped);

    /// <summary>
    /// Creates everything of the level scene in <paramref name="city"/> except the service objects, and returns the
    /// controller. Only the stored level's group gets its actors: the controller shows no other, and a level change
    /// loads the scene again.
    /// </summary>
    public static LevelController BuildLevel(Engine engine, CityPlan city) => BuildLevel(engine, city, GameSettings.InMemory());

    /// <summary>As <see cref="BuildLevel(Engine, CityPlan)"/>, the level following <paramref name="settings"/>.</summary>
    public static LevelController BuildLevel(Engine engine, CityPlan city, GameSettings settings, RunKeeping? keeping = null)
    {
        LevelController controller = engine.CreateObject("LevelController").AddComponent<LevelController>();
        timecontrol timer = engine.CreateObject("timecontrol").AddComponent<timecontrol>();
        // Used only when the stored level is not 1 to 20.
        timer.timeofEach = 250f;
        int stored = engine.Store.Get(StoredKeys.Level);
        LevelPlan? playing = StoredKeys.IsLevel(stored) ? city.Level(stored) : null;
        LevelRun run = engine.CreateObject("level run").AddComponent<LevelRun>();
        run.controller = controller;
        run.level = playing;
        run.keeping = keeping ?? RunKeeping.None;
        controller.run = run;
        BuildStreetMap(engine, city, playing);
        BuildCameras(engine, controller);
        CityContext built = CityBuilder.Build(engine, city, dusk: playing?.Layout.Dusk ?? false);
        BuildSoundPlayers(engine, controller);
        BuildCars(engine, controller, dusk: playing?.Layout.Dusk ?? false);
        for (int level = 1; level <= 20; level++)
            BuildLevelGroup(engine, controller, city.Graph, city.Level(level));
        // One material per signal, so that a palette switched in the pause panel repaints every mark at once.
        var signals = new SignalMaterials(SignalPalette.For(settings.Current));
        // Before the level's traffic, which reads them.
        TrafficLights lights = TrafficLightsBuilder.Build(engine, city.Graph, signals, built.ViewBlockers);
        StreetSignsBuilder.Build(engine, built);
        controller.RccCamera!.RequireComponent<FollowCamera>().Blockers = built.ViewBlockers;
        controller.defaultcamera!.RequireComponent<OverviewFraming>().blockers = built.ViewBlockers;
        var hud = new HudCorners();
        BuildCanvas(engine, controller, timer, signals.Palette, hud);
        if (playing is not null)
        {
            LevelActorsBuilder.Build(engine, controller, city.Graph, playing, signals);
            StreetLifeBuilder.Build(engine, city.Graph, built.Blocks, playing, lights, new StreetFigures());
            StreetLifeBuilder.BuildParkedCars(engine, built, playing);
            RouteGuide guide = GuidanceBuilder.Build(engine, controller, signals, hud);
            BuildRecovery(engine, controller, guide, city);
        }
        BuildSettings(engine, controller, settings, hud, signals);
        BuildGhost(engine, run, playing, settings, run.keeping);
        return controller;
    }

    // Past the city's edge (the outer sidewalks), or off its ground, the car is put back on its route.
    private static void BuildRecovery(Engine engine, LevelController controller, RouteGuide guide, CityPlan city)
    {
        CarRecovery recovery = engine.CreateObject("car recovery").AddComponent<CarRecovery>();
        recovery.controller = controller;
        recovery.guide = guide;
        GroundRect edge = CityEdgeBuilder.Edge(city.Graph);
        const float Leeway = 1f;
        (recovery.minX, recovery.minZ, recovery.maxX, recovery.maxZ) = (edge.MinX - Leeway, edge.MinZ - Leeway, edge.MaxX + Leeway, edge.MaxZ + Leeway);
        // Over everything of the level, the panels too, and past the reference canvas's edges for any window's shape.
        Canvas canvas = engine.CreateCanvas("recovery fade", sortOrder: 20);
        recovery.fade = canvas.AddImage("recovery fade", new UiRect(-2000, -2000, 5280, 4720), UiColour.FromHex(0x0B0E13, 0));
        recovery.fade.GameObject.SetActive(false);
    }

    private static void BuildStreetMap(Engine engine, CityPlan city, LevelPlan? playing)
    {
        StreetMap map = engine.CreateObject("street map").AddComponent<StreetMap>();
        map.city = city;
        map.level = playing;
    }

    private static void BuildCameras(Engine engine, LevelController controller)
    {
        GameObject follow = engine.CreateObject("RccCamera");
        follow.AddComponent<FollowCamera>();
        follow.AddComponent<Camera>().Depth = 1f;
        controller.RccCamera = follow;

        // Shown over the city once the level has ended and the car is put away, so it draws above the follow camera.
        GameObject overview = engine.CreateObject("defaultcamera", active: false);
        overview.Transform.Position = new Vector3(0f, 60f, 60f);
        overview.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 4f);
        overview.AddComponent<Camera>().Depth = 2f;
        // Where it then stands is worked out from where the car ended the level.
        overview.AddComponent<OverviewFraming>().follow = follow.GetComponent<FollowCamera>();
        controller.defaultcamera = overview;
    }

    private static void BuildSoundPlayers(Engine engine, LevelController controller)
    {
        controller.Music = SoundPlayer(engine, "Music", GameSounds.DrivingMusic, loop: true, volume: 0.35f, active: true);
        controller.Music.GetComponent<SoundSource>()!.Channel = SoundChannel.Music;
        // The level's sound player carries no clip of its own: switching sounds off silences the cars and actors
        // through it only where the scene hangs them under it, so for now it is a plain switch.
        controller.Sound = engine.CreateObject("Sound");
        controller.lvlcom = SoundPlayer(engine, "lvlcom", GameSounds.Completion, loop: false, volume: 0.8f, active: false);
        controller.lvlfailsound = SoundPlayer(engine, "lvlfailsound", GameSounds.Failure, loop: false, volume: 0.8f, active: false);
    }

    private static GameObject SoundPlayer(Engine engine, string name, SoundClip clip, bool loop, float volume, bool active)
    {
        GameObject player = engine.CreateObject(name, active: active);
        SoundSource source = player.AddComponent<SoundSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.Volume = volume;
        return player;
    }

    private static void BuildCars(Engine engine, LevelController controller, bool dusk)
    {
        controller.cars =
        [
            BuildCar(engine, 0, Limousines.Classic, LimousineBody.Style.Classic, dusk),
            BuildCar(engine, 1, Limousines.Executive, LimousineBody.Style.Executive, dusk),
        ];
    }

    // A drivable limousine of the vehicle package in the game's own body, tagged as the player's and switched off
    // until the controller chooses it. Its on-screen controls are made with the canvas. At dusk it drives with its
    // lamps on.
    private static GameObject BuildCar(Engine engine, int index, CarTuning tuning, LimousineBody.Style style, bool dusk)
    {
        CarController car = CarBuilder.BuildChassis(engine, tuning, $"Car {index}", Vector3.Zero);
        LimousineDresser.Dress(car, style, lampsOn: dusk);
        GameObject carObject = car.GameObject;
        carObject.Tag = "Player";
        carObject.AddComponent<CarControls>();
        CarSounds.Attach(car, GameSounds.Engine, GameSounds.TyreSqueal);
        carObject.SetActive(false);
        return carObject;
    }
}
