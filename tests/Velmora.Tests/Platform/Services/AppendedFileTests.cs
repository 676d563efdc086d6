/*
 * Exercises the debug log and the analytics writer on real files: shared, cut off mid-line,
 * replaced by a link, not yet started, and on a full disk. Analytics events are handed to a writer
 * thread, so a test must either wait through Logged or dispose the writer before it looks at the
 * file. EventNames then reads the names back in file order. Each test works in its own temporary
 * folder, and the full-disk test uses a small scratch mount instead.
 */
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Velmora.Platform.Services;
using Velmora.Tests.Harness;
using Velmora.Tests.Platform.Storage;

namespace Velmora.Tests.Platform.Services;

/// <summary>
/// The log and the analytics file only ever grow by whole lines at their end: two writers never overwrite each other,
/// a line cut off by a crash does not swallow the next one, a planted link is not followed, and a full disk loses
/// nothing that can be kept.
/// </summary>
public sealed class AppendedFileTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Parsing throws on a line that is not whole JSON, so comparing the names also proves that no
    /// line was torn or mixed with another.
    /// </summary>
    private string[] EventNames(string folder) =>
        File.ReadAllLines(Path.Combine(folder, JsonLinesAnalytics.FileName))
            .Select(line => JsonDocument.Parse(line).RootElement.GetProperty("name").GetString()!)
            .ToArray();

    /// <summary>
    /// Waits until the writer has dealt with the event, which does not mean it is on disk: on a
    /// full disk the wait still succeeds and the event shows up in UnwrittenCount. The cast fails
    /// if Open fell back to another kind of analytics.
    /// </summary>
    private static void Logged(IAnalytics analytics, string name)
    {
        analytics.LogEvent(name);
        Assert.True(((JsonLinesAnalytics)analytics).WaitUntilWritten(TimeSpan.FromSeconds(10)), "The analytics writer did not take the event.");
    }

    [Fact]
    public void Two_writers_of_the_analytics_file_keep_every_line()
    {
        using IAnalytics first = JsonLinesAnalytics.Open(_folder.Path, new RecordingLogger());
        using IAnalytics second = JsonLinesAnalytics.Open(_folder.Path, new RecordingLogger());

        // Each writer has a thread of its own; waiting for it after each event fixes the order the lines must keep.
        Logged(first, "LevelStart1");
        Logged(second, "LevelStart2");
        Logged(first, "LevelComplete1");
        Logged(second, "LevelFail2");

        Assert.Equal(["LevelStart1", "LevelStart2", "LevelComplete1", "LevelFail2"], EventNames(_folder.Path));
    }

    [Fact]
    public void A_file_cut_off_mid_line_gets_its_next_line_on_a_line_of_its_own()
    {
        string path = Path.Combine(_folder.Path, JsonLinesAnalytics.FileName);
        File.WriteAllText(path, "{\"name\":\"LevelStart1\",\"utc\":\"2026-01-01T00:00:00Z\"}\n{\"name\":\"LevelCo");

        using (IAnalytics analytics = JsonLinesAnalytics.Open(_folder.Path, new RecordingLogger()))
            analytics.LogEvent("LevelStart2");

        string[] lines = File.ReadAllLines(path);
        // The three lines are the whole event, the fragment left as it was, and the new event;
        // without the added line break the last two would be one unreadable line.
        Assert.Equal(3, lines.Length);
        Assert.Equal("{\"name\":\"LevelCo", lines[1]);
        Assert.Equal("LevelStart2", JsonDocument.Parse(lines[2]).RootElement.GetProperty("name").GetString());
    }

    [Theory]
    [InlineData(DebugLog.FileName)]
    [InlineData(JsonLinesAnalytics.FileName)]
    public void A_symbolic_link_in_the_files_place_is_not_followed(string fileName)
    {
        string target = _folder.File("someone-elses-file");
        File.WriteAllText(target, "precious\n");
        string data = Directory.CreateDirectory(_folder.File("data")).FullName;
        File.CreateSymbolicLink(Path.Combine(data, fileName), target);
        var log = new RecordingLogger();

        // Both branches dispose their writer before the target is read, so a late write through
        // the link would still be caught. Analytics falls back to memory and logs the reason.
        if (fileName == DebugLog.FileName)
        {
            using DebugLog debugLog = DebugLog.Open(data);
            debugLog.Logger.LogInformation("a line that must not reach the link's target");
        }
        else
        {
            using IAnalytics analytics = JsonLinesAnalytics.Open(data, log);
            analytics.LogEvent("LevelStart1");
            Assert.IsType<InMemoryAnalytics>(analytics);
            Assert.Contains(log.Lines, line => line.Contains("symbolic link"));
        }

        Assert.Equal("precious\n", File.ReadAllText(target));
    }

    [Fact]
    public void Log_lines_before_the_file_is_started_are_held_for_it_and_dropped_without_it()
    {
        string data = _folder.File("data");
        using (DebugLog unstarted = DebugLog.Open())
            unstarted.Logger.LogInformation("early line of a run that failed");
        // Without StartFile, not even the folder is created.
        Assert.False(Directory.Exists(data));

        using (DebugLog debugLog = DebugLog.Open())
        {
            debugLog.Logger.LogInformation("early line");
            // StartFile creates the missing folder and writes the held lines first, so the early
            // line comes before the later one.
            Assert.True(debugLog.StartFile(data));
            debugLog.Logger.LogInformation("later line");
        }

        string[] lines = File.ReadAllLines(Path.Combine(data, DebugLog.FileName));
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("early line", lines[0]);
        Assert.EndsWith("later line", lines[1]);
    }

    [Fact]
    public void Analytics_on_a_full_disk_keeps_the_events_writes_them_when_there_is_room_and_closes_without_throwing()
    {
        using ScratchMount disk = ScratchMount.Create(kilobytes: 256);
        var log = new RecordingLogger();
        var analytics = (JsonLinesAnalytics)JsonLinesAnalytics.Open(disk.Path, log);
        string filler = disk.FillUp();

        Logged(analytics, "LevelStart1");
        Logged(analytics, "LevelComplete1");

        // Both events wait in memory, and the file must be empty, because a partly written line
        // would damage the next one.
        Assert.Equal(2, analytics.UnwrittenCount);
        Assert.Contains(log.Lines, line => line.Contains("'LevelStart1' cannot be written"));
        Assert.Empty(File.ReadAllBytes(Path.Combine(disk.Path, JsonLinesAnalytics.FileName)));   // no torn line either

        File.Delete(filler);
        // One new event is enough to bring out the backlog, which is written ahead of it and keeps
        // the order of logging.
        Logged(analytics, "LevelFail2");
        Assert.Equal(["LevelStart1", "LevelComplete1", "LevelFail2"], EventNames(disk.Path));

        disk.FillUp();
        // Long names use up the room left in the file's last page, until one does not fit.
        for (int i = 0; i < 100 && analytics.UnwrittenCount == 0; i++)
            Logged(analytics, $"Level{i}-{new string('x', 300)}");
        Assert.True(analytics.UnwrittenCount > 0, "The fixture did not fill the disk.");
        // Closed by hand while events are still waiting: this must not throw, and the loss must be
        // reported in the log checked next.
        analytics.Dispose();

        Assert.Contains(log.Lines, line => line.Contains("could not be written") && line.Contains("before closing"));
        // Lines that did fit must still parse, so the write that failed left no partial line
        // behind.
        Assert.All(File.ReadAllLines(Path.Combine(disk.Path, JsonLinesAnalytics.FileName)), line => JsonDocument.Parse(line).Dispose());
    }
}
