using Raylib_cs;

namespace Velmora.Platform.Raylib;

public sealed partial class WindowHost
{
    /// <summary>True while the window fills the screen (borderless).</summary>
    public bool IsFullscreen => Rl.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Shows the window borderless over the whole screen, or as a window again; F11 and Alt+Enter toggle the same.</summary>
    public void SetFullscreen(bool fullscreen)
    {
        if (IsFullscreen != fullscreen)
            Rl.ToggleBorderlessWindowed();
    }

    /// <summary>Waits for the display between frames, or not; takes effect from the next frame.</summary>
    public void SetVSync(bool waitForDisplay)
    {
        if (waitForDisplay)
            Rl.SetWindowState(ConfigFlags.VSyncHint);
        else
            Rl.ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>Runs at most <paramref name="framesPerSecond"/> frames a second; 0 or less for no cap.</summary>
    public void SetFrameRateCap(int framesPerSecond) => Rl.SetTargetFPS(Math.Max(framesPerSecond, 0));
}
