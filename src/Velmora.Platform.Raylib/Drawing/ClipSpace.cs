using System.Numerics;

namespace Velmora.Platform.Raylib.Drawing;

/// <summary>Conversions between System.Numerics' clip space (depth 0..1) and GL's (depth -1..1).</summary>
internal static class ClipSpace
{
    // Maps clip (x, y, z, w) to (x, y, 2z - w, w).
    private static readonly Matrix4x4 ZeroToOneToGl = new(
        1f, 0f, 0f, 0f,
        0f, 1f, 0f, 0f,
        0f, 0f, 2f, 0f,
        0f, 0f, -1f, 1f);

    /// <summary>The same projection with GL's depth range (row-vector convention).</summary>
    public static Matrix4x4 ToGl(in Matrix4x4 zeroToOne) => zeroToOne * ZeroToOneToGl;
}
