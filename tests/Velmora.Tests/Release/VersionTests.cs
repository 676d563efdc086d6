/*
 * Compares the version in the build props with what the game reports in three places: the
 * --version output, GameVersion.Text, and the first log line of a real headless run in a child
 * process.
 */
using Velmora.Scenes;
using Velmora.Tests.Game;

namespace Velmora.Tests.Release;

/// <summary>The game shows one version, the one the build props give.</summary>
public sealed class VersionTests
{
    [Fact]
    public void Version_option_prints_the_project_version_and_the_game_knows_the_same_one()
    {
        string expected = RepositoryFiles.ProjectVersion();
        var output = new StringWriter();

        GameOptions? options = CommandLine.Parse(["--version"], SceneCatalog.Names, output, TextWriter.Null, out int exitCode);

        // Null options with exit code 0 mean the request was answered during parsing and there is
        // no game to start.
        Assert.Null(options);
        Assert.Equal(0, exitCode);
        Assert.Equal(expected, output.ToString().Trim());
        Assert.Equal(expected, GameVersion.Text);
    }

    [Fact]
    public void The_first_line_of_a_run_log_names_the_version()
    {
        using var folder = new Velmora.Tests.Platform.Storage.TemporaryFolder();

        (int exitCode, _) = GameProcess.Run(["--headless", "--offline", "--level", "1", "--frames", "2", "--data-dir", folder.Path]);

        Assert.Equal(0, exitCode);
        string first = File.ReadLines(folder.File(Velmora.Platform.Services.DebugLog.FileName)).First();
        // Only the line's end is compared, so whatever the log puts before the message does not
        // matter.
        Assert.EndsWith("Velmora " + RepositoryFiles.ProjectVersion(), first);
    }
}
