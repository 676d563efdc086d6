using System.Numerics;

namespace Velmora.Platform.Raylib.Drawing;

/// <summary>What every lit draw of a frame shares: the view, the sun, ambient, fog and the shadow map.</summary>
/// <param name="ViewProjection">World to clip space as GL clips it (row-vector convention).</param>
/// <param name="ViewPosition">The eye, world space.</param>
/// <param name="LightDirection">The unit direction sunlight travels.</param>
/// <param name="LightColour">Sun colour times intensity, 0..1 per channel.</param>
/// <param name="Ambient">Ambient light, 0..1 per channel.</param>
/// <param name="FogColour">Fog colour, 0..1 per channel.</param>
/// <param name="FogDensity">Fog per metre.</param>
/// <param name="Shadows">The shadow map to sample, or null for none.</param>
internal readonly record struct FrameLight(
    Matrix4x4 ViewProjection,
    Vector3 ViewPosition,
    Vector3 LightDirection,
    Vector3 LightColour,
    Vector3 Ambient,
    Vector3 FogColour,
    float FogDensity,
    ShadowMap? Shadows);
