using Microsoft.Extensions.Logging;
using Raylib_cs;
using Velmora.Platform.Storage;

namespace Velmora.Platform.Raylib;

public sealed partial class WindowHost
{
    /// <summary>The folder under the data folder where F12 screenshots go.</summary>
    public const string ScreenshotFolderName = "screenshots";

    private int _raylibScreenshots;
    private bool _screenshotRequested;
    private bool _raylibWritesInScreenshotFolder;

    /// <summary>False once the screenshot that the settings asked for could not be written (the run then failed).</summary>
    public bool ScreenshotSaved { get; private set; } = true;

    private string ScreenshotFolder => Path.Combine(Path.GetFullPath(_settings.DataDirectory), ScreenshotFolderName);

    /// <summary>Takes a screenshot at the end of this frame, as F12 does.</summary>
    internal void RequestScreenshot() => _screenshotRequested = true;

    private void HandleWindowKeys()
    {
        bool altEnter = Rl.IsKeyPressed(KeyboardKey.Enter) && (Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt));
        if (Rl.IsKeyPressed(KeyboardKey.F11) || altEnter)
            ToggleFullscreenByKey();
        if (Rl.IsKeyPressed(KeyboardKey.F3))
            _overlay.Visible = !_overlay.Visible;
        if (Rl.IsKeyPressed(KeyboardKey.F12))
            _screenshotRequested = true;
    }

    /// <summary>
    /// raylib answers F12 itself, at the end of the frame, by writing <c>screenshotNNN.png</c> into the folder that was
    /// the working folder when the window opened, over any file of that name. Pointing that folder at our screenshot
    /// folder keeps it from ever writing anywhere else. raylib keeps the folder as a pointer to the buffer that
    /// GetWorkingDirectory fills, so filling the buffer while the process stands in our folder is enough.
    /// </summary>
    private unsafe void PointRaylibFilesAtScreenshotFolder()
    {
        string workingFolder = Environment.CurrentDirectory;
        try
        {
            string folder = FolderForRaylibFiles();
            _raylibWritesInScreenshotFolder = folder == ScreenshotFolder;
            Environment.CurrentDirectory = folder;
            Rl.GetWorkingDirectory();
        }
        finally
        {
            Environment.CurrentDirectory = workingFolder;
        }
        FreeNextScratchName();
    }

    /// <summary>
    /// The screenshot folder, made if need be; when it cannot be made, a kernel folder in which no file can ever be
    /// created, so that raylib's own write fails harmlessly instead of landing in the working folder.
    /// </summary>
    private string FolderForRaylibFiles()
    {
        string nowhere = OperatingSystem.IsLinux() ? "/proc/self/fdinfo" : Environment.CurrentDirectory;
        try
        {
            // A link there would carry the player's screenshots out of the data folder, as a link in the log's place
            // would carry its lines: it is not followed.
            if (new DirectoryInfo(ScreenshotFolder).LinkTarget is string target)
            {
                _log.LogWarning("F12 screenshots cannot be saved: '{Folder}' is a symbolic link (to '{Target}'), which the game does not follow.", ScreenshotFolder, target);
                return nowhere;
            }
            Directory.CreateDirectory(ScreenshotFolder);
            return ScreenshotFolder;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning("F12 screenshots cannot be saved: '{Folder}' cannot be made ({Reason}).", ScreenshotFolder, failure.Message);
            return nowhere;
        }
    }

    /// <summary>
    /// Saves what has been drawn so far this frame as a PNG (call before EndDrawing); logs and returns false when it
    /// cannot. The picture is written beside <paramref name="path"/> under a name of its own, then renamed over it, so
    /// whatever stood there (a link, a pipe that would never take the bytes) is replaced, never written through.
    /// </summary>
    private bool SaveScreenshot(string path)
    {
        string fullPath = Path.GetFullPath(path);
        // raylib picks the format by the extension, so the name it writes still ends in .png.
        string partial = Path.Combine(Path.GetDirectoryName(fullPath) ?? ".", $".{Path.GetFileName(fullPath)}.{Environment.ProcessId}.partial.png");
        Rlgl.DrawRenderBatchActive();
        Image image = Rl.LoadImageFromScreen();
        try
        {
            if (Rl.ExportImage(image, partial))
            {
                File.Move(partial, fullPath, overwrite: true);
                _log.LogInformation("Saved a screenshot to {Path}.", path);
                return true;
            }
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            _log.LogError("The screenshot could not be put in place at '{Path}' ({Reason}).", path, failure.Message);
            TryDelete(partial);
            return false;
        }
        finally
        {
            Rl.UnloadImage(image);
        }
        _log.LogError("The screenshot could not be written to '{Path}'.", path);
        TryDelete(partial);
        return false;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done for a file that cannot even be removed; the error is already logged.
        }
    }

    private void SaveRequestedScreenshot(string? settingsPath)
    {
        if (settingsPath is not null && !SaveScreenshot(settingsPath))
            ScreenshotSaved = false;
    }

    /// <summary>After EndDrawing: raylib has written its F12 file into our folder; give it a name that never overwrites.</summary>
    private void NameRaylibScreenshot()
    {
        if (!_screenshotRequested)
            return;
        _screenshotRequested = false;
        string written = Path.Combine(ScreenshotFolder, $"screenshot{_raylibScreenshots++:000}.png");
        try
        {
            if (!File.Exists(written))
            {
                _log.LogError("The screenshot could not be saved in '{Folder}' (see the raylib line above).", ScreenshotFolder);
                return;
            }
            _log.LogInformation("Saved a screenshot to {Path}.", MoveToNameOfItsOwn(written));
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            _log.LogError("The screenshot could not be saved in '{Folder}' ({Reason}).", ScreenshotFolder, failure.Message);
        }
        FreeNextScratchName();
    }

    private string MoveToNameOfItsOwn(string written)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        string target = Path.Combine(ScreenshotFolder, $"velmora-{stamp}.png");
        for (int attempt = 2; File.Exists(target); attempt++)
            target = Path.Combine(ScreenshotFolder, $"velmora-{stamp}-{attempt}.png");
        File.Move(written, target);
        return target;
    }

    /// <summary>
    /// raylib writes its F12 file under the next <c>screenshotNNN.png</c> through whatever stands there: a pipe would
    /// stop the game for good, a link would carry the picture elsewhere. So before the first frame and after each
    /// shot the name is made free: a picture left there (by a run stopped between a shot and its renaming) gets a name
    /// of its own, and a pipe, a device or a link is removed. A folder there only makes raylib's write fail.
    /// </summary>
    private void FreeNextScratchName()
    {
        if (!_raylibWritesInScreenshotFolder)
            return;
        string scratch = Path.Combine(ScreenshotFolder, $"screenshot{_raylibScreenshots:000}.png");
        try
        {
            FileKind kind = RegularFile.Inspect(scratch, followLinks: false).Kind;
            if (kind is FileKind.Missing or FileKind.Folder)
                return;
            if (kind == FileKind.Regular)
            {
                _log.LogInformation("A screenshot left under raylib's name was kept as {Path}.", MoveToNameOfItsOwn(scratch));
                return;
            }
            File.Delete(scratch);
            _log.LogWarning("Removed a {Kind} that stood where raylib writes F12 screenshots ('{Path}').", kind, scratch);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning("F12 screenshots may not be saved: '{Path}' cannot be made free ({Reason}).", scratch, failure.Message);
        }
    }
}
