namespace Velmora.Platform.Raylib;

/// <summary>
/// How the window draws the 3D scene; each may change between frames. Anti-aliasing is chosen when the window
/// opens (<see cref="WindowSettings.Antialiasing"/>).
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class RenderOptions
{
    /// <summary>The sun casts shadows (a 2048-texel map around the camera). On by default.</summary>
    public bool Shadows { get; set; } = true;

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
