namespace Velmora.Platform.Audio;

/// <summary>
/// Records what the game plays: every call goes on to the output it wraps (a sound card, or silence) and to a
/// <see cref="SoftwareMixer"/> of its own, whose mix of the frame is appended to a <see cref="WavCaptureFile"/> when the
/// frame ends. The volumes are those the sources ask for, so the capture is heard after the master, music and effects
/// volumes, and the mix passes the same <see cref="OutputLimiter"/> as on the sound card. Each frame adds exactly its real seconds of sound (a headless frame of 1/60 s adds 735 samples), so a
/// headless capture is the same from run to run.
/// </summary>
/// <remarks>
/// Main thread only. A frame allocates nothing. Whether a clip still plays is answered by the wrapped output, so a
/// run's game goes exactly as it would without the capture.
/// </remarks>
public sealed class AudioCapture : IAudioOutput, IDisposable
{
    private const int Unused = 0;

    private readonly IAudioOutput _heard;
    private readonly SoftwareMixer _mixer;
    private readonly WavCaptureFile _file;
    private readonly OutputLimiter _limiter;
    private readonly float[] _block;
    // The wrapped output's handle and the mixer's, per handle given out; a free entry holds Unused.
    private readonly int[] _handles = new int[SoftwareMixer.VoiceCapacity * 4];
    private readonly int[] _outerVoices;
    private readonly int[] _mixerVoices;
    private int _nextVoice = 1;
    private double _seconds;
    private float _loudest;

    /// <param name="heard">The output the player hears (or silence, headless); every call goes on to it.</param>
    /// <param name="file">Where the mix goes; disposed with the capture.</param>
    public AudioCapture(IAudioOutput heard, WavCaptureFile file)
    {
        _heard = heard;
        _file = file;
        _mixer = new SoftwareMixer(file.SampleRate);
        _limiter = new OutputLimiter(file.SampleRate);
        _block = new float[file.SampleRate / 10];
        _outerVoices = new int[_handles.Length];
        _mixerVoices = new int[_handles.Length];
    }

    /// <inheritdoc />
    public bool IsAvailable => _heard.IsAvailable;

    /// <summary>The mixer whose output is recorded.</summary>
    public SoftwareMixer Mixer => _mixer;

    /// <summary>Samples recorded so far.</summary>
    public long SampleCount => _file.SampleCount;

    /// <summary>The loudest sample recorded so far, 0..1 (above 1 the file holds full scale).</summary>
    public float Loudest => _loudest;

    /// <inheritdoc />
    public int Play(SoundClip clip, bool loop, float volume)
    {
        int outer = _heard.Play(clip, loop, volume);
        int mixed = _mixer.Play(clip, loop, volume);
        int entry = FreeEntry();
        if (entry < 0)
        {
            // No room to follow it: the capture lets it go, the player still hears it.
            _mixer.Stop(mixed);
            return -outer;
        }
        int voice = _nextVoice++;
        _handles[entry] = voice;
        _outerVoices[entry] = outer;
        _mixerVoices[entry] = mixed;
        return voice;
    }

    /// <inheritdoc />
    public void Stop(int voice)
    {
        if (voice < 0)
        {
            _heard.Stop(-voice);
            return;
        }
        int entry = EntryOf(voice);
        if (entry < 0)
            return;
        _heard.Stop(_outerVoices[entry]);
        _mixer.Stop(_mixerVoices[entry]);
        _handles[entry] = Unused;
    }

    /// <inheritdoc />
    public void Adjust(int voice, float volume, float pitch)
    {
        if (voice < 0)
        {
            _heard.Adjust(-voice, volume, pitch);
            return;
        }
        int entry = EntryOf(voice);
        if (entry < 0)
            return;
        _heard.Adjust(_outerVoices[entry], volume, pitch);
        _mixer.Adjust(_mixerVoices[entry], volume, pitch);
    }

    /// <inheritdoc />
    public bool IsPlaying(int voice)
    {
        if (voice < 0)
            return _heard.IsPlaying(-voice);
        int entry = EntryOf(voice);
        return entry >= 0 && _heard.IsPlaying(_outerVoices[entry]);
    }

    /// <summary>Mixes the frame's <paramref name="realSeconds"/> of sound and appends them to the file.</summary>
    public void EndFrame(double realSeconds)
    {
        _heard.EndFrame(realSeconds);
        if (!(realSeconds > 0) || double.IsInfinity(realSeconds))
            return;
        // Counted from the start, so that frames whose length is no whole number of samples add up without drift.
        _seconds += realSeconds;
        long due = (long)Math.Round(_seconds * _file.SampleRate) - _file.SampleCount;
        while (due > 0 && !_file.IsFull)
        {
            Span<float> block = _block.AsSpan(0, (int)Math.Min(due, _block.Length));
            _mixer.Render(block);
            _limiter.Process(block);
            for (int i = 0; i < block.Length; i++)
                _loudest = MathF.Max(_loudest, MathF.Abs(block[i]));
            _file.Write(block);
            due -= block.Length;
        }
    }

    /// <summary>Closes the file, which puts the capture at its path.</summary>
    public void Dispose() => _file.Dispose();

    private int FreeEntry()
    {
        // Handles of voices that have ended and were never stopped are reclaimed once the table fills.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < _handles.Length; i++)
            {
                if (_handles[i] == Unused)
                    return i;
            }
            for (int i = 0; i < _handles.Length; i++)
            {
                if (!_mixer.IsPlaying(_mixerVoices[i]) && !_heard.IsPlaying(_outerVoices[i]))
                    _handles[i] = Unused;
            }
        }
        return -1;
    }

    private int EntryOf(int voice)
    {
        if (voice == Unused)
            return -1;
        for (int i = 0; i < _handles.Length; i++)
        {
            if (_handles[i] == voice)
                return i;
        }
        return -1;
    }
}
