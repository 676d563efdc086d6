namespace Velmora.Platform.Audio;

/// <summary>A mono sound made of 32-bit float samples in -1..1, synthesised in code.</summary>
/// <remarks>
/// A clip made with <see cref="Deferred"/> knows its name at once and makes its samples on a worker thread the first
/// time they are asked for (or <see cref="Prepare"/> is called), once: a run that plays nothing (headless, the tests)
/// never makes them, and the thread that reads them at most waits. Any thread may read a clip.
/// </remarks>
public sealed class SoundClip
{
    private readonly Func<float[]>? _make;
    private readonly Lock _gate = new();
    private Task<float[]>? _making;
    private float[]? _samples;

    /// <param name="name">A name for the log and the audio device's cache.</param>
    /// <param name="sampleRate">Samples per second.</param>
    /// <param name="samples">The samples; not to be changed once the clip has been played.</param>
    public SoundClip(string name, int sampleRate, float[] samples)
    {
        Name = name;
        SampleRate = sampleRate;
        _samples = samples;
    }

    private SoundClip(string name, int sampleRate, Func<float[]> make)
    {
        Name = name;
        SampleRate = sampleRate;
        _make = make;
    }

    /// <summary>A clip whose samples <paramref name="make"/> synthesises on a worker thread when they are first needed.</summary>
    public static SoundClip Deferred(string name, int sampleRate, Func<float[]> make) => new(name, sampleRate, make);

    /// <summary>A name for the log and the audio device's cache.</summary>
    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>The samples; for a deferred clip, waits for them to be made (starting that if nothing has yet).</summary>
    public float[] Samples => Volatile.Read(ref _samples) ?? Prepare().GetAwaiter().GetResult();

    /// <summary>True once the samples exist; a deferred clip nobody asked for has none.</summary>
    public bool IsMade => Volatile.Read(ref _samples) is not null;

    /// <summary>Length in seconds (for a deferred clip, once its samples are made).</summary>
    public float DurationSeconds => Samples.Length / (float)SampleRate;

    /// <summary>Starts making the samples on a worker thread unless that has begun; the task ends when they exist.</summary>
    public Task<float[]> Prepare()
    {
        if (Volatile.Read(ref _samples) is float[] made)
            return Task.FromResult(made);
        lock (_gate)
        {
            // A thread of its own: a reader that waits for a pool task not yet begun may be made to run it itself.
            return _making ??= Task.Factory.StartNew(() =>
            {
                float[] samples = _make!();
                Volatile.Write(ref _samples, samples);
                return samples;
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({SampleRate} Hz)";
}
