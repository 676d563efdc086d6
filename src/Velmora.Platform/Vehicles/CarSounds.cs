using Velmora.Platform.Audio;
using Velmora.Platform.Core;

namespace Velmora.Platform.Vehicles;

/// <summary>
/// The car's engine note, whose pitch follows the revs, and the tyres' squeal when they slide hard. Two looping sound
/// sources on child objects; a clip may be null (no synthesis yet, or a silent build), which plays nothing.
/// </summary>
/// <remarks>Main thread only. Updates the playing voices every frame; allocates nothing.</remarks>
public sealed class CarSounds : Component
{
    // The squeal starts once a tyre slides a little and is at full volume when it slides fully.
    private const float SquealFromSlip = 0.25f;

    private CarController? _car;
    private SoundSource? _engine;
    private SoundSource? _squeal;

    /// <summary>Pitch of the engine clip at idle.</summary>
    public float IdlePitch { get; set; } = 0.7f;

    /// <summary>Pitch of the engine clip at the redline.</summary>
    public float RedlinePitch { get; set; } = 2.1f;

    /// <summary>Engine volume at idle; it rises with the throttle towards 1.</summary>
    public float IdleVolume { get; set; } = 0.45f;

    /// <summary>The engine's sound source, once attached.</summary>
    public SoundSource? EngineSound => _engine;

    /// <summary>The squeal's sound source, once attached.</summary>
    public SoundSource? SquealSound => _squeal;

    /// <summary>
    /// Gives <paramref name="car"/> an engine sound and a tyre squeal: creates the sound sources under the car's object
    /// and this component beside the car. Either clip may be null.
    /// </summary>
    public static CarSounds Attach(CarController car, SoundClip? engineClip, SoundClip? squealClip)
    {
        CarSounds sounds = car.GameObject.AddComponent<CarSounds>();
        sounds._car = car;
        sounds._engine = CreateLoop(car, "engine sound", engineClip, sounds.IdleVolume, sounds.IdlePitch);
        sounds._squeal = CreateLoop(car, "tyre squeal", squealClip, 0f, 1f);
        return sounds;
    }

    /// <inheritdoc />
    protected internal override void OnUpdate()
    {
        CarController? car = _car;
        if (car is null)
            return;
        if (_engine is not null)
        {
            _engine.Pitch = IdlePitch + (RedlinePitch - IdlePitch) * car.RevFraction;
            _engine.Volume = IdleVolume + (1f - IdleVolume) * Math.Max(car.Input.Throttle, car.RevFraction * 0.5f);
            _engine.Refresh();
        }
        if (_squeal is not null)
        {
            _squeal.Volume = Math.Clamp((car.SlipAmount - SquealFromSlip) / (1f - SquealFromSlip), 0f, 1f);
            _squeal.Refresh();
        }
    }

    private static SoundSource CreateLoop(CarController car, string name, SoundClip? clip, float volume, float pitch)
    {
        GameObject holder = car.Engine.CreateObject(name, car.Transform, active: false);
        SoundSource source = holder.AddComponent<SoundSource>();
        source.Clip = clip;
        source.Loop = true;
        source.Volume = volume;
        source.Pitch = pitch;
        // Activated only now, so the source starts with its clip and loop flag already set.
        holder.SetActive(true);
        return source;
    }
}
