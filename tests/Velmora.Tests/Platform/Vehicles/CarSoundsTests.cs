/*
 * Checks that a car's engine note follows its revs and that its tyre squeal follows sliding. Each
 * test attaches CarSounds to a settled CarRig with just one of the two clips, drives with scripted
 * inputs, and reads the pitch, volume or playing state of the sound sources.
 */
using Velmora.Platform.Audio;
using Velmora.Platform.Vehicles;

namespace Velmora.Tests.Platform.Vehicles;

public sealed class CarSoundsTests
{
    /// <summary>
    /// The samples are all zero, which does not matter because the tests look at the sources' state
    /// and not at the sound itself.
    /// </summary>
    private static readonly SoundClip Hum = new("engine", 8000, new float[800]);

    [Fact]
    public void The_engine_note_rises_with_the_revs_and_falls_back_at_idle()
    {
        var rig = new CarRig();
        CarSounds sounds = CarSounds.Attach(rig.Car, Hum, squealClip: null);
        rig.Game.Frames(2);
        SoundSource engine = sounds.EngineSound!;
        Assert.True(engine.IsPlaying);
        Assert.Equal(sounds.IdlePitch, engine.Pitch, 2);

        rig.Drive(new CarInput(1f, 0f, 0f, false), 1.5);
        Assert.True(engine.Pitch > sounds.IdlePitch + 0.4f, $"pitch {engine.Pitch} at {rig.Car.EngineRpm:F0} rpm");

        // The handbrake stops it without the brake pedal's reverse at a standstill.
        rig.Drive(new CarInput(0f, 0f, 0f, true), 4.0);
        Assert.True(rig.Car.SpeedKmh < 1f);
        rig.Drive(CarInput.None, 1.0);
        // Compared to one decimal place where the first check used two, which leaves room for revs
        // that are still settling.
        Assert.Equal(sounds.IdlePitch, engine.Pitch, 1);
    }

    [Fact]
    public void The_tyres_squeal_only_when_they_slide()
    {
        var rig = new CarRig();
        CarSounds sounds = CarSounds.Attach(rig.Car, engineClip: null, squealClip: Hum);
        rig.Drive(new CarInput(1f, 0f, 0f, false), 4.0);
        Assert.Equal(0f, sounds.SquealSound!.Volume);

        // Full lock with the handbrake on, at the speed gained above, breaks the tyres loose.
        rig.Drive(new CarInput(0f, 0f, 1f, true), 0.6);
        Assert.True(sounds.SquealSound.Volume > 0.5f, $"squeal volume {sounds.SquealSound.Volume} at slip {rig.Car.SlipAmount}");
        Assert.False(sounds.EngineSound!.IsPlaying);   // no engine clip: nothing plays, nothing fails
    }
}
