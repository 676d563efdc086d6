using System.Numerics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging.Abstractions;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.Rendering.Culling;
using Velmora.Platform.Storage;

namespace Velmora.Bench;

/// <summary>
/// The CPU side of drawing a city frame, headless: noting the renderers, culling them against the camera and the
/// sun's shadow square, and sorting both lists into batches. The aim is under 1 ms a frame for the whole city, with
/// nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class CullingBenchmarks
{
    private readonly RenderCuller _culler = new();
    private readonly DrawList _drawList = new();
    private readonly DrawList _casterList = new();
    private readonly List<VisibleRenderer> _visible = new();
    private readonly List<VisibleRenderer> _casters = new();
    private Engine _engine = null!;
    private List<Transform> _cars = null!;
    private int _frame;

    /// <summary>Renderers in the town.</summary>
    public int Renderers => _engine.All<MeshRenderer>().Count;

    [GlobalSetup]
    public void SetUp()
    {
        _engine = new Engine(new InMemoryIntStore(), NullLogger.Instance);
        _engine.Build(engine => _cars = BenchTown.Build(engine));
        for (int i = 0; i < 20; i++)
            Frame();
        Console.WriteLine($"// {Renderers} renderers, {_visible.Count} visible, {_culler.CulledCount} culled, {_drawList.Batches.Length} batches");
    }

    /// <summary>One frame's culling and sorting for a chase camera driving through town, cars moving.</summary>
    [Benchmark]
    public int Cull_and_sort_a_city_frame() => Frame();

    private int Frame()
    {
        _frame++;
        for (int i = 0; i < _cars.Count; i++)
            _cars[i].LocalPosition += new Vector3(0.2f, 0f, 0f);
        float heading = _frame * 0.01f;
        var eye = new Vector3(MathF.Sin(heading) * 300f, 3f, MathF.Cos(heading) * 300f);
        Vector3 forward = new(MathF.Cos(heading), -0.15f, -MathF.Sin(heading));
        Matrix4x4 viewProjection = Matrix4x4.CreateLookAt(eye, eye + forward, Axes.Up)
            * Matrix4x4.CreatePerspectiveFieldOfView(70f * MathF.PI / 180f, 16f / 9f, 0.3f, 1000f);
        _culler.Refresh(_engine.All<MeshRenderer>());
        _culler.Cull(CullView.ForPerspective(viewProjection, eye, 70f, 720, maxDistance: CullView.FogLimit(0.004f)), _visible);
        _drawList.Build(CollectionsMarshal.AsSpan(_visible), depthOnly: false, minimumInstances: 3);
        var sun = Vector3.Normalize(new Vector3(0.5f, -0.7f, -0.5f));
        Matrix4x4 light = Matrix4x4.CreateLookAt(eye - sun * 100f, eye, Axes.Up) * Matrix4x4.CreateOrthographic(100f, 100f, 0f, 350f);
        _culler.Cull(CullView.VolumeOnly(light), _casters);
        _casterList.Build(CollectionsMarshal.AsSpan(_casters), depthOnly: true, minimumInstances: 3);
        return _drawList.Batches.Length + _casterList.Batches.Length;
    }
}
