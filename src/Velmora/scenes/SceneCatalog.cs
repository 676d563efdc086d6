using Velmora.Autopilot;
using Velmora.Content.Layout;
using Velmora.Platform.Core;
using Velmora.Play;
using Velmora.State;

namespace Velmora.Scenes;

/// <summary>The game's scenes by name, and the builders that create them.</summary>
public static class SceneCatalog
{
    /// <summary>The level scene, for all 20 levels.</summary>
    public const string Downtown = SceneNames.Downtown;

    /// <summary>Every scene the game has.</summary>
    public static IReadOnlyCollection<string> Names { get; } = [Downtown];

    /// <summary>
    /// Registers every scene's builder with the engine. With <paramref name="autopilot"/> given (<c>--autoplay</c>),
    /// every load of the level scene also gets the built-in driver with those settings.
    /// </summary>
    public static void RegisterAll(Engine engine, AutopilotSettings? autopilot = null) => RegisterAll(engine, CityPlan.Shipped, autopilot);

    /// <summary>Registers every scene's builder, the level scene built in <paramref name="city"/>.</summary>
    public static void RegisterAll(Engine engine, CityPlan city, AutopilotSettings? autopilot = null)
    {
        engine.Scenes.Register(Downtown, autopilot is null ? e => DowntownScene.Build(e, city) : e => DowntownWithAutopilot(e, city, autopilot));
    }

    private static void DowntownWithAutopilot(Engine engine, CityPlan city, AutopilotSettings autopilot)
    {
        DowntownScene.Build(engine, city);
        AutopilotDriver.AddTo(engine, autopilot);
    }
}
