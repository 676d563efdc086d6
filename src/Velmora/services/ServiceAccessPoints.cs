using Velmora.Platform.Core;

namespace Velmora.Services;

/// <summary>
/// The two service access points of one engine: the registered ad placement manager and analytics sender. Empty until
/// the first of each is created; the game never clears them. <c>Ads_Manager.Instance</c> and <c>ANALYTICS.instance</c>
/// forward here.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class ServiceAccessPoints : IEngineState
{
    /// <summary>The registered ad placement manager, or null.</summary>
    public Ads_Manager? Ads { get; set; }

    /// <summary>The registered analytics sender, or null.</summary>
    public ANALYTICS? Analytics { get; set; }

    /// <summary>
    /// Told the name of each show, hide and destroy of the ad placement manager as it is called, for tests that follow
    /// the screens' calls; null in the game, which logs nothing about ads.
    /// </summary>
    internal Action<string>? AdCallObserver { get; set; }

    /// <summary>The access points of <paramref name="engine"/>.</summary>
    public static ServiceAccessPoints Of(Engine engine) => PerEngine<ServiceAccessPoints>.Of(engine);

    /// <summary>Forgets both registrations and the call observer, as at a fresh start of the process.</summary>
    public void Reset()
    {
        Ads = null;
        Analytics = null;
        AdCallObserver = null;
    }
}
