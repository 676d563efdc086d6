namespace Velmora.Platform.Audio;

/// <summary>No sound card: clips "play" for their length of nothing, so state queries still make sense.</summary>
public sealed class SilentAudio : IAudioOutput
{
    private int _nextVoice = 1;
    // Made large at the start so that a level's one-shot sounds never make it grow during a frame.
    private readonly HashSet<int> _playing = new(capacity: 1024);

    /// <inheritdoc />
    public bool IsAvailable => false;

    /// <inheritdoc />
    public int Play(SoundClip clip, bool loop, float volume)
    {
        int voice = _nextVoice++;
        _playing.Add(voice);
        return voice;
    }

    /// <inheritdoc />
    public void Stop(int voice) => _playing.Remove(voice);

    /// <inheritdoc />
    public void Adjust(int voice, float volume, float pitch) { }

    /// <inheritdoc />
    public bool IsPlaying(int voice) => _playing.Contains(voice);
}
