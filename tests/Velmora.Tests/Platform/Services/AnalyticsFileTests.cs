/*
 * Writes event files by hand, damages them in set ways and checks what AnalyticsFile.Read returns:
 * the good events in file order and the number of lines it could not use. One test also appends
 * through JsonLinesAnalytics, so writer and reader meet on the same file. xUnit builds a new
 * instance for each test, so each has its own temporary folder, released by Dispose.
 */
using Velmora.Platform.Services;
using Velmora.Tests.Harness;
using Velmora.Tests.Platform.Storage;

namespace Velmora.Tests.Platform.Services;

/// <summary>Reading <c>analytics.jsonl</c> back: events in order; a line that is not an event is skipped and counted.</summary>
public sealed class AnalyticsFileTests : IDisposable
{
    private const string Start1 = "{\"name\":\"LevelStart1\",\"utc\":\"2026-01-01T00:00:00Z\"}";
    private const string Fail1 = "{\"name\":\"LevelFail1\",\"utc\":\"2026-01-01T00:01:00Z\"}";

    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string EventFile => _folder.File(JsonLinesAnalytics.FileName);

    [Fact]
    public void A_line_cut_off_by_a_crash_stays_in_the_file_and_is_skipped_and_counted_by_the_reader()
    {
        File.WriteAllText(EventFile, Start1 + "\n{\"name\":\"LevelCo");

        // Leaving the using block closes the writer, so the event is on disk before the file is
        // read.
        using (IAnalytics analytics = JsonLinesAnalytics.Open(_folder.Path, new RecordingLogger()))
            analytics.LogEvent("LevelStart2");
        AnalyticsReading reading = AnalyticsFile.Read(EventFile);

        // The newline after the fragment comes from the writer, which ends the broken line before
        // adding its own.
        Assert.Contains("\n{\"name\":\"LevelCo\n", File.ReadAllText(EventFile));
        Assert.Equal(["LevelStart1", "LevelStart2"], reading.Events.Select(e => e.Name));
        Assert.Equal(1, reading.InvalidLines);
        Assert.Equal(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero), reading.Events[0].Utc);
    }

    [Theory]
    [InlineData("not json at all", 1)]
    [InlineData("[\"LevelStart1\"]", 1)]
    [InlineData("{\"name\":3,\"utc\":\"2026-01-01T00:00:00Z\"}", 1)]
    [InlineData("{\"name\":\"LevelStart1\"}", 1)]
    [InlineData("{\"name\":\"LevelStart1\",\"utc\":\"yesterday\"}", 1)]
    [InlineData("{\"name\":\"LevelStart1\",\"utc\":\"2026-01-01T00:00:00Z\"} trailing", 1)]
    [InlineData("", 0)]
    [InlineData("\u00ff\u00fe garbage \u0001", 1)]
    public void A_line_that_is_not_an_event_is_counted_and_the_events_round_it_are_read(string between, int invalid)
    {
        // The good events on both sides show that reading goes on past the bad line. An empty line
        // is skipped without being counted.
        File.WriteAllText(EventFile, $"{Start1}\n{between}\n{Fail1}\n");

        AnalyticsReading reading = AnalyticsFile.Read(EventFile);

        Assert.Equal(["LevelStart1", "LevelFail1"], reading.Events.Select(e => e.Name));
        Assert.Equal(invalid, reading.InvalidLines);
    }

    [Fact]
    public void A_missing_file_holds_no_events_and_a_pipe_in_its_place_is_refused()
    {
        Assert.Empty(AnalyticsFile.Read(EventFile).Events);
        // Opening a pipe for reading normally blocks until something writes to it, so the reader
        // must refuse it instead of waiting.
        HostileFiles.MakePipe(EventFile);

        Assert.Throws<Velmora.Platform.Storage.UnusableFileException>(() => AnalyticsFile.Read(EventFile));
    }
}
