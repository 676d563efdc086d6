/*
 * Drives one coin glint or one stop ring in a bare test engine and checks its motion frame by
 * frame. Coin and Ring build the objects and hand back the engine with the parts to watch; each
 * test then advances frames and reads the scale, the renderer's enabled flag or the tint. Pausing
 * is done by setting the clock's time scale to 0 while frames keep running. Durations in seconds
 * are turned into frame counts at 60 frames a second.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Play.Effects;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Effects;

/// <summary>The motion cues of the signals: the coins' glints and the stops' pulsing rings.</summary>
public sealed class SignalMotionTests
{
    private static (TestEngine Game, CoinSparkle Sparkle, MeshRenderer Coin) Coin()
    {
        var game = new TestEngine();
        // These are filled in by the build callback, which has to run before Build returns, since
        // the tuple below copies their values.
        CoinSparkle sparkle = null!;
        MeshRenderer body = null!;
        game.Build(e =>
        {
            GameObject coin = e.CreateObject("coin");
            body = coin.AddComponent<MeshRenderer>();
            // The glint is a child with its own renderer, so hiding the coin's renderer and hiding
            // the glint remain separate events that a test can tell apart.
            GameObject star = e.CreateObject("glint", coin.Transform);
            sparkle = star.AddComponent<CoinSparkle>();
            sparkle.coinBody = body;
            sparkle.glint = star.AddComponent<MeshRenderer>();
        });
        return (game, sparkle, body);
    }

    private static (TestEngine Game, StopRingPulse Pulse, Material Tint) Ring()
    {
        var game = new TestEngine();
        StopRingPulse pulse = null!;
        // The caller gets the same material instance that the pulse holds, so the colour the pulse
        // writes can be read from it.
        var tint = new Material(Rgba.White);
        game.Build(e =>
        {
            pulse = e.CreateObject("ring").AddComponent<StopRingPulse>();
            pulse.ringMaterial = tint;
        });
        return (game, pulse, tint);
    }

    [Fact]
    public void A_glint_swells_to_full_size_and_vanishes_once_a_period()
    {
        (TestEngine game, CoinSparkle sparkle, _) = Coin();
        int frames = (int)MathF.Round(sparkle.periodSeconds * 60f), lit = 0, starts = 0;
        float largest = 0f;
        bool wasLit = sparkle.glint!.Enabled;
        for (int i = 0; i < frames * 3; i++)
        {
            game.Frames(1);
            bool isLit = sparkle.glint.Enabled;
            lit += isLit ? 1 : 0;
            starts += isLit && !wasLit ? 1 : 0;
            wasLit = isLit;
            if (isLit)
                largest = MathF.Max(largest, sparkle.Transform.LocalScale.X);
        }
        // Counts changes from dark to lit over three periods. Two are enough, because a glint
        // already lit at the first reading, or one falling on the edge of the run, adds no counted
        // start.
        Assert.InRange(starts, 2, 3);
        Assert.InRange(lit / 3f, sparkle.glintSeconds * 60f - 2f, sparkle.glintSeconds * 60f + 2f);
        // Frames sample the swell at intervals and can step over its exact peak, so slightly under
        // full size passes.
        Assert.InRange(largest, 0.95f, 1f);
    }

    [Fact]
    public void A_collected_coin_glints_no_more_and_a_paused_glint_holds_still()
    {
        (TestEngine game, CoinSparkle sparkle, MeshRenderer coin) = Coin();
        game.Frames(1);
        // Pausing in mid-glint at over half size makes the hold meaningful: a dark glint would
        // keep its scale anyway.
        game.FramesUntil(() => sparkle.glint!.Enabled && sparkle.Transform.LocalScale.X > 0.5f, maxFrames: 200);
        game.Engine.Clock.TimeScale = 0f;
        Vector3 held = sparkle.Transform.LocalScale;
        game.Frames(30);
        Assert.Equal(held, sparkle.Transform.LocalScale);
        Assert.True(sparkle.glint!.Enabled);

        game.Engine.Clock.TimeScale = 1f;
        // The glint is still lit from the pause at this point. The loop asserts from the first
        // frame on, so it must be cut off at once, not merely kept from starting again.
        coin.Enabled = false;
        for (int i = 0; i < 200; i++)
        {
            game.Frames(1);
            Assert.False(sparkle.glint.Enabled);
        }
    }

    [Fact]
    public void A_stop_ring_swells_flat_on_the_road_and_brightens_as_it_swells()
    {
        (TestEngine game, StopRingPulse pulse, Material tint) = Ring();
        float smallest = float.MaxValue, largest = 0f;
        for (int i = 0; i < 2 * 75; i++)
        {
            game.Frames(1);
            Vector3 scale = pulse.Transform.LocalScale;
            Assert.Equal(1f, scale.Y);
            Assert.Equal(scale.X, scale.Z);
            smallest = MathF.Min(smallest, scale.X);
            largest = MathF.Max(largest, scale.X);
            // The larger the ring, the brighter its tint.
            float expected = pulse.dimColour.R + (255 - pulse.dimColour.R) * (scale.X - 1f) / pulse.swell;
            // Red runs linearly from the dim colour at scale 1 to 255 at full swell. With a dim
            // red of 100 and a swell of 0.2, a scale of 1.1 expects 177.5, so 176 to 179 passes.
            Assert.InRange(tint.Colour.R, expected - 1.5f, expected + 1.5f);
        }
        // These bounds need the 150 frames above to take in both ends of the swell; a shorter run
        // could miss one.
        Assert.InRange(smallest, 1f, 1.01f);
        Assert.InRange(largest, 1f + pulse.swell - 0.01f, 1f + pulse.swell);
    }

    [Fact]
    public void A_paused_ring_holds_still()
    {
        (TestEngine game, StopRingPulse pulse, _) = Ring();
        game.Frames(20);
        game.Engine.Clock.TimeScale = 0f;
        Vector3 held = pulse.Transform.LocalScale;
        game.Frames(60);
        Assert.Equal(held, pulse.Transform.LocalScale);
    }
}
