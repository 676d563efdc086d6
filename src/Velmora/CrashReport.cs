using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Velmora.Platform.Services;
using Velmora.Platform.Storage;

namespace Velmora;

/// <summary>
/// What a fault that escaped the game leaves behind: <c>crash-&lt;UTC&gt;.txt</c> in the data folder with the fault, the
/// version, the options and the last lines of the log. A report is sent by players, so it names no place on their
/// machine outside the data folder (the folder itself reads as "&lt;data folder&gt;") and no environment variable.
/// </summary>
public static partial class CrashReport
{
    /// <summary>Exit status of a run that stopped on a fault (70, the usual "internal software error").</summary>
    public const int ExitStatus = 70;

    /// <summary>How many of the log's last lines the report holds.</summary>
    public const int LogLines = 200;

    private const string DataFolderMark = "<data folder>";
    private const string PathMark = "<path>";

    /// <summary>The report's file name for a fault at <paramref name="utc"/>.</summary>
    public static string FileNameFor(DateTime utc) =>
        "crash-" + utc.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture) + ".txt";

    /// <summary>
    /// Writes the report of <paramref name="fault"/> into the options' data folder and returns its path; when the
    /// folder cannot be written, writes the whole report to <paramref name="error"/> instead and returns null.
    /// </summary>
    public static string? Write(Exception fault, GameOptions options, DateTime utc, TextWriter error)
    {
        string folder = options.DataDirectory;
        string report = Compose(fault, options, ReadLogTail(folder), utc);
        string path = Path.Combine(folder, FileNameFor(utc));
        try
        {
            Directory.CreateDirectory(folder);
            // A new file every time: a report already there (two faults in one second) is kept, not overwritten.
            using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
            using var writer = new StreamWriter(file, new UTF8Encoding(false));
            writer.Write(report);
            return path;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"velmora: the crash report could not be written ({Scrub(failure.Message, folder)}); here it is:");
            error.Write(report);
            return null;
        }
    }

    /// <summary>The text of the report, every place outside <see cref="GameOptions.DataDirectory"/> taken out.</summary>
    public static string Compose(Exception fault, GameOptions options, IReadOnlyList<string> logTail, DateTime utc)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"{GameVersion.NameAndVersion} stopped on a fault at {utc:yyyy-MM-dd HH:mm:ss} UTC.");
        text.AppendLine(CultureInfo.InvariantCulture, $"Platform: {Environment.OSVersion.Platform}, {System.Runtime.InteropServices.RuntimeInformation.OSArchitecture}.");
        text.AppendLine();
        text.AppendLine("Options:");
        foreach (string option in DescribeOptions(options))
            text.AppendLine("  " + option);
        text.AppendLine();
        text.AppendLine("Fault:");
        text.AppendLine(fault.ToString());
        text.AppendLine();
        text.AppendLine(CultureInfo.InvariantCulture, $"The log's last {logTail.Count} lines:");
        foreach (string line in logTail)
            text.AppendLine(line);
        return Scrub(text.ToString(), options.DataDirectory);
    }

    // A log larger than this is not read for its tail.
    private const long LargestLogBytes = 1L << 30;

    /// <summary>The last <see cref="LogLines"/> lines of the data folder's log, or none when it cannot be read.</summary>
    public static IReadOnlyList<string> ReadLogTail(string folder)
    {
        var tail = new Queue<string>(LogLines);
        try
        {
            // The log may still be open for appending; reading beside the writer is allowed. Only a regular file is
            // read, never through a link, so a pipe in its place cannot hold the report up.
            using Stream file = RegularFile.OpenRead(Path.Combine(folder, DebugLog.FileName), LargestLogBytes, followLinks: false);
            using var reader = new StreamReader(file);
            while (reader.ReadLine() is string line)
            {
                if (tail.Count == LogLines)
                    tail.Dequeue();
                tail.Enqueue(line);
            }
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            // No log (the fault came before it was started) or none readable: the report says it holds 0 lines.
        }
        return tail.ToArray();
    }

    /// <summary>
    /// <paramref name="text"/> with the data folder shown as "&lt;data folder&gt;" and every other absolute or home
    /// path (source files of the stack trace, a layout file's folder, the player's home) as "&lt;path&gt;".
    /// </summary>
    public static string Scrub(string text, string dataFolder)
    {
        string folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder));
        text = text.Replace(folder, DataFolderMark, StringComparison.Ordinal);
        return AbsolutePath().Replace(text, PathMark);
    }

    // A path starts after a space, quote, bracket or the line's start: "/x", "~/x", "C:\x" or "\\server\x", and
    // runs to the next space or quote, or to a stack trace's ":line N", which stays. "km/h" or "1/2" are not paths:
    // their slash follows a letter or digit.
    [GeneratedRegex(@"(?<=^|[\s'""(\[=])(?:~?/|[A-Za-z]:[\\/]|\\\\)[^\s'"")\]]*?(?=:line |[\s'"")\]]|$)", RegexOptions.Multiline)]
    private static partial Regex AbsolutePath();

    private static IEnumerable<string> DescribeOptions(GameOptions options)
    {
        yield return "data folder: " + DataFolderMark;
        yield return "headless: " + Yes(options.Headless) + ", autoplay: " + Yes(options.Autoplay) + ", offline: " + Yes(options.Offline);
        yield return "level: " + Shown(options.Level) + ", car: " + Shown(options.Car) + ", scene: " + (options.Scene ?? "(first)");
        yield return "frames: " + Shown(options.Frames) + ", seed: " + options.Seed.ToString(CultureInfo.InvariantCulture)
            + ", bench: " + Yes(options.Bench) + ", bench-raw: " + Yes(options.BenchRaw);
        // Only the names of the player's own files: their folders are none of the report's business.
        yield return "layout: " + (options.LayoutPath is null ? "(shipped)" : Path.GetFileName(options.LayoutPath));
        if (options.ScreenshotPath is not null)
            yield return "screenshot: " + Path.GetFileName(options.ScreenshotPath);
    }

    private static string Yes(bool value) => value ? "yes" : "no";

    private static string Shown(int? value) => value?.ToString(CultureInfo.InvariantCulture) ?? "-";
}
