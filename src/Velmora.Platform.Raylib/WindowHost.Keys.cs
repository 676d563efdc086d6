using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Velmora.Platform.Raylib;

public sealed partial class WindowHost
{
    private int _raylibScreenshots;
    private bool _raylibScreenshotPending;
    private bool _screenshotRequested;
    private void HandleWindowKeys()
    {
        bool altEnter = Rl.IsKeyPressed(KeyboardKey.Enter) && (Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt));
        if (Rl.IsKeyPressed(KeyboardKey.F11) || altEnter)
            // Borderless full screen keeps the desktop's video mode, so switching is quick and safe on every driver.
            Rl.ToggleBorderlessWindowed();
        if (Rl.IsKeyPressed(KeyboardKey.F3))
            _overlay.Visible = !_overlay.Visible;
        if (Rl.IsKeyPressed(KeyboardKey.F12))
            _screenshotRequested = true;
    }

    /// <summary>Saves what has been drawn so far this frame as a PNG (call before EndDrawing).</summary>
    private void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        Image image = Rl.LoadImageFromScreen();
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null)
                Directory.CreateDirectory(folder);
            if (!Rl.ExportImage(image, path))
                throw new IOException($"The screenshot could not be written to '{path}'.");
        }
        finally
        {
            Rl.UnloadImage(image);
        }
        _log.LogInformation("Saved a screenshot to {Path}.", path);
    }

    private void SaveRequestedScreenshot()
    {
        if (!_screenshotRequested)
            return;
        _screenshotRequested = false;
        string path = Path.Combine(_settings.DataDirectory, "screenshots", $"velmora-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        SaveScreenshot(path);
        // raylib also answers F12 on its own, writing screenshotNNN.png into the working folder when the frame ends.
        _raylibScreenshotPending = true;
    }

    private void TidyRaylibScreenshot()
    {
        if (!_raylibScreenshotPending)
            return;
        _raylibScreenshotPending = false;
        string stray = Path.Combine(Environment.CurrentDirectory, $"screenshot{_raylibScreenshots++:000}.png");
        // Only the copy raylib has just written is removed; our own is already in the data folder.
        if (File.Exists(stray) && DateTime.Now - File.GetLastWriteTime(stray) < TimeSpan.FromSeconds(5))
            File.Delete(stray);
    }
}
