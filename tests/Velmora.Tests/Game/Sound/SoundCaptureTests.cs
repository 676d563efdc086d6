/*
 * Plays made-up tones and the game's own clips through a captured engine, then reads the WAV file
 * back and measures it. Most tests follow the same order: open the capture, add sources, run the
 * clock, close the capture and only then read the file, which appears under its own name at
 * closing. The tones have known frequencies and amplitudes, so that volumes and limiter can be
 * judged by numbers. The allocation test works on the capture directly, over an output that does
 * nothing.
 */
using Velmora.Content;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Sound;

/// <summary>
/// The sound capture on small scenes: loops, the player's volumes, the limiter, the file on disk and the cost of a
/// frame, each read back from the WAV it wrote.
/// </summary>
public sealed class SoundCaptureTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "velmora-capture-" + Guid.NewGuid().ToString("N"));

    public SoundCaptureTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string PathOf(string name) => Path.Combine(_folder, name);

    /// <summary>
    /// The engine's constructor calls the callback, so the capture exists by the time it is
    /// returned. The caller has to dispose it before reading the file.
    /// </summary>
    private (TestEngine Game, AudioCapture Capture) CapturedEngine(string name)
    {
        AudioCapture? capture = null;
        var game = new TestEngine(audioFor: silent => capture = new AudioCapture(silent, new WavCaptureFile(PathOf(name), ClipSynth.SampleRate)));
        return (game, capture!);
    }

    private static SoundSource Source(TestEngine game, SoundClip clip, float volume, SoundChannel channel, bool loop = true)
    {
        SoundSource? source = null;
        game.Build(engine =>
        {
            // Created inactive and switched on last, so the source starts with its clip, volume
            // and channel already set.
            GameObject holder = engine.CreateObject(clip.Name, active: false);
            source = holder.AddComponent<SoundSource>();
            source.Clip = clip;
            source.Loop = loop;
            source.Volume = volume;
            source.Channel = channel;
            holder.SetActive(true);
        });
        return source!;
    }

    // A sine of whole cycles over one second, so that it loops without a seam.
    private static SoundClip Tone(string name, double frequency, float amplitude)
    {
        float[] samples = new float[ClipSynth.SampleRate];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = amplitude * (float)Math.Sin(ClipSynth.Tau * frequency * i / ClipSynth.SampleRate);
        return new SoundClip(name, ClipSynth.SampleRate, samples);
    }

    // A loop whose end does not meet its start: it clicks at every join.
    private static SoundClip Seamed()
    {
        // 220.3 cycles do not fit the second evenly: the clip ends three tenths into a cycle, near
        // 0.57, and drops to 0 where it starts again. Its ordinary steps stay below 0.02.
        float[] samples = new float[ClipSynth.SampleRate];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = 0.6f * (float)Math.Sin(ClipSynth.Tau * 220.3 * i / ClipSynth.SampleRate);
        return new SoundClip("seamed", ClipSynth.SampleRate, samples);
    }

    /// <summary>
    /// The flag tells whether a click is expected. The seamed clip is the counter-example that
    /// proves the measurement can detect one.
    /// </summary>
    public static TheoryData<string, bool> Loops => new()
    {
        { "music-drive", false },
        { "music-menu", false },
        { "engine", false },
        { "seamed", true },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_joins_its_end_to_its_start_without_a_click(string name, bool clicks)
    {
        SoundClip clip = name == "seamed" ? Seamed() : GameSounds.All.Single(c => c.Name == name);
        (TestEngine game, AudioCapture capture) = CapturedEngine(name + ".wav");
        Source(game, clip, 1f, SoundChannel.Music);
        int length = clip.Samples.Length;
        // Half a second more than the clip's length, so that the join lies inside the capture.
        game.Seconds(length / (double)ClipSynth.SampleRate + 0.5);
        capture.Dispose();

        float[] heard = CapturedSound.Read(PathOf(name + ".wav")).Samples;
        // The steepest step inside the first pass of the clip, against the step where it starts again.
        float steepest = 0f;
        // Stops short of the clip's last step, so that the join is judged against the steps before
        // it.
        for (int i = 1; i < length - 1; i++)
            steepest = MathF.Max(steepest, MathF.Abs(heard[i] - heard[i - 1]));
        // Takes the larger of the step into the restarted clip and the one after it, so a jump
        // that lands a sample late still counts.
        float atTheJoin = MathF.Max(MathF.Abs(heard[length] - heard[length - 1]), MathF.Abs(heard[length + 1] - heard[length]));
        if (clicks)
            Assert.True(atTheJoin > steepest * 2, $"The seamed loop steps {atTheJoin:F4} at its join, {steepest:F4} at most elsewhere.");
        else
            Assert.True(atTheJoin <= steepest * 1.1f + 1f / 32767, $"'{name}' steps {atTheJoin:F4} at its join, {steepest:F4} at most elsewhere.");
    }

    [Theory]
    [InlineData(0.5f, 1f, 1f)]
    [InlineData(1f, 0.25f, 1f)]
    [InlineData(1f, 1f, 0.25f)]
    [InlineData(0.5f, 0f, 1f)]
    [InlineData(1f, 1f, 0f)]
    [InlineData(0f, 1f, 1f)]
    public void The_master_music_and_effects_volumes_scale_what_they_should(float master, float music, float effects)
    {
        (TestEngine game, AudioCapture capture) = CapturedEngine("volumes.wav");
        Source(game, Tone("tune", 440, 0.5f), 0.5f, SoundChannel.Music);
        Source(game, Tone("hum", 1100, 0.5f), 0.5f, SoundChannel.Effects);
        // The first second plays at the starting volumes and is the reference for the second after
        // the change.
        game.Seconds(1);
        game.Engine.Mix.Master = master;
        game.Engine.Mix.Music = music;
        game.Engine.Mix.Effects = effects;
        game.Seconds(1);
        capture.Dispose();

        CapturedSound sound = CapturedSound.Read(PathOf("volumes.wav"));
        int rate = sound.SampleRate;
        // Measured away from the change, over whole cycles of both tones.
        int before = rate / 4, after = rate + rate / 4, span = rate / 2;
        // Each channel follows the master and its own volume only. With master 0.5 and music 0,
        // the tune must vanish while the hum falls to half.
        AssertScaled("music", sound.Strength(440, before, span), sound.Strength(440, after, span), master * music);
        AssertScaled("effects", sound.Strength(1100, before, span), sound.Strength(1100, after, span), master * effects);
    }

    private static void AssertScaled(string channel, double full, double scaled, float factor)
    {
        // Without this check a tone that was never heard would pass each case, since zero scaled
        // by anything is zero.
        Assert.True(full > 0.01, $"The {channel} tone is not heard at full volume ({full:F4}).");
        Assert.True(Math.Abs(scaled - full * factor) < full * 0.02, $"The {channel} tone is at {scaled / full:F3} of its full level, not {factor:F3}.");
    }

    [Fact]
    public void The_limiter_holds_sounds_that_add_up_below_full_scale_and_lets_go_when_they_stop()
    {
        (TestEngine game, AudioCapture capture) = CapturedEngine("loud.wav");
        var sources = new List<SoundSource>();
        // Five tones at full amplitude, from 220 to 1100 Hz, add up to far more than full scale.
        for (int i = 0; i < 5; i++)
            sources.Add(Source(game, Tone("loud" + i, 220 * (i + 1), 1f), 1f, SoundChannel.Effects));
        game.Seconds(1);
        // Starts at 1 so that the 220 Hz tone plays on alone.
        for (int i = 1; i < sources.Count; i++)
            sources[i].GameObject.SetActive(false);
        game.Seconds(2);
        capture.Dispose();

        CapturedSound sound = CapturedSound.Read(PathOf("loud.wav"));
        Assert.True(sound.Peak() <= OutputLimiter.Ceiling + 0.001f, $"The loudest sample is {sound.Peak():F3}.");
        Assert.DoesNotContain(sound.Raw, sample => sample is short.MaxValue or short.MinValue or -short.MaxValue);
        // A second after the others stopped, the one tone left plays at the mix's trim, no longer held down.
        Assert.InRange(sound.Peak(2 * sound.SampleRate, sound.SampleRate / 2), OutputLimiter.Trim * 0.98f, OutputLimiter.Trim * 1.001f);
    }

    /// <summary>
    /// The frame lengths need not hold whole samples. At 44,100 samples a second, a frame of 0.0371
    /// seconds is 1636.11 samples; 27 of them make 44,175 when the fractions are carried over, but
    /// only 44,172 if each frame were rounded by itself.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 60)]
    [InlineData(1.0 / 144, 144)]
    [InlineData(0.0371, 27)]
    public void Each_frame_adds_its_length_of_sound(double frameSeconds, int frames)
    {
        AudioCapture? capture = null;
        var game = new TestEngine(realStepSeconds: frameSeconds,
            audioFor: silent => capture = new AudioCapture(silent, new WavCaptureFile(PathOf("frames.wav"), ClipSynth.SampleRate)));
        game.Frames(frames);
        capture!.Dispose();

        Assert.Equal(Math.Round(frames * frameSeconds * ClipSynth.SampleRate), CapturedSound.Read(PathOf("frames.wav")).Samples.Length);
    }

    [Fact]
    public void The_file_appears_whole_when_the_capture_closes_and_a_link_there_is_replaced_not_written_through()
    {
        string victim = PathOf("victim.txt");
        File.WriteAllText(victim, "keep me");
        string target = PathOf("take.wav");
        // The link stands where the capture will go and points to the victim, so writing through
        // it would destroy the victim's text.
        File.CreateSymbolicLink(target, victim);
        (TestEngine game, AudioCapture capture) = CapturedEngine("take.wav");
        Source(game, Tone("tone", 440, 0.5f), 1f, SoundChannel.Effects);

        game.Seconds(2.5);
        // While it runs, the link still stands, and the growing file's header already tells the sound it holds.
        Assert.NotNull(new FileInfo(target).LinkTarget);
        // The sound grows in a hidden partial file beside the target, and there must be exactly
        // one.
        string partial = Assert.Single(Directory.GetFiles(_folder, ".take.wav.*.partial"));
        byte[] growing = File.ReadAllBytes(partial);
        // In a WAV file with a 44-byte header, the size of the sample data stands at byte 40.
        int sizeInHeader = BitConverter.ToInt32(growing, 40);
        // At two bytes a sample, the header must own up to at least 2 of the 2.5 seconds played,
        // and never to more data than the file holds.
        Assert.InRange(sizeInHeader, 2 * ClipSynth.SampleRate * 2, growing.Length - 44);
        capture.Dispose();

        // The old text shows that the link was not followed, and the missing link target below
        // shows that a real file took its place.
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Null(new FileInfo(target).LinkTarget);
        Assert.Equal(game.Engine.Clock.FrameCount * 735, CapturedSound.Read(target).Samples.Length);
        Assert.Empty(Directory.GetFiles(_folder, "*.partial"));
    }

    [Fact]
    public void A_captured_frame_allocates_nothing()
    {
        using var capture = new AudioCapture(new Unheard(), new WavCaptureFile(PathOf("quiet.wav"), ClipSynth.SampleRate));
        IAudioOutput output = capture;
        int engineNote = output.Play(GameSounds.Engine, loop: true, 0.5f);
        output.Play(GameSounds.Coin, loop: false, 0.8f);
        // Ninety frames run first, so that one-time costs such as compiling methods and filling
        // buffers fall outside the measurement.
        for (int frame = 0; frame < 90; frame++)
            output.EndFrame(1.0 / 60);

        // The counter covers this thread only, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 240; frame++)
        {
            // The measured loop changes the pitch and starts and stops a chime in each frame, so
            // those paths must be free of allocation too, not just the mixing.
            output.Adjust(engineNote, 0.5f, 0.7f + frame * 0.005f);
            int chime = output.Play(GameSounds.Coin, loop: false, 0.8f);
            output.EndFrame(1.0 / 60);
            output.Stop(chime);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The 90 warm-up frames and the 240 measured ones are all in the capture.
        Assert.Equal(330 * 735, capture.SampleCount);
    }

    // An output that plays nothing and keeps no record, so that only the capture's own work is measured.
    private sealed class Unheard : IAudioOutput
    {
        private int _next = 1;

        public bool IsAvailable => false;

        /// <summary>
        /// Each call gives a new voice number although nothing is played, so voices stay distinct
        /// for the capture on top.
        /// </summary>
        public int Play(SoundClip clip, bool loop, float volume) => _next++;

        public void Stop(int voice) { }

        public void Adjust(int voice, float volume, float pitch) { }

        public bool IsPlaying(int voice) => false;
    }
}
