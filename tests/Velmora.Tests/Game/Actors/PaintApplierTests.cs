/*
 * Checks the three paint appliers, which each put the paint chosen in selectcar.SelectedColor into
 * one fixed material slot of a body: 0 for car, 4 for door and 27 for front. Body builds an engine
 * with a single applier, a test sets the static choice, and frames are run so the applier can act
 * on it. The choice is read again as frames pass, so it may change at any time. It is shared by
 * the process, so it is reset around each test.
 */
using Velmora.Menus;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Play;
using Velmora.State;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Actors;

public sealed class PaintApplierTests : IDisposable
{
    private static readonly Material[] Paints =
    [
        new(new Rgba(255, 255, 255), name: "white"),
        new(new Rgba(200, 20, 20), name: "red"),
        new(new Rgba(10, 10, 10), name: "black"),
        new(new Rgba(20, 40, 200), name: "blue"),
        new(new Rgba(240, 220, 20), name: "yellow"),
    ];

    public PaintApplierTests() => SharedFlags.ResetToProcessStart();

    public void Dispose() => SharedFlags.ResetToProcessStart();

    /// <summary>
    /// Pairs each applier and its slot with each of the five paints, giving 15 cases.
    /// </summary>
    public static TheoryData<string, int, int> EveryApplierAndPaint()
    {
        var cases = new TheoryData<string, int, int>();
        foreach ((string applier, int slot) in new[] { ("car", 0), ("door", 4), ("front", 27) })
        {
            for (int paint = 0; paint < Paints.Length; paint++)
                cases.Add(applier, slot, paint);
        }
        return cases;
    }

    /// <summary>
    /// Gives every slot its own material, so a test can tell by reference which one was replaced.
    /// Without a tex argument the applier gets all five paints; passing a shorter array makes some
    /// choices missing.
    /// </summary>
    private static (TestEngine Game, MeshRenderer Renderer, Material[] Authored) Body(string applier, int slots, Material[]? tex = null)
    {
        var game = new TestEngine();
        Material[] authored = new Material[slots];
        for (int i = 0; i < slots; i++)
            authored[i] = new Material(new Rgba(100, 100, 100), name: $"slot {i}");
        MeshRenderer renderer = null!;
        game.Build(e =>
        {
            GameObject body = e.CreateObject("limousine body");
            renderer = body.AddComponent<MeshRenderer>();
            renderer.Materials = authored;
            PaintApplier paint = applier switch
            {
                "car" => body.AddComponent<carcolorchange>(),
                "door" => body.AddComponent<doorcolorchange>(),
                _ => body.AddComponent<frontcolorchange>(),
            };
            paint.Tex = tex ?? Paints;
        });
        return (game, renderer, authored);
    }

    [Theory]
    [MemberData(nameof(EveryApplierAndPaint))]
    public void Chosen_paint_goes_into_the_applier_slot_and_nowhere_else(string applier, int slot, int paint)
    {
        // Front writes to index 27, so 28 is the smallest slot count that suits all three
        // appliers.
        var (game, renderer, authored) = Body(applier, 28);
        selectcar.SelectedColor = paint;

        game.Frames(1);

        Material[] now = renderer.Materials;
        for (int i = 0; i < now.Length; i++)
            Assert.Same(i == slot ? Paints[paint] : authored[i], now[i]);
    }

    [Fact]
    public void Applying_every_frame_allocates_nothing_once_warm()
    {
        var (game, _, _) = Body("front", 28);
        selectcar.SelectedColor = 2;
        // Lists grow and the physics settles in the first frames; steady state comes after.
        game.Frames(300);

        // The counter covers only the current thread, and both readings are taken on it around the
        // 100 frames. Even one small allocation in any of them makes the difference non-zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Frames(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_new_choice_shows_on_the_next_frame()
    {
        var (game, renderer, _) = Body("door", 28);
        game.Frames(1);
        // No choice has been made yet, so the reset value 0 selects white. This also proves that
        // the later blue replaces a paint already applied.
        Assert.Same(Paints[0], renderer.Materials[4]);

        selectcar.SelectedColor = 3;
        game.Frames(1);

        Assert.Same(Paints[3], renderer.Materials[4]);
    }

    /// <summary>
    /// The values sit just outside the valid range 0 to 4. Such a choice is ignored without a log
    /// line, unlike a valid choice whose paint or slot is missing.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void A_paint_index_outside_the_five_changes_nothing(int paint)
    {
        var (game, renderer, authored) = Body("front", 28);
        selectcar.SelectedColor = paint;

        game.Frames(3);

        Assert.Equal(authored, renderer.Materials);
        Assert.Empty(game.Log.Lines);
    }

    /// <summary>
    /// The first three cases are one slot short: door needs index 4 but four slots end at 3, front
    /// needs 27 but 27 slots end at 26, and car has none. The last has enough slots, but paint 2
    /// lies beyond the two supplied.
    /// </summary>
    [Theory]
    [InlineData("door", 4, 2)]
    [InlineData("front", 27, 0)]
    [InlineData("car", 0, 1)]
    [InlineData("door", 28, 2)]
    public void Too_few_slots_or_a_missing_paint_keeps_the_materials_and_is_logged(string applier, int slots, int paint)
    {
        var (game, renderer, authored) = Body(applier, slots, tex: [Paints[0], Paints[1]]);
        selectcar.SelectedColor = paint;

        game.Frames(2);

        Assert.Equal(authored, renderer.Materials);
        // Two frames give two matching lines, so the problem is reported again while it lasts
        // rather than only once.
        Assert.Equal(2, game.Log.Lines.Count(line => line.Contains(applier + "colorchange", StringComparison.Ordinal)));
    }
}
