/*
 * Checks when, where and how often a deferred SoundClip makes its samples. Counting supplies a
 * clip whose factory records its runs and its thread, and the tests read those records around
 * Samples and Prepare. A clip built straight from samples is checked for being ready without any
 * of this.
 */
using Velmora.Platform.Audio;

namespace Velmora.Tests.Platform.Audio;

public sealed class SoundClipTests
{
    /// <summary>
    /// Returns functions instead of values because the factory runs after this method has returned;
    /// they read the captured locals as they stand when called.
    /// </summary>
    private static (SoundClip Clip, Func<int> Made, Func<int> Thread) Counting(string name = "tone")
    {
        int made = 0;
        int thread = -1;
        SoundClip clip = SoundClip.Deferred(name, 100, () =>
        {
            // Counted atomically, so that a clip which ran its factory on several threads at once
            // could not hide a run.
            Interlocked.Increment(ref made);
            thread = Environment.CurrentManagedThreadId;
            Thread.Sleep(20); // long enough for the readers below to pile up on it
            return [0.5f, -0.5f, 0.25f];
        });
        return (clip, () => Volatile.Read(ref made), () => thread);
    }

    [Fact]
    public void Deferred_clip_makes_nothing_until_its_samples_are_wanted()
    {
        var (clip, made, _) = Counting("engine");

        Assert.Equal("engine", clip.Name);
        Assert.Equal(100, clip.SampleRate);
        Assert.False(clip.IsMade);
        Assert.Equal(0, made());
    }

    [Fact]
    public async Task Samples_are_made_once_on_a_worker_thread_however_many_ask_at_once()
    {
        var (clip, made, thread) = Counting();
        // Read before the first await, as the test may continue on another thread after it.
        int reader = Environment.CurrentManagedThreadId;

        Task<float[]>[] readers = Enumerable.Range(0, 8).Select(_ => Task.Run(() => clip.Samples, TestContext.Current.CancellationToken)).ToArray();
        float[] mine = clip.Samples;
        float[][] theirs = await Task.WhenAll(readers);

        Assert.Equal(1, made());
        Assert.NotEqual(reader, thread());
        Assert.True(clip.IsMade);
        Assert.Equal([0.5f, -0.5f, 0.25f], mine);
        // The same array, not just equal values, shows that the readers shared one result.
        Assert.All(theirs, samples => Assert.Same(mine, samples));
        Assert.Same(mine, await clip.Prepare());
        // 3 samples at 100 a second last 0.03 seconds.
        Assert.Equal(0.03f, clip.DurationSeconds, 1e-6f);
    }

    [Fact]
    public async Task Prepared_clip_is_read_without_making_it_again()
    {
        var (clip, made, _) = Counting();

        await clip.Prepare();
        float[] first = clip.Samples;

        Assert.Same(first, clip.Samples);
        Assert.Equal(1, made());
    }

    [Fact]
    public void Clip_made_from_samples_is_ready_at_once()
    {
        var clip = new SoundClip("click", 44100, [0.1f]);

        Assert.True(clip.IsMade);
        Assert.Equal([0.1f], clip.Samples);
    }
}
