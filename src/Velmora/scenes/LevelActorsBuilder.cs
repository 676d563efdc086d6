using Velmora.Content;
using System.Numerics;
using Velmora.Play;
using Velmora.Platform.Animation;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;
using Velmora.Platform.Ui;
using Velmora.State;

namespace Velmora.Scenes;

/// <summary>
/// Puts one of each level actor into a level's group, laid out along the road ahead of the level's start: the
/// pick-up point with its passenger, three coins, a wrong-way stretch, the drop-off point, a failure zone and a
/// traffic car off to the sides, and an arrow marker.
/// </summary>
/// <remarks>
/// Distances are metres ahead of the start (along its forward axis) and to its right. The pick-up and drop-off take
/// the car stored under "Car" when the scene is built, since the chosen car is already known by then.
/// </remarks>
public static class LevelActorsBuilder
{
    /// <summary>Metres ahead of the start where the car enters the pick-up point.</summary>
    public const float PickUpAhead = 20f;

    /// <summary>Metres ahead of the start of the three coins.</summary>
    public static readonly float[] CoinsAhead = [40f, 50f, 60f];

    /// <summary>Metres ahead of the start of the middle of the wrong-way stretch, which is 20 m long.</summary>
    public const float WrongWayAhead = 85f;

    /// <summary>Metres ahead of the start of the drop-off point.</summary>
    public const float DropOffAhead = 120f;

    // Below the follow camera's depth, so the follow view wins again once it is back; the drop-off view above the
    // pick-up view, since both stay active to the end.
    private const float PickUpCameraDepth = 0.5f;
    private const float DropOffCameraDepth = 0.75f;

    private static readonly Rgba Marker = new(250, 200, 40);

    /// <summary>Builds the actors into the group of <paramref name="level"/>, which the controller already holds.</summary>
    public static void Build(Engine engine, gamemanager controller, int level)
    {
        GameObject group = controller.LevelObjectsOf(level) ?? throw new InvalidOperationException($"Level {level} has no object group to put its actors in.");
        Transform start = (controller.LevelStartingPointOf(level) ?? throw new InvalidOperationException($"Level {level} has no starting point.")).Transform;
        var road = new Road(start);
        GameObject car = CarInUse(engine, controller);
        Canvas hud = engine.CreateCanvas($"Level {level} actors hud", sortOrder: 1);

        GameObject coins = BuildCoins(engine, group, road);
        GameObject dropOff = BuildDropOff(engine, group, road, car, controller.RccCamera);
        BuildPickUp(engine, group, road, car, controller.RccCamera, coins, dropOff);
        BuildWrongWay(engine, group, road, hud);
        BuildFailureZone(engine, group, road);
        BuildTraffic(engine, group, road);
        BuildArrow(engine, group, road);
    }

    private static GameObject CarInUse(Engine engine, gamemanager controller)
    {
        int chosen = engine.Store.Get(StoredKeys.Car);
        // A car index outside the list activates no car; the actors then point at the first one.
        int index = chosen >= 0 && chosen < controller.cars.Length ? chosen : 0;
        return controller.cars[index] ?? throw new InvalidOperationException($"Car {index} of the controller is not set.");
    }

    private static void BuildPickUp(Engine engine, GameObject group, Road road, GameObject car, GameObject? followCamera, GameObject coins, GameObject dropOff)
    {
        GameObject point = Volume(engine, "pick-up point", group, road.At(PickUpAhead, 0f, 1.5f), new Vector3(6f, 3f, 6f));
        passenegersitting pickUp = point.AddComponent<passenegersitting>();
        pickUp.cars = car;
        pickUp.CarStop = engine.CreateObject("CarStop", group.Transform);
        pickUp.CarStop.Transform.SetPositionAndRotation(road.At(PickUpAhead + 2f, 0f), road.Facing);
        pickUp.coins = coins;
        pickUp.finishpoint = dropOff;
        pickUp.rccam = followCamera;
        pickUp.cam = FixedCamera(engine, "pick-up camera", group, road.At(PickUpAhead - 6f, 8f, 6f), road.At(PickUpAhead + 2f, 2f), PickUpCameraDepth);
        pickUp.door = Door(engine, car, "passenger door", active: true);

        GameObject path = engine.CreateObject("passenger path", group.Transform);
        AIWayPoints waypoints = path.AddComponent<AIWayPoints>();
        // From the kerb to the car's right-hand door and round again: the passenger walks 2.5 m of it.
        ReadOnlySpan<Vector2> walk = [new(6f, PickUpAhead + 2f), new(3.5f, PickUpAhead + 1.5f), new(1.5f, PickUpAhead + 2f), new(3.5f, PickUpAhead + 3f)];
        for (int i = 0; i < walk.Length; i++)
        {
            GameObject waypoint = engine.CreateObject($"passenger waypoint {i}", path.Transform);
            waypoint.Transform.Position = road.At(walk[i].Y, walk[i].X);
            waypoints.waypoints.Add(waypoint.Transform);
        }
        GameObject passenger = Figure(engine, "Passenger", group, road.At(walk[0].Y, walk[0].X), new Rgba(60, 90, 160));
        BezierMover mover = passenger.AddComponent<BezierMover>();
        mover.waypointscontainer = path;
        pickUp.Passenger = passenger;
        pickUp.anim = passenger.AddComponent<Animator>()
            .AddState("stand", new AnimationClip("stand", loop: true))
            .AddState("sit", SitDown())
            .AddState("in car", new AnimationClip("in car", loop: true))
            .OnTrigger("stand", "sit", "sit")
            .OnBool("sit", "sitcar", true, "in car");
    }

    private static GameObject BuildCoins(Engine engine, GameObject group, Road road)
    {
        GameObject coins = engine.CreateObject("coins", group.Transform, active: false);
        SoundClip chime = GameSounds.Coin;
        Mesh disc = new MeshBuilder()
            .AddCylinder(Vector3.Zero, 0.6f, 0.12f, color: Marker, transform: Matrix4x4.CreateRotationX(MathF.PI / 2f))
            .Build("coin");
        for (int i = 0; i < CoinsAhead.Length; i++)
        {
            GameObject coin = Volume(engine, $"coin {i + 1}", coins, road.At(CoinsAhead[i], 0f, 1f), new Vector3(1.5f, 2f, 1.5f));
            coin.Transform.Rotation = road.Facing;
            coin.AddComponent<MeshRenderer>().Mesh = disc;
            coinrotator spinner = coin.AddComponent<coinrotator>();
            spinner.coin = coin;
            // Not under the coin, so the chime goes on when the coin itself is put away.
            GameObject sound = engine.CreateObject($"coin {i + 1} sound", coins.Transform, active: false);
            sound.AddComponent<SoundSource>().Clip = chime;
            spinner.coinsound = sound;
        }
        return coins;
    }

    private static void BuildWrongWay(Engine engine, GameObject group, Road road, Canvas hud)
    {
        GameObject zone = Volume(engine, "wrong-way stretch", group, road.At(WrongWayAhead, 0f, 2f), new Vector3(8f, 4f, 20f));
        zone.Transform.Rotation = road.Facing;
        wringway wrongWay = zone.AddComponent<wringway>();
        Panel warning = hud.AddPanel("wrong-way warning", new UiRect(440, 180, 400, 120), UiColor.FromHex(0x9A1818, 210), active: false);
        warning.Roundness = 0.2f;
        warning.AddLabel("wrong-way text", new UiRect(0, 8, 400, 56), "WRONG WAY", 44f);
        // Inside the warning, so the count hides with it once the car is out of the stretch.
        wrongWay.leveltime = warning.AddLabel("wrong-way seconds", new UiRect(0, 64, 400, 48), "10", 36f);
        wrongWay.wrongtext = warning.GameObject;
    }

    private static GameObject BuildDropOff(Engine engine, GameObject group, Road road, GameObject car, GameObject? followCamera)
    {
        GameObject point = Volume(engine, "drop-off point", group, road.At(DropOffAhead, 0f, 1.5f), new Vector3(6f, 3f, 6f), active: false);
        levelcomplete dropOff = point.AddComponent<levelcomplete>();
        dropOff.Car = car;
        dropOff.rcccam = followCamera;
        dropOff.camera = FixedCamera(engine, "drop-off camera", point, road.At(DropOffAhead - 6f, 8f, 6f), road.At(DropOffAhead, 2f), DropOffCameraDepth);
        dropOff.istdoor = Door(engine, car, "closed door", active: true);
        dropOff.door = Door(engine, car, "opening door", active: false);
        GameObject rider = Figure(engine, "out passenger", point, road.At(DropOffAhead, 2.5f), new Rgba(60, 90, 160));
        rider.SetActive(false);
        dropOff.outpassenger = rider;
        dropOff.outanim = rider.AddComponent<Animator>()
            .AddState("seated", new AnimationClip("seated", loop: true))
            .AddState("out", StepOut())
            .OnTrigger("seated", "out", "out");
        return point;
    }

    private static void BuildFailureZone(Engine engine, GameObject group, Road road)
    {
        GameObject zone = Volume(engine, "failure zone", group, road.At(CoinsAhead[1], 15f, 1.5f), new Vector3(6f, 3f, 6f));
        zone.AddComponent<levalfail>();
        zone.AddComponent<MeshRenderer>().Mesh = new MeshBuilder().AddBox(new Vector3(0f, -1.45f, 0f), new Vector3(6f, 0.1f, 6f), color: new Rgba(200, 40, 40)).Build("failure zone");
    }

    private static void BuildTraffic(Engine engine, GameObject group, Road road)
    {
        GameObject path = engine.CreateObject("traffic path", group.Transform);
        AIWayPoints waypoints = path.AddComponent<AIWayPoints>();
        ReadOnlySpan<Vector2> loop = [new(-15f, 40f), new(-15f, 80f), new(-25f, 80f), new(-25f, 40f)];
        for (int i = 0; i < loop.Length; i++)
        {
            GameObject waypoint = engine.CreateObject($"traffic waypoint {i}", path.Transform);
            waypoint.Transform.Position = road.At(loop[i].Y, loop[i].X);
            waypoints.waypoints.Add(waypoint.Transform);
        }

        GameObject traffic = engine.CreateObject("traffic car", group.Transform);
        traffic.Transform.SetPositionAndRotation(road.At(loop[0].Y, loop[0].X), road.Facing);
        // Kinematic: it keeps to its path and pushes the player's car rather than being pushed.
        traffic.AddComponent<RigidBody>().IsKinematic = true;
        var size = new Vector3(2f, 1.5f, 4.5f);
        BoxCollider box = traffic.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, size.Y / 2f, 0f);
        traffic.AddComponent<MeshRenderer>().Mesh = new MeshBuilder().AddBox(box.Center, size, color: new Rgba(40, 120, 60)).Build("traffic car");
        traffic.AddComponent<TrafficHit>();
        BezierMover mover = traffic.AddComponent<BezierMover>();
        mover.waypointscontainer = path;
        mover.speed = 6f;
        mover.tangentLengths = 3f;
        Mesh tyre = new MeshBuilder().AddCylinder(Vector3.Zero, 0.4f, 0.3f, color: new Rgba(25, 25, 25), transform: Matrix4x4.CreateRotationZ(MathF.PI / 2f)).Build("tyre");
        foreach (Vector3 at in (ReadOnlySpan<Vector3>)[new(-1f, 0.4f, -1.5f), new(1f, 0.4f, -1.5f), new(-1f, 0.4f, 1.5f), new(1f, 0.4f, 1.5f)])
        {
            GameObject wheel = engine.CreateObject("traffic tyre", traffic.Transform);
            wheel.Transform.LocalPosition = at;
            wheel.AddComponent<MeshRenderer>().Mesh = tyre;
            wheel.AddComponent<tyrerotator>();
        }
    }

    private static void BuildArrow(Engine engine, GameObject group, Road road)
    {
        GameObject arrow = engine.CreateObject("pick-up arrow", group.Transform);
        arrow.Transform.SetPositionAndRotation(road.At(PickUpAhead, 0f, 5f), road.Facing * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f));
        arrow.AddComponent<MeshRenderer>().Mesh = new MeshBuilder()
            .AddBox(new Vector3(0f, 0.5f, 0f), new Vector3(0.4f, 1f, 0.2f), color: Marker)
            .AddWedge(new Vector3(0f, -0.3f, 0f), new Vector3(1f, 0.6f, 0.2f), color: Marker)
            .Build("arrow");
        arrow.AddComponent<ArrowRotator>();
    }

    // The appliers own slots 0, 4 and 27, so the shell carries 28; only the first draws until the limousines come.
    private static GameObject Volume(Engine engine, string name, GameObject parent, Vector3 position, Vector3 size, bool active = true)
    {
        GameObject volume = engine.CreateObject(name, parent.Transform, active);
        volume.Transform.Position = position;
        BoxCollider box = volume.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return volume;
    }

    private static GameObject FixedCamera(Engine engine, string name, GameObject parent, Vector3 position, Vector3 lookAt, float depth)
    {
        GameObject camera = engine.CreateObject(name, parent.Transform, active: false);
        camera.Transform.SetPositionAndRotation(position, EulerRotation.LookRotation(lookAt - position));
        camera.AddComponent<Camera>().Depth = depth;
        return camera;
    }

    // A door on the car's right-hand side, with a hinge child that the animator swings open.
    private static GameObject Door(Engine engine, GameObject car, string name, bool active)
    {
        GameObject door = engine.CreateObject(name, car.Transform, active);
        // Hinged at the front edge of the right-hand rear door and tucked just inside the body while shut, so only the
        // open door shows, with its dark inner side towards the kerb.
        door.Transform.LocalPosition = new Vector3(0.84f, -0.2f, 0.2f);
        GameObject hinge = engine.CreateObject("hinge", door.Transform);
        hinge.AddComponent<MeshRenderer>().Mesh = new MeshBuilder().AddBox(new Vector3(0f, 0f, 0.55f), new Vector3(0.04f, 0.5f, 1.1f), color: new Rgba(58, 44, 38)).Build(name);
        // Swings open for the passenger and shuts behind them.
        Quaternion open = Quaternion.CreateFromAxisAngle(Axes.Up, 1.1f);
        var swing = new AnimationClip("open")
            .Key("hinge", 0f, Vector3.Zero, Quaternion.Identity)
            .Key("hinge", 0.8f, Vector3.Zero, open)
            .Key("hinge", 2.4f, Vector3.Zero, open)
            .Key("hinge", 3.2f, Vector3.Zero, Quaternion.Identity);
        Animator animator = door.AddComponent<Animator>().AddState("open", swing);
        // Still until the passenger reaches it.
        animator.Enabled = false;
        return door;
    }

    private static GameObject Figure(Engine engine, string name, GameObject parent, Vector3 position, Rgba clothes)
    {
        GameObject figure = engine.CreateObject(name, parent.Transform);
        figure.Transform.Position = position;
        GameObject body = engine.CreateObject("body", figure.Transform);
        body.AddComponent<MeshRenderer>().Mesh = new MeshBuilder()
            .AddBox(new Vector3(0f, 1.1f, 0f), new Vector3(0.5f, 0.8f, 0.3f), color: clothes)
            .AddBox(new Vector3(0f, 0.35f, 0f), new Vector3(0.4f, 0.7f, 0.25f), color: new Rgba(40, 40, 50))
            .AddBox(new Vector3(0f, 1.7f, 0f), new Vector3(0.3f, 0.3f, 0.3f), color: new Rgba(230, 190, 160))
            .Build(name);
        return figure;
    }

    private static AnimationClip SitDown() => new AnimationClip("sit")
        .Key("body", 0f, Vector3.Zero, Quaternion.Identity)
        .Key("body", 0.5f, new Vector3(0f, -0.4f, 0f), Quaternion.Identity);

    private static AnimationClip StepOut() => new AnimationClip("out")
        .Key("body", 0f, new Vector3(-1f, -0.4f, 0f), Quaternion.Identity)
        .Key("body", 1f, Vector3.Zero, Quaternion.Identity);

    /// <summary>Places along the level's road: metres ahead of the start, to its right, and up.</summary>
    private readonly struct Road(Transform start)
    {
        private readonly Vector3 _origin = start.Position;
        private readonly Quaternion _facing = start.Rotation;

        public Quaternion Facing => _facing;

        public Vector3 At(float ahead, float right, float up = 0f) =>
            _origin + Vector3.Transform(new Vector3(right, up, -ahead), _facing);
    }
}
