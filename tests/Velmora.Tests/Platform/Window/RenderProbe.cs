using System.Numerics;
using System.Runtime.CompilerServices;
using Velmora.Platform.Core;
using Velmora.Platform.Raylib;
using Velmora.Platform.Raylib.Interface;
using Velmora.Platform.Rendering;
using Velmora.Platform.Storage;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Window;

/// <summary>
/// The child-process side of the batching picture test: with <see cref="ProbeVariable"/> set to a folder, draws
/// <see cref="BuildTown"/> once with culling and instancing on and once with both off, saves the two frames there as
/// <c>batched.bmp</c> and <c>plain.bmp</c>, prints each frame's draw calls, then draws it batched at half the render
/// scale (<c>half.bmp</c>), with 4 samples per pixel (<c>smooth.bmp</c>) and without shadows (<c>unshadowed.bmp</c>),
/// and exits.
/// </summary>
internal static class RenderProbe
{
    public const string ProbeVariable = "VELMORA_RENDER_PROBE_DIR";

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
        using WindowHost? window = WindowProbe.Open(new WindowSettings(folder, Offline: true, Frames: 3), log);
        if (window is null)
            return WindowProbe.NoWindow;
        var engine = new Engine(new InMemoryIntStore(), log, window.Desktop, window.Audio);
        engine.Build(BuildTown);
        int batched = DrawInto(window, engine, Path.Combine(folder, "batched.png"));
        window.Rendering.Instancing = false;
        window.Rendering.Culling = false;
        int plain = DrawInto(window, engine, Path.Combine(folder, "plain.png"));
        Console.Out.WriteLine($"draw_calls batched={batched} plain={plain}");
        window.Rendering.Instancing = true;
        window.Rendering.Culling = true;
        window.Rendering.RenderScalePercent = 50;
        DrawInto(window, engine, Path.Combine(folder, "half.png"));
        window.Rendering.RenderScalePercent = 100;
        window.Rendering.MsaaSamples = 4;
        DrawInto(window, engine, Path.Combine(folder, "smooth.png"));
        window.Rendering.MsaaSamples = 0;
        window.Rendering.Shadows = false;
        DrawInto(window, engine, Path.Combine(folder, "unshadowed.png"));
        foreach (string line in log.Lines)
            Console.Error.WriteLine(line);
        return 0;
    }

    private static int DrawInto(WindowHost window, Engine engine, string png)
    {
        window.Run(engine);
        int drawCalls = window.LastDrawFigures.DrawCalls;
        window.DrawFrame(engine, CanvasViewport.For(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()), png);
        WindowProbe.SaveBmpBeside(png);
        return drawCalls;
    }

    /// <summary>
    /// A small town seen from above a street: static blocks of two pastel materials, rows of identical trees and lamps
    /// (drawn instanced when instancing is on), a few two-material kiosks, and ground that casts no shadow; lit by a
    /// low sun so that everything throws a shadow.
    /// </summary>
    public static void BuildTown(Engine engine)
    {
        GameObject eye = engine.CreateObject("camera");
        eye.Transform.Position = new Vector3(0f, 22f, 48f);
        eye.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.42f);
        eye.AddComponent<Camera>().FieldOfViewDegrees = 70f;
        GameObject sun = engine.CreateObject("sun");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-2.3f, -0.75f, 0f);
        sun.AddComponent<DirectionalLight>();
        engine.CreateObject("lighting").AddComponent<SceneLighting>();

        Add(engine, new MeshBuilder().AddBox(Vector3.Zero, new Vector3(400f, 1f, 400f)).Build("ground"), new Vector3(0f, -0.5f, 0f),
            isStatic: true, new Material(Rgba.FromHex(0x3B3F45))).CastsShadows = false;
        Mesh block = new MeshBuilder().AddBox(new Vector3(0f, 0.5f, 0f), Vector3.One).Build("block");
        Material[] walls = [new Material(Rgba.FromHex(0xE8D5B7)), new Material(Rgba.FromHex(0xC7D3DD))];
        for (int x = -6; x <= 6; x++)
        {
            for (int z = -8; z <= 2; z++)
            {
                float height = 4f + (x * 7 + z * 13 & 7) * 2.5f;
                MeshRenderer building = Add(engine, block, new Vector3(x * 12f, 0f, z * 12f), isStatic: true, walls[(x + z) & 1]);
                building.Transform.LocalScale = new Vector3(8f, height, 8f);
            }
        }
        Mesh tree = new MeshBuilder().AddCylinder(new Vector3(0f, 1f, 0f), 0.2f, 2f, 8).AddBox(new Vector3(0f, 3f, 0f), new Vector3(2f, 2f, 2f), slot: 1).Build("tree");
        Mesh lamp = new MeshBuilder().AddBox(new Vector3(0f, 2.5f, 0f), new Vector3(0.2f, 5f, 0.2f)).Build("lamp");
        Material bark = new(Rgba.FromHex(0x6B4F33)), leaves = new(Rgba.FromHex(0x3E8E41)), steel = new(Rgba.FromHex(0x8E8A83));
        for (int i = -20; i <= 20; i++)
        {
            Add(engine, tree, new Vector3(i * 4f, 0f, 30f), isStatic: false, bark, leaves);
            Add(engine, lamp, new Vector3(i * 4f + 2f, 0f, 24f), isStatic: false, steel);
        }
        Mesh kiosk = new MeshBuilder().AddBox(new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 2f)).AddBox(new Vector3(0f, 2.2f, 0f), new Vector3(3.4f, 0.4f, 2.4f), slot: 1).Build("kiosk");
        for (int i = -3; i <= 3; i++)
            Add(engine, kiosk, new Vector3(i * 9f, 0f, 36f), isStatic: false, new Material(Rgba.FromHex(0xD9A38A)), new Material(Rgba.FromHex(0x5B7A99)) { Specular = 0.5f });
    }

    private static MeshRenderer Add(Engine engine, Mesh mesh, Vector3 position, bool isStatic, params Material[] materials)
    {
        GameObject thing = engine.CreateObject(mesh.Name);
        thing.Transform.Position = position;
        MeshRenderer renderer = thing.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Materials = materials;
        renderer.IsStatic = isStatic;
        return renderer;
    }
}
