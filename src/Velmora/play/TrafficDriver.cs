using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Vehicles;

namespace Velmora.Play;

/// <summary>Why a traffic car is holding back.</summary>
public enum TrafficWait
{
    /// <summary>Nothing ahead: it drives at its path's speed.</summary>
    None,

    /// <summary>The player's car stands in its lane ahead.</summary>
    PlayerCar,

    /// <summary>Another traffic car stands in its lane ahead.</summary>
    TrafficCar,

    /// <summary>The light of the crossing ahead is red, or amber with room to stop.</summary>
    Light,

    /// <summary>The player's car is in the crossing ahead.</summary>
    CrossingTaken,

    /// <summary>Someone on foot is on the road ahead, crossing.</summary>
    Pedestrian,
}

/// <summary>
/// A traffic car's caution. Each frame, before its path mover steps, it looks along the path ahead and sets the mover's
/// speed factor: it slows and stops for whatever stands in its lane (the player's car, another car or someone crossing
/// on foot), stops at the
/// line of a crossing whose light is red (or amber while it can still stop), and waits short of a crossing that the
/// player's car is in. The path and the mover's way along it stay as they are; only the speed changes.
/// </summary>
/// <remarks>
/// The path is sampled once, when the car starts, into points about a metre apart with the metres along the loop to
/// each, and the crossings it passes through are found among them; a frame then walks those points and allocates
/// nothing. The other cars come from the scene's <see cref="TrafficRoster"/>, which gives only those that can be
/// within reach of the look ahead. Put it on the car before its <see cref="BezierMover"/>, so that it decides before
/// the mover steps. Main thread only.
/// </remarks>
public sealed class TrafficDriver : Component
{
    // Metres between the sampled points of the path.
    private const float SampleMetres = 1f;
    // What stands this close sideways to the path (besides half the car's width) is in the way.
    private const float LaneMarginMetres = 0.6f;
    // Metres looked along the path beyond the braking distance and the car's half length.
    private const float LookBeyondMetres = 12f;
    // The nose stops this far short of the stop line.
    private const float StopShortOfLineMetres = 0.5f;
    // The player's car counts as in a crossing from this far outside its edge: nosing in to turn, it has taken the
    // crossing as much as one standing in it.
    private const float CrossingTakenMarginMetres = 2f;
    // Someone on foot, as a square on the ground with room round them: a car keeps this far off, or waits.
    private const float PersonHalfMetres = 0.8f;

    /// <summary>Braking to a stop for what lies ahead.</summary>
    public float comfortBrakingMetresPerSecondSquared = 3.5f;

    /// <summary>The hardest it brakes when something comes into its way close ahead.</summary>
    public float hardBrakingMetresPerSecondSquared = 9f;

    /// <summary>Pulling away again.</summary>
    public float accelerationMetresPerSecondSquared = 2.2f;

    /// <summary>Metres kept, bumper to bumper, to what stands ahead, besides the lane's margin.</summary>
    public float gapMetres = 1f;

    /// <summary>The level's traffic lights, or null where there are none.</summary>
    public TrafficLights? lights;

    private TrafficRoster? _roster;
    private Pedestrians? _pedestrians;
    private BezierMover? _mover;
    private BoxCollider? _box;
    private CachedFootprint? _footprint;
    private StreetGraph? _graph;
    private Vector2[] _points = [];
    private float[] _along = [];
    private int[] _segmentFirst = [];
    private int[] _segmentSamples = [];
    private Pass[] _passes = [];
    private float _loopMetres;
    // The box round the sampled points that this frame's look along the path walks, with the lane's clearance.
    private Vector2 _windowMin;
    private Vector2 _windowMax;
    // Where along the loop that walk starts, and its first point: the frame's other walks start there too.
    private float _windowAlong = float.NaN;
    private int _windowIndex;
    private bool _windowReady;
    // The point the last search ended at: a car moves on by a point or two a frame.
    private int _lastIndex;
    private float _speed = float.NaN;

    /// <summary>Metres a second it travels now.</summary>
    public float Speed => float.IsNaN(_speed) ? 0f : _speed;

    /// <summary>What it held back for in its last frame.</summary>
    public TrafficWait Waiting { get; private set; }

    /// <summary>The traffic car it held back for in its last frame, if that was one.</summary>
    public TrafficHit? WaitingFor { get; private set; }

    /// <summary>Metres of its whole loop, as sampled.</summary>
    public float LoopMetres => _loopMetres;

    /// <summary>Metres along its loop, from the path's first waypoint, to where it is now.</summary>
    public float AlongLoop => _mover is null || _points.Length == 0 ? 0f : AlongAt(_mover.PathParameter);

    /// <summary>The crossings on its loop: the intersection, and metres along the loop to where the car enters and leaves it.</summary>
    public int CrossingCount => _passes.Length;

    /// <summary>Crossing <paramref name="index"/> of <see cref="CrossingCount"/>.</summary>
    public (int Node, float EntryAlong, float ExitAlong, Vector2 Direction) CrossingAt(int index)
    {
        Pass pass = _passes[index];
        return (pass.Node, pass.Entry, pass.Entry + pass.Length, pass.Direction);
    }

    protected override void OnStart()
    {
        _mover = GameObject.RequireComponent<BezierMover>();
        _box = GameObject.GetComponent<BoxCollider>();
        _graph = StreetMap.In(Engine)?.city?.Graph;
        _pedestrians = Pedestrians.In(Engine);
        _roster = TrafficRoster.Of(Engine);
        SamplePath();
        FindCrossings();
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f || _mover is null || _roster is null || _points.Length < 2)
            return;
        float cruise = MathF.Max(_mover.speed, 0f);
        float speed = float.IsNaN(_speed) ? cruise * _mover.SpeedFactor : _speed;
        float along = AlongAt(_mover.PathParameter);
        GroundFootprint own = Own();
        float look = speed * speed / (2f * comfortBrakingMetresPerSecondSquared) + own.HalfLength + LookBeyondMetres;

        Waiting = TrafficWait.None;
        WaitingFor = null;
        float room = float.MaxValue;
        // The box round the path ahead is made when something first comes near enough to need it.
        _windowReady = false;
        bool playerHere = _roster.TryPlayerFootprint(out GroundFootprint playerFootprint);
        if (playerHere)
            Limit(ref room, RoomBefore(playerFootprint, own, along, look), TrafficWait.PlayerCar, null);
        if (_pedestrians is not null)
            Limit(ref room, RoomBeforePedestrians(_pedestrians, own, along, look), TrafficWait.Pedestrian, null);
        float atCrossing = RoomAtCrossings(playerFootprint, own, along, look, speed, playerHere, out TrafficWait crossingWait);
        Limit(ref room, atCrossing, crossingWait, null);
        // Only the cars that can be within reach of the look ahead, in the roster's order: of two equally near, the
        // first is the one waited for.
        ReadOnlySpan<int> near = _roster.Near(own.Centre, look + own.HalfLength, GameObject);
        ReadOnlySpan<RosterCar> traffic = _roster.Cars;
        for (int i = 0; i < near.Length; i++)
        {
            RosterCar other = traffic[near[i]];
            if (!other.Box.IsActiveAndEnabled)
                continue;
            // Two cars each in the other's way: the one that saw it first holds back, the other goes.
            if (other.Driver is { } driver && driver.WaitingFor is { } waitedFor && waitedFor.GameObject == GameObject)
                continue;
            float before = RoomBefore(other.Footprint.Now(), own, along, look);
            if (before < room)
            {
                room = before;
                Waiting = TrafficWait.TrafficCar;
                WaitingFor = other.Hit;
            }
        }

        float target = room <= 0f ? 0f : MathF.Min(cruise, MathF.Sqrt(2f * comfortBrakingMetresPerSecondSquared * room));
        speed = target < speed
            ? MathF.Max(target, speed - hardBrakingMetresPerSecondSquared * dt)
            : MathF.Min(target, speed + accelerationMetresPerSecondSquared * dt);
        // Right up against it: stand now, whatever the braking.
        if (room <= 0f)
            speed = 0f;
        _speed = speed;
        _mover.SpeedFactor = cruise > 0f ? speed / cruise : 0f;
    }

    private void Limit(ref float room, float candidate, TrafficWait why, TrafficHit? car)
    {
        if (candidate >= room)
            return;
        room = candidate;
        Waiting = why;
        WaitingFor = car;
    }

    // Metres the nose may still go before it comes within the gap of the nearest person on the road ahead.
    private float RoomBeforePedestrians(Pedestrians crowd, in GroundFootprint own, float along, float look)
    {
        float room = float.MaxValue;
        ReadOnlySpan<Vector2> onRoad = crowd.OnRoad;
        for (int i = 0; i < onRoad.Length; i++)
            room = MathF.Min(room, RoomBefore(new GroundFootprint(onRoad[i], Vector2.UnitX, new Vector2(0f, 1f), PersonHalfMetres, PersonHalfMetres), own, along, look));
        return room;
    }

    // Metres the nose may still go before it comes within the gap of what stands at the footprint, looking along the
    // path; unlimited when it is not in the way.
    private float RoomBefore(in GroundFootprint obstacle, in GroundFootprint own, float along, float look)
    {
        float reach = obstacle.HalfLength + obstacle.HalfWidth;
        if (Vector2.Distance(obstacle.Centre, own.Centre) > look + reach + own.HalfLength)
            return float.MaxValue;
        if (!_windowReady)
            FrameWindow(own, along, look);
        // Every point of the rectangle lies within its reach of its centre on each axis, so an obstacle further than that
        // outside the box round the points walked below is beside none of them.
        Vector2 centre = obstacle.Centre;
        if (centre.X < _windowMin.X - reach || centre.Y < _windowMin.Y - reach || centre.X > _windowMax.X + reach || centre.Y > _windowMax.Y + reach)
            return float.MaxValue;
        float clearance = own.HalfWidth + LaneMarginMetres;
        int index = along == _windowAlong ? _windowIndex : IndexAt(along);
        float travelled = _along[index] - along;
        for (int steps = 0; steps < _points.Length && travelled <= look; steps++)
        {
            // A sample beside the obstacle's near edge stands up to the clearance short of it, so the nose meets it
            // about half a length before the sample.
            if (obstacle.DistanceTo(_points[index]) <= clearance)
                return travelled - own.HalfLength - gapMetres;
            int next = index + 1;
            travelled += _along[next] - _along[index];
            // The last point is the first again.
            index = next == _points.Length - 1 ? 0 : next;
        }
        return float.MaxValue;
    }

    // The box round the points that RoomBefore walks this frame (the same walk), widened by the lane's clearance.
    private void FrameWindow(in GroundFootprint own, float along, float look)
    {
        int index = IndexAt(along);
        _windowAlong = along;
        _windowIndex = index;
        float travelled = _along[index] - along;
        Vector2 min = _points[index];
        Vector2 max = min;
        for (int steps = 0; steps < _points.Length && travelled <= look; steps++)
        {
            min = Vector2.Min(min, _points[index]);
            max = Vector2.Max(max, _points[index]);
            int next = index + 1;
            travelled += _along[next] - _along[index];
            index = next == _points.Length - 1 ? 0 : next;
        }
        var clearance = new Vector2(own.HalfWidth + LaneMarginMetres);
        _windowMin = min - clearance;
        _windowMax = max + clearance;
        _windowReady = true;
    }

    // Metres the nose may still go before a crossing it must wait at: for its light (red, or amber with room to stop),
    // or because the player's car is in it.
    private float RoomAtCrossings(in GroundFootprint player, in GroundFootprint own, float along, float look, float speed, bool playerIn, out TrafficWait why)
    {
        float room = float.MaxValue;
        why = TrafficWait.None;
        for (int i = 0; i < _passes.Length; i++)
        {
            Pass pass = _passes[i];
            float noseIn = Wrap(along + own.HalfLength - pass.Entry);
            // Nose in, tail not yet out: it is crossing, and goes on through.
            if (noseIn <= pass.Length + 2f * own.HalfLength)
                continue;
            float toEntry = _loopMetres - noseIn;
            if (toEntry > look)
                continue;
            float toLine = toEntry - TrafficSignals.StopLineBeforeCrossingMetres - StopShortOfLineMetres;
            // It waits at its line, well clear of whatever the player's car sweeps through the crossing. Past the line,
            // or too close to stop by it, it goes on at its pace, so that the player can tell what it will do; only
            // the player's car standing in its lane ahead stops it then.
            // The nose may have crept a little past where it stops; it is past the line only once it is over the line.
            bool beforeLine = toLine >= -StopShortOfLineMetres;
            bool canStopByLine = beforeLine && speed * speed / (2f * hardBrakingMetresPerSecondSquared) <= toLine + StopShortOfLineMetres;
            if (playerIn && canStopByLine && toLine < room && _graph is not null
                && player.TouchesSquare(_graph.Nodes[pass.Node].Position, _graph.Clearances[pass.Node] + CrossingTakenMarginMetres))
            {
                room = toLine;
                why = TrafficWait.CrossingTaken;
            }
            if (lights is null || !lights.IsSignalled(pass.Node) || !beforeLine)
                continue;
            LightAspect aspect = lights.AspectAt(pass.Node, pass.Direction);
            float braking = aspect == LightAspect.Red ? hardBrakingMetresPerSecondSquared : comfortBrakingMetresPerSecondSquared;
            // Too close to stop in time: it goes on, as a driver would.
            if (aspect == LightAspect.Green || speed * speed / (2f * braking) > toLine + StopShortOfLineMetres)
                continue;
            if (toLine < room)
            {
                room = toLine;
                why = TrafficWait.Light;
            }
        }
        return room;
    }

    private GroundFootprint Own() => _box is not null
        ? FootprintOf(_box).Now()
        : new GroundFootprint(new Vector2(Transform.Position.X, Transform.Position.Z), Vector2.UnitX, new Vector2(0f, -1f), 0.95f, 2.25f);

    /// <summary>The footprint of this car's <paramref name="box"/>, kept for the other cars and the people on foot that look at it in the same frame.</summary>
    internal CachedFootprint FootprintOf(BoxCollider box)
    {
        if (_footprint is null || _footprint.Box != box)
            _footprint = new CachedFootprint(box);
        return _footprint;
    }

    // Points about a metre apart along every segment of the loop, with the metres to each; the last repeats the first.
    private void SamplePath()
    {
        BezierMover mover = _mover!;
        int count = Required(mover.waypointscontainer).RequireComponent<AIWayPoints>().waypoints.Count;
        if (count == 0)
            return;
        _segmentFirst = new int[count];
        _segmentSamples = new int[count];
        var points = new List<Vector2>();
        var along = new List<float>();
        for (int segment = 0; segment < count; segment++)
        {
            float chord = Vector3.Distance(mover.Plot(segment), mover.Plot(segment + 0.5f)) + Vector3.Distance(mover.Plot(segment + 0.5f), mover.Plot(segment + 1f));
            int samples = Math.Max(2, (int)MathF.Ceiling(chord / SampleMetres));
            _segmentFirst[segment] = points.Count;
            _segmentSamples[segment] = samples;
            for (int k = 0; k < samples; k++)
                AddPoint(points, along, mover.Plot(segment + k / (float)samples));
        }
        AddPoint(points, along, mover.Plot(count));
        _points = points.ToArray();
        _along = along.ToArray();
        _loopMetres = _along[^1];
    }

    private static void AddPoint(List<Vector2> points, List<float> along, Vector3 at)
    {
        var point = new Vector2(at.X, at.Z);
        along.Add(points.Count == 0 ? 0f : along[^1] + Vector2.Distance(points[^1], point));
        points.Add(point);
    }

    // The runs of points inside an intersection's square, each a crossing the car passes through.
    private void FindCrossings()
    {
        if (_graph is null || _points.Length < 2)
            return;
        int count = _points.Length - 1;
        var nodes = new int[count];
        int outside = -1;
        for (int i = 0; i < count; i++)
        {
            nodes[i] = NodeAt(_points[i]);
            if (nodes[i] < 0 && outside < 0)
                outside = i;
        }
        if (outside < 0)
            return;
        var passes = new List<Pass>();
        for (int step = 1; step <= count; step++)
        {
            int i = (outside + step) % count;
            int previous = (i + count - 1) % count;
            if (nodes[i] < 0 || nodes[i] == nodes[previous])
                continue;
            int last = i;
            while (nodes[(last + 1) % count] == nodes[i])
                last = (last + 1) % count;
            Vector2 direction = _points[i] - _points[previous];
            float entry = _along[i];
            float length = Wrap(_along[last] - entry);
            passes.Add(new Pass(nodes[i], entry, length, direction.LengthSquared() > 1e-8f ? Vector2.Normalize(direction) : Vector2.UnitX));
        }
        _passes = passes.ToArray();
    }

    private int NodeAt(Vector2 point)
    {
        StreetGraph graph = _graph!;
        for (int node = 0; node < graph.Nodes.Count; node++)
        {
            Vector2 offset = point - graph.Nodes[node].Position;
            float half = graph.Clearances[node];
            if (MathF.Abs(offset.X) <= half && MathF.Abs(offset.Y) <= half)
                return node;
        }
        return -1;
    }

    // Metres along the loop at path parameter t.
    private float AlongAt(float t)
    {
        int count = _segmentFirst.Length;
        // Within the loop already, the remainder is the parameter itself.
        float wrapped = t >= 0f && t < count ? t : t % count;
        if (wrapped < 0f)
            wrapped += count;
        int segment = Math.Min((int)wrapped, count - 1);
        float within = (wrapped - segment) * _segmentSamples[segment];
        int step = Math.Min((int)within, _segmentSamples[segment] - 1);
        int index = _segmentFirst[segment] + step;
        return _along[index] + (within - step) * (_along[index + 1] - _along[index]);
    }

    // The sampled point at or just behind the metres along the loop.
    private int IndexAt(float along)
    {
        // From the last one forward or back, where the points between have distinct metres (as the search gives then);
        // otherwise, or further off, by the search.
        int last = Math.Min(_lastIndex, _points.Length - 2);
        if (_along[last] <= along && _along[last + 1] > along && (last == 0 || _along[last - 1] < _along[last]))
            return last;
        int next = last + 1;
        if (next <= _points.Length - 2 && _along[next] <= along && _along[next + 1] > along && _along[last] < _along[next])
            return _lastIndex = next;
        _lastIndex = Searched(along);
        return _lastIndex;
    }

    private int Searched(float along)
    {
        int index = Array.BinarySearch(_along, along);
        if (index < 0)
            index = ~index - 1;
        return Math.Clamp(index, 0, _points.Length - 2);
    }

    private float Wrap(float metres)
    {
        if (_loopMetres <= 0f)
            return metres;
        // Within one loop either way of it, the remainder below comes out as these, to the bit: the cheap way first.
        if (metres >= 0f && metres < _loopMetres)
            return metres;
        if (metres >= _loopMetres && metres < 2f * _loopMetres)
            return metres - _loopMetres;
        if (metres < 0f && metres > -_loopMetres)
            return metres + _loopMetres;
        metres %= _loopMetres;
        return metres < 0f ? metres + _loopMetres : metres;
    }

    private readonly record struct Pass(int Node, float Entry, float Length, Vector2 Direction);
}
