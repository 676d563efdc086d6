using Velmora.Platform.Rendering;

namespace Velmora.Scenes.City;

/// <summary>The few materials the whole city is drawn with; everything else is told apart by vertex colours.</summary>
internal enum CityMaterial
{
    /// <summary>Untextured and tinted by vertex colour: stone, paint, trims, roofs, trees, posts, fences, cranes.</summary>
    Plain,

    /// <summary>The road surface with a fine grit.</summary>
    Asphalt,

    /// <summary>Lawns with a grain.</summary>
    Grass,

    /// <summary>Walls with a window grid, tinted by each building's pastel; at dusk some windows glow.</summary>
    Facade,

    /// <summary>The curtain wall of the glass tower.</summary>
    Glass,

    /// <summary>The river and the fountains.</summary>
    Water,

    /// <summary>Lamp heads: plain by day, glowing at dusk.</summary>
    Lamp,
}

/// <summary>One set of the city's materials, for daylight or dusk. Index it with a <see cref="CityMaterial"/>.</summary>
internal sealed class CityMaterials
{
    /// <summary>Metres one texture tile covers, by material: a facade tile is four storeys of four windows.</summary>
    public static float MetresPerTile(CityMaterial material) => material switch
    {
        CityMaterial.Asphalt => 6f,
        CityMaterial.Grass => 5f,
        CityMaterial.Facade => 13.2f,
        CityMaterial.Glass => 14f,
        _ => 0f,
    };

    private readonly Material[] _materials;

    public CityMaterials(bool dusk)
    {
        Dusk = dusk;
        _materials = new Material[Enum.GetValues<CityMaterial>().Length];
        _materials[(int)CityMaterial.Plain] = new Material(Rgba.White, name: "city plain");
        _materials[(int)CityMaterial.Asphalt] = new Material(Rgba.White, new GrainPattern(CityPalette.Asphalt, CityPalette.AsphaltGrit, 0.18f, Seed: 3), name: "city asphalt");
        _materials[(int)CityMaterial.Grass] = new Material(Rgba.White, new GrainPattern(CityPalette.Grass, CityPalette.GrassGrain, 0.3f, Seed: 5), name: "city grass");
        // The wall is white so that each building's vertex colour paints it; only the windows keep their own tone.
        float litWindows = dusk ? 0.45f : 0f;
        _materials[(int)CityMaterial.Facade] = new Material(Rgba.White,
            new WindowGridPattern(Rgba.White, CityPalette.WindowDark, CityPalette.WindowLit, Columns: 4, Rows: 4, LitFraction: litWindows, Seed: 11), name: "city facade");
        _materials[(int)CityMaterial.Glass] = new Material(Rgba.White,
            new WindowGridPattern(CityPalette.GlassDark, CityPalette.Glass, CityPalette.WindowLit, Columns: 8, Rows: 4, LitFraction: dusk ? 0.35f : 0f, Seed: 13), name: "city glass");
        _materials[(int)CityMaterial.Water] = new Material(CityPalette.Water, name: "city water");
        _materials[(int)CityMaterial.Lamp] = new Material(dusk ? CityPalette.LampLit : CityPalette.LampDay, emissive: dusk, name: "city lamp");
    }

    /// <summary>True for the dusk set: lit windows and glowing lamps.</summary>
    public bool Dusk { get; }

    public Material this[CityMaterial material] => _materials[(int)material];
}
