using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;

namespace Velmora.Play.Guidance;

/// <summary>
/// The minimap: the whole street graph, north up, with the route guide's line from the car to its target, the
/// pick-up (a dot, until the passenger has boarded), the drop-off (a diamond), a slow pulse round the current target
/// and the car as an arrow pointing where it heads.
/// </summary>
/// <remarks>
/// The streets are drawn once, into a picture of their own; the marks are redrawn into theirs every frame, into
/// lists that keep their room, so a frame allocates nothing. Main thread only.
/// </remarks>
public sealed class Minimap : Component
{
    private const float RouteWidth = 4f;
    private const float RouteEdgeWidth = 7f;
    private const float StopRadius = 6f;
    // One pulse a second: slow enough never to flash, quick enough to catch the eye.
    private const float PulseHertz = 1f;

    private static readonly UiColour StreetColour = UiColour.FromHex(0x8A93A1);
    private static readonly UiColour EdgeColour = UiColour.FromHex(0x0B0F16);
    private static readonly UiColour CarColour = UiColour.White;

    /// <summary>The route guide whose car, target and line are shown.</summary>
    public RouteGuide? guide;

    /// <summary>The picture the streets are drawn into, once.</summary>
    public UiShapes? streets;

    /// <summary>The picture of the route, the stops and the car, over the streets and of the same size.</summary>
    public UiShapes? marks;

    /// <summary>The route's line, in the route guide's signal colour.</summary>
    public UiColour routeColour = UiColour.FromHex(0x56B4E9);

    /// <summary>The pick-up and drop-off marks, in the stops' signal colour.</summary>
    public UiColour stopColour = UiColour.FromHex(0x009E73);

    /// <summary>Canvas units kept clear between the city's outer streets and the picture's edges.</summary>
    public float padding = 14f;

    /// <summary>How the ground maps to the pictures; fixed once the minimap has started.</summary>
    public MinimapProjection Projection { get; private set; }

    protected override void OnStart()
    {
        UiShapes picture = Required(streets);
        StreetGraph graph = Required(guide).map is { } map ? map.City.Graph : throw new InvalidOperationException($"The route guide of '{GameObject.Name}' has no street map.");
        (Vector2 min, Vector2 max) = graph.Bounds();
        Projection = MinimapProjection.Fit(min, max, picture.Rect.Width, picture.Rect.Height, padding);
        DrawStreets(graph, picture);
    }

    protected override void OnLateUpdate() => DrawMarks();

    /// <summary>Redraws the route, the stops and the car.</summary>
    internal void DrawMarks()
    {
        RouteGuide route = Required(guide);
        UiShapes picture = Required(marks);
        picture.Clear();
        if (route.Target == GuideTarget.None)
            return;
        if (route.HasRoute)
            DrawRoute(route, picture);
        StreetMap map = Required(route.map);
        LevelPlan level = map.Level;
        StreetGraph graph = map.City.Graph;
        Vector2 pickUp = Projection.ToCanvas(RouteGeometry.KerbLanePoint(graph, level.PickUp));
        Vector2 dropOff = Projection.ToCanvas(RouteGeometry.KerbLanePoint(graph, level.DropOff));
        Pulse(picture, route.Target == GuideTarget.PickUp ? pickUp : dropOff);
        if (route.Target == GuideTarget.PickUp)
            picture.AddDot(new UiDot(pickUp, StopRadius, stopColour, 2f, UiColour.White));
        Diamond(picture, dropOff, StopRadius + 2.5f, UiColour.White);
        Diamond(picture, dropOff, StopRadius, stopColour);
        CarArrow(picture, Projection.ToCanvas(route.CarAt), route.CarHeading);
    }

    // One strip per run of a street's segments end to end, so a straight street is one line, not one per block.
    private void DrawStreets(StreetGraph graph, UiShapes picture)
    {
        picture.Clear();
        StreetSegment? previous = null;
        for (int i = 0; i < graph.Segments.Count; i++)
        {
            StreetSegment segment = graph.Segments[i];
            bool continues = previous is not null && previous.Street == segment.Street && previous.B == segment.A;
            if (!continues)
            {
                float width = MathF.Max(2f, 2f * segment.HalfWidth(graph.LaneWidth) * Projection.UnitsPerMetre);
                picture.BeginStrip(width, StreetColour);
                picture.AddPoint(Projection.ToCanvas(graph.Nodes[segment.A].Position));
            }
            picture.AddPoint(Projection.ToCanvas(graph.Nodes[segment.B].Position));
            previous = segment;
        }
    }

    private void DrawRoute(RouteGuide route, UiShapes picture)
    {
        IReadOnlyList<Vector2> path = route.Path;
        // From where the car is on the line, not from where the route was planned.
        int piece = 0;
        float pieceStart = 0f;
        Vector2 start = Polyline.TryPointAt(path, route.CarAlong, ref piece, ref pieceStart, out Vector2 onLine, out _) ? onLine : path[0];
        int first = Math.Min(route.CarPiece + 1, path.Count);
        Strip(picture, path, start, first, RouteEdgeWidth, EdgeColour);
        Strip(picture, path, start, first, RouteWidth, routeColour);
    }

    private void Strip(UiShapes picture, IReadOnlyList<Vector2> path, Vector2 start, int first, float width, UiColour colour)
    {
        picture.BeginStrip(width, colour);
        picture.AddPoint(Projection.ToCanvas(start));
        for (int i = first; i < path.Count; i++)
            picture.AddPoint(Projection.ToCanvas(path[i]));
    }

    private void Pulse(UiShapes picture, Vector2 at)
    {
        float phase = (float)(Time.GameTime * PulseHertz % 1.0);
        picture.AddDot(new UiDot(at, StopRadius + 10f * phase, stopColour.WithAlpha((byte)(170f * (1f - phase)))));
    }

    private static void Diamond(UiShapes picture, Vector2 at, float radius, UiColour colour)
    {
        Vector2 up = new(0f, -radius), down = new(0f, radius), left = new(-radius, 0f), right = new(radius, 0f);
        picture.AddTriangle(new UiTriangle(at + up, at + right, at + down, colour));
        picture.AddTriangle(new UiTriangle(at + down, at + left, at + up, colour));
    }

    private static void CarArrow(UiShapes picture, Vector2 at, Vector2 heading)
    {
        Vector2 side = new(-heading.Y, heading.X);
        // A dark rim under the white arrow keeps it readable over the route and the streets alike.
        Arrow(picture, at, heading, side, 1.45f, EdgeColour);
        Arrow(picture, at, heading, side, 1f, CarColour);
    }

    private static void Arrow(UiShapes picture, Vector2 at, Vector2 heading, Vector2 side, float size, UiColour colour)
    {
        Vector2 tip = at + heading * 9f * size;
        Vector2 back = at - heading * 5f * size;
        Vector2 notch = at - heading * 2f * size;
        picture.AddTriangle(new UiTriangle(tip, back + side * 6f * size, notch, colour));
        picture.AddTriangle(new UiTriangle(tip, notch, back - side * 6f * size, colour));
    }
}
