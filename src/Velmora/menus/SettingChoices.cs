/*
 * Builds the fixed lists of rows that the settings pages show, where each row is a pair of
 * delegates over an immutable settings value. Show turns the settings into text, and Step returns
 * a changed copy, leaving the one passed in as it was; storing the result is up to the caller, as
 * SettingRow does. The lists are built once, when the class is initialised, but the delegates read
 * the settings afresh on every call. Numbers go through Stepped or Math.Clamp and stop at their
 * limits, on/off rows go through Switch, and most lists of choices go round through Round.
 */
using Velmora.Platform.Ui;
using Velmora.Platform.Vehicles;
using Velmora.State;

namespace Velmora.Menus;

/// <summary>The lines of the settings panel's pages, each a <see cref="SettingChoice"/>.</summary>
public static class SettingChoices
{
    /// <summary>
    /// The order here is the order of stepping, and 0 stands for no cap, shown as "settings.none".
    /// Going round, a step back from 0 gives 144 and a step forward from 144 gives 0. Keep 0 first:
    /// Round falls back to the first entry, so a stored cap of 75 becomes 0 on a step in either
    /// direction.
    /// </summary>
    private static readonly int[] FrameCaps = [0, 30, 60, 120, 144];

    /// <summary>Master, music and effects volume, in steps of 10.</summary>
    public static IReadOnlyList<SettingChoice> Audio { get; } =
    [
        Volume("Master volume", "settings.master_volume", s => s.Audio.Master, (s, v) => s with { Audio = s.Audio with { Master = v } }),
        Volume("Music volume", "settings.music_volume", s => s.Audio.Music, (s, v) => s with { Audio = s.Audio with { Music = v } }),
        Volume("Effects volume", "settings.effects_volume", s => s.Audio.Effects, (s, v) => s with { Audio = s.Audio with { Effects = v } }),
    ];

    /// <summary>Full screen, vsync, frame cap, the graphics preset, field of view, camera distance, the HUD's size and the minimap's turn.</summary>
    public static IReadOnlyList<SettingChoice> Display { get; } =
    [
        Switch("Full screen", "settings.full_screen", s => s.Display.Fullscreen, (s, v) => s with { Display = s.Display with { Fullscreen = v } }),
        Switch("Vertical sync", "settings.vsync", s => s.Display.VSync, (s, v) => s with { Display = s.Display with { VSync = v } }),
        new("Frame rate cap", "settings.frame_rate_cap", s => s.Display.FrameRateCap == 0 ? UiText.Keyed("settings.none") : Valued("settings.fps", s.Display.FrameRateCap),
            (s, step) => s with { Display = s.Display with { FrameRateCap = Round(FrameCaps, s.Display.FrameRateCap, step) } }),
        Preset(),
        Stepped("Field of view", "settings.field_of_view", s => s.Display.FieldOfView, (s, v) => s with { Display = s.Display with { FieldOfView = v } },
            PlayerSettings.Limits.FieldOfView, 5, "settings.degrees"),
        new("Camera distance", "settings.camera_distance", s => UiText.Keyed("settings.camera_" + SettingsFile.NameOf(s.Display.Camera)),
            (s, step) => s with { Display = s.Display with { Camera = Round(Enum.GetValues<CameraDistance>(), s.Display.Camera, step) } }),
        Stepped("HUD size", "settings.hud_size", s => s.Display.HudScale, (s, v) => s with { Display = s.Display with { HudScale = v } },
            PlayerSettings.Limits.HudScale, 25, Percent),
        new("Minimap", "settings.minimap", s => UiText.Keyed(s.Display.Minimap == MinimapOrientation.NorthUp ? "settings.minimap_north_up" : "settings.minimap_heading_up"),
            (s, step) => s with { Display = s.Display with { Minimap = Round(Enum.GetValues<MinimapOrientation>(), s.Display.Minimap, step) } }),
    ];

    /// <summary>The graphics preset and the five values it sets; changing one of them makes the preset Custom.</summary>
    public static IReadOnlyList<SettingChoice> Graphics { get; } =
    [
        Preset(),
        new("Render scale", "settings.render_scale", s => Valued(Percent, GraphicsOf(s).RenderScale),
            (s, step) => WithGraphics(s, g => g with { RenderScale = Math.Clamp(g.RenderScale + step * 5, GraphicsSettings.RenderScaleLimits.Least, GraphicsSettings.RenderScaleLimits.Most) })),
        new("Shadows", "settings.shadows", s => GraphicsOf(s).ShadowMap == 0 ? UiText.Keyed(Off) : UiText.Keyed("settings.shadow_map", TextArg.Number("size", GraphicsOf(s).ShadowMap)),
            (s, step) => WithGraphics(s, g => g with { ShadowMap = Round(GraphicsSettings.ShadowMapSizes, g.ShadowMap, step) })),
        new("Smooth edges (MSAA)", "settings.smooth_edges", s => GraphicsOf(s).Msaa == 0 ? UiText.Keyed(Off) : UiText.Keyed("settings.samples", TextArg.Number("samples", GraphicsOf(s).Msaa)),
            (s, step) => WithGraphics(s, g => g with { Msaa = Round(GraphicsSettings.MsaaChoices, g.Msaa, step) })),
        new("View distance", "settings.view_distance", s => Valued(Percent, GraphicsOf(s).ViewDistance),
            (s, step) => WithGraphics(s, g => g with { ViewDistance = Math.Clamp(g.ViewDistance + step * 10, GraphicsSettings.ViewDistanceLimits.Least, GraphicsSettings.ViewDistanceLimits.Most) })),
        new("City detail", "settings.city_detail", s => UiText.Keyed("settings.detail_" + GraphicsSettings.NameOf(GraphicsOf(s).Detail)),
            (s, step) => WithGraphics(s, g => g with { Detail = Round(Enum.GetValues<CityDetail>(), g.Detail, step) })),
    ];

    /// <summary>The stick's dead zone, steering sensitivity and return, and when the on-screen controls show.</summary>
    public static IReadOnlyList<SettingChoice> Steering { get; } =
    [
        Stepped("Stick dead zone", "settings.stick_dead_zone", s => s.Controls.StickDeadZone, (s, v) => s with { Controls = s.Controls with { StickDeadZone = v } },
            PlayerSettings.Limits.StickDeadZone, 5, Percent),
        Stepped("Steering sensitivity", "settings.steering_sensitivity", s => s.Controls.SteeringSensitivity,
            (s, v) => s with { Controls = s.Controls with { SteeringSensitivity = v } }, PlayerSettings.Limits.Steering, 10, Percent),
        Stepped("Steering return", "settings.steering_return", s => s.Controls.SteeringReturn, (s, v) => s with { Controls = s.Controls with { SteeringReturn = v } },
            PlayerSettings.Limits.Steering, 10, Percent),
        new("On-screen controls", "settings.on_screen_controls", s => UiText.Keyed(OnScreenKey(s.Controls.OnScreenControls)),
            (s, step) => s with
            {
                Controls = s.Controls with { OnScreenControls = Round([OnScreenControlsRule.WithPointer, OnScreenControlsRule.Always, OnScreenControlsRule.Never], s.Controls.OnScreenControls, step) },
            }),
    ];

    /// <summary>The colour-blind palette, reduced camera motion, text size, the speed unit and the best run's ghost.</summary>
    public static IReadOnlyList<SettingChoice> Access { get; } =
    [
        Switch("Colour-blind palette", "settings.colour_blind", s => s.Accessibility.ColourBlindPalette,
            (s, v) => s with { Accessibility = s.Accessibility with { ColourBlindPalette = v } }),
        Switch("Reduced camera motion", "settings.reduced_motion", s => s.Accessibility.ReducedCameraMotion,
            (s, v) => s with { Accessibility = s.Accessibility with { ReducedCameraMotion = v } }),
        Stepped("Text size", "settings.text_size", s => s.Accessibility.TextSize, (s, v) => s with { Accessibility = s.Accessibility with { TextSize = v } },
            PlayerSettings.Limits.TextSize, 25, Percent),
        new("Speed unit", "settings.speed_unit", s => UiText.Keyed(s.SpeedUnit == SpeedUnit.Mph ? "level.mph" : "level.kmh"),
            (s, step) => s with { SpeedUnit = Round(Enum.GetValues<SpeedUnit>(), s.SpeedUnit, step) }),
        Switch("Ghost of the best run", "settings.ghost", s => s.Accessibility.GhostCar,
            (s, v) => s with { Accessibility = s.Accessibility with { GhostCar = v } }),
        // Each language by its own name, so a player who cannot read the one shown still finds theirs.
        new("Language", "settings.language", s => UiText.Plain(Languages.NameOf(Languages.Find(s.Language) ?? Languages.English)),
            (s, step) => s with { Language = Languages.Step(Languages.Find(s.Language) ?? Languages.English, step) }),
    ];

    // Steps round the named presets; from Custom a step goes to the nearest named one in that direction.
    private static SettingChoice Preset() =>
        new("Graphics preset", "settings.graphics_preset", s => UiText.Keyed("settings.preset_" + GraphicsSettings.NameOf(GraphicsOf(s).Preset)),
            (s, step) =>
            {
                // Settings that hold no graphics yet count as High here, so the first step moves
                // on from High.
                GraphicsPreset current = GraphicsOf(s).Preset;
                // Custom is dealt with before Round, because Round answers a value missing from
                // its list with the first entry whatever the direction. Here the direction counts:
                // forward from Custom gives Ultra, back gives Low.
                GraphicsPreset next = current == GraphicsPreset.Custom
                    ? (step > 0 ? GraphicsPreset.Ultra : GraphicsPreset.Low)
                    : Round(GraphicsSettings.Named, current, step);
                // The whole graphics value is replaced, not merged: only the preset's name goes
                // into Of, so values set by hand under Custom are not carried over.
                return s with { Display = s.Display with { Graphics = GraphicsSettings.Of(next) } };
            });

    /// <summary>The graphics the settings hold (High until the first start in a window has chosen).</summary>
    public static GraphicsSettings GraphicsOf(PlayerSettings settings) => settings.Display.Graphics ?? GraphicsSettings.Of(GraphicsPreset.High);

    /// <summary>
    /// Every single-value row of the graphics page writes through here. The change starts from
    /// GraphicsOf, so when no graphics are stored the other values are filled in from High instead
    /// of failing on null. AsChosen comes last, on the changed values, and it runs even when
    /// clamping left the number as it was.
    /// </summary>
    private static PlayerSettings WithGraphics(PlayerSettings s, Func<GraphicsSettings, GraphicsSettings> change) =>
        s with { Display = s.Display with { Graphics = change(GraphicsOf(s)).AsChosen() } };

    /// <summary>
    /// These must stay constants, or move above the lists. Static initialisers run in the order
    /// they are written, and the lists above pass Percent as an argument while they are being
    /// built; a static readonly field declared down here would still be null at that point.
    /// </summary>
    private const string Percent = "settings.percent", On = "settings.on", Off = "settings.off";

    /// <summary>
    /// Fixes what the volume rows share, so a row supplies only how to read and write its own
    /// number. One step is 10 points: 70 goes to 80 or 60, within the volume limits.
    /// </summary>
    private static SettingChoice Volume(string caption, string key, Func<PlayerSettings, int> read, Func<PlayerSettings, int, PlayerSettings> write) =>
        Stepped(caption, key, read, write, PlayerSettings.Limits.Volume, 10, Percent);

    /// <summary>
    /// The new number is the current one plus step times stepSize, clamped to the limits, both of
    /// which count as allowed values. Nothing is rounded to a multiple of stepSize: with a size of
    /// 10, a stored 73 goes to 83, and with an upper limit of 100 a 93 goes to 100, from where a
    /// step back gives 90. At a limit, write is still called with the same number.
    /// </summary>
    private static SettingChoice Stepped(string caption, string key, Func<PlayerSettings, int> read, Func<PlayerSettings, int, PlayerSettings> write,
        (int Least, int Most) limits, int stepSize, string valueKey) =>
        new(caption, key, s => Valued(valueKey, read(s)),
            (s, step) => write(s, Math.Clamp(read(s) + step * stepSize, limits.Least, limits.Most)));

    /// <summary>
    /// The step's direction is ignored: with two states, back and forward both lead to the other
    /// one, so either button flips the value.
    /// </summary>
    private static SettingChoice Switch(string caption, string key, Func<PlayerSettings, bool> read, Func<PlayerSettings, bool, PlayerSettings> write,
        UiText? note = null) =>
        new(caption, key, s => UiText.Keyed(read(s) ? On : Off), (s, _) => write(s, !read(s)), note);

    /// <summary>
    /// The number is passed under the name "value", so a text whose key comes through here has to
    /// use that name for it. The shadow and smooth-edges rows build their texts themselves because
    /// theirs are named "size" and "samples".
    /// </summary>
    private static UiText Valued(string key, int value) => UiText.Keyed(key, TextArg.Number("value", value));

    /// <summary>
    /// The last arm takes WithPointer and also any number outside the enum, so an unexpected stored
    /// value still gets a caption instead of an exception.
    /// </summary>
    private static string OnScreenKey(OnScreenControlsRule rule) => rule switch
    {
        OnScreenControlsRule.Always => "settings.controls_always",
        OnScreenControlsRule.Never => "settings.controls_never",
        _ => "settings.controls_pointer",
    };

    // The next choice round the list; a value not in it (a cap set by hand) steps to the first.
    private static T Round<T>(T[] choices, T current, int step)
    {
        // Finds the first match, so entries must be distinct: in a list such as 0, 30, 0, 60,
        // stepping forward would swing between 0 and 30 and never reach 60. The list must not be
        // empty either, since the fallback below reads its first entry. Lists from Enum.GetValues
        // come in order of the members' numeric values, so renumbering an enum changes the order
        // of stepping.
        int at = Array.IndexOf(choices, current);
        if (at < 0)
            return choices[0];
        // In C# the remainder takes the sign of the left operand, so a step back from the first
        // entry needs the length added before the second remainder. With five caps, index 0 and
        // step -1 give -1, then 4, then 4: the last entry. Index 4 and step +1 give 0, then 5,
        // then 0: the second remainder brings the sum back into range.
        return choices[((at + step) % choices.Length + choices.Length) % choices.Length];
    }
}
