using System.Diagnostics;
using System.Runtime.InteropServices;
using Velmora.Platform.Ui;
using Velmora.State;
using Velmora.Tests.Platform.Storage;

namespace Velmora.Tests.Release;

/// <summary>
/// The build a player downloads: the publish script makes it, and it plays a level with no .NET anywhere in reach.
/// Slow (a full native build), so it carries its own category, which CI runs as a step of its own.
/// </summary>
[Trait("Category", "Publish")]
public sealed class PublishTests : IDisposable
{
    private readonly TemporaryFolder _home = new();

    public void Dispose() => _home.Dispose();

    [Fact]
    public void The_published_build_plays_level_1_with_the_driver_without_dotnet_and_carries_what_a_player_needs()
    {
        Assert.SkipUnless(RuntimeInformation.IsOSPlatform(OSPlatform.Linux) && RuntimeInformation.OSArchitecture == Architecture.X64,
            "The publish script's default target is linux-x64.");
        (int published, string publishOutput) = Run("bash", [Path.Combine(RepositoryFiles.Root, "build", "publish.sh")], clean: false);
        Assert.True(published == 0, $"build/publish.sh failed:\n{publishOutput}");
        string name = $"Velmora-{RepositoryFiles.ProjectVersion()}-linux-x64";
        string folder = Path.Combine(RepositoryFiles.Root, "artifacts", name);
        Assert.True(File.Exists(Path.Combine(RepositoryFiles.Root, "artifacts", name + ".tar.gz")), "No archive beside the folder.");
        foreach (string needed in new[] { "Velmora", "libraylib.so", "libe_sqlite3.so", "content/downtown.toml",
            "fonts/Avalonia.Fonts.Inter.dll", "README.txt", "velmora.desktop", "velmora.svg", "licenses/raylib.txt",
            "licenses/Jitter2.txt", "licenses/SQLite.txt", "licenses/Inter.txt", "licenses/dotnet.txt" })
            Assert.True(File.Exists(Path.Combine(folder, needed)), $"The published folder lacks {needed}.");
        // The README's quick start is in every language, from the tables shipped beside the game.
        string readme = File.ReadAllText(Path.Combine(folder, "README.txt"));
        StringTable english = LanguageTables.ReadFile(LanguageTables.PathOf(Path.Combine(folder, "content", "languages"), "en"));
        foreach (string code in Velmora.State.Languages.Codes)
            Assert.Contains(PlayerReadme.HeadingOf(LanguageTables.ReadFile(LanguageTables.PathOf(Path.Combine(folder, "content", "languages"), code)), english), readme);
        Assert.DoesNotContain(PlayerReadme.Marker, readme, StringComparison.Ordinal);
        Assert.DoesNotContain("@RID@", readme, StringComparison.Ordinal);
        string game = Path.Combine(folder, "Velmora");

        (int versionExit, string version) = Run(game, ["--version"], clean: true);
        (int exitCode, string output) = Run(game, ["--headless", "--level", "1", "--autoplay", "--data-dir", _home.File("data")], clean: true);

        Assert.Equal(0, versionExit);
        Assert.Equal(RepositoryFiles.ProjectVersion(), version.Trim());
        Assert.True(exitCode == 0, $"The published game exited with {exitCode}:\n{output}");
        Assert.Contains("level 1 completed: ", output);
        Assert.Contains("\"LevelComplete1\"", File.ReadAllText(_home.File("data/analytics.jsonl")));
        Assert.Empty(Directory.GetFiles(_home.File("data"), "crash-*.txt"));
    }

    // With clean, the child gets nothing of this environment: no PATH to a dotnet, no DOTNET_ROOT, a home of its own.
    private (int ExitCode, string Output) Run(string program, string[] arguments, bool clean)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = RepositoryFiles.Root,
        };
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);
        if (clean)
        {
            start.Environment.Clear();
            start.Environment["PATH"] = "/nonexistent";
            start.Environment["DOTNET_ROOT"] = "/nonexistent";
            start.Environment["HOME"] = _home.Path;
        }
        using Process process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start.");
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        // A guard against a hang, not a measurement: a native build takes a minute or two on a busy machine.
        if (!process.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{program} did not end within ten minutes.");
        }
        return (process.ExitCode, output.Result + errors.Result);
    }
}
