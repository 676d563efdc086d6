using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Platform.Audio;

namespace Velmora.Platform.Raylib.Audio;

/// <summary>One clip on the audio device: a sound with its aliases for one-shots, a WAV image for looping streams.</summary>
internal sealed unsafe class ClipOnDevice : IDisposable
{
    private readonly SoundClip _clip;
    private readonly List<Sound> _aliases = new();
    private readonly List<Music> _streams = new();
    private Sound _sound;
    private bool _soundLoaded;
    private byte* _wav;
    private int _wavLength;

    public ClipOnDevice(SoundClip clip) => _clip = clip;

    /// <summary>An alias of the clip's sound that is not playing now (a new one when all are busy).</summary>
    public Sound FreeAlias()
    {
        EnsureSound();
        for (int i = 0; i < _aliases.Count; i++)
        {
            if (!Rl.IsSoundPlaying(_aliases[i]))
                return _aliases[i];
        }
        Sound alias = Rl.LoadSoundAlias(_sound);
        _aliases.Add(alias);
        return alias;
    }

    /// <summary>A new looping stream over the clip.</summary>
    public Music NewStream()
    {
        EnsureWav();
        sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        Music music = Rl.LoadMusicStreamFromMemory(type, _wav, _wavLength);
        if (!Rl.IsMusicValid(music))
            throw new InvalidOperationException($"The clip '{_clip.Name}' could not be opened as a looping stream.");
        music.Looping = true;
        _streams.Add(music);
        return music;
    }

    /// <summary>Frees a stream made by <see cref="NewStream"/>.</summary>
    public void Release(Music music)
    {
        Rl.StopMusicStream(music);
        for (int i = 0; i < _streams.Count; i++)
        {
            if (_streams[i].CtxData == music.CtxData)
            {
                _streams.RemoveAt(i);
                break;
            }
        }
        Rl.UnloadMusicStream(music);
    }

    private void EnsureSound()
    {
        if (_soundLoaded)
            return;
        fixed (float* samples = _clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)_clip.Samples.Length, SampleRate = (uint)_clip.SampleRate, SampleSize = 32, Channels = 1, Data = samples };
            _sound = Rl.LoadSoundFromWave(wave);
        }
        if (!Rl.IsSoundValid(_sound))
            throw new InvalidOperationException($"The clip '{_clip.Name}' could not be uploaded to the audio device.");
        _soundLoaded = true;
    }

    private void EnsureWav()
    {
        if (_wav is not null)
            return;
        // raylib reads a stream's file from memory while it plays, so the WAV lives in native memory until disposed.
        byte[] wav = WavImage.Encode(_clip);
        _wavLength = wav.Length;
        _wav = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(_wav, wav.Length));
    }

    public void Dispose()
    {
        for (int i = 0; i < _streams.Count; i++)
            Rl.UnloadMusicStream(_streams[i]);
        _streams.Clear();
        for (int i = 0; i < _aliases.Count; i++)
            Rl.UnloadSoundAlias(_aliases[i]);
        _aliases.Clear();
        if (_soundLoaded)
            Rl.UnloadSound(_sound);
        if (_wav is not null)
            NativeMemory.Free(_wav);
        _wav = null;
    }
}
