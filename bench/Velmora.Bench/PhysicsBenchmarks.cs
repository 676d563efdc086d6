/*
 * Times a single physics step with its per-step game code, without running whole engine frames.
 * Set-up builds the street, which fills the traffic list and the car that the step method relies
 * on, then runs that same method 120 times before anything is measured. Each call places the
 * traffic, applies wheel and drive forces to the car, and only then advances the physics, so the
 * step sees that call's input. The scene carries on from call to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging.Abstractions;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Storage;

namespace Velmora.Bench;

/// <summary>
/// One physics step of a street scene: about forty kinematic boxes (traffic) moved by code every step, one dynamic
/// body (the car) driving along under forces with four wheel rays, a few trigger volumes, static ground and walls.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int TrafficCount = 40;

    private Engine _engine = null!;
    private readonly List<RigidBody> _traffic = new();
    private RigidBody _car = null!;
    /// <summary>
    /// Counts warm-up and measured steps alike and is the only clock for the traffic's motion.
    /// </summary>
    private int _step;

    [GlobalSetup]
    public void SetUp()
    {
        _engine = new Engine(new InMemoryIntStore(), NullLogger.Instance);
        _engine.Build(BuildStreet);
        // Settle, so that the measured steps are steady state.
        for (int i = 0; i < 120; i++)
            Step();
    }

    [GlobalCleanup]
    public void CleanUp() => _engine.Physics.Dispose();

    [Benchmark]
    public void Step()
    {
        _step++;
        for (int i = 0; i < _traffic.Count; i++)
        {
            Transform transform = _traffic[i].Transform;
            // Each lane goes back and forth so the traffic stays on the street.
            float x = 30f * MathF.Sin((_step + i * 7) * 0.01f);
            transform.Position = new Vector3(x, 0.75f, transform.Position.Z);
        }
        Vector3 forward = _car.Transform.Forward;
        for (int wheel = 0; wheel < 4; wheel++)
        {
            // Even wheels are left, odd right; 0 and 1 sit at z -1.4, 2 and 3 at +1.4. The mount
            // lies inside the car's own box, hence the car passed to the ray.
            Vector3 mount = _car.Transform.TransformPoint(new Vector3(wheel % 2 == 0 ? -0.8f : 0.8f, -0.2f, wheel < 2 ? -1.4f : 1.4f));
            // The push grows as the ray shortens: at the starting height the mount is 0.8 m above
            // ground, giving (1 - 0.8) * 8000 = 1600 per wheel. With no hit within 1 m there is no
            // push.
            if (_engine.Physics.Raycast(mount, -Axes.Up, 1f, out RaycastHit hit, _car))
                _car.AddForceAtPosition(Axes.Up * (1f - hit.Distance) * 8000f, mount);
        }
        _car.AddForce(forward * 2000f);
        _engine.Physics.Step(GameClock.FixedStepSeconds);
    }

    private void BuildStreet(Engine engine)
    {
        GameObject ground = engine.CreateObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        for (int i = 0; i < 20; i++)
        {
            GameObject building = engine.CreateObject("building");
            building.Transform.Position = new Vector3(-60f + i * 6f, 5f, 40f);
            building.AddComponent<BoxCollider>().Size = new Vector3(5f, 10f, 5f);
        }
        for (int i = 0; i < TrafficCount; i++)
        {
            GameObject vehicle = engine.CreateObject("traffic");
            // Lanes are 5 m apart and boxes 2 m deep, so neighbours never touch.
            vehicle.Transform.Position = new Vector3(0f, 0.75f, -100f + i * 5f);
            vehicle.AddComponent<BoxCollider>().Size = new Vector3(4f, 1.5f, 2f);
            var body = vehicle.AddComponent<RigidBody>();
            body.IsKinematic = true;
            _traffic.Add(body);
        }
        GameObject car = engine.CreateObject("car");
        car.Transform.Position = new Vector3(0f, 1f, 120f);
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1f, 4.5f);
        _car = car.AddComponent<RigidBody>();
        _car.Mass = 1500f;
        for (int i = 0; i < 4; i++)
        {
            GameObject zone = engine.CreateObject("zone");
            // Centres run from z 60 to 120, so the car starts inside the last zone.
            zone.Transform.Position = new Vector3(0f, 1f, 60f + i * 20f);
            BoxCollider box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(8f, 2f, 4f);
            box.IsTrigger = true;
        }
    }
}
