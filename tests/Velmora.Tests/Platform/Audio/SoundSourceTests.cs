/*
 * Checks the pitch and volume at which a SoundSource is heard, as seen by the audio output beneath
 * the engine. PitchRecordingAudio stands in for that output: Play sets the values of a new voice
 * and Adjust overwrites them, so after a frame it holds what a listener would hear. The tests
 * build a source, run frames on a headless host and read those values.
 */
using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Hosting;
using Velmora.Platform.Storage;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Audio;

public sealed class SoundSourceTests
{
    private static readonly SoundClip Tone = new("tone", 8000, new float[800]);

    [Theory]
    [InlineData(1f)]
    [InlineData(0.7f)]
    [InlineData(2.1f)]
    public void A_source_is_heard_at_its_own_pitch_from_the_moment_it_starts(float pitch)
    {
        var audio = new PitchRecordingAudio();
        var engine = new Engine(new InMemoryIntStore(), new RecordingLogger(), audio: audio);
        engine.Build(e =>
        {
            // Made inactive so that the clip and pitch are in place before activation lets the
            // source play.
            GameObject holder = e.CreateObject("player", active: false);
            SoundSource source = holder.AddComponent<SoundSource>();
            source.Clip = Tone;
            source.Pitch = pitch;
            holder.SetActive(true);
        });
        new HeadlessHost(engine, 1.0 / 60.0).RunFrames(1);

        // Play puts the recorded pitch back to 1, so 0.7 or 2.1 can show here only if the source
        // also adjusted its voice within the first frame.
        Assert.Equal(pitch, audio.PitchOfLastVoice);
    }

    /// <summary>
    /// The volume heard is source × master × channel: music gives 0.35 × 0.5 × 0.2 = 0.035 and
    /// effects 0.35 × 0.5 × 0.9 = 0.1575. In the last case master 1.4 counts as 1 and effects -3 as
    /// 0, giving silence.
    /// </summary>
    [Theory]
    [InlineData(SoundChannel.Music, 0.5f, 0.2f, 0.9f, 0.35f * 0.5f * 0.2f)]
    [InlineData(SoundChannel.Effects, 0.5f, 0.2f, 0.9f, 0.35f * 0.5f * 0.9f)]
    [InlineData(SoundChannel.Effects, 1.4f, 1f, -3f, 0f)]   // volumes past their ends are clamped
    public void A_playing_source_follows_the_mix_of_its_channel_at_once(SoundChannel channel, float master, float music, float effects, float heard)
    {
        var audio = new PitchRecordingAudio();
        var engine = new Engine(new InMemoryIntStore(), new RecordingLogger(), audio: audio);
        engine.Build(e =>
        {
            SoundSource source = e.CreateObject("player").AddComponent<SoundSource>();
            source.Clip = Tone;
            source.Loop = true;
            source.Volume = 0.35f;
            source.Channel = channel;
        });
        var host = new HeadlessHost(engine, 1.0 / 60.0);
        host.RunFrames(1);
        // With the mix untouched the source is heard at its own volume, so the change below comes
        // from the mix alone.
        Assert.Equal(0.35f, audio.VolumeOfLastVoice, 4);

        engine.Mix.Master = master;
        engine.Mix.Music = music;
        engine.Mix.Effects = effects;
        host.RunFrames(1);

        Assert.Equal(heard, audio.VolumeOfLastVoice, 4);
    }

    /// <summary>Remembers the pitch the last started voice would be heard at: 1 on start, then what it is adjusted to.</summary>
    private sealed class PitchRecordingAudio : IAudioOutput
    {
        private int _lastVoice;

        public float PitchOfLastVoice { get; private set; }

        public float VolumeOfLastVoice { get; private set; }

        public bool IsAvailable => true;

        public int Play(SoundClip clip, bool loop, float volume)
        {
            PitchOfLastVoice = 1f;
            VolumeOfLastVoice = volume;
            return ++_lastVoice;
        }

        public void Stop(int voice) { }

        public void Adjust(int voice, float volume, float pitch)
        {
            // Adjustments to an earlier voice must not overwrite the values of the newest one.
            if (voice != _lastVoice)
                return;
            PitchOfLastVoice = pitch;
            VolumeOfLastVoice = volume;
        }

        /// <summary>
        /// Stop does nothing here, so a voice counts as playing until the next Play replaces it.
        /// </summary>
        public bool IsPlaying(int voice) => voice == _lastVoice;
    }
}
