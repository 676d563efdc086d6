/*
 * Presses the level's buttons by name and checks what they do to the steering settings, the clock,
 * the panels and the scene to be loaded. Most tests build a rig, run one frame for set-up, and
 * bring the level to an end by raising a static flag and running another frame. The last test
 * registers real scene builders instead and follows a restart from the failed level through level
 * selection and back. Flags and vehicle settings are static, so both are reset before each test.
 */
using Velmora.Menus;
using Velmora.Platform.Core;
using Velmora.Platform.Vehicles;
using Velmora.Play;
using Velmora.Services;
using Velmora.State;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Play;

public sealed class LevelButtonTests
{
    public LevelButtonTests()
    {
        // Two separate sets of static state: the game's flags and the vehicle package's settings.
        // Clearing only one would let a steering mode chosen in another test leak in.
        SharedFlags.ResetToProcessStart();
        VehicleSettings.Reset();
    }

    [Fact]
    public void Steering_presses_cycle_tilt_wheel_default_from_every_fresh_level()
    {
        // The package's flags outlive a level; the controller's own counter starts over at every set-up.
        gamemanager.steering = 2;
        // Both switches on is a state no press produces, so the first press has to write both of
        // them, not just turn its own on.
        VehicleSettings.UseAccelerometerForSteering = true;
        VehicleSettings.UseSteeringWheelForSteering = true;
        var rig = TestLevel.Create();
        rig.Game.Frames(1);

        var seen = new List<(bool Tilt, bool Wheel)>();
        // There are three modes, so the fourth press shows the cycle wrapping round to tilt.
        for (int press = 0; press < 4; press++)
        {
            rig.Game.Press("SteeringControl");
            seen.Add((VehicleSettings.UseAccelerometerForSteering, VehicleSettings.UseSteeringWheelForSteering));
        }

        Assert.Equal([(true, false), (false, true), (false, false), (true, false)], seen);
        // Set-up took the counter from 2 to 0, and the four presses moved it through 1, 2 and 0 to
        // 1.
        Assert.Equal(1, gamemanager.steering);
    }

    /// <summary>
    /// The cycle uses modes 0 to 2; these values lie just outside it at either end.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void Steering_press_with_an_unknown_mode_changes_nothing(int mode)
    {
        var rig = TestLevel.Create();
        rig.Game.Frames(1);
        gamemanager.steering = mode;

        rig.Game.Press("SteeringControl");

        Assert.Equal(mode, gamemanager.steering);
        // Buttons is the mode after the reset, with neither tilt nor wheel chosen, so the press
        // left the settings alone.
        Assert.Equal(SteeringMode.Buttons, VehicleSettings.Mode);
    }

    [Fact]
    public void Pause_holds_the_level_and_resume_lets_it_run_again()
    {
        var rig = TestLevel.Create();
        rig.Game.Frames(1);

        rig.Game.Press("pause");
        double pausedAt = rig.Engine.Clock.GameTime;
        // A second's worth of frames at a time scale of 0 must add nothing to the game time.
        rig.Game.Frames(60);

        Assert.Equal(0, rig.TimeScale);
        Assert.True(rig.Controller.pausepanel!.ActiveSelf);
        Assert.Equal(pausedAt, rig.Engine.Clock.GameTime);

        rig.Game.Press("resume");
        // Resume only restores the time scale; a frame has to run before the game time can move
        // past the paused value.
        rig.Game.Frames(1);

        Assert.Equal(1, rig.TimeScale);
        Assert.False(rig.Controller.pausepanel.ActiveSelf);
        Assert.True(rig.Engine.Clock.GameTime > pausedAt);
    }

    [Theory]
    [InlineData(true)]    // failed
    [InlineData(false)]   // completed
    public void Once_the_level_has_ended_pause_does_nothing_and_resume_never_restarts_the_clock(bool failed)
    {
        var rig = TestLevel.Create();
        rig.Game.Frames(1);
        if (failed)
            gamemanager.lvlfail = 1;
        else
            gamemanager.lvlcomplete = 1;
        rig.Game.Frames(1);
        // The clock is already frozen by the outcome, so this is the value that resume must not
        // let grow.
        double endedAt = rig.Engine.Clock.GameTime;

        rig.Game.Press("pause");
        rig.Game.Frames(1);
        Assert.False(rig.Controller.pausepanel!.ActiveSelf);
        Assert.Equal(0, rig.TimeScale);

        rig.Game.Press("resume");
        rig.Game.Frames(30);
        Assert.Equal(0, rig.TimeScale);
        Assert.Equal(endedAt, rig.Engine.Clock.GameTime);
    }

    [Fact]
    public void A_level_that_fails_while_the_pause_panel_opens_stays_frozen_behind_the_failure_panel()
    {
        var rig = TestLevel.Create();
        rig.Game.Frames(1);

        // The timer ran out in the very frame the player paused, before the controller handled the flag.
        rig.Game.Press("pause");
        gamemanager.lvlfail = 1;
        rig.Game.Frames(1);

        // The press opened the panel while the level was still running; handling the failure has
        // to close it again, or both panels would show.
        Assert.False(rig.Controller.pausepanel!.ActiveSelf);
        Assert.True(rig.Controller.failpanel!.ActiveSelf);
        // Resume after the failure must not undo its freeze, even though the pause came first.
        rig.Game.Press("resume");
        rig.Game.Frames(10);
        Assert.Equal(0, rig.TimeScale);
    }

    [Theory]
    [InlineData("restart", SceneNames.LevelSelection, 1f, 1)]
    [InlineData("next", SceneNames.LevelSelection, 0f, 0)]   // the next screen sets the time scale itself
    [InlineData("home", SceneNames.MainMenu, 0f, 0)]
    public void Leaving_the_completed_level(string operation, string expectedScene, float expectedTimeScale, int expectedReplayRequest)
    {
        var rig = TestLevel.Create();
        rig.Game.Frames(1);
        gamemanager.lvlcomplete = 1;
        rig.Game.Frames(1);

        rig.Game.Press(operation);

        // No frame runs after the press, so the requested scene is still pending and the time
        // scale is the one the button itself left: restart sets 1, the others keep the ended
        // level's 0.
        Assert.Equal(expectedScene, rig.Engine.Scenes.Pending);
        Assert.Equal(expectedTimeScale, rig.TimeScale);
        Assert.Equal(expectedReplayRequest, levelselection.restart);
        Assert.Equal(5, rig.Game.Store.Get(StoredKeys.Level));
    }

    [Fact]
    public void Restart_brings_back_the_same_level_with_the_same_car()
    {
        var game = new TestEngine();
        game.Store.Set(StoredKeys.Level, 7);
        game.Store.Set(StoredKeys.Car, 1);
        // Level and car must match the stored values above, since the options build the scene and
        // the store holds the player's choice.
        var options = new TestLevelOptions { Level = 7, Car = 1 };
        game.Engine.Scenes.Register(SceneNames.Downtown, e => TestLevel.BuildInto(e, options));
        game.Engine.Scenes.Register(SceneNames.LevelSelection, static e => e.CreateObject("levelselection").AddComponent<ReplayingLevelSelection>());
        game.Engine.Scenes.Load(SceneNames.Downtown);
        game.Frames(2);
        // Kept from the first load, to be compared with whatever instances exist after the scene
        // is built again.
        Ads_Manager firstAds = Ads_Manager.Instance!;
        ANALYTICS firstAnalytics = ANALYTICS.instance!;
        gamemanager.lvlfail = 1;
        game.Frames(1);

        game.Press("restart");
        // The three loads are the level, the level selection and the level again. The 4 s wait
        // takes about 240 frames, well within 600.
        game.FramesUntil(() => game.Engine.Scenes.Current == SceneNames.Downtown && game.Engine.Scenes.LoadCount == 3, maxFrames: 600);
        game.Frames(1);

        gamemanager controller = Assert.Single(game.Engine.All<gamemanager>());
        Assert.True(controller.cars[1]!.ActiveSelf);
        Assert.False(controller.cars[0]!.ActiveSelf);
        Assert.True(controller.LevelObjectsOf(7)!.ActiveSelf);
        // The chosen car stands at the level's starting point again, so the second set-up ran to
        // its placement.
        Assert.Equal(controller.LevelStartingPointOf(7)!.Transform.Position, controller.cars[1]!.Transform.Position);
        Assert.Equal(1, game.Engine.Clock.TimeScale);
        // The scene carries the service objects again, but the first ones stay the only ones.
        Assert.Same(firstAds, Assert.Single(game.Engine.All<Ads_Manager>(), GameObject.IsAlive));
        Assert.Same(firstAnalytics, Assert.Single(game.Engine.All<ANALYTICS>(), GameObject.IsAlive));
        var events = ((Velmora.Platform.Services.InMemoryAnalytics)game.Engine.Analytics).Events.Select(e => e.Name);
        // The engine and its analytics outlive the scene loads, so the list covers both runs in
        // order.
        Assert.Equal(["LevelStart7", "LevelFail7", "LevelStart7"], events);
    }

    /// <summary>The level selection screen's replay path: on a replay request it loads the level 4 seconds later.</summary>
    private sealed class ReplayingLevelSelection : Velmora.Platform.Core.Component
    {
        protected internal override void OnStart()
        {
            // Next and home hand over a stopped clock, so the screen starts it itself.
            Time.TimeScale = 1f;
            if (levelselection.restart != 1)
                return;
            // The request is used up here, so a later visit to the screen does not replay the
            // level again.
            levelselection.restart = 0;
            Invoke(nameof(LoadLevel), 4f);
        }

        /// <summary>
        /// Called by name through Invoke, so renaming it is only caught because the caller uses
        /// nameof.
        /// </summary>
        private void LoadLevel() => LoadScene(SceneNames.Downtown);
    }
}
