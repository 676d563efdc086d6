/*
 * Drives the reference car on flat ground and checks the strips its tyres leave. SkidMarkRig
 * builds the car and a fixed pool of strips, and a strip counts as shown while its renderer is
 * enabled. Each test brings the car up to speed, makes it slide with handbrake and steering, then
 * reads the pool's transforms, materials and shown count. The car's input stays in force until it
 * is replaced, so it goes on acting through later waits.
 */
using Velmora.Platform.Core;
using System.Numerics;
using Velmora.Platform.Rendering;
using Velmora.Platform.Vehicles;

namespace Velmora.Tests.Game.Effects;

public sealed class SkidMarkTests
{
    [Fact]
    public void Driving_straight_leaves_nothing_and_a_slide_leaves_flat_streaks_on_the_road_behind_the_car()
    {
        var rig = new SkidMarkRig();
        rig.Drive(new CarInput(1f, 0f, 0f, false), 4.0);
        Assert.Equal(0, rig.Marks.ShownCount);
        Assert.Empty(rig.Shown);

        rig.Drive(new CarInput(0f, 0f, 1f, true), 0.8);
        // Shown is evaluated anew on each enumeration, so the array fixes one set of strips for
        // the checks below.
        MeshRenderer[] shown = rig.Shown.ToArray();
        Assert.True(shown.Length >= 4, $"{shown.Length} strips after a slide");
        Assert.Equal(shown.Length, rig.Marks.ShownCount);
        Vector3 car = rig.Car.Transform.Position;
        foreach (MeshRenderer strip in shown)
        {
            Vector3 at = strip.Transform.Position;
            // On the road, just above the paint; within the few metres the car slid over; flat and tyre-wide.
            Assert.InRange(at.Y, 0.03f, 0.07f);
            Assert.InRange(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(car.X, car.Z)), 0f, 40f);
            Assert.Equal(rig.Marks.widthMetres, strip.Transform.LocalScale.X, 3);
            // Local Z is the strip's length: no shorter than one segment, and no longer than 3.5
            // m.
            Assert.InRange(strip.Transform.LocalScale.Z, rig.Marks.segmentMetres, 3.5f);
            // Up stays up only if the strip is turned about the vertical alone. A tilt of 10
            // degrees would give 0.985 and fail at four decimals.
            Assert.Equal(1f, Vector3.Transform(Axes.Up, strip.Transform.Rotation).Y, 4);
        }
    }

    [Fact]
    public void Marks_fade_through_their_shades_stand_still_while_paused_and_are_gone_after_their_lifetime()
    {
        var rig = new SkidMarkRig();
        rig.Slide(0.5).Drive(new CarInput(0f, 1f, 0f, false), 0.1);
        int shown = rig.Marks.ShownCount;
        Assert.True(shown > 0);
        // The slide has only just ended, so some strip must still wear the first shade.
        Assert.Contains(rig.Shown, strip => strip.Material == rig.Marks.shades[0]);

        rig.Game.Engine.Clock.TimeScale = 0f;
        // Frames keep running with the clock stopped, so a mark that aged by frame count or real
        // time would show up here.
        rig.Game.Seconds(20.0);
        Assert.Equal(shown, rig.Marks.ShownCount);
        rig.Game.Engine.Clock.TimeScale = 1f;

        rig.Game.Seconds(rig.Marks.lifetimeSeconds * 0.8);
        Assert.True(rig.Marks.ShownCount > 0);
        // At 0.8 of the lifetime each strip still shown must have reached the last shade. The next
        // wait brings the total to 1.1 lifetimes, past the end for the youngest strip too.
        Assert.All(rig.Shown, strip => Assert.Same(rig.Marks.shades[^1], strip.Material));

        rig.Game.Seconds(rig.Marks.lifetimeSeconds * 0.3);
        Assert.Equal(0, rig.Marks.ShownCount);
        Assert.Empty(rig.Shown);
    }

    [Fact]
    public void A_full_pool_lays_each_new_strip_over_its_oldest_one()
    {
        const int Strips = 12;
        var rig = new SkidMarkRig(Strips);
        rig.Drive(new CarInput(1f, 0f, 0f, false), 4.0);
        rig.Car.Input = new CarInput(0f, 0f, 1f, true);
        rig.Game.FramesUntil(() => rig.Marks.ShownCount == Strips, maxFrames: 120);
        // The positions are copied in pool order, as Moved compares strip and position by index.
        Vector3[] firstLaid = rig.Marks.marks.Select(strip => strip.Transform.Position).ToArray();

        // Stopping as soon as any strip has moved keeps the count below to a single frame's work.
        rig.Game.FramesUntil(() => Moved(rig, firstLaid) > 0, maxFrames: 120);
        // A frame lays at most one strip per tyre, each over the oldest: the newer ones stay where they were.
        Assert.InRange(Moved(rig, firstLaid), 1, WheelPositions.Count);
        Assert.Equal(Strips, rig.Marks.ShownCount);
    }

    private static int Moved(SkidMarkRig rig, Vector3[] laid) =>
        rig.Marks.marks.Where((strip, i) => strip.Transform.Position != laid[i]).Count();

    [Fact]
    public void A_car_put_somewhere_else_mid_slide_starts_a_new_streak_instead_of_joining_the_two_places()
    {
        var rig = new SkidMarkRig();
        rig.Slide(0.4);
        // The input is still held, so the slide carries on after the jump. A strip joining the two
        // places would be about 30 m long, far over the 3.5 m limit.
        rig.Car.Transform.Position += new Vector3(30f, 0f, 0f);
        rig.Game.Seconds(0.4);
        Assert.All(rig.Shown, strip => Assert.InRange(strip.Transform.LocalScale.Z, 0f, 3.5f));
    }
}
