using Microsoft.Extensions.Logging;
using Velmora.Platform.Core;
using Velmora.Platform.Raylib;
using Velmora.State;

namespace Velmora;

/// <summary>
/// What the settings do outside the scenes: the volumes of the mix, the size of text, the window's full screen, vsync
/// and frame cap, and the pad bindings its connect notice names; and what the player does to the window itself (F11, a
/// resize) kept in the settings.
/// </summary>
public static class SettingsEffects
{
    /// <summary>Applies <paramref name="settings"/> now and after every change, to the engine's mix and the window (when there is one).</summary>
    /// <remarks>
    /// The window draws the graphics in force (<see cref="GameSettings.InForce"/>): the run's own from --quality until
    /// the player chooses graphics on the settings panel, else the saved ones.
    /// </remarks>
    public static void Follow(GameSettings settings, Engine engine, WindowHost? window, bool benchmark)
    {
        ApplyToEngine(settings.Current, engine);
        GraphicsSettings drawn = GraphicsInForce(settings);
        if (window is not null)
        {
            ApplyDisplay(settings.Current.Display, window, benchmark);
            // A GPU smooths the menus' turning car for next to nothing; a renderer on the CPU pays for every sample.
            window.Rendering.SmoothMovingOverBackdrop = !GraphicsSettings.IsSoftwareRenderer(window.RendererName);
            ApplyGraphics(drawn, window.Rendering);
            window.PadBindings = settings.Current.Controls.Pad;
            KeepWindowChanges(settings, window);
        }
        DisplaySettings shown = settings.Current.Display;
        settings.Changed += changed =>
        {
            ApplyToEngine(changed, engine);
            // Only the display setting that changed touches the window, so a volume or vsync change never undoes
            // anything the window did itself.
            if (window is not null)
            {
                ApplyChanges(shown, changed.Display, window, benchmark);
                GraphicsSettings now = GraphicsInForce(settings);
                if (now != drawn)
                    ApplyGraphics(now, window.Rendering);
                window.PadBindings = changed.Controls.Pad;
            }
            drawn = GraphicsInForce(settings);
            shown = changed.Display;
        };
    }

    /// <summary>The graphics a window draws with now: those in force, or High until the first start has chosen.</summary>
    public static GraphicsSettings GraphicsInForce(GameSettings settings) =>
        settings.InForce.Display.Graphics ?? GraphicsSettings.Of(GraphicsPreset.High);

    /// <summary>Sets the mix's volumes (0 to 100 become 0 to 1) and the size of text on every screen.</summary>
    public static void ApplyToEngine(PlayerSettings settings, Engine engine)
    {
        AudioSettings audio = settings.Audio;
        engine.Mix.Master = audio.Master / 100f;
        engine.Mix.Music = audio.Music / 100f;
        engine.Mix.Effects = audio.Effects / 100f;
        engine.Interface.TextScale = settings.Accessibility.TextSize / 100f;
    }

    // F11 and a resized window are the player's choice too: the next start opens the same way.
    private static void KeepWindowChanges(GameSettings settings, WindowHost window)
    {
        window.FullscreenToggled += fullscreen => settings.Change(WithDisplay(settings.Current, settings.Current.Display with { Fullscreen = fullscreen }));
        window.WindowResized += (width, height) => settings.Change(WithDisplay(settings.Current, settings.Current.Display with
        {
            WindowWidth = Math.Clamp(width, PlayerSettings.Limits.WindowWidth.Least, PlayerSettings.Limits.WindowWidth.Most),
            WindowHeight = Math.Clamp(height, PlayerSettings.Limits.WindowHeight.Least, PlayerSettings.Limits.WindowHeight.Most),
        }));
    }

    private static PlayerSettings WithDisplay(PlayerSettings settings, DisplaySettings display) => settings with { Display = display };

    private static void ApplyChanges(DisplaySettings before, DisplaySettings after, WindowHost window, bool benchmark)
    {
        if (after.Fullscreen != before.Fullscreen)
            window.SetFullscreen(after.Fullscreen);
        if (after.VSync != before.VSync)
            window.SetVSync(after.VSync && !benchmark);
        if (after.FrameRateCap != before.FrameRateCap)
            window.SetFrameRateCap(benchmark ? 0 : after.FrameRateCap);
    }

    /// <summary>
    /// On a first start (no graphics chosen yet) chooses the preset for the GPU the window found, Low for a software
    /// renderer, and saves it; returns the preset chosen, or null when there was already a choice.
    /// </summary>
    public static GraphicsPreset? ChooseGraphicsOnFirstStart(GameSettings settings, string rendererName)
    {
        if (settings.Current.Display.Graphics is not null)
            return null;
        GraphicsPreset preset = GraphicsSettings.ForRenderer(rendererName);
        settings.Change(WithDisplay(settings.Current, settings.Current.Display with { Graphics = GraphicsSettings.Of(preset) }));
        return preset;
    }

    /// <summary>
    /// On a first start, after <see cref="ChooseGraphicsOnFirstStart"/> chose <paramref name="chosen"/>: returns what
    /// to call with each drawn frame's time in milliseconds, which steps the preset down while the frames miss 60 Hz
    /// (see <see cref="GraphicsFit"/>) and saves each step; it returns false once the fit is over. A choice of
    /// graphics the player makes meanwhile ends it, and nothing is changed after that.
    /// </summary>
    public static Func<double, bool> FitGraphicsToFrames(GameSettings settings, GraphicsPreset chosen, ILogger log)
    {
        var fit = new GraphicsFit(chosen);
        GraphicsSettings fitted = GraphicsSettings.Of(chosen);
        bool told = false;
        settings.Changed += _ =>
        {
            if (fit.Done || GraphicsInForce(settings) == fitted)
                return;
            fit.Stop();
            told = true;
            log.LogInformation("First start: the player chose the graphics; they are no longer fitted to the frames.");
        };
        return milliseconds =>
        {
            GraphicsPreset measured = fit.Preset;
            if (fit.Record(milliseconds) is GraphicsPreset cheaper)
            {
                log.LogInformation("First start: frames took {Median:F1} ms at the median with {Measured}; the graphics step down to {Preset}.",
                    fit.LastMedianMilliseconds, GraphicsSettings.NameOf(measured), GraphicsSettings.NameOf(cheaper));
                fitted = GraphicsSettings.Of(cheaper);
                settings.Change(WithDisplay(settings.Current, settings.Current.Display with { Graphics = fitted }));
            }
            else if (fit.Done && !told)
            {
                log.LogInformation("First start: frames took {Median:F1} ms at the median with {Preset}, which stays.",
                    fit.LastMedianMilliseconds, GraphicsSettings.NameOf(fit.Preset));
            }
            told |= fit.Done;
            return !fit.Done;
        };
    }

    /// <summary>Sets what the window's drawing of the scene costs from <paramref name="graphics"/>.</summary>
    public static void ApplyGraphics(GraphicsSettings graphics, RenderOptions rendering)
    {
        rendering.RenderScalePercent = Math.Clamp(graphics.RenderScale, GraphicsSettings.RenderScaleLimits.Least, GraphicsSettings.RenderScaleLimits.Most);
        rendering.Shadows = graphics.ShadowMap > 0;
        if (graphics.ShadowMap > 0)
            rendering.ShadowMapSize = graphics.ShadowMap;
        rendering.MsaaSamples = graphics.Msaa;
        rendering.ViewDistanceScale = graphics.ViewDistance / 100f;
        rendering.WindowGrids = graphics.Detail != CityDetail.Low;
        rendering.DetailDistanceMetres = graphics.Detail switch
        {
            CityDetail.Low => LowDetailMetres,
            CityDetail.Medium => MediumDetailMetres,
            _ => float.PositiveInfinity,
        };
    }

    // Street furniture and trees farther than this are left out at the lower detail levels.
    private const float LowDetailMetres = 70f, MediumDetailMetres = 140f;

    /// <summary>Sets the window's full screen, vsync and frame cap.</summary>
    public static void ApplyDisplay(DisplaySettings display, WindowHost window, bool benchmark)
    {
        window.SetFullscreen(display.Fullscreen);
        // A benchmark measures the work of a frame, so it never waits for the display or a cap.
        window.SetVSync(display.VSync && !benchmark);
        window.SetFrameRateCap(benchmark ? 0 : display.FrameRateCap);
    }
}
