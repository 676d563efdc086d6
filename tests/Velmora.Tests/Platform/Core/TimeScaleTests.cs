/*
 * Runs a Clockwork component in a TestEngine and compares its counters with the engine's clock.
 * The first test starts a delayed call and a sequence, freezes the clock, then lets it run again
 * to see that both were held rather than lost. The second varies the real step and the scale and
 * checks the resulting frame time, total game time and number of physics steps.
 */
using Velmora.Platform.Core;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Core;

/// <summary>Frame time is capped real time times the time scale, and at scale 0 nothing that counts game time moves.</summary>
public sealed class TimeScaleTests
{
    private sealed class Clockwork : Component
    {
        public int Updates;
        public int FixedUpdates;
        public int Rings;
        public int Ticks;
        /// <summary>
        /// Starts at a value no frame can give, so the 0 read while frozen must have been written
        /// by OnUpdate.
        /// </summary>
        public float LastDeltaTime = -1f;

        public void Begin()
        {
            Invoke(nameof(Ring), 0.5f);
            StartSequence(Tick());
        }

        protected internal override void OnUpdate()
        {
            Updates++;
            LastDeltaTime = Time.DeltaTime;
        }

        protected internal override void OnFixedUpdate() => FixedUpdates++;

        private void Ring() => Rings++;

        /// <summary>
        /// Never finishes by itself; the count rises only once a 0.25 s wait is over, so it stays 0
        /// if no game time passes.
        /// </summary>
        private IEnumerator<float> Tick()
        {
            while (true)
            {
                yield return 0.25f;
                Ticks++;
            }
        }
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_physics_delayed_calls_and_sequences_but_not_updates()
    {
        var game = new TestEngine();
        Clockwork clockwork = null!;
        game.Build(e => clockwork = e.CreateObject("clock").AddComponent<Clockwork>());
        game.Frames(1);
        // Both timers are started before the scale drops, so they are pending during the freeze.
        clockwork.Begin();
        double frozenAt = game.Engine.Clock.GameTime;
        int fixedBefore = clockwork.FixedUpdates;

        game.Engine.Clock.TimeScale = 0f;
        game.Seconds(3);

        // One frame before the freeze plus 3 s at 60 frames a second: 1 + 180.
        Assert.Equal(181, clockwork.Updates);
        Assert.Equal(0f, clockwork.LastDeltaTime);
        Assert.Equal(frozenAt, game.Engine.Clock.GameTime);
        Assert.Equal(fixedBefore, clockwork.FixedUpdates);
        Assert.Equal(0, clockwork.Rings);
        Assert.Equal(0, clockwork.Ticks);

        game.Engine.Clock.TimeScale = 1f;
        game.Seconds(1);

        Assert.Equal(1, clockwork.Rings);
        // The fourth 0.25 s wait ends right at the one-second mark, so rounding decides whether it
        // is counted; the physics range below allows for the same.
        Assert.InRange(clockwork.Ticks, 3, 4);
        Assert.InRange(clockwork.FixedUpdates - fixedBefore, 59, 60);
    }

    [Theory]
    [InlineData(1.0 / 60.0, 1f, 1f / 60f)]
    [InlineData(0.05, 1f, 0.05f)]
    [InlineData(0.05, 2f, 0.1f)]        // the cap is on real time, before the scale
    [InlineData(0.5, 1f, 0.1f)]         // a breakpoint or a window drag counts as a tenth of a second
    [InlineData(5.0, 0.5f, 0.05f)]
    [InlineData(0.25, 0f, 0f)]
    public void Frame_time_is_capped_real_time_times_the_scale(double realSeconds, float timeScale, float expectedFrameSeconds)
    {
        var game = new TestEngine(realStepSeconds: realSeconds);
        Clockwork clockwork = null!;
        game.Build(e => clockwork = e.CreateObject("clock").AddComponent<Clockwork>());
        game.Engine.Clock.TimeScale = timeScale;

        game.Frames(3);

        Assert.Equal(expectedFrameSeconds, game.Engine.Clock.DeltaTime, 5);
        Assert.Equal(Math.Min(realSeconds, GameClock.MaxFrameSeconds), game.Engine.Clock.UnscaledDeltaTime, 5);
        // For 5 s real at scale 0.5, each frame is min(5, 0.1) * 0.5 = 0.05 s, so three frames
        // give 0.15 s and 9 physics steps.
        Assert.Equal(3 * expectedFrameSeconds, game.Engine.Clock.GameTime, 5);
        // Physics gets one fixed step per 1/60 s of game time, no more and no less.
        Assert.Equal((int)Math.Round(3 * expectedFrameSeconds / GameClock.FixedStepSeconds), clockwork.FixedUpdates);
    }
}
