using Microsoft.Extensions.Logging;
using Velmora.Platform.Core;

namespace Velmora.Services;

/// <summary>
/// The ad placement manager, one per process, reached through <see cref="Instance"/>. Every scene that needs it
/// carries a copy; the first one created registers itself and survives scene loads, later copies remove their own
/// object as they are created.
/// </summary>
/// <remarks>
/// The banners and interstitials themselves are not built yet: each placement operation says so in the log and shows
/// nothing. Callers either test <c>GameObject.IsAlive(Ads_Manager.Instance)</c> first or call without testing, as each
/// call site decides.
/// </remarks>
public sealed class Ads_Manager : Component
{
    /// <summary>The registered manager; empty until the first one is created, and never cleared by the game.</summary>
    public static Ads_Manager? Instance { get; private set; }

    /// <summary>The existence test: a manager is registered and its object has not been destroyed.</summary>
    public static bool Exists => GameObject.IsAlive(Instance);

    /// <summary>The registered manager, for a call made without testing first; with none (or a destroyed one) the call fails.</summary>
    /// <exception cref="InvalidOperationException">No live ad placement manager is registered.</exception>
    public static Ads_Manager InstanceOrFail =>
        Exists ? Instance! : throw new InvalidOperationException("No ad placement manager is registered; the scene needs an Ads_Manager object.");

    protected override void OnCreated()
    {
        // Every copy keeps the screen awake, even one that goes on to remove itself.
        Engine.Desktop.ScreenSleepTimeout = -1;
        if (Exists)
        {
            // A destroyed object never starts, so this copy requests and shows nothing of its own.
            Engine.Destroy(GameObject);
            return;
        }
        Instance = this;
        GameObject.KeepAcrossSceneLoads();
    }

    /// <summary>Shows the standard banner at the top-right corner.</summary>
    public void ShowSmallBannerTopRight() => NotBuiltYet(nameof(ShowSmallBannerTopRight));

    /// <summary>Hides the standard banner at the top-right corner.</summary>
    public void HideSmallBannerTopRight() => NotBuiltYet(nameof(HideSmallBannerTopRight));

    /// <summary>Hides the standard banner at the top-left corner.</summary>
    public void HideSmallBannerTopLeft() => NotBuiltYet(nameof(HideSmallBannerTopLeft));

    /// <summary>Hides the standard banner at the bottom-left corner.</summary>
    public void HideSmallAdmobBannerBL() => NotBuiltYet(nameof(HideSmallAdmobBannerBL));

    /// <summary>Shows the medium rectangle at the bottom-left corner.</summary>
    public void ShowLargeBannerBottomLeft() => NotBuiltYet(nameof(ShowLargeBannerBottomLeft));

    /// <summary>Hides the medium rectangle at the bottom-left corner.</summary>
    public void HideLargeBannerBottomLeft() => NotBuiltYet(nameof(HideLargeBannerBottomLeft));

    /// <summary>Shows the panels interstitial if one is ready.</summary>
    public void ShowInterstitialPanels() => NotBuiltYet(nameof(ShowInterstitialPanels));

    /// <summary>Shows the loading interstitial if one is ready.</summary>
    public void ShowInterstitialLoading() => NotBuiltYet(nameof(ShowInterstitialLoading));

    /// <summary>Forgets the registered manager, as at a fresh start of the process. The game never calls this.</summary>
    internal static void ForgetRegistration() => Instance = null;

    private void NotBuiltYet(string operation) =>
        Log.LogDebug("Ads_Manager.{Operation}: ad placements are not built yet; nothing is shown or hidden.", operation);
}
