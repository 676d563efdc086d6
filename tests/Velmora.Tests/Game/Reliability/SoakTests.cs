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
/// half an hour of game time, through <c>VELMORA_SOAK_MINUTES</c>, <c>VELMORA_SOAK_LEVELS</c> ("all" or numbers with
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
        Assert.All(levels, level => Assert.Equal(1, run.Store.Get(StoredKeys.LevelCompleted(level))));
        SoakSample firstLoopEnd = samples.FindLast(static sample => sample.Loop == 1);
        List<SoakSample> later = samples.FindAll(static sample => sample.Loop > 1);
        Assert.True(later.Count > 0, $"The run never got past its first loop in {minutes} minutes of game time.");
        foreach (SoakSample sample in later)
        {
            double growth = (sample.ManagedBytes - firstLoopEnd.ManagedBytes) / (double)firstLoopEnd.ManagedBytes;
            Assert.True(Math.Abs(growth) <= MemoryTolerance, $"Managed memory moved {growth:P1} from the first loop's end ({firstLoopEnd}) to {sample}.");
            Assert.True(sample.Handles <= firstLoopEnd.Handles, $"Handles grew from the first loop's end ({firstLoopEnd}) to {sample}.");
            Assert.True(sample.Threads <= firstLoopEnd.Threads, $"Threads grew from the first loop's end ({firstLoopEnd}) to {sample}.");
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
