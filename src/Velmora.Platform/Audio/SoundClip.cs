namespace Velmora.Platform.Audio;

/// <summary>A mono sound made of 32-bit float samples in -1..1, synthesised in code.</summary>
/// <param name="Name">A name for the log and the audio device's cache.</param>
/// <param name="SampleRate">Samples per second.</param>
/// <param name="Samples">The samples; not to be changed once the clip has been played.</param>
public sealed record SoundClip(string Name, int SampleRate, float[] Samples)
{
    /// <summary>Length in seconds.</summary>
    public float DurationSeconds => Samples.Length / (float)SampleRate;
}
