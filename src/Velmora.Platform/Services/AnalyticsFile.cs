using System.Text;
using System.Text.Json;
using Velmora.Platform.Storage;

namespace Velmora.Platform.Services;

/// <summary>One event read back from <c>analytics.jsonl</c>.</summary>
/// <param name="Name">The event's name, e.g. "LevelStart3".</param>
/// <param name="Utc">When it was logged.</param>
public readonly record struct AnalyticsRecord(string Name, DateTimeOffset Utc);

/// <summary>What <see cref="AnalyticsFile.Read"/> found: the events in order, and how many lines were not events.</summary>
public sealed record AnalyticsReading(IReadOnlyList<AnalyticsRecord> Events, int InvalidLines);

/// <summary>
/// Reads <c>analytics.jsonl</c> back, as a tool or a test does. The rule: each line that is one JSON object with a
/// string "name" and a "utc" time is an event; every other non-empty line (a line cut off by a crash, which the writer
/// leaves in place and follows with a line break, or anything else) is skipped and counted, and the events after it are
/// still read. Empty lines are neither.
/// </summary>
public static class AnalyticsFile
{
    /// <summary>The most an event file is read up to; far beyond what years of play write.</summary>
    public const long LargestFileBytes = 256L * 1024 * 1024;

    /// <summary>Reads the event file at <paramref name="path"/>; a missing file holds no events.</summary>
    /// <exception cref="UnusableFileException">It is not a regular file, or it is larger than <see cref="LargestFileBytes"/>.</exception>
    /// <exception cref="IOException">It cannot be read.</exception>
    public static AnalyticsReading Read(string path)
    {
        Stream stream;
        try
        {
            stream = RegularFile.OpenRead(path, LargestFileBytes);
        }
        catch (FileNotFoundException)
        {
            return new AnalyticsReading([], 0);
        }
        using var reader = new StreamReader(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false));
        var events = new List<AnalyticsRecord>();
        int invalid = 0;
        while (reader.ReadLine() is string line)
        {
            if (line.Length == 0)
                continue;
            if (TryParse(line, out AnalyticsRecord record))
                events.Add(record);
            else
                invalid++;
        }
        return new AnalyticsReading(events, invalid);
    }

    private static bool TryParse(string line, out AnalyticsRecord record)
    {
        record = default;
        try
        {
            using JsonDocument document = JsonDocument.Parse(line);
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("name", out JsonElement name) || name.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("utc", out JsonElement utc) || !utc.TryGetDateTimeOffset(out DateTimeOffset when))
                return false;
            record = new AnalyticsRecord(name.GetString()!, when);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
