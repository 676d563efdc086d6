using System.Globalization;
using System.Text;
using Tomlyn.Parsing;
using Tomlyn.Syntax;
using Velmora.Platform.Input;
using Velmora.Platform.Storage;
using Velmora.Platform.Vehicles;

namespace Velmora.State;

/// <summary>
/// <c>settings.toml</c>: the player's settings as sections of plain keys. A missing key takes its default; a file that
/// is not TOML, is empty, or holds a value of the wrong kind, out of range or unknown is damaged as a whole.
/// </summary>
/// <remarks>
/// <c>[controls.keys]</c> lists two key names per control (<c>"None"</c> for an empty slot); <c>[controls.pad]</c>
/// names one gamepad button per control as the standard layout prints it: "A", "B", "X", "Y", "LB", "RB", "LT", "RT",
/// "Back", "Start", "LS", "RS", "D-pad up", "D-pad down", "D-pad left", "D-pad right", or "-" for none.
/// </remarks>
public static class SettingsFile
{
    /// <summary>The file's name in the settings folder.</summary>
    public const string FileName = "settings.toml";

    private static readonly string[] ControlNames = ["throttle", "brake", "steer_left", "steer_right", "handbrake", "recover"];

    /// <summary>Reads settings from <paramref name="text"/>; throws <see cref="SettingsFileException"/> naming the fault.</summary>
    public static PlayerSettings Read(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
            throw new SettingsFileException("the file is empty");
        DocumentSyntax document = SyntaxParser.Parse(text, FileName);
        foreach (DiagnosticMessage message in document.Diagnostics)
        {
            if (message.Kind == DiagnosticMessageKind.Error)
                throw new SettingsFileException($"line {message.Span.Start.Line + 1}: {message.Message}");
        }
        var fields = new SettingsFields(document);
        PlayerSettings read = ReadAll(fields);
        fields.RejectUnknown();
        return read;
    }

    /// <summary>
    /// The settings in the file at <paramref name="path"/>, or the defaults when it is missing or cannot be used; touches
    /// nothing, so a start that may yet fail can read how to open the window.
    /// </summary>
    public static PlayerSettings ReadOrDefaults(string path)
    {
        try
        {
            return Read(ReadText(path));
        }
        catch (Exception fault) when (fault is SettingsFileException or IOException or UnauthorizedAccessException)
        {
            return PlayerSettings.Defaults;
        }
    }

    /// <summary>The most a settings file holds; one far larger is not the game's.</summary>
    public const long LargestFileBytes = 64 * 1024;

    /// <summary>
    /// The text of the settings file at <paramref name="path"/>, read without waiting on a pipe or reading a device
    /// in its place, and only up to <see cref="LargestFileBytes"/>.
    /// </summary>
    /// <exception cref="FileNotFoundException">There is no file.</exception>
    /// <exception cref="UnusableFileException">A folder, pipe, device or socket is there, or a file far too large.</exception>
    /// <exception cref="IOException">It cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static string ReadText(string path) => RegularFile.ReadAllText(path, LargestFileBytes);

    /// <summary>The file's text for <paramref name="settings"/>; <see cref="Read"/> gives them back exactly.</summary>
    public static string Write(PlayerSettings settings)
    {
        var text = new StringBuilder();
        text.AppendLine("# Velmora's settings, written by the game whenever one changes in the settings panel.");
        AudioSettings audio = settings.Audio;
        Section(text, "audio");
        Line(text, "master", audio.Master);
        Line(text, "music", audio.Music);
        Line(text, "effects", audio.Effects);
        DisplaySettings display = settings.Display;
        Section(text, "display");
        Line(text, "fullscreen", display.Fullscreen);
        Line(text, "window_width", display.WindowWidth);
        Line(text, "window_height", display.WindowHeight);
        Line(text, "vsync", display.VSync);
        Line(text, "frame_rate_cap", display.FrameRateCap);
        Line(text, "field_of_view", display.FieldOfView);
        Line(text, "camera_distance", NameOf(display.Camera));
        Line(text, "hud_scale", display.HudScale);
        Line(text, "minimap", NameOf(display.Minimap));
        if (display.Graphics is { } graphics)
            WriteGraphics(text, graphics);
        ControlSettings controls = settings.Controls;
        Section(text, "controls");
        Line(text, "stick_dead_zone", controls.StickDeadZone);
        Line(text, "steering_sensitivity", controls.SteeringSensitivity);
        Line(text, "steering_return", controls.SteeringReturn);
        Line(text, "on_screen_controls", NameOf(controls.OnScreenControls));
        Section(text, "controls.keys");
        for (int control = 0; control < ControlNames.Length; control++)
        {
            Key first = controls.Keys.KeyFor((DrivingControl)control, 0);
            Key second = controls.Keys.KeyFor((DrivingControl)control, 1);
            text.Append(CultureInfo.InvariantCulture, $"{ControlNames[control]} = [\"{first}\", \"{second}\"]").AppendLine();
        }
        WritePad(text, controls.Pad);
        AccessibilitySettings access = settings.Accessibility;
        Section(text, "accessibility");
        Line(text, "colour_blind_palette", access.ColourBlindPalette);
        Line(text, "reduced_camera_motion", access.ReducedCameraMotion);
        Line(text, "text_size", access.TextSize);
        Line(text, "ghost_car", access.GhostCar);
        Section(text, "units");
        Line(text, "speed", NameOf(settings.SpeedUnit));
        if (settings.Language is string language)
        {
            Section(text, "language");
            text.AppendLine("# The interface's language: en, de, fr, es, pt-BR or pl.");
            Line(text, "code", language);
        }
        return text.ToString();
    }

    /// <summary>The name of a speed unit as the file and the panel show it.</summary>
    public static string NameOf(SpeedUnit unit) => unit == SpeedUnit.Mph ? "mph" : "km/h";

    /// <summary>The name of a minimap orientation as the file and the panel show it.</summary>
    public static string NameOf(MinimapOrientation orientation) => orientation == MinimapOrientation.NorthUp ? "north up" : "heading up";

    /// <summary>The name of a camera distance as the file and the panel show it.</summary>
    public static string NameOf(CameraDistance distance) => distance switch
    {
        CameraDistance.Near => "near",
        CameraDistance.Far => "far",
        _ => "normal",
    };

    /// <summary>The name of an on-screen controls rule as the file and the panel show it.</summary>
    public static string NameOf(OnScreenControlsRule rule) => rule switch
    {
        OnScreenControlsRule.Always => "always",
        OnScreenControlsRule.Never => "never",
        _ => "with mouse or touch only",
    };

    private static PlayerSettings ReadAll(SettingsFields fields)
    {
        PlayerSettings defaults = PlayerSettings.Defaults;
        AudioSettings audio = defaults.Audio;
        var readAudio = new AudioSettings(
            fields.Whole("audio.master", audio.Master, PlayerSettings.Limits.Volume),
            fields.Whole("audio.music", audio.Music, PlayerSettings.Limits.Volume),
            fields.Whole("audio.effects", audio.Effects, PlayerSettings.Limits.Volume));
        DisplaySettings display = defaults.Display;
        var readDisplay = new DisplaySettings(
            fields.Flag("display.fullscreen", display.Fullscreen),
            fields.Whole("display.window_width", display.WindowWidth, PlayerSettings.Limits.WindowWidth),
            fields.Whole("display.window_height", display.WindowHeight, PlayerSettings.Limits.WindowHeight),
            fields.Flag("display.vsync", display.VSync),
            fields.Whole("display.frame_rate_cap", display.FrameRateCap, PlayerSettings.Limits.FrameRateCap),
            fields.Whole("display.field_of_view", display.FieldOfView, PlayerSettings.Limits.FieldOfView),
            fields.Choice("display.camera_distance", display.Camera, Enum.GetValues<CameraDistance>(), NameOf),
            fields.Whole("display.hud_scale", display.HudScale, PlayerSettings.Limits.HudScale),
            ReadGraphics(fields),
            fields.Choice("display.minimap", display.Minimap, Enum.GetValues<MinimapOrientation>(), NameOf));
        ControlSettings controls = defaults.Controls;
        var readControls = new ControlSettings(
            ReadKeys(fields),
            fields.Whole("controls.stick_dead_zone", controls.StickDeadZone, PlayerSettings.Limits.StickDeadZone),
            fields.Whole("controls.steering_sensitivity", controls.SteeringSensitivity, PlayerSettings.Limits.Steering),
            fields.Whole("controls.steering_return", controls.SteeringReturn, PlayerSettings.Limits.Steering),
            fields.Choice("controls.on_screen_controls", controls.OnScreenControls, Enum.GetValues<OnScreenControlsRule>(), NameOf))
        {
            Pad = ReadPad(fields),
        };
        AccessibilitySettings access = defaults.Accessibility;
        var readAccess = new AccessibilitySettings(
            fields.Flag("accessibility.colour_blind_palette", access.ColourBlindPalette),
            fields.Flag("accessibility.reduced_camera_motion", access.ReducedCameraMotion),
            fields.Whole("accessibility.text_size", access.TextSize, PlayerSettings.Limits.TextSize),
            fields.Flag("accessibility.ghost_car", access.GhostCar));
        SpeedUnit unit = fields.Choice("units.speed", defaults.SpeedUnit, Enum.GetValues<SpeedUnit>(), NameOf);
        return new PlayerSettings(readAudio, readDisplay, readControls, readAccess, unit, fields.LanguageCode("language.code"));
    }

    private static void WriteGraphics(StringBuilder text, GraphicsSettings graphics)
    {
        text.AppendLine("# graphics_preset: low, medium, high, ultra, or custom for the values below as they stand.");
        Line(text, "graphics_preset", GraphicsSettings.NameOf(graphics.Preset));
        Line(text, "render_scale", graphics.RenderScale);
        Line(text, "shadow_map", graphics.ShadowMap);
        Line(text, "msaa", graphics.Msaa);
        Line(text, "view_distance", graphics.ViewDistance);
        Line(text, "city_detail", GraphicsSettings.NameOf(graphics.Detail));
    }

    // A named preset decides every value (the lines beside it only say what it was); custom takes the lines as they
    // stand, each missing one from High. No preset line means none has been chosen yet. An older file's msaa = true
    // or false still reads, as 4 or no samples.
    private static GraphicsSettings? ReadGraphics(SettingsFields fields)
    {
        GraphicsSettings high = GraphicsSettings.Of(GraphicsPreset.High);
        GraphicsPreset? preset = fields.Has("display.graphics_preset")
            ? fields.Choice("display.graphics_preset", GraphicsPreset.High, Enum.GetValues<GraphicsPreset>(), GraphicsSettings.NameOf)
            : null;
        var custom = new GraphicsSettings(GraphicsPreset.Custom,
            fields.Whole("display.render_scale", high.RenderScale, GraphicsSettings.RenderScaleLimits),
            fields.OneOf("display.shadow_map", high.ShadowMap, GraphicsSettings.ShadowMapSizes),
            fields.Samples("display.msaa", high.Msaa, GraphicsSettings.MsaaChoices),
            fields.Whole("display.view_distance", high.ViewDistance, GraphicsSettings.ViewDistanceLimits),
            fields.Choice("display.city_detail", high.Detail, Enum.GetValues<CityDetail>(), GraphicsSettings.NameOf));
        return preset switch
        {
            null => null,
            GraphicsPreset.Custom => custom,
            GraphicsPreset named => GraphicsSettings.Of(named),
        };
    }

    private static DrivingKeys ReadKeys(SettingsFields fields)
    {
        DrivingKeys keys = DrivingKeys.Defaults;
        for (int control = 0; control < ControlNames.Length; control++)
        {
            string name = "controls.keys." + ControlNames[control];
            if (fields.Keys(name) is not Key[] bound)
                continue;
            for (int slot = 0; slot < DrivingKeys.SlotsPerControl; slot++)
                keys = keys.With((DrivingControl)control, slot, bound[slot]);
        }
        return keys;
    }

    private static void WritePad(StringBuilder text, DrivingPad pad)
    {
        Section(text, "controls.pad");
        text.AppendLine("# Gamepad buttons by their printed names: A, B, X, Y, LB, RB, LT, RT, Back, Start, LS, RS, D-pad up/down/left/right, - for none.");
        for (int control = 0; control < ControlNames.Length; control++)
            Line(text, ControlNames[control], PadButtonNames.Of(pad.ButtonFor((DrivingControl)control)));
    }

    private static DrivingPad ReadPad(SettingsFields fields)
    {
        DrivingPad pad = DrivingPad.Defaults;
        PadButton[] buttons = Enum.GetValues<PadButton>();
        for (int control = 0; control < ControlNames.Length; control++)
        {
            var driving = (DrivingControl)control;
            pad = pad.With(driving, fields.Choice("controls.pad." + ControlNames[control], pad.ButtonFor(driving), buttons, PadButtonNames.Of));
        }
        return pad;
    }

    private static void Section(StringBuilder text, string name) => text.AppendLine().Append('[').Append(name).AppendLine("]");

    private static void Line(StringBuilder text, string key, int value) =>
        text.Append(key).Append(" = ").AppendLine(value.ToString(CultureInfo.InvariantCulture));

    private static void Line(StringBuilder text, string key, bool value) => text.Append(key).Append(" = ").AppendLine(value ? "true" : "false");

    private static void Line(StringBuilder text, string key, string value) => text.Append(key).Append(" = \"").Append(value).AppendLine("\"");
}
