namespace Velmora.Platform.Audio;

/// <summary>
/// The last step of the mix before the speakers (and a capture): a fixed trim that leaves headroom for the sounds that
/// add up when they play at once, then a peak limiter that holds the sum below full scale. The limiter turns down at
/// once when a sample would pass <see cref="Ceiling"/> and comes back over about a fifth of a second, so a loud moment
/// (the engine at full throttle under a coin's chime) is held, never clipped.
/// </summary>
/// <remarks>One thread at a time (the sound card's thread, or the main thread for a capture); allocates nothing.</remarks>
public sealed class OutputLimiter
{
    /// <summary>What every sample is multiplied by before the limiter: the mix's headroom.</summary>
    public const float Trim = 0.7f;

    /// <summary>The loudest a sample leaves the limiter: about 1 dB below full scale.</summary>
    public const float Ceiling = 0.89f;

    private const double ReleaseSeconds = 0.2;

    private readonly float _release;
    private float _gain = 1f;

    /// <param name="sampleRate">Sample frames per second of the stream limited.</param>
    public OutputLimiter(int sampleRate) => _release = (float)(1 - Math.Exp(-1.0 / (ReleaseSeconds * sampleRate)));

    /// <summary>The limiter's gain now: 1 while the mix stays below the ceiling.</summary>
    public float Gain => _gain;

    /// <summary>Trims and limits <paramref name="samples"/> in place: frames of <paramref name="channels"/> interleaved samples share one gain.</summary>
    public void Process(Span<float> samples, int channels = 1)
    {
        for (int frame = 0; frame + channels <= samples.Length; frame += channels)
        {
            float peak = 0f;
            for (int c = 0; c < channels; c++)
            {
                samples[frame + c] *= Trim;
                peak = MathF.Max(peak, MathF.Abs(samples[frame + c]));
            }
            _gain += (1f - _gain) * _release;
            if (peak * _gain > Ceiling)
                _gain = Ceiling / peak;
            for (int c = 0; c < channels; c++)
                samples[frame + c] *= _gain;
        }
    }
}
