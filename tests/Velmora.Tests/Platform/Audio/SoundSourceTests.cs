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
            GameObject holder = e.CreateObject("player", active: false);
            SoundSource source = holder.AddComponent<SoundSource>();
            source.Clip = Tone;
            source.Pitch = pitch;
            holder.SetActive(true);
        });
        new HeadlessHost(engine, 1.0 / 60.0).RunFrames(1);

        Assert.Equal(pitch, audio.PitchOfLastVoice);
    }

    /// <summary>Remembers the pitch the last started voice would be heard at: 1 on start, then what it is adjusted to.</summary>
    private sealed class PitchRecordingAudio : IAudioOutput
    {
        private int _lastVoice;

        public float PitchOfLastVoice { get; private set; }

        public bool IsAvailable => true;

        public int Play(SoundClip clip, bool loop, float volume)
        {
            PitchOfLastVoice = 1f;
            return ++_lastVoice;
        }

        public void Stop(int voice) { }

        public void Adjust(int voice, float volume, float pitch)
        {
            if (voice == _lastVoice)
                PitchOfLastVoice = pitch;
        }

        public bool IsPlaying(int voice) => voice == _lastVoice;
    }
}
