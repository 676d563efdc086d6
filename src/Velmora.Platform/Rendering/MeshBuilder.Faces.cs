/*
 * Turns the shapes that the public Add methods describe into vertices and triangle indices in the
 * builder's shared lists. BeginPart must run first for each part, because the later steps read the
 * transform, normal transform, mirroring and colour it stores. Corners and normals arrive in the
 * part's own space; AddVertex places them, and AddTriangle corrects the winding when the part is
 * mirrored. Indices count from the start of the shared vertex list, so a face notes the list's
 * length before adding its vertices.
 */
using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Rendering;

public sealed partial class MeshBuilder
{
    private void BeginPart(Rgba? colour, Matrix4x4? transform)
    {
        _transform = transform ?? Matrix4x4.Identity;
        if (!Matrix4x4.Invert(_transform, out Matrix4x4 inverse))
            throw new ArgumentException("A part's transform must be invertible (no zero scale).", nameof(transform));
        // The inverse transpose keeps normals perpendicular under uneven scale: with X doubled,
        // (1, 1, 0) becomes (0.5, 1, 0) before normalising.
        _normalTransform = Matrix4x4.Transpose(inverse);
        // A mirroring transform turns counter-clockwise triangles clockwise; the winding is flipped back.
        _mirrored = _transform.GetDeterminant() < 0f;
        _colour = colour ?? Rgba.White;
        // Stays set once one part has a colour, so Build then keeps the colours of the whole mesh,
        // with white for parts given none.
        _anyColour |= colour.HasValue;
    }

    /// <summary>A flat convex polygon, corners counter-clockwise seen from its front, fanned into triangles.</summary>
    private void AddFlatFace(ReadOnlySpan<Vector3> corners, int slot)
    {
        Vector3 normal = NewellNormal(corners);
        FaceAxes(PlacedNormal(normal), out Vector3 across, out Vector3 up);
        float minAcross = float.MaxValue, maxAcross = float.MinValue, minUp = float.MaxValue, maxUp = float.MinValue;
        Span<Vector3> placed = corners.Length <= 64 ? stackalloc Vector3[corners.Length] : new Vector3[corners.Length];
        for (int i = 0; i < corners.Length; i++)
        {
            // Texture coordinates follow the placed face, so a stretched part tiles by its real size.
            placed[i] = Vector3.Transform(corners[i], _transform);
            minAcross = MathF.Min(minAcross, Vector3.Dot(placed[i], across));
            maxAcross = MathF.Max(maxAcross, Vector3.Dot(placed[i], across));
            minUp = MathF.Min(minUp, Vector3.Dot(placed[i], up));
            maxUp = MathF.Max(maxUp, Vector3.Dot(placed[i], up));
        }
        // A face 6 m wide with 3 m tiles gets u from 0 to 2; without a tile size it gets 0 to 1.
        // The 1e-6 floor prevents division by zero.
        float spanAcross = UvMetresPerTile > 0 ? UvMetresPerTile : MathF.Max(maxAcross - minAcross, 1e-6f);
        float spanUp = UvMetresPerTile > 0 ? UvMetresPerTile : MathF.Max(maxUp - minUp, 1e-6f);
        List<int> indices = Slot(slot);
        int first = _positions.Count;
        for (int i = 0; i < corners.Length; i++)
        {
            var uv = new Vector2((Vector3.Dot(placed[i], across) - minAcross) / spanAcross, (maxUp - Vector3.Dot(placed[i], up)) / spanUp);
            AddVertex(corners[i], normal, uv);
        }
        // Four corners give the triangles 0-1-2 and 0-2-3, which cover the face only if it is
        // convex.
        for (int i = 1; i < corners.Length - 1; i++)
            AddTriangle(indices, first, first + i, first + i + 1);
    }

    /// <summary>
    /// The rim gets vertices of its own, as the side's carry radial normals and would round off the
    /// edge. The texture's inscribed circle covers the cap whatever UvMetresPerTile says.
    /// </summary>
    private void AddCap(Vector3 middle, Vector3 normal, float radius, int segments, List<int> indices)
    {
        int centre = _positions.Count;
        AddVertex(middle, normal, new Vector2(0.5f, 0.5f));
        for (int i = 0; i < segments; i++)
        {
            float angle = MathF.Tau * i / segments;
            float x = MathF.Cos(angle), z = MathF.Sin(angle);
            AddVertex(middle + new Vector3(x, 0f, z) * radius, normal, new Vector2(0.5f + x * 0.5f, 0.5f + z * 0.5f));
        }
        bool top = normal.Y > 0;
        for (int i = 0; i < segments; i++)
        {
            int ring = centre + 1 + i;
            // The remainder closes the ring: with 16 segments, the last one joins rim vertex 15 to
            // rim vertex 0.
            int next = centre + 1 + (i + 1) % segments;
            // Seen from above the ring runs clockwise, so the top cap takes its vertices the other way round.
            if (top)
                AddTriangle(indices, centre, next, ring);
            else
                AddTriangle(indices, centre, ring, next);
        }
    }

    private void AddVertex(Vector3 localPosition, Vector3 localNormal, Vector2 uv)
    {
        _positions.Add(Vector3.Transform(localPosition, _transform));
        _normals.Add(PlacedNormal(localNormal));
        _colours.Add(_colour);
        _uvs.Add(uv);
    }

    private Vector3 PlacedNormal(Vector3 localNormal)
    {
        Vector3 normal = Vector3.TransformNormal(localNormal, _normalTransform);
        float length = normal.Length();
        // A very large scale can shrink the normal to almost nothing; the unplaced normal then
        // stands in, avoiding a division by near zero.
        return length > 1e-12f ? normal / length : localNormal;
    }

    private void AddTriangle(List<int> indices, int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(_mirrored ? c : b);
        indices.Add(_mirrored ? b : c);
    }

    private List<int> Slot(int slot)
    {
        if (slot < 0)
            throw new ArgumentOutOfRangeException(nameof(slot), slot, "Material slots start at 0.");
        // Asking for slot 3 first also creates 0 to 2, which Build turns into empty sub-meshes if
        // they stay unused.
        while (_slots.Count <= slot)
            _slots.Add(new List<int>());
        return _slots[slot];
    }

    /// <summary>
    /// Sums over all edges, so collinear neighbouring corners do no harm, but the outline must
    /// enclose some area. A counter-clockwise unit square in XY sums to (0, 0, 2), giving +Z.
    /// </summary>
    private static Vector3 NewellNormal(ReadOnlySpan<Vector3> corners)
    {
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < corners.Length; i++)
        {
            Vector3 a = corners[i];
            Vector3 b = corners[(i + 1) % corners.Length];
            sum += new Vector3((a.Y - b.Y) * (a.Z + b.Z), (a.Z - b.Z) * (a.X + b.X), (a.X - b.X) * (a.Y + b.Y));
        }
        return Vector3.Normalize(sum);
    }

    /// <summary>The directions of u (across) and of "up" on a face: on upright faces up is +Y, on level ones -Z.</summary>
    private static void FaceAxes(Vector3 normal, out Vector3 across, out Vector3 up)
    {
        // Near-vertical normals take a fixed X axis, since their cross product with up shrinks
        // towards zero and has no usable direction.
        across = MathF.Abs(normal.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(Axes.Up, normal)) : Vector3.UnitX;
        up = Vector3.Cross(normal, across);
    }
}
