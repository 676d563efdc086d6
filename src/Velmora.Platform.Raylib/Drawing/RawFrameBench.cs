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
/// The yardstick of <c>--bench-raw</c>: after each engine frame, draws the geometry the engine found visible in that
/// frame again, merged into one mesh per material, with raylib's own DrawMesh and the same lit shader, light and
/// shadow map, and no engine in between; and times it. Merging happens outside the timed part, and only for
/// materials whose visible pieces changed since the last frame.
/// </summary>
/// <remarks>A benchmark tool: merging allocates. Main thread only, after the engine frame has been drawn.</remarks>
internal sealed class RawFrameBench : IDisposable
{
    private readonly Dictionary<Material, MergedBatch> _batches = new(ReferenceEqualityComparer.Instance);
    private readonly Stopwatch _clock = new();

    /// <summary>How long the last raw frame took to draw and show, in milliseconds.</summary>
    public double LastMilliseconds { get; private set; }

    /// <summary>Draws and shows one raw frame of what <paramref name="scene"/> drew last, through <paramref name="camera"/>.</summary>
    public void Draw(SceneRenderer scene, Camera camera, int width, int height, long frame)
    {
        Regroup(scene.Visible, frame);
        _clock.Restart();
        Rl.BeginDrawing();
        Rl.ClearBackground(SceneRenderer.ToColour(camera.Horizon));
        Rl.DrawRectangleGradientV(0, 0, width, height / 2 + 1, SceneRenderer.ToColour(camera.Sky), SceneRenderer.ToColour(camera.Horizon));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        foreach (KeyValuePair<Material, MergedBatch> entry in _batches)
        {
            if (entry.Value.Gpu is not { } gpu || entry.Value.LastSeen != frame)
                continue;
            Raylib_cs.Material material = scene.PrepareRawDraw(entry.Key);
            for (int slot = 0; slot < gpu.SlotCount; slot++)
            {
                RlMesh[] pieces = gpu.Pieces(slot);
                for (int p = 0; p < pieces.Length; p++)
                    Rl.DrawMesh(pieces[p], material, Matrix4x4.Identity);
            }
        }
        scene.EndRawDraw();
        Rlgl.DisableDepthTest();
        Rl.EndDrawing();
        LastMilliseconds = _clock.Elapsed.TotalMilliseconds;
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
