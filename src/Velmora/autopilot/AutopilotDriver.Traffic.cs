using System.Numerics;
using Velmora.Play;

namespace Velmora.Autopilot;

// Yielding at crossings to the traffic, and keeping a distance behind a car ahead in the lane.
public sealed partial class AutopilotDriver
{
    // Traffic further than this beyond a crossing's edge is not in it; one whose centre comes this close to the car's
    // line through it would meet the car (a traffic car's half length and the car's half width, and a little): the
    // kerb lane's line stays further than that from a car going straight on in the inner lane.
    private const float CrossingZoneMarginMetres = 6f;
    private const float MeetingMetres = 3.3f;
    // On a turn the long car's nose swings out wider than its line.
    private const float CurveMeetingMetres = 4.3f;
    // The nose waits this far short of the crossing's edge.
    private const float WaitShortMetres = 1.5f;
    // Further off than this a crossing is not looked at yet.
    private const float YieldLookMetres = 45f;
    // Braking the car can be trusted to manage; a crossing it could not stop for any more is driven through. It brakes
    // to wait at a little less than that.
    private const float HardBrakingMetresPerSecondSquared = 7f;
    private const float YieldBrakingMetresPerSecondSquared = 3.5f;
    // How briskly the car is assumed to pull away and cross, and the time it keeps clear to spare.
    private const float CrossingAccelerationMetresPerSecondSquared = 1.8f;
    private const float CrossingSpareSeconds = 2f;
    // Metres past the end of the crossing's curve where the car may still be easing back into its lane.
    private const float EasingBackMetres = 8f;
    // Steps of path parameter in which a traffic car's way ahead is looked along, and the most looked at.
    private const float TrafficPathStep = 0.08f;
    private const int MaxTrafficPathSamples = 120;
    // The most points of the line through one crossing that are looked at, and per point the seconds from now in
    // which the car's body comes over it and has left it (time to spare included).
    private const int MaxCrossingPoints = 96;
    private readonly float[] _arrives = new float[MaxCrossingPoints];
    private readonly float[] _leaves = new float[MaxCrossingPoints];

    // A car ahead counts as in the lane this close sideways to the line, and moving along it with at least this share
    // of its speed; the driver keeps this gap behind it (bumper to bumper, at a standstill).
    private const float LaneCorridorMetres = 2.3f;
    private const float SameWayAtLeast = 0.7f;
    private const float FollowGapMetres = 4f;
    private const float FollowLookMetres = 45f;
    // Half the length of a saloon, which the meeting distances above are made for; a longer vehicle is looked at
    // along its whole length.
    private const float TrafficHalfLengthMetres = 2.25f;

    /// <summary>Whether the driver was holding back for traffic at a crossing in the last physics step.</summary>
    public bool IsYielding { get; private set; }

    // The highest speed that still lets the car wait short of the next crossing, while that crossing is busy.
    private float YieldSpeed(float speed, float halfLength)
    {
        IsYielding = false;
        float front = AlongLine + halfLength + ReactionMetres(speed);
        while (_nextCrossing < _line.Crossings.Count && _line.Crossings[_nextCrossing].ExitAlong + halfLength < AlongLine)
            _nextCrossing++;
        if (_nextCrossing >= _line.Crossings.Count)
            return float.MaxValue;
        LineCrossing crossing = _line.Crossings[_nextCrossing];
        float toWait = crossing.EntryAlong - WaitShortMetres - front;
        // Once the nose is at the crossing the car goes on: it never stops inside one.
        if (toWait < -WaitShortMetres || toWait > YieldLookMetres)
            return float.MaxValue;
        if (speed > 0f && speed * speed / (2f * HardBrakingMetresPerSecondSquared) > toWait + 0.5f)
            return float.MaxValue;
        float acrossMetres = crossing.ExitAlong + halfLength - AlongLine;
        float acrossSeconds = SecondsToCover(acrossMetres, MathF.Max(speed, 0f), CrossingSpeed(crossing)) + CrossingSpareSeconds;
        bool busy = CrossingBusy(crossing, acrossSeconds, MathF.Max(speed, 0f), halfLength);
        if (!busy)
            return float.MaxValue;
        IsYielding = true;
        return toWait <= 0.3f ? 0f : MathF.Sqrt(2f * YieldBrakingMetresPerSecondSquared * toWait);
    }

    // The slowest the line allows through the crossing.
    private float CrossingSpeed(LineCrossing crossing)
    {
        float slowest = DriveLine.CruiseMetresPerSecond;
        for (int i = crossing.StartIndex; i <= crossing.EndIndex && i < _line.Speeds.Count; i++)
            slowest = MathF.Min(slowest, _line.Speeds[i]);
        return slowest;
    }

    // Seconds to drive the metres from the speed now, pulling away briskly up to the top speed.
    private static float SecondsToCover(float metres, float speed, float topSpeed)
    {
        if (metres <= 0f)
            return 0f;
        topSpeed = MathF.Max(topSpeed, speed);
        float toTopMetres = (topSpeed * topSpeed - speed * speed) / (2f * CrossingAccelerationMetresPerSecondSquared);
        if (toTopMetres >= metres)
            return (MathF.Sqrt(speed * speed + 2f * CrossingAccelerationMetresPerSecondSquared * metres) - speed) / CrossingAccelerationMetresPerSecondSquared;
        return (topSpeed - speed) / CrossingAccelerationMetresPerSecondSquared + (metres - toTopMetres) / MathF.Max(topSpeed, 0.5f);
    }

    // True when a traffic car is on the car's way through the crossing, or will be there while the car is.
    private bool CrossingBusy(LineCrossing crossing, float seconds, float speed, float halfLength)
    {
        Vector2 centre = _graph!.Nodes[crossing.Node].Position;
        float radius = _graph.Clearances[crossing.Node] + CrossingZoneMarginMetres;
        int first = Math.Max(0, crossing.StartIndex - 2);
        int last = Math.Min(_line.Points.Count - 1, crossing.EndIndex + (int)MathF.Ceiling((halfLength + EasingBackMetres) / DriveLine.PointSpacingMetres));
        last = Math.Min(last, first + MaxCrossingPoints - 1);
        float topSpeed = CrossingSpeed(crossing);
        for (int i = first; i <= last; i++)
        {
            float along = _line.Along[i];
            _arrives[i - first] = SecondsToCover(along - (AlongLine + halfLength), speed, topSpeed) - CrossingSpareSeconds;
            _leaves[i - first] = SecondsToCover(along + halfLength - AlongLine, speed, topSpeed) + CrossingSpareSeconds;
        }
        var zone = new CrossingZone(centre, radius * radius, first, last, crossing.StartIndex, crossing.TurnEndIndex);
        Vector2 way = _line.DirectionAt(_nearest);
        Vector2 tail = _line.Points[_nearest] - way * halfLength;
        for (int i = 0; i < _traffic.Count; i++)
        {
            TrafficCar car = _traffic[i];
            if (!car.Box.IsActiveAndEnabled)
                continue;
            // Holding back because the car has taken the crossing, it stops and waits until the car is through: only
            // where it comes to stand matters.
            if (car.Driver is { Waiting: TrafficWait.CrossingTaken } driver)
            {
                Vector2 heading = AutopilotFootprint.Ground(car.Box.Transform.Forward);
                float stopping = driver.Speed * driver.Speed / (2f * driver.comfortBrakingMetresPerSecondSquared);
                Vector2 standsAt = AutopilotFootprint.Ground(car.Box.Transform.Position) + heading * stopping;
                if (InTheWay(zone, standsAt, heading, car.Reach, float.NaN))
                    return true;
                continue;
            }
            if (IsStanding(car.Mover))
            {
                if (InTheWay(zone, AutopilotFootprint.Ground(car.Box.Transform.Position), AutopilotFootprint.Ground(car.Box.Transform.Forward), car.Reach, float.NaN))
                    return true;
            }
            // Wholly behind the car and going its way, a traffic car holds back for the car once the car is in its lane.
            else if (!(car.Driver is not null && ComesUpBehind(car, way, tail)) && ReachesWithin(car.Mover, car.Reach, zone, seconds))
            {
                return true;
            }
        }
        return false;
    }

    // A traffic car going the car's way whose nose is behind the car's tail.
    private static bool ComesUpBehind(in TrafficCar car, Vector2 way, Vector2 tail)
    {
        Vector2 heading = AutopilotFootprint.Ground(car.Box.Transform.Forward);
        Vector2 nose = AutopilotFootprint.Ground(car.Box.Transform.Position) + heading * car.HalfLength;
        return Vector2.Dot(heading, way) > SameWayAtLeast && Vector2.Dot(nose - tail, way) < 0f;
    }

    /// <summary>The crossing's surroundings, and the points of the line the car drives through them.</summary>
    private readonly record struct CrossingZone(Vector2 Centre, float RadiusSquared, int FirstPoint, int LastPoint, int CurveStart, int CurveEnd);

    // A traffic car's centre this close to a point of the car's way through the crossing, at a time when the car is
    // there, would meet it; a car that stands (time NaN) meets it whenever. A vehicle longer than a saloon counts
    // from the nearest point of the line along its heading that reaches <paramref name="reach"/> further ahead, and as
    // far behind unless <paramref name="aheadOnly"/> (a moving one's tail comes where its centre was, and its centre's
    // later places are looked at anyway).
    private bool InTheWay(in CrossingZone zone, Vector2 position, Vector2 heading, float reach, float seconds, bool aheadOnly = false)
    {
        if (Vector2.DistanceSquared(position, zone.Centre) > zone.RadiusSquared + reach * (reach + 2f * MathF.Sqrt(zone.RadiusSquared)))
            return false;
        for (int i = zone.FirstPoint; i <= zone.LastPoint; i++)
        {
            int slot = i - zone.FirstPoint;
            bool meanwhile = float.IsNaN(seconds) || (seconds >= _arrives[slot] && seconds <= _leaves[slot]);
            float meeting = i >= zone.CurveStart && i <= zone.CurveEnd ? CurveMeetingMetres : MeetingMetres;
            if (meanwhile && DistanceSquaredToBody(_line.Points[i], position, heading, aheadOnly ? 0f : reach, reach) <= meeting * meeting)
                return true;
        }
        return false;
    }

    // The squared distance from a point to the line through a vehicle's body: from <paramref name="behind"/> metres
    // behind its centre to <paramref name="ahead"/> metres ahead along its heading.
    private static float DistanceSquaredToBody(Vector2 point, Vector2 centre, Vector2 heading, float behind, float ahead)
    {
        if (ahead <= 0f && behind <= 0f)
            return Vector2.DistanceSquared(point, centre);
        float length = heading.Length();
        Vector2 along = length > 1e-4f ? heading / length : Vector2.Zero;
        float t = Math.Clamp(Vector2.Dot(point - centre, along), -behind, ahead);
        return Vector2.DistanceSquared(point, centre + along * t);
    }

    // Walks the traffic car's path ahead for as far as it drives in the seconds given.
    private bool ReachesWithin(BezierMover mover, float bodyReach, in CrossingZone zone, float seconds)
    {
        float reach = mover.speed * seconds;
        Vector2 previous = AutopilotFootprint.Ground(mover.Transform.Position);
        // Too far off to get there in time, however its path winds.
        if (Vector2.Distance(previous, zone.Centre) - MathF.Sqrt(zone.RadiusSquared) - bodyReach > reach)
            return false;
        Vector2 heading = AutopilotFootprint.Ground(mover.Transform.Forward);
        if (InTheWay(zone, previous, heading, bodyReach, 0f))
            return true;
        float travelled = 0f;
        float parameter = mover.PathParameter;
        for (int i = 0; i < MaxTrafficPathSamples && travelled <= reach; i++)
        {
            parameter += TrafficPathStep;
            Vector2 next = AutopilotFootprint.Ground(mover.Plot(parameter));
            travelled += Vector2.Distance(previous, next);
            if (next != previous)
                heading = next - previous;
            if (InTheWay(zone, next, heading, bodyReach, travelled / mover.speed, aheadOnly: true))
                return true;
            previous = next;
        }
        return false;
    }

    // The highest speed that keeps the gap behind the nearest traffic car ahead in the lane.
    private float FollowSpeed(Vector2 at, float halfLength)
    {
        float slowest = float.MaxValue;
        for (int i = 0; i < _traffic.Count; i++)
        {
            TrafficCar car = _traffic[i];
            if (!car.Box.IsActiveAndEnabled || IsStanding(car.Mover) && !IsQueued(car.Driver))
                continue;
            Vector2 position = AutopilotFootprint.Ground(car.Box.Transform.Position);
            if (Vector2.DistanceSquared(position, at) > FollowLookMetres * FollowLookMetres)
                continue;
            int index = _line.Nearest(position, _nearest, FollowLookMetres);
            float ahead = _line.Along[index] - AlongLine;
            if (ahead <= 0f || Vector2.Distance(position, _line.Points[index]) > LaneCorridorMetres)
                continue;
            Vector2 heading = AutopilotFootprint.Ground(car.Box.Transform.Forward);
            float sameWay = Vector2.Dot(heading, _line.DirectionAt(index)) / MathF.Max(heading.Length(), 1e-4f);
            if (sameWay < SameWayAtLeast)
                continue;
            float gap = ahead - halfLength - car.HalfLength - FollowGapMetres - ReactionMetres(_speedSeen);
            float leadSpeed = car.Mover.CurrentSpeed * sameWay;
            slowest = MathF.Min(slowest, MathF.Sqrt(leadSpeed * leadSpeed + 2f * DriveLine.BrakingMetresPerSecondSquared * MathF.Max(gap, 0f)));
        }
        return slowest;
    }
}
