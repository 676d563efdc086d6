using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Play;
using Velmora.Play.Effects;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;
using static Velmora.Scenes.LevelActorsBuilder;

namespace Velmora.Scenes;

// Traffic cars going round their loops in the inner lanes.
internal sealed partial class LevelActors
{
    private const float TrafficTangentMetres = 2.5f;

    private static readonly Vector3 TrafficBodySize = new(1.9f, 1.5f, 4.5f);

    // Everyday car colours, none of them a signal colour.
    private static readonly Rgba[] TrafficPaints =
    [
        new(196, 199, 204), new(38, 52, 96), new(122, 32, 36), new(62, 64, 70),
        new(232, 230, 222), new(92, 108, 78), new(150, 122, 92), new(28, 30, 34),
    ];

    private Mesh[]? _trafficBodies;
    private Mesh? _tyre;

    public void Traffic(TrafficPath path, int loopIndex)
    {
        GameObject loop = engine.CreateObject($"traffic loop {loopIndex + 1}", group.Transform);
        var waypoints = new Transform[path.Waypoints.Count];
        for (int i = 0; i < waypoints.Length; i++)
        {
            GameObject waypoint = engine.CreateObject($"traffic waypoint {i}", loop.Transform);
            waypoint.Transform.Position = Ground(path.Waypoints[i]);
            waypoints[i] = waypoint.Transform;
        }
        for (int car = 0; car < path.Cars; car++)
        {
            // Spread evenly round the loop: each car's path starts at its own waypoint, so its mover starts there.
            int first = car * waypoints.Length / path.Cars;
            GameObject container = engine.CreateObject($"traffic path {car + 1}", loop.Transform);
            AIWayPoints list = container.AddComponent<AIWayPoints>();
            for (int i = 0; i < waypoints.Length; i++)
                list.waypoints.Add(waypoints[(first + i) % waypoints.Length]);
            TrafficCar($"traffic car {loopIndex + 1}.{car + 1}", container, waypoints[first].Position, waypoints[(first + 1) % waypoints.Length].Position, path.Speed, loopIndex * 3 + car);
        }
    }

    private void TrafficCar(string name, GameObject path, Vector3 at, Vector3 towards, float speed, int paintIndex)
    {
        GameObject traffic = engine.CreateObject(name, group.Transform);
        traffic.Transform.SetPositionAndRotation(at, EulerRotation.LookRotation(towards - at));
        // Kinematic: it keeps to its path and pushes the player's car rather than being pushed.
        traffic.AddComponent<RigidBody>().IsKinematic = true;
        BoxCollider box = traffic.AddComponent<BoxCollider>();
        box.Size = TrafficBodySize;
        box.Centre = new Vector3(0f, TrafficBodySize.Y / 2f, 0f);
        _trafficBodies ??= TrafficPaints.Select(TrafficBody).ToArray();
        traffic.AddComponent<MeshRenderer>().Mesh = _trafficBodies[paintIndex % _trafficBodies.Length];
        traffic.AddComponent<TrafficHit>();
        traffic.AddComponent<HitJolt>().shake = Shake();
        // Before the mover, so that it sets the speed the mover steps at in the same frame.
        traffic.AddComponent<TrafficDriver>().lights = TrafficLights.In(engine);
        BezierMover mover = traffic.AddComponent<BezierMover>();
        mover.waypointscontainer = path;
        mover.speed = speed;
        mover.tangentLengths = TrafficTangentMetres;
        _tyre ??= new MeshBuilder().AddCylinder(Vector3.Zero, 0.36f, 0.26f, colour: new Rgba(25, 25, 25), transform: Matrix4x4.CreateRotationZ(MathF.PI / 2f)).Build("tyre");
        foreach (Vector3 wheelAt in (ReadOnlySpan<Vector3>)[new(-0.85f, 0.36f, -1.45f), new(0.85f, 0.36f, -1.45f), new(-0.85f, 0.36f, 1.45f), new(0.85f, 0.36f, 1.45f)])
        {
            GameObject wheel = engine.CreateObject("traffic tyre", traffic.Transform);
            wheel.Transform.LocalPosition = wheelAt;
            wheel.AddComponent<MeshRenderer>().Mesh = _tyre;
            wheel.AddComponent<tyrerotator>();
        }
    }

    // A low-poly saloon: body, cabin, dark glass, head and tail lights. Forward is -z.
    private static Mesh TrafficBody(Rgba paint)
    {
        var glass = new Rgba(40, 52, 66);
        return new MeshBuilder()
            .AddBox(new Vector3(0f, 0.62f, 0f), new Vector3(1.86f, 0.62f, 4.4f), colour: paint)
            .AddBox(new Vector3(0f, 1.16f, 0.25f), new Vector3(1.62f, 0.5f, 2.3f), colour: paint)
            .AddBox(new Vector3(0f, 1.14f, -0.92f), new Vector3(1.5f, 0.42f, 0.05f), colour: glass)
            .AddBox(new Vector3(0f, 1.14f, 1.42f), new Vector3(1.5f, 0.42f, 0.05f), colour: glass)
            .AddBox(new Vector3(0.82f, 1.16f, 0.25f), new Vector3(0.03f, 0.4f, 2.1f), colour: glass)
            .AddBox(new Vector3(-0.82f, 1.16f, 0.25f), new Vector3(0.03f, 0.4f, 2.1f), colour: glass)
            .AddBox(new Vector3(0.62f, 0.7f, -2.21f), new Vector3(0.34f, 0.14f, 0.04f), colour: new Rgba(250, 246, 220))
            .AddBox(new Vector3(-0.62f, 0.7f, -2.21f), new Vector3(0.34f, 0.14f, 0.04f), colour: new Rgba(250, 246, 220))
            .AddBox(new Vector3(0.66f, 0.72f, 2.21f), new Vector3(0.3f, 0.14f, 0.04f), colour: new Rgba(180, 20, 20))
            .AddBox(new Vector3(-0.66f, 0.72f, 2.21f), new Vector3(0.3f, 0.14f, 0.04f), colour: new Rgba(180, 20, 20))
            .Build("traffic car");
    }
}
