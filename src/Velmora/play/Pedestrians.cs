using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;
using Velmora.Platform.Vehicles;

namespace Velmora.Play;

/// <summary>What one pedestrian is doing, as a test or the bench sees it.</summary>
/// <param name="At">Where they stand on the ground (x, z).</param>
/// <param name="OnRoad">True while they are on the roadway of a crossing.</param>
/// <param name="SteppedOntoRoad">True in the frame they stepped off the kerb onto the road.</param>
/// <param name="Waiting">True while they stand at a kerb, waiting for the way to clear.</param>
/// <param name="Crossing">The crossing they are on, or -1 on a sidewalk.</param>
public readonly record struct PedestrianState(Vector2 At, bool OnRoad, bool SteppedOntoRoad, bool Waiting, int Crossing);

/// <summary>
/// The people on the sidewalks: each walks round a block along the middle of its sidewalk, now and then stops for a
/// moment, and at a corner may cross the street over the zebra to the next block. They step off the kerb only when no
/// car is near or coming for as long as the whole way over takes, and at traffic lights only while the street's traffic
/// has red for as long; otherwise they wait there. A few stand at corners.
/// </summary>
/// <remarks>
/// Nothing of them takes part in physics: they push nothing and fail nothing. All of them are updated here, in one
/// pass over a reused array, moving each figure's transform and choosing its legs' pose from a few shared meshes (so
/// that the window draws every figure of a pose in one batch). The scene adds them before the first frame. Allocates
/// nothing per frame. Main thread only.
/// </remarks>
public sealed class Pedestrians : Component
{
    /// <summary>Metres of a car's nearest end from a stretch of crossing that keep anyone from stepping onto it.</summary>
    public const float NearMetres = 3f;

    /// <summary>A standing car this near a stretch of crossing may drive off at any moment: nobody steps out in front of it.</summary>
    public const float StandingNearMetres = 12f;

    /// <summary>Seconds to spare beyond those a walker needs to get over a stretch before a coming car could reach it.</summary>
    public const float SpareSeconds = 1.5f;

    /// <summary>Metres added to how far a coming car could get in that time.</summary>
    public const float MarginMetres = 4f;

    // Where a walker waits: this far short of the road on the kerb.
    private const float KerbWaitMetres = 0.3f;
    // Over the road they walk a little faster, as people do.
    private const float OnRoadPace = 1.25f;
    private const float StrideMetres = 1.5f;
    private const float TurnRadiansPerSecond = 7f;
    private const float MovingMetresPerSecond = 0.5f;
    private const float TrafficHeldMetresPerSecond = 0.3f;
    // Someone waiting at the kerb looks again this often, not every frame.
    private const float LookAgainSeconds = 0.2f;

    /// <summary>Where they walk; set by the scene.</summary>
    public Sidewalks? sidewalks;

    /// <summary>The level's traffic lights, which they keep to where a crossing has them (optional).</summary>
    public TrafficLights? lights;

    /// <summary>The legs' poses: feet together, the left foot ahead, the right foot ahead. Set by the scene.</summary>
    public Mesh[] strides = [];

    /// <summary>The chance, 0 to 1, that a walker who reaches a crossing takes it.</summary>
    public float crossingChance = 0.5f;

    /// <summary>Height of the sidewalk's top and of the road's, where their feet are.</summary>
    public float sidewalkHeight = 0.16f, roadHeight = 0.02f;

    private Walker[] _walkers = new Walker[16];
    private Vector2[] _onRoad = new Vector2[16];
    private int _onRoadCount;
    private int _count;
    private CarSeen[] _cars = new CarSeen[16];
    private int _carCount = -1;

    /// <summary>Where those on the road of a crossing stand, as of the last update; valid until the next.</summary>
    public ReadOnlySpan<Vector2> OnRoad => _onRoad.AsSpan(0, _onRoadCount);

    /// <summary>Number of pedestrians, those standing included.</summary>
    public int Count => _count;

    /// <summary>What pedestrian <paramref name="index"/> (0 to <see cref="Count"/> − 1) is doing now.</summary>
    public PedestrianState StateOf(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)_count, nameof(index));
        ref Walker walker = ref _walkers[index];
        return new PedestrianState(walker.At, walker.OnRoad, walker.SteppedOntoRoad, walker.Waiting, walker.Mode == WalkerMode.Crossing ? walker.Crossing : -1);
    }

    /// <summary>The scene's pedestrians, or null in a scene without any.</summary>
    public static Pedestrians? In(Engine engine)
    {
        IReadOnlyList<Pedestrians> all = engine.All<Pedestrians>();
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>
    /// Adds a pedestrian whose figure is <paramref name="figure"/> (its legs drawn by <paramref name="legs"/>), on ring
    /// <paramref name="ring"/> at <paramref name="along"/> metres round it, walking at <paramref name="metresPerSecond"/>
    /// (0: one who stands there) clockwise or not; <paramref name="seed"/> makes their choices.
    /// </summary>
    public void Add(Transform figure, MeshRenderer legs, int ring, float along, float metresPerSecond, bool clockwise, uint seed)
    {
        ArgumentNullException.ThrowIfNull(figure);
        ArgumentNullException.ThrowIfNull(legs);
        Sidewalks walks = sidewalks ?? throw new InvalidOperationException("The pedestrians have no sidewalks to walk.");
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)ring, (uint)walks.Rings.Count, nameof(ring));
        if (_count == _walkers.Length)
        {
            Array.Resize(ref _walkers, _count * 2);
            Array.Resize(ref _onRoad, _count * 2);
        }
        bool stands = metresPerSecond <= 0f;
        var walker = new Walker
        {
            Figure = figure,
            Legs = legs,
            Ring = ring,
            Along = walks.Rings[ring].Wrap(along),
            Sense = clockwise ? 1 : -1,
            Speed = MathF.Max(metresPerSecond, 0f),
            Mode = stands ? WalkerMode.Standing : WalkerMode.Walking,
            Pause = stands ? float.PositiveInfinity : 0f,
            Random = seed == 0 ? 0x9E3779B9u : seed,
            Crossing = -1,
        };
        walker.NextPause = 8f + 20f * NextUnit(ref walker.Random);
        walker.At = walks.Rings[ring].PointAt(walker.Along);
        // One who stands faces the road: out of the block, towards the nearer street.
        Vector2 facing = stands ? Outward(walks.Rings[ring], walker.At) : walks.Rings[ring].DirectionAt(walker.Along) * walker.Sense;
        walker.Yaw = YawOf(facing);
        _walkers[_count++] = walker;
        Place(ref _walkers[_count - 1]);
    }

    protected override void OnUpdate() => Step(Time.DeltaTime);

    /// <summary>Moves everyone on by <paramref name="dt"/> seconds of game time, as a frame does; nothing at 0.</summary>
    public void Step(float dt)
    {
        if (dt <= 0f || sidewalks is null)
            return;
        _carCount = -1;
        _onRoadCount = 0;
        for (int i = 0; i < _count; i++)
        {
            ref Walker walker = ref _walkers[i];
            walker.SteppedOntoRoad = false;
            switch (walker.Mode)
            {
                case WalkerMode.Walking:
                    WalkRound(ref walker, dt);
                    break;
                case WalkerMode.Standing:
                    walker.Pause -= dt;
                    if (walker.Pause <= 0f)
                        walker.Mode = WalkerMode.Walking;
                    break;
                case WalkerMode.Crossing:
                    WalkOver(ref walker, dt);
                    break;
            }
            float yaw = walker.Yaw;
            Vector2 was = walker.At;
            bool wasStill = walker.Still;
            Turn(ref walker, dt);
            // Someone standing still, turned as they were, keeps the place and pose of the last frame.
            walker.Still = walker.At == was && walker.Yaw == yaw && (walker.Mode == WalkerMode.Standing || walker.Waiting);
            if (!(walker.Still && wasStill))
                Place(ref walker);
            if (walker.OnRoad)
                _onRoad[_onRoadCount++] = walker.At;
        }
    }

    private void WalkRound(ref Walker walker, float dt)
    {
        Sidewalks walks = sidewalks!;
        ref readonly SidewalkRing ring = ref walks.RingSpan[walker.Ring];
        float step = walker.Speed * dt;
        float before = walker.Along;
        walker.Along = ring.Wrap(before + walker.Sense * step);
        walker.Stride += step / StrideMetres;
        walker.Waiting = false;
        ReadOnlySpan<int> crossings = walks.CrossingsOf(walker.Ring);
        ReadOnlySpan<SidewalkCrossing> all = walks.CrossingSpan;
        for (int c = 0; c < crossings.Length; c++)
        {
            ref readonly SidewalkCrossing crossing = ref all[crossings[c]];
            bool fromA = crossing.RingA == walker.Ring;
            float at = fromA ? crossing.AlongA : crossing.AlongB;
            float ahead = walker.Sense > 0 ? ring.Wrap(at - before) : ring.Wrap(before - at);
            if (ahead <= 0f || ahead > step || NextUnit(ref walker.Random) >= crossingChance)
                continue;
            walker.Mode = WalkerMode.Crossing;
            walker.Crossing = crossings[c];
            walker.Reversed = !fromA;
            walker.Metres = 0f;
            walker.GatesPassed = 0;
            walker.At = fromA ? crossing.From : crossing.To;
            return;
        }
        walker.At = ring.PointAt(walker.Along);
        walker.NextPause -= dt;
        if (walker.NextPause > 0f)
            return;
        walker.NextPause = 10f + 25f * NextUnit(ref walker.Random);
        walker.Pause = 1.5f + 4f * NextUnit(ref walker.Random);
        walker.Mode = WalkerMode.Standing;
    }

    private void WalkOver(ref Walker walker, float dt)
    {
        ref readonly SidewalkCrossing crossing = ref sidewalks!.CrossingSpan[walker.Crossing];
        float length = crossing.Length;
        // In the walker's own direction: the roadway starts and ends as far from either ring.
        float roadFrom = walker.Reversed ? length - crossing.RoadTo : crossing.RoadFrom;
        float roadTo = walker.Reversed ? length - crossing.RoadFrom : crossing.RoadTo;
        float pace = walker.Speed * (walker.OnRoad ? OnRoadPace : 1f);
        float next = walker.Metres + pace * dt;
        walker.Waiting = false;
        if (walker.GatesPassed == 0)
        {
            float gate = roadFrom - KerbWaitMetres;
            walker.LookIn -= dt;
            if (next >= gate && walker.LookIn > 0f)
            {
                next = gate;
                walker.Waiting = true;
            }
            else if (next >= gate)
            {
                // From the kerb the whole way over must be clear: once on the road they walk on to the other side,
                // never left standing on the centre line between the two directions' traffic.
                float seconds = (roadTo - gate) / (walker.Speed * OnRoadPace) + SpareSeconds;
                if (IsClear(crossing, walker.Reversed, roadFrom, roadTo, seconds))
                {
                    walker.GatesPassed++;
                    walker.SteppedOntoRoad = true;
                }
                else
                {
                    next = gate;
                    walker.Waiting = true;
                    walker.LookIn = LookAgainSeconds;
                }
            }
        }
        if (!walker.Waiting)
            walker.Stride += (next - walker.Metres) / StrideMetres;
        walker.Metres = next;
        walker.OnRoad = next >= roadFrom && next <= roadTo;
        if (next < length)
        {
            walker.At = crossing.PointAt(walker.Reversed ? length - next : next);
            return;
        }
        // Over: on with the other block's sidewalk, whichever way round.
        walker.Mode = WalkerMode.Walking;
        walker.OnRoad = false;
        walker.Ring = walker.Reversed ? crossing.RingA : crossing.RingB;
        walker.Along = walker.Reversed ? crossing.AlongA : crossing.AlongB;
        walker.Sense = NextUnit(ref walker.Random) < 0.5f ? 1 : -1;
        walker.At = walker.Reversed ? crossing.From : crossing.To;
        walker.Crossing = -1;
    }

    // Whether the stretch of the crossing from partFrom to partTo metres (in the walker's direction) is safe to step on
    // for the seconds the walker needs to get over it: no car on it or by it, none coming that could get there sooner,
    // and at lights a red for the street that lasts as long.
    private bool IsClear(in SidewalkCrossing crossing, bool reversed, float partFrom, float partTo, float seconds)
    {
        float length = crossing.Length;
        Vector2 from = crossing.PointAt(reversed ? length - partFrom : partFrom);
        Vector2 to = crossing.PointAt(reversed ? length - partTo : partTo);
        bool signalled = lights is not null && lights.IsSignalled(crossing.Node);
        if (signalled && !lights!.StaysRed(crossing.Node, crossing.StreetDirection, seconds))
            return false;
        GatherCars();
        for (int i = 0; i < _carCount; i++)
        {
            ref CarSeen car = ref _cars[i];
            Vector2 nearest = NearestOnSegment(car.Centre, from, to);
            float gap = Vector2.Distance(car.Centre, nearest) - car.HalfLength;
            float speed = car.Velocity.Length();
            // Traffic standing at a red that lasts as long goes nowhere meanwhile; one whose green comes sooner may turn
            // into the crossing.
            bool heldAtRed = signalled && car.Traffic && speed < TrafficHeldMetresPerSecond && lights!.StaysRed(crossing.Node, car.Ahead, seconds);
            if (heldAtRed)
                continue;
            if (gap < NearMetres)
                return false;
            if (speed < MovingMetresPerSecond)
            {
                if (gap < StandingNearMetres)
                    return false;
                continue;
            }
            if (Vector2.Dot(car.Velocity, nearest - car.Centre) > 0f && gap < speed * seconds + MarginMetres)
                return false;
        }
        return true;
    }

    // The cars of the frame, the player's and the traffic, as they stand when a walker first asks in the frame. The
    // traffic's roster has found the traffic already, and each traffic car keeps its footprint until it moves.
    private void GatherCars()
    {
        if (_carCount >= 0)
            return;
        _carCount = 0;
        IReadOnlyList<CarController> players = Engine.All<CarController>();
        for (int i = 0; i < players.Count; i++)
        {
            CarController car = players[i];
            if (!car.IsActiveAndEnabled || car.GameObject.Tag != PlayerTag.Value)
                continue;
            Vector3 velocity = car.Body.Velocity;
            BoxCollider? box = car.GetComponent<BoxCollider>();
            AddCar(box is not null ? GroundFootprint.Of(box) : Unboxed(car.Transform), new Vector2(velocity.X, velocity.Z), traffic: false);
        }
        ReadOnlySpan<RosterCar> traffic = TrafficRoster.Of(Engine).Cars;
        for (int i = 0; i < traffic.Length; i++)
        {
            if (traffic[i].Driver is not { IsActiveAndEnabled: true } driver)
                continue;
            Vector3 forward = driver.Transform.Forward;
            var ahead = new Vector2(forward.X, forward.Z);
            float length = ahead.Length();
            ahead = length > 1e-4f ? ahead / length : Vector2.Zero;
            AddCar(traffic[i].Footprint.Now(), ahead * driver.Speed, traffic: true);
        }
    }

    private void AddCar(in GroundFootprint footprint, Vector2 velocity, bool traffic)
    {
        if (_carCount == _cars.Length)
            Array.Resize(ref _cars, _carCount * 2);
        _cars[_carCount++] = new CarSeen(footprint.Centre, velocity, footprint.Ahead, footprint.HalfLength, traffic);
    }

    // A car without a collider is taken as a saloon standing where it is, facing north.
    private static GroundFootprint Unboxed(Transform transform) =>
        new(new Vector2(transform.Position.X, transform.Position.Z), Vector2.UnitX, new Vector2(0f, -1f), 1f, 2.5f);

    private void Turn(ref Walker walker, float dt)
    {
        Vector2 facing = walker.Mode switch
        {
            WalkerMode.Walking => sidewalks!.RingSpan[walker.Ring].DirectionAt(walker.Sense > 0 ? walker.Along : walker.Along - 0.01f) * walker.Sense,
            WalkerMode.Crossing => CrossingDirection(walker),
            _ => Vector2.Zero,
        };
        if (facing == Vector2.Zero)
            return;
        // Along a side of the block or over a crossing the way ahead stays the same for many frames.
        if (facing != walker.Facing)
        {
            walker.Facing = facing;
            walker.FacingYaw = YawOf(facing);
        }
        float target = walker.FacingYaw;
        float turn = target - walker.Yaw;
        turn -= MathF.Tau * MathF.Round(turn / MathF.Tau);
        float most = TurnRadiansPerSecond * dt;
        walker.Yaw += Math.Clamp(turn, -most, most);
    }

    private Vector2 CrossingDirection(in Walker walker)
    {
        SidewalkCrossing crossing = sidewalks!.Crossings[walker.Crossing];
        Vector2 over = Vector2.Normalize(crossing.To - crossing.From);
        return walker.Reversed ? -over : over;
    }

    private void Place(ref Walker walker)
    {
        float height = walker.OnRoad ? roadHeight : sidewalkHeight;
        // Walking straight on, the figure keeps the turn it had.
        int yawBits = BitConverter.SingleToInt32Bits(walker.Yaw);
        if (!walker.RotationKnown || yawBits != walker.RotationYawBits)
        {
            walker.Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, walker.Yaw);
            walker.RotationYawBits = yawBits;
            walker.RotationKnown = true;
        }
        walker.Figure.SetPositionAndRotation(new Vector3(walker.At.X, height, walker.At.Y), walker.Rotation);
        if (strides.Length < 3)
            return;
        // Feet together, left ahead, together, right ahead: four poses to a stride; standing still, feet together.
        bool moving = walker.Mode != WalkerMode.Standing && !walker.Waiting;
        int quarter = (int)(walker.Stride * 4f) & 3;
        Mesh pose = !moving ? strides[0] : quarter == 1 ? strides[1] : quarter == 3 ? strides[2] : strides[0];
        if (!ReferenceEquals(walker.Legs.Mesh, pose))
            walker.Legs.Mesh = pose;
    }

    // The yaw about the up axis that turns the figure's forward (-z) to the ground direction.
    private static float YawOf(Vector2 direction) => MathF.Atan2(-direction.X, -direction.Y);

    private static Vector2 Outward(SidewalkRing ring, Vector2 at)
    {
        Vector2 centre = new((ring.MinX + ring.MaxX) * 0.5f, (ring.MinZ + ring.MaxZ) * 0.5f);
        Vector2 off = at - centre;
        float x = off.X / MathF.Max((ring.MaxX - ring.MinX) * 0.5f, 1f), z = off.Y / MathF.Max((ring.MaxZ - ring.MinZ) * 0.5f, 1f);
        return MathF.Abs(x) >= MathF.Abs(z) ? new Vector2(MathF.Sign(x), 0f) : new Vector2(0f, MathF.Sign(z));
    }

    private static Vector2 NearestOnSegment(Vector2 point, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float lengthSquared = ab.LengthSquared();
        if (lengthSquared < 1e-6f)
            return a;
        float t = Math.Clamp(Vector2.Dot(point - a, ab) / lengthSquared, 0f, 1f);
        return a + ab * t;
    }

    // A uniform number in [0, 1) from the walker's own generator (xorshift), so that a run repeats exactly.
    private static float NextUnit(ref uint state)
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x >> 8) * (1f / (1 << 24));
    }

    private enum WalkerMode
    {
        Walking,
        Standing,
        Crossing,
    }

    private struct Walker
    {
        public Transform Figure;
        public MeshRenderer Legs;
        public int Ring;
        public float Along;
        public int Sense;
        public float Speed;
        public WalkerMode Mode;
        public float Pause;
        public float NextPause;
        public int Crossing;
        public bool Reversed;
        public float Metres;
        public int GatesPassed;
        public float LookIn;
        public bool OnRoad;
        public bool Waiting;
        public bool SteppedOntoRoad;
        public bool Still;
        public float Stride;
        public float Yaw;
        // The way they last faced and its yaw; the turn of the figure for the yaw it was last placed at.
        public Vector2 Facing;
        public float FacingYaw;
        public Quaternion Rotation;
        public int RotationYawBits;
        public bool RotationKnown;
        public Vector2 At;
        public uint Random;
    }

    private readonly record struct CarSeen(Vector2 Centre, Vector2 Velocity, Vector2 Ahead, float HalfLength, bool Traffic);
}
