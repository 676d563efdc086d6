using Velmora.Platform.Core;

namespace Velmora.Services;

// The access point by the names the screens use; the registration itself is the current engine's ServiceAccessPoints.
public sealed partial class Ads_Manager
{
    /// <summary>The registered manager; empty until the first one is created, and never cleared by the game.</summary>
    public static Ads_Manager? Instance => PerEngine<ServiceAccessPoints>.Current.Ads;

    /// <summary>The existence test: a manager is registered and its object has not been destroyed.</summary>
    public static bool Exists => GameObject.IsAlive(Instance);

    /// <summary>The registered manager, for a call made without testing first; with none (or a destroyed one) the call fails.</summary>
    /// <exception cref="InvalidOperationException">No live ad placement manager is registered.</exception>
    public static Ads_Manager InstanceOrFail =>
        Exists ? Instance! : throw new InvalidOperationException("No ad placement manager is registered; the scene needs an Ads_Manager object.");

    /// <summary>
    /// Told the name of each show, hide and destroy as it is called, for tests that follow the screens' calls; null in
    /// the game, which logs nothing about ads.
    /// </summary>
    internal static Action<string>? CallObserver
    {
        get => PerEngine<ServiceAccessPoints>.Current.AdCallObserver;
        set => PerEngine<ServiceAccessPoints>.Current.AdCallObserver = value;
    }
}
