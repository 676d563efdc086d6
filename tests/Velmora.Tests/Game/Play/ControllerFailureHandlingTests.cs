/*
 * Builds a level rig with one service or reference left out, or with too few cars, runs frames so
 * that the controller sets itself up, then raises static flags or presses buttons by name. Each
 * test reads back how far the controller got from the traces its steps leave: panels, time scale,
 * stored values, event names and active cars. The controller handles the flags during a frame, so
 * a flag has to be raised first and a frame run after it. Tests that run many frames afterwards
 * check that a step cut short is not tried again.
 */
using Velmora.Menus;
using Velmora.Play;
using Velmora.State;

namespace Velmora.Tests.Game.Play;

/// <summary>
/// A missing reference or service ends the controller's operation at that step: the steps before it stay done,
/// the ones after it are skipped, and nothing escapes to the engine.
/// </summary>
public sealed class ControllerFailureHandlingTests
{
    /// <summary>
    /// The flags are static and xUnit builds a new instance for each test case, so this reset keeps
    /// a flag raised in one test from reaching the next.
    /// </summary>
    public ControllerFailureHandlingTests() => SharedFlags.ResetToProcessStart();

    /// <summary>
    /// Shows that set-up never reached the cars or the level: neither car is switched on, the first
    /// still stands at its parking spot, the camera follows nothing and all twenty level groups are
    /// off.
    /// </summary>
    private static void AssertNothingSetUp(TestLevel rig)
    {
        Assert.False(rig.Car(0).ActiveSelf);
        Assert.False(rig.Car(1).ActiveSelf);
        Assert.Equal(TestLevel.CarParkingSpot, rig.Car(0).Transform.Position);
        Assert.Null(rig.Follow.Target);
        for (int n = 1; n <= 20; n++)
            Assert.False(rig.Group(n).ActiveSelf);
    }

    [Fact]
    public void Without_ads_set_up_stops_after_clearing_its_flags()
    {
        var rig = TestLevel.Create(new TestLevelOptions { WithAds = false });
        rig.Controller.Music!.SetActive(false);
        // Non-zero values beforehand, so that the zeros read later can only come from set-up
        // clearing them.
        gamemanager.coinscoreStatus = 1;
        gamemanager.steering = 2;
        // Half speed is neither the running 1 nor the frozen 0, so finding 0.5 afterwards proves
        // that set-up stopped before it touched the time scale.
        rig.Engine.Clock.TimeScale = 0.5f;

        rig.Game.Frames(1);

        Assert.Equal(0, gamemanager.coinscoreStatus);
        Assert.Equal(0, gamemanager.steering);
        Assert.False(rig.Controller.Music.ActiveSelf);
        Assert.Equal(0.5f, rig.TimeScale);
        Assert.Empty(rig.EventNames);
        AssertNothingSetUp(rig);
        // The early stop is a quiet one: no log line may mention the controller.
        Assert.DoesNotContain(rig.Game.Log.Lines, line => line.Contains("gamemanager", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("restart", SceneNames.LevelSelection)]   // the load comes before the failing ad call
    [InlineData("next", SceneNames.LevelSelection)]
    [InlineData("home", null)]                          // the failing ad call comes first
    public void Without_ads_leaving_buttons_get_as_far_as_their_ad_call(string operation, string? expectedScene)
    {
        var rig = TestLevel.Create(new TestLevelOptions { WithAds = false });
        rig.Game.Frames(1);
        rig.Engine.Clock.TimeScale = 0f;

        rig.Game.Press(operation);

        Assert.Equal(expectedScene, rig.Engine.Scenes.Pending);
        // Only restart asks for a replay, and it does so even though its ad call fails; next loads
        // the same scene with the request left at 0.
        Assert.Equal(operation == "restart" ? 1 : 0, levelselection.restart);
    }

    /// <summary>
    /// Set-up has itself stopped early here, so the two buttons must not rely on anything its
    /// skipped steps would have done.
    /// </summary>
    [Fact]
    public void Without_ads_pause_and_resume_still_work()
    {
        var rig = TestLevel.Create(new TestLevelOptions { WithAds = false });
        rig.Game.Frames(1);

        rig.Game.Press("pause");
        Assert.Equal(0, rig.TimeScale);
        Assert.True(rig.Controller.pausepanel!.ActiveSelf);

        rig.Game.Press("resume");
        Assert.Equal(1, rig.TimeScale);
        Assert.False(rig.Controller.pausepanel.ActiveSelf);
    }

    [Fact]
    public void Without_ads_a_failure_still_shows_its_panel_and_freezes()
    {
        var rig = TestLevel.Create(new TestLevelOptions { WithAds = false });
        rig.Game.Frames(1);

        // The controller finds the raised flag in the next frame and runs the whole failure
        // through to the freeze and the default camera, none of which needs ads.
        gamemanager.lvlfail = 1;
        rig.Game.Frames(1);

        Assert.True(rig.Controller.failpanel!.ActiveSelf);
        Assert.Equal(0, rig.TimeScale);
        Assert.True(rig.Controller.defaultcamera!.ActiveSelf);
    }

    [Fact]
    public void Without_analytics_set_up_stops_before_the_cars_and_the_level()
    {
        var rig = TestLevel.Create(new TestLevelOptions { WithAnalytics = false });
        rig.Engine.Clock.TimeScale = 0.5f;

        rig.Game.Frames(1);

        // The scale went from 0.5 to 1, so set-up got past the ads and the time scale before the
        // missing analytics ended it.
        Assert.Equal(1, rig.TimeScale);
        AssertNothingSetUp(rig);
    }

    [Fact]
    public void Without_analytics_failure_and_completion_stop_at_once_and_do_not_come_back()
    {
        var rig = TestLevel.Create(new TestLevelOptions { WithAnalytics = false, CoinScore = 100 });
        rig.Game.Frames(1);
        // Collects a coin in a frame of its own, so that there is a tally the completion could
        // bank; the stored 100 must stay as it is.
        gamemanager.coinscoreStatus = 1;
        rig.Game.Frames(1);

        gamemanager.lvlfail = 1;
        gamemanager.lvlcomplete = 1;
        rig.Game.Frames(5);

        // Both flags are down although neither outcome was carried out, which is why the further
        // frames do not start them again.
        Assert.Equal(0, gamemanager.lvlfail);
        Assert.Equal(0, gamemanager.lvlcomplete);
        Assert.False(rig.Controller.failpanel!.ActiveSelf);
        Assert.False(rig.Controller.levelcompletepanel!.ActiveSelf);
        Assert.Equal(100, rig.Game.Store.Get(StoredKeys.CoinScore));
        Assert.Equal(1, rig.TimeScale);
    }

    [Fact]
    public void Too_few_cars_for_the_choice_stops_set_up_before_any_placement()
    {
        // Car is an index from zero, so choosing 1 with a single car points just past the end of
        // the list.
        var rig = TestLevel.Create(new TestLevelOptions { Car = 1, CarCount = 1 });

        rig.Game.Frames(1);

        Assert.False(rig.Car(0).ActiveSelf);
        Assert.Equal(TestLevel.CarParkingSpot, rig.Car(0).Transform.Position);
        for (int n = 1; n <= 20; n++)
            Assert.False(rig.Group(n).ActiveSelf);
        // The start event comes before the cars.
        Assert.Equal(["LevelStart5"], rig.EventNames);
    }

    [Fact]
    public void Too_few_cars_ends_the_outcomes_before_the_default_camera()
    {
        var rig = TestLevel.Create(new TestLevelOptions { Car = 1, CarCount = 1, CoinScore = 100 });
        rig.Game.Frames(1);
        gamemanager.coinscoreStatus = 1;
        rig.Game.Frames(1);

        // Raising both flags together sends failure and completion through the same missing car,
        // each after its own panel, event and freeze.
        gamemanager.lvlfail = 1;
        gamemanager.lvlcomplete = 1;
        rig.Game.Frames(5);

        Assert.True(rig.Controller.failpanel!.ActiveSelf);
        Assert.True(rig.Controller.levelcompletepanel!.ActiveSelf);
        // The 100 stored plus one coin of 10; the bank and the level mark are written before the
        // step that needs the car.
        Assert.Equal(110, rig.Game.Store.Get(StoredKeys.CoinScore));
        Assert.Equal(1, rig.Game.Store.Get("level5"));
        Assert.False(rig.Controller.defaultcamera!.ActiveSelf);
        Assert.False(rig.Controller.thankyou!.ActiveSelf);
        Assert.Equal(0, rig.TimeScale);
        Assert.Equal(["LevelStart5", "LevelFail5", "LevelComplete5"], rig.EventNames);
    }

    [Fact]
    public void A_completion_that_stops_part_way_banks_the_tally_only_once()
    {
        var rig = TestLevel.Create(new TestLevelOptions { WithScoreLabel = false, CoinScore = 100 });
        rig.Game.Frames(1);
        gamemanager.coinscoreStatus = 1;
        rig.Game.Frames(1);

        // Thirty frames leave room for a repeat, which would show as a second event or a larger
        // bank than 100 + 10.
        gamemanager.lvlcomplete = 1;
        rig.Game.Frames(30);

        Assert.Equal(110, rig.Game.Store.Get(StoredKeys.CoinScore));
        Assert.Equal(["LevelStart5", "LevelComplete5"], rig.EventNames);
        // The missing label ended the completion before the freeze and the completion mark.
        Assert.Equal(1, rig.TimeScale);
        Assert.False(rig.Game.Store.Contains("level5"));
    }

    [Fact]
    public void A_failure_that_stops_part_way_is_not_handled_again()
    {
        var rig = TestLevel.Create(new TestLevelOptions { WithFailPanel = false });
        rig.Game.Frames(1);

        gamemanager.lvlfail = 1;
        rig.Game.Frames(30);

        Assert.Equal(["LevelStart5", "LevelFail5"], rig.EventNames);
        // The event was sent, but the missing panel ended the handling before the sound and the
        // freeze.
        Assert.False(rig.Controller.lvlfailsound!.ActiveSelf);
        Assert.Equal(1, rig.TimeScale);
    }

    [Fact]
    public void A_coin_whose_label_is_missing_counts_once_and_leaves_the_other_checks_running()
    {
        var rig = TestLevel.Create(new TestLevelOptions { WithCoinLabel = false, CoinScore = 100 });
        rig.Game.Frames(1);

        gamemanager.coinscoreStatus = 1;
        rig.Game.Frames(30);
        // The flag is lowered even though the label could not be written, so the coin is not
        // counted again.
        Assert.Equal(0, gamemanager.coinscoreStatus);

        gamemanager.lvlcomplete = 1;
        rig.Game.Frames(1);
        // One coin of 10 reached the bank, not 10 for every frame the flag could have stayed up.
        Assert.Equal(110, rig.Game.Store.Get(StoredKeys.CoinScore));
        Assert.True(rig.Controller.levelcompletepanel!.ActiveSelf);
    }
}
