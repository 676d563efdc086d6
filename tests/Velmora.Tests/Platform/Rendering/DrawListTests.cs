/*
 * Checks how DrawList.Build turns visible renderers into batches and a shared run of matrices.
 * Scene makes a mixed list of trees, lamps, a two-slot mesh and a ground plate; each test builds a
 * list from it and reads Batches, where FirstMatrix and Count mark a batch's stretch of Matrices.
 * The tests cover completeness, grouping by material, depth-only lists and front-to-back order.
 * The static meshes and materials are shared with Scene, so a test can find a batch by comparing
 * against them.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.Rendering.Culling;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Rendering;

public sealed class DrawListTests
{
    private static readonly Mesh Tree = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One).Build("tree");
    private static readonly Mesh Lamp = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(0.2f, 4f, 0.2f)).Build("lamp");
    private static readonly Mesh TwoSlots = TwoSlotMesh();
    private static readonly Material Leaves = new(new Rgba(60, 140, 60), name: "leaves");
    private static readonly Material Steel = new(new Rgba(120, 120, 130), name: "steel");
    private static readonly Material Glass = new(new Rgba(90, 120, 150), name: "glass");

    /// <summary>
    /// A minimum of 0 turns instancing off; it does not mean that a single copy is enough.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(0, false)]
    public void Every_slot_of_every_renderer_is_drawn_once_at_its_own_matrix(int minimumInstances, bool expectInstancing)
    {
        (List<VisibleRenderer> visible, _) = Scene();
        var list = new DrawList();

        list.Build(visible.ToArray(), depthOnly: false, minimumInstances);

        // Unpacks the batches into one entry per drawn copy, so the two lists can be compared
        // whatever the batch order.
        var drawn = new List<(Mesh, int, Material, Matrix4x4)>();
        foreach (DrawBatch batch in list.Batches)
        {
            for (int i = batch.FirstMatrix; i < batch.FirstMatrix + batch.Count; i++)
                drawn.Add((batch.Mesh, batch.Slot, batch.Material, list.Matrices[i]));
        }
        var expected = new List<(Mesh, int, Material, Matrix4x4)>();
        foreach (VisibleRenderer seen in visible)
        {
            for (int slot = 0; slot < seen.Mesh.SubMeshCount; slot++)
                expected.Add((seen.Mesh, slot, seen.Renderer.MaterialAt(slot), seen.World));
        }
        // The 18 expected entries differ from one another, so equal counts with every entry found
        // mean that none is missing or drawn twice.
        Assert.Equal(expected.Count, drawn.Count);
        Assert.All(expected, item => Assert.Contains(item, drawn));
        Assert.Equal(expectInstancing, list.Batches.ToArray().Any(b => b.Instanced));
    }

    [Fact]
    public void Copies_of_a_mesh_in_one_material_become_one_instanced_batch_and_materials_are_not_revisited()
    {
        (List<VisibleRenderer> visible, _) = Scene();
        var list = new DrawList();

        list.Build(visible.ToArray(), depthOnly: false, minimumInstances: 3);

        DrawBatch[] batches = list.Batches.ToArray();
        // 8 trees in leaves, 5 lamps in steel, 2 lamps in glass (too few to instance), the two-slot mesh's two slots.
        DrawBatch trees = Assert.Single(batches, b => b.Mesh == Tree);
        Assert.Equal((8, true), (trees.Count, trees.Instanced));
        // The var pattern matches whatever Single returns; it just names the batch, so that count
        // and flag are compared in one assertion.
        Assert.Equal((5, true), batches.Single(b => b.Mesh == Lamp && b.Material == Steel) is var steel ? (steel.Count, steel.Instanced) : default);
        Assert.Equal((2, false), batches.Single(b => b.Mesh == Lamp && b.Material == Glass) is var glass ? (glass.Count, glass.Instanced) : default);
        // Within each variant (plain, then instanced) a material's batches sit together, so it is set once.
        foreach (bool instanced in new[] { false, true })
        {
            // Steel, steel, glass passes, as a repeat of the previous batch is skipped; steel,
            // glass, steel fails at the third, because Add finds steel already there.
            var order = batches.Where(b => b.Instanced == instanced).Select(b => b.Material).ToList();
            var seen = new HashSet<Material>();
            for (int i = 0; i < order.Count; i++)
            {
                if (i > 0 && order[i] == order[i - 1])
                    continue;
                Assert.True(seen.Add(order[i]), $"Material '{order[i]}' comes back after another one.");
            }
        }
        Assert.True(batches.TakeWhile(b => !b.Instanced).Count() == batches.Count(b => !b.Instanced), "Plain batches must all come before instanced ones.");
    }

    [Fact]
    public void A_depth_list_ignores_materials_and_leaves_out_renderers_that_cast_no_shadow()
    {
        (List<VisibleRenderer> visible, MeshRenderer ground) = Scene();
        var list = new DrawList();

        list.Build(visible.ToArray(), depthOnly: true, minimumInstances: 3);

        DrawBatch[] batches = list.Batches.ToArray();
        // Steel and glass lamps merge here, 5 + 2 = 7, because depth does not depend on the
        // material.
        Assert.Equal(7, Assert.Single(batches, b => b.Mesh == Lamp).Count);
        Assert.DoesNotContain(batches, b => b.Mesh == ground.Mesh);
        int copies = batches.Sum(b => b.Count);
        Assert.Equal(list.ItemCount, copies);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    public void Built_front_to_back_the_nearest_batch_comes_first_and_the_ground_last_with_every_copy_still_drawn(int minimumInstances)
    {
        (List<VisibleRenderer> visible, MeshRenderer ground) = Scene();
        var list = new DrawList();
        var eye = new Vector3(0f, 2f, 14f);

        list.Build(visible.ToArray(), depthOnly: false, minimumInstances, frontToBackFrom: eye);

        DrawBatch[] batches = list.Batches.ToArray();
        Assert.Same(ground.Mesh, batches[^1].Mesh);
        // A batch counts by its nearest copy. The ground is left out of this check: the eye stands
        // 1.95 m above its top, so by plain distance it would come before the glass lamps, which
        // are 4.9 m away.
        float[] nearest = batches[..^1].Select(b => Enumerable.Range(b.FirstMatrix, b.Count)
            .Min(i => Distance(eye, b.Mesh.Bounds.Transformed(list.Matrices[i])))).ToArray();
        Assert.Equal(nearest.Order().ToArray(), nearest);
        // The glass lamps (z = 9) stand nearest the eye at z = 14; the two-slot mesh behind the trees, farthest.
        Assert.Equal((Lamp, Glass), (batches[0].Mesh, batches[0].Material));
        Assert.Equal(visible.Sum(v => v.Mesh.SubMeshCount), batches.Sum(b => b.Count));
    }

    /// <summary>
    /// Clamping the eye into the box gives the box's nearest point; for an eye inside, the distance
    /// is 0.
    /// </summary>
    private static float Distance(Vector3 eye, Bounds box) => Vector3.Distance(eye, Vector3.Clamp(eye, box.Min, box.Max));

    /// <summary>
    /// Returns the renderers in a mixed but repeatable order, and the ground's renderer apart,
    /// since its mesh is made here. The sort key 7x + z puts the lamps at x = 0 (keys 5 and 9)
    /// between the trees at x = 0 and x = 3 (keys 0 and 21).
    /// </summary>
    private static (List<VisibleRenderer> Visible, MeshRenderer Ground) Scene()
    {
        var game = new TestEngine();
        var visible = new List<VisibleRenderer>();
        MeshRenderer ground = null!;
        game.Build(engine =>
        {
            for (int i = 0; i < 8; i++)
                visible.Add(Add(engine, Tree, new Vector3(i * 3f, 0f, 0f), Leaves));
            for (int i = 0; i < 5; i++)
                visible.Add(Add(engine, Lamp, new Vector3(i * 3f, 0f, 5f), Steel));
            for (int i = 0; i < 2; i++)
                visible.Add(Add(engine, Lamp, new Vector3(i * 3f, 0f, 9f), Glass));
            visible.Add(Add(engine, TwoSlots, new Vector3(0f, 0f, -6f), Steel, Glass));
            VisibleRenderer floor = Add(engine, new MeshBuilder().AddBox(Vector3.Zero, new Vector3(50f, 0.1f, 50f)).Build("ground"), Vector3.Zero, Steel);
            floor.Renderer.CastsShadows = false;
            ground = floor.Renderer;
            visible.Add(floor);
        });
        // Interleave so the list must sort: trees, lamps and the rest mixed up.
        visible.Sort((a, b) => (a.World.M41 * 7f + a.World.M43).CompareTo(b.World.M41 * 7f + b.World.M43));
        return (visible, ground);
    }

    /// <summary>
    /// The position must be set before LocalToWorld is read, as that matrix is what the
    /// VisibleRenderer gets. Materials are given in slot order, so the two-slot mesh takes two.
    /// </summary>
    private static VisibleRenderer Add(Engine engine, Mesh mesh, Vector3 position, params Material[] materials)
    {
        GameObject thing = engine.CreateObject(mesh.Name);
        thing.Transform.Position = position;
        MeshRenderer renderer = thing.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Materials = materials;
        return new VisibleRenderer(renderer, mesh, thing.Transform.LocalToWorld);
    }

    /// <summary>
    /// The second box goes to slot 1, so a single renderer of this mesh gives two items to draw.
    /// </summary>
    private static Mesh TwoSlotMesh()
    {
        return new MeshBuilder().AddBox(Vector3.Zero, Vector3.One).AddBox(new Vector3(0f, 1f, 0f), Vector3.One, slot: 1).Build("kiosk");
    }
}
