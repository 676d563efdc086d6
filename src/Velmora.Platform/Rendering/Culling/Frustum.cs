using System.Numerics;

namespace Velmora.Platform.Rendering.Culling;

/// <summary>
/// The six planes of a view volume, taken from a view-projection matrix in System.Numerics' row-vector convention with
/// clip depth 0..1 (as <see cref="Matrix4x4.CreatePerspectiveFieldOfView"/> and
/// <see cref="Matrix4x4.CreateOrthographic"/> make it). Each plane's normal points into the volume.
/// </summary>
/// <remarks>A value type; copying it is cheap enough for per-frame use and allocates nothing.</remarks>
public readonly struct Frustum
{
    private readonly Plane _left, _right, _bottom, _top, _near, _far;

    private Frustum(Plane left, Plane right, Plane bottom, Plane top, Plane near, Plane far)
    {
        _left = left; _right = right; _bottom = bottom; _top = top; _near = near; _far = far;
    }

    /// <summary>A volume that holds everything (for drawing with culling switched off).</summary>
    public static Frustum Everything
    {
        get
        {
            var open = new Plane(Vector3.Zero, 1f);
            return new Frustum(open, open, open, open, open, open);
        }
    }

    /// <summary>The volume that <paramref name="viewProjection"/> maps into clip space.</summary>
    public static Frustum FromViewProjection(Matrix4x4 viewProjection)
    {
        Matrix4x4 m = viewProjection;
        // A point is inside when -w <= x <= w, -w <= y <= w and 0 <= z <= w in clip space; each clip coordinate is the
        // dot product of the point with one column of the matrix.
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(Make(w + x), Make(w - x), Make(w + y), Make(w - y), Make(z), Make(w - z));
    }

    /// <summary>Whether <paramref name="box"/> is outside, crossing the boundary, or wholly inside.</summary>
    public Containment Classify(in Bounds box)
    {
        var result = Containment.Inside;
        if (!Test(_left, box, ref result) || !Test(_right, box, ref result) || !Test(_bottom, box, ref result)
            || !Test(_top, box, ref result) || !Test(_near, box, ref result) || !Test(_far, box, ref result))
            return Containment.Outside;
        return result;
    }

    /// <summary>True unless <paramref name="box"/> is wholly outside (a box that straddles a plane counts as seen).</summary>
    public bool Intersects(in Bounds box) => Classify(box) != Containment.Outside;

    private static bool Test(in Plane plane, in Bounds box, ref Containment result)
    {
        Vector3 normal = plane.Normal;
        // The corner farthest along the normal decides "outside"; the nearest one decides "inside".
        Vector3 farthest = Vector3.ConditionalSelect(Vector3.GreaterThanOrEqual(normal, Vector3.Zero), box.Max, box.Min);
        if (Vector3.Dot(normal, farthest) + plane.D < 0f)
            return false;
        Vector3 nearest = Vector3.ConditionalSelect(Vector3.GreaterThanOrEqual(normal, Vector3.Zero), box.Min, box.Max);
        if (Vector3.Dot(normal, nearest) + plane.D < 0f)
            result = Containment.Intersecting;
        return true;
    }

    private static Plane Make(Vector4 coefficients) => Plane.Normalize(new Plane(coefficients.X, coefficients.Y, coefficients.Z, coefficients.W));
}
