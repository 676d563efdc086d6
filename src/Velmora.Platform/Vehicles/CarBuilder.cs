using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;

namespace Velmora.Platform.Vehicles;

/// <summary>
/// Builds a complete drivable car from a tuning: the rigid body and its box collider, the controller, four wheel
/// objects that steer and spin, and brake and reversing lamps. A game that dresses its own bodies builds the looks
/// itself and calls <see cref="AddDriving"/> on its car object instead.
/// </summary>
public static class CarBuilder
{
    private static readonly Material Paint = new(new Rgba(40, 44, 52), name: "car paint");
    private static readonly Material Glass = new(new Rgba(30, 40, 55), name: "car glass");
    private static readonly Material Tyre = new(new Rgba(22, 22, 22), name: "tyre");
    private static readonly Material BrakeLamp = new(new Rgba(255, 40, 30), emissive: true, name: "brake lamp");
    private static readonly Material ReverseLamp = new(new Rgba(255, 250, 235), emissive: true, name: "reversing lamp");

    /// <summary>
    /// Creates a car named <paramref name="name"/> standing at rest at <paramref name="position"/> (the ground point
    /// under its centre), facing <paramref name="headingDegrees"/> about +Y (0 faces -Z). The body is dressed in a plain
    /// dark paint.
    /// </summary>
    public static CarController Build(Engine engine, CarTuning tuning, string name, Vector3 position, float headingDegrees = 0f)
    {
        CarController controller = BuildChassis(engine, tuning, name, position, headingDegrees);
        AddBodyLooks(controller.GameObject, tuning);
        return controller;
    }

    /// <summary>
    /// Creates a car as <see cref="Build"/> does, with its wheels and lamps but no body to look at, for a game that
    /// dresses its own bodies (the body box of the tuning is centred on the car's origin).
    /// </summary>
    public static CarController BuildChassis(Engine engine, CarTuning tuning, string name, Vector3 position, float headingDegrees = 0f)
    {
        GameObject car = engine.CreateObject(name);
        car.Transform.SetPositionAndRotation(
            position + Axes.Up * tuning.RestBodyCentreHeight,
            Quaternion.CreateFromAxisAngle(Axes.Up, headingDegrees * (MathF.PI / 180f)));
        CarController controller = AddDriving(car, tuning);
        AddWheels(controller, tuning);
        AddLamps(controller, tuning);
        return controller;
    }

    /// <summary>
    /// Makes <paramref name="car"/> drivable: a rigid body of the tuning's mass with a box collider of its body, and a
    /// <see cref="CarController"/>. Its origin is taken as the centre of the body box.
    /// </summary>
    public static CarController AddDriving(GameObject car, CarTuning tuning)
    {
        RigidBody body = car.GetComponent<RigidBody>() ?? car.AddComponent<RigidBody>();
        body.Mass = tuning.MassKg;
        // The body slides along walls and kerb faces rather than snagging and tipping on them.
        body.Friction = 0.2f;
        BoxCollider box = car.AddComponent<BoxCollider>();
        box.Size = new Vector3(tuning.BodyWidthMetres, tuning.BodyHeightMetres, tuning.BodyLengthMetres);
        CarController controller = car.AddComponent<CarController>();
        controller.Tuning = tuning;
        return controller;
    }

    private static void AddBodyLooks(GameObject car, CarTuning tuning)
    {
        float length = tuning.BodyLengthMetres, width = tuning.BodyWidthMetres, height = tuning.BodyHeightMetres;
        Mesh mesh = new MeshBuilder()
            .AddBox(new Vector3(0f, -height * 0.2f, 0f), new Vector3(width, height * 0.6f, length), slot: 0)
            .AddBox(new Vector3(0f, height * 0.3f, length * 0.05f), new Vector3(width * 0.92f, height * 0.4f, length * 0.62f), slot: 1)
            .Build(car.Name + " body");
        MeshRenderer renderer = car.Engine.CreateObject("body", car.Transform).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Materials = [Paint, Glass];
    }

    private static void AddWheels(CarController controller, CarTuning tuning)
    {
        // A cylinder stands on +Y; laid on its side its axis is the axle (+X).
        Mesh tyre = new MeshBuilder()
            .AddCylinder(Vector3.Zero, tuning.WheelRadiusMetres, tuning.WheelWidthMetres, segments: 18,
                transform: Matrix4x4.CreateRotationZ(MathF.PI / 2f))
            .AddBox(Vector3.Zero, new Vector3(tuning.WheelWidthMetres * 1.05f, tuning.WheelRadiusMetres * 1.2f, 0.08f), slot: 0)
            .Build(controller.GameObject.Name + " wheel");
        for (int i = 0; i < WheelPositions.Count; i++)
        {
            var position = (WheelPosition)i;
            GameObject wheel = controller.Engine.CreateObject("wheel " + position, controller.Transform);
            wheel.Transform.LocalPosition = tuning.MountPosition(position);
            MeshRenderer renderer = wheel.AddComponent<MeshRenderer>();
            renderer.Mesh = tyre;
            renderer.Material = Tyre;
            controller.SetWheelVisual(position, wheel.Transform);
        }
    }

    private static void AddLamps(CarController controller, CarTuning tuning)
    {
        float rear = tuning.BodyLengthMetres / 2f + 0.01f;
        float side = tuning.BodyWidthMetres / 2f - 0.2f;
        Mesh lamp = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(0.3f, 0.12f, 0.03f)).Build("lamp");
        for (int sign = -1; sign <= 1; sign += 2)
        {
            controller.AddBrakeLight(Lamp(controller, "brake lamp", lamp, BrakeLamp, new Vector3(sign * side, 0.05f, rear)));
            controller.AddReverseLight(Lamp(controller, "reversing lamp", lamp, ReverseLamp, new Vector3(sign * (side - 0.35f), 0.05f, rear)));
        }
    }

    private static GameObject Lamp(CarController controller, string name, Mesh mesh, Material material, Vector3 position)
    {
        GameObject lamp = controller.Engine.CreateObject(name, controller.Transform, active: false);
        lamp.Transform.LocalPosition = position;
        MeshRenderer renderer = lamp.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return lamp;
    }
}
