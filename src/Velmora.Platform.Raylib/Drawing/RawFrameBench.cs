using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Velmora.Platform.Rendering;
using Velmora.Platform.Rendering.Culling;
using Camera = Velmora.Platform.Rendering.Camera;
using Material = Velmora.Platform.Rendering.Material;
using Mesh = Velmora.Platform.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Velmora.Platform.Raylib.Drawing;

/// <summary>
/// The yardstick of <c>--bench-raw</c>: after each engine frame, draws the same passes again with raylib's own DrawMesh
/// and no engine in between, and times it: the shadow map (every caster the engine's map took in, merged into one
/// mesh, drawn with the same depth shader into a map of its own, every frame), the geometry the engine found visible
/// merged into one mesh per material with the same lit shader and light, the same sky, into the same picture (render
/// scale and samples), and the same interface. Merging happens outside the timed part, and only for groups whose
/// pieces changed since the last frame.
/// </summary>
/// <remarks>A benchmark tool: merging allocates. Main thread only, after the engine frame has been drawn.</remarks>
internal sealed class RawFrameBench : IDisposable
{
    /// <summary>What both sides draw, for the benchmark line.</summary>
    public const string Passes = "shadow map, lit geometry, sky and interface into the same picture";

    private readonly Dictionary<Material, MergedBatch> _batches = new(ReferenceEqualityComparer.Instance);
    private readonly MergedBatch _casters = new();
    private readonly Stopwatch _clock = new();
    private ShadowMap? _shadowMap;
    private Raylib_cs.Material _depthMaterial;

    /// <summary>How long the last raw frame took to draw and show, in milliseconds.</summary>
    public double LastMilliseconds { get; private set; }

    /// <summary>
    /// Draws and shows one raw frame of what <paramref name="scene"/> drew last into <paramref name="target"/>, with
    /// <paramref name="drawInterface"/> drawing the interface as the engine frame did.
    /// </summary>
    public void Draw(SceneRenderer scene, Camera camera, SceneTarget target, int windowWidth, int windowHeight, long frame, Action drawInterface)
    {
        Regroup(scene.Visible, frame);
        ShadowMap? engineMap = scene.LastShadowMap;
        if (engineMap is not null)
            RegroupCasters(scene.Casters, frame);
        _clock.Restart();
        Rl.BeginDrawing();
        uint shadowTexture = engineMap is not null ? DrawShadowMap(scene, engineMap) : 0;
        target.Begin();
        Rl.ClearBackground(SceneRenderer.ToColour(camera.Horizon));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        foreach (KeyValuePair<Material, MergedBatch> entry in _batches)
        {
            if (entry.Value.Gpu is not { } gpu || entry.Value.LastSeen != frame)
                continue;
            Raylib_cs.Material material = scene.PrepareRawDraw(entry.Key, shadowTexture);
            DrawAll(gpu, material);
        }
        scene.EndRawDraw();
        Rlgl.DisableDepthTest();
        scene.DrawSky(target);
        if (target.HoldsInterface)
            drawInterface();
        target.Present(windowWidth, windowHeight);
        if (!target.HoldsInterface)
            drawInterface();
        Rl.EndDrawing();
        LastMilliseconds = _clock.Elapsed.TotalMilliseconds;
    }

    // The same square, matrices and casters as the engine's map, drawn afresh every frame.
    private unsafe uint DrawShadowMap(SceneRenderer scene, ShadowMap engineMap)
    {
        if (_shadowMap is null || _shadowMap.Size != engineMap.Size)
        {
            _shadowMap?.Dispose();
            _shadowMap = new ShadowMap(engineMap.Size, engineMap.RadiusMetres, engineMap.DepthRangeMetres);
            _depthMaterial = Rl.LoadMaterialDefault();
            _depthMaterial.Shader = scene.DepthProgram.Shader;
        }
        _shadowMap.Begin();
        Rlgl.EnableDepthTest();
        scene.DepthProgram.Use();
        scene.DepthProgram.SetFrame(engineMap.GlViewProjection);
        if (_casters.Gpu is { } gpu)
            DrawAll(gpu, _depthMaterial);
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
        ShadowMap.End(Rl.GetRenderWidth(), Rl.GetRenderHeight());
        return _shadowMap.DepthTexture;
    }

    private static void DrawAll(GpuMesh gpu, Raylib_cs.Material material)
    {
        for (int slot = 0; slot < gpu.SlotCount; slot++)
        {
            RlMesh[] pieces = gpu.Pieces(slot);
            for (int p = 0; p < pieces.Length; p++)
                Rl.DrawMesh(pieces[p], material, Matrix4x4.Identity);
        }
    }

    private void RegroupCasters(ReadOnlySpan<VisibleRenderer> casters, long frame)
    {
        _casters.Pieces.Clear();
        for (int i = 0; i < casters.Length; i++)
        {
            VisibleRenderer seen = casters[i];
            if (!seen.Renderer.CastsShadows)
                continue;
            for (int slot = 0; slot < seen.Mesh.SubMeshCount; slot++)
            {
                if (!seen.Mesh.SubMesh(slot).IsEmpty)
                    _casters.Pieces.Add(new Piece(seen.Mesh, slot, seen.World));
            }
        }
        _casters.LastSeen = frame;
        long signature = Signature(_casters.Pieces);
        if (_casters.Gpu is not null && signature == _casters.Signature)
            return;
        _casters.Gpu?.Dispose();
        _casters.Gpu = _casters.Pieces.Count > 0 ? GpuMesh.Upload(Merge(Material.Default, _casters.Pieces)) : null;
        _casters.Signature = signature;
    }

    private void Regroup(ReadOnlySpan<VisibleRenderer> visible, long frame)
    {
        foreach (MergedBatch batch in _batches.Values)
            batch.Pieces.Clear();
        for (int i = 0; i < visible.Length; i++)
        {
            VisibleRenderer seen = visible[i];
            for (int slot = 0; slot < seen.Mesh.SubMeshCount; slot++)
            {
                if (seen.Mesh.SubMesh(slot).IsEmpty)
                    continue;
                Material material = seen.Renderer.MaterialAt(slot);
                if (!_batches.TryGetValue(material, out MergedBatch? batch))
                    _batches.Add(material, batch = new MergedBatch());
                batch.Pieces.Add(new Piece(seen.Mesh, slot, seen.World));
                batch.LastSeen = frame;
            }
        }
        foreach (KeyValuePair<Material, MergedBatch> entry in _batches)
        {
            MergedBatch batch = entry.Value;
            if (batch.LastSeen != frame)
                continue;
            long signature = Signature(batch.Pieces);
            if (batch.Gpu is not null && signature == batch.Signature)
                continue;
            batch.Gpu?.Dispose();
            batch.Gpu = GpuMesh.Upload(Merge(entry.Key, batch.Pieces));
            batch.Signature = signature;
        }
    }

    private static long Signature(List<Piece> pieces)
    {
        var hash = new HashCode();
        foreach (Piece piece in pieces)
        {
            hash.Add(RuntimeHelpers.GetHashCode(piece.Mesh));
            hash.Add(piece.Slot);
            hash.Add(piece.World);
        }
        return ((long)hash.ToHashCode() << 32) | (uint)pieces.Count;
    }

    // One sub-mesh of every piece, its vertices carried into world space, all in slot 0.
    private static Mesh Merge(Material material, List<Piece> pieces)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colours = new List<Rgba>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        var remap = new Dictionary<int, int>();
        foreach (Piece piece in pieces)
        {
            remap.Clear();
            Matrix4x4.Invert(piece.World, out Matrix4x4 inverse);
            Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
            ReadOnlySpan<int> source = piece.Mesh.SubMesh(piece.Slot);
            for (int i = 0; i < source.Length; i++)
            {
                int vertex = source[i];
                if (!remap.TryGetValue(vertex, out int merged))
                {
                    merged = positions.Count;
                    remap.Add(vertex, merged);
                    positions.Add(Vector3.Transform(piece.Mesh.Positions[vertex], piece.World));
                    normals.Add(Vector3.Normalize(Vector3.TransformNormal(piece.Mesh.Normals[vertex], normalMatrix)));
                    colours.Add(piece.Mesh.HasColours ? piece.Mesh.Colours[vertex] : Rgba.White);
                    uvs.Add(piece.Mesh.HasUvs ? piece.Mesh.Uvs[vertex] : Vector2.Zero);
                }
                indices.Add(merged);
            }
        }
        return new Mesh($"raw {material}", [.. positions], [.. normals], [[.. indices]], [.. colours], [.. uvs]);
    }

    public void Dispose()
    {
        foreach (MergedBatch batch in _batches.Values)
            batch.Gpu?.Dispose();
        _batches.Clear();
        _casters.Gpu?.Dispose();
        if (_shadowMap is not null)
        {
            _shadowMap.Dispose();
            // The material's maps are raylib's; its shader is the scene renderer's and unloaded with it.
            _depthMaterial.Shader = new Shader { Id = Rlgl.GetShaderIdDefault() };
            Rl.UnloadMaterial(_depthMaterial);
        }
    }

    private readonly record struct Piece(Mesh Mesh, int Slot, Matrix4x4 World);

    private sealed class MergedBatch
    {
        public List<Piece> Pieces { get; } = new();
        public GpuMesh? Gpu { get; set; }
        public long Signature { get; set; }
        public long LastSeen { get; set; } = -1;
    }
}
