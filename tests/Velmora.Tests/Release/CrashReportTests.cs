/*
 * Throws a real exception, passes it to CrashReport with a fixed time and options pointing at a
 * temporary data folder, and checks the text that comes out. Tests of the log tail fill the log in
 * that folder first, since the report reads it while being written. The path rules are checked on
 * a whole report and, case by case, on Scrub alone. Pointing the data folder at a plain file
 * forces the fallback to the error writer. xUnit makes a new instance for each test, so no two
 * share a folder.
 */
using System.Collections;
using Velmora.Platform.Services;
using Velmora.Tests.Platform.Storage;

namespace Velmora.Tests.Release;

/// <summary>A fault that escapes leaves a report a player can send: what happened, and nothing of their machine.</summary>
public sealed class CrashReportTests : IDisposable
{
    /// <summary>
    /// The report's file name is built from this time, so a fixed UTC value makes the name
    /// predictable: 09:26:53 gives the ending T092653Z.
    /// </summary>
    private static readonly DateTime FaultTime = new(2026, 3, 14, 9, 26, 53, DateTimeKind.Utc);
    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The report must show the first value, 4, as the level and the 7 as the seed. The data folder
    /// is the temporary one, which is where WriteLog puts the log.
    /// </summary>
    private GameOptions Options(string? layout = null) =>
        new(4, true, true, _folder.Path, true, 900, null, null, false, false, 7, LayoutPath: layout);

    // A fault thrown for real, so it carries a stack trace with source paths, as one from the game would.
    private static Exception InjectedFault(string message)
    {
        try
        {
            throw new InvalidOperationException(message);
        }
        catch (InvalidOperationException fault)
        {
            return fault;
        }
    }

    /// <summary>
    /// Line numbers passed to the callback start at 1, and a second call replaces the log.
    /// </summary>
    private void WriteLog(int lines, Func<int, string> line) =>
        File.WriteAllLines(_folder.File(DebugLog.FileName), Enumerable.Range(1, lines).Select(line));

    [Fact]
    public void An_injected_fault_leaves_a_report_with_the_fault_the_version_the_options_and_the_last_200_log_lines()
    {
        WriteLog(250, n => $"log line {n:D3}");

        string? path = CrashReport.Write(InjectedFault("the wheel came off"), Options(), FaultTime, TextWriter.Null);

        Assert.Equal(Path.Combine(_folder.Path, "crash-20260314T092653Z.txt"), path);
        string report = File.ReadAllText(path!);
        Assert.Contains("Velmora " + RepositoryFiles.ProjectVersion(), report);
        Assert.Contains("System.InvalidOperationException: the wheel came off", report);
        // The message does not contain this method name, so finding it shows that the stack trace
        // is in the report.
        Assert.Contains(nameof(InjectedFault), report);
        Assert.Contains("level: 4", report);
        Assert.Contains("seed: 7", report);
        Assert.DoesNotContain("log line 050", report);
        Assert.Contains("log line 051", report);
        Assert.Contains("log line 250", report);
        Assert.Equal(CrashReport.LogLines, report.Split('\n').Count(line => line.StartsWith("log line ", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_report_names_no_place_outside_the_data_folder_and_no_environment_variable()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        WriteLog(3, n => n switch
        {
            1 => $"Progress opened at {_folder.File("progress.db")}",
            2 => $"Layout read from '{Path.Combine(home, "levels", "mine.toml")}'",
            _ => "Screenshot saved to C:\\Users\\someone\\Pictures\\shot.png",
        });
        string layout = Path.Combine(home, "levels", "edit.toml");

        string? path = CrashReport.Write(InjectedFault($"cannot read /etc/velmora/outside.cfg or {home}/x"), Options(layout), FaultTime, TextWriter.Null);

        string report = File.ReadAllText(path!);
        // Backslashes are turned first so that the check holds with either directory separator.
        Assert.Contains("<data folder>/progress.db", report.Replace('\\', '/'));
        Assert.Contains("layout: edit.toml", report);
        Assert.DoesNotContain(_folder.Path, report);
        Assert.DoesNotContain("/etc/velmora", report);
        Assert.DoesNotContain("someone", report);
        // The separator is added so that only home used as the start of a longer path counts.
        Assert.DoesNotContain(home + Path.DirectorySeparatorChar, report);
        // Source paths of the stack trace (a Debug build has them) are gone as well.
        Assert.DoesNotContain(RepositoryFiles.Root, report);
        foreach (DictionaryEntry variable in Environment.GetEnvironmentVariables())
        {
            // Short values ("1", "en") turn up in any text; a real variable's value of some length must not.
            if (variable.Value is string value && value.Length >= 12)
                Assert.DoesNotContain(value, report);
        }
    }

    [Theory]
    [InlineData("at A.B() in /work/src/Velmora/StartUp.cs:line 42", "at A.B() in <path>:line 42")]
    [InlineData("'C:\\Users\\pat\\level.toml' is bad", "'<path>' is bad")]
    [InlineData("read ~/games/level.toml", "read <path>")]
    [InlineData("path=/opt/x/y", "path=<path>")]
    [InlineData("speed 40 km/h, half 1/2, ratio a/b", "speed 40 km/h, half 1/2, ratio a/b")]
    [InlineData("/var/log/boot.log\nnext", "<path>\nnext")]
    public void Scrubbing_replaces_paths_and_leaves_other_slashes(string text, string expected)
    {
        Assert.Equal(expected, CrashReport.Scrub(text, _folder.Path));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_gets_the_whole_report_on_standard_error_instead()
    {
        // No file can be created beneath a plain file, whatever rights the test user has, so the
        // write is sure to fail.
        string notAFolder = _folder.File("plain-file");
        File.WriteAllText(notAFolder, "x");
        var options = Options() with { DataDirectory = notAFolder };
        var error = new StringWriter();

        string? path = CrashReport.Write(InjectedFault("the wheel came off"), options, FaultTime, error);

        Assert.Null(path);
        Assert.Contains("could not be written", error.ToString());
        Assert.Contains("System.InvalidOperationException: the wheel came off", error.ToString());
    }

    [Fact]
    public void A_run_without_a_log_says_its_report_holds_no_log_lines()
    {
        // Nothing has written a log in this folder, so the tail must come back empty instead of
        // throwing.
        string report = CrashReport.Compose(InjectedFault("early"), Options(), CrashReport.ReadLogTail(_folder.Path), FaultTime);

        Assert.Contains("The log's last 0 lines:", report);
    }
}
