using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Rendering;

/// <summary>The sun: light of one colour arriving from one direction, the object's forward (-Z).</summary>
/// <remarks>The scene is lit by the first enabled light on an active object; others are ignored. Main thread only.</remarks>
public sealed class DirectionalLight : Component
{
    /// <summary>The light's colour.</summary>
    public Rgba Colour { get; set; } = new(255, 246, 228);

    /// <summary>Brightness; 1 lights a surface facing the light at its full colour.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>The unit direction the light travels in, world space.</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    /// <summary>The first light enabled on an active object, or null. Allocates nothing.</summary>
    public static DirectionalLight? Choose(IReadOnlyList<DirectionalLight> lights)
    {
        for (int i = 0; i < lights.Count; i++)
        {
            if (lights[i].IsActiveAndEnabled)
                return lights[i];
        }
        return null;
    }
}
