/*
 * Checks generated sound clips by measuring their raw samples, without playing anything. Theory
 * data supplies clip names and Make turns each name into a newly built clip, so no state passes
 * between cases. The whole set is checked for name, length and loudness, then the looping clips at
 * the seam and the one-shots at their last sample. A new clip needs an arm in Make as well as its
 * entries in the data lists.
 */
using Velmora.Content;
using Velmora.Platform.Audio;

namespace Velmora.Tests.Game.Content;

public sealed class SoundRecipeTests
{
    public static TheoryData<string, double, double> Clips() => new()
    {
        // name, shortest and longest length in seconds
        { "click", 0.02, 0.15 },
        { "coin", 0.3, 1.0 },
        { "failure", 0.8, 2.0 },
        { "completion", 1.0, 2.5 },
        { "music-menu", 6.0, 16.0 },
        { "music-drive", 6.0, 16.0 },
        { "engine", 0.2, 2.0 },
        { "tyres", 0.2, 2.0 },
    };

    private static SoundClip Make(string name) => name switch
    {
        "click" => SoundRecipes.ButtonClick(),
        "coin" => SoundRecipes.CoinChime(),
        "failure" => SoundRecipes.FailureSting(),
        "completion" => SoundRecipes.CompletionJingle(),
        "music-menu" => SoundRecipes.MenuMusic(),
        "music-drive" => SoundRecipes.DrivingMusic(),
        "engine" => SoundRecipes.EngineLoop(),
        "tyres" => SoundRecipes.TyreSqueal(),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clips_are_audible_within_range_and_of_their_length(string name, double shortest, double longest)
    {
        SoundClip clip = Make(name);

        // The key given to Make must also be the clip's own name, so a recipe wired to the wrong
        // key fails here.
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.DurationSeconds, shortest, longest);
        float loudest = 0f;
        foreach (float sample in clip.Samples)
        {
            Assert.False(float.IsNaN(sample), $"{name} has a NaN sample");
            Assert.InRange(sample, -1f, 1f);
            loudest = MathF.Max(loudest, MathF.Abs(sample));
        }
        // The peak starts at 0, so a silent or empty clip is still at 0 here and fails.
        Assert.True(loudest > 0.3f, $"{name} peaks at only {loudest}");
    }

    public static TheoryData<string> Loops() => ["music-menu", "music-drive", "engine", "tyres"];

    public static TheoryData<string> OneShots() => ["click", "coin", "failure", "completion"];

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_join_end_to_start_without_a_jump(string name)
    {
        float[] samples = Make(name).Samples;

        // Across the seam the wave moves no more than it does between neighbouring samples elsewhere.
        float seam = MathF.Abs(samples[0] - samples[^1]);
        float typical = TypicalStep(samples);
        // With a typical step of 0.02 the seam may jump by up to 0.081. The added 0.001 gives a
        // nearly flat clip, whose typical step is close to 0, some room.
        Assert.True(seam <= typical * 4f + 1e-3f, $"{name} jumps {seam} at the seam; neighbouring samples typically differ by {typical}");
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shots_end_in_silence(string name)
    {
        float[] samples = Make(name).Samples;

        Assert.True(MathF.Abs(samples[^1]) < 0.01f, $"{name} ends on {samples[^1]}, which clicks");
    }

    [Fact]
    public void The_same_call_makes_the_same_samples()
    {
        // The two sides come from separate calls and are compared sample by sample, so a recipe
        // using unseeded randomness would fail.
        Assert.Equal(SoundRecipes.EngineLoop().Samples, SoundRecipes.EngineLoop().Samples);
        Assert.Equal(SoundRecipes.MenuMusic().Samples, SoundRecipes.MenuMusic().Samples);
    }

    /// <summary>
    /// Ranks the absolute differences between neighbours and picks one by position: 1000 steps give
    /// index 990, with nine steps ranked above it. At least two samples are needed, or there is no
    /// step to pick.
    /// </summary>
    private static float TypicalStep(float[] samples)
    {
        var steps = new float[samples.Length - 1];
        for (int i = 1; i < samples.Length; i++)
            steps[i - 1] = MathF.Abs(samples[i] - samples[i - 1]);
        Array.Sort(steps);
        // The 99th percentile: an honest "big step" inside the clip, ignoring none of its own jumps but rare ones.
        return steps[(int)(steps.Length * 0.99)];
    }
}
