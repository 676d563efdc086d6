/*
 * Checks how many metres the minimap reaches at a given speed and how that reach eases between
 * frames. ReachFor gives the settled reach for a speed, and Eased takes the reach now shown, the
 * speed and the frame's seconds and returns the next reach to show. The tests carry the shown
 * reach themselves, feeding each result into the next call.
 */
using Velmora.Play.Guidance;

namespace Velmora.Tests.Game.Guidance;

public sealed class MinimapZoomTests
{
    private static readonly MinimapZoom Zoom = new(NearMetres: 110f, FarMetres: 300f, FullSpeedKmh: 90f, EaseSeconds: 0.8f);

    /// <summary>
    /// The growth is a smooth step, not a straight line: 20 km/h is 2/9 of full speed, which
    /// smooths to about 0.126, so 24 of the 190 m between the limits are added and 134 m is
    /// expected, where a straight line would give 152.
    /// </summary>
    [Theory]
    [InlineData(0f, 110f)]
    [InlineData(-20f, 134f)]      // reversing sees as far as driving forward
    [InlineData(20f, 134f)]
    [InlineData(45f, 205f)]
    [InlineData(70f, 276f)]
    [InlineData(90f, 300f)]
    [InlineData(250f, 300f)]       // no further than the far reach, however fast
    [InlineData(float.NaN, 110f)]
    public void The_reach_grows_with_speed_between_its_limits(float speedKmh, float expectedMetres)
    {
        Assert.Equal(expectedMetres, Zoom.ReachFor(speedKmh), 1);
    }

    [Fact]
    public void The_reach_never_shrinks_as_the_speed_grows()
    {
        float previous = 0f;
        for (float kmh = 0f; kmh <= 150f; kmh += 0.5f)
        {
            float reach = Zoom.ReachFor(kmh);
            Assert.True(reach >= previous, $"{reach} m at {kmh} km/h is less than {previous} m just slower.");
            previous = reach;
        }
    }

    // A sudden change of speed moves the view only a little each frame, never past where it settles, and arrives.
    [Theory]
    [InlineData(0f, 120f)]
    [InlineData(120f, 0f)]
    public void The_reach_eases_to_a_new_speed_without_a_jump(float fromKmh, float toKmh)
    {
        float shown = Zoom.ReachFor(fromKmh), target = Zoom.ReachFor(toKmh);
        float gap = MathF.Abs(target - shown);

        // Between 0 and 120 km/h the gap is 190 m, so the first frame must move at least 0.19 m
        // and at most 5.7 m. The loop completes 300 frames, five seconds, after which 1.9 m may
        // remain.
        float afterOneFrame = Zoom.Eased(shown, toKmh, 1f / 60f);
        Assert.InRange(MathF.Abs(afterOneFrame - shown), 0.001f * gap, 0.03f * gap);
        for (int frame = 1; frame < 5 * 60; frame++)
        {
            float next = Zoom.Eased(afterOneFrame, toKmh, 1f / 60f);
            Assert.True(MathF.Abs(target - next) <= MathF.Abs(target - afterOneFrame), "The reach moved away from where it settles.");
            afterOneFrame = next;
        }
        Assert.Equal(target, afterOneFrame, 0.01f * gap);
    }

    [Fact]
    public void A_paused_frame_holds_the_reach_and_the_first_frame_starts_where_the_speed_says()
    {
        Assert.Equal(150f, Zoom.Eased(150f, 90f, 0f));
        // A shown reach of zero means nothing has been shown yet, so the result is the settled
        // reach at once, not a step up from zero.
        Assert.Equal(Zoom.ReachFor(60f), Zoom.Eased(0f, 60f, 1f / 60f));
    }
}
