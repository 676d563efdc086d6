using System.Numerics;

namespace Velmora.Platform.Rendering;

/// <summary>
/// Triangles to draw: vertex positions and normals (with optional colours and texture coordinates) and one index list
/// per material slot, each three indices a counter-clockwise triangle seen from its front.
/// </summary>
/// <remarks>
/// Immutable once built (<see cref="MeshBuilder"/> makes them), so the window can upload a mesh to the GPU once and
/// reuse it for as long as the mesh object lives; share one mesh between many renderers. Safe to read from any thread.
/// </remarks>
public sealed class Mesh
{
    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly Rgba[]? _colours;
    private readonly Vector2[]? _uvs;
    private readonly int[][] _subMeshes;

    /// <summary>
    /// Builds a mesh over the given arrays, which it keeps: the caller must not change them afterwards.
    /// Every index must name a vertex and every list must hold whole triangles.
    /// </summary>
    public Mesh(string name, Vector3[] positions, Vector3[] normals, int[][] subMeshes, Rgba[]? colours = null, Vector2[]? uvs = null)
    {
        if (normals.Length != positions.Length)
            throw new ArgumentException($"Mesh '{name}' has {positions.Length} positions but {normals.Length} normals.", nameof(normals));
        if (colours is not null && colours.Length != positions.Length)
            throw new ArgumentException($"Mesh '{name}' has {positions.Length} positions but {colours.Length} colours.", nameof(colours));
        if (uvs is not null && uvs.Length != positions.Length)
            throw new ArgumentException($"Mesh '{name}' has {positions.Length} positions but {uvs.Length} texture coordinates.", nameof(uvs));
        for (int slot = 0; slot < subMeshes.Length; slot++)
            CheckIndices(name, slot, subMeshes[slot], positions.Length);
        Name = name;
        _positions = positions;
        _normals = normals;
        _colours = colours;
        _uvs = uvs;
        _subMeshes = subMeshes;
        Bounds = Bounds.Around(positions);
    }

    /// <summary>A name for the log.</summary>
    public string Name { get; }

    /// <summary>Vertex positions in the mesh's own space.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions;

    /// <summary>Unit normals, one per vertex.</summary>
    public ReadOnlySpan<Vector3> Normals => _normals;

    /// <summary>Vertex colours (multiplied with the material's colour), or empty when the mesh has none.</summary>
    public ReadOnlySpan<Rgba> Colours => _colours;

    /// <summary>Texture coordinates, or empty when the mesh has none.</summary>
    public ReadOnlySpan<Vector2> Uvs => _uvs;

    /// <summary>True when the mesh carries vertex colours.</summary>
    public bool HasColours => _colours is not null;

    /// <summary>True when the mesh carries texture coordinates.</summary>
    public bool HasUvs => _uvs is not null;

    /// <summary>Number of vertices.</summary>
    public int VertexCount => _positions.Length;

    /// <summary>Number of sub-meshes, which is the number of material slots the mesh uses.</summary>
    public int SubMeshCount => _subMeshes.Length;

    /// <summary>Triangles of all sub-meshes together.</summary>
    public int TriangleCount
    {
        get
        {
            int indices = 0;
            for (int i = 0; i < _subMeshes.Length; i++)
                indices += _subMeshes[i].Length;
            return indices / 3;
        }
    }

    /// <summary>The box around every vertex, in the mesh's own space.</summary>
    public Bounds Bounds { get; }

    /// <summary>The triangle indices of material slot <paramref name="slot"/> (empty when the slot has none).</summary>
    public ReadOnlySpan<int> SubMesh(int slot) => _subMeshes[slot];

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({VertexCount} vertices, {SubMeshCount} slots)";

    private static void CheckIndices(string name, int slot, int[] indices, int vertexCount)
    {
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}' slot {slot} has {indices.Length} indices, not whole triangles.");
        for (int i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)vertexCount)
                throw new ArgumentException($"Mesh '{name}' slot {slot} index {i} is {indices[i]}, but the mesh has {vertexCount} vertices.");
        }
    }
}
