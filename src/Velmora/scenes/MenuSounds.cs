using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Content;

namespace Velmora.Scenes;

/// <summary>The menus' music and sound players, shared by the three menu scenes.</summary>
public static class MenuSounds
{
    /// <summary>The music player: the menu loop, playing while its object is active.</summary>
    public static GameObject AddMusic(Engine engine)
    {
        GameObject player = engine.CreateObject("Music");
        SoundSource source = player.AddComponent<SoundSource>();
        source.Clip = GameSounds.MenuMusic;
        source.Loop = true;
        source.Volume = 0.35f;
        source.Channel = SoundChannel.Music;
        return player;
    }

    /// <summary>The sound player: the switch that the menus' sound effects hang under.</summary>
    public static GameObject AddSound(Engine engine) => engine.CreateObject("Sound");
}
