using System.Numerics;
using System.Runtime.CompilerServices;
using Velmora.Platform.Core;
using Velmora.Platform.Raylib;
using Velmora.Platform.Rendering;
using Velmora.Platform.Storage;
using Velmora.Platform.Ui;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Window;

/// <summary>
/// The child-process side of <see cref="MapViewPictureTests"/>: draws a map view of a picture of three coloured parts,
/// turned a quarter clockwise, in a real window, and saves the frame as a BMP at the path in <see cref="ProbeVariable"/>.
/// Without the variable it does nothing.
/// </summary>
internal static class MapViewProbe
{
    public const string ProbeVariable = "VELMORA_MAPVIEW_PROBE_PNG";

    /// <summary>Where the view's disc lies in the 1280x720 picture: centre and radius in pixels.</summary>
    public const int CentreX = 640, CentreY = 360, Radius = 200;

    public static readonly UiColour TopLeft = UiColour.FromHex(0xD03020), TopRight = UiColour.FromHex(0x20B040), Bottom = UiColour.FromHex(0x2040D0);
    public static readonly UiColour Card = UiColour.FromHex(0x101010);

    [ModuleInitializer]
    internal static void RunWhenAsked()
    {
        string? path = Environment.GetEnvironmentVariable(ProbeVariable);
        if (string.IsNullOrEmpty(path))
            return;
        Environment.Exit(WindowProbe.DrawAndSave(path, Build));
    }

    /// <summary>
    /// A square card with a view of a 200 by 200 picture (red top-left quarter, green top-right quarter, blue lower
    /// half) centred on the picture's middle, at a zoom that fits it to the disc, turned a quarter clockwise.
    /// </summary>
    private static void Build(Engine engine)
    {
        engine.CreateObject("camera").AddComponent<Camera>();
        Canvas canvas = engine.CreateCanvas("canvas");
        Panel card = canvas.AddPanel("card", new UiRect(CentreX - Radius - 20, CentreY - Radius - 20, 2 * Radius + 40, 2 * Radius + 40), Card);
        UiMapView view = engine.CreateObject("view", card.Transform).AddComponent<UiMapView>();
        view.Rect = new UiRect(20, 20, 2 * Radius, 2 * Radius);
        view.StillSize = new Vector2(200f);
        view.Background = UiColour.White;
        view.Still.AddRectangle(Vector2.Zero, new Vector2(100f, 100f), TopLeft);
        view.Still.AddRectangle(new Vector2(100f, 0f), new Vector2(200f, 100f), TopRight);
        view.Still.AddRectangle(new Vector2(0f, 100f), new Vector2(200f), Bottom);
        view.StillChanged();
        view.Centre = new Vector2(100f);
        view.Zoom = Radius / 100f;
        view.Detail = view.Zoom;
        view.TurnRadians = MathF.PI / 2f;
    }
}
