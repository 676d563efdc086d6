using Velmora.Platform.Core;
using Velmora.Platform.Raylib;
using Velmora.State;

namespace Velmora;

/// <summary>What the settings do outside the scenes: the volumes of the mix, and the window's full screen, vsync and frame cap.</summary>
public static class SettingsEffects
{
    /// <summary>Applies <paramref name="settings"/> now and after every change, to the engine's mix and the window (when there is one).</summary>
    public static void Follow(GameSettings settings, Engine engine, WindowHost? window, bool benchmark)
    {
        ApplyAudio(settings.Current.Audio, engine);
        if (window is not null)
            ApplyDisplay(settings.Current.Display, window, benchmark);
        DisplaySettings shown = settings.Current.Display;
        settings.Changed += changed =>
        {
            ApplyAudio(changed.Audio, engine);
            // Only the display setting that changed touches the window: F11 may have toggled full screen since, and
            // a volume or vsync change must not undo that.
            if (window is not null)
                ApplyChanges(shown, changed.Display, window, benchmark);
            shown = changed.Display;
        };
    }

    /// <summary>Sets the mix's volumes; 0 to 100 become 0 to 1.</summary>
    public static void ApplyAudio(AudioSettings audio, Engine engine)
    {
        engine.Mix.Master = audio.Master / 100f;
        engine.Mix.Music = audio.Music / 100f;
        engine.Mix.Effects = audio.Effects / 100f;
    }

    private static void ApplyChanges(DisplaySettings before, DisplaySettings after, WindowHost window, bool benchmark)
    {
        if (after.Fullscreen != before.Fullscreen)
            window.SetFullscreen(after.Fullscreen);
        if (after.VSync != before.VSync)
            window.SetVSync(after.VSync && !benchmark);
        if (after.FrameRateCap != before.FrameRateCap)
            window.SetFrameRateCap(benchmark ? 0 : after.FrameRateCap);
    }

    /// <summary>Sets the window's full screen, vsync and frame cap.</summary>
    public static void ApplyDisplay(DisplaySettings display, WindowHost window, bool benchmark)
    {
        window.SetFullscreen(display.Fullscreen);
        // A benchmark measures the work of a frame, so it never waits for the display or a cap.
        window.SetVSync(display.VSync && !benchmark);
        window.SetFrameRateCap(benchmark ? 0 : display.FrameRateCap);
    }
}
