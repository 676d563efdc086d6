using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Microsoft.Extensions.Logging.Abstractions;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Storage;
using Velmora.Play;
using JitterBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Velmora.Platform.Physics.RigidBody;

namespace Velmora.Bench;

/// <summary>
/// The city at growing sizes: N traffic cars each driving a loop round its own block, N/10 trigger volumes on those
/// loops, 10 N static boxes (the blocks' buildings) and one dynamic car. Each size is run once through the engine
/// (whole frames) and once as a bare Jitter world with the same bodies, its traffic driven along the poses a path
/// mover gives on the same loop as the engine drives a moved kinematic body (that driving and <c>World.Step</c>
/// timed), the two run in alternating turns of frames, so the table shows what the engine adds to the physics it is built on: "frame / bare" is the whole frame (game code
/// included) over the bare step, "physics / bare" the engine's physics step (Jitter's step and the work around it:
/// moved bodies, trigger volumes, contacts) over the bare step.
/// </summary>
/// <remarks>Run with <c>--scale</c> (optionally followed by the sizes); a plain stopwatch, not BenchmarkDotNet,
/// because one size of 10,000 cars takes seconds to build.</remarks>
public static class ScaleBenchmark
{
    private const float BlockSpacingMetres = 40f;
    private const float LoopHalfWidthMetres = 12f;
    private const int BuildingsPerCar = 10;
    private const int CarsPerTrigger = 10;
    private const int WarmUpFrames = 120;
    private const int MoverPasses = 10;
    private const float TrafficSpeed = 8f;
    private const float TrafficTangent = 3f;

    /// <summary>Runs the sizes given (default 10, 100, 1,000 and 10,000) and prints the table.</summary>
    public static void Run(string[] sizes)
    {
        int[] counts = sizes.Length > 0 ? Array.ConvertAll(sizes, s => int.Parse(s, CultureInfo.InvariantCulture)) : [10, 100, 1000, 10000];
        Console.WriteLine("| N | statics | triggers | frame ms | bytes/frame (mean, median) | path movers ms | physics step ms | Jitter in it ms | bare Jitter step ms | frame / bare | physics / bare |");
        Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        var frameTimes = new Dictionary<int, double>();
        var physicsTimes = new Dictionary<int, double>();
        foreach (int n in counts)
        {
            int frames = n >= 10000 ? 120 : n >= 1000 ? 300 : 1200;
            (EngineFigures engine, double jitterMs) = Measure(n, frames);
            frameTimes[n] = engine.FrameMs;
            physicsTimes[n] = engine.PhysicsMs;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {n:N0} | {n * BuildingsPerCar:N0} | {n / CarsPerTrigger:N0} | {engine.FrameMs:0.000} | {engine.BytesPerFrame:0.#}, {engine.MedianFrameBytes} | {engine.MoversMs:0.000} | {engine.PhysicsMs:0.000} | {engine.JitterInsideMs:0.000} | {jitterMs:0.000} | {engine.FrameMs / jitterMs:0.00} | {engine.PhysicsMs / jitterMs:0.00} |"));
        }
        if (frameTimes.TryGetValue(100, out double small) && frameTimes.TryGetValue(10000, out double large))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"growth exponent from 100 to 10,000: frame {Math.Log(large / small) / Math.Log(100):0.00}, physics step {Math.Log(physicsTimes[10000] / physicsTimes[100]) / Math.Log(100):0.00}"));
        }
    }

    /// <summary>What one size costs through the engine, per frame: all of it, the game's path movers (timed in a
    /// pass of their own), the physics step with the work around Jitter, and Jitter's step inside it.</summary>
    private readonly record struct EngineFigures(double FrameMs, double BytesPerFrame, long MedianFrameBytes, double MoversMs, double PhysicsMs, double JitterInsideMs);

    // Frames run in turns of this many, the engine's and the bare world's alternating, so that a change in the machine's
    // load while a size is measured falls on both sides alike.
    private const int FramesPerTurn = 20;

    /// <summary>The engine's figures for one size and the bare world's step time, measured in alternating turns.</summary>
    private static (EngineFigures Engine, double BareJitterMs) Measure(int cars, int frames)
    {
        var engine = new Engine(new InMemoryIntStore(), NullLogger.Instance);
        engine.Build(e => BuildCity(e, cars));
        using var bare = new BareCity(cars, WarmUpFrames + frames);
        for (int i = 0; i < WarmUpFrames; i++)
        {
            engine.RunFrame(GameClock.FixedStepSeconds);
            bare.Step();
        }
        long[] frameBytes = new long[frames];
        long allocated = 0;
        long jitterTicks = 0;
        long physicsTicks = 0;
        long engineTicks = 0;
        long bareTicks = 0;
        for (int done = 0; done < frames;)
        {
            int turn = Math.Min(FramesPerTurn, frames - done);
            long jitterBefore = engine.Physics.JitterStepTicks;
            long physicsBefore = engine.Physics.StepTicks;
            long frameStart = GC.GetAllocatedBytesForCurrentThread();
            long started = Stopwatch.GetTimestamp();
            for (int i = 0; i < turn; i++)
            {
                engine.RunFrame(GameClock.FixedStepSeconds);
                long now = GC.GetAllocatedBytesForCurrentThread();
                frameBytes[done + i] = now - frameStart;
                allocated += now - frameStart;
                frameStart = now;
            }
            engineTicks += Stopwatch.GetTimestamp() - started;
            jitterTicks += engine.Physics.JitterStepTicks - jitterBefore;
            physicsTicks += engine.Physics.StepTicks - physicsBefore;
            for (int i = 0; i < turn; i++)
                bareTicks += bare.Step();
            done += turn;
        }
        double ticksToMsPerFrame = 1000.0 / Stopwatch.Frequency / frames;
        IReadOnlyList<BezierMover> movers = engine.All<BezierMover>();
        long moversStarted = Stopwatch.GetTimestamp();
        for (int pass = 0; pass < MoverPasses; pass++)
        {
            for (int i = 0; i < movers.Count; i++)
                movers[i].Move();
        }
        double moversMs = Stopwatch.GetElapsedTime(moversStarted).TotalMilliseconds / MoverPasses;
        Array.Sort(frameBytes);
        engine.Physics.Dispose();
        var figures = new EngineFigures(engineTicks * ticksToMsPerFrame, (double)allocated / frames, frameBytes[(frames - 1) / 2], moversMs,
            physicsTicks * ticksToMsPerFrame, jitterTicks * ticksToMsPerFrame);
        return (figures, bareTicks * ticksToMsPerFrame);
    }

    /// <summary>The same city as a bare Jitter world: its traffic follows the poses a path mover gives on the same loop.</summary>
    private sealed class BareCity : IDisposable
    {
        private readonly World _world = new() { SubstepCount = 4 };
        private readonly JitterBody[] _traffic;
        private readonly JitterBody _player;
        private readonly Vector3[] _positions;
        private readonly Quaternion[] _rotations;
        private readonly int _cars;
        private int _frame;

        public BareCity(int cars, int frames)
        {
            _cars = cars;
            // The traffic's poses frame by frame, as a path mover on the same loop puts them (relative to the block's centre).
            (_positions, _rotations) = RecordLoop(frames);
            _world.Gravity = new JVector(0f, -9.81f, 0f);
            AddStatic(_world, new Vector3(0f, -0.5f, 0f), new Vector3(Side(cars) * BlockSpacingMetres + 100f, 1f, Side(cars) * BlockSpacingMetres + 100f));
            _traffic = new JitterBody[cars];
            for (int car = 0; car < cars; car++)
            {
                Vector3 centre = BlockCentre(car, cars);
                for (int b = 0; b < BuildingsPerCar; b++)
                    AddStatic(_world, centre + BuildingOffset(b), BuildingSize);
                JitterBody body = _world.CreateRigidBody();
                body.AddShape(new BoxShape(CarSize.X, CarSize.Y, CarSize.Z));
                body.MotionType = MotionType.Kinematic;
                body.Position = (centre + _positions[0]).ToJitter();
                body.Orientation = _rotations[0].ToJitter();
                _traffic[car] = body;
            }
            _player = _world.CreateRigidBody();
            _player.AddShape(new BoxShape(1.8f, 1f, 4.5f));
            _player.SetMassInertia(1500f);
            _player.Position = new JVector(BlockSpacingMetres / 2f, 0.6f, 0f);
        }

        /// <summary>One frame's step; returns the stopwatch ticks it took.</summary>
        public long Step()
        {
            // Each frame's step drives the cars to where the movers put them in the frame before, as the engine's does;
            // like the engine's physics step, the time counts that driving (the work any program on Jitter does to move
            // its kinematic bodies) with Jitter's step.
            int frame = _frame++;
            long started = Stopwatch.GetTimestamp();
            for (int car = 0; car < _cars; car++)
                DriveTo(_traffic[car], BlockCentre(car, _cars) + _positions[frame], _rotations[frame], GameClock.FixedStepSeconds);
            _player.AddForce(new JVector(0f, 0f, -2000f));
            _player.SetActivationState(true);
            _world.Step(GameClock.FixedStepSeconds, false);
            return Stopwatch.GetTimestamp() - started;
        }

        public void Dispose() => _world.Dispose();
    }

    /// <summary>One block's traffic car driven by its path mover, its pose after each of <paramref name="frames"/> frames.</summary>
    private static (Vector3[] Positions, Quaternion[] Rotations) RecordLoop(int frames)
    {
        var engine = new Engine(new InMemoryIntStore(), NullLogger.Instance);
        Transform car = null!;
        engine.Build(e =>
        {
            GameObject path = e.CreateObject("path");
            AIWayPoints waypoints = path.AddComponent<AIWayPoints>();
            for (int corner = 0; corner < 4; corner++)
            {
                GameObject waypoint = e.CreateObject("waypoint", path.Transform);
                waypoint.Transform.Position = Corner(corner);
                waypoints.waypoints.Add(waypoint.Transform);
            }
            GameObject traffic = e.CreateObject("traffic");
            traffic.Transform.Position = Corner(0);
            BezierMover mover = traffic.AddComponent<BezierMover>();
            mover.waypointscontainer = path;
            mover.speed = TrafficSpeed;
            mover.tangentLengths = TrafficTangent;
            car = traffic.Transform;
        });
        var positions = new Vector3[frames + 1];
        var rotations = new Quaternion[frames + 1];
        positions[0] = car.Position;
        rotations[0] = car.Rotation;
        for (int frame = 1; frame <= frames; frame++)
        {
            engine.RunFrame(GameClock.FixedStepSeconds);
            positions[frame] = car.Position;
            rotations[frame] = car.Rotation;
        }
        engine.Physics.Dispose();
        return (positions, rotations);
    }

    // What the engine does with a kinematic body that code moved: the velocity and spin that take it to the new pose in
    // one step, or a jump when the move is too long to sweep; no move, no velocity.
    private static void DriveTo(JitterBody body, Vector3 target, Quaternion rotation, float dt)
    {
        Vector3 current = new(body.Position.X, body.Position.Y, body.Position.Z);
        JQuaternion o = body.Orientation;
        Quaternion orientation = new(o.X, o.Y, o.Z, o.W);
        if (target == current && rotation == orientation)
        {
            if (body.Velocity != JVector.Zero || body.AngularVelocity != JVector.Zero)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            return;
        }
        Quaternion turn = Quaternion.Normalize(rotation * Quaternion.Inverse(orientation));
        if (turn.W < 0f)
            turn = -turn;
        float angle = 2f * MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
        Vector3 offset = target - current;
        if (offset.Length() > 1f || angle > 0.5f)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.Position = target.ToJitter();
            body.Orientation = rotation.ToJitter();
            return;
        }
        Vector3 axis = new(turn.X, turn.Y, turn.Z);
        float axisLength = axis.Length();
        Vector3 spin = axisLength > 1e-9f ? axis / axisLength * (angle / dt) : Vector3.Zero;
        body.Velocity = (offset / dt).ToJitter();
        body.AngularVelocity = spin.ToJitter();
        body.SetActivationState(true);
    }

    private static void BuildCity(Engine engine, int cars)
    {
        float side = Side(cars) * BlockSpacingMetres + 100f;
        GameObject ground = engine.CreateObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(side, 1f, side);
        for (int car = 0; car < cars; car++)
            BuildBlock(engine, car, cars);
        GameObject player = engine.CreateObject("player");
        player.Transform.Position = new Vector3(BlockSpacingMetres / 2f, 0.6f, 0f);
        player.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1f, 4.5f);
        player.AddComponent<RigidBody>().Mass = 1500f;
        player.AddComponent<Throttle>();
    }

    private static void BuildBlock(Engine engine, int car, int cars)
    {
        Vector3 centre = BlockCentre(car, cars);
        GameObject block = engine.CreateObject("block");
        block.Transform.Position = centre;
        for (int b = 0; b < BuildingsPerCar; b++)
        {
            GameObject building = engine.CreateObject("building", block.Transform);
            building.Transform.LocalPosition = BuildingOffset(b);
            building.AddComponent<BoxCollider>().Size = BuildingSize;
        }
        GameObject path = engine.CreateObject("path", block.Transform);
        AIWayPoints waypoints = path.AddComponent<AIWayPoints>();
        for (int corner = 0; corner < 4; corner++)
        {
            GameObject waypoint = engine.CreateObject("waypoint", path.Transform);
            waypoint.Transform.Position = centre + Corner(corner);
            waypoints.waypoints.Add(waypoint.Transform);
        }
        GameObject traffic = engine.CreateObject("traffic", block.Transform);
        traffic.Transform.Position = centre + Corner(0);
        traffic.AddComponent<RigidBody>().IsKinematic = true;
        traffic.AddComponent<BoxCollider>().Size = CarSize;
        BezierMover mover = traffic.AddComponent<BezierMover>();
        mover.waypointscontainer = path;
        mover.speed = TrafficSpeed;
        mover.tangentLengths = TrafficTangent;
        if (car % CarsPerTrigger == 0)
        {
            GameObject zone = engine.CreateObject("zone", block.Transform);
            zone.Transform.Position = centre + (Corner(0) + Corner(1)) / 2f;
            BoxCollider volume = zone.AddComponent<BoxCollider>();
            volume.Size = new Vector3(6f, 3f, 6f);
            volume.IsTrigger = true;
            zone.AddComponent<ZoneCounter>();
        }
    }

    private static readonly Vector3 BuildingSize = new(3f, 8f, 3f);
    private static readonly Vector3 CarSize = new(2f, 1.5f, 4.5f);

    private static int Side(int cars) => (int)Math.Ceiling(Math.Sqrt(cars));

    private static Vector3 BlockCentre(int car, int cars)
    {
        int side = Side(cars);
        return new Vector3((car % side) * BlockSpacingMetres, 0f, (car / side) * BlockSpacingMetres);
    }

    private static Vector3 BuildingOffset(int index) => new((index % 5 - 2) * 4f, 4f, (index / 5 - 0.5f) * 6f);

    private static Vector3 Corner(int index) => index switch
    {
        0 => new Vector3(-LoopHalfWidthMetres, 0.75f, -LoopHalfWidthMetres),
        1 => new Vector3(LoopHalfWidthMetres, 0.75f, -LoopHalfWidthMetres),
        2 => new Vector3(LoopHalfWidthMetres, 0.75f, LoopHalfWidthMetres),
        _ => new Vector3(-LoopHalfWidthMetres, 0.75f, LoopHalfWidthMetres),
    };

    private static void AddStatic(World world, Vector3 position, Vector3 size)
    {
        JitterBody body = world.CreateRigidBody();
        body.AddShape(new BoxShape(size.X, size.Y, size.Z));
        body.Position = position.ToJitter();
        body.MotionType = MotionType.Static;
    }

    private static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);

    private static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private sealed class Throttle : Component
    {
        protected internal override void OnFixedUpdate()
        {
            RigidBody body = GameObject.RequireComponent<RigidBody>();
            if (body.Velocity.Length() < 10f)
                body.AddForce(Transform.Forward * 2000f);
        }
    }

    private sealed class ZoneCounter : Component
    {
        public int Events;

        protected internal override void OnTriggerEnter(Collider other) => Events++;

        protected internal override void OnTriggerStay(Collider other) => Events++;

        protected internal override void OnTriggerExit(Collider other) => Events++;
    }
}
