using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;
using Velmora.Platform.Hosting;
using Velmora.Platform.Raylib.Audio;
using Velmora.Platform.Raylib.Drawing;
using Velmora.Platform.Raylib.Input;
using Velmora.Platform.Raylib.Interface;
using Velmora.Platform.Raylib.Services;
using Velmora.Platform.Raylib.Text;
using Velmora.Platform.Rendering;

namespace Velmora.Platform.Raylib;

/// <summary>
/// The game's window: it reads the devices into the engine's input, runs the engine's frame with the real time that
/// passed, and draws the scene and the canvases; it also owns the sound device and the desktop services.
/// </summary>
/// <remarks>
/// raylib allows one window per process, so there is at most one host. Open it before building the engine (the
/// engine takes its <see cref="Desktop"/> and <see cref="Audio"/>), run, then dispose. Main thread only.
/// </remarks>
public sealed partial class WindowHost : IDisposable
{
    private readonly WindowSettings _settings;
    private readonly ILogger _log;
    private readonly WindowInput _input = new();
    private readonly UiFont _font;
    private readonly FrameOverlay _overlay;
    private readonly NoticeBanner _notice;
    private readonly AdOverlay _ads;
    private readonly RawFrameBench? _raw;
    private readonly SceneTarget _target = new();
    private long _rawFrames;
    private bool _windowMultisampled;
    private bool _disposed;

    private WindowHost(WindowSettings settings, ILogger log, WindowDesktop desktop, RaylibAudio audio)
    {
        _settings = settings;
        _log = log;
        Desktop = desktop;
        Audio = audio;
        _font = UiFont.Load();
        Scene = new SceneRenderer(Rendering);
        Canvas = new CanvasRenderer(_font);
        _overlay = new FrameOverlay(_font);
        _notice = new NoticeBanner(_font, desktop);
        _ads = new AdOverlay(new AdPainter(_font));
        _raw = settings.RawBench ? new RawFrameBench() : null;
    }

    /// <summary>Clipboard, browser, reachability, notices and quit for this window.</summary>
    public WindowDesktop Desktop { get; }

    /// <summary>The sound device (silent when there is none).</summary>
    public RaylibAudio Audio { get; }

    /// <summary>How the 3D scene is drawn (shadows, instancing, culling); may change between frames.</summary>
    public RenderOptions Rendering { get; } = new();

    /// <summary>When set, each drawn frame's draw calls, triangles and visible and culled renderers go here (for --bench).</summary>
    public DrawFigureLog? DrawFigures { get; set; }

    /// <summary>
    /// With <see cref="DrawFigures"/> set, the processor time the whole process (the software renderer's threads
    /// included) spent per frame after the warm-up, in milliseconds; 0 before a run. Other programs on the machine
    /// blur it far less than the frame time.
    /// </summary>
    public double CpuMillisecondsPerFrame { get; private set; }

    /// <summary>The scene's render scale in the last frame, in percent of the window.</summary>
    public int RenderScaleInUse => _target.HoldsInterface ? 100 : Rendering.RenderScalePercent;

    /// <summary>What drawing the last frame's scene took.</summary>
    public FrameDrawFigures LastDrawFigures => Scene.LastFrame;

    internal SceneRenderer Scene { get; }

    /// <summary>The GPU's name as its driver gives it (for example "llvmpipe (LLVM 15.0.6, 256 bits)"), or "unknown".</summary>
    public string RendererName => NativeLogs.RendererName ?? "unknown";

    /// <summary>Samples per pixel of the scene's picture in the last frame (the window's own when it was opened with them).</summary>
    public int MsaaSamplesInUse => _target.Samples > 0 ? _target.Samples : _windowMultisampled ? 4 : 0;

    /// <summary>
    /// True when smooth edges can be switched while the game runs (the scene then has a multisampled picture of its
    /// own); false when only the window's multisampling, chosen when it opens, is to be had.
    /// </summary>
    public static bool MultisamplingAtOnce => MultisampleGl.Available;

    internal SceneTarget Target => _target;

    /// <summary>What both sides of --bench-raw draw, as the benchmark line names it.</summary>
    public static string RawBenchPasses => RawFrameBench.Passes;

    internal CanvasRenderer Canvas { get; }

    /// <summary>
    /// Opens the window, or returns null with the reason in <paramref name="problem"/> when no display can be opened
    /// (no <c>DISPLAY</c>, or the window system refuses).
    /// </summary>
    public static WindowHost? TryOpen(WindowSettings settings, ILogger log, out string problem)
    {
        if (FindDisplayProblem() is string missing)
        {
            problem = missing;
            return null;
        }
        NativeLogs.RouteInto(log);
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        // With a multisampled picture of the scene's own, the window needs none (it would cost every pixel four
        // samples, menus included); without one, the window's is the only smoothing there is.
        bool windowMultisampled = settings.Antialiasing && !MultisampleGl.Available;
        if (windowMultisampled)
            flags |= ConfigFlags.Msaa4xHint;
        if (settings.VSync)
            flags |= ConfigFlags.VSyncHint;
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(settings.Width, settings.Height, settings.Title);
        if (!Rl.IsWindowReady())
        {
            problem = "The window could not be opened (see the raylib lines above); run with --headless.";
            return null;
        }
        Rl.SetWindowMinSize(320, 180);
        // Esc belongs to the game (back, pause); closing is the window's close button or the game's quit.
        Rl.SetExitKey(KeyboardKey.Null);
        var desktop = new WindowDesktop(log, settings.Offline) { WindowOpen = true };
        var audio = new RaylibAudio(log);
        try
        {
            problem = string.Empty;
            var host = new WindowHost(settings, log, desktop, audio) { _windowMultisampled = windowMultisampled };
            host.PointRaylibFilesAtScreenshotFolder();
            return host;
        }
        catch
        {
            audio.Dispose();
            Rl.CloseWindow();
            throw;
        }
    }

    /// <summary>
    /// Why no window can be opened, found without touching the display or any file; null when a display is set.
    /// A run checks this before it writes anything to its data folder.
    /// </summary>
    public static string? FindDisplayProblem() =>
        OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            ? "No display is available (DISPLAY is not set); run with --headless, or under xvfb-run."
            : null;

    /// <summary>
    /// When set, gives the seconds each frame runs by instead of the time measured since the last frame (which it is
    /// passed): a replay plays its frames as they were recorded, at the display's pace. Null for real time.
    /// </summary>
    public Func<double, double>? FrameSecondsSource { get; set; }

    /// <summary>
    /// When set, called once a frame with the real time the frame before took, in milliseconds (from the second
    /// frame on): what the player sees of the frame rate.
    /// </summary>
    public Action<double>? FrameDrawn { get; set; }

    /// <summary>
    /// Runs frames until the window is closed, the game quits, or the settings' frame count is reached; with a
    /// screenshot path, the last frame is saved there. Returns the number of frames run.
    /// </summary>
    public int Run(Engine engine, FrameStatistics? statistics = null)
    {
        int limit = _settings.Frames ?? (_settings.ScreenshotPath is not null ? 10 : int.MaxValue);
        var clock = Stopwatch.StartNew();
        double last = 0;
        int frames = 0;
        statistics?.Start();
        int warmUp = DrawFigures?.WarmUpFrames ?? 0;
        TimeSpan cpuAtWarmUp = TimeSpan.Zero;
        while (frames < limit && !Rl.WindowShouldClose() && !engine.Desktop.QuitRequested)
        {
            double now = clock.Elapsed.TotalSeconds;
            // The first frame has no predecessor; it counts as one display refresh.
            double frameSeconds = frames == 0 ? 1.0 / 60.0 : now - last;
            last = now;
            if (frames > 0)
                FrameDrawn?.Invoke(frameSeconds * 1000.0);
            HandleWindowKeys();
            WatchWindowSize(now);
            CanvasViewport view = CanvasViewport.For(Rl.GetScreenWidth(), Rl.GetScreenHeight());
            ShowWindowShape(engine, view);
            _input.Read(engine.Input, view);
            _ads.TakePress(engine.Ads, engine.Input, view);
            TellPadChanges(engine.Input.GamepadConnected);
            engine.RunFrameAsOneBatch(FrameSecondsSource is { } source ? source(frameSeconds) : frameSeconds);
            Audio.Update();
            frames++;
            bool lastFrame = frames == limit;
            long drawStarted = Stopwatch.GetTimestamp();
            DrawFrame(engine, view, lastFrame ? _settings.ScreenshotPath : null);
            if (_raw is not null)
                DrawRawFrame(engine, view, Stopwatch.GetElapsedTime(drawStarted).TotalMilliseconds);
            engine.Input.EndFrame();
            _overlay.Record(frameSeconds);
            DrawFigures?.Record(Scene.LastFrame);
            statistics?.Record(frameSeconds);
            if (frames == warmUp && DrawFigures is not null)
                cpuAtWarmUp = Process.GetCurrentProcess().TotalProcessorTime;
        }
        if (DrawFigures is not null && frames > warmUp)
            CpuMillisecondsPerFrame = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtWarmUp).TotalMilliseconds / (frames - warmUp);
        return frames;
    }

    // The HUD and the banners keep to the window's real edges, so they are told where those lie in canvas units.
    private static void ShowWindowShape(Engine engine, CanvasViewport view)
    {
        Velmora.Platform.Ui.UiRect area = view.VisibleCanvasArea;
        engine.Interface.VisibleArea = area;
        engine.Ads.WindowArea = new Velmora.Platform.Services.AdRect(area.X, area.Y, area.Width, area.Height);
    }

    /// <summary>Draws one frame of <paramref name="engine"/> as it is now (scene, canvases, notice, overlay) and shows it.</summary>
    internal void DrawFrame(Engine engine, CanvasViewport view, string? screenshotPath = null)
    {
        Rl.BeginDrawing();
        // Under a full-window interstitial the game is not seen, so it is not drawn either.
        if (engine.Ads.Covering is null)
        {
            _target.Configure(view.WindowWidth, view.WindowHeight, Rendering.RenderScalePercent, _windowMultisampled ? 0 : Rendering.MsaaSamples);
            Canvas.FindCovers(engine, view);
            Scene.Draw(engine, _target, Canvas.Covers, view.WindowWidth);
            // At full scale the interface shares the scene's picture (and its smoothing); a smaller picture is
            // stretched first and the interface drawn over it at the window's own resolution.
            if (_target.HoldsInterface)
                Canvas.Draw(engine, view);
            _target.Present(view.WindowWidth, view.WindowHeight);
            if (!_target.HoldsInterface)
                Canvas.Draw(engine, view);
        }
        _ads.Draw(engine.Ads, view, Localisation.Of(engine));
        _notice.Draw(engine, view);
        _overlay.Draw(view);
        SaveRequestedScreenshot(screenshotPath);
        Rl.EndDrawing();
        NameRaylibScreenshot();
    }

    // The same visible geometry again without the engine, timed against the engine's own draw of the frame.
    private void DrawRawFrame(Engine engine, CanvasViewport view, double engineDrawMilliseconds)
    {
        if (global::Velmora.Platform.Rendering.Camera.Choose(engine.All<global::Velmora.Platform.Rendering.Camera>()) is not { } camera)
            return;
        _raw!.Draw(Scene, camera, _target, view.WindowWidth, view.WindowHeight, _rawFrames++, () =>
        {
            Canvas.Draw(engine, view);
            _ads.Draw(engine.Ads, view, Localisation.Of(engine));
            _notice.Draw(engine, view);
            _overlay.Draw(view);
        });
        DrawFigures?.RecordTimes(engineDrawMilliseconds, _raw.LastMilliseconds);
    }

    /// <summary>Frees the drawing resources, the font and the audio device, and closes the window; a second call does nothing.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _raw?.Dispose();
        _target.Dispose();
        _overlay.Dispose();
        Canvas.ReleaseMaps();
        Scene.Dispose();
        _font.Dispose();
        Audio.Dispose();
        Desktop.WindowOpen = false;
        Rl.CloseWindow();
    }
}
