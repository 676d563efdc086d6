/*
 * Checks the meshes that MeshBuilder produces: counts, bounds, winding, normals, slots, colours
 * and texture coordinates. Add maps each Shape to one builder call, so the theories run the same
 * checks over the four solids, and ShapesAndPlacements crosses them with four transforms. The
 * other builder tests chain calls and finish with Build, which turns the collected parts into a
 * Mesh with one index list per slot. The last test creates a Mesh directly to check that bad
 * indices are refused.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Tests.Platform.Rendering;

public sealed class MeshBuilderTests
{
    /// <summary>
    /// Public because public test methods take it as a parameter, which the compiler requires.
    /// </summary>
    public enum Shape { Box, Wedge, Cylinder, Extrusion }

    private static readonly Vector2[] Hexagon = MakeHexagon();

    /// <summary>
    /// The counts and bounds in the theories are worked out from these sizes, so changing one means
    /// changing those cases too.
    /// </summary>
    private static MeshBuilder Add(MeshBuilder builder, Shape shape, Matrix4x4? transform = null) => shape switch
    {
        Shape.Box => builder.AddBox(Vector3.Zero, new Vector3(2f, 1f, 4f), transform: transform),
        Shape.Wedge => builder.AddWedge(Vector3.Zero, new Vector3(2f, 1f, 4f), transform: transform),
        Shape.Cylinder => builder.AddCylinder(Vector3.Zero, 0.5f, 2f, segments: 12, transform: transform),
        Shape.Extrusion => builder.AddExtrusion(Hexagon, 3f, transform: transform),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    [Theory]
    [InlineData(Shape.Box, 24, 12)]        // six faces of four corners each, two triangles a face
    [InlineData(Shape.Wedge, 18, 8)]       // three quads and two triangles
    [InlineData(Shape.Cylinder, 52, 48)]   // 13 side pairs (seam doubled) + two caps of centre + 12; 24 side + 24 cap triangles
    [InlineData(Shape.Extrusion, 36, 20)]  // two hexagons of 6 and six side quads; 4 + 4 + 12 triangles
    public void Shapes_have_the_expected_vertex_and_triangle_counts(Shape shape, int vertices, int triangles)
    {
        Mesh mesh = Add(new MeshBuilder(), shape).Build(shape.ToString());

        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles, mesh.TriangleCount);
    }

    /// <summary>
    /// The solids are centred on the origin, so 2 × 1 × 4 m spans ±1, ±0.5 and ±2. The 12-sided
    /// cylinder has a corner every 30°, so it touches ±0.5 on x and z alike. The hexagon reaches
    /// just sin 60° ≈ 0.866 in y, and its depth of 3 gives ±1.5.
    /// </summary>
    [Theory]
    [InlineData(Shape.Box, -1f, -0.5f, -2f, 1f, 0.5f, 2f)]
    [InlineData(Shape.Wedge, -1f, -0.5f, -2f, 1f, 0.5f, 2f)]
    [InlineData(Shape.Cylinder, -0.5f, -1f, -0.5f, 0.5f, 1f, 0.5f)]
    [InlineData(Shape.Extrusion, -1f, -0.866f, -1.5f, 1f, 0.866f, 1.5f)]
    public void Bounds_enclose_the_shape_exactly(Shape shape, float minX, float minY, float minZ, float maxX, float maxY, float maxZ)
    {
        Bounds bounds = Add(new MeshBuilder(), shape).Build(shape.ToString()).Bounds;

        AssertClose(new Vector3(minX, minY, minZ), bounds.Min);
        AssertClose(new Vector3(maxX, maxY, maxZ), bounds.Max);
    }

    /// <summary>
    /// Passes the placement's name, not its matrix, so a failing case can be read by name; the test
    /// looks the matrix up. 4 shapes × 4 placements make 16 cases.
    /// </summary>
    public static TheoryData<Shape, string> ShapesAndPlacements()
    {
        var data = new TheoryData<Shape, string>();
        foreach (Shape shape in Enum.GetValues<Shape>())
        {
            foreach (string placement in Placements.Keys)
                data.Add(shape, placement);
        }
        return data;
    }

    /// <summary>
    /// Mirroring flips the winding, so the corner order has to be reversed to keep front faces
    /// outside. Stretching changes the length of normals, so they have to be made unit length
    /// again.
    /// </summary>
    private static readonly Dictionary<string, Matrix4x4> Placements = new()
    {
        ["as built"] = Matrix4x4.Identity,
        ["turned and moved"] = Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, 1.2f) * Matrix4x4.CreateTranslation(5f, -2f, 9f),
        ["stretched"] = Matrix4x4.CreateScale(3f, 0.5f, 1.5f),
        ["mirrored"] = Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(0f, 3f, 0f),
    };

    [Theory]
    [MemberData(nameof(ShapesAndPlacements))]
    public void Every_triangle_faces_outwards_and_agrees_with_its_vertex_normals(Shape shape, string placement)
    {
        Mesh mesh = Add(new MeshBuilder(), shape, Placements[placement]).Build(shape.ToString());
        ReadOnlySpan<Vector3> positions = mesh.Positions;
        // The mean of the corners lies strictly inside a convex solid (the middle of the bounds lies on a wedge's slope).
        Vector3 centre = Vector3.Zero;
        foreach (Vector3 p in positions)
            centre += p / positions.Length;
        ReadOnlySpan<Vector3> normals = mesh.Normals;
        ReadOnlySpan<int> indices = mesh.SubMesh(0);

        for (int i = 0; i < indices.Length; i += 3)
        {
            Vector3 a = positions[indices[i]], b = positions[indices[i + 1]], c = positions[indices[i + 2]];
            // For counter-clockwise corners the cross product points out of the front face. Its
            // length is twice the area, so a near-zero length means a collapsed triangle. In a
            // convex solid, outwards is away from the centre.
            Vector3 facing = Vector3.Cross(b - a, c - a);
            Assert.True(facing.Length() > 1e-6f, $"triangle {i / 3} is degenerate");
            Vector3 middle = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(facing, middle - centre) > 0f, $"triangle {i / 3} faces inwards (counter-clockwise is the front)");
            for (int corner = 0; corner < 3; corner++)
            {
                Vector3 normal = normals[indices[i + corner]];
                Assert.Equal(1f, normal.Length(), 3);
                Assert.True(Vector3.Dot(normal, facing) > 0f, $"triangle {i / 3} corner {corner} has a normal against its face");
            }
        }
    }

    [Fact]
    public void Box_faces_have_the_six_axis_normals()
    {
        Mesh mesh = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One).Build("cube");
        // The 24 corner normals collapse to 6 entries, compared without regard to order.
        var distinct = new HashSet<Vector3>();
        foreach (Vector3 normal in mesh.Normals)
            distinct.Add(normal);

        Assert.Equal(
            new HashSet<Vector3> { Vector3.UnitX, -Vector3.UnitX, Axes.Up, -Axes.Up, Vector3.UnitZ, -Vector3.UnitZ },
            distinct);
    }

    [Fact]
    public void Wedge_slope_rises_towards_the_back()
    {
        Mesh mesh = new MeshBuilder().AddWedge(Vector3.Zero, new Vector3(1f, 1f, 1f)).Build("ramp");
        // The slope climbs from the bottom front edge (z = -0.5) to the top back edge (z = 0.5),
        // so its normal leans up and forwards: (0, 0.707, -0.707) once normalised.
        var slope = Vector3.Normalize(new Vector3(0f, 1f, -1f));

        Assert.Contains(slope, mesh.Normals.ToArray(), new VectorComparer());
        // Nothing stands above the bottom at the front edge.
        foreach (Vector3 p in mesh.Positions)
        {
            if (p.Z < -0.49f)
                Assert.Equal(-0.5f, p.Y, 4);
        }
    }

    [Fact]
    public void Merged_parts_land_in_their_slots_and_keep_their_placement()
    {
        Mesh wheel = new MeshBuilder().AddCylinder(Vector3.Zero, 0.35f, 0.25f, segments: 8).Build("wheel");
        // The slot argument puts the whole added mesh into one slot, and slotCount pads the result
        // with empty slots up to 28. Turning a wheel 90° about Z lays its axis along x, so its
        // 0.25 m height becomes its width.
        Mesh car = new MeshBuilder()
            .AddBox(new Vector3(0f, 0.8f, 0f), new Vector3(2f, 0.8f, 5f), slot: 0)
            .AddBox(new Vector3(0f, 1.4f, 0.3f), new Vector3(1.8f, 0.5f, 2f), slot: 4)
            .AddMesh(wheel, Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(1f, 0.35f, -1.6f), slot: 2)
            .AddMesh(wheel, Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(-1f, 0.35f, -1.6f), slot: 2)
            .Build("car", slotCount: 28);

        Assert.Equal(28, car.SubMeshCount);
        Assert.Equal(12 * 3, car.SubMesh(0).Length);
        Assert.Equal(12 * 3, car.SubMesh(4).Length);
        Assert.Equal(2 * wheel.TriangleCount * 3, car.SubMesh(2).Length);
        Assert.Equal(0, car.SubMesh(1).Length);
        Assert.Equal(0, car.SubMesh(27).Length);
        // 48 vertices from the boxes plus 2 × 36 from the wheels, 120 in all: merging does not
        // weld corners.
        Assert.Equal(2 * 24 + 2 * wheel.VertexCount, car.VertexCount);
        // The wheels, laid on their sides at x = ±1, stick out 0.125 m past the body's sides.
        AssertClose(new Vector3(-1.125f, 0f, -2.5f), car.Bounds.Min);
        AssertClose(new Vector3(1.125f, 1.65f, 2.5f), car.Bounds.Max);
    }

    [Fact]
    public void Merging_keeps_the_parts_own_slots_shifted_by_the_offset()
    {
        Mesh twoTone = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, slot: 0).AddBox(Axes.Up, Vector3.One, slot: 1).Build("two-tone");

        // An offset moves the part's slots instead of flattening them into one: 0 and 1 become 3
        // and 4, which makes 5 slots in all.
        Mesh merged = new MeshBuilder().AddMesh(twoTone, Matrix4x4.Identity, slotOffset: 3).Build("merged");

        Assert.Equal(5, merged.SubMeshCount);
        Assert.Equal(36, merged.SubMesh(3).Length);
        Assert.Equal(36, merged.SubMesh(4).Length);
        Assert.Equal(0, merged.SubMesh(0).Length);
    }

    [Fact]
    public void Vertex_colours_appear_only_when_a_part_asks_for_one()
    {
        Mesh plain = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One).Build("plain");
        Mesh painted = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One).AddBox(Vector3.UnitX * 2, Vector3.One, colour: new Rgba(10, 20, 30)).Build("painted");

        Assert.False(plain.HasColours);
        Assert.True(painted.HasColours);
        // The first box asked for no colour, so its vertices are filled in with white. Vertices
        // keep the order of adding, so the last one belongs to the painted box.
        Assert.Equal(Rgba.White, painted.Colours[0]);
        Assert.Equal(new Rgba(10, 20, 30), painted.Colours[painted.VertexCount - 1]);
    }

    [Fact]
    public void Facade_texture_coordinates_count_tiles_of_the_given_size_with_v_zero_at_the_top()
    {
        Mesh tower = new MeshBuilder { UvMetresPerTile = 3f }.AddBox(new Vector3(0f, 15f, 0f), new Vector3(12f, 30f, 9f)).Build("tower");
        ReadOnlySpan<Vector3> positions = tower.Positions;
        ReadOnlySpan<Vector3> normals = tower.Normals;
        ReadOnlySpan<Vector2> uvs = tower.Uvs;

        for (int i = 0; i < positions.Length; i++)
        {
            // Just the +Z face is checked, where u runs along x: x = -6 gives 0 and x = 6 gives 4.
            if (normals[i] != Vector3.UnitZ)
                continue;
            // The front face is 12 m wide (4 tiles) and 30 m tall (10 tiles); the top edge is v = 0.
            Assert.Equal((positions[i].X + 6f) / 3f, uvs[i].X, 4);
            Assert.Equal((30f - positions[i].Y) / 3f, uvs[i].Y, 4);
        }
    }

    [Fact]
    public void A_mesh_refuses_indices_past_its_vertices()
    {
        // Three vertices allow indices 0 to 2. The message must name the mesh, the position in the
        // list (2) and the value found there (3).
        var failure = Assert.Throws<ArgumentException>(() =>
            new Mesh("broken", [Vector3.Zero, Vector3.UnitX, Axes.Up], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [[0, 1, 3]]));

        Assert.Contains("broken", failure.Message);
        Assert.Contains("index 2 is 3", failure.Message);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Corners at 60° steps, counter-clockwise from (1, 0), on a circle of radius 1.
    /// </summary>
    private static Vector2[] MakeHexagon()
    {
        var points = new Vector2[6];
        for (int i = 0; i < 6; i++)
            points[i] = new Vector2(MathF.Cos(i * MathF.PI / 3f), MathF.Sin(i * MathF.PI / 3f));
        return points;
    }

    /// <summary>
    /// Equality within a tolerance cannot be matched by a hash of the values, so the hash is one
    /// constant. Close vectors then share it and Equals decides.
    /// </summary>
    private sealed class VectorComparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
