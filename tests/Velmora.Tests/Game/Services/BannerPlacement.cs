/*
 * Lists the banner placements as rows that tie a position and size to the manager's operations for
 * it, so that one test body can run over them all. Tests take the names as theory data and turn a
 * name back into its row.
 */
using Velmora.Platform.Services;
using Velmora.Services;

namespace Velmora.Tests.Game.Services;

/// <summary>One row of the banner placement table: where it sits and its show, hide and destroy operations.</summary>
internal sealed record BannerPlacement(
    string Name, AdPosition Position, AdSize Size, int UnitIdIndex,
    Action<Ads_Manager> Show, Action<Ads_Manager> Hide, Action<Ads_Manager> Destroy)
{
    /// <summary>
    /// The bottom left holds both a small and a large banner, so only position and size together
    /// identify a row.
    /// </summary>
    public static IReadOnlyList<BannerPlacement> All { get; } =
    [
        new("small top", AdPosition.Top, AdSize.Banner, 0, m => m.ShowSmallAdmobBanner(), m => m.HideSmallAdmobBanner(), m => m.DestroySmallBanner()),
        new("small bottom-left", AdPosition.BottomLeft, AdSize.Banner, 1, m => m.ShowSmallAdmobBannerBL(), m => m.HideSmallAdmobBannerBL(), m => m.DestroySmallPanelBanner()),
        new("large bottom-right", AdPosition.BottomRight, AdSize.MediumRectangle, 2, m => m.ShowLargeAdmobBannerBR(), m => m.HideLargeAdmobBannerBR(), m => m.DestroyLargeBanner()),
        new("small top-left", AdPosition.TopLeft, AdSize.Banner, 3, m => m.ShowSmallBannerTopLeft(), m => m.HideSmallBannerTopLeft(), m => m.DestroySmallBannerTopLeft()),
        new("small top-right", AdPosition.TopRight, AdSize.Banner, 4, m => m.ShowSmallBannerTopRight(), m => m.HideSmallBannerTopRight(), m => m.DestroySmallBannerTopRight()),
        new("large bottom-left", AdPosition.BottomLeft, AdSize.MediumRectangle, 5, m => m.ShowLargeBannerBottomLeft(), m => m.HideLargeBannerBottomLeft(), m => m.DestroyLargeBannerBottomLeft()),
    ];

    public static TheoryData<string> Names => new(All.Select(p => p.Name));

    /// <summary>
    /// Throws when no row or more than one has the name, so a mistyped name cannot pass unnoticed.
    /// </summary>
    public static BannerPlacement Named(string name) => All.Single(p => p.Name == name);
}
