/*
 * Opens level 1 in windows of several shapes and checks where the HUD, the pause banner and the
 * on-screen controls land. LevelIn turns a window size into the visible canvas area, gives it to
 * both the interface and the ads, and runs a few frames. RectOf and ShownRect then read the
 * widgets' canvas rectangles, which the tests compare with the same area worked out again. Canvas
 * Y grows downwards throughout, so a smaller Y is higher on the screen.
 */
using Velmora.Platform.Raylib.Interface;
using Velmora.Platform.Services;
using Velmora.Platform.Ui;
using Velmora.Play;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Guidance;

/// <summary>The level's HUD keeps to the window's own edges, whatever its shape, as the window host tells the engine.</summary>
public sealed class HudEdgeTests
{
    public HudEdgeTests() => SharedFlags.ResetToProcessStart();

    // The HUD element, and which of the window's edges it keeps to: left or right (or neither), top or bottom.
    public static TheoryData<string, char, char> Corners => new()
    {
        { "coin icon", 'L', 'T' },
        { "coinTextScore", 'L', 'T' },
        { "leveltime", '-', 'T' },
        { "timeBar", '-', 'T' },
        { "pause button", 'R', 'T' },
        { "steering button", 'R', 'T' },
        { "minimap", 'L', 'B' },
        { "speedometer", 'R', 'B' },
    };

    /// <summary>
    /// The area is set after the level has opened, so the three frames are needed before a
    /// rectangle is read. With ads wanted, the connection and the creatives are in place before
    /// those frames run.
    /// </summary>
    private static TestEngine LevelIn(int width, int height, bool withAds = false)
    {
        TestEngine game = DowntownGame.Open(level: 1);
        if (withAds)
        {
            game.Desktop.IsInternetReachable = true;
            game.Engine.Ads.Creatives = Velmora.Services.HouseAdCatalog.All;
        }
        UiRect area = CanvasViewport.For(width, height).VisibleCanvasArea;
        game.Engine.Interface.VisibleArea = area;
        game.Engine.Ads.WindowArea = new AdRect(area.X, area.Y, area.Width, area.Height);
        game.Frames(3);
        return game;
    }

    /// <summary>
    /// Goes by object name alone, so it suits names that occur once in the scene; for the controls
    /// that each car repeats, use ShownRect.
    /// </summary>
    private static UiRect RectOf(TestEngine game, string name) => game.Engine.Find(name)!.GetComponent<Widget>()!.CanvasRect;

    [Theory]
    [MemberData(nameof(Corners))]
    public void Each_HUD_element_keeps_its_margins_to_the_window_edges_of_800x600_and_2560x1080(string name, char across, char down)
    {
        // The 1280x720 layout is the reference: margins measured in it must come back at the edges
        // of the other windows.
        UiRect wide = RectOf(LevelIn(1280, 720), name);
        foreach ((int width, int height) in new[] { (800, 600), (1920, 1080), (2560, 1080), (1024, 1024) })
        {
            UiRect window = CanvasViewport.For(width, height).VisibleCanvasArea;
            UiRect shown = RectOf(LevelIn(width, height), name);
            string where = $"{name} at {width}x{height}";

            Assert.True(shown.X >= window.X && shown.Right <= window.Right && shown.Y >= window.Y && shown.Bottom <= window.Bottom, where);
            // A widget on the right keeps its distance from the right edge: if its X is 1200 in
            // the reference, it sits 80 units in, so window.Right - 80 is expected. A widget
            // marked '-' keeps its X unchanged, because it follows neither side edge.
            float expectedX = across switch
            {
                'L' => window.X + wide.X,
                'R' => window.Right - (1280f - wide.X),
                _ => wide.X,
            };
            // The same rule downwards: a widget whose top is at 600 of 720 in the reference must
            // start 120 units above the window's bottom.
            float expectedY = down == 'T' ? window.Y + wide.Y : window.Bottom - (720f - wide.Y);
            Assert.Equal(expectedX, shown.X, 1);
            Assert.Equal(expectedY, shown.Y, 1);
        }
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void Paused_in_any_window_the_top_right_banner_stays_clear_of_the_pause_button(int width, int height)
    {
        TestEngine game = LevelIn(width, height, withAds: true);
        Assert.True(game.Engine.Ads.WaitUntilSettled(TimeSpan.FromSeconds(10)));
        game.Frames(2);
        game.Press(nameof(gamemanager.pause));
        // The ads have to settle a second time after the pause, because the banner looked for
        // below is the one on show while the game is paused.
        Assert.True(game.Engine.Ads.WaitUntilSettled(TimeSpan.FromSeconds(10)));
        game.Frames(2);

        BannerView banner = Assert.Single(game.Engine.Ads.Banners, b => b.IsVisible && b.Position == AdPosition.TopRight);
        UiRect window = CanvasViewport.For(width, height).VisibleCanvasArea;
        AdRect ad = banner.CanvasRect;
        UiRect pause = RectOf(game, "pause button");

        Assert.Equal(window.Right, ad.Right, 1);
        Assert.Equal(window.Y, ad.Y, 1);
        // Ending at or above the button's top edge rules out an overlap whatever the two widths
        // are.
        Assert.True(ad.Bottom <= pause.Y, $"the banner reaches {ad.Bottom}, the pause button starts at {pause.Y}");
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void The_on_screen_controls_keep_to_the_bottom_corners_and_the_minimap_and_speedometer_sit_above_them(int width, int height)
    {
        TestEngine game = LevelIn(width, height);
        // The rule is set on every car's controls, so it does not matter which car is chosen.
        // Without it ShownRect could find no shown widget, and Single would throw.
        foreach (Velmora.Platform.Vehicles.CarControls controls in game.Engine.All<Velmora.Platform.Vehicles.CarControls>())
            controls.ScreenRule = Velmora.Platform.Vehicles.OnScreenControlsRule.Always;
        game.Frames(2);
        UiRect window = CanvasViewport.For(width, height).VisibleCanvasArea;

        UiRect gas = ShownRect(game, "gas pedal"), left = ShownRect(game, "steer left");
        Assert.Equal(window.Right - 40f, gas.Right, 1);
        Assert.Equal(window.Bottom - 30f, gas.Bottom, 1);
        Assert.Equal(window.X + 40f, left.X, 1);
        Assert.Equal(window.Bottom - 30f, left.Bottom, 1);
        // Only heights are compared: the map must end where the arrows begin, or higher.
        Assert.True(RectOf(game, "minimap").Bottom <= left.Y, "the minimap runs into the steering arrows");
        Assert.True(RectOf(game, "speedometer").Bottom <= ShownRect(game, "brake pedal").Y, "the speedometer runs into the pedals");
    }

    // The chosen car's control of that name: each car has its own, and only the chosen one shows.
    private static UiRect ShownRect(TestEngine game, string name) =>
        game.Engine.All<Widget>().Single(w => w.GameObject.Name == name && w.IsShown).CanvasRect;
}
