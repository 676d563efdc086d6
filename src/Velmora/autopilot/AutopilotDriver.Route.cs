using System.Numerics;
using Microsoft.Extensions.Logging;
using Velmora.Content.Layout;
using Velmora.Platform.Vehicles;

namespace Velmora.Autopilot;

// The route over the street graph from where the car is to its target, and where on it the car is.
public sealed partial class AutopilotDriver
{
    // Further than this from its line (pushed off it, or round something) the car looks for a new route from where it is.
    private const float OffLineMetres = 9f;
    private const float NearestSearchMetres = 12f;

    private readonly List<DirectedStreet> _ways = new();
    private readonly DriveLine _line = new();
    private AutopilotGoal _lineGoal;
    private bool _hasLine;
    // The target no legal route reaches from where the car was, so that saying so once is enough.
    private AutopilotGoal _unreachable;
    private int _nearest;
    private int _nextCrossing;

    /// <summary>The line the driver follows to its current target (empty before the first step).</summary>
    public DriveLine Line => _line;

    /// <summary>Metres along <see cref="Line"/> where the car's centre is, as of the last step.</summary>
    public float AlongLine { get; private set; }

    private void ForgetRoute() => _hasLine = false;

    /// <summary>Plans anew when the target has changed or the car has left its line; false when there is no route.</summary>
    private bool FollowRouteTo(AutopilotGoal goal, CarController car, Vector2 at)
    {
        if (!_hasLine || goal != _lineGoal)
            return Plan(goal, car, at);
        _nearest = _line.Nearest(at, _nearest, NearestSearchMetres);
        if (Vector2.Distance(at, _line.Points[_nearest]) > OffLineMetres)
            return Plan(goal, car, at);
        AlongLine = _line.AlongAt(at, _nearest);
        return true;
    }

    private bool Plan(AutopilotGoal goal, CarController car, Vector2 at)
    {
        LevelPlan level = _level!;
        StreetPosition target = goal == AutopilotGoal.PickUp ? level.PickUp : level.DropOff;
        StreetPosition from = RouteGeometry.Locate(_graph!, at, FlatUnit(car.Transform.Forward));
        if (_planner!.Find(from, target, _ways, level.ClosedSegments) is null)
        {
            _hasLine = false;
            if (_unreachable != goal)
                Log.LogWarning("Autoplay: no legal route from {From} to the {Goal}; the car waits.", from, goal);
            _unreachable = goal;
            return false;
        }
        _unreachable = AutopilotGoal.None;
        _line.Build(_graph!, _ways, from, target);
        _hasLine = true;
        _lineGoal = goal;
        _nearest = _line.Nearest(at, 0, NearestSearchMetres);
        _nextCrossing = 0;
        AlongLine = _line.AlongAt(at, _nearest);
        return true;
    }
}
