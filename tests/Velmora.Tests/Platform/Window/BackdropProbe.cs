using System.Numerics;
using System.Runtime.CompilerServices;
using Velmora.Platform.Core;
using Velmora.Platform.Raylib;
using Velmora.Platform.Raylib.Interface;
using Velmora.Platform.Rendering;
using Velmora.Platform.Storage;
using Velmora.Platform.Ui;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Window;

/// <summary>
/// The child-process side of the still-backdrop test: with <see cref="ProbeVariable"/> set to a folder, draws
/// <see cref="BuildStage"/> (a still camera over static blocks, a turning box over a turning disc, a panel) at 4 samples per pixel and
/// prints, as <c>redraws STEP=N</c> lines, how often the still backdrop had been drawn after each step: frames with
/// only the box turning, another window size, the camera moved, a static material repainted, a static renderer
/// switched off, and frames with nothing changed. It saves the frame drawn over the backdrop (<c>cached.bmp</c>), again
/// with the moving box drawn with one sample per pixel (<c>single.bmp</c>), the same frame drawn whole
/// (<c>whole.bmp</c>), and over the backdrop with the box casting its shadow on the disc (<c>shaded.bmp</c>, and with one
/// sample <c>shaded-single.bmp</c>), and prints the bytes allocated over a short and a long run of frames.
/// </summary>
internal static class BackdropProbe
{
    public const string ProbeVariable = "VELMORA_BACKDROP_PROBE_DIR";

    [ModuleInitializer]
    internal static void RunWhenAsked()
    {
        string? folder = Environment.GetEnvironmentVariable(ProbeVariable);
        if (string.IsNullOrEmpty(folder))
            return;
        Environment.Exit(Draw(folder));
    }

    private static int Draw(string folder)
    {
        var log = new RecordingLogger();
        using WindowHost? window = WindowProbe.Open(new WindowSettings(folder, Offline: true, Frames: 4, VSync: false), log);
        if (window is null)
            return WindowProbe.NoWindow;
        window.Rendering.MsaaSamples = 4;
        var engine = new Engine(new InMemoryIntStore(), log, window.Desktop, window.Audio);
        engine.Build(BuildStage);
        Camera camera = engine.All<Camera>()[0];
        MeshRenderer block = FindRenderer(engine, "block");

        window.Run(engine);
        Report(window, "first");
        window.Run(engine);
        Report(window, "turning");
        Raylib_cs.Raylib.SetWindowSize(960, 540);
        for (int i = 0; i < 20 && Raylib_cs.Raylib.GetScreenWidth() != 960; i++)
            window.Run(engine);
        Console.Out.WriteLine($"window {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}");
        window.Run(engine);
        Report(window, "resized");
        camera.Transform.Position += new Vector3(0.5f, 0f, 0f);
        window.Run(engine);
        Report(window, "moved");
        block.Material = new Material(new Rgba(90, 160, 220));
        window.Run(engine);
        Report(window, "repainted");
        block.Enabled = false;
        window.Run(engine);
        Report(window, "hidden");
        window.Run(engine);
        Report(window, "still");

        // Steady frames: a longer run allocates no more than a short one.
        var view = CanvasViewport.For(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        Frames(window, engine, view, 8);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(window, engine, view, 8);
        long shortRun = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        Frames(window, engine, view, 64);
        long longRun = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.Out.WriteLine($"alloc short={shortRun} long={longRun}");
        Report(window, "steady");

        Save(window, engine, view, Path.Combine(folder, "cached.png"));
        window.Rendering.SmoothMovingOverBackdrop = false;
        Save(window, engine, view, Path.Combine(folder, "single.png"));
        window.Rendering.SmoothMovingOverBackdrop = true;
        camera.StillBackdrop = false;
        Save(window, engine, view, Path.Combine(folder, "whole.png"));
        // Over the backdrop again, the box now shading the disc that turns under it, with one sample and with four.
        camera.StillBackdrop = true;
        FindRenderer(engine, "turning box").CastsShadows = true;
        Frames(window, engine, view, 2);
        Save(window, engine, view, Path.Combine(folder, "shaded.png"));
        window.Rendering.SmoothMovingOverBackdrop = false;
        Save(window, engine, view, Path.Combine(folder, "shaded-single.png"));
        foreach (string line in log.Lines)
            Console.Error.WriteLine(line);
        return 0;
    }

    private static void Frames(WindowHost window, Engine engine, CanvasViewport view, int count)
    {
        for (int i = 0; i < count; i++)
        {
            engine.RunFrameAsOneBatch(1.0 / 60.0);
            window.DrawFrame(engine, view);
        }
    }

    private static void Report(WindowHost window, string step) => Console.Out.WriteLine($"redraws {step}={window.Scene.BackdropRedraws}");

    private static void Save(WindowHost window, Engine engine, CanvasViewport view, string png)
    {
        window.DrawFrame(engine, view, png);
        WindowProbe.SaveBmpBeside(png);
    }

    private static MeshRenderer FindRenderer(Engine engine, string name)
    {
        foreach (MeshRenderer renderer in engine.All<MeshRenderer>())
        {
            if (renderer.GameObject.Name == name)
                return renderer;
        }
        throw new InvalidOperationException($"No renderer named {name}.");
    }

    /// <summary>
    /// A still camera (<see cref="Camera.StillBackdrop"/>) over static ground and blocks lit by a low sun, a red box
    /// in the middle that turns a little every frame over a grey disc turning in place, neither casting a shadow (so
    /// both ways of drawing agree), and an opaque panel in the top-left corner.
    /// </summary>
    public static void BuildStage(Engine engine)
    {
        GameObject eye = engine.CreateObject("camera");
        eye.Transform.Position = new Vector3(0f, 6f, 18f);
        eye.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f);
        Camera camera = eye.AddComponent<Camera>();
        camera.FieldOfViewDegrees = 50f;
        camera.StillBackdrop = true;
        GameObject sun = engine.CreateObject("sun");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-2.3f, -0.75f, 0f);
        sun.AddComponent<DirectionalLight>();
        engine.CreateObject("lighting").AddComponent<SceneLighting>();

        Add(engine, "ground", new MeshBuilder().AddBox(Vector3.Zero, new Vector3(200f, 1f, 200f)).Build("ground"), new Vector3(0f, -0.5f, 0f),
            new Material(Rgba.FromHex(0x3B3F45)), isStatic: true).CastsShadows = false;
        Mesh cube = new MeshBuilder().AddBox(new Vector3(0f, 0.5f, 0f), Vector3.One).Build("cube");
        for (int i = -3; i <= 3; i++)
        {
            string name = i == 0 ? "block" : $"block {i}";
            MeshRenderer building = Add(engine, name, cube, new Vector3(i * 6f, 0f, -14f), new Material(Rgba.FromHex(0xE8D5B7)), isStatic: true);
            building.Transform.LocalScale = new Vector3(4f, 5f + (i & 3) * 2f, 4f);
        }
        MeshRenderer box = Add(engine, "turning box", new MeshBuilder().AddBox(Vector3.Zero, new Vector3(3f, 1.5f, 1.5f)).Build("box"),
            new Vector3(0f, 1.5f, 0f), new Material(new Rgba(220, 40, 30)), isStatic: false);
        box.CastsShadows = false;
        box.GameObject.AddComponent<Spin>();
        // A disc turning under it, held in the backdrop and drawn again only where the box stands over it.
        MeshRenderer disc = Add(engine, "turning disc", new MeshBuilder().AddCylinder(new Vector3(0f, 0.1f, 0f), 2.6f, 0.2f, segments: 48).Build("disc"),
            Vector3.Zero, new Material(new Rgba(150, 156, 168)), isStatic: false);
        disc.CastsShadows = false;
        disc.TurnsInPlace = true;
        disc.GameObject.AddComponent<Spin>();

        Canvas canvas = engine.CreateCanvas("canvas");
        canvas.AddPanel("corner", new UiRect(20, 20, 300, 200), UiColour.Black);
    }

    private static MeshRenderer Add(Engine engine, string name, Mesh mesh, Vector3 position, Material material, bool isStatic)
    {
        GameObject thing = engine.CreateObject(name);
        thing.Transform.Position = position;
        MeshRenderer renderer = thing.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.IsStatic = isStatic;
        return renderer;
    }

    /// <summary>Turns its object by a fixed step each frame.</summary>
    private sealed class Spin : Component
    {
        private float _degrees;

        protected internal override void OnUpdate()
        {
            _degrees += 1.5f;
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, _degrees * MathF.PI / 180f);
        }
    }
}
