using System.Numerics;

namespace Velmora.Platform.Rendering;

/// <summary>
/// Cuts a mesh that spreads over a wide stretch of ground (a city's streets, its street lights) into square tiles,
/// so that culling can leave out the tiles out of view or out of reach instead of drawing all of it or none.
/// </summary>
/// <remarks>
/// Each triangle goes whole into the tile under its centre (seen from above, in the mesh's own X and Z), so the
/// tiles together hold every triangle exactly once and a tile's box reaches a little past its square where a
/// triangle does. For set-up code: it allocates.
/// </remarks>
public static class MeshTiles
{
    /// <summary>
    /// The tiles of <paramref name="mesh"/>, <paramref name="tileMetres"/> a side from the corner of its box, named
    /// after it and their column and row; only tiles holding a triangle, in row then column order. A mesh that fits
    /// in one tile comes back as it is.
    /// </summary>
    public static IReadOnlyList<Mesh> Split(Mesh mesh, float tileMetres)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (!(tileMetres > 0f) || float.IsPositiveInfinity(tileMetres))
            throw new ArgumentOutOfRangeException(nameof(tileMetres), tileMetres, "A tile must be a positive, finite number of metres.");
        Bounds box = mesh.Bounds;
        int columns = Math.Max(1, (int)MathF.Ceiling(box.Size.X / tileMetres));
        int rows = Math.Max(1, (int)MathF.Ceiling(box.Size.Z / tileMetres));
        if (columns * rows == 1)
            return [mesh];
        var tiles = new Dictionary<int, TileBuilder>();
        ReadOnlySpan<Vector3> positions = mesh.Positions;
        for (int slot = 0; slot < mesh.SubMeshCount; slot++)
        {
            ReadOnlySpan<int> indices = mesh.SubMesh(slot);
            for (int i = 0; i < indices.Length; i += 3)
            {
                Vector3 centre = (positions[indices[i]] + positions[indices[i + 1]] + positions[indices[i + 2]]) / 3f;
                int column = Math.Clamp((int)((centre.X - box.Min.X) / tileMetres), 0, columns - 1);
                int row = Math.Clamp((int)((centre.Z - box.Min.Z) / tileMetres), 0, rows - 1);
                int key = row * columns + column;
                if (!tiles.TryGetValue(key, out TileBuilder? tile))
                    tiles.Add(key, tile = new TileBuilder(mesh.SubMeshCount));
                tile.Add(slot, indices[i], indices[i + 1], indices[i + 2]);
            }
        }
        var result = new List<Mesh>(tiles.Count);
        for (int key = 0; key < columns * rows; key++)
        {
            if (tiles.TryGetValue(key, out TileBuilder? tile))
                result.Add(tile.Build(mesh, $"{mesh.Name} {key % columns}-{key / columns}"));
        }
        return result;
    }

    // One tile's triangles with their own vertices, numbered in the order they are first used.
    private sealed class TileBuilder(int slots)
    {
        private readonly Dictionary<int, int> _vertexOf = new();
        private readonly List<int> _sources = new();
        private readonly List<int>[] _slots = CreateSlots(slots);

        private static List<int>[] CreateSlots(int count)
        {
            var lists = new List<int>[count];
            for (int i = 0; i < count; i++)
                lists[i] = new List<int>();
            return lists;
        }

        public void Add(int slot, int a, int b, int c)
        {
            _slots[slot].Add(VertexFor(a));
            _slots[slot].Add(VertexFor(b));
            _slots[slot].Add(VertexFor(c));
        }

        private int VertexFor(int source)
        {
            if (!_vertexOf.TryGetValue(source, out int vertex))
            {
                vertex = _sources.Count;
                _vertexOf.Add(source, vertex);
                _sources.Add(source);
            }
            return vertex;
        }

        public Mesh Build(Mesh mesh, string name)
        {
            int count = _sources.Count;
            var positions = new Vector3[count];
            var normals = new Vector3[count];
            Rgba[]? colours = mesh.HasColours ? new Rgba[count] : null;
            Vector2[]? uvs = mesh.HasUvs ? new Vector2[count] : null;
            for (int i = 0; i < count; i++)
            {
                int source = _sources[i];
                positions[i] = mesh.Positions[source];
                normals[i] = mesh.Normals[source];
                if (colours is not null)
                    colours[i] = mesh.Colours[source];
                if (uvs is not null)
                    uvs[i] = mesh.Uvs[source];
            }
            var subMeshes = new int[_slots.Length][];
            for (int slot = 0; slot < _slots.Length; slot++)
                subMeshes[slot] = _slots[slot].ToArray();
            return new Mesh(name, positions, normals, subMeshes, colours, uvs);
        }
    }
}
