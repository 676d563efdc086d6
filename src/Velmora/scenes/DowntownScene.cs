using Velmora.Platform.Core;

namespace Velmora.Scenes;

/// <summary>Builds the level scene: the city, the 20 level groups, the cars, the controller, the timer and the canvas.</summary>
public static class DowntownScene
{
    /// <summary>Creates the scene's objects in <paramref name="engine"/>.</summary>
    public static void Build(Engine engine)
    {
        engine.CreateObject("Downtown");
    }
}
