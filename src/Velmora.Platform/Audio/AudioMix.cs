namespace Velmora.Platform.Audio;

/// <summary>
/// The player's volumes: a master volume and one per <see cref="SoundChannel"/>, each 0..1 (values outside are
/// clamped). Every sound source multiplies its own volume by them, and follows a change while it plays.
/// </summary>
/// <remarks>Main thread only. <see cref="Version"/> grows with each change, so sources notice one without an event.</remarks>
public sealed class AudioMix
{
    private float _master = 1f;
    private float _music = 1f;
    private float _effects = 1f;

    /// <summary>Grows by one with every change of a volume.</summary>
    public int Version { get; private set; }

    /// <summary>Scales every sound.</summary>
    public float Master { get => _master; set => Set(ref _master, value); }

    /// <summary>Scales the music channel.</summary>
    public float Music { get => _music; set => Set(ref _music, value); }

    /// <summary>Scales the effects channel.</summary>
    public float Effects { get => _effects; set => Set(ref _effects, value); }

    /// <summary>The factor a source on <paramref name="channel"/> plays at: the master volume times the channel's.</summary>
    public float For(SoundChannel channel) => _master * (channel == SoundChannel.Music ? _music : _effects);

    private void Set(ref float field, float value)
    {
        float clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        if (clamped == field)
            return;
        field = clamped;
        Version++;
    }
}
