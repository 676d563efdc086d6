namespace Velmora.Tests.Platform.Window;

/// <summary>
/// Opens a real window (in a child process, see <see cref="WindowProbe"/>), draws a lit red box on grey ground with a
/// black panel and a white label in the top-left corner, and checks the saved picture. Skips without a display.
/// </summary>
public sealed class WindowSmokeTests
{
    private const int NoWindowExitCode = 3;

    [Fact]
    public void A_real_window_draws_the_lit_box_and_the_canvas_label_where_they_belong()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Skip("No display (DISPLAY is not set); .ci/run provides one with Xvfb.");
        string folder = Directory.CreateTempSubdirectory("velmora-window-").FullName;
        string png = Path.Combine(folder, "probe.png");
        // A link where the picture goes is replaced by the picture, never written through.
        string victim = Path.Combine(folder, "victim.txt");
        File.WriteAllText(victim, "keep");
        File.CreateSymbolicLink(png, victim);

        (int exitCode, string errors) = ProbeProcess.Run(WindowProbe.ProbeVariable, png);
        if (exitCode == NoWindowExitCode)
            Assert.Skip($"The display could not open a window: {errors.Trim()}");
        Assert.True(exitCode == 0, $"The window probe failed with exit code {exitCode}:\n{errors}");
        Assert.True(File.Exists(png), "The probe saved no screenshot.");
        Assert.Null(new FileInfo(png).LinkTarget);
        Assert.Equal("keep", File.ReadAllText(victim));
        Assert.Equal(["probe.bmp", "probe.png", "victim.txt"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        Picture picture = Picture.ReadBmp(Path.ChangeExtension(png, ".bmp"));

        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours(step: 8) > 20, "The picture is nearly blank.");
        // The box stands in the middle, red whichever face is seen, darker on the face turned from the sun.
        AssertRegion(picture, "box", 560, 240, 720, 420, c => c.R > 90 && c.R > c.G * 2 && c.R > c.B * 2, minimumShare: 0.9);
        AssertRegion(picture, "ground", 100, 600, 1180, 700, c => Math.Abs(c.R - c.G) < 12 && Math.Abs(c.G - c.B) < 12 && c.R > 40, minimumShare: 0.95);
        AssertRegion(picture, "sky", 400, 20, 900, 150, c => c.B > c.R + 30, minimumShare: 0.95);
        // The label's glyphs are white on the black panel: both must be there.
        AssertRegion(picture, "panel", 24, 24, 316, 116, c => c.R < 30 && c.G < 30 && c.B < 30, minimumShare: 0.5);
        AssertRegion(picture, "label text", 60, 40, 280, 100, c => c.R > 200 && c.G > 200 && c.B > 200, minimumShare: 0.12);
    }

    private static void AssertRegion(Picture picture, string what, int left, int top, int right, int bottom, Func<Rgb, bool> looksRight, double minimumShare)
    {
        int matching = 0, total = 0;
        for (int y = top; y < bottom; y++)
        {
            for (int x = left; x < right; x++)
            {
                total++;
                if (looksRight(picture[x, y]))
                    matching++;
            }
        }
        double share = matching / (double)total;
        Assert.True(share >= minimumShare,
            $"Only {share:P0} of the {what} region ({left},{top})-({right},{bottom}) looks right; {minimumShare:P0} expected. Middle pixel: {picture[(left + right) / 2, (top + bottom) / 2]}.");
    }
}
