using System.Diagnostics;
using System.Globalization;
using Velmora.Content.Layout;

namespace Velmora;

/// <summary>
/// <c>--check-layout FILE</c>, for a level designer: the layout's checks, then every level played by the built-in
/// driver headless, each in a game process of its own (the game's shared flags belong to a process), as many at once as
/// the machine has cores. One line per level, in order: completed or failed and why, the game time, the coins taken
/// out of the level's total and the route's metres. Exit status 0 only when every level completes.
/// </summary>
public static class LayoutCheckRun
{
    /// <summary>Exit status when a level failed or its run did not end.</summary>
    public const int LevelFailed = 1;

    /// <summary>The longest one level's run may take before it counts as failed; a run ends with its level's time limit long before.</summary>
    public static readonly TimeSpan LongestLevelRun = TimeSpan.FromMinutes(10);

    /// <summary>Checks and plays the layout at <paramref name="path"/>; returns the exit status.</summary>
    public static int Run(string path, int seed, TextWriter output, TextWriter error)
    {
        string fullPath = Path.GetFullPath(path);
        if (StartUp.LoadCity(fullPath, "--check-layout", error, out int refused) is null)
            return refused;
        DirectoryInfo scratch = Directory.CreateTempSubdirectory("velmora-check-");
        try
        {
            string[] lines = new string[LayoutReader.LevelCount];
            bool[] completed = new bool[LayoutReader.LevelCount];
            var parallel = new ParallelOptions { MaxDegreeOfParallelism = Math.Min(Environment.ProcessorCount, LayoutReader.LevelCount) };
            Parallel.For(1, LayoutReader.LevelCount + 1, parallel, level =>
            {
                (completed[level - 1], lines[level - 1]) = PlayLevel(level, fullPath, seed, Path.Combine(scratch.FullName, $"level{level}"));
            });
            foreach (string line in lines)
                output.WriteLine(line);
            int failed = completed.Count(done => !done);
            if (failed == 0)
                return 0;
            error.WriteLine($"velmora: {failed} of {LayoutReader.LevelCount} levels did not complete with the built-in driver.");
            return LevelFailed;
        }
        finally
        {
            TryDelete(scratch);
        }
    }

    // The level as the game itself plays it with --autoplay, which prints the outcome line this reads back.
    private static (bool Completed, string Line) PlayLevel(int level, string layout, int seed, string dataFolder)
    {
        ProcessStartInfo start = StartOfThisGame();
        foreach (string argument in (ReadOnlySpan<string>)["--headless", "--offline", "--autoplay", "--level", Number(level), "--layout", layout,
                     "--seed", Number(seed), "--data-dir", dataFolder])
            start.ArgumentList.Add(argument);
        using Process game = Process.Start(start) ?? throw new InvalidOperationException("The game could not be started for a level's run.");
        Task<string> standardOutput = game.StandardOutput.ReadToEndAsync();
        Task<string> standardError = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(LongestLevelRun))
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
            return (false, $"level {level} failed (its run did not end within {LongestLevelRun.TotalMinutes:F0} minutes)");
        }
        string prefix = $"level {Number(level)} ";
        string? outcome = standardOutput.Result.Split('\n').Select(line => line.TrimEnd('\r')).LastOrDefault(line => line.StartsWith(prefix, StringComparison.Ordinal));
        if (outcome is not null && game.ExitCode == 0)
            return (outcome.StartsWith(prefix + "completed:", StringComparison.Ordinal), outcome);
        string lastError = standardError.Result.Split('\n').Select(line => line.Trim()).LastOrDefault(line => line.Length > 0) ?? "nothing on standard error";
        return (false, $"level {level} failed (the game stopped with exit status {game.ExitCode}: {lastError})");
    }

    // This very game: the program itself when published, or the host and the game's library when run through dotnet.
    private static ProcessStartInfo StartOfThisGame()
    {
        string program = Environment.ProcessPath ?? throw new InvalidOperationException("The game's own program cannot be found.");
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (string.Equals(Path.GetFileNameWithoutExtension(program), "dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Velmora.dll"));
        return start;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void TryDelete(DirectoryInfo folder)
    {
        try
        {
            folder.Delete(recursive: true);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            // Scratch in the temporary folder; the system clears it in time.
        }
    }
}
