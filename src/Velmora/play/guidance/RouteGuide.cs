using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Platform.Core;
using Velmora.Platform.Vehicles;

namespace Velmora.Play.Guidance;

/// <summary>
/// Keeps the route from the car to its next target: the pick-up point until the passenger has boarded, then the
/// drop-off point. The route is the shortest legal one over the street graph that keeps off the level's closed
/// streets, and it is planned again whenever the target changes, the car comes onto another way (another street
/// segment, or the same one turned round), or the car strays from the route's line. The chevrons, the minimap and the
/// objective line all read it.
/// </summary>
/// <remarks>
/// A car inside a crossing is between streets: which way it is on is judged again once it is past the crossing, so a
/// turn along the route is not mistaken for a turn off it. The planner and the lists are reused, so a frame allocates
/// nothing. Main thread only.
/// </remarks>
public sealed class RouteGuide : Component
{
    /// <summary>Metres from the route's line beyond which the car counts as having left it.</summary>
    public const float OffRouteMetres = 12f;

    // The car is looked for on the line no further than this ahead of where it was last, so a route that loops round
    // a block and comes back along the car's own street is not taken for the car's place on it.
    private const float SearchAheadMetres = 40f;

    private readonly List<DirectedStreet> _ways = new();
    private readonly List<Vector2> _path = new();
    private RoutePlanner? _planner;
    private GuideTarget _plannedFor;
    private DirectedStreet _plannedFrom;
    // Planned again because the car was off the line; the next such plan waits until it has been back on the line.
    private bool _strayPlanned;

    /// <summary>The city and the level being played.</summary>
    public StreetMap? map;

    /// <summary>The level controller, whose active car is the one guided.</summary>
    public LevelController? controller;

    /// <summary>The level's pick-up point; the passenger has boarded once its drop-off point is active.</summary>
    public PickUpPoint? pickUp;

    /// <summary>The guidance HUD, shown only while a car drives (not before the level starts, nor once it has ended); optional.</summary>
    public GameObject? hud;

    /// <summary>Where the car is being led in this frame.</summary>
    public GuideTarget Target { get; private set; }

    /// <summary>The car being guided in this frame, or null when none drives.</summary>
    public CarController? Car { get; private set; }

    /// <summary>True when a legal route to the target exists from where the car was last planned from.</summary>
    public bool HasRoute { get; private set; }

    /// <summary>The route's ways in driving order, the car's own first.</summary>
    public IReadOnlyList<DirectedStreet> Ways => _ways;

    /// <summary>The route's line on the ground (x, z): kerb lanes joined by curves, from the car's street to the target.</summary>
    /// <remarks>Changes whenever the route is planned; read it in the same frame.</remarks>
    public IReadOnlyList<Vector2> Path => _path;

    /// <summary>How many times a route has been planned since the level started.</summary>
    public int PlanCount { get; private set; }

    /// <summary>The car's ground position (x, z).</summary>
    public Vector2 CarAt { get; private set; }

    /// <summary>The unit ground direction the car's nose points.</summary>
    public Vector2 CarHeading { get; private set; } = new Vector2(0f, -1f);

    /// <summary>Metres along <see cref="Path"/> of the point nearest to the car.</summary>
    public float CarAlong { get; private set; }

    /// <summary>The piece of <see cref="Path"/> (from point <c>CarPiece</c> to the next) nearest to the car.</summary>
    public int CarPiece { get; private set; }

    /// <summary>Metres from the car to the route's line.</summary>
    public float CarOffPath { get; private set; }

    /// <summary>The ground position of the current target's stop, or of the pick-up when there is none.</summary>
    public Vector2 TargetAt => RouteGeometry.KerbLanePoint(Graph, TargetPosition(Target));

    private StreetGraph Graph => Required(map).City.Graph;

    protected override void OnStart() => _planner = new RoutePlanner(Graph);

    protected override void OnUpdate() => Refresh();

    /// <summary>Looks at the car and its target, and plans the route again where the brief above says.</summary>
    internal void Refresh()
    {
        Car = ActiveCar();
        Target = Car is null ? GuideTarget.None : HasBoarded() ? GuideTarget.DropOff : GuideTarget.PickUp;
        hud?.SetActive(Car is not null);
        if (Car is null)
        {
            HasRoute = false;
            _path.Clear();
            _ways.Clear();
            _plannedFor = GuideTarget.None;
            return;
        }
        ReadCar(Car);
        StreetPosition at = RouteGeometry.Locate(Graph, CarAt, CarHeading);
        MeasureCar();
        if (NeedsPlan(at))
        {
            Plan(at);
            MeasureCar();
        }
    }

    private void ReadCar(CarController car)
    {
        Vector3 position = car.Transform.Position;
        Vector3 forward = car.Transform.Forward;
        CarAt = new Vector2(position.X, position.Z);
        var heading = new Vector2(forward.X, forward.Z);
        // A car standing on its nose keeps the last heading it had.
        if (heading.LengthSquared() > 1e-4f)
            CarHeading = Vector2.Normalize(heading);
    }

    private bool NeedsPlan(StreetPosition at)
    {
        if (Target != _plannedFor)
            return true;
        if (IsPastTheCrossings(at) && at.Way != _plannedFrom)
            return true;
        if (CarOffPath <= OffRouteMetres)
        {
            _strayPlanned = false;
            return false;
        }
        return HasRoute && !_strayPlanned;
    }

    private void Plan(StreetPosition at)
    {
        bool stray = Target == _plannedFor && at.Way == _plannedFrom;
        StreetPosition target = TargetPosition(Target);
        LevelPlan level = Required(map).Level;
        HasRoute = Required(_planner).Find(at, target, _ways, level.ClosedSegments) is not null;
        if (HasRoute)
            RouteGeometry.Trace(Graph, _ways, at, target, _path);
        else
            _path.Clear();
        _plannedFor = Target;
        _plannedFrom = at.Way;
        // A new line starts where the car is.
        CarPiece = 0;
        CarAlong = 0f;
        _strayPlanned = stray;
        PlanCount++;
    }

    private void MeasureCar()
    {
        if (_path.Count == 0)
        {
            CarAlong = 0f;
            CarPiece = 0;
            CarOffPath = float.PositiveInfinity;
            return;
        }
        (int piece, float along, float distance) = Polyline.Nearest(_path, CarAt, Math.Max(0, CarPiece - 1), CarAlong + SearchAheadMetres);
        CarPiece = piece;
        CarAlong = along;
        CarOffPath = distance;
    }

    private bool IsPastTheCrossings(StreetPosition at) =>
        at.Along >= Graph.StartClearance(at.Way) && at.Along <= Graph.EndClearance(at.Way);

    private StreetPosition TargetPosition(GuideTarget target)
    {
        LevelPlan level = Required(map).Level;
        return target == GuideTarget.DropOff ? level.DropOff : level.PickUp;
    }

    private bool HasBoarded() => Required(pickUp).finishpoint is { ActiveSelf: true };

    private CarController? ActiveCar()
    {
        GameObject?[] cars = Required(controller).cars;
        for (int i = 0; i < cars.Length; i++)
        {
            if (cars[i] is { ActiveInHierarchy: true } car)
                return car.GetComponent<CarController>();
        }
        return null;
    }
}
