using System.Runtime.CompilerServices;
using Velmora.Platform.Core;
using Velmora.Platform.Raylib;
using Velmora.Platform.Storage;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Window;

/// <summary>
/// The child-process side of <see cref="ScreenshotPlaceTests"/>: with <see cref="ProbeVariable"/> set to a data folder,
/// opens a real window on it, has raylib take the screenshot it takes on F12, asks for an F12 screenshot of our own,
/// runs a few frames and exits before any test framework starts. Without the variable it does nothing.
/// </summary>
internal static class RaylibFilesProbe
{
    public const string ProbeVariable = "VELMORA_RAYLIB_FILES_PROBE";
    public const string NoWindowExitCode = "3";

    [ModuleInitializer]
    internal static void RunWhenAsked()
    {
        string? dataFolder = Environment.GetEnvironmentVariable(ProbeVariable);
        if (string.IsNullOrEmpty(dataFolder))
            return;
        Environment.Exit(Run(dataFolder));
    }

    private static int Run(string dataFolder)
    {
        var log = new RecordingLogger();
        using WindowHost? window = WindowHost.TryOpen(new WindowSettings(dataFolder, Offline: true, Frames: 3), log, out string problem);
        if (window is null)
        {
            Console.Error.WriteLine(problem);
            return int.Parse(NoWindowExitCode, System.Globalization.CultureInfo.InvariantCulture);
        }
        // The very call raylib makes by itself when F12 is pressed.
        Raylib_cs.Raylib.TakeScreenshot("screenshot000.png");
        var engine = new Engine(new InMemoryIntStore(), log, window.Desktop, window.Audio);
        window.RequestScreenshot();
        window.Run(engine);
        foreach (string line in log.Lines)
            Console.Error.WriteLine(line);
        return 0;
    }
}
