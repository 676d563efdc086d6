/*
 * Sets the colours that the city's builders pass with the boxes, columns and wedges they add to a
 * mesh, so a change here recolours each shape that reads the entry. Several entries serve unlike
 * things, so check their uses before changing one for a single purpose. A landmark's walls come
 * from Facades and its trims from the same colour put through Shade with TrimShade. The station
 * and the clock tower take Facades[0], so the order of that array matters.
 */
using Velmora.Platform.Rendering;

namespace Velmora.Scenes.City;

/// <summary>The city's colours (sRGB): streets, paint, stone, green, water, the pastel facades and their trims.</summary>
internal static class CityPalette
{
    public static readonly Rgba Asphalt = Rgba.FromHex(0x3B3F45);
    public static readonly Rgba AsphaltGrit = Rgba.FromHex(0x4A4F56);
    public static readonly Rgba LanePaint = Rgba.FromHex(0xF2F2F2);
    public static readonly Rgba CentrePaint = Rgba.FromHex(0xF2C94C);
    public static readonly Rgba Sidewalk = Rgba.FromHex(0xB9B4AA);
    public static readonly Rgba Kerb = Rgba.FromHex(0x8E8A83);
    public static readonly Rgba Paving = Rgba.FromHex(0xD6CFC2);
    public static readonly Rgba Path = Rgba.FromHex(0xCDBF9E);
    public static readonly Rgba Grass = Rgba.FromHex(0x6FAE4F);
    public static readonly Rgba GrassGrain = Rgba.FromHex(0x63A046);
    public static readonly Rgba Countryside = Rgba.FromHex(0x7DAF5A);
    public static readonly Rgba TreeLight = Rgba.FromHex(0x3E8E41);
    /// <summary>
    /// Tiers 0 and 2 of the clock tower's spire use this too, alternating with the stone trim.
    /// </summary>
    public static readonly Rgba TreeDark = Rgba.FromHex(0x2F6F35);
    public static readonly Rgba Trunk = Rgba.FromHex(0x7A5A3C);
    /// <summary>
    /// The minimap holds its own copy of this value, so a change here does not reach the map.
    /// Harbour and fountain water pass Rgba.White instead.
    /// </summary>
    public static readonly Rgba Water = Rgba.FromHex(0x3A7CA5);
    public static readonly Rgba QuayStone = Rgba.FromHex(0x9C958A);
    /// <summary>
    /// Also colours the clock hands and the crane's cable and hook.
    /// </summary>
    public static readonly Rgba Railing = Rgba.FromHex(0x4C5560);
    public static readonly Rgba LampPost = Rgba.FromHex(0x505861);
    public static readonly Rgba LampDay = Rgba.FromHex(0xE9E4D6);
    public static readonly Rgba LampLit = Rgba.FromHex(0xFFE2A0);
    public static readonly Rgba Glass = Rgba.FromHex(0x5B7A99);
    public static readonly Rgba GlassDark = Rgba.FromHex(0x3F5A78);
    public static readonly Rgba WindowDark = Rgba.FromHex(0x6E8296);
    public static readonly Rgba WindowLit = Rgba.FromHex(0xFFE3A3);
    public static readonly Rgba Roof = Rgba.FromHex(0x8A8580);
    public static readonly Rgba Concrete = Rgba.FromHex(0xA8A49C);
    public static readonly Rgba Dirt = Rgba.FromHex(0xA88A62);
    public static readonly Rgba Sand = Rgba.FromHex(0xC9A96E);
    public static readonly Rgba CraneYellow = Rgba.FromHex(0xE8B94A);
    public static readonly Rgba FenceWhite = Rgba.FromHex(0xEDEAE2);
    public static readonly Rgba FenceRed = Rgba.FromHex(0xB5544A);
    public static readonly Rgba ClockFace = Rgba.FromHex(0xF5F1E6);
    public static readonly Rgba Bronze = Rgba.FromHex(0x6B5A45);

    /// <summary>The warm pastels of the facades; each building takes one and a darker shade of it for its trims.</summary>
    public static readonly Rgba[] Facades =
    [
        Rgba.FromHex(0xE8D5B7), Rgba.FromHex(0xD9A38A), Rgba.FromHex(0xC7D3DD),
        Rgba.FromHex(0x9FB7A6), Rgba.FromHex(0xE3C16F), Rgba.FromHex(0xB8A1C9),
    ];

    /// <summary>How much darker a building's trims (base, cornice, window sills) are than its walls.</summary>
    public const float TrimShade = 0.72f;
}
