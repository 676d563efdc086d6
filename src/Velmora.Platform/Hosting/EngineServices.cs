using Microsoft.Extensions.Logging;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Services;
using Velmora.Platform.Storage;
using Velmora.Platform.Ui;

namespace Velmora.Platform.Hosting;

/// <summary>
/// Registers the services an engine runs on, once, at start-up: the store, the log, the desktop, the audio output,
/// the analytics, the main-thread queue, the house-ads service, the bridge to the phone's runtime and the interface's language.
/// </summary>
public static class EngineServices
{
    /// <summary>
    /// A registry of the given services, with a stand-in for each one left out: a headless desktop, silent audio,
    /// in-memory analytics and house ads that load at once. The calling thread becomes the main thread of the engine
    /// built on it.
    /// </summary>
    public static ServiceRegistry Register(IIntStore store, ILogger log, IDesktop? desktop = null, IAudioOutput? audio = null,
        IAnalytics? analytics = null, HouseAdsSettings? adSettings = null, Localisation? localisation = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(log);
        var mainThread = new MainThreadQueue();
        mainThread.ReportFailuresTo(failure => log.LogError(failure, "Work handed to the main thread failed: {Message}", failure.Message));
        desktop ??= new HeadlessDesktop(log);
        return new ServiceRegistry()
            .Add(store)
            .Add(log)
            .Add(desktop)
            .Add(audio ?? new SilentAudio())
            .Add(analytics ?? new InMemoryAnalytics())
            .Add(mainThread)
            .Add(new HouseAds(adSettings ?? HouseAdsSettings.Instant, desktop, mainThread, log))
            .Add(new JavaBridge(desktop))
            .Add(localisation ?? new Localisation());
    }
}
