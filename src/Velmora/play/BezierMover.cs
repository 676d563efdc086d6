using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Play;

/// <summary>
/// Moves its object at a steady speed along a smooth closed curve through the waypoints of an
/// <see cref="AIWayPoints"/> list, for as long as it is enabled.
/// </summary>
public sealed class BezierMover : Component
{
    // The bracket of the distance search is one unit of path parameter wide and is halved until it is this narrow.
    private const float SearchResolution = 0.0001f;

    // From a bracket of width 1 the search needs 14 halvings; the cap only matters if the parameter ever grows so large
    // that float spacing exceeds the resolution, where the search would otherwise never end.
    private const int MaxSearchSteps = 32;

    private const float DirectionEpsilon = 0.00001f;
    private const float LookAheadParameter = 0.001f;

    /// <summary>The object carrying the <see cref="AIWayPoints"/> whose list is the path.</summary>
    public GameObject? waypointscontainer;

    /// <summary>Distance in world units from a waypoint to the inner control points on either side of it.</summary>
    public float tangentLengths = 1f;

    /// <summary>Travel speed in world units per second of game time.</summary>
    public float speed = 1f;

    /// <summary>
    /// The share of <see cref="speed"/> travelled now, from 0 (standing) to 1 (the full speed): what slows a traffic car
    /// behind something in its lane or at a red light. The path and the way along it stay as they are; at 0 the mover
    /// does not step at all, so a car waiting does not creep on by the search's smallest step every frame.
    /// </summary>
    public float SpeedFactor
    {
        get => _speedFactor;
        set => _speedFactor = Math.Clamp(value, 0f, 1f);
    }

    private float _speedFactor = 1f;

    /// <summary>The speed travelled now: <see cref="speed"/> times <see cref="SpeedFactor"/>.</summary>
    public float CurrentSpeed => speed * _speedFactor;

    // Whole part: segments travelled; fraction: position within the current segment. Kept within the waypoint count,
    // which changes no evaluation since waypoint indices wrap by that count anyway.
    private float time;

    /// <summary>The path parameter reached so far.</summary>
    public float PathParameter => time;

    protected override void OnUpdate()
    {
        if (_speedFactor > 0f)
            Move();
    }

    /// <summary>
    /// One step of travel: finds the point of the next unit of path parameter that lies <see cref="speed"/> times the
    /// frame time from where the object is now, and puts the object there, facing along the path.
    /// </summary>
    public void Move()
    {
        List<Transform> waypoints = Waypoints();
        int count = waypoints.Count;
        // With nothing to travel the object stays where it is.
        if (count == 0)
            return;

        Vector3 position = Transform.Position;
        float step = speed * _speedFactor * Time.DeltaTime;
        float stepSquared = step * step;
        float lo = time;
        float hi = time + 1f;
        for (int i = 0; i < MaxSearchSteps && hi - lo > SearchResolution; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (Vector3.DistanceSquared(position, Plot(waypoints, mid)) > stepSquared)
                hi = mid;
            else
                lo = mid;
        }
        time = (lo + hi) * 0.5f;
        if (time >= count)
            time -= count;

        Vector3 onPath = Plot(waypoints, time);
        Transform.Position = onPath;
        if (Time.TimeScale != 0f)
            FaceAlongPath(waypoints, onPath);
    }

    /// <summary>The world position of the path at parameter <paramref name="t"/>.</summary>
    public Vector3 Plot(float t)
    {
        List<Transform> waypoints = Waypoints();
        if (waypoints.Count == 0)
            throw new InvalidOperationException($"BezierMover on '{GameObject.Name}': the path of '{waypointscontainer!.Name}' has no waypoints.");
        return Plot(waypoints, t);
    }

    /// <summary>One point of the cubic Bezier curve of <paramref name="p0"/> to <paramref name="p3"/>; t is clamped to [0, 1].</summary>
    public static Vector3 CubicBezier(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    private Vector3 Plot(List<Transform> waypoints, float t)
    {
        int count = waypoints.Count;
        int i = (int)MathF.Floor(t);
        Vector3 previous = At(waypoints, i + count - 1);
        Vector3 start = At(waypoints, i);
        Vector3 end = At(waypoints, i + 1);
        Vector3 afterEnd = At(waypoints, i + 2);
        ref SegmentCurve curve = ref CurveOf(i, previous, start, end, afterEnd);
        return CubicBezier(start, curve.Control1, curve.Control2, end, t - i);
    }

    // The distance search plots one or two segments a dozen times a frame; their control points only change when a
    // waypoint moves, so each of the last two segments keeps them with the waypoints they came from.
    private ref SegmentCurve CurveOf(int segment, Vector3 previous, Vector3 start, Vector3 end, Vector3 afterEnd)
    {
        ref SegmentCurve curve = ref (segment & 1) == 0 ? ref _evenCurve : ref _oddCurve;
        if (curve.Matches(segment, previous, start, end, afterEnd, tangentLengths))
            return ref curve;
        // At each waypoint both segments share one direction, so the path has no corners.
        Vector3 startTangent = Normalized(Normalized(end - start) - Normalized(previous - start));
        Vector3 endTangent = Normalized(Normalized(afterEnd - end) - Normalized(start - end));
        curve = new SegmentCurve(segment, previous, start, end, afterEnd, tangentLengths,
            start + tangentLengths * startTangent, end - tangentLengths * endTangent);
        return ref curve;
    }

    private SegmentCurve _evenCurve = SegmentCurve.None;
    private SegmentCurve _oddCurve = SegmentCurve.None;

    private readonly record struct SegmentCurve(
        int Segment, Vector3 Previous, Vector3 Start, Vector3 End, Vector3 AfterEnd, float TangentLength, Vector3 Control1, Vector3 Control2)
    {
        public static SegmentCurve None => new(-1, default, default, default, default, float.NaN, default, default);

        public bool Matches(int segment, Vector3 previous, Vector3 start, Vector3 end, Vector3 afterEnd, float tangentLength) =>
            Segment == segment && Previous == previous && Start == start && End == end && AfterEnd == afterEnd && TangentLength == tangentLength;
    }

    private void FaceAlongPath(List<Transform> waypoints, Vector3 onPath)
    {
        Vector3 ahead = Plot(waypoints, time + LookAheadParameter) - onPath;
        // Between coincident waypoints there is no direction to face; the object keeps the one it had.
        if (EulerRotation.TryLookRotation(ahead, Axes.Up, out Quaternion facing))
            Transform.Rotation = facing;
    }

    private List<Transform> Waypoints() =>
        Required(waypointscontainer).RequireComponent<AIWayPoints>().waypoints;

    private static Vector3 At(List<Transform> waypoints, int index)
    {
        int count = waypoints.Count;
        int wrapped = index % count;
        if (wrapped < 0)
            wrapped += count;
        return waypoints[wrapped].Position;
    }

    private static Vector3 Normalized(Vector3 v)
    {
        float length = v.Length();
        return length > DirectionEpsilon ? v / length : Vector3.Zero;
    }
}
