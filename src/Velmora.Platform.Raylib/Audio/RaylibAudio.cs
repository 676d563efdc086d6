using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using Velmora.Platform.Audio;

namespace Velmora.Platform.Raylib.Audio;

/// <summary>
/// Sound through raylib's audio device. One-shot clips are uploaded once as a sound and played through aliases (so
/// two coins can ring at once); looping clips play as a stream over an in-memory WAV, which loops without a gap.
/// Without a device every call is silent and harmless, as <see cref="SilentAudio"/> is.
/// </summary>
/// <remarks>Main thread only. <see cref="Update"/> must run once a frame to keep looping streams fed.</remarks>
public sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    // The device's mix arrives as frames of two interleaved float channels, on the sound card's thread.
    private const int DeviceChannels = 2;
    private static readonly OutputLimiter DeviceLimiter = new(48000);

    private readonly ILogger _log;
    private readonly SilentAudio _silence = new();
    private readonly Dictionary<SoundClip, ClipOnDevice> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private int _nextVoice = 1;
    private bool _deviceOpen;

    /// <summary>Opens the default audio device; without one the output stays silent and says so once in the log.</summary>
    public RaylibAudio(ILogger log)
    {
        _log = log;
        Rl.InitAudioDevice();
        _deviceOpen = Rl.IsAudioDeviceReady();
        if (!_deviceOpen)
        {
            _log.LogWarning("No audio device could be opened; the game runs silently.");
            return;
        }
        // The whole mix passes the limiter on its way to the speakers, as a capture's does.
        Rl.AttachAudioMixedProcessor(&LimitDeviceMix);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void LimitDeviceMix(void* buffer, uint frames) =>
        DeviceLimiter.Process(new Span<float>(buffer, (int)frames * DeviceChannels), DeviceChannels);

    /// <inheritdoc />
    public bool IsAvailable => _deviceOpen;

    /// <inheritdoc />
    public int Play(SoundClip clip, bool loop, float volume)
    {
        if (!_deviceOpen)
            return _silence.Play(clip, loop, volume);
        ClipOnDevice onDevice = Upload(clip);
        int handle = _nextVoice++;
        Voice voice = loop ? Voice.Looping(onDevice) : Voice.OneShot(onDevice.FreeAlias());
        voice.Apply(Math.Clamp(volume, 0f, 1f), 1f);
        voice.Start();
        _voices.Add(handle, voice);
        return handle;
    }

    /// <inheritdoc />
    public void Stop(int voice)
    {
        if (!_deviceOpen)
        {
            _silence.Stop(voice);
            return;
        }
        if (_voices.Remove(voice, out Voice? playing))
            playing.Stop();
    }

    /// <inheritdoc />
    public void Adjust(int voice, float volume, float pitch)
    {
        if (_deviceOpen && _voices.TryGetValue(voice, out Voice? playing))
            playing.Apply(Math.Clamp(volume, 0f, 1f), Math.Clamp(pitch, 0.05f, 8f));
    }

    /// <inheritdoc />
    public bool IsPlaying(int voice)
    {
        if (!_deviceOpen)
            return _silence.IsPlaying(voice);
        return _voices.TryGetValue(voice, out Voice? playing) && playing.IsPlaying;
    }

    /// <summary>Feeds the looping streams and forgets one-shots that have ended. Once a frame.</summary>
    public void Update()
    {
        if (!_deviceOpen)
            return;
        _finished.Clear();
        foreach (KeyValuePair<int, Voice> entry in _voices)
        {
            if (!entry.Value.Update())
                _finished.Add(entry.Key);
        }
        for (int i = 0; i < _finished.Count; i++)
            _voices.Remove(_finished[i]);
    }

    private ClipOnDevice Upload(SoundClip clip)
    {
        if (!_clips.TryGetValue(clip, out ClipOnDevice? onDevice))
        {
            onDevice = new ClipOnDevice(clip);
            _clips.Add(clip, onDevice);
        }
        return onDevice;
    }

    /// <summary>Stops everything, frees the clips and closes the device.</summary>
    public void Dispose()
    {
        if (!_deviceOpen)
            return;
        foreach (Voice voice in _voices.Values)
            voice.Stop();
        _voices.Clear();
        foreach (ClipOnDevice clip in _clips.Values)
            clip.Dispose();
        _clips.Clear();
        Rl.DetachAudioMixedProcessor(&LimitDeviceMix);
        Rl.CloseAudioDevice();
        _deviceOpen = false;
    }
}
