namespace Velmora.Platform.Audio;

public static partial class ClipSynth
{
    /// <summary>
    /// The menu music: C, G, A minor, F at 96 beats a minute, a soft pad, a walking bass and a plucked tune;
    /// four bars (10 s) that loop without a seam.
    /// </summary>
    public static SoundClip MenuMusic() => Music("music-menu", beatsPerMinute: 96,
        chords: [["C3", "E4", "G4", "C5"], ["B2", "D4", "G4", "B4"], ["A2", "C4", "E4", "A4"], ["F2", "A3", "C4", "F4"]],
        melody: ["E5", "G5", "A5", "G5", "D5", "G5", "B5", "A5", "C5", "E5", "A5", "G5", "F5", "A5", "G5", "E5"],
        bassPattern: [0, 0, 7, 12], drive: false);

    /// <summary>
    /// The driving music: A minor, F, C, G at 120 beats a minute with a pulsing bass in eighths; four bars (8 s),
    /// looping without a seam.
    /// </summary>
    public static SoundClip DrivingMusic() => Music("music-drive", beatsPerMinute: 120,
        chords: [["A2", "C4", "E4", "A4"], ["F2", "A3", "C4", "F4"], ["C3", "E4", "G4", "C5"], ["G2", "B3", "D4", "G4"]],
        melody: ["A5", "C6", "B5", "E5", "A5", "C6", "D6", "C6", "G5", "E5", "G5", "C6", "B5", "G5", "D5", "B5"],
        bassPattern: [0, 12, 0, 12, 0, 12, 7, 12], drive: true);

    /// <summary>
    /// The engine at idle: a 50 Hz firing note with its harmonics and a little rumble, half a second that loops
    /// seamlessly; raise its pitch with the revs (pitch 1 is idle, about 3 is the red line).
    /// </summary>
    public static SoundClip EngineLoop()
    {
        const double seconds = 0.5;
        const double firing = 50.0;   // 25 whole cycles in the loop
        float[] samples = new float[Samples(seconds)];
        double[] harmonics = [1.0, 0.65, 0.45, 0.5, 0.22, 0.18, 0.1, 0.07];
        for (int i = 0; i < samples.Length; i++)
        {
            double t = i / (double)SampleRate;
            double tone = 0;
            for (int h = 0; h < harmonics.Length; h++)
                tone += harmonics[h] * Math.Sin(Tau * firing * (h + 1) * t + h * 0.7);
            // Uneven cylinders: each second firing is a little weaker, which gives the note its throb.
            double throb = 1 + 0.18 * Math.Sin(Tau * firing / 2 * t);
            samples[i] = (float)(tone * throb);
        }
        AddLoopedRumble(samples, seed: 3, amount: 0.25, smoothing: 0.05);
        return Finish("engine", samples, loop: true);
    }

    /// <summary>
    /// A tyre squeal: a wavering 1 kHz whistle with hiss, half a second that loops seamlessly; its volume follows
    /// how hard the tyres slide.
    /// </summary>
    public static SoundClip TyreSqueal()
    {
        const double seconds = 0.5;
        const double whistle = 1000.0;   // 500 whole cycles in the loop
        const double waver = 6.0;        // 3 whole wavers in the loop
        float[] samples = new float[Samples(seconds)];
        for (int i = 0; i < samples.Length; i++)
        {
            double t = i / (double)SampleRate;
            // The waver's phase term integrates to whole turns over the loop, so the end meets the start.
            double phase = Tau * whistle * t - 40.0 / waver * Math.Cos(Tau * waver * t);
            samples[i] = (float)(Math.Sin(phase) + 0.3 * Math.Sin(2 * phase));
        }
        AddLoopedRumble(samples, seed: 11, amount: 0.35, smoothing: 0.5);
        return Finish("tyres", samples, loop: true);
    }

    private static SoundClip Music(string name, double beatsPerMinute, string[][] chords, string[] melody, int[] bassPattern, bool drive)
    {
        double beat = 60.0 / beatsPerMinute;
        double bar = beat * 4;
        // The length is whole samples of whole bars; notes that ring past the end carry on at the start.
        float[] samples = new float[Samples(bar * chords.Length)];
        for (int c = 0; c < chords.Length; c++)
        {
            double barStart = c * bar;
            for (int n = 1; n < chords[c].Length; n++)
                Pad(samples, barStart, Note(chords[c][n]), bar + 0.15, 0.09, attackSeconds: 0.12, wrap: true);
            double root = Note(chords[c][0]);
            double step = bar / bassPattern.Length;
            for (int b = 0; b < bassPattern.Length; b++)
                Pluck(samples, barStart + b * step, root * Math.Pow(2, bassPattern[b] / 12.0), step * (drive ? 0.9 : 1.6), drive ? 0.32 : 0.38, brightness: 0.25, wrap: true);
        }
        double noteLength = bar * chords.Length / melody.Length;
        for (int m = 0; m < melody.Length; m++)
            Pluck(samples, m * noteLength, Note(melody[m]), noteLength * 1.8, 0.22, brightness: 0.6, wrap: true);
        if (drive)
        {
            // A soft tick on every beat keeps the car moving.
            int beats = (int)Math.Round(bar * chords.Length / beat);
            for (int k = 0; k < beats; k++)
                Bell(samples, k * beat, 6000, 0.03, 0.04, wrap: true);
        }
        return Finish(name, samples, loop: true);
    }

    /// <summary>Adds low-passed noise that wraps around: the filter runs round the loop twice so its end state meets its start.</summary>
    private static void AddLoopedRumble(float[] samples, uint seed, double amount, double smoothing)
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
