/*
 * Runs the pick-up sequence on a test engine: the player's car enters a trigger volume, is held at
 * a stop point while a passenger walks over and gets in, and is then released. The constructor
 * resets the static flags, builds the scene and runs one frame, so each test starts with the car
 * outside the volume; Dispose resets the flags again for whatever runs next. DriveIn must come
 * before RunUntilAfterEntry, because it records the entry time from which the timeline is counted.
 */
using System.Numerics;
using Velmora.Platform.Animation;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Play;
using Velmora.State;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Actors;

public sealed class PickUpTests : IDisposable
{
    /// <summary>
    /// The volume spans z -13 to -7 and the car arrives from z 10, so it touches the volume well
    /// before z -12. Standing exactly here therefore shows that the car was snapped, not that it
    /// rolled there.
    /// </summary>
    private static readonly Vector3 StopPoint = new(0f, 0f, -12f);
    private static readonly Quaternion StopFacing = EulerRotation.FromDegrees(0f, 90f, 0f);

    private readonly TestEngine _game = new();
    private RigidBody _car = null!;
    private RigidBody _stranger = null!;
    private passenegersitting _pickUp = null!;
    private BezierMover _walk = null!;
    private Animator _passengerAnimator = null!;
    private Animator _doorAnimator = null!;

    public PickUpTests()
    {
        SharedFlags.ResetToProcessStart();
        _game.Build(Build);
        _game.Frames(1);
    }

    public void Dispose() => SharedFlags.ResetToProcessStart();

    private void Build(Engine e)
    {
        _car = ActorRig.Car(e, new Vector3(0f, 0f, 10f));
        _stranger = ActorRig.Car(e, new Vector3(20f, 0f, 10f), tag: "Untagged", name: "traffic");
        GameObject point = ActorRig.Volume(e, "pick-up point", new Vector3(0f, 1f, -10f), new Vector3(6f, 3f, 6f));
        _pickUp = point.AddComponent<passenegersitting>();
        _pickUp.cars = _car.GameObject;
        _pickUp.CarStop = e.CreateObject("CarStop");
        _pickUp.CarStop.Transform.SetPositionAndRotation(StopPoint, StopFacing);
        // Coins and finish point start inactive, as does the pick-up camera, while the driving
        // camera starts active; the tests read each step of the sequence from these states
        // flipping.
        _pickUp.coins = e.CreateObject("coins", active: false);
        _pickUp.finishpoint = e.CreateObject("finishpoint", active: false);
        _pickUp.rccam = e.CreateObject("RccCamera");
        _pickUp.cam = e.CreateObject("pick-up camera", active: false);

        GameObject path = e.CreateObject("passenger path");
        AIWayPoints waypoints = path.AddComponent<AIWayPoints>();
        // The first waypoint equals the passenger's starting position set below, so a walk along
        // this path begins where the passenger already stands.
        foreach (Vector3 at in new[] { new Vector3(6f, 0f, -14f), new Vector3(3f, 0f, -13f), new Vector3(1.5f, 0f, -12f), new Vector3(6f, 0f, -8f) })
        {
            GameObject waypoint = e.CreateObject("waypoint", path.Transform);
            waypoint.Transform.Position = at;
            waypoints.waypoints.Add(waypoint.Transform);
        }
        _pickUp.Passenger = e.CreateObject("Passenger");
        _pickUp.Passenger.Transform.Position = new Vector3(6f, 0f, -14f);
        _walk = _pickUp.Passenger.AddComponent<BezierMover>();
        _walk.waypointscontainer = path;
        _passengerAnimator = _pickUp.Passenger.AddComponent<Animator>()
            .AddState("stand", new AnimationClip("stand", loop: true))
            .AddState("sit", new AnimationClip("sit"))
            .AddState("in car", new AnimationClip("in car", loop: true));
        // Two steps lead into the car: the "sit" trigger moves the passenger from "stand" to
        // "sit", and only from there does the "sitcar" bool lead on to "in car".
        _passengerAnimator.OnTrigger("stand", "sit", "sit").OnBool("sit", "sitcar", true, "in car");
        _pickUp.anim = _passengerAnimator;

        _pickUp.door = e.CreateObject("door");
        _doorAnimator = _pickUp.door.AddComponent<Animator>().AddState("open", new AnimationClip("open"));
        // The animator has a single state, so being enabled is the sign the tests use for the door
        // opening; it has to start off.
        _doorAnimator.Enabled = false;
    }

    /// <summary>
    /// Game time in seconds at which DriveIn saw the entry; it stays zero until DriveIn has run.
    /// </summary>
    private double _entryTime;

    private void DriveIn()
    {
        // Fast and dynamic, as the player's car arrives: the hold must stop it dead.
        _car.IsKinematic = false;
        // Build adds no ground, so gravity would pull the now dynamic car down on its way to the
        // volume.
        _car.UseGravity = false;
        _car.Velocity = new Vector3(0f, 0f, -20f);
        // The pick-up turns its own collider off on entry, which serves as the signal here. From z
        // 10 to the near face at z -7 is 17 m, or 0.85 s at 20 m/s: about 51 frames, well within
        // the limit of 120.
        _game.FramesUntil(() => !_pickUp.GetComponent<BoxCollider>()!.Enabled, 120);
        _entryTime = _game.Engine.Clock.GameTime;
    }

    /// <summary>
    /// Stops on the first frame at or past the wanted time, so it can overshoot by up to one frame,
    /// about 0.017 s. The condition reads game time, which stands still at time scale 0, so a
    /// paused test has to advance by other means.
    /// </summary>
    private void RunUntilAfterEntry(double seconds) =>
        _game.FramesUntil(() => _game.Engine.Clock.GameTime >= _entryTime + seconds, 2000);

    [Fact]
    public void Entry_snaps_and_holds_the_car_swaps_the_cameras_and_seats_the_passenger()
    {
        DriveIn();

        Assert.Equal(StopPoint, _car.Transform.Position);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.9999 allows about 1.6 degrees.
        Assert.True(Quaternion.Dot(StopFacing, _car.Transform.Rotation) > 0.9999f);
        Assert.True(_car.IsKinematic);
        Assert.False(_pickUp.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(_pickUp.rccam!.ActiveSelf);
        Assert.True(_pickUp.cam!.ActiveSelf);
        _game.Frames(1);
        Assert.Equal("sit", _passengerAnimator.CurrentState);

        // Just short of the release at five seconds. An exact match shows that none of the 20 m/s
        // arrival speed moved the car during the hold.
        RunUntilAfterEntry(4.9);
        Assert.Equal(StopPoint, _car.Transform.Position);
    }

    /// <summary>
    /// The steps fall at 0.5, 3, 5 and 7 game seconds after entry, and each is checked 0.05 s
    /// before and after, about three frames either way. Both cases must pass the same checks, so a
    /// pause may not shift any step.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Timeline_runs_in_game_seconds_after_the_entry_whatever_the_pauses(bool pauseAtTwoSeconds)
    {
        DriveIn();
        Vector3 standing = _pickUp.Passenger!.Transform.Position;

        RunUntilAfterEntry(0.45);
        Assert.False(_walk.Enabled);
        Assert.Equal(standing, _pickUp.Passenger.Transform.Position);
        RunUntilAfterEntry(0.55);
        Assert.True(_walk.Enabled);

        RunUntilAfterEntry(2.0);
        if (pauseAtTwoSeconds)
        {
            // Three paused seconds from 2.0 would carry a timer that ignores the time scale past
            // the step at 3.0, so the walk still running and the door still shut show that the
            // delays follow game time.
            _game.Engine.Clock.TimeScale = 0f;
            _game.Seconds(3.0);
            Assert.True(_walk.Enabled);
            Assert.False(_doorAnimator.Enabled);
            _game.Engine.Clock.TimeScale = 1f;
        }

        RunUntilAfterEntry(2.95);
        Assert.True(_walk.Enabled);
        Assert.False(_doorAnimator.Enabled);
        Assert.False(_passengerAnimator.GetBool("sitcar"));
        RunUntilAfterEntry(3.05);
        Assert.False(_walk.Enabled);
        Assert.True(_doorAnimator.Enabled);
        Assert.True(_passengerAnimator.GetBool("sitcar"));
        // Kept to show at 6.95 s that the passenger has not moved since the walk ended.
        Vector3 stopped = _pickUp.Passenger.Transform.Position;
        Assert.NotEqual(standing, stopped);

        RunUntilAfterEntry(4.95);
        Assert.True(_car.IsKinematic);
        Assert.False(_pickUp.coins!.ActiveSelf);
        Assert.False(_pickUp.finishpoint!.ActiveSelf);
        RunUntilAfterEntry(5.05);
        Assert.False(_car.IsKinematic);
        Assert.True(_pickUp.coins.ActiveSelf);
        Assert.True(_pickUp.finishpoint.ActiveSelf);

        RunUntilAfterEntry(6.95);
        Assert.False(_pickUp.rccam!.ActiveSelf);
        Assert.True(_pickUp.Passenger.ActiveSelf);
        Assert.Equal(stopped, _pickUp.Passenger.Transform.Position);
        RunUntilAfterEntry(7.05);
        Assert.True(_pickUp.rccam.ActiveSelf);
        Assert.False(_pickUp.Passenger.ActiveSelf);
        // The pick-up camera is expected to stay active even after the driving camera is back on.
        Assert.True(_pickUp.cam!.ActiveSelf);
    }

    [Fact]
    public void A_second_entry_while_held_does_nothing()
    {
        DriveIn();
        // Taken straight after entry and compared long before the first step at half a second, so
        // an equal count means the second entry queued no further delays.
        int pending = _game.Engine.Delays.PendingCount;
        Vector3 outside = new(0f, 0f, 5f);
        Vector3 backInside = new(1f, 0f, -9f);

        _game.MoveTo(_car, outside);
        _game.MoveTo(_car, backInside);
        _game.Frames(2);

        // Staying off the stop point shows that the car was not snapped a second time.
        Assert.Equal(backInside, _car.Transform.Position);
        Assert.Equal(pending, _game.Engine.Delays.PendingCount);
        RunUntilAfterEntry(5.05);
        Assert.False(_car.IsKinematic);
    }

    [Fact]
    public void An_untagged_car_changes_nothing_and_the_player_still_starts_the_pick_up_later()
    {
        _game.MoveTo(_stranger, new Vector3(0f, 0f, -10f));
        _game.Frames(2);

        Assert.True(_pickUp.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(_pickUp.rccam!.ActiveSelf);
        Assert.False(_pickUp.cam!.ActiveSelf);
        Assert.Equal(0, _game.Engine.Delays.PendingCount);

        _game.MoveTo(_stranger, new Vector3(20f, 0f, 10f));
        DriveIn();
        Assert.Equal(StopPoint, _car.Transform.Position);
    }
}
