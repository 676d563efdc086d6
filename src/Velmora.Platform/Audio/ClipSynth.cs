namespace Velmora.Platform.Audio;

/// <summary>
/// A small synthesiser for clips made in code: voices (bell, pluck, pad, buzz) added into a sample buffer, note names,
/// deterministic noise and a looped rumble, and <see cref="Finish"/> to normalise a buffer into a clip.
/// </summary>
/// <remarks>
/// Deterministic; a voice whose tail runs past the end of the buffer can wrap round to its start, which is how loops
/// join without a seam. Safe on any thread.
/// </remarks>
public static partial class ClipSynth
{
    /// <summary>Samples per second of every clip.</summary>
    public const int SampleRate = 44100;

    // The loudest sample of a clip after normalising; headroom for several sounds playing at once.
    private const float Peak = 0.8f;

    /// <summary>A whole turn in radians.</summary>
    public const double Tau = Math.PI * 2;

    /// <summary>Samples in <paramref name="seconds"/> of sound.</summary>
    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Normalises to a peak of 0.8 (headroom for several sounds at once), fades the tail (one-shots only), and wraps the samples up.</summary>
    public static SoundClip Finish(string name, float[] samples, double fadeOutSeconds = 0, bool loop = false)
    {
        if (!loop && fadeOutSeconds > 0)
        {
            int fade = Math.Min(samples.Length, Samples(fadeOutSeconds));
            for (int i = 0; i < fade; i++)
                samples[samples.Length - 1 - i] *= i / (float)fade;
        }
        float loudest = 0f;
        for (int i = 0; i < samples.Length; i++)
            loudest = MathF.Max(loudest, MathF.Abs(samples[i]));
        if (loudest > 0f)
        {
            float gain = Peak / loudest;
            for (int i = 0; i < samples.Length; i++)
                samples[i] *= gain;
        }
        return new SoundClip(name, SampleRate, samples);
    }
}
