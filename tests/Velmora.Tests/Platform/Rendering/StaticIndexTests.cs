/*
 * Checks that culling through an index of static renderers gives the same answer as testing them
 * one by one, follows moving renderers, drops distant detail and allocates nothing once warm. Each
 * test fills a TestEngine through AddStatic and AddMoving, then calls Refresh on a RenderCuller
 * before Cull. Refresh takes the engine's current renderers; Cull fills a list owned by the caller
 * and sets CulledCount. After a move, a removal or a change of activity the tests call Refresh
 * again before relying on the culler.
 */
using System.Numerics;
using CsCheck;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.Rendering.Culling;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Rendering;

public sealed class StaticIndexTests
{
    /// <summary>
    /// Both helpers give their renderers this one mesh, so a world box follows from the transform
    /// alone and the brute-force pass can work it out without the culler.
    /// </summary>
    private static readonly Mesh UnitBox = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One).Build("unit box");

    private readonly record struct Placed(Vector3 Position, Vector3 Scale, float YawRadians, bool Active);

    private readonly record struct Pose(Vector3 Eye, float YawRadians, float PitchRadians, float FieldOfViewDegrees);

    /// <summary>
    /// One size drives all three axes, so boxes are uneven but never flat: a size of 10 gives a
    /// scale of (10, 7.1, 5.05). A roll of 0 out of 0 to 9 makes about one object in ten inactive.
    /// </summary>
    private static readonly Gen<Placed> GenPlaced = Gen.Select(
        Gen.Float[-300f, 300f], Gen.Float[0f, 40f], Gen.Float[-300f, 300f], Gen.Float[0.05f, 30f], Gen.Float[0f, 6.3f], Gen.Int[0, 9],
        (x, y, z, size, yaw, activeRoll) => new Placed(new Vector3(x, y, z), new Vector3(size, size * 0.7f + 0.1f, size * 0.5f + 0.05f), yaw, activeRoll != 0));

    /// <summary>
    /// Pitch stays short of straight up or down, where the view direction would line up with the up
    /// axis and CreateLookAt could not build a usable basis.
    /// </summary>
    private static readonly Gen<Pose> GenPose = Gen.Select(
        Gen.Float[-200f, 200f], Gen.Float[1f, 80f], Gen.Float[-200f, 200f], Gen.Float[0f, 6.3f], Gen.Float[-1.2f, 0.3f], Gen.Float[40f, 90f],
        (x, y, z, yaw, pitch, fov) => new Pose(new Vector3(x, y, z), yaw, pitch, fov));

    [Fact]
    public void The_static_index_returns_exactly_what_testing_every_renderer_returns()
    {
        Gen.Select(GenPlaced.Array[0, 300], GenPose).Sample((scene, pose) =>
        {
            var game = new TestEngine();
            var renderers = new List<MeshRenderer>();
            game.Build(engine =>
            {
                foreach (Placed placed in scene)
                    renderers.Add(AddStatic(engine, placed));
            });
            CullView view = ViewFrom(pose);
            var culler = new RenderCuller();
            culler.Refresh(game.Engine.All<MeshRenderer>());
            var visible = new List<VisibleRenderer>();

            culler.Cull(view, visible);

            var expected = new HashSet<MeshRenderer>(ReferenceEqualityComparer.Instance);
            int expectedCulled = 0;
            foreach (MeshRenderer renderer in renderers)
            {
                Bounds box = UnitBox.Bounds.Transformed(renderer.Transform.LocalToWorld);
                // The view is tested before activity, so an inactive renderer outside the view
                // still counts as culled, while an inactive one in plain view is neither culled
                // nor expected. The radius is half the box's diagonal: a box of 3 by 4 by 12 has a
                // diagonal of 13 and a radius of 6.5.
                if (!view.Frustum.Intersects(box) || view.IsNegligible(box.Size.Length() * 0.5f, box))
                    expectedCulled++;
                else if (renderer.IsActiveAndEnabled)
                    expected.Add(renderer);
            }
            var found = new List<MeshRenderer>();
            foreach (VisibleRenderer seen in visible)
                found.Add(seen.Renderer);
            // SetEquals ignores repeats, so the lengths are compared as well; a renderer returned
            // twice would fail here.
            Assert.Equal(expected.Count, found.Count);
            Assert.True(expected.SetEquals(found), "The index and the brute-force pass disagree on what is visible.");
            Assert.Equal(expectedCulled, culler.CulledCount);
        }, iter: 150);
    }

    [Fact]
    public void The_index_is_rebuilt_when_static_renderers_come_or_go_and_not_for_moving_ones()
    {
        var game = new TestEngine();
        MeshRenderer building = null!;
        game.Build(engine =>
        {
            building = AddStatic(engine, new Placed(new Vector3(0f, 0f, -20f), new Vector3(4f), 0f, true));
            AddStatic(engine, new Placed(new Vector3(5f, 0f, -20f), new Vector3(4f), 0f, true));
        });
        var culler = new RenderCuller();
        culler.Refresh(game.Engine.All<MeshRenderer>());
        Assert.Equal((1, 2), (culler.IndexBuilds, culler.Index.Count));

        // A moving renderer is not held in the index, so both numbers must stay as they were.
        game.Build(engine => AddMoving(engine, new Vector3(0f, 0f, -10f)));
        culler.Refresh(game.Engine.All<MeshRenderer>());
        Assert.Equal((1, 2), (culler.IndexBuilds, culler.Index.Count));

        game.Engine.Destroy(building.GameObject);
        game.Frames(1);
        culler.Refresh(game.Engine.All<MeshRenderer>());
        Assert.Equal((2, 1), (culler.IndexBuilds, culler.Index.Count));
    }

    [Fact]
    public void A_moving_renderer_is_culled_where_it_is_now_and_a_switched_off_static_one_is_not_drawn()
    {
        var game = new TestEngine();
        MeshRenderer car = null!, shop = null!;
        game.Build(engine =>
        {
            car = AddMoving(engine, new Vector3(0f, 0f, -10f));
            shop = AddStatic(engine, new Placed(new Vector3(0f, 0f, -30f), new Vector3(4f), 0f, true));
        });
        var culler = new RenderCuller();
        var visible = new List<VisibleRenderer>();
        CullView view = ViewFrom(new Pose(new Vector3(0f, 1f, 0f), 0f, 0f, 60f));

        culler.Refresh(game.Engine.All<MeshRenderer>());
        culler.Cull(view, visible);
        Assert.Equal(2, visible.Count);

        // At z = 10 the car is behind the eye and counts as culled. The shop is still in view but
        // switched off, so it is left out without being counted, which gives 1 and not 2. The list
        // is reused, so finding it empty also shows that Cull clears earlier results.
        car.Transform.Position = new Vector3(0f, 0f, 10f);
        shop.GameObject.SetActive(false);
        culler.Refresh(game.Engine.All<MeshRenderer>());
        culler.Cull(view, visible);
        Assert.Empty(visible);
        Assert.Equal(1, culler.CulledCount);
    }

    [Fact]
    public void Detail_beyond_the_detail_distance_is_dropped_static_or_moving_and_nothing_else_is()
    {
        var game = new TestEngine();
        MeshRenderer nearBench = null!, farBench = null!, farTower = null!, farLamp = null!, nearLamp = null!;
        game.Build(engine =>
        {
            nearBench = AddStatic(engine, new Placed(new Vector3(0f, 0f, -30f), new Vector3(4f), 0f, true));
            farBench = AddStatic(engine, new Placed(new Vector3(0f, 0f, -120f), new Vector3(4f), 0f, true));
            farTower = AddStatic(engine, new Placed(new Vector3(6f, 0f, -120f), new Vector3(4f), 0f, true));
            nearLamp = AddMoving(engine, new Vector3(0f, 0f, -40f));
            farLamp = AddMoving(engine, new Vector3(0f, 0f, -110f));
        });
        foreach (MeshRenderer detail in (MeshRenderer[])[nearBench, farBench, nearLamp, farLamp])
            detail.IsDetail = true;
        var culler = new RenderCuller();
        var visible = new List<VisibleRenderer>();
        // With no minimum pixel radius, small size cannot hide a renderer, and only the limit of
        // 70 separates the five. The bench at 120 and the lamp at 110 go; the tower at 120 stays
        // because it is not marked as detail.
        CullView view = ViewFrom(new Pose(new Vector3(0f, 1f, 0f), 0f, 0f, 60f)) with { MinimumPixelRadius = 0f, DetailDistance = 70f };

        culler.Refresh(game.Engine.All<MeshRenderer>());
        culler.Cull(view, visible);

        Assert.Equal(new HashSet<MeshRenderer> { nearBench, farTower, nearLamp }, visible.Select(v => v.Renderer).ToHashSet());
        Assert.Equal(2, culler.CulledCount);
        culler.Cull(view with { DetailDistance = float.PositiveInfinity }, visible);
        Assert.Equal(5, visible.Count);
    }

    [Fact]
    public void Culling_and_sorting_a_frame_allocate_nothing_once_warmed_up()
    {
        var game = new TestEngine();
        var cars = new List<MeshRenderer>();
        Material paint = new(new Rgba(40, 90, 160));
        game.Build(engine =>
        {
            // Twenty columns 15 apart by twenty rows going back to z = -285: number 47 stands in
            // column 7 of row 2, at (-45, 0, -30).
            for (int i = 0; i < 400; i++)
                AddStatic(engine, new Placed(new Vector3(i % 20 * 15f - 150f, 0f, i / 20 * -15f), new Vector3(6f, 10f + i % 7, 6f), 0f, true));
            for (int i = 0; i < 60; i++)
            {
                MeshRenderer car = AddMoving(engine, new Vector3(i * 3f - 90f, 0f, -20f));
                car.Material = paint;
                cars.Add(car);
            }
        });
        var culler = new RenderCuller();
        var list = new DrawList();
        var visible = new List<VisibleRenderer>();
        // Everything called in here is measured, including ViewFrom and the All query, so an
        // allocation on this thread in any of them fails the test.
        void Frame(int frame)
        {
            foreach (MeshRenderer car in cars)
                car.Transform.LocalPosition += new Vector3(0f, 0f, -0.5f);
            CullView view = ViewFrom(new Pose(new Vector3(0f, 2f, 10f), frame * 0.01f, -0.1f, 70f));
            culler.Refresh(game.Engine.All<MeshRenderer>());
            culler.Cull(view, visible);
            // The span looks straight into the list's storage, which avoids a copy but holds only
            // while nothing is added to or removed from the list.
            list.Build(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(visible), depthOnly: false, minimumInstances: 3, frontToBackFrom: new Vector3(0f, 2f, 10f));
        }
        // These frames let reused storage grow to its working size before counting starts.
        for (int i = 0; i < 20; i++)
            Frame(i);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 20; i < 120; i++)
            Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A view of nothing could pass the allocation check without doing any real work, so a
        // well-filled view is required too.
        Assert.True(visible.Count > 50, $"The view should see much of the town, not {visible.Count} renderers.");
        Assert.Equal(0, allocated);
    }

    private static MeshRenderer AddStatic(Engine engine, Placed placed)
    {
        GameObject box = engine.CreateObject("building", active: placed.Active);
        box.Transform.Position = placed.Position;
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, placed.YawRadians);
        box.Transform.LocalScale = placed.Scale;
        MeshRenderer renderer = box.AddComponent<MeshRenderer>();
        renderer.Mesh = UnitBox;
        renderer.IsStatic = true;
        return renderer;
    }

    private static MeshRenderer AddMoving(Engine engine, Vector3 position)
    {
        GameObject box = engine.CreateObject("car");
        box.Transform.Position = position;
        MeshRenderer renderer = box.AddComponent<MeshRenderer>();
        renderer.Mesh = UnitBox;
        return renderer;
    }

    /// <summary>
    /// Yaw 0 and pitch 0 look along -Z, and a yaw of a quarter turn looks along -X. System.Numerics
    /// uses row vectors, so the view matrix stands left of the projection. The matrix takes the
    /// field of view in radians and ForPerspective takes it in degrees; both must describe the same
    /// angle, or the pixel-size test would not match the frustum.
    /// </summary>
    private static CullView ViewFrom(Pose pose)
    {
        Quaternion rotation = Quaternion.CreateFromYawPitchRoll(pose.YawRadians, pose.PitchRadians, 0f);
        Vector3 forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        Matrix4x4 viewProjection = Matrix4x4.CreateLookAt(pose.Eye, pose.Eye + forward, Axes.Up)
            * Matrix4x4.CreatePerspectiveFieldOfView(pose.FieldOfViewDegrees * MathF.PI / 180f, 16f / 9f, 0.3f, 400f);
        return CullView.ForPerspective(viewProjection, pose.Eye, pose.FieldOfViewDegrees, pictureHeight: 720, minimumPixelRadius: 2f);
    }
}
