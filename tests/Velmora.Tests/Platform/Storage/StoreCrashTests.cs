using System.Diagnostics;
using System.Globalization;
using Velmora.Platform.Storage;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Storage;

/// <summary>A set must be on disk when it returns: a process killed right after still has it on the next start.</summary>
public sealed class StoreCrashTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task Every_set_reported_before_a_kill_is_there_after_reopening()
    {
        const int setsBeforeTheKill = 150;
        using Process probe = StoreProbeProcess.Start("sets", _folder.Path);
        var reported = new Dictionary<string, int>();
        // Only a guard against a hung probe, so the suite cannot stall; the test does not depend on speed.
        using var guard = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        guard.CancelAfter(TimeSpan.FromMinutes(2));
        try
        {
            while (reported.Count < setsBeforeTheKill)
            {
                string? line = await probe.StandardOutput.ReadLineAsync(guard.Token);
                if (line is null)
                    Assert.Fail($"The probe ended early: {await probe.StandardError.ReadToEndAsync(guard.Token)}");
                Record(line, reported);
            }
        }
        finally
        {
            // SIGKILL: no disposal, no checkpoint; the process is in the middle of its next set.
            probe.Kill();
            await probe.WaitForExitAsync(TestContext.Current.CancellationToken);
        }
        // Whole lines written before the kill are reported sets as well; a line cut off by the kill is not.
        string rest = await probe.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        string[] restLines = rest.Split('\n');
        for (int i = 0; i < restLines.Length - 1; i++)
            Record(restLines[i], reported);

        var log = new RecordingLogger();
        using IIntStore store = IntStores.Open(_folder.Path, log);

        Assert.Empty(log.Lines);
        Assert.True(store.IsPersistent);
        foreach ((string key, int value) in reported)
            Assert.True(store.Contains(key) && store.Get(key) == value, $"'{key}' = {value} was reported set but reads {store.Get(key)}.");
    }

    private static void Record(string line, Dictionary<string, int> reported)
    {
        string[] parts = line.Split(' ');
        Assert.True(parts.Length == 3 && parts[0] == "set", $"Unexpected probe line '{line}'.");
        reported[parts[1]] = int.Parse(parts[2], CultureInfo.InvariantCulture);
    }
}
