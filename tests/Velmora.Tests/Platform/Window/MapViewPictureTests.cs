namespace Velmora.Tests.Platform.Window;

/// <summary>
/// A map view draws its picture through a texture made once: in a real window (see <see cref="MapViewProbe"/>) the
/// turned picture must land the right way round, not mirrored nor upside down, and nothing of it outside its disc.
/// Skips without a display.
/// </summary>
public sealed class MapViewPictureTests
{
    private const int NoWindowExitCode = 3;

    [Fact]
    public void A_quarter_turned_view_shows_each_part_of_its_picture_where_the_turn_puts_it_and_only_inside_its_disc()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Skip("No display (DISPLAY is not set); .ci/run provides one with Xvfb.");
        string folder = Directory.CreateTempSubdirectory("velmora-mapview-").FullName;
        string png = Path.Combine(folder, "mapview.png");

        (int exitCode, string errors) = ProbeProcess.Run(MapViewProbe.ProbeVariable, png);
        if (exitCode == NoWindowExitCode)
            Assert.Skip($"The display could not open a window: {errors.Trim()}");
        Assert.True(exitCode == 0, $"The map view probe failed with exit code {exitCode}:\n{errors}");
        Picture picture = Picture.ReadBmp(Path.ChangeExtension(png, ".bmp"));

        // A quarter turn clockwise: the picture's left goes to the top, its top to the right.
        const int c = MapViewProbe.CentreX, m = MapViewProbe.CentreY, r = MapViewProbe.Radius, near = r / 2;
        AssertLooks(picture, "upper right (the picture's top-left quarter)", c + near / 2, m - near, Red);
        AssertLooks(picture, "lower right (the picture's top-right quarter)", c + near / 2, m + near, Green);
        AssertLooks(picture, "left (the picture's lower half)", c - near, m, Blue);
        AssertLooks(picture, "left, near the top", c - near, m - near, Blue);
        // Inside the view's square but outside its disc, the card shows.
        const int corner = (int)(r * 0.85);
        foreach ((int x, int y) in new[] { (c - corner, m - corner), (c + corner, m - corner), (c - corner, m + corner), (c + corner, m + corner) })
            AssertLooks(picture, $"the view's corner at ({x}, {y})", x, y, rgb => rgb.R < 40 && rgb.G < 40 && rgb.B < 40);
    }

    private static bool Red(Rgb c) => c.R > 150 && c.G < 90 && c.B < 90;

    private static bool Green(Rgb c) => c.G > 130 && c.R < 90 && c.B < 110;

    private static bool Blue(Rgb c) => c.B > 150 && c.R < 90 && c.G < 110;

    private static void AssertLooks(Picture picture, string where, int x, int y, Func<Rgb, bool> looksRight) =>
        Assert.True(looksRight(picture[x, y]), $"The {where} shows {picture[x, y]}.");
}
