namespace Velmora.Platform.Raylib;

/// <summary>How the window opens and how long it runs.</summary>
/// <param name="DataDirectory">Where F12 screenshots go.</param>
/// <param name="Offline">Report no internet, whatever the network says.</param>
/// <param name="Frames">Stop after this many frames, or run until the window closes or the game quits.</param>
/// <param name="ScreenshotPath">Save the last frame (after <paramref name="Frames"/>, 10 when not given) as PNG here, then stop.</param>
/// <param name="VSync">Wait for the display between frames; a benchmark turns it off to measure the work itself.</param>
/// <param name="Title">The window title.</param>
/// <param name="Width">Initial width in pixels.</param>
/// <param name="Height">Initial height in pixels.</param>
/// <param name="Antialiasing">Smooth edges with 4x multisampling (asked of the display when the window opens).</param>
/// <param name="RawBench">
/// After each frame, draw what it showed again with plain raylib calls (one merged mesh per material) and time both,
/// for --bench-raw; the frame times then include the raw frames.
/// </param>
public sealed record WindowSettings(
    string DataDirectory,
    bool Offline = false,
    int? Frames = null,
    string? ScreenshotPath = null,
    bool VSync = true,
    string Title = "Velmora",
    int Width = 1280,
    int Height = 720,
    bool Antialiasing = true,
    bool RawBench = false);
