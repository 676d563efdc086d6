namespace Velmora.Platform.Raylib;

/// <summary>
/// How the window draws the 3D scene; each may change between frames and takes effect at the next one. Where the GL
/// library cannot make a multisampled picture of its own, anti-aliasing is the window's and chosen when it opens
/// (<see cref="WindowSettings.Antialiasing"/>).
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class RenderOptions
{
    /// <summary>The sun casts shadows (a map of <see cref="ShadowMapSize"/> texels around the camera). On by default.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Texels along a side of the shadow map: 2048 by default, 1024 for a cheaper and blurrier one.</summary>
    public int ShadowMapSize { get; set; } = 2048;

    /// <summary>
    /// The scene is drawn at this share of the window's size, 50 to 100 percent, and stretched over it; the interface
    /// stays at the window's resolution. 100 by default.
    /// </summary>
    public int RenderScalePercent { get; set; } = 100;

    /// <summary>Samples per pixel for smooth edges: 0 (none), 2 or 4. 0 by default.</summary>
    public int MsaaSamples { get; set; }

    /// <summary>
    /// How far the view reaches against what the scene's fog says, 1 by default: 0.6 brings the fog (and so the end of
    /// what is drawn) to 60% of its distance.
    /// </summary>
    public float ViewDistanceScale { get; set; } = 1f;

    /// <summary>
    /// Renderers marked as detail (<see cref="Velmora.Platform.Rendering.MeshRenderer.IsDetail"/>: street furniture,
    /// trees) farther than this are not drawn; infinity (the default) draws them as far as anything else.
    /// </summary>
    public float DetailDistanceMetres { get; set; } = float.PositiveInfinity;

    /// <summary>Window grids on the façades; off draws the walls plain. On by default.</summary>
    public bool WindowGrids { get; set; } = true;

    /// <summary>
    /// What moves over a still view's backdrop (<see cref="Velmora.Platform.Rendering.Camera.StillBackdrop"/>: the
    /// menus' turning car) is drawn with the picture's samples; off, with one sample per pixel over the smoothed
    /// backdrop, which a software renderer, shading every sample, draws in half the time. On by default.
    /// </summary>
    public bool SmoothMovingOverBackdrop { get; set; } = true;

    /// <summary>Copies of one mesh in one material are drawn as one instanced draw. On by default.</summary>
    public bool Instancing { get; set; } = true;

    /// <summary>
    /// Renderers out of view or too small to see are skipped. On by default; off draws everything (to compare
    /// pictures, or to measure what culling saves).
    /// </summary>
    public bool Culling { get; set; } = true;

    /// <summary>Things whose projected radius would be smaller than this many pixels are not drawn.</summary>
    public float SmallestPixelRadius { get; set; } = 1f;

    /// <summary>Runs of at least this many copies are instanced (when <see cref="Instancing"/> is on).</summary>
    public int MinimumInstances { get; set; } = 3;
}
