using Velmora.Autopilot;
using Velmora.Content.Layout;
using Velmora.Platform.Core;
using Velmora.Play.Runs;
using Velmora.State;

namespace Velmora.Scenes;

/// <summary>The game's scenes by name, and the builders that create them.</summary>
public static class SceneCatalog
{
    /// <summary>The main menu, where the game opens.</summary>
    public const string MainMenu = SceneNames.MainMenu;

    /// <summary>The car and paint selection screen.</summary>
    public const string CarSelection = SceneNames.CarSelection;

    /// <summary>The level selection screen.</summary>
    public const string LevelSelection = SceneNames.LevelSelection;

    /// <summary>The level scene, for all 20 levels.</summary>
    public const string Downtown = SceneNames.Downtown;

    /// <summary>Every scene the game has, in the order the player meets them.</summary>
    public static IReadOnlyCollection<string> Names { get; } = [MainMenu, CarSelection, LevelSelection, Downtown];

    /// <summary>
    /// Registers every scene's builder with the engine. With <paramref name="autopilot"/> given (<c>--autoplay</c>),
    /// every load of the level scene also gets the built-in driver with those settings.
    /// </summary>
    public static void RegisterAll(Engine engine, AutopilotSettings? autopilot = null) => RegisterAll(engine, CityPlan.Shipped, autopilot);

    /// <summary>
    /// Registers every scene's builder, the level scene built in <paramref name="city"/>; the main menu's and the level's
    /// settings panels change <paramref name="settings"/> (kept in memory when null).
    /// </summary>
    /// <param name="keeping">Where the level's runs keep their replays and which one is played back; none when null.</param>
    public static void RegisterAll(Engine engine, CityPlan city, AutopilotSettings? autopilot = null, GameSettings? settings = null, RunKeeping? keeping = null)
    {
        GameSettings player = settings ?? GameSettings.InMemory();
        // The menus stand in the same city the levels are played in.
        engine.Scenes.Register(MainMenu, e => MainMenuScene.Build(e, player, city));
        engine.Scenes.Register(CarSelection, e => CarSelectionScene.Build(e, city));
        engine.Scenes.Register(LevelSelection, e => LevelSelectionScene.Build(e, city));
        engine.Scenes.Register(Downtown, e => BuildDowntown(e, city, autopilot, player, keeping));
    }

    // The level screen's panels take keyboard and pad focus as the menus' do, but only while one is shown: the arrows
    // drive the car the rest of the time. The focus comes first, so that Alt+Enter never reaches a panel's Enter.
    private static void BuildDowntown(Engine engine, CityPlan city, AutopilotSettings? autopilot, GameSettings settings, RunKeeping? keeping)
    {
        MenuLook.AddFocus(engine, showAtStart: false, onlyInsideDialogs: true);
        DowntownScene.Build(engine, city, settings, keeping);
        if (autopilot is not null)
            AutopilotDriver.AddTo(engine, autopilot);
    }
}
