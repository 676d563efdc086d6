using System.Diagnostics;
using System.Globalization;
using Velmora.Platform.Storage;
using Velmora.StoreProbe;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Storage;

/// <summary>
/// A process that wins levels frame after frame (coin bank first, completion mark after, as the level controller
/// does) is killed at random moments, start-up included. After every kill the store opens, every win that was
/// reported done is there, and no coins exist without their mark. The long version is bench/kill-harness.sh.
/// </summary>
public sealed class KillHarnessTests : IDisposable
{
    private const int Rounds = 40;
    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task Kills_at_random_moments_never_tear_the_bank_or_the_record_from_the_mark_nor_lose_a_reported_win()
    {
        CancellationToken cancel = TestContext.Current.CancellationToken;
        var random = new Random(2024);
        int reportedSoFar = 0;
        for (int round = 0; round < Rounds; round++)
        {
            using Process probe = StoreProbeProcess.Start("bank", _folder.Path);
            Task<string> output = probe.StandardOutput.ReadToEndAsync(cancel);
            Task<string> errors = probe.StandardError.ReadToEndAsync(cancel);
            string[] lines;
            try
            {
                // From before the store is open to well into the frames.
                await Task.Delay(random.Next(0, 400), cancel);
                if (probe.HasExited)
                    Assert.Fail($"Round {round}: the probe ended by itself: {await errors}");
            }
            finally
            {
                lines = await StoreProbeProcess.KillAndReadLines(probe, output, cancel);
            }
            reportedSoFar = Math.Max(reportedSoFar, LastReportedWin(lines, reportedSoFar));

            var log = new RecordingLogger();
            using IIntStore store = IntStores.Open(_folder.Path, log);
            int marks = BankingLevel.CountMarks(store);
            Assert.True(store.IsPersistent, $"Round {round}: the store did not reopen on disk: {string.Join(" | ", log.Lines)}");
            Assert.Empty(log.Lines);
            Assert.True(marks >= reportedSoFar, $"Round {round}: win {reportedSoFar} was reported done, but only {marks} marks are stored.");
            Assert.Equal(BankingLevel.Tally * marks, store.Get("CoinScore"));
            Assert.Equal(marks, store.Get("last-win-frame"));
            Assert.False(store.Contains(BankingLevel.MarkKey(marks + 1)));
            // The record goes with its mark: all of the last win's, or none at all before the first.
            (int best, int coins, int stars) = marks > 0 ? BankingLevel.RecordOf(marks) : (0, 0, 0);
            Assert.Equal((best, coins, stars), (store.Get(BankingLevel.BestKey), store.Get(BankingLevel.CoinsKey), store.Get(BankingLevel.StarsKey)));
        }
        Assert.True(reportedSoFar > 0, "No win was ever reported; the kills all came too early to show anything.");
    }

    private static int LastReportedWin(string[] lines, int before)
    {
        int last = before;
        foreach (string line in lines)
        {
            Assert.StartsWith("won ", line);
            last = int.Parse(line.AsSpan(4), CultureInfo.InvariantCulture);
        }
        return last;
    }
}
