using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Vehicles;

/// <summary>Small pieces of camera maths shared by the package.</summary>
internal static class CameraMath
{
    /// <summary>The rotation that points an object's forward (-Z) along <paramref name="direction"/>, keeping +Y up.</summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        if (EulerRotation.TryLookRotation(direction, Axes.Up, out Quaternion rotation))
            return rotation;
        // Straight up or down the roll is arbitrary; keep +X as the right-hand axis.
        EulerRotation.TryLookRotation(direction, MathF.Sign(direction.Y) * Vector3.UnitZ, out rotation);
        return rotation;
    }

    /// <summary>How far to move towards a goal in <paramref name="dt"/> seconds when closing on it with a time constant.</summary>
    public static float Follow(float dt, float timeConstantSeconds) =>
        timeConstantSeconds <= 0f ? 1f : 1f - MathF.Exp(-dt / timeConstantSeconds);

    /// <summary>The horizontal part of a direction, of unit length, or <paramref name="fallback"/> when it has none.</summary>
    public static Vector3 Flat(Vector3 direction, Vector3 fallback)
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        float length = flat.Length();
        return length < 1e-4f ? fallback : flat / length;
    }
}
