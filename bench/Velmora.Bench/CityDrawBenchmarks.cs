using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Microsoft.Extensions.Logging.Abstractions;
using Velmora.Platform.Core;
using Velmora.Platform.Raylib;
using Velmora.Platform.Raylib.Interface;
using Velmora.Platform.Rendering;
using Velmora.Platform.Storage;
using Camera = Velmora.Platform.Rendering.Camera;
using Engine = Velmora.Platform.Core.Engine;
using Rl = Raylib_cs.Raylib;

namespace Velmora.Bench;

/// <summary>
/// A window frame of the generated city (<see cref="BenchTown"/>) seen by a chase camera at street level, drawn by
/// the engine with its defaults (culling, instancing, shadows, anti-aliasing) and with shadows or anti-aliasing
/// off, so what each costs shows. Prints the draw calls and triangles of a frame. Needs a display (xvfb-run on a server).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(CityDrawConfig))]
public class CityDrawBenchmarks
{
    private WindowHost? _window;
    private Engine _engine = null!;
    private Transform _eye = null!;
    private List<Transform> _cars = null!;
    private CanvasViewport _view;
    private int _frame;

    [Params(true, false)]
    public bool Shadows { get; set; }

    [Params(true, false)]
    public bool Antialiasing { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        _window = WindowHost.TryOpen(new WindowSettings(Path.GetTempPath(), Offline: true, VSync: false, Antialiasing: Antialiasing), NullLogger.Instance, out string problem)
            ?? throw new InvalidOperationException(problem);
        _window.Rendering.Shadows = Shadows;
        _engine = new Engine(new InMemoryIntStore(), NullLogger.Instance, _window.Desktop, _window.Audio);
        _engine.Build(engine =>
        {
            _cars = BenchTown.Build(engine);
            GameObject eye = engine.CreateObject("camera");
            Camera camera = eye.AddComponent<Camera>();
            camera.FieldOfViewDegrees = 70f;
            camera.Far = 600f;
            _eye = eye.Transform;
            GameObject sun = engine.CreateObject("sun");
            sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-2.35f, -0.78f, 0f);
            sun.AddComponent<DirectionalLight>();
            engine.CreateObject("lighting").AddComponent<SceneLighting>().FogDensity = 0.0045f;
        });
        _view = CanvasViewport.For(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        for (int i = 0; i < 30; i++)
            Frame();
        FrameDrawFigures figures = _window.LastDrawFigures;
        Console.WriteLine($"// shadows {Shadows}: {figures.DrawCalls} draw calls, {figures.Triangles} triangles, {figures.Visible} visible, {figures.Culled} culled");
    }

    [GlobalCleanup]
    public void CleanUp() => _window?.Dispose();

    /// <summary>One frame: the cars move on, the camera drives along a street, the engine runs and draws.</summary>
    [Benchmark]
    public void City_frame() => Frame();

    private void Frame()
    {
        _frame++;
        for (int i = 0; i < _cars.Count; i++)
            _cars[i].LocalPosition += new Vector3(0.2f, 0f, 0f);
        // Along the street between two rows of blocks, 8 m behind and 3 m above an imagined car.
        float along = (_frame % 600) * 0.5f - 150f;
        _eye.Position = new Vector3(along, 3f, BenchTown.Pitch * 0.5f);
        _eye.Rotation = Quaternion.CreateFromYawPitchRoll(-MathF.PI / 2f, -0.12f, 0f);
        _engine.RunFrame(1.0 / 60.0);
        _window!.DrawFrame(_engine, _view);
        _engine.Input.EndFrame();
    }

    private sealed class CityDrawConfig : ManualConfig
    {
        public CityDrawConfig()
        {
            // In process: the window and its GL context belong to this process and cannot be handed to a child.
            AddJob(Job.Default
                .WithToolchain(InProcessEmitToolchain.Instance)
                .WithStrategy(RunStrategy.Monitoring)
                .WithWarmupCount(5)
                .WithIterationCount(20)
                .WithInvocationCount(4)
                .WithUnrollFactor(1));
        }
    }
}
