/*
 * Tests the wrong-way zone, a trigger volume that shows a warning and counts down from ten game
 * seconds while the player's car is inside, failing the level when the count runs out. Leaving
 * freezes the count at once, and a delayed reset restores it to ten a second later, even if the
 * car has come back meanwhile. Tests move cars in and out with MoveTo and read the zone's fields
 * directly; the static flags are reset before and after each one.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Ui;
using Velmora.Play;
using Velmora.State;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Actors;

public sealed class WrongWayTests : IDisposable
{
    /// <summary>
    /// The zone is 20 m long and centred on InZone, so it ends at z 10 and this point lies 30 m
    /// beyond it. The second zone spans z -50 to -30, so a car moved between these two points
    /// touches only the first.
    /// </summary>
    private static readonly Vector3 Away = new(0f, 0f, 40f);
    private static readonly Vector3 InZone = new(0f, 0f, 0f);

    private readonly TestEngine _game = new();
    private RigidBody _car = null!;
    private RigidBody _stranger = null!;
    private wringway _zone = null!;
    private wringway _otherZone = null!;

    public WrongWayTests()
    {
        SharedFlags.ResetToProcessStart();
        _game.Build(e =>
        {
            _car = ActorRig.Car(e, Away);
            _stranger = ActorRig.Car(e, Away + new Vector3(10f, 0f, 0f), tag: "Untagged", name: "traffic");
            Canvas hud = e.CreateCanvas("hud");
            _zone = Zone(e, hud, "one-way street", InZone);
            _otherZone = Zone(e, hud, "other one-way street", new Vector3(0f, 0f, -40f));
        });
        _game.Frames(1);
    }

    public void Dispose() => SharedFlags.ResetToProcessStart();

    private static wringway Zone(Engine e, Canvas hud, string name, Vector3 at)
    {
        wringway zone = ActorRig.Volume(e, name, at, new Vector3(8f, 4f, 20f)).AddComponent<wringway>();
        zone.wrongtext = e.CreateObject(name + " warning", active: false);
        zone.leveltime = hud.AddLabel(name + " count", new UiRect(0, 0, 100, 40), "");
        return zone;
    }

    private double Clock => _game.Engine.Clock.GameTime;

    /// <summary>
    /// Ends on the first frame at or past the target, up to a frame late. It waits on game time, so
    /// it cannot be used while the time scale is 0.
    /// </summary>
    private void RunFor(double seconds)
    {
        double until = Clock + seconds;
        _game.FramesUntil(() => Clock >= until, 5000);
    }

    [Fact]
    public void Staying_counts_down_from_ten_and_fails_the_level_just_after_ten_seconds()
    {
        _game.MoveTo(_car, InZone);
        double entered = Clock;
        RunFor(0.4);
        Assert.True(_zone.wrongtext!.ActiveSelf);
        Assert.Equal(1, _zone.StopLevelTime);
        // About 9.6 s are left and the label shows 10, while below it reads 0 with just under 0.45
        // s left: the text is rounded to the nearest second, so it reaches zero before the level
        // fails.
        Assert.Equal("10", _zone.leveltime!.Text);

        _game.FramesUntil(() => _zone.timeoflevel < 0.45f, 1000);
        Assert.Equal("0", _zone.leveltime.Text);
        Assert.Equal(0, gamemanager.lvlfail);

        _game.FramesUntil(() => gamemanager.lvlfail == 1, 100);
        Assert.InRange(Clock - entered, 10.0, 10.1);
        Assert.Equal("0", _zone.leveltime.Text);   // just below zero, not "-0"
        Assert.Equal(0, _zone.StopLevelTime);
        // Failing freezes game time, which is why the wait above watches the flag and not the
        // clock.
        Assert.Equal(0f, _game.Engine.Clock.TimeScale);
        // The second zone was never entered, so an untouched label and count show that zones do
        // not share their countdown.
        Assert.Equal("", _otherZone.leveltime!.Text);
        Assert.Equal(10f, _otherZone.timeoflevel);
    }

    [Fact]
    public void Leaving_stops_the_count_at_once_and_resets_it_one_second_later()
    {
        _game.MoveTo(_car, InZone);
        RunFor(4.0);

        _game.MoveTo(_car, Away);
        float stoppedAt = _zone.timeoflevel;
        Assert.False(_zone.wrongtext!.ActiveSelf);
        Assert.Equal(0, _zone.StopLevelTime);
        Assert.InRange(stoppedAt, 5.9f, 6.1f);

        RunFor(0.9);
        Assert.Equal(stoppedAt, _zone.timeoflevel);
        // Together with the 0.9 s above this makes 1.05 s since leaving, just past the reset.
        RunFor(0.15);
        Assert.Equal(10f, _zone.timeoflevel);
    }

    [Fact]
    public void Coming_back_before_the_reset_goes_on_counting_until_the_reset_jumps_back_to_ten()
    {
        _game.MoveTo(_car, InZone);
        RunFor(4.0);
        _game.MoveTo(_car, Away);
        double left = Clock;
        float stoppedAt = _zone.timeoflevel;

        RunFor(0.4);
        // Re-entry comes 0.4 s after leaving, with the reset still pending. The count goes on from
        // about 6 to about 5.4, then jumps to 10 one second after leaving and keeps running.
        _game.MoveTo(_car, InZone);
        _game.Frames(2);
        Assert.True(_zone.timeoflevel < stoppedAt);
        Assert.True(_zone.wrongtext!.ActiveSelf);

        _game.FramesUntil(() => Clock >= left + 1.01, 100);
        // The wait ends within a frame or two of the reset, so only a few hundredths of a second
        // can have been counted off the new ten.
        Assert.InRange(_zone.timeoflevel, 9.9f, 10f);
        Assert.Equal(1, _zone.StopLevelTime);
    }

    [Fact]
    public void A_pause_holds_the_count_and_the_pending_reset()
    {
        _game.MoveTo(_car, InZone);
        RunFor(2.0);
        _game.MoveTo(_car, Away);
        float stoppedAt = _zone.timeoflevel;

        _game.Engine.Clock.TimeScale = 0f;
        // Three seconds is well over the one-second reset delay, so a reset that ignored the time
        // scale would have fired here.
        _game.Seconds(3.0);
        Assert.Equal(stoppedAt, _zone.timeoflevel);

        _game.Engine.Clock.TimeScale = 1f;
        RunFor(1.05);
        Assert.Equal(10f, _zone.timeoflevel);
    }

    [Fact]
    public void An_untagged_car_neither_arms_nor_disarms_the_zone()
    {
        _game.MoveTo(_stranger, InZone);
        RunFor(2.0);
        Assert.Equal(0, _zone.StopLevelTime);
        Assert.False(_zone.wrongtext!.ActiveSelf);

        _game.MoveTo(_car, InZone);
        RunFor(1.0);
        _game.MoveTo(_stranger, Away);
        RunFor(1.0);

        Assert.Equal(1, _zone.StopLevelTime);
        Assert.True(_zone.wrongtext.ActiveSelf);
        // Two seconds in the zone leave 8. The stranger going out halfway neither stopped nor
        // reset the count.
        Assert.InRange(_zone.timeoflevel, 7.9f, 8.1f);
    }
}
