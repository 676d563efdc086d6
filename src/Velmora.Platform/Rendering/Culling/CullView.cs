using System.Numerics;

namespace Velmora.Platform.Rendering.Culling;

/// <summary>
/// What a culling pass keeps: boxes that touch <see cref="Frustum"/> and, of those, only the ones nearer than
/// <see cref="MaxDistance"/> (where fog has swallowed everything) that would cover at least
/// <see cref="MinimumPixelRadius"/> pixels of radius on the screen (small props drop out with distance long before
/// fog would hide them).
/// </summary>
/// <param name="Frustum">The view volume.</param>
/// <param name="Eye">Where distances are measured from, world space.</param>
/// <param name="PixelsPerUnitAtOneMetre">
/// How many pixels one metre covers one metre in front of the eye: half the picture height over the tangent of half
/// the vertical field of view. 0 turns the size rule off (as for the sun's orthographic view).
/// </param>
/// <param name="MinimumPixelRadius">The smallest projected radius kept, in pixels.</param>
/// <param name="MaxDistance">Boxes wholly farther than this from the eye are dropped (infinity keeps them all).</param>
/// <param name="DetailDistance">Renderers marked as detail wholly farther than this are dropped (infinity keeps them).</param>
public readonly record struct CullView(Frustum Frustum, Vector3 Eye, float PixelsPerUnitAtOneMetre, float MinimumPixelRadius, float MaxDistance = float.PositiveInfinity,
    float DetailDistance = float.PositiveInfinity)
{
    /// <summary>Small things are dropped when their radius would cover less than this many pixels (a speck of about two).</summary>
    public const float DefaultMinimumPixelRadius = 1f;

    /// <summary>The view of a perspective camera drawing a picture <paramref name="pictureHeight"/> pixels high.</summary>
    public static CullView ForPerspective(in Matrix4x4 viewProjection, Vector3 eye, float verticalFieldOfViewDegrees, int pictureHeight,
        float minimumPixelRadius = DefaultMinimumPixelRadius, float maxDistance = float.PositiveInfinity, float detailDistance = float.PositiveInfinity)
    {
        float halfAngle = verticalFieldOfViewDegrees * MathF.PI / 360f;
        float pixelsPerMetre = pictureHeight * 0.5f / MathF.Tan(halfAngle);
        return new CullView(Frustum.FromViewProjection(viewProjection), eye, pixelsPerMetre, minimumPixelRadius, maxDistance, detailDistance);
    }

    /// <summary>
    /// The distance at which exponential-squared fog of <paramref name="density"/> per metre leaves less than a
    /// thousandth of a surface's colour, so that nothing farther can be told from the fog (infinity without fog).
    /// </summary>
    public static float FogLimit(float density) => density > 0f ? 2.63f / density : float.PositiveInfinity;

    /// <summary>A view that keeps whatever touches the volume, however small or far (shadow casters).</summary>
    public static CullView VolumeOnly(in Matrix4x4 viewProjection) => new(Frustum.FromViewProjection(viewProjection), Vector3.Zero, 0f, 0f);

    /// <summary>
    /// True when a thing of <paramref name="radius"/> whose box is <paramref name="box"/> is too small or too far to
    /// draw from here. Measured to the nearest point of the box, so the rule never drops what the eye is inside or next to.
    /// </summary>
    public bool IsNegligible(float radius, in Bounds box)
    {
        if (PixelsPerUnitAtOneMetre <= 0f && float.IsPositiveInfinity(MaxDistance))
            return false;
        Vector3 nearest = Vector3.Clamp(Eye, box.Min, box.Max);
        float distance = Vector3.Distance(Eye, nearest);
        return distance > MaxDistance || radius * PixelsPerUnitAtOneMetre < MinimumPixelRadius * distance;
    }

    /// <summary>True when detail in <paramref name="box"/> is farther than <see cref="DetailDistance"/> from the eye.</summary>
    public bool IsDetailOutOfReach(in Bounds box)
    {
        if (float.IsPositiveInfinity(DetailDistance))
            return false;
        Vector3 nearest = Vector3.Clamp(Eye, box.Min, box.Max);
        return Vector3.DistanceSquared(Eye, nearest) > DetailDistance * DetailDistance;
    }
}
