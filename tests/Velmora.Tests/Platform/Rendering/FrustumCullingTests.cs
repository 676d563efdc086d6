/*
 * Checks the culling maths: Frustum.Classify and Intersects, Bounds.Transformed, and the fog and
 * size limits of CullView. The frustum and CullView tests share one fixed view-projection matrix
 * with the eye at the origin and -Z ahead. Their expected results follow from its 60° field of
 * view: half the height at distance d is d · tan 30°, and half the width is 16/9 of that.
 */
using Velmora.Platform.Core;
using System.Numerics;
using Velmora.Platform.Rendering;
using Velmora.Platform.Rendering.Culling;

namespace Velmora.Tests.Platform.Rendering;

public sealed class FrustumCullingTests
{
    // A camera at the origin looking down -Z, 60° high, 16:9, drawing from 1 m to 100 m. At 10 m ahead the picture is
    // about ±5.77 m high and ±10.26 m wide.
    private static readonly Matrix4x4 ViewProjection =
        Matrix4x4.CreateLookAt(Vector3.Zero, -Vector3.UnitZ, Axes.Up)
        * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, 16f / 9f, 1f, 100f);

    /// <summary>
    /// A cube about the given centre; half is half its side, so it is 1 m wide unless stated.
    /// </summary>
    private static Bounds Box(float x, float y, float z, float half = 0.5f) =>
        new(new Vector3(x - half, y - half, z - half), new Vector3(x + half, y + half, z + half));

    /// <summary>
    /// The view widens with distance, so a box's depth matters too. Past the left plane: the box
    /// reaches in to x = -11, while at its far face, z = -10.5, the view is ±10.78 m wide, so it is
    /// outside. Top-left corner: at the near face, z = -9.5, the view is ±9.75 m wide and the box
    /// reaches -9.5, so it is inside. The wide box behind the camera crosses the side planes, so
    /// the near plane has to reject it.
    /// </summary>
    public static TheoryData<string, Bounds, Containment> Cases => new()
    {
        { "ahead, in the middle", Box(0f, 0f, -10f), Containment.Inside },
        { "behind the camera", Box(0f, 0f, 10f), Containment.Outside },
        { "behind, but as wide as the view", new Bounds(new Vector3(-50f, -50f, 2f), new Vector3(50f, 50f, 20f)), Containment.Outside },
        { "around the camera", Box(0f, 0f, 0f, half: 3f), Containment.Intersecting },
        { "straddling the left plane", Box(-10.26f, 0f, -10f), Containment.Intersecting },
        { "past the left plane", Box(-11.5f, 0f, -10f), Containment.Outside },
        { "straddling the right plane", Box(10.26f, 0f, -10f), Containment.Intersecting },
        { "past the right plane", Box(11.5f, 0f, -10f), Containment.Outside },
        { "straddling the top plane", Box(0f, 5.77f, -10f), Containment.Intersecting },
        { "past the top plane", Box(0f, 7f, -10f), Containment.Outside },
        { "straddling the bottom plane", Box(0f, -5.77f, -10f), Containment.Intersecting },
        { "past the bottom plane", Box(0f, -7f, -10f), Containment.Outside },
        { "straddling the near plane", Box(0f, 0f, -1f), Containment.Intersecting },
        { "between the eye and the near plane", Box(0f, 0f, -0.4f, half: 0.2f), Containment.Outside },
        { "straddling the far plane", Box(0f, 0f, -100f), Containment.Intersecting },
        { "beyond the far plane", Box(0f, 0f, -102f), Containment.Outside },
        { "near the top-left corner, still inside", Box(-9f, 4.5f, -10f), Containment.Inside },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_box_is_classified_against_the_view(string where, Bounds box, Containment expected)
    {
        Frustum frustum = Frustum.FromViewProjection(ViewProjection);

        // Assert.True rather than Assert.Equal, so that the message can name the case.
        Assert.True(expected == frustum.Classify(box), $"{where}: expected {expected}, got {frustum.Classify(box)}.");
        // Intersects is true for both Inside and Intersecting.
        Assert.Equal(expected != Containment.Outside, frustum.Intersects(box));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(45f, 0f, 0f, 1f)]
    [InlineData(30f, 60f, 10f, 2.5f)]
    [InlineData(90f, 45f, 0f, 0.5f)]
    public void A_transformed_box_is_the_box_around_its_transformed_corners(float yawDegrees, float pitchDegrees, float rollDegrees, float scale)
    {
        var box = new Bounds(new Vector3(-1f, 0f, -3f), new Vector3(2f, 1.5f, 0.5f));
        // Row-vector order: scale first, then turn, then move.
        Matrix4x4 transform = Matrix4x4.CreateScale(scale)
            * Matrix4x4.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, pitchDegrees * MathF.PI / 180f, rollDegrees * MathF.PI / 180f)
            * Matrix4x4.CreateTranslation(4f, -2f, 7f);

        Bounds transformed = box.Transformed(transform);

        Span<Vector3> corners = stackalloc Vector3[8];
        // The three bits of i pick min or max for x, y and z: i = 5 (binary 101) gives max X, min
        // Y, max Z.
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            corners[i] = Vector3.Transform(corner, transform);
        }
        Bounds expected = Bounds.Around(corners);
        Assert.True(Vector3.Distance(expected.Min, transformed.Min) < 1e-4f, $"min {transformed.Min}, expected {expected.Min}");
        Assert.True(Vector3.Distance(expected.Max, transformed.Max) < 1e-4f, $"max {transformed.Max}, expected {expected.Max}");
    }

    /// <summary>
    /// The near face decides: the box at 600 m reaches back to 700 m, yet stays. At density 0.004
    /// the limit must be at least about 657 m, as exp(-(0.004 · 657)²) ≈ 0.001, and the 700 m case
    /// keeps it from lying further out than that.
    /// </summary>
    [Theory]
    [InlineData(0.001f, 650f, false)]  // thin fog: a whole city away is still seen
    [InlineData(0.004f, 700f, true)]   // the default fog has swallowed it
    [InlineData(0.004f, 600f, false)]
    [InlineData(0f, 5000f, false)]     // no fog, no limit
    public void Things_wholly_inside_total_fog_are_dropped(float fogDensity, float distance, bool dropped)
    {
        CullView view = CullView.ForPerspective(ViewProjection, Vector3.Zero, 60f, 720, maxDistance: CullView.FogLimit(fogDensity));
        var box = new Bounds(new Vector3(-50f, 0f, -distance - 100f), new Vector3(50f, 60f, -distance));

        Assert.Equal(dropped, view.IsNegligible(60f, box));
        // Fog this thick leaves less than a thousandth of the colour at the limit.
        if (fogDensity > 0f)
            Assert.True(MathF.Exp(-MathF.Pow(fogDensity * CullView.FogLimit(fogDensity), 2f)) < 0.001f);
    }

    /// <summary>
    /// With 60° over 720 rows, 1 m seen from 1 m away covers about 624 pixels. The 0.2 m radius at
    /// 300 m thus comes to 0.42 pixels, and the 40 m one at 600 m to about 42.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 10f, false)]     // a coin at 10 m: many pixels
    [InlineData(0.2f, 300f, true)]     // a small prop at 300 m: under a pixel
    [InlineData(40f, 600f, false)]     // a tower far away is still big enough
    [InlineData(0.05f, 0f, false)]     // the eye inside a tiny box never drops it
    public void Small_things_far_away_are_dropped_and_big_or_near_ones_kept(float radius, float distance, bool dropped)
    {
        CullView view = CullView.ForPerspective(ViewProjection, Vector3.Zero, verticalFieldOfViewDegrees: 60f, pictureHeight: 720);
        var box = new Bounds(new Vector3(-radius, -radius, -distance - radius), new Vector3(radius, radius, -distance + radius));
        if (distance == 0f)
            box = new Bounds(new Vector3(-radius), new Vector3(radius));

        Assert.Equal(dropped, view.IsNegligible(radius, box));
    }
}
