using System.Numerics;
using Velmora.Content;
using Velmora.Content.Layout;
using Velmora.Play;
using Velmora.Platform.Animation;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using static Velmora.Scenes.LevelActorsBuilder;

namespace Velmora.Scenes;

// The pick-up with its passenger, the coins and the drop-off.
internal sealed partial class LevelActors
{
    // Below the follow camera's depth, so the follow view wins again once it is back; the drop-off view above the
    // pick-up view, since both stay active to the end.
    private const float PickUpCameraDepth = 0.5f;
    private const float DropOffCameraDepth = 0.75f;
    // Metres ahead of the point's centre where the car is held: inside the volume, so the car never backs out of it.
    private const float StopAheadMetres = 2f;
    private const float PassengerWalkMetresPerSecond = 1.4f;
    private const float SidewalkTop = 0.15f;
    // The stops' cameras stand on the sidewalk ahead of the car, short of the buildings, and look back at its door.
    private const float StopCameraHeight = 4.2f;

    private float StopCameraRight => KerbRight + 2f;

    private static readonly Rgba PassengerCoat = new(60, 90, 160);

    public void PickUp(Spot spot, GameObject car, GameObject? followCamera, GameObject coins, GameObject dropOff)
    {
        GameObject point = Volume("pick-up point", group, spot.At(0f, 0f, 1.5f), new Vector3(6f, 3f, 6f));
        point.Transform.Rotation = spot.Facing;
        PickUpPoint pickUp = point.AddComponent<PickUpPoint>();
        pickUp.cars = car;
        pickUp.CarStop = engine.CreateObject("CarStop", group.Transform);
        pickUp.CarStop.Transform.SetPositionAndRotation(spot.At(StopAheadMetres, 0f), spot.Facing);
        pickUp.coins = coins;
        pickUp.finishpoint = dropOff;
        pickUp.rccam = followCamera;
        pickUp.cam = FixedCamera("pick-up camera", group, spot.At(StopAheadMetres + 9f, StopCameraRight, StopCameraHeight), spot.At(StopAheadMetres, 1.2f, 1f), PickUpCameraDepth);
        pickUp.door = Door(car, "passenger door", active: true);
        StopMarks("pick-up", group, spot);
        Arrow("pick-up arrow", group, spot.At(0f, 0f, 6f), spot.Facing);

        // From a shop door on the sidewalk, round to the car's right-hand rear door and back: in the 2.5 s that the
        // pick-up lets the passenger walk, they cover about the first three metres of it, ending by the door.
        ReadOnlySpan<Vector3> walk =
        [
            new(KerbRight + 2.4f, SidewalkTop, StopAheadMetres + 2.6f),
            new(KerbRight + 1.2f, SidewalkTop, StopAheadMetres + 1.4f),
            new(1.3f, 0f, StopAheadMetres + 0.1f),
            new(KerbRight + 1.6f, SidewalkTop, StopAheadMetres - 1.2f),
        ];
        GameObject path = engine.CreateObject("passenger path", group.Transform);
        AIWayPoints waypoints = path.AddComponent<AIWayPoints>();
        for (int i = 0; i < walk.Length; i++)
        {
            GameObject waypoint = engine.CreateObject($"passenger waypoint {i}", path.Transform);
            waypoint.Transform.Position = spot.At(walk[i].Z, walk[i].X, walk[i].Y);
            waypoints.waypoints.Add(waypoint.Transform);
        }
        GameObject passenger = Figure("Passenger", group, spot.At(walk[0].Z, walk[0].X, walk[0].Y), PassengerCoat);
        passenger.Transform.Rotation = spot.Facing;
        BezierMover mover = passenger.AddComponent<BezierMover>();
        mover.waypointscontainer = path;
        mover.speed = PassengerWalkMetresPerSecond;
        pickUp.Passenger = passenger;
        pickUp.anim = passenger.AddComponent<Animator>()
            .AddState("stand", new AnimationClip("stand", loop: true))
            .AddState("sit", SitDown())
            .AddState("in car", new AnimationClip("in car", loop: true))
            .OnTrigger("stand", "sit", "sit")
            .OnBool("sit", "sitcar", true, "in car");
    }

    public GameObject Coins(IReadOnlyList<GroundMark> marks)
    {
        GameObject coins = engine.CreateObject("coins", group.Transform, active: false);
        SoundClip chime = GameSounds.Coin;
        // The face in the sunlit coin colour with a raised centre, inside a rim that glows in it.
        Matrix4x4 upright = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        Mesh disc = new MeshBuilder()
            .AddCylinder(Vector3.Zero, 0.5f, 0.12f, segments: 20, transform: upright)
            .AddCylinder(new Vector3(0f, 0f, 0.07f), 0.34f, 0.04f, segments: 20, colour: Rgba.White.Shade(0.88f), transform: upright)
            .AddCylinder(Vector3.Zero, 0.62f, 0.1f, segments: 20, slot: 1, transform: upright)
            .Build("coin");
        for (int i = 0; i < marks.Count; i++)
        {
            GameObject coin = Volume($"coin {i + 1}", coins, Ground(marks[i].Position, 1f), new Vector3(1.5f, 2f, 1.5f));
            coin.Transform.Rotation = FacingAlong(marks[i].Facing);
            MeshRenderer body = coin.AddComponent<MeshRenderer>();
            body.Mesh = disc;
            body.Materials = [signals.Coin, signals.CoinRim];
            coinrotator spinner = coin.AddComponent<coinrotator>();
            spinner.coin = coin;
            // Not under the coin, so the chime goes on when the coin itself is put away.
            GameObject sound = engine.CreateObject($"coin {i + 1} sound", coins.Transform, active: false);
            sound.AddComponent<SoundSource>().Clip = chime;
            spinner.coinsound = sound;
            Glint(coin, i);
        }
        return coins;
    }

    public GameObject DropOff(Spot spot, GameObject car, GameObject? followCamera)
    {
        GameObject point = Volume("drop-off point", group, spot.At(0f, 0f, 1.5f), new Vector3(6f, 3f, 6f), active: false);
        point.Transform.Rotation = spot.Facing;
        levelcomplete dropOff = point.AddComponent<levelcomplete>();
        dropOff.Car = car;
        dropOff.rcccam = followCamera;
        dropOff.camera = FixedCamera("drop-off camera", point, spot.At(9f, StopCameraRight, StopCameraHeight), spot.At(0f, 1.2f, 1f), DropOffCameraDepth);
        dropOff.istdoor = Door(car, "closed door", active: true);
        dropOff.door = Door(car, "opening door", active: false);
        GameObject rider = Figure("out passenger", point, spot.At(0f, KerbRight + 0.8f, SidewalkTop), PassengerCoat);
        rider.Transform.Rotation = spot.Facing;
        rider.SetActive(false);
        dropOff.outpassenger = rider;
        dropOff.outanim = rider.AddComponent<Animator>()
            .AddState("seated", new AnimationClip("seated", loop: true))
            .AddState("out", StepOut())
            .OnTrigger("seated", "out", "out");
        StopMarks("drop-off", point, spot);
        Arrow("drop-off arrow", point, spot.At(0f, 0f, 6f), spot.Facing);
        return point;
    }

    // A pulsing ring on the road round the stop and a beacon column beside it, both in the stops' green, seen from afar.
    private void StopMarks(string name, GameObject parent, Spot spot)
    {
        var ring = new MeshBuilder();
        const int Pieces = 20;
        for (int i = 0; i < Pieces; i++)
        {
            float angle = i * MathF.Tau / Pieces;
            Matrix4x4 place = Matrix4x4.CreateRotationY(-angle) * Matrix4x4.CreateTranslation(3.2f * MathF.Sin(angle), 0f, 3.2f * MathF.Cos(angle));
            ring.AddBox(Vector3.Zero, new Vector3(1.05f, 0.03f, 0.3f), transform: place);
        }
        Pulse(Visual($"{name} ring", parent, ring.Build($"{name} ring"), spot.At(0f, 0f, 0.03f), spot.Facing, moves: true));
        Mesh beacon = new MeshBuilder()
            .AddCylinder(new Vector3(0f, 6f, 0f), 0.35f, 12f, segments: 8)
            .AddCylinder(new Vector3(0f, 12.4f, 0f), 0.8f, 0.8f, segments: 8)
            .Build($"{name} beacon");
        SignalVisual($"{name} beacon", parent, beacon, signals.Stop, spot.At(0f, KerbRight + 2.4f, SidewalkTop), spot.Facing);
    }

    private void Arrow(string name, GameObject parent, Vector3 position, Quaternion facing)
    {
        Mesh arrow = new MeshBuilder()
            .AddBox(new Vector3(0f, 0.5f, 0f), new Vector3(0.4f, 1f, 0.2f))
            .AddWedge(new Vector3(0f, -0.3f, 0f), new Vector3(1f, 0.6f, 0.2f))
            .Build("arrow");
        GameObject marker = SignalVisual(name, parent, arrow, signals.Stop, position, facing * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f), moves: true);
        marker.AddComponent<ArrowRotator>();
    }
}
