/*
 * Writes analytics events to a real file in a temporary folder and parses the lines back as JSON.
 * Open takes the folder, a logger and, where the time matters, a clock set by the test. Writing
 * happens apart from LogEvent, so a test must either call WaitUntilWritten or dispose the
 * analytics before it reads the file. When the folder cannot be used, Open returns an in-memory
 * implementation instead.
 */
using System.Text.Json;
using Velmora.Platform.Services;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Services;

public sealed class JsonLinesAnalyticsTests : IDisposable
{
    /// <summary>
    /// A fresh GUID gives every test instance a folder of its own, so lines from one test cannot
    /// turn up in another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "velmora-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// A clock that stands still until Now is set, which makes the recorded times exact.
    /// </summary>
    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = now;
        public override DateTimeOffset GetUtcNow() => Now;
    }

    private string[] ReadLines() =>
        File.ReadAllLines(Path.Combine(_folder, JsonLinesAnalytics.FileName));

    [Fact]
    public void Each_event_is_one_json_line_with_its_name_and_utc_time_readable_at_once()
    {
        // 05:06:07 at two hours ahead of UTC is 03:06:07 UTC, the value expected below.
        var time = new FixedTime(new DateTimeOffset(2026, 3, 4, 5, 6, 7, TimeSpan.FromHours(2)));
        using IAnalytics analytics = JsonLinesAnalytics.Open(_folder, new RecordingLogger(), time);

        analytics.LogEvent("LevelStart3");
        // Still open: once the writer has taken it, the line must already be in the file.
        Assert.True(((JsonLinesAnalytics)analytics).WaitUntilWritten(TimeSpan.FromSeconds(10)));
        string[] afterFirst = ReadLines();
        time.Now = time.Now.AddSeconds(90);
        // A raw line break in the name would split this event over two lines, so the count of two
        // below also proves it is escaped.
        analytics.LogEvent("say \"hi\"\n");
        Assert.True(((JsonLinesAnalytics)analytics).WaitUntilWritten(TimeSpan.FromSeconds(10)));

        Assert.Single(afterFirst);
        string[] lines = ReadLines();
        Assert.Equal(2, lines.Length);
        using JsonDocument first = JsonDocument.Parse(lines[0]);
        Assert.Equal("LevelStart3", first.RootElement.GetProperty("name").GetString());
        Assert.Equal(new DateTime(2026, 3, 4, 3, 6, 7, DateTimeKind.Utc), first.RootElement.GetProperty("utc").GetDateTime().ToUniversalTime());
        // The time comes last in the object and ends in Z, not in an offset such as +02:00.
        Assert.EndsWith("Z\"}", lines[0]);
        using JsonDocument second = JsonDocument.Parse(lines[1]);
        Assert.Equal("say \"hi\"\n", second.RootElement.GetProperty("name").GetString());
    }

    [Fact]
    public void A_later_run_appends_to_the_same_file()
    {
        using (IAnalytics first = JsonLinesAnalytics.Open(_folder, new RecordingLogger()))
            first.LogEvent("LevelStart1");
        using (IAnalytics second = JsonLinesAnalytics.Open(_folder, new RecordingLogger()))
            second.LogEvent("LevelFail1");

        Assert.Equal(["LevelStart1", "LevelFail1"], ReadLines().Select(line => JsonDocument.Parse(line).RootElement.GetProperty("name").GetString()));
    }

    [Fact]
    public void An_unwritable_folder_keeps_events_in_memory_and_says_so()
    {
        Directory.CreateDirectory(_folder);
        string notAFolder = Path.Combine(_folder, "file");
        // A regular file stands where the folder should be, which no account can write into, root
        // included.
        File.WriteAllText(notAFolder, "");
        var log = new RecordingLogger();

        using IAnalytics analytics = JsonLinesAnalytics.Open(notAFolder, log);
        analytics.LogEvent("LevelStart2");

        var memory = Assert.IsType<InMemoryAnalytics>(analytics);
        Assert.Equal("LevelStart2", Assert.Single(memory.Events).Name);
        Assert.Contains(log.Lines, line => line.Contains("kept in memory", StringComparison.Ordinal));
    }

    [Fact]
    public void Events_logged_in_a_burst_reach_the_file_whole_and_in_order_by_the_time_it_closes()
    {
        // No wait follows these 500 events, so closing must finish whatever is still queued.
        var names = Enumerable.Range(1, 500).Select(i => "LevelStart" + i).ToArray();
        using (IAnalytics analytics = JsonLinesAnalytics.Open(_folder, new RecordingLogger()))
        {
            foreach (string name in names)
                analytics.LogEvent(name);
        }

        Assert.Equal(names, ReadLines().Select(line => JsonDocument.Parse(line).RootElement.GetProperty("name").GetString()));
    }

    [Fact]
    public void An_empty_event_name_is_refused()
    {
        using IAnalytics analytics = JsonLinesAnalytics.Open(_folder, new RecordingLogger());
        Assert.Throws<ArgumentException>(() => analytics.LogEvent(""));
    }
}
