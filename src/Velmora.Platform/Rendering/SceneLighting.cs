using Velmora.Platform.Core;

namespace Velmora.Platform.Rendering;

/// <summary>The scene-wide light that does not come from the sun: ambient light and distance fog.</summary>
/// <remarks>
/// The first enabled one on an active object applies; without one the defaults below do. Fog is exponential-squared:
/// a surface <c>d</c> metres away keeps <c>exp(-(FogDensity·d)²)</c> of its colour. Main thread only.
/// </remarks>
public sealed class SceneLighting : Component
{
    /// <summary>Light that reaches every surface, whichever way it faces.</summary>
    public Rgba Ambient { get; set; } = new(96, 104, 122);

    /// <summary>The colour distant surfaces fade into.</summary>
    public Rgba FogColour { get; set; } = new(196, 218, 236);

    /// <summary>Fog per metre; 0 turns fog off. About 0.004 hides things at 500 m.</summary>
    public float FogDensity { get; set; } = 0.004f;

    /// <summary>The first lighting enabled on an active object, or null (then the defaults apply). Allocates nothing.</summary>
    public static SceneLighting? Choose(IReadOnlyList<SceneLighting> lightings)
    {
        for (int i = 0; i < lightings.Count; i++)
        {
            if (lightings[i].IsActiveAndEnabled)
                return lightings[i];
        }
        return null;
    }
}
