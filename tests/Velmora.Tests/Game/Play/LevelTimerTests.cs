/*
 * Checks the level timer on its own, with no controller in the scene: its time limit, its label
 * and bar, how it fails the level, and how it behaves while paused. The Timer helper stores a
 * level number, builds the timer with an optional bar and label, and leaves the frames to the
 * test. Running out shows as StopLevelTime going from 1 to 0 and lvlfail being raised. Both are
 * static, so the constructor resets them before each test.
 */
using Velmora.Platform.Ui;
using Velmora.Play;
using Velmora.State;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Play;

public sealed class LevelTimerTests
{
    // The bar is empty once e^-2.3 of the limit is left.
    private static readonly float EmptyBarShare = MathF.Exp(-2.3f);

    public LevelTimerTests() => SharedFlags.ResetToProcessStart();

    /// <summary>
    /// Builds a timer that has not run yet. For levels 1 to 20 the level's own limit replaces
    /// sceneSeconds in the first frame; a test that needs a short limit therefore passes level 0,
    /// for which sceneSeconds stands.
    /// </summary>
    private static (TestEngine Game, timecontrol Timer) Timer(int level, float sceneSeconds = 250f, bool withBar = true, bool withLabel = true,
        double frameSeconds = 1.0 / 60.0)
    {
        var game = new TestEngine(realStepSeconds: frameSeconds);
        game.Store.Set(StoredKeys.Level, level);
        timecontrol timer = null!;
        game.Build(e =>
        {
            timer = e.CreateObject("timecontrol").AddComponent<timecontrol>();
            timer.timeofEach = sceneSeconds;
            Canvas canvas = e.CreateCanvas("hud");
            if (withLabel)
                timer.leveltime = canvas.AddLabel("leveltime", new UiRect(0, 0, 100, 40), "");
            if (withBar)
                timer.timeBar = canvas.AddImage("timeBar", new UiRect(0, 40, 100, 10), UiColour.White);
        });
        return (game, timer);
    }

    [Theory]
    [InlineData(1, 250f, "250")]
    [InlineData(11, 30f, "150")]
    [InlineData(16, 30f, "200")]
    [InlineData(0, 30f, "30")]    // no level stored: the scene's time stands
    [InlineData(21, 30f, "30")]
    public void First_frame_shows_the_whole_limit(int level, float sceneSeconds, string expectedLabel)
    {
        var (game, timer) = Timer(level, sceneSeconds);

        game.Frames(1);

        Assert.Equal(expectedLabel, timer.leveltime!.Text);
        Assert.Equal(1, timecontrol.StopLevelTime);
        // The bar has already begun to fall in this frame, though the label still shows the whole
        // limit.
        Assert.True(timer.timeBar!.FillAmount < 1f);
    }

    /// <summary>
    /// About a tenth of the limit is left when the bar is empty (e^-2.3 is about 0.1003). With 250
    /// s that is 25 s, so the level fails after about 225 s with "25" as the last label before "0".
    /// </summary>
    [Theory]
    [InlineData(1, 250f, "25")]
    [InlineData(6, 200f, "20")]
    [InlineData(11, 150f, "15")]
    [InlineData(16, 200f, "20")]
    public void Level_fails_after_about_nine_tenths_of_its_limit(int level, float limitSeconds, string lastLabelBeforeZero)
    {
        var (game, timer) = Timer(level);
        var labels = new List<string>();
        game.FramesUntil(() =>
        {
            // Notes a label when it differs from the one before, which gives the sequence shown
            // without repeats.
            string text = timer.leveltime!.Text;
            if (labels.Count == 0 || labels[^1] != text)
                labels.Add(text);
            // This is also evaluated before the timer's first frame, where the label is still "".
            // The frame count keeps a StopLevelTime that is 0 at that point from ending the run at
            // once.
            return timecontrol.StopLevelTime == 0 && game.Engine.Clock.FrameCount > 0;
        }, maxFrames: (int)(limitSeconds * 60) + 60);

        double expectedSeconds = limitSeconds * (1 - EmptyBarShare);
        Assert.InRange(game.Engine.Clock.GameTime, expectedSeconds - 0.5, expectedSeconds + 0.5);
        Assert.Equal(1, gamemanager.lvlfail);
        Assert.Equal(0, game.Engine.Clock.TimeScale);
        // The label jumps from about a tenth of the limit straight to "0".
        Assert.Equal(["", limitSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)], labels[..2]);
        Assert.Equal([lastLabelBeforeZero, "0"], labels[^2..]);
    }

    [Theory]
    [InlineData(1, 1.0 / 60.0)]
    [InlineData(11, 1.0 / 60.0)]
    [InlineData(1, 0.1)]
    [InlineData(6, 2.0)]    // a stalled frame: the clock counts at most 0.1 s of it
    public void When_the_time_runs_out_the_label_shows_0_and_the_bar_is_empty(int level, double frameSeconds)
    {
        var (game, timer) = Timer(level, frameSeconds: frameSeconds);

        // The frame limit is enough for the slow rows too: a 2 s frame counts as 0.1 s, so level 6
        // needs about 1800 frames for its 180 s.
        game.FramesUntil(() => timecontrol.StopLevelTime == 0 && game.Engine.Clock.FrameCount > 0, maxFrames: 250 * 60 + 60);

        Assert.Equal("0", timer.leveltime!.Text);
        Assert.Equal(0f, timer.timeBar!.FillAmount);
        Assert.Equal(1, gamemanager.lvlfail);
    }

    [Fact]
    public void A_frame_that_takes_the_time_below_zero_leaves_an_empty_bar()
    {
        // 0.05 s is three frames of 1/60 s, so the fourth frame is sure to go below zero.
        var (game, timer) = Timer(level: 0, sceneSeconds: 0.05f);
        timer.timeBar!.FillAmount = 0.6f;

        game.Frames(4);

        Assert.Equal(0, timecontrol.StopLevelTime);
        Assert.Equal(0f, timer.timeBar.FillAmount);
        Assert.Equal("0", timer.leveltime!.Text);
    }

    [Fact]
    public void A_scene_time_of_zero_fails_in_the_first_frame()
    {
        var (game, _) = Timer(level: 0, sceneSeconds: 0f);

        game.Frames(1);

        Assert.Equal(0, timecontrol.StopLevelTime);
        Assert.Equal(1, gamemanager.lvlfail);
    }

    [Fact]
    public void Pause_holds_the_time_the_label_and_the_bar()
    {
        var (game, timer) = Timer(level: 6);
        // About 170 of the 200 s are left, so the bar is still well above empty and can be seen to
        // fall again after the pause.
        game.Seconds(30);
        game.Engine.Clock.TimeScale = 0f;
        // One paused frame runs before the values are read, so the comparison is between paused
        // frames alone.
        game.Frames(1);
        (float seconds, string label, float fill) = (timer.timeofEach, timer.leveltime!.Text, timer.timeBar!.FillAmount);

        game.Frames(120);

        Assert.Equal(seconds, timer.timeofEach);
        Assert.Equal(label, timer.leveltime.Text);
        Assert.Equal(fill, timer.timeBar.FillAmount);

        game.Engine.Clock.TimeScale = 1f;
        game.Frames(1);
        Assert.True(timer.timeofEach < seconds);
        Assert.True(timer.timeBar.FillAmount < fill);
    }

    [Fact]
    public void Paused_in_the_frame_the_bar_emptied_the_bar_stays_as_it_is()
    {
        var (game, timer) = Timer(level: 1);
        game.Frames(1);
        // Remaining time exactly 0 with no frame time: 0 ÷ 0 must not reach the bar.
        timer.timeofEach = 0f;
        // Set by hand, so that any write to the bar in the paused frames would show.
        timer.timeBar!.FillAmount = 0.4f;
        game.Engine.Clock.TimeScale = 0f;

        game.Frames(3);

        Assert.Equal(0.4f, timer.timeBar.FillAmount);
        Assert.Equal("0", timer.leveltime!.Text);
        // A time of 0 does not fail the level while the clock stands; the first frame with time in
        // it does.
        Assert.Equal(1, timecontrol.StopLevelTime);

        game.Engine.Clock.TimeScale = 1f;
        game.Frames(1);
        Assert.Equal(0, timecontrol.StopLevelTime);
        Assert.Equal("0", timer.leveltime.Text);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_its_bar_or_label_the_timer_counts_but_never_fails(bool withBar, bool withLabel)
    {
        var (game, timer) = Timer(level: 0, sceneSeconds: 1f, withBar, withLabel);

        // Three seconds against a limit of one leave the time near -2, well past the point where a
        // complete timer would have failed the level.
        game.Seconds(3);

        Assert.True(timer.timeofEach < 0f);
        Assert.Equal(1, timecontrol.StopLevelTime);
        Assert.Equal(0, gamemanager.lvlfail);
        Assert.Contains(game.Log.Lines, line => line.Contains("timecontrol", StringComparison.Ordinal));
    }
}
