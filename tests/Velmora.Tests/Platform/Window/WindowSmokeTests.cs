using System.Buffers.Binary;
using System.Diagnostics;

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

        (int exitCode, string errors) = RunProbe(png);
        if (exitCode == NoWindowExitCode)
            Assert.Skip($"The display could not open a window: {errors.Trim()}");
        Assert.True(exitCode == 0, $"The window probe failed with exit code {exitCode}:\n{errors}");
        Assert.True(File.Exists(png), "The probe saved no screenshot.");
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

    private static (int ExitCode, string Errors) RunProbe(string png)
    {
        string assembly = typeof(WindowProbe).Assembly.Location;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(assembly);
        start.Environment[WindowProbe.ProbeVariable] = png;
        using Process process = Process.Start(start) ?? throw new InvalidOperationException("The window probe did not start.");
        Task<string> errors = process.StandardError.ReadToEndAsync();
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The window probe did not finish within 90 seconds.");
        }
        return (process.ExitCode, errors.Result + output.Result);
    }

    internal readonly record struct Rgb(byte R, byte G, byte B);

    /// <summary>A 24- or 32-bit uncompressed BMP, as raylib writes it.</summary>
    private sealed class Picture(int width, int height, Rgb[] pixels)
    {
        public int Width => width;
        public int Height => height;
        public Rgb this[int x, int y] => pixels[y * width + x];

        public static Picture ReadBmp(string path)
        {
            byte[] file = File.ReadAllBytes(path);
            int dataOffset = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(10));
            int width = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(18));
            int rawHeight = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(22));
            int bitsPerPixel = BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(28));
            Assert.True(bitsPerPixel is 24 or 32, $"Unexpected BMP depth {bitsPerPixel}.");
            int bytesPerPixel = bitsPerPixel / 8;
            int height = Math.Abs(rawHeight);
            int stride = (width * bytesPerPixel + 3) & ~3;
            var pixels = new Rgb[width * height];
            for (int row = 0; row < height; row++)
            {
                // Positive heights store the bottom row first.
                int y = rawHeight > 0 ? height - 1 - row : row;
                int rowStart = dataOffset + row * stride;
                for (int x = 0; x < width; x++)
                {
                    int at = rowStart + x * bytesPerPixel;
                    pixels[y * width + x] = new Rgb(file[at + 2], file[at + 1], file[at]);
                }
            }
            return new Picture(width, height, pixels);
        }

        public int DistinctColours(int step)
        {
            var seen = new HashSet<Rgb>();
            for (int i = 0; i < pixels.Length; i += step)
                seen.Add(pixels[i]);
            return seen.Count;
        }
    }
}
