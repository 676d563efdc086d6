/*
 * Puts a raylib sound alias or music stream behind one set of calls. A factory fixes the kind;
 * RaylibAudio then applies volume and pitch, starts it, updates it once a frame, and may stop it,
 * which returns a stream to its ClipOnDevice.
 */
using Raylib_cs;

namespace Velmora.Platform.Raylib.Audio;

/// <summary>One playing clip: a sound alias for a one-shot, or a stream for a loop.</summary>
internal sealed class Voice
{
    private readonly Sound _sound;
    private readonly Music _music;
    private readonly bool _looping;
    private readonly ClipOnDevice? _owner;
    private bool _stopped;

    private Voice(Sound sound, Music music, ClipOnDevice? owner)
    {
        _sound = sound;
        _music = music;
        _owner = owner;
        // Only Looping passes an owner, so it tells which handle is real; the other is default and
        // must not reach raylib.
        _looping = owner is not null;
    }

    public static Voice OneShot(Sound alias) => new(alias, default, null);

    public static Voice Looping(ClipOnDevice owner) => new(default, owner.NewStream(), owner);

    public bool IsPlaying => !_stopped && (_looping ? Rl.IsMusicStreamPlaying(_music) : Rl.IsSoundPlaying(_sound));

    public void Start()
    {
        if (_looping)
            Rl.PlayMusicStream(_music);
        else
            Rl.PlaySound(_sound);
    }

    public void Apply(float volume, float pitch)
    {
        if (_looping)
        {
            Rl.SetMusicVolume(_music, volume);
            Rl.SetMusicPitch(_music, pitch);
        }
        else
        {
            Rl.SetSoundVolume(_sound, volume);
            Rl.SetSoundPitch(_sound, pitch);
        }
    }

    /// <summary>Keeps a stream fed; returns false once a one-shot has ended.</summary>
    public bool Update()
    {
        if (_looping)
        {
            Rl.UpdateMusicStream(_music);
            return true;
        }
        // On false, RaylibAudio drops the voice without Stop; the idle alias stays with its clip
        // for reuse.
        return Rl.IsSoundPlaying(_sound);
    }

    public void Stop()
    {
        // A second release would unload the same stream twice.
        if (_stopped)
            return;
        _stopped = true;
        if (_looping)
            _owner!.Release(_music);
        else
            Rl.StopSound(_sound);
    }
}
