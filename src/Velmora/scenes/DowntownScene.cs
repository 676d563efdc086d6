using Velmora.Content;
using System.Numerics;
using Velmora.Play;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;
using Velmora.Platform.Vehicles;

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
    /// <summary>Creates the scene's objects in <paramref name="engine"/>, service objects included.</summary>
    public static void Build(Engine engine)
    {
        ServiceObjects.Build(engine);
        BuildLevel(engine);
    }

    /// <summary>
    /// Creates everything of the level scene except the service objects, and returns the controller. For tests that
    /// choose which services exist.
    /// </summary>
    public static gamemanager BuildLevel(Engine engine)
    {
        gamemanager controller = engine.CreateObject("gamemanager").AddComponent<gamemanager>();
        timecontrol timer = engine.CreateObject("timecontrol").AddComponent<timecontrol>();
        // Used only when the stored level is not 1 to 20.
        timer.timeofEach = 250f;
        BuildGround(engine);
        BuildCameras(engine, controller);
        BuildSoundPlayers(engine, controller);
        BuildCars(engine, controller);
        for (int level = 1; level <= 20; level++)
            BuildLevelGroup(engine, controller, level);
        BuildCanvas(engine, controller, timer);
        LevelActorsBuilder.Build(engine, controller, level: 1);
        return controller;
    }

    private static void BuildGround(Engine engine)
    {
        GameObject ground = engine.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // Wide enough that its edges sink into the fog from anywhere a level goes.
        var size = new Vector3(1600f, 1f, 1600f);
        ground.AddComponent<BoxCollider>().Size = size;
        ground.AddComponent<MeshRenderer>().Mesh = new MeshBuilder().AddBox(Vector3.Zero, size, color: new Rgba(70, 74, 80)).Build("ground");
    }

    private static void BuildCameras(Engine engine, gamemanager controller)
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
        controller.defaultcamera = overview;
    }

    private static void BuildSoundPlayers(Engine engine, gamemanager controller)
    {
        controller.Music = SoundPlayer(engine, "Music", GameSounds.DrivingMusic, loop: true, volume: 0.35f, active: true);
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

    private static void BuildCars(Engine engine, gamemanager controller)
    {
        controller.cars =
        [
            BuildCar(engine, 0, Limousines.Classic, LimousineBody.Style.Classic),
            BuildCar(engine, 1, Limousines.Executive, LimousineBody.Style.Executive),
        ];
    }

    // A drivable limousine of the vehicle package in the game's own body, tagged as the player's and switched off
    // until the controller chooses it. Its on-screen controls are made with the canvas.
    private static GameObject BuildCar(Engine engine, int index, CarTuning tuning, LimousineBody.Style style)
    {
        CarController car = CarBuilder.BuildChassis(engine, tuning, $"Car {index}", Vector3.Zero);
        LimousineBody.Dress(car, style);
        GameObject carObject = car.GameObject;
        carObject.Tag = "Player";
        carObject.AddComponent<CarControls>();
        CarSounds.Attach(car, GameSounds.Engine, GameSounds.TyreSqueal);
        carObject.SetActive(false);
        return carObject;
    }
}
