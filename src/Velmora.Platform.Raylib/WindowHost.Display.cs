using Raylib_cs;

namespace Velmora.Platform.Raylib;

public sealed partial class WindowHost
{
    // A size counts as chosen once the window has kept it this long (a drag resizes it every frame).
    private const double ResizeSettleSeconds = 0.5;

    private (int Width, int Height) _reportedSize, _seenSize;
    private double _seenSince;
    private bool _sizeWatched;

    /// <summary>Raised when the player switches full screen on or off with F11 or Alt+Enter, with the new state.</summary>
    public event Action<bool>? FullscreenToggled;

    /// <summary>Raised when the player has resized the window and left it at its new size for half a second: width, height.</summary>
    public event Action<int, int>? WindowResized;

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

    private void ToggleFullscreenByKey()
    {
        // Borderless full screen keeps the desktop's video mode, so switching is quick and safe on every driver.
        Rl.ToggleBorderlessWindowed();
        FullscreenToggled?.Invoke(IsFullscreen);
    }

    /// <summary>Reports a window size the player has settled on; full screen sizes are the screen's, never reported.</summary>
    private void WatchWindowSize(double now)
    {
        (int, int) size = (Rl.GetScreenWidth(), Rl.GetScreenHeight());
        if (!_sizeWatched)
        {
            _reportedSize = _seenSize = size;
            _seenSince = now;
            _sizeWatched = true;
        }
        if (IsFullscreen || size != _seenSize)
        {
            _seenSize = size;
            _seenSince = now;
            return;
        }
        if (size == _reportedSize || now - _seenSince < ResizeSettleSeconds)
            return;
        _reportedSize = size;
        WindowResized?.Invoke(size.Item1, size.Item2);
    }

    /// <summary>Runs at most <paramref name="framesPerSecond"/> frames a second; 0 or less for no cap.</summary>
    public void SetFrameRateCap(int framesPerSecond) => Rl.SetTargetFPS(Math.Max(framesPerSecond, 0));
}
