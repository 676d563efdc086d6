namespace Velmora.Platform.Rendering;

/// <summary>How a sub-mesh looks: a colour, an optional generated texture, and whether it glows.</summary>
/// <remarks>
/// The drawn colour is texture × vertex colour × <see cref="Colour"/>, lit by the scene's light unless
/// <see cref="Emissive"/> (or a glowing texture pixel) says it shines by itself. The colour and the glow may change
/// at any time on the main thread and show in the next drawn frame; the texture is fixed when the material is made.
/// </remarks>
public sealed class Material(Rgba colour, TexturePattern? texture = null, bool emissive = false, string name = "")
{
    /// <summary>A name for the log.</summary>
    public string Name { get; } = name;

    /// <summary>The colour the surface is painted.</summary>
    public Rgba Colour { get; set; } = colour;

    /// <summary>The generated texture, or null for a plain colour.</summary>
    public TexturePattern? Texture { get; } = texture;

    /// <summary>True for surfaces that light themselves (lamps, lit signs): neither the light nor the dark shades them.</summary>
    public bool Emissive { get; set; } = emissive;

    /// <summary>
    /// How strongly the sun glints off the surface, 0 (matt) to 1 (polished); the default is a faint sheen. Car paint
    /// reads as metal at about 0.5.
    /// </summary>
    public float Specular { get; set; } = 0.06f;

    /// <summary>
    /// True when the colour's alpha is below 255: the surface is drawn see-through, after every solid one, and lets
    /// what is behind it show in proportion.
    /// </summary>
    public bool IsTranslucent => Colour.A < 255;

    /// <summary>Mid grey, drawn where a slot has no material.</summary>
    public static Material Default { get; } = new(new Rgba(200, 200, 200), name: "default");

    /// <inheritdoc />
    public override string ToString() => Name.Length > 0 ? Name : $"material {Colour}";
}
