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
        Apply(settings.Current, engine, window, benchmark);
        settings.Changed += changed => Apply(changed, engine, window, benchmark);
    }

    /// <summary>Sets the mix's volumes (0 to 100 become 0 to 1) and the window's display settings.</summary>
    public static void Apply(PlayerSettings settings, Engine engine, WindowHost? window, bool benchmark)
    {
        AudioSettings audio = settings.Audio;
        engine.Mix.Master = audio.Master / 100f;
        engine.Mix.Music = audio.Music / 100f;
        engine.Mix.Effects = audio.Effects / 100f;
        if (window is null)
            return;
        DisplaySettings display = settings.Display;
        window.SetFullscreen(display.Fullscreen);
        // A benchmark measures the work of a frame, so it never waits for the display or a cap.
        window.SetVSync(display.VSync && !benchmark);
        window.SetFrameRateCap(benchmark ? 0 : display.FrameRateCap);
    }
}
