/*
 * Runs the game through GameProcess.Run with something wrong around it and checks the exit code
 * together with the captured output. Faults the level can be played without, such as a hostile
 * settings or progress file or a full disk, end with status 0 and a message naming the trouble. A
 * missing display gives 1, a bad option value 2 and a data folder already in use 4. xUnit builds a
 * new instance for each case, so each has its own temporary folder, released in Dispose.
 */
using System.Diagnostics;
using Velmora.Platform.Storage;
using Velmora.Tests.Harness;
using Velmora.Tests.Platform.Storage;

namespace Velmora.Tests.Game;

/// <summary>Starts that cannot go as asked: they say why, exit with their own status and leave the data folder alone.</summary>
public sealed class StartUpFaultTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string[] Headless(params string[] more) => ["--headless", "--offline", "--data-dir", _folder.Path, .. more];

    public enum Holder
    {
        ThisProcess,
        AnotherProcess,
    }

    [Theory]
    [InlineData(Holder.ThisProcess)]
    [InlineData(Holder.AnotherProcess)]
    public async Task A_second_copy_on_the_same_data_folder_exits_with_status_4_and_leaves_every_file_as_it_was(Holder holder)
    {
        Assert.Equal(0, GameProcess.Run(Headless("--level", "3", "--frames", "30")).ExitCode);
        // The first run has exited by now, so this records a folder at rest.
        Dictionary<string, byte[]> before = Snapshot();
        // Without a store left by the first run, the comparison below could pass on a folder with
        // no progress in it.
        Assert.Contains(SqliteIntStore.FileName, before.Keys);

        using DataFolderLock? here = holder == Holder.ThisProcess ? DataFolderLock.TryTake(_folder.Path, out _, out _) : null;
        using Process? other = holder == Holder.AnotherProcess ? StoreProbeProcess.Start("hold", _folder.Path, redirectInput: true) : null;
        try
        {
            // Waiting for the probe's word keeps the game from racing it to the lock: started too
            // early, the game could take the folder itself and play on with status 0.
            if (other is not null)
                Assert.Equal("held", await other.StandardOutput.ReadLineAsync(TestContext.Current.CancellationToken));

            (int exitCode, string output) = GameProcess.Run(Headless("--level", "4", "--frames", "30"));

            Assert.Equal(4, exitCode);
            Assert.Contains($"already running with the data folder '{_folder.Path}'", output);
            Dictionary<string, byte[]> after = Snapshot();
            // Comparing the names first catches files added or removed, and makes sure the lookup
            // by name below finds its entry. They are sorted because a dictionary promises no
            // order.
            Assert.Equal(before.Keys.Order(), after.Keys.Order());
            foreach ((string name, byte[] bytes) in after)
                Assert.True(bytes.AsSpan().SequenceEqual(before[name]), $"'{name}' changed.");
        }
        finally
        {
            // Disposing a Process does not end it, so a probe still holding the folder is killed
            // here, even after a failed assertion and before the temporary folder is disposed.
            if (other is not null && !other.HasExited)
                other.Kill();
        }
    }

    // The settings are read early in the start, before the log opens, to open the window as the player set it.
    [Theory]
    [InlineData("settings.toml", Hostile.Pipe, "settings file", "is a named pipe")]
    [InlineData("settings.toml", Hostile.LinkToDevice, "settings file", "is a device")]
    [InlineData("settings.toml", Hostile.Folder, "settings file", "is a folder")]
    [InlineData("progress.db", Hostile.Pipe, "progress will not be saved", "is a named pipe")]
    [InlineData("progress.db", Hostile.Device, "progress will not be saved", "is a device")]
    public void A_hostile_file_in_the_data_folder_is_named_and_the_level_still_plays(string file, Hostile hostile, string subject, string words)
    {
        HostileFiles.Make(hostile, _folder.File(file), 64 * 1024);

        (int exitCode, string output) = GameProcess.Run(Headless("--level", "1", "--frames", "30"));

        Assert.True(exitCode == 0, output);
        // Exactly one line may mention the subject, so a fault reported twice fails the test just
        // as a silent one does.
        string line = Assert.Single(output.Split('\n'), line => line.Contains(subject, StringComparison.Ordinal));
        Assert.Contains(words, line);
    }

    [Theory]
    [InlineData("")]
    [InlineData("/dev/zero")]
    public void A_layout_option_that_names_no_regular_file_is_a_bad_value(string layout)
    {
        (int exitCode, string output) = GameProcess.Run(Headless("--level", "1", "--frames", "30", "--layout", layout));

        Assert.Equal(2, exitCode);
        Assert.Contains("--layout", output.Split('\n')[0]);
    }

    [Fact]
    public void A_window_run_without_a_display_fails_and_writes_nothing_in_the_data_folder()
    {
        // The test itself never creates this folder, so finding it afterwards would mean the
        // failed start had made it.
        string folder = Path.Combine(_folder.Path, "fresh");

        (int exitCode, string output) = GameProcess.Run(["--offline", "--data-dir", folder, "--frames", "5"], "DISPLAY", "WAYLAND_DISPLAY");

        Assert.Equal(1, exitCode);
        Assert.Contains("No display is available", output);
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void A_full_disk_at_start_still_plays_the_level_to_its_end_and_says_progress_is_not_saved()
    {
        using ScratchMount disk = ScratchMount.Create(kilobytes: 256);
        // The disk is filled before the run, so the data folder has no room from the first write
        // on.
        disk.FillUp();
        string folder = disk.File("data");

        (int exitCode, string output) = GameProcess.Run(["--headless", "--offline", "--autoplay", "--level", "1", "--data-dir", folder]);

        Assert.Equal(0, exitCode);
        Assert.Contains("new progress will not be saved", output);
        Assert.Contains("level 1 completed: ", output);
    }

    /// <summary>
    /// Keys are paths relative to the data folder and values are whole file contents, subfolders
    /// included. An empty subfolder leaves no trace here.
    /// </summary>
    private Dictionary<string, byte[]> Snapshot() =>
        Directory.GetFiles(_folder.Path, "*", SearchOption.AllDirectories)
            .ToDictionary(path => Path.GetRelativePath(_folder.Path, path), File.ReadAllBytes);
}
