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

    // Samples of each segment's arc-length table, and the Newton steps that bring a point from the table to the
    // exact straight-line step; two leave it within a micrometre on the tightest bend of a street.
    private const int ArcSamples = 16;
    private const int ChordCorrections = 2;
    private const float MinSegmentLength = 1e-4f;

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
    /// One step of travel: puts the object at the point of the next unit of path parameter that lies <see cref="speed"/>
    /// times the frame time from where the object is now, facing along the path.
    /// </summary>
    /// <remarks>
    /// While the object stands where the last step put it, the point comes from the path's table of arc lengths and
    /// is then brought to the exact distance from the object; otherwise (the first step, an object moved by other
    /// code, a frozen frame, a step longer than the next segment) the next unit of parameter is bisected.
    /// </remarks>
    public void Move()
    {
        List<Transform> waypoints = Waypoints();
        int count = waypoints.Count;
        // With nothing to travel the object stays where it is.
        if (count == 0)
            return;

        Vector3 position = Transform.Position;
        float step = speed * _speedFactor * Time.DeltaTime;
        Vector3 onPath;
        Vector3 ahead;
        if (_placedValid && position == _placed && TryAdvanceAlongTable(waypoints, position, step, out float reached, out onPath, out ahead))
        {
            time = reached;
            if (time >= count)
                time -= count;
        }
        else
        {
            time = Bisect(waypoints, position, step);
            if (time >= count)
                time -= count;
            onPath = Plot(waypoints, time);
            ahead = Plot(waypoints, time + LookAheadParameter) - onPath;
        }

        Transform.Position = onPath;
        // What the object reads back may differ from what was set by the parent's rounding; that is where it stands.
        _placed = Transform.Position;
        _placedValid = true;
        // Between coincident waypoints there is no direction to face; the object keeps the one it had.
        if (Time.TimeScale != 0f && EulerRotation.TryLookRotation(ahead, Axes.Up, out Quaternion facing))
            Transform.Rotation = facing;
    }

    // The bracket [time, time + 1] is halved until it is narrower than the resolution; the object goes to its middle.
    private float Bisect(List<Transform> waypoints, Vector3 position, float step)
    {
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
        return (lo + hi) * 0.5f;
    }

    /// <summary>
    /// Finds the parameter <paramref name="step"/> along the path from <see cref="time"/> by the arc-length table,
    /// then corrects it so that its point lies at that straight-line distance from <paramref name="position"/>. False
    /// where the bisection must answer: a zero step, a segment of no length, or a point not inside the next unit.
    /// </summary>
    private bool TryAdvanceAlongTable(List<Transform> waypoints, Vector3 position, float step, out float reached, out Vector3 onPath, out Vector3 ahead)
    {
        reached = time;
        onPath = ahead = default;
        if (!(step > 0f))
            return false;
        int segment = (int)MathF.Floor(time);
        ref ArcSegment current = ref Arc(waypoints, segment);
        ref ArcSegment next = ref Arc(waypoints, segment + 1);
        float length = current.Length;
        if (!(length > MinSegmentLength) || !(next.Length > MinSegmentLength))
            return false;
        float along = current.DistanceAt(time - segment) + step;
        float parameter;
        if (along <= length)
        {
            parameter = segment + current.ParameterAt(along);
        }
        else
        {
            along -= length;
            if (along > next.Length)
                return false;
            parameter = segment + 1 + next.ParameterAt(along);
        }
        // The table measures along the curve; the step is a straight line from the object, a touch shorter on a bend.
        for (int i = 0; i < ChordCorrections; i++)
        {
            Vector3 point = OnTable(ref current, ref next, segment, parameter, out Vector3 velocity);
            Vector3 away = point - position;
            float distance = away.Length();
            // How fast the straight-line distance grows with the parameter here.
            float rate = distance > DirectionEpsilon ? Vector3.Dot(velocity, away) / distance : 0f;
            if (rate < DirectionEpsilon)
                break;
            parameter += (step - distance) / rate;
        }
        // The look-ahead must stay on the two segments at hand too.
        if (!(parameter > time) || parameter >= time + 1f - SearchResolution || parameter + LookAheadParameter >= segment + 2)
            return false;
        reached = parameter;
        onPath = OnTable(ref current, ref next, segment, parameter, out _);
        ahead = OnTable(ref current, ref next, segment, parameter + LookAheadParameter, out _) - onPath;
        return true;
    }

    // The point (and the rate of change) at parameter t of segment or the one after it, from their tables' curves:
    // the same arithmetic as Plot.
    private static Vector3 OnTable(ref ArcSegment current, ref ArcSegment next, int segment, float t, out Vector3 velocity)
    {
        int i = (int)MathF.Floor(t);
        return i <= segment ? current.At(t - segment, out velocity) : next.At(t - segment - 1, out velocity);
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

    /// <summary>
    /// The arc-length table of one segment of the loop, made the first time a step reaches it and made again when
    /// the waypoints that shape it have moved or the tangent length changed.
    /// </summary>
    private ref ArcSegment Arc(List<Transform> waypoints, int segment)
    {
        int count = waypoints.Count;
        int index = segment % count;
        if (index < 0)
            index += count;
        if (_arcs.Length != count)
        {
            _arcs = new ArcSegment[count];
            _arcDistances = new float[count * (ArcSamples + 1)];
        }
        ref ArcSegment arc = ref _arcs[index];
        Transform previousPoint = WaypointAt(waypoints, index + count - 1), startPoint = WaypointAt(waypoints, index);
        Transform endPoint = WaypointAt(waypoints, index + 1), afterEndPoint = WaypointAt(waypoints, index + 2);
        // None of the four waypoints has moved since the table was last checked: it stands, without reading them.
        if (arc.Unmoved(previousPoint, startPoint, endPoint, afterEndPoint, tangentLengths))
            return ref arc;
        Vector3 previous = previousPoint.Position;
        Vector3 start = startPoint.Position;
        Vector3 end = endPoint.Position;
        Vector3 afterEnd = afterEndPoint.Position;
        if (arc.Matches(previous, start, end, afterEnd, tangentLengths))
        {
            arc = arc.CheckedAgainst(previousPoint, startPoint, endPoint, afterEndPoint);
            return ref arc;
        }
        var distances = new Span<float>(_arcDistances, index * (ArcSamples + 1), ArcSamples + 1);
        Vector3 last = start;
        float total = 0f;
        distances[0] = 0f;
        for (int k = 1; k <= ArcSamples; k++)
        {
            Vector3 point = Plot(waypoints, index + (float)k / ArcSamples);
            total += Vector3.Distance(last, point);
            distances[k] = total;
            last = point;
        }
        ref SegmentCurve curve = ref CurveOf(index, previous, start, end, afterEnd);
        arc = new ArcSegment(previous, start, end, afterEnd, tangentLengths, curve.Control1, curve.Control2, _arcDistances, index * (ArcSamples + 1))
            .CheckedAgainst(previousPoint, startPoint, endPoint, afterEndPoint);
        return ref arc;
    }

    private ArcSegment[] _arcs = [];
    private float[] _arcDistances = [];

    /// <summary>Distances along one segment at evenly spaced parameters, and the waypoints they were measured on.</summary>
    private readonly struct ArcSegment(Vector3 previous, Vector3 start, Vector3 end, Vector3 afterEnd, float tangentLength,
        Vector3 control1, Vector3 control2, float[] distances, int offset)
    {
        private readonly Vector3 _previous = previous, _start = start, _end = end, _afterEnd = afterEnd;
        private readonly Vector3 _control1 = control1, _control2 = control2;
        private readonly float _tangentLength = tangentLength;
        private readonly float[]? _distances = distances;
        private readonly int _offset = offset;
        // The waypoints the table was last found to match, and their pose counts then.
        private readonly WaypointsSeen _seen;

        private ArcSegment(in ArcSegment arc, in WaypointsSeen seen)
            : this(arc._previous, arc._start, arc._end, arc._afterEnd, arc._tangentLength, arc._control1, arc._control2, arc._distances!, arc._offset) =>
            _seen = seen;

        public float Length => _distances is null ? 0f : _distances[_offset + ArcSamples];

        public bool Matches(Vector3 previous, Vector3 start, Vector3 end, Vector3 afterEnd, float tangentLength) =>
            _distances is not null && _start == start && _end == end && _previous == previous && _afterEnd == afterEnd && _tangentLength == tangentLength;

        /// <summary>
        /// Whether the table was found to match these same four waypoints and none has moved since (their poses were
        /// read then, so any move since counts), for the same tangent length: then it matches them still.
        /// </summary>
        public bool Unmoved(Transform previous, Transform start, Transform end, Transform afterEnd, float tangentLength) =>
            _distances is not null && _tangentLength == tangentLength && _seen.Same(previous, start, end, afterEnd);

        /// <summary>This table, noted as matching the four waypoints as their poses stand now (read just before).</summary>
        public ArcSegment CheckedAgainst(Transform previous, Transform start, Transform end, Transform afterEnd) =>
            new(this, new WaypointsSeen(previous, start, end, afterEnd));

        /// <summary>The point of the segment's curve at <paramref name="u"/>, clamped to [0, 1], and its rate of change.</summary>
        public Vector3 At(float u, out Vector3 velocity)
        {
            u = Math.Clamp(u, 0f, 1f);
            float v = 1f - u;
            velocity = 3f * v * v * (_control1 - _start) + 6f * v * u * (_control2 - _control1) + 3f * u * u * (_end - _control2);
            return CubicBezier(_start, _control1, _control2, _end, u);
        }

        /// <summary>The distance along the segment at the parameter <paramref name="u"/> in [0, 1].</summary>
        public float DistanceAt(float u)
        {
            float scaled = Math.Clamp(u, 0f, 1f) * ArcSamples;
            int k = Math.Min((int)scaled, ArcSamples - 1);
            float a = _distances![_offset + k];
            return a + (_distances[_offset + k + 1] - a) * (scaled - k);
        }

        /// <summary>The parameter in [0, 1] at the distance <paramref name="along"/> from the segment's start.</summary>
        public float ParameterAt(float along)
        {
            float[] d = _distances!;
            int lo = 0, hi = ArcSamples;
            while (hi - lo > 1)
            {
                int mid = (lo + hi) >> 1;
                if (d[_offset + mid] <= along)
                    lo = mid;
                else
                    hi = mid;
            }
            float a = d[_offset + lo], b = d[_offset + lo + 1];
            float fraction = b > a ? Math.Clamp((along - a) / (b - a), 0f, 1f) : 0f;
            return (lo + fraction) / ArcSamples;
        }
    }

    private readonly struct WaypointsSeen(Transform previous, Transform start, Transform end, Transform afterEnd)
    {
        private readonly Transform? _previous = previous, _start = start, _end = end, _afterEnd = afterEnd;
        private readonly int _previousPose = previous.PoseVersion, _startPose = start.PoseVersion, _endPose = end.PoseVersion,
            _afterEndPose = afterEnd.PoseVersion;

        public bool Same(Transform previous, Transform start, Transform end, Transform afterEnd) =>
            ReferenceEquals(_start, start) && ReferenceEquals(_end, end) && ReferenceEquals(_previous, previous) && ReferenceEquals(_afterEnd, afterEnd)
            && start.PoseVersion == _startPose && end.PoseVersion == _endPose && previous.PoseVersion == _previousPose
            && afterEnd.PoseVersion == _afterEndPose;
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

    // The list's component is looked up again only when the mover is pointed at another container.
    private List<Transform> Waypoints()
    {
        GameObject container = Required(waypointscontainer);
        if (container != _listOwner || _list is null)
        {
            _list = container.RequireComponent<AIWayPoints>();
            _listOwner = container;
        }
        return _list.waypoints;
    }

    private GameObject? _listOwner;
    private AIWayPoints? _list;
    private Vector3 _placed;
    private bool _placedValid;

    private static Vector3 At(List<Transform> waypoints, int index) => WaypointAt(waypoints, index).Position;

    private static Transform WaypointAt(List<Transform> waypoints, int index)
    {
        int count = waypoints.Count;
        int wrapped = index % count;
        if (wrapped < 0)
            wrapped += count;
        return waypoints[wrapped];
    }

    private static Vector3 Normalized(Vector3 v)
    {
        float length = v.Length();
        return length > DirectionEpsilon ? v / length : Vector3.Zero;
    }
}
