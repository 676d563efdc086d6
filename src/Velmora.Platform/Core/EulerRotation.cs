using System.Numerics;

namespace Velmora.Platform.Core;

/// <summary>Rotations from Euler angles in degrees, and the look rotation along a direction.</summary>
public static class EulerRotation
{
    private const float DegreesToRadians = MathF.PI / 180f;

    /// <summary>
    /// The rotation that turns about Z first, then X, then Y, each by the given degrees (the order a designer
    /// expects when typing angles into a scene).
    /// </summary>
    public static Quaternion FromDegrees(Vector3 eulerDegrees) =>
        Quaternion.CreateFromYawPitchRoll(eulerDegrees.Y * DegreesToRadians, eulerDegrees.X * DegreesToRadians, eulerDegrees.Z * DegreesToRadians);

    /// <summary>The rotation that turns about Z first, then X, then Y.</summary>
    public static Quaternion FromDegrees(float x, float y, float z) => FromDegrees(new Vector3(x, y, z));

    /// <summary>
    /// The rotation whose forward axis (-Z) points along <paramref name="forward"/> with <paramref name="up"/> as up.
    /// Returns false, and leaves <paramref name="rotation"/> as identity, when the direction is zero or parallel to up.
    /// </summary>
    public static bool TryLookRotation(Vector3 forward, Vector3 up, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        float length = forward.Length();
        if (length < 1e-6f)
            return false;
        Vector3 f = forward / length;
        Vector3 right = Vector3.Cross(f, up);
        float rightLength = right.Length();
        if (rightLength < 1e-6f)
            return false;
        right /= rightLength;
        Vector3 trueUp = Vector3.Cross(right, f);
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            trueUp.X, trueUp.Y, trueUp.Z, 0,
            -f.X, -f.Y, -f.Z, 0,
            0, 0, 0, 1);
        rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
        return true;
    }

    /// <summary>The look rotation along <paramref name="forward"/> with world up; identity for a zero direction.</summary>
    public static Quaternion LookRotation(Vector3 forward) => TryLookRotation(forward, Axes.Up, out var rotation) ? rotation : Quaternion.Identity;
}
