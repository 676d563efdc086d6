using System.Numerics;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging.Abstractions;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Storage;
using Velmora.Platform.Vehicles;

namespace Velmora.Bench;

/// <summary>
/// The car's cost per physics step: its own fixed update (four wheel rays, suspension, tyres, drivetrain) alone, and a
/// whole frame of the test city with the player's car and 40 traffic cars moved kinematically. Neither may allocate.
/// </summary>
[MemoryDiagnoser]
public class VehicleBenchmarks
{
    private const double FrameSeconds = 1.0 / 60.0;
    private const int TrafficCount = 40;

    private Engine _single = null!;
    private CarController _car = null!;
    private Engine _city = null!;
    private CarController _player = null!;
    private int _frame;

    [GlobalSetup]
    public void SetUp()
    {
        _single = new Engine(new InMemoryIntStore(), NullLogger.Instance);
        _single.Build(engine =>
        {
            ProvingGroundTracks.FlatGround(engine, lengthMetres: 4000f);
            _car = CarBuilder.Build(engine, CarTuning.Reference, "car", new Vector3(0f, 0f, 1900f));
        });
        _city = new Engine(new InMemoryIntStore(), NullLogger.Instance);
        _city.Build(engine =>
        {
            Vector3[] crossings = ProvingGroundTracks.City(engine, blocks: 4);
            _player = CarBuilder.Build(engine, CarTuning.Reference, "player", crossings[6]);
            for (int i = 0; i < TrafficCount; i++)
                TrafficLoop.Create(engine, i);
        });
        for (int i = 0; i < 120; i++)
        {
            _single.RunFrame(FrameSeconds);
            _city.RunFrame(FrameSeconds);
        }
        _car.Input = new CarInput(0.6f, 0f, 0.2f, false);
    }

    /// <summary>One fixed update of the car, without the physics step (the figure the car's budget is about).</summary>
    [Benchmark]
    public void CarFixedStep() => _car.OnFixedUpdate();

    /// <summary>One frame of the city: the player's car, 40 kinematic traffic cars and the physics step.</summary>
    [Benchmark]
    public void CityFrameWithTraffic()
    {
        // Weave so the player's car keeps driving through the streets rather than resting against a wall.
        _frame++;
        _player.Input = new CarInput(0.5f, 0f, MathF.Sin(_frame * 0.01f), false);
        _city.RunFrame(FrameSeconds);
    }

    /// <summary>A traffic car: a kinematic box that its own component drives round a loop of streets.</summary>
    private sealed class TrafficLoop : Component
    {
        private float _angle;
        private Vector3 _centre;
        private float _radius;

        public static void Create(Engine engine, int index)
        {
            GameObject car = engine.CreateObject("traffic " + index);
            car.AddComponent<RigidBody>().IsKinematic = true;
            car.AddComponent<BoxCollider>().Size = new Vector3(1.9f, 1.5f, 4.6f);
            TrafficLoop loop = car.AddComponent<TrafficLoop>();
            loop._centre = new Vector3(100f, 0.9f, 100f);
            loop._radius = 20f + index % 4 * ProvingGroundTracks.CityBlockPitchMetres / 2f;
            loop._angle = index * 0.157f;
            loop.Move();
        }

        protected internal override void OnFixedUpdate()
        {
            _angle += 10f / _radius * GameClock.FixedStepSeconds;
            Move();
        }

        private void Move()
        {
            var offset = new Vector3(MathF.Cos(_angle), 0f, MathF.Sin(_angle)) * _radius;
            Transform.SetPositionAndRotation(_centre + offset, Quaternion.CreateFromAxisAngle(Axes.Up, -_angle));
        }
    }
}
