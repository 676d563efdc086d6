using System.Numerics;
using System.Runtime.CompilerServices;
using Velmora.Platform.Core;
using Velmora.Platform.Raylib;
using Velmora.Platform.Rendering;
using Velmora.Platform.Storage;
using Velmora.Platform.Ui;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Window;

/// <summary>
/// The child-process side of the window smoke test. raylib opens one window per process and may end the process when
/// a window cannot be made, so the test starts this assembly again with <see cref="ProbeVariable"/> set to a PNG path;
/// this initializer then draws <see cref="Build"/> in a real window, saves the frame there and exits before any test
/// framework starts. Without the variable it does nothing.
/// </summary>
internal static class WindowProbe
{
    public const string ProbeVariable = "VELMORA_WINDOW_PROBE_PNG";

    // Where the test scene puts things, in the 1280x720 picture.
    public const string LabelText = "PROBE";

    [ModuleInitializer]
    internal static void RunWhenAsked()
    {
        string? path = Environment.GetEnvironmentVariable(ProbeVariable);
        if (string.IsNullOrEmpty(path))
            return;
        Environment.Exit(DrawAndSave(path, Build));
    }

    /// <summary>
    /// Draws <paramref name="build"/> in a real window for a few frames, saves the last one at <paramref name="path"/>
    /// (PNG, and a BMP beside it for the test to read), writes the log to standard error and returns the exit code: 3
    /// when no window could be opened.
    /// </summary>
    internal static int DrawAndSave(string path, Action<Engine> build)
    {
        var log = new RecordingLogger();
        using WindowHost? window = Open(new WindowSettings(Path.GetDirectoryName(path)!, Offline: true, Frames: 5, ScreenshotPath: path), log);
        if (window is null)
            return NoWindow;
        var engine = new Engine(new InMemoryIntStore(), log, window.Desktop, window.Audio);
        engine.Build(build);
        window.Run(engine);
        SaveBmpBeside(path);
        foreach (string line in log.Lines)
            Console.Error.WriteLine(line);
        return 0;
    }

    /// <summary>The exit code of a probe that could open no window.</summary>
    internal const int NoWindow = 3;

    /// <summary>Opens the probe's window, or writes why it could not to standard error and gives null.</summary>
    internal static WindowHost? Open(WindowSettings settings, RecordingLogger log)
    {
        WindowHost? window = WindowHost.TryOpen(settings, log, out string problem);
        if (window is null)
            Console.Error.WriteLine(problem);
        return window;
    }

    /// <summary>Writes the PNG at <paramref name="png"/> again as a BMP beside it, for the test to read back.</summary>
    internal static void SaveBmpBeside(string png)
    {
        // A BMP needs no decoder beyond a few header fields.
        Raylib_cs.Image image = Raylib_cs.Raylib.LoadImage(png);
        Raylib_cs.Raylib.ExportImage(image, Path.ChangeExtension(png, ".bmp"));
        Raylib_cs.Raylib.UnloadImage(image);
    }

    /// <summary>
    /// A red box lit from the upper left on a grey ground under a camera looking at it from the front, and a black
    /// panel with a white label in the top-left corner of the canvas.
    /// </summary>
    public static void Build(Engine engine)
    {
        GameObject cameraObject = engine.CreateObject("camera");
        cameraObject.Transform.Position = new Vector3(0f, 1.5f, 6f);
        cameraObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.15f);
        cameraObject.AddComponent<Camera>();

        GameObject sun = engine.CreateObject("sun");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-0.6f, -0.9f, 0f);
        sun.AddComponent<DirectionalLight>();
        engine.CreateObject("lighting").AddComponent<SceneLighting>().FogDensity = 0f;

        Mesh box = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(2f, 2f, 2f)).Build("box");
        GameObject boxObject = engine.CreateObject("box");
        boxObject.Transform.Position = new Vector3(0f, 1f, 0f);
        boxObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, 0.5f);
        boxObject.AddComponent<MeshRenderer>().Mesh = box;
        boxObject.GetComponent<MeshRenderer>()!.Material = new Material(new Rgba(220, 40, 30));

        Mesh ground = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(40f, 0.2f, 40f)).Build("ground");
        GameObject groundObject = engine.CreateObject("ground");
        groundObject.Transform.Position = new Vector3(0f, -0.1f, 0f);
        groundObject.AddComponent<MeshRenderer>().Mesh = ground;
        groundObject.GetComponent<MeshRenderer>()!.Material = new Material(new Rgba(110, 110, 110));

        Canvas canvas = engine.CreateCanvas("canvas");
        Panel panel = canvas.AddPanel("corner", new UiRect(20, 20, 300, 100), UiColour.Black);
        panel.AddLabel("probe label", new UiRect(0, 0, 300, 100), LabelText, fontSize: 64f, colour: UiColour.White);
    }
}
