using System.Numerics;
using Velmora.Play;
using Velmora.Play.Effects;
using Velmora.Play.Guidance;
using Velmora.Scenes.City;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.Ui;
using Velmora.Platform.Vehicles;

using Velmora.State;

namespace Velmora.Scenes;

/// <summary>
/// Builds the guidance of the level being played: the route guide with its chevrons on the road, and a HUD of its
/// own with the minimap (bottom left), the speedometer (bottom right) and the objective line (under the timer), plus
/// the reason line on the failure panel.
/// </summary>
/// <remarks>
/// The HUD's canvas draws beneath the level's canvas, so the pause and end panels cover it. The minimap and the
/// speedometer sit in their corners and rise above the on-screen driving controls while those show.
/// </remarks>
public static class GuidanceBuilder
{
    private const int ChevronCount = 12;
    private const float Margin = 24f;
    private const float MinimapWidth = 220f;
    // The round view over the distance line.
    private const float MinimapHeight = 258f;
    private const float MinimapInset = 10f;
    private const float SpeedometerWidth = 196f;
    private const float SpeedometerHeight = 92f;

    private static readonly UiColour Backdrop = UiColour.FromHex(0x1E2430, 217);

    /// <summary>Builds the guidance into the level scene; the controller, its cars and panels and the level's actors must exist.</summary>
    /// <exception cref="InvalidOperationException">The scene has no street map or not exactly one pick-up point.</exception>
    /// <param name="corners">Where the minimap, the speedometer and the objective line are counted as HUD, when given.</param>
    /// <param name="signals">The level's signal materials; the standard palette's when not given.</param>
    public static RouteGuide Build(Engine engine, LevelController controller, SignalMaterials? signals = null, HudCorners? corners = null)
    {
        signals ??= new SignalMaterials(SignalPalette.Standard);
        RouteGuide guide = BuildRouteGuide(engine, controller, signals.Route);
        Canvas hud = engine.CreateCanvas("guidance hud", sortOrder: -1);
        guide.hud = hud.GameObject;
        corners ??= new HudCorners();
        corners.Add(BuildMinimap(hud, guide, controller, signals.Palette), HudCorners.BottomLeft);
        corners.Add(BuildSpeedometer(hud, guide, controller), HudCorners.BottomRight);
        corners.Add(BuildObjectiveLine(hud, guide), HudCorners.TopMiddle);
        BuildFailureReason(controller);
        return guide;
    }

    private static RouteGuide BuildRouteGuide(Engine engine, LevelController controller, Material material)
    {
        IReadOnlyList<PickUpPoint> pickUps = engine.All<PickUpPoint>();
        if (pickUps.Count != 1)
            throw new InvalidOperationException($"The route guide leads to one pick-up point; the level scene has {pickUps.Count}.");
        GameObject host = engine.CreateObject("route guide");
        RouteGuide guide = host.AddComponent<RouteGuide>();
        guide.map = StreetMap.In(engine) ?? throw new InvalidOperationException("The route guide needs the scene's street map, and there is none.");
        guide.controller = controller;
        guide.pickUp = pickUps[0];
        RouteChevrons chevrons = host.AddComponent<RouteChevrons>();
        chevrons.guide = guide;
        Mesh mesh = ChevronMesh();
        for (int i = 0; i < ChevronCount; i++)
        {
            MeshRenderer renderer = engine.CreateObject($"route chevron {i + 1}", host.Transform).AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Materials = [material];
            renderer.Enabled = false;
            chevrons.chevrons.Add(renderer);
        }
        return guide;
    }

    // A flat ">" pointing along -Z, the way an object faces: two arms meeting in a tip, as wide as most of a lane.
    private static Mesh ChevronMesh()
    {
        var tip = new Vector2(0f, -0.9f);
        var backRight = new Vector2(1.25f, 0.5f);
        Vector2 arm = backRight - tip;
        float angle = MathF.Atan2(arm.X, arm.Y);
        Vector2 centre = (tip + backRight) / 2f;
        var size = new Vector3(0.8f, 0.03f, arm.Length() + 0.3f);
        return new MeshBuilder()
            .AddBox(Vector3.Zero, size, transform: Matrix4x4.CreateRotationY(angle) * Matrix4x4.CreateTranslation(centre.X, 0f, centre.Y))
            .AddBox(Vector3.Zero, size, transform: Matrix4x4.CreateRotationY(-angle) * Matrix4x4.CreateTranslation(-centre.X, 0f, centre.Y))
            .Build("route chevron");
    }

    private static Panel BuildMinimap(Canvas hud, RouteGuide guide, LevelController controller, SignalPalette palette)
    {
        var home = new UiRect(Margin, Canvas.ReferenceHeight - Margin - MinimapHeight, MinimapWidth, MinimapHeight);
        Panel panel = hud.AddPanel("minimap", home, Backdrop);
        panel.Roundness = 0.15f;
        Minimap minimap = panel.GameObject.AddComponent<Minimap>();
        minimap.guide = guide;
        minimap.routeColour = UiColour.FromHex(palette.Route);
        minimap.stopColour = UiColour.FromHex(palette.Stop);
        float side = MinimapWidth - 2f * MinimapInset;
        var view = new UiRect(MinimapInset, MinimapInset, side, side);
        UiMapView city = panel.Engine.CreateObject("minimap city", panel.Transform).AddComponent<UiMapView>();
        city.Rect = view;
        city.RimColour = Backdrop;
        minimap.city = city;
        minimap.pictureOrigin = MinimapPicture.Draw(guide.map!.City, city);
        minimap.marks = AddShapes(panel, "minimap marks", view);
        float below = MinimapInset + side;
        minimap.distance = panel.AddLabel("minimap distance", new UiRect(0, below, MinimapWidth, MinimapHeight - below - 4f), "", 22f);
        KeepInCorner(panel, home, controller, static screen => [screen.Left, screen.Right, screen.SteeringWheel]);
        return panel;
    }

    private static UiShapes AddShapes(Panel panel, string name, UiRect rect)
    {
        UiShapes shapes = panel.Engine.CreateObject(name, panel.Transform).AddComponent<UiShapes>();
        shapes.Rect = rect;
        return shapes;
    }

    private static Panel BuildSpeedometer(Canvas hud, RouteGuide guide, LevelController controller)
    {
        var home = new UiRect(Canvas.ReferenceWidth - Margin - SpeedometerWidth, Canvas.ReferenceHeight - Margin - SpeedometerHeight, SpeedometerWidth, SpeedometerHeight);
        Panel panel = hud.AddPanel("speedometer", home, Backdrop);
        panel.Roundness = 0.35f;
        panel.AddImage("speed gauge back", new UiRect(14, 14, 64, 64), UiColour.White.WithAlpha(45), UiPicture.Ring);
        UiImage gauge = panel.AddImage("speed gauge", new UiRect(14, 14, 64, 64), UiColour.White, UiPicture.Ring);
        gauge.FillMethod = FillMethod.Radial;
        Speedometer speedometer = panel.GameObject.AddComponent<Speedometer>();
        speedometer.guide = guide;
        speedometer.gauge = gauge;
        // Three figures at 48 leave the reading room to grow with larger text.
        speedometer.reading = panel.AddLabel("speed", new UiRect(84, 4, 98, 60), "0", 48f, alignment: TextAlignment.Right);
        speedometer.unit = panel.AddLabel("speed unit", new UiRect(84, 60, 98, 26), "km/h", 22f, UiColour.FromHex(0xC9D1DC), TextAlignment.Right);
        KeepInCorner(panel, home, controller, static screen => [screen.Gas, screen.Brake]);
        return panel;
    }

    private static Panel BuildObjectiveLine(Canvas hud, RouteGuide guide)
    {
        Panel pill = hud.AddPanel("objective", UiRect.Centred(Canvas.ReferenceWidth / 2f, 112f, 320f, 40f), Backdrop);
        pill.Roundness = 1f;
        ObjectiveLine objective = hud.GameObject.AddComponent<ObjectiveLine>();
        objective.guide = guide;
        objective.backdrop = pill.GameObject;
        objective.line = pill.AddLabel("objective text", new UiRect(0, 0, 320, 40), "", 22f);
        return pill;
    }

    private static void BuildFailureReason(LevelController controller)
    {
        GameObject panel = controller.failpanel ?? throw new InvalidOperationException("The failure reason goes on the failure panel, and the controller has none.");
        Widget backdrop = panel.GetComponent<Widget>() ?? throw new InvalidOperationException("The failure panel is not a widget.");
        // Between the panel's title and its buttons.
        Label reason = backdrop.AddLabel("failure reason", new UiRect(0, 100, backdrop.Rect.Width, 56), "", 28f, UiColour.FromHex(0xFFD0B0));
        reason.GameObject.AddComponent<FailureReasonLabel>().reason = reason;
    }

    // Every car's on-screen controls are listed: only the chosen car's ever show.
    private static void KeepInCorner(Panel panel, UiRect home, LevelController controller, Func<OnScreenControls, Widget[]> beneath)
    {
        CornerPlacement placement = panel.GameObject.AddComponent<CornerPlacement>();
        placement.element = panel;
        placement.home = home;
        for (int i = 0; i < controller.cars.Length; i++)
        {
            if (controller.cars[i]?.GetComponent<CarControls>()?.Screen is { } screen)
                placement.avoid.AddRange(beneath(screen));
        }
    }
}
