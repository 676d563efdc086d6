using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Physics;

/// <summary>A box placed in the world: centre, rotation and half the edge lengths, all in metres.</summary>
internal readonly struct OrientedBox
{
    // Edges that are (almost) parallel give a cross product near zero; the slack keeps such axes from
    // reporting a separation that is only rounding.
    private const float ParallelSlack = 1e-6f;

    public OrientedBox(Vector3 centre, Quaternion rotation, Vector3 halfExtents)
    {
        Centre = centre;
        HalfExtents = halfExtents;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Axes.Up, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        // A sphere around the box rejects far pairs before the axis tests.
        BoundingRadius = halfExtents.Length();
    }

    public Vector3 Centre { get; }
    public Vector3 HalfExtents { get; }
    public Vector3 AxisX { get; }
    public Vector3 AxisY { get; }
    public Vector3 AxisZ { get; }
    public float BoundingRadius { get; }

    /// <summary>Half the edge lengths of the smallest world-axis-aligned box around this one.</summary>
    public Vector3 AlignedHalfExtents =>
        Vector3.Abs(AxisX) * HalfExtents.X + Vector3.Abs(AxisY) * HalfExtents.Y + Vector3.Abs(AxisZ) * HalfExtents.Z;

    public Vector3 Axis(int index) => index == 0 ? AxisX : index == 1 ? AxisY : AxisZ;

    public float HalfExtent(int index) => index == 0 ? HalfExtents.X : index == 1 ? HalfExtents.Y : HalfExtents.Z;

    /// <summary>True when the two stand exactly alike: same centre, axes and size.</summary>
    public bool SamePlace(in OrientedBox other) =>
        Centre == other.Centre && HalfExtents == other.HalfExtents && AxisX == other.AxisX && AxisY == other.AxisY && AxisZ == other.AxisZ;

    /// <summary>
    /// True when the two boxes share any point (touching counts), by the separating-axis test over the 15 axes of
    /// two boxes: the three face normals of each and the nine edge-by-edge cross products.
    /// </summary>
    public bool Overlaps(in OrientedBox other)
    {
        Vector3 offset = other.Centre - Centre;
        float reach = BoundingRadius + other.BoundingRadius;
        if (offset.LengthSquared() > reach * reach)
            return false;

        // Rotation of the other box expressed in this box's frame, and the offset in this frame.
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        Span<float> t = stackalloc float[3];
        for (int i = 0; i < 3; i++)
        {
            Vector3 axis = Axis(i);
            t[i] = Vector3.Dot(offset, axis);
            for (int j = 0; j < 3; j++)
            {
                float value = Vector3.Dot(axis, other.Axis(j));
                r[i * 3 + j] = value;
                absR[i * 3 + j] = MathF.Abs(value) + ParallelSlack;
            }
        }

        Vector3 a = HalfExtents;
        Vector3 b = other.HalfExtents;
        for (int i = 0; i < 3; i++)
        {
            float ra = HalfExtent(i);
            float rb = b.X * absR[i * 3] + b.Y * absR[i * 3 + 1] + b.Z * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ra + rb)
                return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = a.X * absR[j] + a.Y * absR[3 + j] + a.Z * absR[6 + j];
            float rb = other.HalfExtent(j);
            float distance = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(distance) > ra + rb)
                return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = HalfExtent(i1) * absR[i2 * 3 + j] + HalfExtent(i2) * absR[i1 * 3 + j];
                float rb = other.HalfExtent(j1) * absR[i * 3 + j2] + other.HalfExtent(j2) * absR[i * 3 + j1];
                float distance = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(distance) > ra + rb)
                    return false;
            }
        }
        return true;
    }
}
