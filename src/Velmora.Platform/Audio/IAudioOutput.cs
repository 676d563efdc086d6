namespace Velmora.Platform.Audio;

/// <summary>Where sounds play: a sound card, or silence.</summary>
/// <remarks>Main thread only. Implementations never throw for lack of a device; they fall silent.</remarks>
public interface IAudioOutput
{
    /// <summary>True when a device plays the sounds.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts a clip and returns a handle for it (0 when nothing plays).</summary>
    int Play(SoundClip clip, bool loop, float volume);

    /// <summary>Stops a playing clip; unknown handles are ignored.</summary>
    void Stop(int voice);

    /// <summary>Changes the volume (0..1) and pitch (1 = as recorded) of a playing clip.</summary>
    void Adjust(int voice, float volume, float pitch);

    /// <summary>True while the clip of that handle is playing.</summary>
    bool IsPlaying(int voice);

    /// <summary>Called by the engine after every frame with the frame's real seconds; most outputs need nothing then.</summary>
    void EndFrame(double realSeconds) { }
}
