using Velmora.Platform.Services;
using Velmora.State;

namespace Velmora;

/// <summary>What the command line asked for.</summary>
/// <param name="Level">Start this level (1 to 20) directly with the stored car, or null for the menus.</param>
/// <param name="Autoplay">The built-in driver plays.</param>
/// <param name="Headless">No window: frames run with a fixed step as fast as they can.</param>
/// <param name="DataDirectory">Where progress, the log and analytics go.</param>
/// <param name="Offline">Report no internet (ads then never show).</param>
/// <param name="Frames">Stop after this many frames, or null to run until the game quits.</param>
/// <param name="Scene">Open this scene instead of the first one.</param>
/// <param name="ScreenshotPath">Save the frame after <paramref name="Frames"/> to this file and exit.</param>
/// <param name="Bench">Print frame-time statistics as one JSON line when the run ends.</param>
/// <param name="VehicleReport">Measure each car's driving figures headless and print one JSON line per car.</param>
/// <param name="Seed">Seed of every random source, so a run can be repeated.</param>
/// <param name="LayoutPath">Read the city and levels from this layout file instead of the shipped one.</param>
/// <param name="Car">Store this car (0 or 1) as the chosen one before the first scene, as the showroom does.</param>
/// <param name="BenchRaw">With <paramref name="Bench"/> in a window, also draw each frame's geometry raw and compare.</param>
/// <param name="AdsFault">Make the ad service's loads fail, never finish or finish late (for trying the screens without ads).</param>
/// <param name="Records">Print one JSON line per level played (its best time, coins and stars) and exit.</param>
/// <param name="ReplayPath">Play this replay file instead of the player, and say whether it ends as it was recorded.</param>
/// <param name="SettingsDirectory">Where <c>settings.toml</c> is kept; null keeps it beside the data, as <c>--data-dir</c> does.</param>
/// <param name="AutoplayKeys">With <paramref name="Autoplay"/>: the built-in driver drives with keys only, as a keyboard player (<c>--autoplay keys</c>).</param>
/// <param name="Quality">Draw with this graphics preset for this run instead of the settings' (never saved).</param>
/// <param name="CheckLayoutPath">Check this layout file and play each of its levels with the built-in driver, instead of a run.</param>
/// <param name="AudioCapturePath">Write the game's mixed sound to this WAV file while it runs.</param>
/// <param name="Language">Show the interface in this language for this run (never saved); an unknown code shows English.</param>
/// <param name="PlayerReadmeTemplate">Print the player's README made from this template and the string tables, instead of a run.</param>
public sealed record GameOptions(
    int? Level,
    bool Autoplay,
    bool Headless,
    string DataDirectory,
    bool Offline,
    int? Frames,
    string? Scene,
    string? ScreenshotPath,
    bool Bench,
    bool VehicleReport,
    int Seed,
    string? LayoutPath = null,
    int? Car = null,
    bool BenchRaw = false,
    AdFault AdsFault = AdFault.None,
    string? SettingsDirectory = null,
    bool AutoplayKeys = false,
    GraphicsPreset? Quality = null,
    string? CheckLayoutPath = null,
    bool Records = false,
    string? ReplayPath = null,
    string? AudioCapturePath = null,
    string? Language = null,
    string? PlayerReadmeTemplate = null)
{
    /// <summary>The folder of <c>settings.toml</c>: <see cref="SettingsDirectory"/>, or the data folder.</summary>
    public string SettingsFolder => SettingsDirectory ?? DataDirectory;

    /// <summary>The per-user config folder: $XDG_CONFIG_HOME/Velmora (or the platform's equivalent).</summary>
    public static string DefaultSettingsDirectory =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Velmora");

    /// <summary>The per-user data folder: $XDG_DATA_HOME/Velmora (or the platform's equivalent).</summary>
    public static string DefaultDataDirectory =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Velmora");
}
