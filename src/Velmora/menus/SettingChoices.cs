using System.Globalization;
using Velmora.Platform.Vehicles;
using Velmora.State;

namespace Velmora.Menus;

/// <summary>The lines of the settings panel's pages, each a <see cref="SettingChoice"/>.</summary>
public static class SettingChoices
{
    private static readonly int[] FrameCaps = [0, 30, 60, 120, 144];

    /// <summary>Master, music and effects volume, in steps of 10.</summary>
    public static IReadOnlyList<SettingChoice> Audio { get; } =
    [
        Volume("Master volume", s => s.Audio.Master, (s, v) => s with { Audio = s.Audio with { Master = v } }),
        Volume("Music volume", s => s.Audio.Music, (s, v) => s with { Audio = s.Audio with { Music = v } }),
        Volume("Effects volume", s => s.Audio.Effects, (s, v) => s with { Audio = s.Audio with { Effects = v } }),
    ];

    /// <summary>Full screen, vsync, frame cap, the graphics preset, field of view, camera distance, the HUD's size and the minimap's turn.</summary>
    public static IReadOnlyList<SettingChoice> Display { get; } =
    [
        Switch("Full screen", s => s.Display.Fullscreen, (s, v) => s with { Display = s.Display with { Fullscreen = v } }),
        Switch("Vertical sync", s => s.Display.VSync, (s, v) => s with { Display = s.Display with { VSync = v } }),
        new("Frame rate cap", s => s.Display.FrameRateCap == 0 ? "None" : s.Display.FrameRateCap.ToString(CultureInfo.InvariantCulture) + " fps",
            (s, step) => s with { Display = s.Display with { FrameRateCap = Round(FrameCaps, s.Display.FrameRateCap, step) } }),
        Preset(),
        Stepped("Field of view", s => s.Display.FieldOfView, (s, v) => s with { Display = s.Display with { FieldOfView = v } },
            PlayerSettings.Limits.FieldOfView, 5, "°"),
        new("Camera distance", s => Capitalised(SettingsFile.NameOf(s.Display.Camera)),
            (s, step) => s with { Display = s.Display with { Camera = Round(Enum.GetValues<CameraDistance>(), s.Display.Camera, step) } }),
        Stepped("HUD size", s => s.Display.HudScale, (s, v) => s with { Display = s.Display with { HudScale = v } },
            PlayerSettings.Limits.HudScale, 25, "%"),
        new("Minimap", s => Capitalised(SettingsFile.NameOf(s.Display.Minimap)),
            (s, step) => s with { Display = s.Display with { Minimap = Round(Enum.GetValues<MinimapOrientation>(), s.Display.Minimap, step) } }),
    ];

    /// <summary>The graphics preset and the five values it sets; changing one of them makes the preset Custom.</summary>
    public static IReadOnlyList<SettingChoice> Graphics { get; } =
    [
        Preset(),
        new("Render scale", s => GraphicsOf(s).RenderScale.ToString(CultureInfo.InvariantCulture) + "%",
            (s, step) => WithGraphics(s, g => g with { RenderScale = Math.Clamp(g.RenderScale + step * 5, GraphicsSettings.RenderScaleLimits.Least, GraphicsSettings.RenderScaleLimits.Most) })),
        new("Shadows", s => GraphicsOf(s).ShadowMap == 0 ? "Off" : GraphicsOf(s).ShadowMap.ToString(CultureInfo.InvariantCulture) + " map",
            (s, step) => WithGraphics(s, g => g with { ShadowMap = Round(GraphicsSettings.ShadowMapSizes, g.ShadowMap, step) })),
        new("Smooth edges (MSAA)", s => GraphicsOf(s).Msaa == 0 ? "Off" : GraphicsOf(s).Msaa.ToString(CultureInfo.InvariantCulture) + "×",
            (s, step) => WithGraphics(s, g => g with { Msaa = Round(GraphicsSettings.MsaaChoices, g.Msaa, step) })),
        new("View distance", s => GraphicsOf(s).ViewDistance.ToString(CultureInfo.InvariantCulture) + "%",
            (s, step) => WithGraphics(s, g => g with { ViewDistance = Math.Clamp(g.ViewDistance + step * 10, GraphicsSettings.ViewDistanceLimits.Least, GraphicsSettings.ViewDistanceLimits.Most) })),
        new("City detail", s => Capitalised(GraphicsSettings.NameOf(GraphicsOf(s).Detail)),
            (s, step) => WithGraphics(s, g => g with { Detail = Round(Enum.GetValues<CityDetail>(), g.Detail, step) })),
    ];

    /// <summary>The stick's dead zone, steering sensitivity and return, and when the on-screen controls show.</summary>
    public static IReadOnlyList<SettingChoice> Steering { get; } =
    [
        Stepped("Stick dead zone", s => s.Controls.StickDeadZone, (s, v) => s with { Controls = s.Controls with { StickDeadZone = v } },
            PlayerSettings.Limits.StickDeadZone, 5, "%"),
        Stepped("Steering sensitivity", s => s.Controls.SteeringSensitivity,
            (s, v) => s with { Controls = s.Controls with { SteeringSensitivity = v } }, PlayerSettings.Limits.Steering, 10, "%"),
        Stepped("Steering return", s => s.Controls.SteeringReturn, (s, v) => s with { Controls = s.Controls with { SteeringReturn = v } },
            PlayerSettings.Limits.Steering, 10, "%"),
        new("On-screen controls", s => Capitalised(SettingsFile.NameOf(s.Controls.OnScreenControls)),
            (s, step) => s with
            {
                Controls = s.Controls with { OnScreenControls = Round([OnScreenControlsRule.WithPointer, OnScreenControlsRule.Always, OnScreenControlsRule.Never], s.Controls.OnScreenControls, step) },
            }),
    ];

    /// <summary>The colour-blind palette, reduced camera motion, text size, the speed unit and the best run's ghost.</summary>
    public static IReadOnlyList<SettingChoice> Access { get; } =
    [
        Switch("Colour-blind palette", s => s.Accessibility.ColourBlindPalette,
            (s, v) => s with { Accessibility = s.Accessibility with { ColourBlindPalette = v } }),
        Switch("Reduced camera motion", s => s.Accessibility.ReducedCameraMotion,
            (s, v) => s with { Accessibility = s.Accessibility with { ReducedCameraMotion = v } }),
        Stepped("Text size", s => s.Accessibility.TextSize, (s, v) => s with { Accessibility = s.Accessibility with { TextSize = v } },
            PlayerSettings.Limits.TextSize, 25, "%"),
        new("Speed unit", s => SettingsFile.NameOf(s.SpeedUnit),
            (s, step) => s with { SpeedUnit = Round(Enum.GetValues<SpeedUnit>(), s.SpeedUnit, step) }),
        Switch("Ghost of the best run", s => s.Accessibility.GhostCar,
            (s, v) => s with { Accessibility = s.Accessibility with { GhostCar = v } }),
    ];

    // Steps round the named presets; from Custom a step goes to the nearest named one in that direction.
    private static SettingChoice Preset() =>
        new("Graphics preset", s => GraphicsOf(s).Preset.ToString(),
            (s, step) =>
            {
                GraphicsPreset current = GraphicsOf(s).Preset;
                GraphicsPreset next = current == GraphicsPreset.Custom
                    ? (step > 0 ? GraphicsPreset.Ultra : GraphicsPreset.Low)
                    : Round(GraphicsSettings.Named, current, step);
                return s with { Display = s.Display with { Graphics = GraphicsSettings.Of(next) } };
            });

    /// <summary>The graphics the settings hold (High until the first start in a window has chosen).</summary>
    public static GraphicsSettings GraphicsOf(PlayerSettings settings) => settings.Display.Graphics ?? GraphicsSettings.Of(GraphicsPreset.High);

    private static PlayerSettings WithGraphics(PlayerSettings s, Func<GraphicsSettings, GraphicsSettings> change) =>
        s with { Display = s.Display with { Graphics = change(GraphicsOf(s)).AsChosen() } };

    private static SettingChoice Volume(string caption, Func<PlayerSettings, int> read, Func<PlayerSettings, int, PlayerSettings> write) =>
        Stepped(caption, read, write, PlayerSettings.Limits.Volume, 10, "%");

    private static SettingChoice Stepped(string caption, Func<PlayerSettings, int> read, Func<PlayerSettings, int, PlayerSettings> write,
        (int Least, int Most) limits, int stepSize, string unit) =>
        new(caption, s => read(s).ToString(CultureInfo.InvariantCulture) + unit,
            (s, step) => write(s, Math.Clamp(read(s) + step * stepSize, limits.Least, limits.Most)));

    private static SettingChoice Switch(string caption, Func<PlayerSettings, bool> read, Func<PlayerSettings, bool, PlayerSettings> write,
        string? note = null) =>
        new(caption, s => read(s) ? "On" : "Off", (s, _) => write(s, !read(s)), note);

    // The next choice round the list; a value not in it (a cap set by hand) steps to the first.
    private static T Round<T>(T[] choices, T current, int step)
    {
        int at = Array.IndexOf(choices, current);
        if (at < 0)
            return choices[0];
        return choices[((at + step) % choices.Length + choices.Length) % choices.Length];
    }

    private static string Capitalised(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];
}
