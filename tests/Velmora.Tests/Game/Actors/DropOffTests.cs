/*
 * Checks how levelcomplete reacts when a car enters the drop-off volume: it swaps doors and
 * cameras, shows the leaving passenger, holds the car, and raises gamemanager.lvlcomplete eight
 * seconds later. The constructor builds one scene for each test and runs a frame so that its
 * objects are started. Tests then move a car with Arrive or MoveTo and step game time with
 * RunUntil. The completion flag is static, so it is reset before and after each test.
 */
using System.Numerics;
using Velmora.Platform.Animation;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Play;
using Velmora.State;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Actors;

public sealed class DropOffTests : IDisposable
{
    private static readonly Vector3 Outside = new(0f, 0f, 20f);
    private static readonly Vector3 Inside = new(0f, 0f, 0f);

    private readonly TestEngine _game = new();
    private RigidBody _car = null!;
    private RigidBody _stranger = null!;
    private levelcomplete _dropOff = null!;
    private Animator _outAnimator = null!;
    private Animator _doorAnimator = null!;

    public DropOffTests()
    {
        SharedFlags.ResetToProcessStart();
        _game.Build(e =>
        {
            _car = ActorRig.Car(e, Outside);
            // The car starts as a dynamic body so that finding it kinematic after arrival proves
            // the drop-off held it. Gravity is off so that it does not fall between moves.
            _car.IsKinematic = false;
            _car.UseGravity = false;
            // Starts at x 10, z 20, clear of both the tagged car and the volume, which reaches
            // only 3 units from its centre along x and z.
            _stranger = ActorRig.Car(e, Outside + new Vector3(10f, 0f, 0f), tag: "Untagged", name: "traffic");
            _dropOff = ActorRig.Volume(e, "drop-off point", new Vector3(0f, 1f, 0f), new Vector3(6f, 3f, 6f)).AddComponent<levelcomplete>();
            _dropOff.Car = _car.GameObject;
            _dropOff.door = e.CreateObject("open door", active: false);
            _doorAnimator = _dropOff.door.AddComponent<Animator>().AddState("open", new AnimationClip("open"));
            // Starts disabled, like the inactive door that carries it, so the test can tell that
            // arrival switched on both.
            _doorAnimator.Enabled = false;
            _dropOff.istdoor = e.CreateObject("closed door");
            _dropOff.outpassenger = e.CreateObject("out passenger", active: false);
            _outAnimator = _dropOff.outpassenger.AddComponent<Animator>()
                .AddState("seated", new AnimationClip("seated", loop: true))
                .AddState("out", new AnimationClip("out"));
            _outAnimator.OnTrigger("seated", "out", "out");
            _dropOff.outanim = _outAnimator;
            _dropOff.rcccam = e.CreateObject("RccCamera");
            _dropOff.camera = e.CreateObject("drop-off camera", active: false);
        });
        _game.Frames(1);
    }

    public void Dispose() => SharedFlags.ResetToProcessStart();

    /// <summary>
    /// Returns the game time read after the move, which is the base for every deadline in the
    /// tests.
    /// </summary>
    private double Arrive()
    {
        _game.MoveTo(_car, Inside);
        return _game.Engine.Clock.GameTime;
    }

    /// <summary>
    /// Steps whole frames, so it can stop slightly after the requested time. The checks leave 0.05
    /// s on either side of the eight seconds for this. The frame limit of 3000 bounds the wait.
    /// </summary>
    private void RunUntil(double gameTime) => _game.FramesUntil(() => _game.Engine.Clock.GameTime >= gameTime, 3000);

    [Fact]
    public void Arrival_plays_the_exit_and_holds_the_car_then_completes_eight_seconds_later()
    {
        double arrival = Arrive();

        Assert.True(_dropOff.door!.ActiveSelf);
        Assert.True(_doorAnimator.Enabled);
        Assert.False(_dropOff.istdoor!.ActiveSelf);
        Assert.True(_dropOff.outpassenger!.ActiveSelf);
        Assert.False(_dropOff.rcccam!.ActiveSelf);
        Assert.True(_dropOff.camera!.ActiveSelf);
        Assert.True(_car.IsKinematic);
        // The animator needs a frame to act on the trigger and go from seated to out.
        _game.Frames(1);
        Assert.Equal("out", _outAnimator.CurrentState);

        RunUntil(arrival + 7.95);
        Assert.Equal(0, gamemanager.lvlcomplete);
        RunUntil(arrival + 8.05);
        Assert.Equal(1, gamemanager.lvlcomplete);
    }

    [Fact]
    public void A_second_arrival_schedules_its_own_completion_eight_seconds_after_it()
    {
        double first = Arrive();
        _game.MoveTo(_car, Outside);
        // With a first arrival at 1.0 s, the second comes at about 4.0 s. The flag then rises at
        // about 9.0 s, is lowered by the test, and rises again at about 12.0 s.
        RunUntil(first + 3.0);
        double second = Arrive();

        RunUntil(first + 8.05);
        Assert.Equal(1, gamemanager.lvlcomplete);
        // The controller lowers the flag when it handles it; the second call raises it again.
        gamemanager.lvlcomplete = 0;
        RunUntil(second + 7.95);
        Assert.Equal(0, gamemanager.lvlcomplete);
        RunUntil(second + 8.05);
        Assert.Equal(1, gamemanager.lvlcomplete);
    }

    [Fact]
    public void An_untagged_car_changes_nothing()
    {
        _game.MoveTo(_stranger, Inside);
        // Nine seconds outlasts the eight-second delay, so a completion wrongly scheduled by this
        // car would show in the flag.
        _game.Seconds(9.0);

        Assert.False(_dropOff.door!.ActiveSelf);
        Assert.True(_dropOff.istdoor!.ActiveSelf);
        Assert.True(_dropOff.rcccam!.ActiveSelf);
        Assert.Equal(0, gamemanager.lvlcomplete);
    }
}
