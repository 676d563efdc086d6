/*
 * Builds a small level for the controller tests and gives short access to its parts. Create fills
 * the store, registers the scenes the controller can leave for, and has BuildInto make the objects
 * inside the engine's build step; the caller then runs frames through Game. BuildInto can also be
 * called with another engine, and then storing the choices and registering the scenes is up to the
 * caller. The options decide which objects are left out, and the matching controller fields are
 * then null.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Services;
using Velmora.Platform.Ui;
using Velmora.Platform.Vehicles;
using Velmora.Play;
using Velmora.Scenes;
using Velmora.State;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Play;

/// <summary>What a <see cref="TestLevel"/> holds, and what the store says before it starts.</summary>
internal sealed record TestLevelOptions
{
    /// <summary>
    /// Tests that pass no options rely on this value, for example through event names such as
    /// "LevelStart5".
    /// </summary>
    public int Level { get; init; } = 5;
    public int Car { get; init; }
    public int CarCount { get; init; } = 2;
    public int CoinScore { get; init; }
    public bool WithAds { get; init; } = true;
    public bool WithAnalytics { get; init; } = true;
    public bool WithScoreLabel { get; init; } = true;
    public bool WithCoinLabel { get; init; } = true;
    public bool WithFailPanel { get; init; } = true;
}

/// <summary>
/// The smallest level the controller can run: the controller with plain objects for its panels, sounds and cameras,
/// placeholder cars at known places, 20 level groups whose starting points each have their own place and heading,
/// and one always-shown button per operation. No timer, so nothing fails by time.
/// </summary>
internal sealed class TestLevel
{
    /// <summary>
    /// Cars stand here until set-up moves them. It lies far from the starting points, whose x runs
    /// from 10 to 200, so a car that was not placed is easy to tell.
    /// </summary>
    public static readonly Vector3 CarParkingSpot = new(-100f, 0f, 7f);

    private TestLevel(TestEngine game, gamemanager controller)
    {
        Game = game;
        Controller = controller;
    }

    public TestEngine Game { get; }
    public gamemanager Controller { get; }
    public Engine Engine => Game.Engine;
    /// <summary>
    /// The cast throws if the engine has been given another kind of analytics.
    /// </summary>
    public InMemoryAnalytics Analytics => (InMemoryAnalytics)Game.Engine.Analytics;
    /// <summary>
    /// The index must be below CarCount. The "!" only quiets the compiler; an empty slot would
    /// still come back as null.
    /// </summary>
    public GameObject Car(int index) => Controller.cars[index]!;
    /// <summary>
    /// Levels count from 1 to 20 here, as in the loop that fills them.
    /// </summary>
    public GameObject Group(int level) => Controller.LevelObjectsOf(level)!;
    public GameObject Start(int level) => Controller.LevelStartingPointOf(level)!;
    public FollowCamera Follow => Controller.RccCamera!.RequireComponent<FollowCamera>();
    public string CoinLabel => Controller.coinTextScore!.Text;
    public float TimeScale => Engine.Clock.TimeScale;

    /// <summary>
    /// Copies the names in the order of the events into a new list at each call, so a list taken
    /// earlier does not grow with later frames.
    /// </summary>
    public IReadOnlyList<string> EventNames
    {
        get
        {
            var names = new List<string>();
            foreach (AnalyticsEvent e in Analytics.Events)
                names.Add(e.Name);
            return names;
        }
    }

    /// <summary>Stores the choices, builds the level, and runs nothing yet (set-up runs in the first frame).</summary>
    public static TestLevel Create(TestLevelOptions? options = null)
    {
        options ??= new TestLevelOptions();
        var game = new TestEngine();
        // The choices go into the store before a frame can run, because set-up reads them in the
        // first one.
        game.Store.Set(StoredKeys.Level, options.Level);
        game.Store.Set(StoredKeys.Car, options.Car);
        game.Store.Set(StoredKeys.CoinScore, options.CoinScore);
        RegisterOtherScenes(game.Engine);
        // Assigned inside the build callback, so it must not be used before Build has returned.
        gamemanager controller = null!;
        game.Build(e => controller = BuildInto(e, options));
        return new TestLevel(game, controller);
    }

    /// <summary>Builds the level's objects; the service objects only as the options say.</summary>
    public static gamemanager BuildInto(Engine engine, TestLevelOptions options)
    {
        if (options.WithAds)
            ServiceObjects.AddAdsManager(engine);
        if (options.WithAnalytics)
            ServiceObjects.AddAnalytics(engine);
        gamemanager controller = engine.CreateObject("gamemanager").AddComponent<gamemanager>();
        controller.RccCamera = engine.CreateObject("RccCamera");
        controller.RccCamera.AddComponent<FollowCamera>();
        // Objects that an outcome or a button is to show start inactive; a test that finds one
        // active then knows the controller switched it on.
        controller.defaultcamera = engine.CreateObject("defaultcamera", active: false);
        controller.Music = engine.CreateObject("Music");
        controller.Sound = engine.CreateObject("Sound");
        controller.lvlcom = engine.CreateObject("lvlcom", active: false);
        controller.lvlfailsound = engine.CreateObject("lvlfailsound", active: false);
        controller.pausepanel = engine.CreateObject("pausepanel", active: false);
        controller.failpanel = options.WithFailPanel ? engine.CreateObject("failpanel", active: false) : null;
        controller.levelcompletepanel = engine.CreateObject("levelcompletepanel", active: false);
        controller.thankyou = engine.CreateObject("thankyou", active: false);
        controller.cars = new GameObject?[options.CarCount];
        for (int i = 0; i < options.CarCount; i++)
        {
            // Cars start switched off, so one that is active after the first frame was chosen by
            // set-up.
            GameObject car = engine.CreateObject($"Car {i}", active: false);
            car.Tag = "Player";
            // Five metres apart, so each car has a parking place of its own: car 1 stands at x =
            // -95.
            car.Transform.Position = CarParkingSpot + new Vector3(i * 5f, 0f, 0f);
            controller.cars[i] = car;
        }
        for (int level = 1; level <= 20; level++)
        {
            GameObject group = engine.CreateObject($"Level {level}", active: false);
            GameObject start = engine.CreateObject($"Level {level} start", group.Transform);
            // Place and heading both depend on the level, so a car sent to the wrong start is
            // noticed. Level 5 gives (50, 0, -15) and 1.25 radians; level 20 gives 5 radians,
            // still under a full turn, so no two headings coincide.
            start.Transform.Position = new Vector3(level * 10f, 0f, -level * 3f);
            start.Transform.Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, level * 0.25f);
            // The method returns a reference to the level's slot, which is why a call can stand on
            // the left of an assignment.
            controller.LevelObjectsOf(level) = group;
            controller.LevelStartingPointOf(level) = start;
        }
        BuildCanvas(engine, controller, options);
        return controller;
    }

    /// <summary>
    /// A label that the options leave out leaves its controller field null, which lets a test see
    /// how the controller copes without it.
    /// </summary>
    private static void BuildCanvas(Engine engine, gamemanager controller, TestLevelOptions options)
    {
        Canvas canvas = engine.CreateCanvas("canvas");
        if (options.WithCoinLabel)
            controller.coinTextScore = canvas.AddLabel("coinTextScore", new UiRect(0, 0, 100, 40), "0");
        if (options.WithScoreLabel)
            controller.score = canvas.AddLabel("score", new UiRect(0, 40, 100, 40), "0");
        // These strings are passed to the buttons as the operations to call on the controller, so
        // they must match its names exactly.
        string[] operations = ["pause", "resume", "restart", "next", "home", "SteeringControl", "lvlcomsound"];
        // Buttons are 90 wide and start 100 apart, so none overlaps its neighbour and a click
        // lands on one button.
        for (int i = 0; i < operations.Length; i++)
            canvas.AddButton(operations[i] + " button", new UiRect(i * 100, 600, 90, 60), "", controller, operations[i]);
    }

    // The controller leaves for these; empty scenes are enough to see that it asked.
    private static void RegisterOtherScenes(Engine engine)
    {
        // Without a registered scene of that name, the controller's request to leave the level
        // would have nothing to load.
        engine.Scenes.Register(SceneNames.LevelSelection, static _ => { });
        engine.Scenes.Register(SceneNames.MainMenu, static _ => { });
    }
}
