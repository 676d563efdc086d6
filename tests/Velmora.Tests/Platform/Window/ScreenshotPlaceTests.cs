/*
 * Checks where screenshots end up by running RaylibFilesProbe in a child process and looking at
 * what it leaves behind. Each test first lays out a working folder and a data folder under its own
 * temporary root, some with an obstacle in the way. RunProbe then starts the child with those two
 * folders and returns its exit code and its combined output. The tests settle the exit code first,
 * skipping when no window could open, and only then judge the files on disk and the log lines the
 * probe copied to its error stream.
 */
using System.Diagnostics;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Window;

/// <summary>
/// raylib's own F12 screenshot never lands in the working folder (where it used to write, and overwrite,
/// screenshotNNN.png); an F12 with a data folder that cannot be written is logged and the window goes on.
/// </summary>
public sealed class ScreenshotPlaceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no case sees another's folders, and
    /// Dispose removes them afterwards.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("velmora-shots-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]   // the data folder lies under a plain file, so nothing can be made there, even by root
    public void Raylib_writes_nothing_in_the_working_folder_and_the_window_goes_on(bool writableDataFolder)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Skip("No display (DISPLAY is not set); .ci/run provides one with Xvfb.");
        string working = Directory.CreateDirectory(Path.Combine(_root, "working")).FullName;
        // This is the name the probe passes to raylib, so a screenshot written to the working
        // folder would replace this text and fail the check on it below.
        File.WriteAllText(Path.Combine(working, "screenshot000.png"), "the player's own file");
        string data = Path.Combine(_root, "data");
        if (!writableDataFolder)
        {
            File.WriteAllText(Path.Combine(_root, "plain"), "");
            data = Path.Combine(_root, "plain", "data");
        }

        (int exitCode, string errors) = RunProbe(working, data);

        // The probe keeps this code as a string, hence the conversion. The comparison has to
        // precede the check for zero, or a display without a window would fail the test instead of
        // skipping it.
        if (exitCode.ToString(System.Globalization.CultureInfo.InvariantCulture) == RaylibFilesProbe.NoWindowExitCode)
            Assert.Skip($"The display could not open a window: {errors.Trim()}");
        Assert.True(exitCode == 0, $"The probe failed with exit code {exitCode}:\n{errors}");
        // Comparing the whole list also catches a stray file under any other name, such as
        // screenshot001.png.
        Assert.Equal(["screenshot000.png"], Directory.GetFiles(working).Select(Path.GetFileName));
        Assert.Equal("the player's own file", File.ReadAllText(Path.Combine(working, "screenshot000.png")));
        if (writableDataFolder)
        {
            // raylib's file, given a name of ours that never overwrites.
            string[] shots = Directory.GetFiles(Path.Combine(data, "screenshots")).Select(path => Path.GetFileName(path)!).ToArray();
            // Exactly one file is expected, although the probe both calls raylib's screenshot
            // function and requests one from the window.
            Assert.True(shots.Length == 1 && shots[0].StartsWith("velmora-", StringComparison.Ordinal), $"Screenshots: {string.Join(", ", shots)}\n{errors}");
        }
        else
            Assert.Contains("screenshots cannot be saved", errors);
    }

    [Theory]
    [InlineData(Hostile.Pipe)]
    [InlineData(Hostile.LinkToPipe)]
    public void A_pipe_or_a_link_where_raylib_writes_its_screenshot_is_removed_before_the_first_frame(Hostile hostile)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Skip("No display (DISPLAY is not set); .ci/run provides one with Xvfb.");
        Assert.SkipUnless(OperatingSystem.IsLinux(), "pipes are made with mkfifo on Linux");
        string working = Directory.CreateDirectory(Path.Combine(_root, "working")).FullName;
        string data = Path.Combine(_root, "data");
        string shots = Directory.CreateDirectory(Path.Combine(data, "screenshots")).FullName;
        // Writing into a pipe waits for a reader for ever: the probe would never finish.
        HostileFiles.Make(hostile, Path.Combine(shots, "screenshot000.png"), largestBytes: 0);

        (int exitCode, string errors) = RunProbe(working, data);

        if (exitCode.ToString(System.Globalization.CultureInfo.InvariantCulture) == RaylibFilesProbe.NoWindowExitCode)
            Assert.Skip($"The display could not open a window: {errors.Trim()}");
        Assert.True(exitCode == 0, $"The probe failed with exit code {exitCode}:\n{errors}");
        string[] names = Directory.GetFiles(shots).Select(path => Path.GetFileName(path)!).ToArray();
        // Only names with our prefix are counted, so other files in the folder do not matter here,
        // unlike in the writable case above.
        Assert.True(names.Count(name => name.StartsWith("velmora-", StringComparison.Ordinal)) == 1, $"Screenshots: {string.Join(", ", names)}\n{errors}");
        Assert.Contains("Removed a", errors);
    }

    [Fact]
    public void A_symbolic_link_in_place_of_the_screenshot_folder_is_not_followed()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Skip("No display (DISPLAY is not set); .ci/run provides one with Xvfb.");
        string working = Directory.CreateDirectory(Path.Combine(_root, "working")).FullName;
        string elsewhere = Directory.CreateDirectory(Path.Combine(_root, "elsewhere")).FullName;
        string data = Directory.CreateDirectory(Path.Combine(_root, "data")).FullName;
        // The link takes the place of the folder itself, so its parent must exist already, while
        // the screenshot folder must not.
        Directory.CreateSymbolicLink(Path.Combine(data, "screenshots"), elsewhere);

        (int exitCode, string errors) = RunProbe(working, data);

        if (exitCode.ToString(System.Globalization.CultureInfo.InvariantCulture) == RaylibFilesProbe.NoWindowExitCode)
            Assert.Skip($"The display could not open a window: {errors.Trim()}");
        Assert.True(exitCode == 0, $"The probe failed with exit code {exitCode}:\n{errors}");
        // Nothing may pass through the link, and nothing may fall back to the working folder
        // either; the log line shows that the link was noticed.
        Assert.Empty(Directory.GetFiles(elsewhere));
        Assert.Empty(Directory.GetFiles(working));
        Assert.Contains("is a symbolic link", errors);
    }

    private static (int ExitCode, string Errors) RunProbe(string workingFolder, string dataFolder)
    {
        // The dotnet command line sets DOTNET_HOST_PATH to the host in use; without it, the dotnet
        // found on the PATH is started.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            WorkingDirectory = workingFolder,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(RaylibFilesProbe).Assembly.Location);
        // Set for the child only. Loading the assembly there runs the probe's module initializer,
        // which finds the variable and exits the process with the probe's result before any test
        // runs.
        start.Environment[RaylibFilesProbe.ProbeVariable] = dataFolder;
        using Process process = Process.Start(start) ?? throw new InvalidOperationException("The probe did not start.");
        // Both streams are drained while the child runs. If one were left unread, its pipe could
        // fill up and block the child until the time limit.
        Task<string> errors = process.StandardError.ReadToEndAsync();
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            // Disposing a Process does not stop it, so a hung child, for instance one stuck
            // writing into a pipe, has to be killed explicitly.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The probe did not finish within 90 seconds.");
        }
        // The error stream comes first, then standard output, so the tests can search both in one
        // string.
        return (process.ExitCode, errors.Result + output.Result);
    }
}
