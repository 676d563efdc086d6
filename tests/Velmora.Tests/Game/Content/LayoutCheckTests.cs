/*
 * Runs the game as a separate process with '--check-layout' and reads its exit code and its 'level
 * ...' lines. The shipped layout must play through, edited copies must be refused or played to the
 * end, and a pipe must be turned away. Edited and LayoutMutations make the altered text, which is
 * written to a temporary folder, and LevelLines with OutcomeLine takes the output apart. Status 0
 * means the levels were completed, 2 a bad option value and 3 a layout that cannot be used.
 */
using System.Text.RegularExpressions;
using Velmora.Content.Layout;
using Velmora.Tests.Harness;
using Velmora.Tests.Platform.Storage;

namespace Velmora.Tests.Game.Content;

/// <summary><c>--check-layout FILE</c> run as a level designer runs it: the checks, then every level played headless.</summary>
public sealed partial class LayoutCheckTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each case, so cases never share the files
    /// written here.
    /// </summary>
    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_shipped_layout_completes_all_twenty_levels_one_line_each()
    {
        (int exitCode, string output) = GameProcess.Run(["--check-layout", CityPlan.ShippedPath]);

        Assert.True(exitCode == 0, output);
        string[] lines = LevelLines(output);
        // Compares the sequence and not just the count, so a missing, repeated or misplaced level
        // fails. A line that does not fit the pattern yields an empty group, and int.Parse then
        // throws.
        Assert.Equal(Enumerable.Range(1, 20), lines.Select(line => int.Parse(OutcomeLine().Match(line).Groups["level"].Value)));
        foreach (string line in lines)
        {
            Match outcome = OutcomeLine().Match(line);
            Assert.True(outcome.Groups["outcome"].Value == "completed", line);
            Assert.InRange(int.Parse(outcome.Groups["taken"].Value), 1, int.Parse(outcome.Groups["all"].Value));
            // The pattern demands a decimal point, so parsing must not follow the machine's
            // culture, which might expect a comma.
            Assert.True(double.Parse(outcome.Groups["seconds"].Value, System.Globalization.CultureInfo.InvariantCulture) > 0, line);
            Assert.True(int.Parse(outcome.Groups["metres"].Value) > 100, line);
        }
    }

    // Each of these once passed the checks, and the built-in driver then failed its level (11, 18 and 8).
    [Theory]
    [InlineData("between = [\"H7\", \"I8\"]", "\"H7\"", "\"A3\"")]
    [InlineData("between = [\"C7\", \"D8\"]", "\"C7\"", "\"A5\"")]
    [InlineData("name = \"North Road\"", "\"D1\"", "\"F9\"")]
    public void An_unplayable_edit_is_refused_before_a_level_is_played(string marker, string find, string replacement)
    {
        string edited = Edited(marker, find, replacement);

        (int exitCode, string output) = GameProcess.Run(["--check-layout", edited]);

        Assert.NotEqual(0, exitCode);
        Assert.Equal(3, exitCode);
        Assert.Contains("velmora: the layout cannot be used: " + edited + ":", output);
        // No level line at all shows that the refusal came before play began.
        Assert.Empty(LevelLines(output));
    }

    // Mutations that pass the checks are played through: a block's look, a changed number, a dropped line.
    [Theory]
    [InlineData(MutationKind.BlockLook, 2311)]
    [InlineData(MutationKind.Number, 2312)]
    [InlineData(MutationKind.DeletedLine, 2313)]
    public void A_mutation_that_passes_the_checks_is_played_to_the_end_of_every_level(MutationKind kind, int seed)
    {
        string shipped = File.ReadAllText(CityPlan.ShippedPath);
        // The fixed seed makes the same mutations come up on every run, so a failure can be
        // repeated.
        var random = new Random(seed);
        LayoutMutation mutation;
        do
        {
            // Draws again from the same random sequence until a mutation passes, because a refused
            // one would never reach the levels.
            mutation = LayoutMutations.Next(shipped, random, kind);
        }
        while (!PassesTheChecks(mutation.Text));
        string path = _folder.File("mutated.toml");
        File.WriteAllText(path, mutation.Text);

        (int exitCode, string output) = GameProcess.Run(["--check-layout", path]);

        Assert.True(exitCode == 0, $"{mutation.Description}:\n{output}");
        Assert.Equal(20, LevelLines(output).Count(line => OutcomeLine().Match(line).Groups["outcome"].Value == "completed"));
    }

    [Fact]
    public void A_pipe_in_place_of_the_layout_is_refused_as_a_bad_value_without_waiting_on_it()
    {
        string pipe = _folder.File("layout.toml");
        HostileFiles.MakePipe(pipe);

        (int exitCode, string output) = GameProcess.Run(["--check-layout", pipe]);

        Assert.Equal(2, exitCode);
        Assert.Contains("velmora: --check-layout: '" + pipe + "' is a named pipe, not a regular file.", output);
    }

    /// <summary>
    /// Only a LayoutException counts as a refusal; any other exception escapes and fails the test.
    /// </summary>
    private static bool PassesTheChecks(string text)
    {
        try
        {
            CityPlan.Read(text, "mutated.toml");
            return true;
        }
        catch (LayoutException)
        {
            return false;
        }
    }

    /// <summary>
    /// Changes the first match of find on the first line holding marker: between = ["H7", "I8"]
    /// becomes between = ["A3", "I8"]. The shipped file is only read; the result goes to a copy.
    /// </summary>
    private string Edited(string marker, string find, string replacement)
    {
        string[] lines = File.ReadAllLines(CityPlan.ShippedPath);
        int index = Array.FindIndex(lines, line => line.Contains(marker, StringComparison.Ordinal));
        int at = lines[index].IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, $"the shipped file has '{find}' on the line with '{marker}'");
        lines[index] = lines[index][..at] + replacement + lines[index][(at + find.Length)..];
        string path = _folder.File("edited.toml");
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>
    /// The carriage return is trimmed because the pattern's closing '$' would not match in front of
    /// it.
    /// </summary>
    private static string[] LevelLines(string output) =>
        output.Split('\n').Select(line => line.TrimEnd('\r')).Where(line => line.StartsWith("level ", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Fits a line such as 'level 7 completed: 83.4 s of game time, 5 of 8 coins, route 412 m'. A
    /// failure carries its reason in brackets, and seconds have exactly one decimal.
    /// </summary>
    [GeneratedRegex(@"^level (?<level>\d+) (?<outcome>completed|failed \([^)]*\)): (?<seconds>\d+\.\d) s of game time, (?<taken>\d+) of (?<all>\d+) coins, route (?<metres>\d+) m$")]
    private static partial Regex OutcomeLine();
}
