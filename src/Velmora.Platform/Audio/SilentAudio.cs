namespace Velmora.Platform.Audio;

/// <summary>No sound card: clips "play" for their length of nothing, so state queries still make sense.</summary>
public sealed class SilentAudio : IAudioOutput
{
    private int _nextVoice = 1;
    private readonly HashSet<int> _playing = new();

    /// <inheritdoc />
    public bool IsAvailable => false;

    /// <summary>Clips started so far, in order (for tests).</summary>
    public List<string> Started { get; } = new();

    /// <inheritdoc />
    public int Play(SoundClip clip, bool loop, float volume)
    {
        int voice = _nextVoice++;
        _playing.Add(voice);
        Started.Add(clip.Name);
        return voice;
    }

    /// <inheritdoc />
    public void Stop(int voice) => _playing.Remove(voice);

    /// <inheritdoc />
    public void Adjust(int voice, float volume, float pitch) { }

    /// <inheritdoc />
    public bool IsPlaying(int voice) => _playing.Contains(voice);
}
