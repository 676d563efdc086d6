using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Actors;

/// <summary>
/// Small fixtures for the level's actors: a car body that a test moves by its transform, and the volumes and solid
/// boxes it meets. Every volume is a box collider on the actor's own object, as in the level scene.
/// </summary>
internal static class ActorRig
{
    public const string PlayerTag = "Player";

    /// <summary>
    /// A car: a kinematic rigid body with a 2 × 1.5 × 4 box. With <paramref name="colliderOnChild"/> the box sits on an
    /// untagged child object, as a body mesh would.
    /// </summary>
    public static RigidBody Car(Engine engine, Vector3 position, string tag = PlayerTag, bool colliderOnChild = false, string name = "car")
    {
        GameObject car = engine.CreateObject(name);
        car.Tag = tag;
        car.Transform.Position = position;
        RigidBody body = car.AddComponent<RigidBody>();
        body.IsKinematic = true;
        GameObject holder = colliderOnChild ? engine.CreateObject(name + " body", car.Transform) : car;
        BoxCollider box = holder.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 1.5f, 4f);
        box.Centre = new Vector3(0f, 0.75f, 0f);
        return body;
    }

    /// <summary>A trigger volume on a new object, which the actor under test goes on.</summary>
    public static GameObject Volume(Engine engine, string name, Vector3 position, Vector3 size, bool active = true, Transform? parent = null)
    {
        GameObject volume = engine.CreateObject(name, parent, active);
        volume.Transform.Position = position;
        BoxCollider box = volume.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return volume;
    }

    /// <summary>Teleports the car and runs one frame, so the next physics step sees it there.</summary>
    public static void MoveTo(this TestEngine game, RigidBody car, Vector3 position)
    {
        car.Transform.Position = position;
        game.Frames(1);
    }
}
