using System.Numerics;
using Velmora.Content;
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

    // One mesh per kind, body and wheel, and one material per paint, shared by every vehicle of the level: the
    // vehicles of a kind then draw as a few instanced batches.
    private readonly Dictionary<VehicleKind, (Mesh Body, Mesh Wheel)> _vehicleMeshes = new();
    private Material[]? _trafficPaints;
    private TrafficLamps? _trafficLamps;
    private int _trafficVehicles;
    private int _busLoop = -1;

    /// <summary>The level plays at dusk: the traffic drives with its lamps lit.</summary>
    public bool Dusk { get; init; }

    /// <summary>Chooses the loop whose first vehicle is the level's bus: the longest of <paramref name="loops"/>.</summary>
    public void ChooseBusLoop(IReadOnlyList<TrafficPath> loops)
    {
        float longest = 0f;
        for (int i = 0; i < loops.Count; i++)
        {
            float metres = LoopMetres(loops[i].Waypoints);
            if (loops[i].Cars > 0 && metres > longest)
            {
                longest = metres;
                _busLoop = i;
            }
        }
    }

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
            VehicleKind kind = loopIndex == _busLoop && car == 0 ? VehicleKind.Bus : TrafficVehicles.KindFor(_trafficVehicles);
            TrafficCar($"traffic car {loopIndex + 1}.{car + 1}", kind, container, waypoints[first].Position, waypoints[(first + 1) % waypoints.Length].Position, path.Speed, _trafficVehicles);
            _trafficVehicles++;
        }
    }

    private void TrafficCar(string name, VehicleKind kind, GameObject path, Vector3 at, Vector3 towards, float speed, int index)
    {
        GameObject traffic = engine.CreateObject(name, group.Transform);
        traffic.Transform.SetPositionAndRotation(at, EulerRotation.LookRotation(towards - at));
        // Kinematic: it keeps to its path and pushes the player's car rather than being pushed.
        traffic.AddComponent<RigidBody>().IsKinematic = true;
        Vector3 size = TrafficVehicles.BodySize(kind);
        BoxCollider box = traffic.AddComponent<BoxCollider>();
        box.Size = size;
        box.Centre = new Vector3(0f, size.Y / 2f, 0f);
        (Mesh bodyMesh, Mesh wheelMesh) = VehicleMeshes(kind);
        MeshRenderer body = traffic.AddComponent<MeshRenderer>();
        body.Mesh = bodyMesh;
        TrafficLamps lamps = _trafficLamps ??= new TrafficLamps(Dusk);
        body.Materials = [PaintFor(kind, index), lamps.Fixed, lamps.Head, lamps.Tail];
        traffic.AddComponent<TrafficHit>();
        traffic.AddComponent<HitJolt>().shake = Shake();
        // Before the mover, so that it sets the speed the mover steps at in the same frame.
        traffic.AddComponent<TrafficDriver>().lights = TrafficLights.In(engine);
        TrafficVehicle vehicle = traffic.AddComponent<TrafficVehicle>();
        vehicle.kind = kind;
        vehicle.body = body;
        vehicle.tailLamps = lamps.Tail;
        vehicle.brakeLamps = lamps.Brake;
        BezierMover mover = traffic.AddComponent<BezierMover>();
        mover.waypointscontainer = path;
        mover.speed = speed;
        mover.tangentLengths = TrafficTangentMetres;
        foreach (Vector3 wheelAt in TrafficVehicles.WheelCentres(kind))
        {
            GameObject wheel = engine.CreateObject("traffic tyre", traffic.Transform);
            wheel.Transform.LocalPosition = wheelAt;
            wheel.AddComponent<MeshRenderer>().Mesh = wheelMesh;
            wheel.AddComponent<tyrerotator>();
        }
    }

    private (Mesh Body, Mesh Wheel) VehicleMeshes(VehicleKind kind)
    {
        if (!_vehicleMeshes.TryGetValue(kind, out (Mesh Body, Mesh Wheel) meshes))
        {
            meshes = (TrafficVehicles.BuildBody(kind), TrafficVehicles.BuildWheel(kind));
            _vehicleMeshes[kind] = meshes;
        }
        return meshes;
    }

    // Taxis all wear their yellow; the others take the everyday colours in turn, neighbours apart.
    private Material PaintFor(VehicleKind kind, int index)
    {
        if (_trafficPaints is null)
        {
            IReadOnlyList<Rgba> colours = TrafficVehicles.Paints;
            _trafficPaints = new Material[colours.Count + 1];
            for (int i = 0; i < colours.Count; i++)
                _trafficPaints[i] = new Material(colours[i], name: $"traffic paint {i + 1}") { Specular = 0.35f };
            _trafficPaints[^1] = new Material(TrafficVehicles.TaxiYellow, name: "taxi yellow") { Specular = 0.35f };
        }
        return kind == VehicleKind.Taxi ? _trafficPaints[^1] : _trafficPaints[index * 5 % (_trafficPaints.Length - 1)];
    }

    private static float LoopMetres(IReadOnlyList<Vector2> waypoints)
    {
        float metres = 0f;
        for (int i = 0; i < waypoints.Count; i++)
            metres += Vector2.Distance(waypoints[i], waypoints[(i + 1) % waypoints.Count]);
        return metres;
    }

    // The traffic's shared lamp materials: lit by the sun by day, glowing at dusk; the brake lamps always glow.
    private sealed class TrafficLamps(bool dusk)
    {
        public Material Fixed { get; } = new(Rgba.White, name: "traffic fittings") { Specular = 0.3f };

        public Material Head { get; } = new(dusk ? Rgba.White : new Rgba(220, 220, 220), emissive: dusk, name: dusk ? "traffic head lamps lit" : "traffic head lamps");

        public Material Tail { get; } = new(dusk ? new Rgba(165, 165, 165) : new Rgba(190, 190, 190), emissive: dusk, name: dusk ? "traffic tail lamps lit" : "traffic tail lamps");

        public Material Brake { get; } = new(Rgba.White, emissive: true, name: "traffic brake lamps");
    }
}
