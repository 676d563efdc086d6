using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Microsoft.Extensions.Logging.Abstractions;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Velmora.Platform.Core;
using Velmora.Platform.Raylib;
using Velmora.Platform.Raylib.Interface;
using Velmora.Platform.Rendering;
using Velmora.Platform.Storage;
using Camera = Velmora.Platform.Rendering.Camera;
using Engine = Velmora.Platform.Core.Engine;
using Material = Velmora.Platform.Rendering.Material;
using Mesh = Velmora.Platform.Rendering.Mesh;

namespace Velmora.Bench;

/// <summary>
/// A frame of 5,000 lit boxes in a real window, drawn once through the engine (objects with mesh renderers, a camera,
/// a light) and once by calling raylib's DrawMesh directly with the same GPU mesh, shader and matrices. The ratio
/// column is the engine's overhead; the aim is at most 1.25. Needs a display: run under xvfb-run on a server.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(DrawBenchmarkConfig))]
public class DrawBenchmarks
{
    private const int Columns = 100;
    private const int Rows = 50;

    // raylib allows one window at a time, and its GL context belongs to the thread that opened it; the benchmark
    // runner may give each case a thread of its own, so each case opens the window in its set-up and closes it after.
    private WindowHost? _window;

    private Engine _engine = null!;
    private Matrix4x4[] _matrices = null!;
    private Raylib_cs.Mesh _gpuBox;
    private Camera _camera = null!;
    private Material _material = null!;
    private CanvasViewport _view;

    [GlobalSetup]
    public void SetUp()
    {
        _window = WindowHost.TryOpen(new WindowSettings(Path.GetTempPath(), Offline: true, VSync: false), NullLogger.Instance, out string problem)
            ?? throw new InvalidOperationException(problem);
        _engine = new Engine(new InMemoryIntStore(), NullLogger.Instance, _window.Desktop, _window.Audio);
        Mesh box = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(1.6f, 1.6f, 1.6f)).Build("bench box");
        var material = new Material(new Rgba(200, 120, 60));
        _matrices = new Matrix4x4[Columns * Rows];
        _engine.Build(engine =>
        {
            GameObject eye = engine.CreateObject("camera");
            eye.Transform.Position = new Vector3(0f, 60f, 110f);
            eye.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.55f);
            _camera = eye.AddComponent<Camera>();
            _camera.Far = 500f;
            GameObject sun = engine.CreateObject("sun");
            sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-0.6f, -0.9f, 0f);
            sun.AddComponent<DirectionalLight>();
            for (int i = 0; i < Columns * Rows; i++)
            {
                GameObject cube = engine.CreateObject("box");
                cube.Transform.Position = new Vector3((i % Columns - Columns / 2) * 2.5f, 0.8f, (i / Columns - Rows / 2) * 2.5f);
                cube.Transform.Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, i * 0.1f);
                MeshRenderer renderer = cube.AddComponent<MeshRenderer>();
                renderer.Mesh = box;
                renderer.Material = material;
                _matrices[i] = Matrix4x4.Transpose(cube.Transform.LocalToWorld);
            }
        });
        _view = CanvasViewport.For(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        _gpuBox = _window.Scene.Cache.For(box, 0).Pieces(0)[0];
        _material = material;
    }

    [GlobalCleanup]
    public void CleanUp() => _window?.Dispose();

    /// <summary>The same boxes with direct raylib calls: clear, camera, one DrawMesh per box.</summary>
    [Benchmark(Baseline = true)]
    public void Direct()
    {
        Rl.BeginDrawing();
        Rl.ClearBackground(new Color(196, 218, 236, 255));
        Vector3 position = _camera.Transform.Position;
        Rlgl.SetClipPlanes(_camera.Near, _camera.Far);
        Rl.BeginMode3D(new Camera3D(position, position + _camera.Transform.Forward, _camera.Transform.Up, _camera.FieldOfViewDegrees, CameraProjection.Perspective));
        _window!.Scene.ApplyMaterial(_material);
        Raylib_cs.Material material = _window.Scene.Material;
        for (int i = 0; i < _matrices.Length; i++)
            Rl.DrawMesh(_gpuBox, material, _matrices[i]);
        Rl.EndMode3D();
        Rl.EndDrawing();
    }

    /// <summary>The engine's frame of the same scene: run the frame, then draw it as the window does.</summary>
    [Benchmark]
    public void ThroughEngine()
    {
        _engine.RunFrame(1.0 / 60.0);
        _window!.DrawFrame(_engine, _view);
        _engine.Input.EndFrame();
    }

    private sealed class DrawBenchmarkConfig : ManualConfig
    {
        public DrawBenchmarkConfig()
        {
            // In process: the window and its GL context belong to this process and cannot be handed to a child.
            AddJob(Job.Default
                .WithToolchain(InProcessEmitToolchain.Instance)
                .WithStrategy(RunStrategy.Monitoring)
                .WithWarmupCount(5)
                .WithIterationCount(30)
                .WithInvocationCount(4)
                .WithUnrollFactor(1));
        }
    }
}
