using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;

namespace Velmora.Scenes.City;

/// <summary>Static box colliders (no rigid body) for what a car must not drive through: buildings, kerbs, railings.</summary>
internal static class StaticBoxes
{
    /// <summary>An upright box over <paramref name="footprint"/> from height <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    public static BoxCollider Add(Engine engine, Transform parent, string name, GroundRect footprint, float bottom, float top)
    {
        GameObject box = engine.CreateObject(name, parent);
        Vector2 centre = footprint.Centre;
        box.Transform.Position = new Vector3(centre.X, (bottom + top) * 0.5f, centre.Y);
        BoxCollider collider = box.AddComponent<BoxCollider>();
        collider.Size = new Vector3(footprint.Width, top - bottom, footprint.Depth);
        return collider;
    }
}
