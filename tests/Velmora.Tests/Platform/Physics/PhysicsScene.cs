using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Physics;

/// <summary>Builders for the small physics fixtures the tests share: a floor, boxes, bodies, trigger volumes.</summary>
internal static class PhysicsScene
{
    /// <summary>A static slab whose top face is at y = 0.</summary>
    public static BoxCollider Floor(Engine engine, float size = 40f)
    {
        GameObject floor = engine.CreateObject("floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        BoxCollider box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return box;
    }

    /// <summary>A box with a rigid body of its own.</summary>
    public static RigidBody Body(Engine engine, string name, Vector3 position, bool kinematic = false, Vector3? size = null, string tag = "Untagged")
    {
        GameObject gameObject = engine.CreateObject(name);
        gameObject.Tag = tag;
        gameObject.Transform.Position = position;
        BoxCollider box = gameObject.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        RigidBody body = gameObject.AddComponent<RigidBody>();
        body.IsKinematic = kinematic;
        return body;
    }

    /// <summary>A trigger volume with a recorder on its object.</summary>
    public static EventRecorder Trigger(Engine engine, string name, Vector3 position, Vector3 size)
    {
        GameObject gameObject = engine.CreateObject(name);
        gameObject.Transform.Position = position;
        BoxCollider box = gameObject.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return gameObject.AddComponent<EventRecorder>();
    }

    public static TestEngine Game(Action<Engine> build) => new TestEngine().Build(build);
}
