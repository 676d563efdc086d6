using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Tests.Platform.Rendering;

/// <summary>A wide mesh cut into square tiles keeps every triangle once, whole, with its own vertex data, in the tile under it.</summary>
public sealed class MeshTilesTests
{
    // A row of boxes 10 m apart along X from 0 to 90 and two rows along Z, in two slots, coloured by where they stand.
    private static Mesh Street()
    {
        var builder = new MeshBuilder { UvMetresPerTile = 2f };
        for (int x = 0; x < 10; x++)
        {
            for (int z = 0; z < 2; z++)
                builder.AddBox(new Vector3(x * 10f, 0.5f, z * 30f), new Vector3(2f, 1f, 2f), slot: (x + z) % 2, colour: new Rgba((byte)x, (byte)z, 0));
        }
        return builder.Build("street");
    }

    // Each triangle as its three corners with their normals, colours and texture coordinates, by slot.
    private static List<string> Triangles(Mesh mesh, int slot)
    {
        var triangles = new List<string>();
        ReadOnlySpan<int> indices = mesh.SubMesh(slot);
        for (int i = 0; i < indices.Length; i += 3)
        {
            var corners = new List<string>();
            for (int c = 0; c < 3; c++)
            {
                int v = indices[i + c];
                corners.Add($"{mesh.Positions[v]}{mesh.Normals[v]}{mesh.Colours[v]}{mesh.Uvs[v]}");
            }
            triangles.Add(string.Join("|", corners));
        }
        return triangles;
    }

    [Theory]
    [InlineData(25f, 8)]     // four columns by two rows
    [InlineData(50f, 2)]     // two columns, one row (the rows are 30 m apart)
    [InlineData(15f, 14)]    // seven columns by three rows, the middle row empty
    public void Every_triangle_lands_once_in_the_tile_under_its_centre_with_its_vertex_data(float tileMetres, int expectedTiles)
    {
        Mesh street = Street();

        IReadOnlyList<Mesh> tiles = MeshTiles.Split(street, tileMetres);

        Assert.Equal(expectedTiles, tiles.Count);
        for (int slot = 0; slot < street.SubMeshCount; slot++)
        {
            List<string> whole = Triangles(street, slot), cut = tiles.SelectMany(t => Triangles(t, slot)).ToList();
            whole.Sort(StringComparer.Ordinal);
            cut.Sort(StringComparer.Ordinal);
            Assert.Equal(whole, cut);
        }
        foreach (Mesh tile in tiles)
        {
            Assert.Equal(street.SubMeshCount, tile.SubMeshCount);
            // A tile holds only the vertices its triangles use, and its box stays near its square.
            Assert.Equal(tile.VertexCount, Enumerable.Range(0, tile.SubMeshCount).SelectMany(s => tile.SubMesh(s).ToArray()).Distinct().Count());
            Assert.True(tile.Bounds.Size.X <= tileMetres + 2f && tile.Bounds.Size.Z <= tileMetres + 2f, $"{tile} spans {tile.Bounds.Size}");
            Assert.StartsWith("street ", tile.Name, StringComparison.Ordinal);
        }
        Assert.Equal(tiles.Count, tiles.Select(t => t.Name).Distinct().Count());
    }

    [Fact]
    public void A_mesh_within_one_tile_comes_back_as_it_is()
    {
        Mesh street = Street();

        Assert.Same(street, Assert.Single(MeshTiles.Split(street, 500f)));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-10f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_tile_must_be_a_positive_finite_size(float tileMetres) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshTiles.Split(Street(), tileMetres));
}
