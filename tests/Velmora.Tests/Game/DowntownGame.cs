using Velmora.Autopilot;
using Velmora.Play;
using Velmora.Scenes;
using Velmora.State;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game;

/// <summary>The level scene as the game opens it: the choices stored, every scene registered, "Downtown" requested.</summary>
internal static class DowntownGame
{
    /// <summary>Stores level, car and bank, and asks for the level scene; it is built in the first frame run.</summary>
    public static TestEngine Open(int level, int car = 0, int coinScore = 0, AutopilotSettings? autoplay = null,
        Velmora.Platform.Services.HouseAdsSettings? adSettings = null,
        Func<Velmora.Platform.Audio.SilentAudio, Velmora.Platform.Audio.IAudioOutput>? audioFor = null)
    {
        var game = new TestEngine(adSettings: adSettings, audioFor: audioFor);
        game.Store.Set(StoredKeys.Level, level);
        game.Store.Set(StoredKeys.Car, car);
        game.Store.Set(StoredKeys.CoinScore, coinScore);
        SceneCatalog.RegisterAll(game.Engine, autoplay);
        game.Engine.Scenes.Load(SceneNames.Downtown);
        return game;
    }
}
