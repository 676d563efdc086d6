using System.Numerics;

namespace Velmora.Platform.Rendering;

/// <summary>An axis-aligned box given by its lowest and highest corners.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    /// <summary>The middle of the box.</summary>
    public Vector3 Centre => (Min + Max) * 0.5f;

    /// <summary>Width, height and depth.</summary>
    public Vector3 Size => Max - Min;

    /// <summary>The smallest box around every point of <paramref name="points"/> (an empty span gives a box at the origin).</summary>
    public static Bounds Around(ReadOnlySpan<Vector3> points)
    {
        if (points.IsEmpty)
            return default;
        Vector3 min = points[0];
        Vector3 max = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }
        return new Bounds(min, max);
    }

    /// <summary>The smallest box around both <paramref name="a"/> and <paramref name="b"/>.</summary>
    public static Bounds Union(in Bounds a, in Bounds b) => new(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));

    /// <summary>
    /// The axis-aligned box around this box after <paramref name="transform"/> (row-vector convention, as
    /// <see cref="Matrix4x4"/> composes): exact for the transformed corners, so a rotated box grows to hold them.
    /// </summary>
    public Bounds Transformed(in Matrix4x4 transform)
    {
        // Each output axis gathers the smaller and larger of every matrix term times the input extent (Arvo's method),
        // which is the box around the eight transformed corners without transforming all eight.
        var translation = new Vector3(transform.M41, transform.M42, transform.M43);
        Vector3 min = translation, max = translation;
        Accumulate(new Vector3(transform.M11, transform.M12, transform.M13), Min.X, Max.X, ref min, ref max);
        Accumulate(new Vector3(transform.M21, transform.M22, transform.M23), Min.Y, Max.Y, ref min, ref max);
        Accumulate(new Vector3(transform.M31, transform.M32, transform.M33), Min.Z, Max.Z, ref min, ref max);
        return new Bounds(min, max);
    }

    /// <summary>True when <paramref name="point"/> lies inside or on the box.</summary>
    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.Y >= Min.Y && point.Z >= Min.Z && point.X <= Max.X && point.Y <= Max.Y && point.Z <= Max.Z;

    private static void Accumulate(Vector3 row, float low, float high, ref Vector3 min, ref Vector3 max)
    {
        Vector3 a = row * low, b = row * high;
        min += Vector3.Min(a, b);
        max += Vector3.Max(a, b);
    }
}
