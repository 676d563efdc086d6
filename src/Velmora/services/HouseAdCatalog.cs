using Velmora.Content;
using Velmora.Platform.Services;

namespace Velmora.Services;

/// <summary>The house ads the desktop's ad service shows: the game advertising itself.</summary>
public static class HouseAdCatalog
{
    /// <summary>The game's own store listing.</summary>
    public const string StoreListing = "https://play.google.com/store/apps/details?id=com.velmora.limousinecity";

    /// <summary>The maker's listing of games.</summary>
    public const string MakerListing = "https://play.google.com/store/apps/developer?id=Velmora+Road+Works";

    /// <summary>The three house ads, in the order loads hand them out.</summary>
    public static IReadOnlyList<HouseAdCreative> All { get; } =
    [
        new("The other limousine", "Stretch out in the " + Limousines.DisplayNames[1], "Drive it", StoreListing, 0xF2C94C),
        new("Paint shop open", "Red, black, blue or yellow: your car, your colour", "Repaint", StoreListing, 0xD9A38A),
        new("Downtown level pack", "20 fares against the clock", "Play now", MakerListing, 0x56B4E9),
    ];
}
