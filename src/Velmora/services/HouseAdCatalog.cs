using Velmora.Platform.Services;
using Velmora.Platform.Ui;
using Velmora.State;

namespace Velmora.Services;

/// <summary>The house ads the desktop's ad service shows: the game advertising itself.</summary>
public static class HouseAdCatalog
{
    /// <summary>The game's own store listing.</summary>
    public const string StoreListing = "https://play.google.com/store/apps/details?id=com.velmora.limousinecity";

    /// <summary>The maker's listing of games.</summary>
    public const string MakerListing = "https://play.google.com/store/apps/developer?id=Velmora+Road+Works";

    /// <summary>The three house ads in English, in the order loads hand them out.</summary>
    public static IReadOnlyList<HouseAdCreative> All => In(new Localisation(LanguageTables.BuiltInEnglishTable));

    /// <summary>The three house ads in the language <paramref name="texts"/> shows, in the order loads hand them out.</summary>
    public static IReadOnlyList<HouseAdCreative> In(Localisation texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        return
        [
            new(texts.Text("ads.limousine_title"), texts.Format("ads.limousine_line", [TextArg.Text("car", "cars.executive")]), texts.Text("ads.limousine_action"),
                StoreListing, 0xF2C94C),
            new(texts.Text("ads.paint_title"), texts.Text("ads.paint_line"), texts.Text("ads.paint_action"), StoreListing, 0xD9A38A),
            new(texts.Text("ads.levels_title"), texts.Text("ads.levels_line"), texts.Text("ads.levels_action"), MakerListing, 0x56B4E9),
        ];
    }
}
