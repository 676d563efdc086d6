namespace Velmora.Platform.Audio;

public static partial class ClipSynth
{
    /// <summary>
    /// Adds a sound into <paramref name="samples"/> from <paramref name="startSeconds"/> on. With
    /// <paramref name="wrap"/> a tail that runs past the end continues at the start, which is what makes a loop seamless.
    /// </summary>
    private static void Add(float[] samples, double startSeconds, double lengthSeconds, Func<double, double> sound, bool wrap)
    {
        int start = Samples(startSeconds);
        int length = Samples(lengthSeconds);
        for (int i = 0; i < length; i++)
        {
            int at = start + i;
            if (at >= samples.Length)
            {
                if (!wrap)
                    break;
                at %= samples.Length;
            }
            samples[at] += (float)sound(i / (double)SampleRate);
        }
    }

    /// <summary>A struck bell: a sine with an inharmonic partial, dying away.</summary>
    public static void Bell(float[] samples, double start, double frequency, double seconds, double volume, bool wrap = false) =>
        Add(samples, start, seconds, t => volume * Envelope(t, 0.002, 6.0 / seconds)
            * (Math.Sin(Tau * frequency * t) + 0.35 * Math.Sin(Tau * frequency * 2.76 * t) * Math.Exp(-t * 12)), wrap);

    /// <summary>A plucked note: a few harmonics, the upper ones fading first.</summary>
    public static void Pluck(float[] samples, double start, double frequency, double seconds, double volume, double brightness = 0.4, bool wrap = false) =>
        Add(samples, start, seconds, t =>
        {
            double decay = 4.0 / seconds;
            double tone = Math.Sin(Tau * frequency * t)
                + brightness * 0.5 * Math.Sin(Tau * frequency * 2 * t) * Math.Exp(-t * 6)
                + brightness * 0.25 * Math.Sin(Tau * frequency * 3 * t) * Math.Exp(-t * 10);
            return volume * Envelope(t, 0.004, decay) * tone * Release(t, seconds);
        }, wrap);

    /// <summary>A soft held chord tone: slow attack, gentle vibrato, fading out at its end.</summary>
    public static void Pad(float[] samples, double start, double frequency, double seconds, double volume, double attackSeconds = 0.08, bool wrap = false) =>
        Add(samples, start, seconds, t =>
        {
            double vibrato = 1 + 0.003 * Math.Sin(Tau * 5 * t);
            double tone = Math.Sin(Tau * frequency * vibrato * t) + 0.3 * Math.Sin(Tau * frequency * 2 * t);
            double rise = Math.Min(1, t / attackSeconds);
            return volume * rise * tone * Release(t, seconds);
        }, wrap);

    /// <summary>A buzzy note: odd harmonics (a soft square).</summary>
    public static void Buzz(float[] samples, double start, double frequency, double seconds, double volume) =>
        Add(samples, start, seconds, t =>
        {
            double tone = 0;
            for (int harmonic = 1; harmonic <= 9; harmonic += 2)
                tone += Math.Sin(Tau * frequency * harmonic * t) / harmonic;
            return volume * Envelope(t, 0.006, 2.5 / seconds) * tone * Release(t, seconds);
        }, wrap: false);

    /// <summary>A quick rise then an exponential fall.</summary>
    private static double Envelope(double t, double attackSeconds, double decayPerSecond) =>
        Math.Min(1, t / attackSeconds) * Math.Exp(-t * decayPerSecond);

    /// <summary>A short ramp to silence over the last 30 ms of a note, so it never stops on a click.</summary>
    private static double Release(double t, double seconds) => Math.Clamp((seconds - t) / 0.03, 0, 1);

    /// <summary>The frequency of a note name such as "A4", "C#5" or "Eb3" (equal temperament, A4 = 440 Hz).</summary>
    public static double Note(string name)
    {
        int index = "C D EF G A B".IndexOf(name[0]);
        if (index < 0)
            throw new ArgumentException($"'{name}' is not a note name.", nameof(name));
        int position = 1;
        if (name[position] == '#') { index++; position++; }
        else if (name[position] == 'b') { index--; position++; }
        int octave = name[position] - '0';
        int semitonesFromA4 = index - 9 + (octave - 4) * 12;
        return 440.0 * Math.Pow(2, semitonesFromA4 / 12.0);
    }

    /// <summary>A small deterministic noise source, -1..1.</summary>
    public struct Noise(uint seed)
    {
        private uint _state = seed * 2654435761u + 1;

        /// <summary>The next value, -1..1.</summary>
        public double Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (double)uint.MaxValue * 2 - 1;
        }
    }

    /// <summary>Adds low-passed noise that wraps around: the filter runs round the loop twice so its end state meets its start.</summary>
    public static void AddLoopedRumble(float[] samples, uint seed, double amount, double smoothing)
    {
        var noise = new Noise(seed);
        double[] raw = new double[samples.Length];
        for (int i = 0; i < raw.Length; i++)
            raw[i] = noise.Next();
        double state = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < raw.Length; i++)
            {
                state += smoothing * (raw[i] - state);
                if (pass == 1)
                    samples[i] += (float)(state * amount / Math.Sqrt(smoothing));
            }
        }
    }
}
