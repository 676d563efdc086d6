/*
 * Walks through several scenes in one engine, from the main menu by way of car and level selection
 * into the level and back, so that what one screen stores is what the next one reads. OpenMenu
 * prepares the bank and the built-in driver, PressAndSwitch makes a step and checks the scene it
 * lands in, and WaitForLevelScene covers the timed loading before a level. The steps build on each
 * other: the paint bought, the car chosen and the level finished early on decide what the later
 * checks expect.
 */
using Velmora.Autopilot;
using Velmora.Content;
using Velmora.Menus;
using Velmora.Play;
using Velmora.Platform.Rendering;
using Velmora.Scenes;
using Velmora.State;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Menus;

/// <summary>The whole road through the screens, pressed by the operations the buttons are bound to.</summary>
public sealed class MenuFlowTests
{
    public MenuFlowTests() => SharedFlags.ResetToProcessStart();

    /// <summary>
    /// The bank is stored before the scene loads, so the screens find it there from the start.
    /// QuitWhenLevelEnds is false because the tests go on pressing buttons after the driver has
    /// finished a level.
    /// </summary>
    private static TestEngine OpenMenu(int bank)
    {
        var game = new TestEngine();
        game.Store.Set(StoredKeys.CoinScore, bank);
        SceneCatalog.RegisterAll(game.Engine, new AutopilotSettings(QuitWhenLevelEnds: false));
        game.Engine.Scenes.Load(SceneNames.MainMenu);
        game.Seconds(5.1);
        return game;
    }

    /// <summary>
    /// A scene change takes effect in the frame after the press, so one frame runs before the
    /// current scene is read.
    /// </summary>
    private static void PressAndSwitch(TestEngine game, string operation, string expectedScene)
    {
        game.Press(operation);
        game.Frames(1);
        Assert.Equal(expectedScene, game.Engine.Scenes.Current);
    }

    private static void WaitForLevelScene(TestEngine game)
    {
        // Taken after the press, so the difference below is the loading time alone: about 4
        // seconds of game time, give or take 0.1. The 400 frames only stop the wait from running
        // forever.
        double pressedAt = game.Engine.Clock.GameTime;
        game.FramesUntil(() => game.Engine.Scenes.Current == SceneNames.Downtown, 400);
        Assert.InRange(game.Engine.Clock.GameTime - pressedAt, 3.9, 4.1);
        game.Frames(2);
    }

    [Fact]
    public void Car_1_in_bought_blue_goes_to_medium_level_11_and_next_returns_to_the_medium_panel_with_level_12_open()
    {
        TestEngine game = OpenMenu(bank: 2600);
        PressAndSwitch(game, "playgame", SceneNames.CarSelection);
        game.Press("NextCharacter");
        game.Press("ClickBlue");
        game.Press(nameof(PaintPurchase.askToBuy));
        game.Press(nameof(PaintPurchase.confirmPurchase));
        PressAndSwitch(game, "SelectCar", SceneNames.LevelSelection);
        game.Press("mediumpanelactivated");
        game.Press("level11");
        WaitForLevelScene(game);

        // The bank shows what the way here cost: 2600 coins less 2000 for blue leaves 600, while
        // the car and level stored are the ones picked on the two selection screens.
        Assert.Equal(11, game.Store.Get(StoredKeys.Level));
        Assert.Equal(1, game.Store.Get(StoredKeys.Car));
        Assert.Equal(600, game.Store.Get(StoredKeys.CoinScore));
        gamemanager controller = game.Screen<gamemanager>();
        Assert.True(controller.cars[1]!.ActiveSelf);
        MeshRenderer body = controller.cars[1]!.Transform.Find("body")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.All(new[] { 0, 4, 27 }, slot => Assert.Same(LimousineBody.Paints[3], body.MaterialAt(slot)));

        // The built-in driver plays it, in the blue car, to its completion.
        game.FramesUntil(() => controller.levelcompletepanel!.ActiveSelf || controller.failpanel!.ActiveSelf, 60 * 150);
        // The wait above ends on either panel, so a failed drive is reported here at once instead
        // of running to the frame limit.
        Assert.True(controller.levelcompletepanel!.ActiveSelf);
        Assert.Equal(1, game.Store.Get(StoredKeys.LevelCompleted(11)));
        Assert.True(game.Store.Get(StoredKeys.CoinScore) > 600, "the level's coins went into the bank");
        PressAndSwitch(game, "next", SceneNames.LevelSelection);

        levelselection screen = game.Screen<levelselection>();
        Assert.True(screen.mediumpanel!.ActiveSelf);
        Assert.False(screen.selectionpanel!.ActiveSelf);
        // Single throws unless exactly one such button is shown, so this also proves that the
        // medium panel displays it. Completing level 11 opens level 12 and nothing further.
        Assert.True(game.ShownButtons().Single(b => b.OperationName == "level12").Interactable);
        Assert.False(game.ShownButtons().Single(b => b.OperationName == "level13").Interactable);
    }

    [Fact]
    public void The_built_in_driver_completes_level_1_from_the_menus_and_next_opens_level_2_then_restart_replays()
    {
        TestEngine game = OpenMenu(bank: 0);
        PressAndSwitch(game, "playgame", SceneNames.CarSelection);
        PressAndSwitch(game, "SelectCar", SceneNames.LevelSelection);
        game.Press("easypanelactivated");
        game.Press("level1");
        WaitForLevelScene(game);

        gamemanager controller = game.Screen<gamemanager>();
        game.FramesUntil(() => controller.levelcompletepanel!.ActiveSelf || controller.failpanel!.ActiveSelf, 60 * 300);
        Assert.True(controller.levelcompletepanel!.ActiveSelf);
        PressAndSwitch(game, "next", SceneNames.LevelSelection);
        Assert.True(game.Screen<levelselection>().easypanel!.ActiveSelf);
        Assert.True(game.ShownButtons().Single(b => b.OperationName == "level2").Interactable);

        // Restart from a level goes through this screen straight back into the same level.
        game.Press("level2");
        WaitForLevelScene(game);
        // Pausing is expected to stay in the level scene, so this checks that no switch happens,
        // unlike the other uses.
        PressAndSwitch(game, "pause", SceneNames.Downtown);
        PressAndSwitch(game, "restart", SceneNames.LevelSelection);
        Assert.True(game.Screen<levelselection>().loadingpanel!.ActiveSelf);
        // The restart passes through the same timed loading as a first start, and the stored
        // level, still 2, decides which level is opened.
        WaitForLevelScene(game);
        Assert.Equal(2, game.Store.Get(StoredKeys.Level));
    }
}
