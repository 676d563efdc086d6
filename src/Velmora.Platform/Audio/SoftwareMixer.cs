namespace Velmora.Platform.Audio;

/// <summary>
/// Mixes playing clips into one mono stream in code, as a sound card would: each voice is read at its pitch with
/// linear interpolation, a loop runs on from its end to its start, and a change of volume glides over the block
/// rendered next, so that it never clicks.
/// </summary>
/// <remarks>
/// Main thread only. Holds at most <see cref="VoiceCapacity"/> voices in slots made up front (a voice beyond that is
/// not heard); starting, changing and rendering voices allocate nothing.
/// </remarks>
public sealed class SoftwareMixer
{
    /// <summary>Voices heard at once.</summary>
    public const int VoiceCapacity = 64;

    private readonly Slot[] _slots = new Slot[VoiceCapacity];
    private int _nextVoice = 1;

    /// <param name="sampleRate">Samples per second of the mixed stream.</param>
    public SoftwareMixer(int sampleRate = ClipSynth.SampleRate)
    {
        SampleRate = sampleRate;
        for (int i = 0; i < _slots.Length; i++)
            _slots[i] = new Slot();
    }

    /// <summary>Samples per second of the mixed stream.</summary>
    public int SampleRate { get; }

    /// <summary>Voices playing now.</summary>
    public int PlayingCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < _slots.Length; i++)
            {
                if (_slots[i].Voice != 0)
                    count++;
            }
            return count;
        }
    }

    /// <summary>Starts <paramref name="clip"/> from its first sample; returns its handle, or 0 when every slot is taken.</summary>
    /// <remarks>Waits for a deferred clip's samples to be made, so what is heard does not depend on a worker's speed.</remarks>
    public int Play(SoundClip clip, bool loop, float volume)
    {
        for (int i = 0; i < _slots.Length; i++)
        {
            Slot slot = _slots[i];
            if (slot.Voice != 0)
                continue;
            slot.Samples = clip.Samples;
            slot.Step = clip.SampleRate / (double)SampleRate;
            slot.RateRatio = slot.Step;
            slot.Loop = loop;
            slot.Position = 0;
            slot.Volume = Math.Clamp(volume, 0f, 1f);
            slot.HeardVolume = slot.Volume;
            slot.Voice = _nextVoice++;
            return slot.Voice;
        }
        return 0;
    }

    /// <summary>Stops a voice; unknown handles are ignored.</summary>
    public void Stop(int voice)
    {
        if (Find(voice) is Slot slot)
            slot.Clear();
    }

    /// <summary>Sets a voice's volume (0..1) and pitch (1 as recorded); heard from the next block on.</summary>
    public void Adjust(int voice, float volume, float pitch)
    {
        if (Find(voice) is not Slot slot)
            return;
        slot.Volume = Math.Clamp(volume, 0f, 1f);
        slot.Step = slot.RateRatio * Math.Clamp(pitch, 0.05f, 8f);
    }

    /// <summary>True while the voice plays: a loop until stopped, a one-shot until its last sample.</summary>
    public bool IsPlaying(int voice) => Find(voice) is not null;

    /// <summary>Writes the next <paramref name="mixed"/>.Length samples of the mix (overwriting what is there).</summary>
    public void Render(Span<float> mixed)
    {
        mixed.Clear();
        if (mixed.Length == 0)
            return;
        for (int i = 0; i < _slots.Length; i++)
        {
            if (_slots[i].Voice != 0)
                Mix(_slots[i], mixed);
        }
    }

    private static void Mix(Slot slot, Span<float> mixed)
    {
        float[] samples = slot.Samples!;
        int length = samples.Length;
        float from = slot.HeardVolume;
        float glide = (slot.Volume - from) / mixed.Length;
        double position = slot.Position;
        for (int n = 0; n < mixed.Length; n++)
        {
            if (position >= length)
            {
                if (!slot.Loop || length == 0)
                {
                    slot.Clear();
                    return;
                }
                position %= length;
            }
            int at = (int)position;
            float within = (float)(position - at);
            int next = at + 1;
            float after = next < length ? samples[next] : slot.Loop ? samples[0] : 0f;
            float sample = samples[at] + (after - samples[at]) * within;
            mixed[n] += sample * (from + glide * (n + 1));
            position += slot.Step;
        }
        slot.Position = position;
        slot.HeardVolume = slot.Volume;
    }

    private Slot? Find(int voice)
    {
        if (voice == 0)
            return null;
        for (int i = 0; i < _slots.Length; i++)
        {
            if (_slots[i].Voice == voice)
                return _slots[i];
        }
        return null;
    }

    private sealed class Slot
    {
        public int Voice;
        public float[]? Samples;
        public bool Loop;
        public double Position;

        // Clip samples per mixed sample at pitch 1, and now.
        public double RateRatio;
        public double Step;
        public float Volume;
        public float HeardVolume;

        public void Clear()
        {
            Voice = 0;
            Samples = null;
        }
    }
}
