using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Rendering;

/// <summary>
/// Puts boxes, cylinders, wedges, extruded outlines and whole meshes together into one <see cref="Mesh"/>, each part
/// in a material slot of its own choosing and placed by an optional transform.
/// </summary>
/// <remarks>
/// Flat faces get their own vertices (hard edges); a cylinder's side is smooth. Texture coordinates run along each
/// face with v = 0 at its top edge; with <see cref="UvMetresPerTile"/> set they count in tiles of that many metres
/// (so a facade's window pattern keeps its size on a tall building), otherwise they span 0..1 over the face.
/// A builder is for set-up code, not for per-frame use; it can be reused after <see cref="Build"/> only by making a new one.
/// </remarks>
public sealed partial class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Rgba> _colours = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<List<int>> _slots = new();
    private bool _anyColour;

    // The placement of the part being added.
    private Matrix4x4 _transform = Matrix4x4.Identity;
    private Matrix4x4 _normalTransform = Matrix4x4.Identity;
    private bool _mirrored;
    private Rgba _colour = Rgba.White;

    /// <summary>Metres per texture tile along each face; 0 (the default) stretches the texture once over every face.</summary>
    public float UvMetresPerTile { get; set; }

    /// <summary>Vertices added so far.</summary>
    public int VertexCount => _positions.Count;

    /// <summary>Adds a box of <paramref name="size"/> centred on <paramref name="centre"/> (before <paramref name="transform"/>).</summary>
    public MeshBuilder AddBox(Vector3 centre, Vector3 size, int slot = 0, Rgba? colour = null, Matrix4x4? transform = null)
    {
        BeginPart(colour, transform);
        Vector3 half = size * 0.5f;
        Span<Vector3> corners = stackalloc Vector3[4];
        for (int face = 0; face < BoxFaces.Length; face++)
        {
            (Vector3 normal, Vector3 across, Vector3 up) = BoxFaces[face];
            Vector3 middle = centre + normal * Extent(normal, half);
            Vector3 alongAcross = across * Extent(across, half);
            Vector3 alongUp = up * Extent(up, half);
            corners[0] = middle - alongAcross - alongUp;
            corners[1] = middle + alongAcross - alongUp;
            corners[2] = middle + alongAcross + alongUp;
            corners[3] = middle - alongAcross + alongUp;
            AddFlatFace(corners, slot);
        }
        return this;
    }

    /// <summary>
    /// Adds a wedge filling the box of <paramref name="size"/> around <paramref name="centre"/>: a flat bottom, a full
    /// back face at +Z, and a slope that rises from the bottom front edge (-Z) to the top back edge, like a ramp or a
    /// windscreen.
    /// </summary>
    public MeshBuilder AddWedge(Vector3 centre, Vector3 size, int slot = 0, Rgba? colour = null, Matrix4x4? transform = null)
    {
        BeginPart(colour, transform);
        Vector3 h = size * 0.5f;
        Vector3 frontBottomLeft = centre + new Vector3(-h.X, -h.Y, -h.Z);
        Vector3 frontBottomRight = centre + new Vector3(h.X, -h.Y, -h.Z);
        Vector3 backBottomLeft = centre + new Vector3(-h.X, -h.Y, h.Z);
        Vector3 backBottomRight = centre + new Vector3(h.X, -h.Y, h.Z);
        Vector3 backTopLeft = centre + new Vector3(-h.X, h.Y, h.Z);
        Vector3 backTopRight = centre + new Vector3(h.X, h.Y, h.Z);
        AddFlatFace([frontBottomLeft, frontBottomRight, backBottomRight, backBottomLeft], slot);   // bottom
        AddFlatFace([backBottomLeft, backBottomRight, backTopRight, backTopLeft], slot);           // back
        AddFlatFace([frontBottomRight, frontBottomLeft, backTopLeft, backTopRight], slot);         // slope
        AddFlatFace([frontBottomLeft, backBottomLeft, backTopLeft], slot);                         // left side
        AddFlatFace([frontBottomRight, backTopRight, backBottomRight], slot);                      // right side
        return this;
    }

    /// <summary>
    /// Adds an upright cylinder (axis +Y) of <paramref name="radius"/> and <paramref name="height"/> centred on
    /// <paramref name="centre"/>, with <paramref name="segments"/> sides (3 or more) and flat caps. Lay it on its side
    /// with <paramref name="transform"/> for a wheel.
    /// </summary>
    public MeshBuilder AddCylinder(Vector3 centre, float radius, float height, int segments = 16, int slot = 0, Rgba? colour = null, Matrix4x4? transform = null)
    {
        if (segments < 3)
            throw new ArgumentOutOfRangeException(nameof(segments), segments, "A cylinder needs at least 3 sides.");
        BeginPart(colour, transform);
        List<int> indices = Slot(slot);
        float halfHeight = height * 0.5f;
        float circumference = MathF.Tau * radius;
        int first = _positions.Count;
        for (int i = 0; i <= segments; i++)
        {
            float angle = MathF.Tau * i / segments;
            var radial = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            float u = UvMetresPerTile > 0 ? circumference * i / segments / UvMetresPerTile : (float)i / segments;
            float v = UvMetresPerTile > 0 ? height / UvMetresPerTile : 1f;
            AddVertex(centre + radial * radius - Axes.Up * halfHeight, radial, new Vector2(u, v));
            AddVertex(centre + radial * radius + Axes.Up * halfHeight, radial, new Vector2(u, 0f));
        }
        for (int i = 0; i < segments; i++)
        {
            int bottom = first + i * 2, top = bottom + 1, nextBottom = bottom + 2, nextTop = bottom + 3;
            AddTriangle(indices, bottom, top, nextBottom);
            AddTriangle(indices, nextBottom, top, nextTop);
        }
        AddCap(centre + Axes.Up * halfHeight, Axes.Up, radius, segments, indices);
        AddCap(centre - Axes.Up * halfHeight, -Axes.Up, radius, segments, indices);
        return this;
    }

    /// <summary>
    /// Adds a prism: the convex <paramref name="outline"/> (X right, Y up, counter-clockwise) pushed out
    /// <paramref name="depth"/> along Z, centred on Z = 0, for body profiles and kerbs.
    /// </summary>
    public MeshBuilder AddExtrusion(ReadOnlySpan<Vector2> outline, float depth, int slot = 0, Rgba? colour = null, Matrix4x4? transform = null)
    {
        if (outline.Length < 3)
            throw new ArgumentException($"An outline needs at least 3 points, not {outline.Length}.", nameof(outline));
        BeginPart(colour, transform);
        float halfDepth = depth * 0.5f;
        Span<Vector3> face = outline.Length <= 64 ? stackalloc Vector3[outline.Length] : new Vector3[outline.Length];
        for (int i = 0; i < outline.Length; i++)
            face[i] = new Vector3(outline[i].X, outline[i].Y, halfDepth);
        AddFlatFace(face, slot);
        for (int i = 0; i < outline.Length; i++)
            face[i] = new Vector3(outline[outline.Length - 1 - i].X, outline[outline.Length - 1 - i].Y, -halfDepth);
        AddFlatFace(face, slot);
        for (int i = 0; i < outline.Length; i++)
        {
            Vector2 a = outline[i];
            Vector2 b = outline[(i + 1) % outline.Length];
            AddFlatFace([new(a.X, a.Y, halfDepth), new(a.X, a.Y, -halfDepth), new(b.X, b.Y, -halfDepth), new(b.X, b.Y, halfDepth)], slot);
        }
        return this;
    }

    /// <summary>
    /// Adds a whole mesh placed by <paramref name="transform"/>. Its sub-meshes keep their slots, shifted by
    /// <paramref name="slotOffset"/>; or, with <paramref name="slot"/> set, all of them go into that one slot.
    /// </summary>
    public MeshBuilder AddMesh(Mesh part, Matrix4x4 transform, int slotOffset = 0, int? slot = null)
    {
        BeginPart(null, transform);
        _anyColour |= part.HasColours;
        int first = _positions.Count;
        ReadOnlySpan<Vector3> positions = part.Positions;
        ReadOnlySpan<Vector3> normals = part.Normals;
        ReadOnlySpan<Rgba> colours = part.Colours;
        ReadOnlySpan<Vector2> uvs = part.Uvs;
        for (int i = 0; i < positions.Length; i++)
        {
            if (part.HasColours)
                _colour = colours[i];
            AddVertex(positions[i], normals[i], part.HasUvs ? uvs[i] : Vector2.Zero);
        }
        for (int s = 0; s < part.SubMeshCount; s++)
        {
            List<int> indices = Slot(slot ?? s + slotOffset);
            ReadOnlySpan<int> source = part.SubMesh(s);
            for (int i = 0; i < source.Length; i += 3)
                AddTriangle(indices, first + source[i], first + source[i + 1], first + source[i + 2]);
        }
        return this;
    }

    /// <summary>
    /// Makes the mesh. It has one sub-mesh per slot up to the highest slot used, or <paramref name="slotCount"/> if
    /// that is more (a car body keeps all its paintable slots even where a slot holds no triangles).
    /// </summary>
    public Mesh Build(string name, int slotCount = 0)
    {
        int count = Math.Max(slotCount, _slots.Count);
        var subMeshes = new int[count][];
        for (int i = 0; i < count; i++)
            subMeshes[i] = i < _slots.Count ? _slots[i].ToArray() : [];
        return new Mesh(name, _positions.ToArray(), _normals.ToArray(), subMeshes, _anyColour ? _colours.ToArray() : null, _uvs.ToArray());
    }

    private static readonly (Vector3 Normal, Vector3 Across, Vector3 Up)[] BoxFaces =
    [
        (Vector3.UnitX, -Vector3.UnitZ, Axes.Up),
        (-Vector3.UnitX, Vector3.UnitZ, Axes.Up),
        (Axes.Up, Vector3.UnitX, -Vector3.UnitZ),
        (-Axes.Up, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Axes.Up),
        (-Vector3.UnitZ, -Vector3.UnitX, Axes.Up),
    ];

    private static float Extent(Vector3 axis, Vector3 half) => Vector3.Dot(Vector3.Abs(axis), half);
}
