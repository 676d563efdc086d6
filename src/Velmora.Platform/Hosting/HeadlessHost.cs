using Velmora.Platform.Core;

namespace Velmora.Platform.Hosting;

/// <summary>
/// Runs an engine without a window: each frame is fed the same real step, so a run is deterministic and a minute of
/// game time takes milliseconds.
/// </summary>
public sealed class HeadlessHost(Engine engine, double realStepSeconds = 1.0 / 60.0)
{
    /// <summary>The engine being run.</summary>
    public Engine Engine { get; } = engine;

    /// <summary>The real seconds fed to each frame.</summary>
    public double RealStepSeconds { get; set; } = realStepSeconds;

    /// <summary>
    /// When set (the default), an interstitial is closed as soon as its close button appears, as nobody sits before a
    /// headless run to close it; its countdown still holds the frames for its length.
    /// </summary>
    public bool ClosesInterstitials { get; set; } = true;

    /// <summary>
    /// When set (the default), a frame ends only once the ad service has delivered the events it raised at once, so
    /// that with loads that take no time a run stays deterministic: each event lands before the next frame.
    /// </summary>
    public bool WaitsForAdEvents { get; set; } = true;

    /// <summary>Runs <paramref name="frames"/> frames, or fewer if the game asks to quit.</summary>
    /// <returns>The number of frames run.</returns>
    public int RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (Engine.Desktop.QuitRequested)
                return i;
            RunOneFrame();
        }
        return frames;
    }

    private void RunOneFrame()
    {
        Engine.RunFrameAsOneBatch(RealStepSeconds);
        Engine.Input.EndFrame();
        if (ClosesInterstitials && Engine.Ads.Covering is { CanClose: true } interstitial)
            interstitial.Close();
        if (WaitsForAdEvents && Engine.Ads.Settings.EffectiveLoadDelay == TimeSpan.Zero)
            Engine.Ads.WaitUntilSettled(TimeSpan.FromSeconds(5));
    }

    /// <summary>Runs frames until <paramref name="realSeconds"/> of real time have passed.</summary>
    public int RunSeconds(double realSeconds) => RunFrames((int)Math.Ceiling(realSeconds / RealStepSeconds - 1e-9));
}
