using System.Globalization;
using Velmora.State;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Reliability;

/// <summary>
/// The built-in driver plays levels in a loop, headless, through the game's own screens and buttons: after the first
/// loop the managed memory stays within 5% of what it was then, and no file handle or thread is left behind.
/// </summary>
/// <remarks>
/// CI plays level 1 over and over for about three minutes of game time. <c>bench/soak.sh</c> plays all 20 levels for
/// half an hour of game time (or what its arguments ask, the check following from how far that reaches), through <c>VELMORA_SOAK_MINUTES</c>, <c>VELMORA_SOAK_LEVELS</c> ("all" or numbers with
/// commas) and <c>VELMORA_SOAK_REPORT</c> (a file that gets one JSON line per level).
/// </remarks>
[Collection(WholeProcessCollection.Name)]
public sealed class SoakTests
{
    private const double MemoryTolerance = 0.05;

    [Fact]
    public void Looping_levels_holds_memory_handles_and_threads_flat()
    {
        double minutes = double.Parse(Environment.GetEnvironmentVariable("VELMORA_SOAK_MINUTES") ?? "3", CultureInfo.InvariantCulture);
        int[] levels = LevelsToPlay(Environment.GetEnvironmentVariable("VELMORA_SOAK_LEVELS") ?? "1");
        string? reportPath = Environment.GetEnvironmentVariable("VELMORA_SOAK_REPORT");
        using var run = new SoakRun();
        using StreamWriter? report = reportPath is null ? null : new StreamWriter(reportPath, append: false) { AutoFlush = true };

        List<SoakSample> samples = run.Play(levels, minutes * 60.0, sample =>
        {
            report?.WriteLine(sample.ToString());
            TestContext.Current.TestOutputHelper?.WriteLine(sample.ToString());
        });

        Assert.Empty(run.Log.Errors);
        AssertHeldFlat(samples, levels, minutes, run);
    }

    /// <summary>
    /// What the run can show follows from how far its minutes reached: every level it played completed; the levels
    /// after the first loop are measured against the first loop's end, and a run too short for a second loop measures
    /// its later levels against its first.
    /// </summary>
    private static void AssertHeldFlat(List<SoakSample> samples, int[] levels, double minutes, SoakRun run)
    {
        Assert.True(samples.Count > 0, $"The run played no level in {minutes} minutes of game time.");
        foreach (SoakSample sample in samples)
            Assert.True(sample.Completed && run.Store.Get(StoredKeys.LevelCompleted(sample.Level)) == 1, $"Level {sample.Level} was played but not completed: {sample}.");
        bool looped = samples.Exists(static sample => sample.Loop > 1);
        SoakSample baseline = looped ? samples.FindLast(static sample => sample.Loop == 1) : samples[0];
        List<SoakSample> later = looped ? samples.FindAll(static sample => sample.Loop > 1) : samples.GetRange(1, samples.Count - 1);
        string measure = looped ? "the first loop's end" : $"the first level (the run was too short for a second loop over {levels.Length} levels)";
        TestContext.Current.TestOutputHelper?.WriteLine($"{samples.Count} levels played; later levels measured against {measure}.");
        foreach (SoakSample sample in later)
        {
            double growth = (sample.ManagedBytes - baseline.ManagedBytes) / (double)baseline.ManagedBytes;
            Assert.True(Math.Abs(growth) <= MemoryTolerance, $"Managed memory moved {growth:P1} from {measure} ({baseline}) to {sample}.");
            Assert.True(sample.Handles <= baseline.Handles, $"Handles grew from {measure} ({baseline}) to {sample}: {sample.GrowthSince(baseline)}.");
            Assert.True(sample.Threads <= baseline.Threads, $"Threads grew from {measure} ({baseline}) to {sample}: {sample.GrowthSince(baseline)}.");
        }
    }

    private static int[] LevelsToPlay(string setting)
    {
        if (setting == "all")
            return [.. Enumerable.Range(StoredKeys.FirstLevel, StoredKeys.LastLevel)];
        int[] levels = [.. setting.Split(',').Select(static part => int.Parse(part, CultureInfo.InvariantCulture))];
        if (levels.Any(static level => !StoredKeys.IsLevel(level)))
            throw new ArgumentException($"VELMORA_SOAK_LEVELS must be \"all\" or level numbers 1 to 20 with commas, not '{setting}'.");
        return levels;
    }
}
