using System.Numerics;

namespace Velmora.Platform.Vehicles;

/// <summary>Small pieces of camera maths shared by the package.</summary>
internal static class CameraMath
{
    /// <summary>The rotation that points an object's forward (-Z) along <paramref name="direction"/>, keeping +Y up.</summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        Vector3 forward = Vector3.Normalize(direction);
        Vector3 right = Vector3.Cross(forward, Vector3.UnitY);
        // Straight up or down the roll is arbitrary; any right-hand axis at right angles will do.
        right = right.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(right);
        Vector3 up = Vector3.Cross(right, forward);
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            -forward.X, -forward.Y, -forward.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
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
