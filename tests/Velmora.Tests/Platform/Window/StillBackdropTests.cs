using System.Globalization;

namespace Velmora.Tests.Platform.Window;

/// <summary>
/// A still view's backdrop is drawn once and reused: a real window (see <see cref="BackdropProbe"/>) redraws it when the
/// window's size, the view or a static renderer changes and never for a renderer that only moves or turns in place,
/// draws the same picture as drawing the whole scene, and allocates nothing per frame. Skips without a display.
/// </summary>
public sealed class StillBackdropTests
{
    private const int NoWindowExitCode = 3;

    [Fact]
    public void The_backdrop_is_redrawn_when_the_window_the_view_or_a_static_renderer_changes_and_not_for_what_moves()
    {
        (string folder, string output) = RunProbe();
        Dictionary<string, int> redraws = Redraws(output);

        Assert.Contains("window 960x540", output);
        // Each step's count against the one before: 1 for a change the backdrop shows, 0 otherwise.
        (string Step, int Added)[] expected =
        [
            ("first", 1), ("turning", 0), ("resized", 1), ("moved", 1), ("repainted", 1), ("hidden", 1), ("still", 0), ("steady", 0),
        ];
        int previous = 0;
        foreach ((string step, int added) in expected)
        {
            Assert.True(redraws.ContainsKey(step), $"The probe printed no count after '{step}':\n{output}");
            Assert.True(redraws[step] - previous == added,
                $"After '{step}' the backdrop was drawn {redraws[step] - previous} more times, expected {added} (pictures in {folder}):\n{output}");
            previous = redraws[step];
        }
    }

    [Fact]
    public void Drawing_over_the_backdrop_shows_the_picture_the_whole_scene_shows_and_allocates_nothing_per_frame()
    {
        (string folder, string output) = RunProbe();
        Picture whole = Picture.ReadBmp(Path.Combine(folder, "whole.bmp"));

        // Drawn with the picture's samples or with one (its edges may step where the whole scene's are smoothed).
        foreach (string name in new[] { "cached.bmp", "single.bmp" })
        {
            Picture cached = Picture.ReadBmp(Path.Combine(folder, name));
            Assert.Equal((whole.Width, whole.Height), (cached.Width, cached.Height));
            Assert.True(cached.DistinctColours(step: 8) > 20, $"The picture drawn over the backdrop ({name}) is nearly blank.");
            int differing = 0, red = 0, grey = 0;
            for (int y = 0; y < whole.Height; y++)
            {
                for (int x = 0; x < whole.Width; x++)
                {
                    Rgb a = cached[x, y], b = whole[x, y];
                    if (Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))) > 12)
                        differing++;
                    if (a.R > 60 && a.R > a.G * 2 && a.R > a.B * 2)
                        red++;
                    if (a.B > 100 && Math.Abs(a.R - a.B) < 40 && Math.Abs(a.G - a.B) < 30 && a.B > a.R)
                        grey++;
                }
            }
            // The turning box and the disc are there, drawn over the backdrop, and nothing else tells the pictures apart.
            Assert.True(red > whole.Width * whole.Height / 200, $"The turning box covers only {red} pixels of {name} ({folder}).");
            Assert.True(grey > whole.Width * whole.Height / 100, $"The turning disc covers only {grey} pixels of {name} ({folder}).");
            double share = differing / (double)(whole.Width * whole.Height);
            Assert.True(share < 0.002, $"{share:P2} of the pixels differ between {name} and the whole scene (pictures in {folder}).");
        }

        (long shortRun, long longRun) = Allocations(output);
        Assert.True(longRun <= shortRun, $"64 frames over the backdrop allocated {longRun} B against {shortRun} B for 8: the frames allocate.");
    }

    [Fact]
    public void The_shadow_of_what_moves_falls_on_what_turns_in_place_under_it_though_that_is_held_in_the_backdrop()
    {
        (string folder, _) = RunProbe();
        Picture plain = Picture.ReadBmp(Path.Combine(folder, "whole.bmp"));

        foreach (string name in new[] { "shaded.bmp", "shaded-single.bmp" })
        {
            // The box turns between the pictures, so only a shadow darkens a broad part of the disc.
            Picture shaded = Picture.ReadBmp(Path.Combine(folder, name));
            int darker = 0;
            for (int y = 0; y < plain.Height; y++)
            {
                for (int x = 0; x < plain.Width; x++)
                {
                    Rgb a = plain[x, y], b = shaded[x, y];
                    bool disc = a.B > 100 && Math.Abs(a.R - a.B) < 40 && Math.Abs(a.G - a.B) < 30 && a.B > a.R;
                    if (disc && a.R + a.G + a.B - (b.R + b.G + b.B) > 60)
                        darker++;
                }
            }
            Assert.True(darker > plain.Width * plain.Height / 1000, $"Only {darker} pixels of the disc are in the box's shadow in {name} (pictures in {folder}).");
        }
    }

    private static (string Folder, string Output) RunProbe()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Skip("No display (DISPLAY is not set); .ci/run provides one with Xvfb.");
        string folder = Directory.CreateTempSubdirectory("velmora-backdrop-").FullName;
        (int exitCode, string output) = ProbeProcess.Run(BackdropProbe.ProbeVariable, folder);
        if (exitCode == NoWindowExitCode)
            Assert.Skip($"The display could not open a window: {output.Trim()}");
        Assert.True(exitCode == 0, $"The backdrop probe failed with exit code {exitCode}:\n{output}");
        return (folder, output);
    }

    private static Dictionary<string, int> Redraws(string output)
    {
        var counts = new Dictionary<string, int>();
        foreach (string line in output.Split('\n'))
        {
            if (!line.StartsWith("redraws ", StringComparison.Ordinal))
                continue;
            string[] parts = line["redraws ".Length..].Trim().Split('=');
            counts[parts[0]] = int.Parse(parts[1], CultureInfo.InvariantCulture);
        }
        return counts;
    }

    private static (long Short, long Long) Allocations(string output)
    {
        foreach (string line in output.Split('\n'))
        {
            if (!line.StartsWith("alloc ", StringComparison.Ordinal))
                continue;
            string[] parts = line.Trim().Split(' ');
            return (long.Parse(parts[1]["short=".Length..], CultureInfo.InvariantCulture), long.Parse(parts[2]["long=".Length..], CultureInfo.InvariantCulture));
        }
        throw new InvalidOperationException($"The probe printed no allocation figures:\n{output}");
    }
}
