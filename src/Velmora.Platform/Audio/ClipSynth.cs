namespace Velmora.Platform.Audio;

/// <summary>
/// The game's sounds, synthesised in code: two music loops, interface clicks, the coin, failure and completion
/// cues, and the looping engine and tyre sounds whose pitch the game changes while they play.
/// </summary>
/// <remarks>
/// Every call builds a new clip (tens of milliseconds for the music); make each once at start-up and share it.
/// The output is deterministic, stays within -1..1, and the loops join end to start without a click.
/// Safe on any thread.
/// </remarks>
public static partial class ClipSynth
{
    /// <summary>Samples per second of every clip.</summary>
    public const int SampleRate = 44100;

    // The loudest sample of a clip after normalising; headroom for several sounds playing at once.
    private const float Peak = 0.8f;

    /// <summary>A short, soft tick for buttons.</summary>
    public static SoundClip ButtonClick()
    {
        float[] samples = new float[Samples(0.06)];
        var noise = new Noise(7);
        for (int i = 0; i < samples.Length; i++)
        {
            double t = i / (double)SampleRate;
            double body = Math.Sin(Tau * 1800 * t) * Math.Exp(-t * 90);
            double snap = noise.Next() * Math.Exp(-t * 400) * 0.5;
            samples[i] = (float)(body + snap);
        }
        return Finish("click", samples, fadeOutSeconds: 0.01);
    }

    /// <summary>A bright two-note bell for a collected coin.</summary>
    public static SoundClip CoinChime()
    {
        float[] samples = new float[Samples(0.55)];
        Bell(samples, 0.0, 987.77, 0.35, 0.7);      // B5
        Bell(samples, 0.07, 1318.51, 0.45, 1.0);    // E6
        return Finish("coin", samples, fadeOutSeconds: 0.05);
    }

    /// <summary>Three falling notes with a buzzy edge: time ran out or the car went where it must not.</summary>
    public static SoundClip FailureSting()
    {
        float[] samples = new float[Samples(1.3)];
        double[] notes = [Note("G4"), Note("Eb4"), Note("C4")];
        for (int n = 0; n < notes.Length; n++)
            Buzz(samples, n * 0.22, notes[n], n == notes.Length - 1 ? 0.9 : 0.26, 0.8);
        // A low thud under the last note.
        Pluck(samples, 0.44, Note("C2"), 0.8, 0.8, brightness: 0.1);
        return Finish("failure", samples, fadeOutSeconds: 0.2);
    }

    /// <summary>A rising arpeggio that lands on a held major chord: the passenger was delivered.</summary>
    public static SoundClip CompletionJingle()
    {
        float[] samples = new float[Samples(1.8)];
        string[] arpeggio = ["C5", "E5", "G5", "C6"];
        for (int n = 0; n < arpeggio.Length; n++)
            Pluck(samples, n * 0.11, Note(arpeggio[n]), 0.5, 0.7, brightness: 0.5);
        foreach (string note in new[] { "C4", "E4", "G4", "C5", "E5" })
            Pad(samples, 0.44, Note(note), 1.3, 0.28, attackSeconds: 0.02);
        Bell(samples, 0.44, Note("G6"), 0.9, 0.25);
        return Finish("completion", samples, fadeOutSeconds: 0.3);
    }

    private const double Tau = Math.PI * 2;

    private static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Normalises to <see cref="Peak"/>, fades the tail (one-shots only), and wraps the samples up.</summary>
    private static SoundClip Finish(string name, float[] samples, double fadeOutSeconds = 0, bool loop = false)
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
