using Velmora.Platform.Core;

namespace Velmora.Platform.Audio;

/// <summary>Plays its clip when its object becomes active and stops when it is deactivated or destroyed.</summary>
public sealed class SoundSource : Component
{
    private int _voice;
    private int _mixVersion;

    /// <summary>The clip to play; null plays nothing.</summary>
    public SoundClip? Clip { get; set; }

    /// <summary>Start again from the beginning when the clip ends.</summary>
    public bool Loop { get; set; }

    /// <summary>Volume 0..1.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>The mix volume this source follows; effects unless set.</summary>
    public SoundChannel Channel { get; set; }

    /// <summary>Pitch, 1 as recorded; changed live for the engine sound.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>True while the clip is playing.</summary>
    public bool IsPlaying => _voice != 0 && Engine.Audio.IsPlaying(_voice);

    /// <summary>Applies <see cref="Volume"/> and <see cref="Pitch"/> to the playing clip.</summary>
    public void Refresh()
    {
        if (_voice != 0)
            Engine.Audio.Adjust(_voice, MixedVolume, Pitch);
    }

    /// <inheritdoc />
    protected internal override void OnEnabled()
    {
        if (Clip is null)
            return;
        _mixVersion = Engine.Mix.Version;
        _voice = Engine.Audio.Play(Clip, Loop, MixedVolume);
        // The output starts every clip as recorded; a source set to another pitch must not be heard at 1 first.
        if (Pitch != 1f)
            Refresh();
    }

    /// <inheritdoc />
    protected internal override void OnUpdate()
    {
        // A volume moved in the settings is heard at once, also on a loop that started before.
        if (_voice == 0 || _mixVersion == Engine.Mix.Version)
            return;
        _mixVersion = Engine.Mix.Version;
        Refresh();
    }

    private float MixedVolume => Volume * Engine.Mix.For(Channel);

    /// <inheritdoc />
    protected internal override void OnDisabled()
    {
        if (_voice == 0)
            return;
        Engine.Audio.Stop(_voice);
        _voice = 0;
    }
}
