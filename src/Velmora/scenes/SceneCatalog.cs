using Velmora.Platform.Core;
using Velmora.State;

namespace Velmora.Scenes;

/// <summary>The game's scenes by name, and the builders that create them.</summary>
public static class SceneCatalog
{
    /// <summary>The level scene, for all 20 levels.</summary>
    public const string Downtown = SceneNames.Downtown;

    /// <summary>Every scene the game has.</summary>
    public static IReadOnlyCollection<string> Names { get; } = [Downtown];

    /// <summary>Registers every scene's builder with the engine.</summary>
    public static void RegisterAll(Engine engine)
    {
        engine.Scenes.Register(Downtown, DowntownScene.Build);
    }
}
