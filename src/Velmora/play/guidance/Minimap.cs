using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;

using Velmora.State;

namespace Velmora.Play.Guidance;

/// <summary>
/// The minimap: a round view of the city centred on the car, heading up (the car's arrow always points up) or north
/// up, that sees further the faster the car goes. Over the city's picture it draws the route guide's line from the car
/// to its target, the pick-up (a dot, until the passenger has boarded), the drop-off (a diamond), a slow pulse round
/// the current target (held at the rim, in the direction to go, while it lies beyond it) and the car as an arrow; under
/// it, the distance along the route to the next stop.
/// </summary>
/// <remarks>
/// The city's picture is drawn once, by the scene's builder, and only turned and zoomed here; the marks are redrawn
/// every frame into lists that keep their room, and the distance's label changes only when its figure does, to one of
/// a table of texts made once, so a frame allocates nothing. Main thread only.
/// </remarks>
public sealed class Minimap : Component
{
    private const float RouteWidth = 4f;
    private const float RouteEdgeWidth = 7f;
    private const float StopRadius = 6f;
    // One pulse a second: slow enough never to flash, quick enough to catch the eye.
    private const float PulseHertz = 1f;
    private const float PulseReach = 10f;

    private static readonly UiColour EdgeColour = UiColour.FromHex(0x0B0F16);
    private static readonly UiColour CarColour = UiColour.White;

    private float _reachMetres;
    private int _shownCode = -1;
    private bool _shownImperial;
    private int _measuredPlan = -1;
    private float _pathLength;

    /// <summary>The route guide whose car, target and line are shown.</summary>
    public RouteGuide? guide;

    /// <summary>The city's picture, drawn once, in metres from <see cref="pictureOrigin"/>; turned and zoomed to follow the car.</summary>
    public UiMapView? city;

    /// <summary>The ground point (x, z) at the top-left corner of the city's picture.</summary>
    public Vector2 pictureOrigin;

    /// <summary>The picture of the route, the stops and the car, over the city's and of the same size.</summary>
    public UiShapes? marks;

    /// <summary>The distance along the route to the next stop; optional.</summary>
    public Label? distance;

    /// <summary>The route's line, in the route guide's signal colour.</summary>
    public UiColour routeColour = UiColour.FromHex(0x56B4E9);

    /// <summary>The pick-up and drop-off marks, in the stops' signal colour.</summary>
    public UiColour stopColour = UiColour.FromHex(0x009E73);

    /// <summary>True to turn the map with the car, so that the way it heads is up; false for north up.</summary>
    public bool headingUp = true;

    /// <summary>True to show the distance in yards and miles rather than metres and kilometres.</summary>
    public bool miles;

    /// <summary>How far the map sees round the car at each speed.</summary>
    public MinimapZoom zoom = new();

    /// <summary>How the ground maps to the marks' picture in this frame.</summary>
    public MinimapProjection Projection { get; private set; }

    /// <summary>Metres of ground from the car to the map's rim in this frame.</summary>
    public float ReachMetres => _reachMetres;

    /// <summary>Metres along the route from the car to the next stop in this frame; 0 with no route.</summary>
    public float MetresToGo { get; private set; }

    /// <summary>The view's radius, in canvas units.</summary>
    private float DiscRadius
    {
        get
        {
            UiRect rect = Required(marks).Rect;
            return MathF.Min(rect.Width, rect.Height) / 2f;
        }
    }

    protected override void OnStart()
    {
        // Sharp enough for the closest the map comes.
        Required(city).Detail = DiscRadius / zoom.NearMetres;
        _reachMetres = 0f;
    }

    protected override void OnLateUpdate() => DrawMarks();

    /// <summary>Follows the car with the view, redraws the route, the stops and the car, and shows the distance.</summary>
    internal void DrawMarks()
    {
        RouteGuide route = Required(guide);
        UiShapes picture = Required(marks);
        picture.Clear();
        if (route.Target == GuideTarget.None)
        {
            ShowDistance(-1f);
            return;
        }
        Follow(route, picture);
        if (route.HasRoute)
            DrawRoute(route, picture);
        StreetMap map = Required(route.map);
        LevelPlan level = map.Level;
        StreetGraph graph = map.City.Graph;
        bool toPickUp = route.Target == GuideTarget.PickUp;
        Vector2 pickUp = Projection.ToCanvas(RouteGeometry.KerbLanePoint(graph, level.PickUp));
        Vector2 dropOff = Projection.ToCanvas(RouteGeometry.KerbLanePoint(graph, level.DropOff));
        float rim = DiscRadius - StopRadius - 3f;
        if (InsideDisc(toPickUp ? pickUp : dropOff, rim - PulseReach))
            Pulse(picture, toPickUp ? pickUp : dropOff);
        // The stop ahead stays in sight at the rim, in the direction to go; the other shows only when in reach.
        if (toPickUp)
            picture.AddDot(new UiDot(AtMost(pickUp, rim), StopRadius, stopColour, 2f, UiColour.White));
        if (!toPickUp || InsideDisc(dropOff, rim))
        {
            Vector2 shownDropOff = AtMost(dropOff, rim);
            Diamond(picture, shownDropOff, StopRadius + 2.5f, UiColour.White);
            Diamond(picture, shownDropOff, StopRadius, stopColour);
        }
        CarArrow(picture, Projection.ToCanvas(route.CarAt), Vector2.Normalize(Projection.DirectionToCanvas(route.CarHeading)));
        ShowDistance(route.HasRoute ? RemainingMetres(route) : -1f);
    }

    private void Follow(RouteGuide route, UiShapes picture)
    {
        float speedKmh = route.Car is { } car ? car.SpeedKmh : 0f;
        _reachMetres = zoom.Eased(_reachMetres, speedKmh, Time.DeltaTime);
        var centre = new Vector2(picture.Rect.Width / 2f, picture.Rect.Height / 2f);
        Projection = MinimapProjection.Following(route.CarAt, route.CarHeading, headingUp, centre, DiscRadius / _reachMetres);
        UiMapView view = Required(city);
        view.Centre = route.CarAt - pictureOrigin;
        view.Zoom = Projection.UnitsPerMetre;
        view.TurnRadians = Projection.TurnRadians;
    }

    private float RemainingMetres(RouteGuide route)
    {
        if (route.PlanCount != _measuredPlan)
        {
            _measuredPlan = route.PlanCount;
            _pathLength = Polyline.Length(route.Path);
        }
        return MathF.Max(0f, _pathLength - route.CarAlong);
    }

    private Localisation? _texts;
    private int _shownLanguage = -1;
    // The figures in both units in the language shown, made once per switch of language.
    private string[]? _metricFigures, _imperialFigures;
    private int _figuresLanguage = -1;

    private void ShowDistance(float metres)
    {
        MetresToGo = MathF.Max(0f, metres);
        if (distance is null)
            return;
        int code = metres < 0f ? -1 : DistanceText.Code(metres, miles);
        Localisation texts = _texts ??= GameLanguage.TextsOf(Engine);
        if (code == _shownCode && miles == _shownImperial && texts.Version == _shownLanguage)
            return;
        if (texts.Version != _figuresLanguage || _metricFigures is null || _imperialFigures is null)
        {
            _metricFigures = DistanceText.TableIn(texts, imperial: false);
            _imperialFigures = DistanceText.TableIn(texts, imperial: true);
            _figuresLanguage = texts.Version;
        }
        _shownCode = code;
        _shownImperial = miles;
        _shownLanguage = texts.Version;
        string[] figures = miles ? _imperialFigures : _metricFigures;
        distance.Text = code < 0 ? string.Empty : figures[Math.Clamp(code, 0, figures.Length - 1)];
    }

    private void DrawRoute(RouteGuide route, UiShapes picture)
    {
        IReadOnlyList<Vector2> path = route.Path;
        // From where the car is on the line, not from where the route was planned.
        int piece = 0;
        float pieceStart = 0f;
        Vector2 start = Polyline.TryPointAt(path, route.CarAlong, ref piece, ref pieceStart, out Vector2 onLine, out _) ? onLine : path[0];
        int first = Math.Min(route.CarPiece + 1, path.Count);
        // Wide enough round the edge that the line's round ends stay inside the view.
        float inside = DiscRadius - RouteEdgeWidth / 2f - 1f;
        ClippedStrips(picture, path, start, first, inside, RouteEdgeWidth, EdgeColour);
        ClippedStrips(picture, path, start, first, inside, RouteWidth, routeColour);
    }

    // The line from start through path[first..], cut where it leaves the disc of the given radius round the view's
    // centre: one strip for each stretch inside it.
    private void ClippedStrips(UiShapes picture, IReadOnlyList<Vector2> path, Vector2 start, int first, float radius, float width, UiColour colour)
    {
        Vector2 centre = Projection.CanvasCentre;
        Vector2 previous = Projection.ToCanvas(start);
        bool open = false;
        if (Vector2.DistanceSquared(previous, centre) <= radius * radius)
        {
            picture.BeginStrip(width, colour);
            picture.AddPoint(previous);
            open = true;
        }
        for (int i = first; i < path.Count; i++)
        {
            Vector2 next = Projection.ToCanvas(path[i]);
            if (DiscClip.Segment(previous, next, centre, radius, out float enter, out float leave))
            {
                if (!open || enter > 0f)
                {
                    picture.BeginStrip(width, colour);
                    picture.AddPoint(Vector2.Lerp(previous, next, enter));
                }
                picture.AddPoint(Vector2.Lerp(previous, next, leave));
                open = leave >= 1f;
            }
            else
            {
                open = false;
            }
            previous = next;
        }
    }

    private bool InsideDisc(Vector2 at, float radius) => Vector2.DistanceSquared(at, Projection.CanvasCentre) <= radius * radius;

    private Vector2 AtMost(Vector2 at, float radius)
    {
        Vector2 offset = at - Projection.CanvasCentre;
        float length = offset.Length();
        return length <= radius || length <= 0f ? at : Projection.CanvasCentre + offset * (radius / length);
    }

    private void Pulse(UiShapes picture, Vector2 at)
    {
        float phase = (float)(Time.GameTime * PulseHertz % 1.0);
        picture.AddDot(new UiDot(at, StopRadius + PulseReach * phase, stopColour.WithAlpha((byte)(170f * (1f - phase)))));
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
