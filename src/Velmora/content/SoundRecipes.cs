using Velmora.Platform.Audio;

namespace Velmora.Content;

/// <summary>
/// The game's sounds, synthesised in code: two music loops, interface clicks, the coin, failure and completion cues,
/// and the looping engine and tyre sounds whose pitch the game changes while they play.
/// </summary>
/// <remarks>
/// Every call builds a new clip (tens of milliseconds for the music); make each once and share it (see
/// <see cref="GameSounds"/>). The output is deterministic, stays within -1..1, and the loops join end to start without
/// a click. Safe on any thread.
/// </remarks>
public static class SoundRecipes
{
    /// <summary>A short, soft tick for buttons.</summary>
    public static SoundClip ButtonClick()
    {
        float[] samples = new float[ClipSynth.Samples(0.06)];
        var noise = new ClipSynth.Noise(7);
        for (int i = 0; i < samples.Length; i++)
        {
            double t = i / (double)ClipSynth.SampleRate;
            double body = Math.Sin(ClipSynth.Tau * 1800 * t) * Math.Exp(-t * 90);
            double snap = noise.Next() * Math.Exp(-t * 400) * 0.5;
            samples[i] = (float)(body + snap);
        }
        return ClipSynth.Finish("click", samples, fadeOutSeconds: 0.01);
    }

    /// <summary>A bright two-note bell for a collected coin.</summary>
    public static SoundClip CoinChime()
    {
        float[] samples = new float[ClipSynth.Samples(0.55)];
        ClipSynth.Bell(samples, 0.0, 987.77, 0.35, 0.7);      // B5
        ClipSynth.Bell(samples, 0.07, 1318.51, 0.45, 1.0);    // E6
        return ClipSynth.Finish("coin", samples, fadeOutSeconds: 0.05);
    }

    /// <summary>Three falling notes with a buzzy edge: time ran out or the car went where it must not.</summary>
    public static SoundClip FailureSting()
    {
        float[] samples = new float[ClipSynth.Samples(1.3)];
        double[] notes = [ClipSynth.Note("G4"), ClipSynth.Note("Eb4"), ClipSynth.Note("C4")];
        for (int n = 0; n < notes.Length; n++)
            ClipSynth.Buzz(samples, n * 0.22, notes[n], n == notes.Length - 1 ? 0.9 : 0.26, 0.8);
        // A low thud under the last note.
        ClipSynth.Pluck(samples, 0.44, ClipSynth.Note("C2"), 0.8, 0.8, brightness: 0.1);
        return ClipSynth.Finish("failure", samples, fadeOutSeconds: 0.2);
    }

    /// <summary>A rising arpeggio that lands on a held major chord: the passenger was delivered.</summary>
    public static SoundClip CompletionJingle()
    {
        float[] samples = new float[ClipSynth.Samples(1.8)];
        string[] arpeggio = ["C5", "E5", "G5", "C6"];
        for (int n = 0; n < arpeggio.Length; n++)
            ClipSynth.Pluck(samples, n * 0.11, ClipSynth.Note(arpeggio[n]), 0.5, 0.7, brightness: 0.5);
        foreach (string note in new[] { "C4", "E4", "G4", "C5", "E5" })
            ClipSynth.Pad(samples, 0.44, ClipSynth.Note(note), 1.3, 0.28, attackSeconds: 0.02);
        ClipSynth.Bell(samples, 0.44, ClipSynth.Note("G6"), 0.9, 0.25);
        return ClipSynth.Finish("completion", samples, fadeOutSeconds: 0.3);
    }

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
        float[] samples = new float[ClipSynth.Samples(seconds)];
        double[] harmonics = [1.0, 0.65, 0.45, 0.5, 0.22, 0.18, 0.1, 0.07];
        for (int i = 0; i < samples.Length; i++)
        {
            double t = i / (double)ClipSynth.SampleRate;
            double tone = 0;
            for (int h = 0; h < harmonics.Length; h++)
                tone += harmonics[h] * Math.Sin(ClipSynth.Tau * firing * (h + 1) * t + h * 0.7);
            // Uneven cylinders: each second firing is a little weaker, which gives the note its throb.
            double throb = 1 + 0.18 * Math.Sin(ClipSynth.Tau * firing / 2 * t);
            samples[i] = (float)(tone * throb);
        }
        ClipSynth.AddLoopedRumble(samples, seed: 3, amount: 0.25, smoothing: 0.05);
        return ClipSynth.Finish("engine", samples, loop: true);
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
        float[] samples = new float[ClipSynth.Samples(seconds)];
        for (int i = 0; i < samples.Length; i++)
        {
            double t = i / (double)ClipSynth.SampleRate;
            // The waver's phase term integrates to whole turns over the loop, so the end meets the start.
            double phase = ClipSynth.Tau * whistle * t - 40.0 / waver * Math.Cos(ClipSynth.Tau * waver * t);
            samples[i] = (float)(Math.Sin(phase) + 0.3 * Math.Sin(2 * phase));
        }
        ClipSynth.AddLoopedRumble(samples, seed: 11, amount: 0.35, smoothing: 0.5);
        return ClipSynth.Finish("tyres", samples, loop: true);
    }

    private static SoundClip Music(string name, double beatsPerMinute, string[][] chords, string[] melody, int[] bassPattern, bool drive)
    {
        double beat = 60.0 / beatsPerMinute;
        double bar = beat * 4;
        // The length is whole samples of whole bars; notes that ring past the end carry on at the start.
        float[] samples = new float[ClipSynth.Samples(bar * chords.Length)];
        for (int c = 0; c < chords.Length; c++)
        {
            double barStart = c * bar;
            for (int n = 1; n < chords[c].Length; n++)
                ClipSynth.Pad(samples, barStart, ClipSynth.Note(chords[c][n]), bar + 0.15, 0.09, attackSeconds: 0.12, wrap: true);
            double root = ClipSynth.Note(chords[c][0]);
            double step = bar / bassPattern.Length;
            for (int b = 0; b < bassPattern.Length; b++)
                ClipSynth.Pluck(samples, barStart + b * step, root * Math.Pow(2, bassPattern[b] / 12.0), step * (drive ? 0.9 : 1.6), drive ? 0.32 : 0.38, brightness: 0.25, wrap: true);
        }
        double noteLength = bar * chords.Length / melody.Length;
        for (int m = 0; m < melody.Length; m++)
            ClipSynth.Pluck(samples, m * noteLength, ClipSynth.Note(melody[m]), noteLength * 1.8, 0.22, brightness: 0.6, wrap: true);
        if (drive)
        {
            // A soft tick on every beat keeps the car moving.
            int beats = (int)Math.Round(bar * chords.Length / beat);
            for (int k = 0; k < beats; k++)
                ClipSynth.Bell(samples, k * beat, 6000, 0.03, 0.04, wrap: true);
        }
        return ClipSynth.Finish(name, samples, loop: true);
    }
}
