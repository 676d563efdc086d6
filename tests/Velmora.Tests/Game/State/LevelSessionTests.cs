/*
 * Runs several test engines side by side and checks which one the static flag names read and
 * write. Each test builds engines, writes through names such as gamemanager.lvlfail, then compares
 * them with the per-engine view from LevelSession.Of or MenuChoices.Of. The constructor's reset
 * comes first because the flags outlive a test, while xUnit builds a new instance of the class for
 * each case. Building an engine or running a frame on it makes it the one the names reach, so the
 * order of those calls decides every expected value.
 */
using Velmora.Menus;
using Velmora.Play;
using Velmora.Platform.Vehicles;
using Velmora.Scenes;
using Velmora.Services;
using Velmora.State;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.State;

/// <summary>The shared flags belong to an engine; their static names reach the engine that runs on the calling thread.</summary>
public sealed class LevelSessionTests
{
    public LevelSessionTests() => SharedFlags.ResetToProcessStart();

    [Fact]
    public void Each_engine_keeps_its_own_flags_and_the_static_names_follow_the_engine_that_ran_last()
    {
        var first = new TestEngine();
        var second = new TestEngine();

        // The second engine was built last, so this frame hands the static names back to the first
        // before the writes below.
        first.Frames(1);
        gamemanager.lvlfail = 1;
        mainmenu.GameMusic = 0;
        VehicleSettings.UseAccelerometerForSteering = true;
        second.Frames(1);
        Assert.Equal((0, 1, false), (gamemanager.lvlfail, mainmenu.GameMusic, VehicleSettings.UseAccelerometerForSteering));

        // Nothing is written here: running the first engine is enough to bring its values back.
        // LevelSession.Of then reads both engines, whichever of them ran last.
        first.Frames(1);
        Assert.Equal((1, 0, true), (gamemanager.lvlfail, mainmenu.GameMusic, VehicleSettings.UseAccelerometerForSteering));
        Assert.Equal(1, LevelSession.Of(first.Engine).FailureFlag);
        Assert.Equal(0, LevelSession.Of(second.Engine).FailureFlag);
    }

    [Fact]
    public void An_engine_on_another_thread_sees_none_of_this_threads_flags_or_services()
    {
        var here = new TestEngine();
        here.Build(ServiceObjects.Build);
        gamemanager.lvlcomplete = 1;
        levelselection.getmod = 3;

        (int Complete, int Mode, bool Ads)? seen = null;
        // The other thread only records what it saw; the assertion waits until after Join, so a
        // mismatch fails this test instead of escaping on a foreign thread.
        var other = new Thread(() =>
        {
            _ = new TestEngine();
            seen = (gamemanager.lvlcomplete, levelselection.getmod, Ads_Manager.Exists);
        });
        other.Start();
        other.Join();

        Assert.Equal((0, 0, false), seen);
        Assert.Equal((1, 3, true), (gamemanager.lvlcomplete, levelselection.getmod, Ads_Manager.Exists));
    }

    [Fact]
    public void What_is_set_after_a_reset_is_what_the_next_engine_built_starts_with()
    {
        var earlier = new TestEngine();
        gamemanager.lvlfail = 1;

        SharedFlags.ResetToProcessStart();
        // Written between the reset and the next constructor, these two values must carry over
        // into the new engine, while the failure set on the earlier engine must not.
        levelselection.getmod = 2;
        selectcar.SelectedColor = 3;
        var next = new TestEngine();

        Assert.Equal((2, 3), (MenuChoices.Of(next.Engine).PanelMode, MenuChoices.Of(next.Engine).SelectedPaint));
        Assert.Equal(0, LevelSession.Of(next.Engine).FailureFlag);
        Assert.Equal(0, gamemanager.lvlfail);
    }

    [Fact]
    public void A_reset_puts_every_flag_and_both_access_points_back_to_process_start()
    {
        var game = new TestEngine();
        game.Build(ServiceObjects.Build);
        game.Frames(1);
        // Each value set from here on differs from the one expected after the reset, so a flag the
        // reset misses shows up. GameMusic and Sounds go to 0 because they start at 1.
        LevelSession.Of(game.Engine).Raise(FailureReason.Zone);
        (gamemanager.lvlcomplete, gamemanager.coinscoreStatus, gamemanager.steering, timecontrol.StopLevelTime) = (1, 1, 2, 1);
        (mainmenu.GameMusic, mainmenu.Sounds, levelselection.restart, levelselection.getmod, selectcar.SelectedColor) = (0, 0, 1, 3, 4);
        VehicleSettings.UseSteeringWheelForSteering = true;

        SharedFlags.ResetToProcessStart();

        LevelSession level = LevelSession.Of(game.Engine);
        Assert.Equal((0, 0, 0, 0, 0, 0, FailureReason.None),
            (level.FailureFlag, level.CompletionFlag, level.CoinFlag, level.NextSteering, level.TimeRunning, level.CoinTally, level.Cause));
        Assert.Equal((1, 1, 0, 0, 0),
            (mainmenu.GameMusic, mainmenu.Sounds, levelselection.restart, levelselection.getmod, selectcar.SelectedColor));
        Assert.Equal((false, false), (Ads_Manager.Exists, ANALYTICS.Exists));
        Assert.Equal(SteeringMode.Buttons, VehicleSettings.Mode);
    }

    [Theory]
    [InlineData(FailureReason.Traffic)]
    [InlineData(FailureReason.Zone)]
    [InlineData(FailureReason.WrongWay)]
    [InlineData(FailureReason.Time)]
    public void Raising_a_failure_sets_the_flag_the_controller_reads_and_keeps_the_reason(FailureReason reason)
    {
        var game = new TestEngine();
        LevelSession session = LevelSession.Of(game.Engine);

        session.Raise(reason);

        // No frame runs between Raise and this read, so the flag has to be set within the call
        // itself.
        Assert.Equal(1, gamemanager.lvlfail);
        Assert.Equal(reason, session.Cause);
    }
}
