namespace Velmora.State;

/// <summary>A named set of graphics choices, or Custom for the player's own mix.</summary>
public enum GraphicsPreset { Low, Medium, High, Ultra, Custom }

/// <summary>How much of the city's small detail is drawn.</summary>
public enum CityDetail { Low, Medium, High }

/// <summary>
/// What the picture costs: the scale the scene is drawn at, its shadows, smooth edges, how far the view reaches and
/// how much small detail the city shows. A named preset fixes all of them; <see cref="GraphicsPreset.Custom"/> keeps
/// the values as set.
/// </summary>
/// <param name="Preset">The preset these values come from, or Custom.</param>
/// <param name="RenderScale">The scene's picture as a share of the window, 50 to 100 percent (the HUD stays sharp).</param>
/// <param name="ShadowMap">Texels along a side of the sun's shadow map: 0 (no shadows), 1024 or 2048.</param>
/// <param name="Msaa">Samples per pixel for smooth edges: 0, 2 or 4.</param>
/// <param name="ViewDistance">How far the view reaches before the fog closes it, 50 to 150 percent of the city's own.</param>
/// <param name="Detail">Window grids, street furniture and trees far away.</param>
public sealed record GraphicsSettings(GraphicsPreset Preset, int RenderScale, int ShadowMap, int Msaa, int ViewDistance, CityDetail Detail)
{
    /// <summary>The shadow map sizes to choose from (0 is off).</summary>
    public static readonly int[] ShadowMapSizes = [0, 1024, 2048];

    /// <summary>The smooth-edge sample counts to choose from.</summary>
    public static readonly int[] MsaaChoices = [0, 2, 4];

    /// <summary>The limits of <see cref="RenderScale"/>.</summary>
    public static readonly (int Least, int Most) RenderScaleLimits = (50, 100);

    /// <summary>The limits of <see cref="ViewDistance"/>.</summary>
    public static readonly (int Least, int Most) ViewDistanceLimits = (50, 150);

    /// <summary>The named presets, cheapest first.</summary>
    public static readonly GraphicsPreset[] Named = [GraphicsPreset.Low, GraphicsPreset.Medium, GraphicsPreset.High, GraphicsPreset.Ultra];

    /// <summary>The values of a named preset (Custom gives High's values, marked Custom).</summary>
    public static GraphicsSettings Of(GraphicsPreset preset) => preset switch
    {
        // A software renderer fills every pixel on the CPU: a smaller picture with no shadow pass or extra samples,
        // and a shorter view, is what keeps it fluid.
        GraphicsPreset.Low => new(preset, RenderScale: 50, ShadowMap: 0, Msaa: 0, ViewDistance: 60, CityDetail.Low),
        GraphicsPreset.Medium => new(preset, RenderScale: 75, ShadowMap: 1024, Msaa: 2, ViewDistance: 80, CityDetail.Medium),
        GraphicsPreset.Ultra => new(preset, RenderScale: 100, ShadowMap: 2048, Msaa: 4, ViewDistance: 130, CityDetail.High),
        GraphicsPreset.Custom => Of(GraphicsPreset.High) with { Preset = GraphicsPreset.Custom },
        _ => new(GraphicsPreset.High, RenderScale: 100, ShadowMap: 2048, Msaa: 4, ViewDistance: 100, CityDetail.High),
    };

    /// <summary>These values marked as the player's own mix, unless they are exactly a named preset's.</summary>
    public GraphicsSettings AsChosen()
    {
        foreach (GraphicsPreset named in Named)
        {
            if (this with { Preset = named } == Of(named))
                return Of(named);
        }
        return this with { Preset = GraphicsPreset.Custom };
    }

    /// <summary>The next cheaper named preset, or Low itself.</summary>
    public static GraphicsPreset Cheaper(GraphicsPreset preset) => preset switch
    {
        GraphicsPreset.Ultra => GraphicsPreset.High,
        GraphicsPreset.High or GraphicsPreset.Custom => GraphicsPreset.Medium,
        _ => GraphicsPreset.Low,
    };

    /// <summary>
    /// The preset for a GPU of this name: Low for a renderer that draws on the CPU (llvmpipe, softpipe, SwiftShader,
    /// Microsoft's Basic Render Driver, and the like), High otherwise.
    /// </summary>
    public static GraphicsPreset ForRenderer(string? rendererName)
    {
        if (string.IsNullOrWhiteSpace(rendererName))
            return GraphicsPreset.Medium;
        return IsSoftwareRenderer(rendererName) ? GraphicsPreset.Low : GraphicsPreset.High;
    }

    /// <summary>True for a GPU name that stands for a renderer drawing on the CPU (llvmpipe, SwiftShader and the like).</summary>
    public static bool IsSoftwareRenderer(string? rendererName)
    {
        if (string.IsNullOrWhiteSpace(rendererName))
            return false;
        string name = rendererName.ToLowerInvariant();
        foreach (string software in SoftwareRenderers)
        {
            if (name.Contains(software, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    private static readonly string[] SoftwareRenderers =
        ["llvmpipe", "softpipe", "swiftshader", "swrast", "software rasterizer", "basic render driver", "gdi generic", "apple software renderer", "lavapipe"];

    /// <summary>The name of a preset as the file and the --quality option write it.</summary>
    public static string NameOf(GraphicsPreset preset) => preset.ToString().ToLowerInvariant();

    /// <summary>The name of a detail level as the file writes it.</summary>
    public static string NameOf(CityDetail detail) => detail.ToString().ToLowerInvariant();
}
