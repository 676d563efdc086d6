using Velmora.Platform.Core;
using Velmora.Services;

namespace Velmora.Scenes;

/// <summary>
/// The two service objects every scene carries, so that whichever scene opens first provides them. The first copies
/// register and survive; the copies of later scenes remove themselves as they are created.
/// </summary>
public static class ServiceObjects
{
    /// <summary>Adds the ad placement manager and the analytics sender, each on an object of its own.</summary>
    public static void Build(Engine engine)
    {
        AddAdsManager(engine);
        AddAnalytics(engine);
    }

    /// <summary>Adds an ad placement manager on an object named "Ads_Manager".</summary>
    public static AdPlacements AddAdsManager(Engine engine) => engine.CreateObject("AdPlacements").AddComponent<AdPlacements>();

    /// <summary>Adds an analytics sender on an object named "ANALYTICS".</summary>
    public static ANALYTICS AddAnalytics(Engine engine) => engine.CreateObject("ANALYTICS").AddComponent<ANALYTICS>();
}
