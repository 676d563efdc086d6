/*
 * Checks that a MeshRenderer's materials change only when they are set. Callers get copies out
 * through Materials or CopyMaterialsTo, and change the renderer through the Materials setter,
 * SetMaterials or SetMaterial; writes to an array they hold have no effect by themselves. The
 * tests tell slots apart by three shared materials, and each starts from a new renderer.
 */
using Velmora.Platform.Rendering;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Rendering;

public sealed class MaterialArrayTests
{
    private static readonly Material Red = new(new Rgba(255, 0, 0), name: "red");
    private static readonly Material Green = new(new Rgba(0, 255, 0), name: "green");
    private static readonly Material Blue = new(new Rgba(0, 0, 255), name: "blue");

    /// <summary>
    /// Creates the renderer inside TestEngine.Build's callback, which must have run by the time
    /// Build returns.
    /// </summary>
    private static MeshRenderer NewRenderer()
    {
        MeshRenderer renderer = null!;
        new TestEngine().Build(e => renderer = e.CreateObject("body").AddComponent<MeshRenderer>());
        return renderer;
    }

    [Fact]
    public void Writing_into_the_array_read_back_changes_nothing_until_it_is_set()
    {
        MeshRenderer renderer = NewRenderer();
        renderer.Materials = [Red, Green];

        Material[] copy = renderer.Materials;
        copy[0] = Blue;
        Assert.Same(Red, renderer.MaterialAt(0));
        // Reading the property again hands out another array, so code that edits slots has to keep
        // the one it read and set that.
        Assert.NotSame(copy, renderer.Materials);

        renderer.Materials = copy;
        Assert.Same(Blue, renderer.MaterialAt(0));
        Assert.Same(Green, renderer.MaterialAt(1));
    }

    [Fact]
    public void The_set_array_is_copied_so_later_writes_to_it_do_not_leak_in()
    {
        MeshRenderer renderer = NewRenderer();
        Material[] given = [Red, Green];
        renderer.Materials = given;

        given[1] = Blue;

        Assert.Same(Green, renderer.MaterialAt(1));
    }

    [Fact]
    public void The_buffered_copy_and_set_keep_the_same_semantics_as_the_array_property()
    {
        MeshRenderer renderer = NewRenderer();
        renderer.Materials = [Red, Green];
        // Passed by ref because an empty buffer cannot hold two materials: the method has to put a
        // larger array in its place.
        Material[] buffer = [];

        renderer.CopyMaterialsTo(ref buffer);
        Assert.Equal([Red, Green], buffer);
        buffer[0] = Blue;
        Assert.Same(Red, renderer.MaterialAt(0));

        renderer.SetMaterials(buffer);
        buffer[1] = Blue;
        Assert.Equal([Blue, Green], renderer.Materials);

        // A shorter set shrinks the renderer to 1 slot; the old second material is not kept.
        renderer.SetMaterials([Green]);
        Assert.Equal(1, renderer.MaterialCount);
    }

    [Fact]
    public void Setting_one_slot_leaves_the_others_and_refuses_a_slot_past_the_end()
    {
        MeshRenderer renderer = NewRenderer();
        renderer.Materials = [Red, Green];

        renderer.SetMaterial(1, Blue);

        Assert.Equal([Red, Blue], renderer.Materials);
        // With 2 slots, 2 is the first index past the end. Writing there throws, while reading
        // with MaterialAt(2) falls back to slot 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => renderer.SetMaterial(2, Blue));
    }

    [Fact]
    public void Setting_replaces_the_whole_array_including_its_length()
    {
        MeshRenderer renderer = NewRenderer();
        renderer.Materials = [Red, Green, Blue];

        renderer.Materials = [Blue];

        Assert.Equal(1, renderer.MaterialCount);
        Assert.Equal([Blue], renderer.Materials);
    }

    [Theory]
    [InlineData(0, "red")]
    [InlineData(1, "green")]
    [InlineData(2, "red")]    // past the end: slot 0 draws it
    [InlineData(27, "red")]
    public void Each_slot_draws_with_its_material_or_slot_zero(int slot, string expected)
    {
        MeshRenderer renderer = NewRenderer();
        renderer.Materials = [Red, Green];

        Assert.Equal(expected, renderer.MaterialAt(slot).Name);
    }

    /// <summary>
    /// With no slot 0 to fall back on, slots 0 and 5 alike give Material.Default.
    /// </summary>
    [Fact]
    public void A_renderer_without_materials_draws_with_the_default()
    {
        MeshRenderer renderer = NewRenderer();

        Assert.Same(Material.Default, renderer.MaterialAt(0));
        Assert.Same(Material.Default, renderer.MaterialAt(5));
    }
}
