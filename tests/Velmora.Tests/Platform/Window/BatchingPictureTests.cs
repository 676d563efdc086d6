namespace Velmora.Tests.Platform.Window;

/// <summary>
/// Culling and instancing must change how a scene is sent to the GPU, never what it looks like: a real window draws
/// the same town both ways (see <see cref="RenderProbe"/>) and the two pictures are compared pixel by pixel.
/// Skips without a display.
/// </summary>
public sealed class BatchingPictureTests
{
    private const int NoWindowExitCode = 3;

    [Fact]
    public void A_batched_and_culled_draw_shows_the_same_picture_as_drawing_every_renderer_one_by_one()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Skip("No display (DISPLAY is not set); .ci/run provides one with Xvfb.");
        string folder = Directory.CreateTempSubdirectory("velmora-batching-").FullName;

        (int exitCode, string output) = ProbeProcess.Run(RenderProbe.ProbeVariable, folder);
        if (exitCode == NoWindowExitCode)
            Assert.Skip($"The display could not open a window: {output.Trim()}");
        Assert.True(exitCode == 0, $"The render probe failed with exit code {exitCode}:\n{output}");
        Picture batched = Picture.ReadBmp(Path.Combine(folder, "batched.bmp"));
        Picture plain = Picture.ReadBmp(Path.Combine(folder, "plain.bmp"));

        Assert.True(batched.DistinctColours(step: 8) > 30, "The batched picture is nearly blank.");
        int differing = 0;
        for (int y = 0; y < plain.Height; y++)
        {
            for (int x = 0; x < plain.Width; x++)
            {
                Rgb a = batched[x, y], b = plain[x, y];
                if (Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))) > 12)
                    differing++;
            }
        }
        // Rounding of the two shader variants may move an edge pixel here and there, nothing more.
        double share = differing / (double)(plain.Width * plain.Height);
        Assert.True(share < 0.002, $"{share:P2} of the pixels differ between the batched and the plain draw (pictures in {folder}).");
        (int batchedCalls, int plainCalls) = DrawCalls(output);
        Assert.True(batchedCalls * 3 < plainCalls, $"Batching should cut the draw calls to well under a third; it drew {batchedCalls} against {plainCalls}.");
    }

    [Fact]
    public void At_half_the_render_scale_and_with_smooth_edges_the_picture_is_the_same_town_the_right_way_up()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Skip("No display (DISPLAY is not set); .ci/run provides one with Xvfb.");
        string folder = Directory.CreateTempSubdirectory("velmora-scale-").FullName;

        (int exitCode, string output) = ProbeProcess.Run(RenderProbe.ProbeVariable, folder);
        if (exitCode == NoWindowExitCode)
            Assert.Skip($"The display could not open a window: {output.Trim()}");
        Assert.True(exitCode == 0, $"The render probe failed with exit code {exitCode}:\n{output}");
        Picture full = Picture.ReadBmp(Path.Combine(folder, "batched.bmp"));

        // A stretched half-size picture blurs edges but keeps every surface where it was: a picture upside down, in a
        // corner of the window or drawn at the wrong size differs over most of it.
        foreach ((string name, double mostDiffering) in new[] { ("half.bmp", 0.12), ("smooth.bmp", 0.03) })
        {
            Picture other = Picture.ReadBmp(Path.Combine(folder, name));
            Assert.Equal((full.Width, full.Height), (other.Width, other.Height));
            int differing = 0;
            for (int y = 0; y < full.Height; y++)
            {
                for (int x = 0; x < full.Width; x++)
                {
                    Rgb a = full[x, y], b = other[x, y];
                    if (Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))) > 40)
                        differing++;
                }
            }
            double share = differing / (double)(full.Width * full.Height);
            Assert.True(share < mostDiffering, $"{share:P2} of the pixels of {name} differ from the full-scale picture (pictures in {folder}).");
        }
    }

    [Fact]
    public void Without_shadows_the_same_town_is_lit_where_it_was_shaded_and_nowhere_darker()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Skip("No display (DISPLAY is not set); .ci/run provides one with Xvfb.");
        string folder = Directory.CreateTempSubdirectory("velmora-unshadowed-").FullName;

        (int exitCode, string output) = ProbeProcess.Run(RenderProbe.ProbeVariable, folder);
        if (exitCode == NoWindowExitCode)
            Assert.Skip($"The display could not open a window: {output.Trim()}");
        Assert.True(exitCode == 0, $"The render probe failed with exit code {exitCode}:\n{output}");
        Picture shadowed = Picture.ReadBmp(Path.Combine(folder, "batched.bmp"));
        Picture unshadowed = Picture.ReadBmp(Path.Combine(folder, "unshadowed.bmp"));

        // The frame without a map is drawn by the shader without shadow lookups: the sun must reach everywhere it did,
        // and also where the map shaded it. A variant that lost the sun or the fog darkens or changes most of it.
        int darker = 0, lighter = 0;
        for (int y = 0; y < shadowed.Height; y++)
        {
            for (int x = 0; x < shadowed.Width; x++)
            {
                Rgb a = shadowed[x, y], b = unshadowed[x, y];
                int change = b.R + b.G + b.B - (a.R + a.G + a.B);
                if (change < -24)
                    darker++;
                else if (change > 24)
                    lighter++;
            }
        }
        double pixels = shadowed.Width * shadowed.Height;
        Assert.True(darker / pixels < 0.002, $"{darker / pixels:P2} of the pixels are darker without shadows (pictures in {folder}).");
        Assert.True(lighter / pixels > 0.02, $"Only {lighter / pixels:P2} of the pixels lit up without shadows; the low sun shades much of the town (pictures in {folder}).");
    }

    private static (int Batched, int Plain) DrawCalls(string output)
    {
        foreach (string line in output.Split('\n'))
        {
            if (!line.StartsWith("draw_calls ", StringComparison.Ordinal))
                continue;
            string[] parts = line.Trim().Split(' ');
            return (int.Parse(parts[1]["batched=".Length..]), int.Parse(parts[2]["plain=".Length..]));
        }
        throw new InvalidOperationException($"The probe printed no draw-call figures:\n{output}");
    }
}
