/*
 * Puts the player's car into situations it cannot drive out of and checks that CarRecovery returns
 * it to its route, for the right cause and within the right time. The constructor opens a level,
 * disables the actors that could interfere and lets the car settle. Each test then places the car
 * or holds a key, counts frames with FramesUntilRecovered and, where a recovery is due, ends in
 * AssertOnTheRoute. Times are turned into frames at 60 to the second.
 */
using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Play;
using Velmora.Play.Guidance;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Physics;
using Velmora.Platform.Vehicles;
using Velmora.Tests.Game.Autopilot;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Play;

/// <summary>
/// The car that cannot go on is put back on the road: out of the city, on its roof, stuck with a pedal held, or on the
/// key of its own; and one that only waits is left alone.
/// </summary>
public sealed class CarRecoveryTests : IDisposable
{
    private readonly TestEngine _game;
    private readonly CarRecovery _recovery;
    private readonly CarController _car;
    private readonly RouteGuide _guide;

    public CarRecoveryTests()
    {
        SharedFlags.ResetToProcessStart();
        _game = DowntownGame.Open(level: 3);
        _game.Frames(2);
        _recovery = Assert.Single(_game.Engine.All<CarRecovery>());
        _guide = Assert.Single(_game.Engine.All<RouteGuide>());
        _car = _guide.Car!;
        // Nothing but the recovery may end the drive or hold the car: no traffic, stops or hazards in the way.
        foreach (Component actor in Actors())
            actor.Enabled = false;
        // Half a second for the car to come to rest, so that each test starts from a still car.
        _game.Frames(30);
    }

    public void Dispose() => SharedFlags.ResetToProcessStart();

    private IEnumerable<Component> Actors() =>
        _game.Engine.All<TrafficHit>().Cast<Component>()
            .Concat(_game.Engine.All<BezierMover>())
            .Concat(_game.Engine.All<levalfail>())
            .Concat(_game.Engine.All<wringway>())
            .Concat(_game.Engine.All<passenegersitting>());

    private StreetGraph Graph => _guide.map!.City.Graph;

    /// <summary>
    /// Takes a point on the ground and lifts the car by the resting height of its body centre, so
    /// callers need not know that height.
    /// </summary>
    private void Place(Vector3 ground, Quaternion rotation)
    {
        _car.Transform.SetPositionAndRotation(ground + Axes.Up * _car.Tuning.RestBodyCentreHeight, rotation);
        _car.SettleOnNextStep();
    }

    /// <summary>
    /// Steps one frame at a time and returns the number of the frame in which the recovery count
    /// rose, or -1 if it did not within the limit.
    /// </summary>
    private int FramesUntilRecovered(int maxFrames)
    {
        int before = _recovery.Recoveries;
        for (int frame = 1; frame <= maxFrames; frame++)
        {
            _game.Frames(1);
            if (_recovery.Recoveries > before)
                return frame;
        }
        return -1;
    }

    // Put back means: upright and at rest on the route's lane line, facing along it, on the right side of the street.
    private void AssertOnTheRoute()
    {
        _game.Frames(3);
        Vector3 position = _car.Transform.Position;
        // The route is a flat line, so the world's X and Z become the X and Y of a 2D point.
        var at = new Vector2(position.X, position.Z);
        (int piece, _, float off) = Polyline.Nearest(_guide.Path, at);
        Assert.True(off < 1.5f, $"the car is {off:F1} m off its route at {position}");
        Vector2 along = Vector2.Normalize(_guide.Path[piece + 1] - _guide.Path[piece]);
        var heading = Vector2.Normalize(new Vector2(_car.Transform.Forward.X, _car.Transform.Forward.Z));
        // The dot product of two unit vectors is the cosine of the angle between them, so above
        // 0.95 means within about 18 degrees.
        Assert.True(Vector2.Dot(heading, along) > 0.95f, $"the car faces {heading}, its route runs {along}");
        Assert.True(_car.Transform.Up.Y > 0.95f, "the car stands upright");
        Assert.True(_car.Body.Velocity.Length() < 1f, $"the car is set down at rest, not moving at {_car.Body.Velocity.Length():F1} m/s");
        // Inside a crossing the side of the street is not checked; a car put back there passes by
        // its place and heading on the route.
        Assert.True(StreetSides.InACrossing(Graph, at) || StreetSides.OnTheRightSide(Graph, at, heading), "the lane is driven the way the car faces");
        Assert.False(_game.Engine.All<gamemanager>()[0].IsOver);
    }

    [Theory]
    [InlineData(30f, 0f)]        // past the east quay, into the harbour
    [InlineData(0f, -40f)]       // into the row of buildings on the north side
    [InlineData(-25f, 0f)]
    [InlineData(0f, 60f)]
    public void A_car_out_of_the_city_is_put_back_within_a_second(float eastOfEdge, float southOfEdge)
    {
        (Vector2 min, Vector2 max) = Graph.Bounds();
        // The sign picks the edge and 10 m are added beyond it: 30 gives max.X + 40, -25 gives
        // min.X - 35, and 0 leaves the car at x = 0. The next line does the same for z.
        float x = eastOfEdge > 0f ? max.X + 10f + eastOfEdge : eastOfEdge < 0f ? min.X - 10f + eastOfEdge : 0f;
        float z = southOfEdge > 0f ? max.Y + 10f + southOfEdge : southOfEdge < 0f ? min.Y - 10f + southOfEdge : 0f;
        Place(new Vector3(x, 0f, z), Quaternion.Identity);

        int frames = FramesUntilRecovered(60);

        Assert.InRange(frames, 1, 60);
        Assert.Equal(RecoveryCause.OutOfBounds, _recovery.LastCause);
        AssertOnTheRoute();
    }

    [Theory]
    [InlineData(180f)]   // on its roof
    [InlineData(90f)]    // on its side
    public void A_car_lying_on_its_roof_or_side_is_put_back_after_a_moment(float rollDegrees)
    {
        Vector3 at = _car.Transform.Position;
        // The roll is multiplied on the right, so it turns the car about its own long axis
        // whatever its heading. The extra 1.5 m of height gives the body room to turn over above
        // the road.
        Place(new Vector3(at.X, 1.5f, at.Z), _car.Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollDegrees * MathF.PI / 180f));

        int frames = FramesUntilRecovered(4 * 60);

        // The lower bound matters as much as the upper: a car that is only briefly tipped over
        // must not be moved.
        Assert.InRange(frames, (int)(CarRecovery.OverturnedSeconds * 60), 3 * 60);
        Assert.Equal(RecoveryCause.Overturned, _recovery.LastCause);
        AssertOnTheRoute();
    }

    [Fact]
    public void A_car_held_against_a_wall_with_the_throttle_down_is_put_back_after_five_seconds_and_not_before()
    {
        Vector3 at = _car.Transform.Position;
        Vector3 ahead = _car.Transform.Forward;
        GameObject wall = _game.Engine.CreateObject("test wall");
        // The wall's centre is 1.5 m beyond half the car's length and the wall is 1 m thick, which
        // leaves a gap of about 1 m in front of the nose.
        wall.Transform.SetPositionAndRotation(at + ahead * (_car.Tuning.BodyLengthMetres / 2f + 1.5f) + Axes.Up, _car.Transform.Rotation);
        wall.AddComponent<BoxCollider>().Size = new Vector3(12f, 3f, 1f);
        _game.Engine.Input.SetKey(Key.Up, true);

        int frames = FramesUntilRecovered(8 * 60);

        _game.Engine.Input.SetKey(Key.Up, false);
        // The extra 1.5 seconds cover the short drive up to the wall before the car counts as
        // stuck.
        Assert.InRange(frames, (int)(CarRecovery.StuckSeconds * 60), (int)((CarRecovery.StuckSeconds + 1.5f) * 60));
        Assert.Equal(RecoveryCause.Stuck, _recovery.LastCause);
        // Removed before the final check, which runs three more frames and must find the car
        // undisturbed.
        _game.Engine.Destroy(wall);
        AssertOnTheRoute();
    }

    [Fact]
    public void A_car_that_only_waits_is_never_put_back()
    {
        // Twelve seconds with no pedal held is well past the time after which a stuck car is
        // moved, so -1 shows that standing still alone does not count.
        Assert.Equal(-1, FramesUntilRecovered(12 * 60));
        Assert.Equal(0, _recovery.Recoveries);
    }

    [Theory]
    [InlineData(Key.Backspace, null)]
    [InlineData(Key.P, Key.P)]     // rebound on the Keys page
    public void The_key_puts_the_car_back_at_once_and_can_be_rebound(Key pressed, Key? boundTo)
    {
        CarControls controls = _car.GetComponent<CarControls>()!;
        // Replaces the first key of the recover control. The other case passes null and so tests
        // the default, Backspace.
        if (boundTo is Key key)
            controls.Keys = controls.Keys.With(DrivingControl.Recover, 0, key);
        Vector3 at = _car.Transform.Position;
        // Askew across the street, half on the sidewalk.
        Place(at + _car.Transform.Right * 5f, _car.Transform.Rotation * Quaternion.CreateFromAxisAngle(Axes.Up, 0.9f));
        _game.Frames(5);
        _game.Engine.Input.SetKey(pressed, true);

        int frames = FramesUntilRecovered(60);

        _game.Engine.Input.SetKey(pressed, false);
        // The car is moved once the screen has faded out, so the limit is the fade's length plus a
        // tenth of a second.
        Assert.InRange(frames, 1, (int)((CarRecovery.FadeOutSeconds + 0.1f) * 60));
        Assert.Equal(RecoveryCause.Asked, _recovery.LastCause);
        AssertOnTheRoute();
    }

    [Fact]
    public void The_screen_darkens_while_the_car_is_moved_and_clears_again()
    {
        _game.Engine.Input.SetKey(Key.Backspace, true);
        _game.Frames(1);
        _game.Engine.Input.SetKey(Key.Backspace, false);
        // With the one frame already run, this stops just short of the end of the fade-out, where
        // the screen is nearly black.
        _game.Frames((int)(CarRecovery.FadeOutSeconds * 60) - 2);
        Assert.True(_recovery.fade!.IsShown);
        Assert.True(_recovery.fade.Colour.A > 200, $"the fade's alpha is {_recovery.fade.Colour.A}");

        // Long enough for a whole fade out and in, with four frames to spare, whatever part of the
        // fade has already passed.
        _game.Frames((int)((CarRecovery.FadeOutSeconds + CarRecovery.FadeInSeconds) * 60) + 4);

        Assert.False(_recovery.fade.IsShown);
        // One short press must give one recovery, not one for each frame of the fade.
        Assert.Equal(1, _recovery.Recoveries);
    }
}
