using Velmora.Platform.Core;

namespace Velmora.Platform.Physics;

/// <summary>The physics of one engine: rigid bodies, colliders, trigger volumes and ray casts.</summary>
public sealed class PhysicsWorld
{
    private readonly Engine _engine;

    internal PhysicsWorld(Engine engine) => _engine = engine;

    internal void Step(float seconds)
    {
        _ = _engine;
        _ = seconds;
    }

    internal void PurgeDestroyed()
    {
    }
}
