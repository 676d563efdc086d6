using System.Globalization;
using Microsoft.Extensions.Logging;
using Velmora.Platform.Core;
using Velmora.State;

namespace Velmora.Services;

/// <summary>
/// The analytics sender, one per process, reached through <see cref="instance"/>: reports level starts, failures and
/// completions as events whose names carry the stored level number ("LevelStart7", "LevelFail7", "LevelComplete7").
/// </summary>
/// <remarks>
/// Registered like the ad placement manager: the first copy created registers and survives scene loads, later copies
/// remove their own object as they are created. Callers never test for it first.
/// </remarks>
public sealed class ANALYTICS : Component
{
    /// <summary>The registered sender; empty until the first one is created, and never cleared by the game.</summary>
    public static ANALYTICS? instance => PerEngine<ServiceAccessPoints>.Current.Analytics;

    /// <summary>The existence test: a sender is registered and its object has not been destroyed.</summary>
    public static bool Exists => GameObject.IsAlive(instance);

    /// <summary>The registered sender, for a call made without testing first (all of them are); with none the call fails.</summary>
    /// <exception cref="InvalidOperationException">No live analytics sender is registered.</exception>
    public static ANALYTICS InstanceOrFail =>
        Exists ? instance! : throw new InvalidOperationException("No analytics sender is registered; the scene needs an ANALYTICS object.");

    protected override void OnCreated()
    {
        ServiceAccessPoints access = ServiceAccessPoints.Of(Engine);
        if (GameObject.IsAlive(access.Analytics))
        {
            Engine.Destroy(GameObject);
            return;
        }
        access.Analytics = this;
        GameObject.KeepAcrossSceneLoads();
    }

    /// <summary>Sends "LevelStart" followed by the stored level number.</summary>
    public void levelStartAnalytics() => SendLevelEvent("LevelStart");

    /// <summary>Sends "LevelFail" followed by the stored level number.</summary>
    public void levelFailAnalytics() => SendLevelEvent("LevelFail");

    /// <summary>Sends "LevelComplete" followed by the stored level number.</summary>
    public void levelCompleteAnalytics() => SendLevelEvent("LevelComplete");

    private void SendLevelEvent(string prefix)
    {
        Log.LogInformation("{EventName}", EventName(prefix));
        // The name is built again from a fresh read, so the event says what the store holds at the moment it is sent.
        Engine.Analytics.LogEvent(EventName(prefix));
    }

    private string EventName(string prefix) => prefix + Store.Get(StoredKeys.Level).ToString(CultureInfo.InvariantCulture);
}
