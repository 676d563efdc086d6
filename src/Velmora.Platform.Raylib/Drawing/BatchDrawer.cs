using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Rendering;
using Velmora.Platform.Rendering.Culling;
using Material = Velmora.Platform.Rendering.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Velmora.Platform.Raylib.Drawing;

/// <summary>
/// Sends a <see cref="DrawList"/> to the GPU with rlgl calls: one shader switch between the plain and the instanced
/// batches, a texture bind and material upload only when the next batch needs another, one model matrix per plain
/// copy, one instanced draw per instanced run. Counts the draw calls and triangles it sends.
/// </summary>
/// <remarks>Main thread only, with the programs' GL context current. Allocates nothing.</remarks>
internal sealed unsafe class BatchDrawer(GpuCache cache) : IDisposable
{
    private readonly InstanceBuffer _litInstances = new();
    private readonly InstanceBuffer _depthInstances = new();
    private uint _boundTexture;

    /// <summary>Façades are drawn without their window grids (a cheaper picture).</summary>
    public bool PlainFacades { get; set; }

    /// <summary>Draw calls sent since <see cref="ResetCounts"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles sent since <see cref="ResetCounts"/>.</summary>
    public int Triangles { get; private set; }

    /// <summary>Starts the counts of a new frame.</summary>
    public void ResetCounts()
    {
        DrawCalls = 0;
        Triangles = 0;
    }

    /// <summary>Draws <paramref name="list"/> lit, with the plain and instanced variants of the lit shader.</summary>
    public void DrawLit(DrawList list, LitProgram plain, LitProgram instanced, in FrameLight frame, long frameNumber)
    {
        _litInstances.Upload(list.Matrices);
        ReadOnlySpan<DrawBatch> batches = list.Batches;
        ReadOnlySpan<Matrix4x4> matrices = list.Matrices;
        LitProgram? current = null;
        _boundTexture = uint.MaxValue;
        for (int b = 0; b < batches.Length; b++)
        {
            ref readonly DrawBatch batch = ref batches[b];
            LitProgram program = batch.Instanced ? instanced : plain;
            if (program != current)
            {
                current = program;
                program.Use();
                program.SetFrame(frame);
                BindShadowMap(frame.Shadows);
            }
            BindTexture(batch.Material);
            program.SetMaterial(batch.Material);
            DrawBatch(program, _litInstances, batch, matrices, frameNumber);
        }
        Finish();
    }

    /// <summary>Draws <paramref name="list"/> into the bound depth target with the depth shader's two variants.</summary>
    public void DrawDepth(DrawList list, DepthProgram plain, DepthProgram instanced, in Matrix4x4 glViewProjection, long frameNumber)
    {
        _depthInstances.Upload(list.Matrices);
        ReadOnlySpan<DrawBatch> batches = list.Batches;
        ReadOnlySpan<Matrix4x4> matrices = list.Matrices;
        DepthProgram? current = null;
        for (int b = 0; b < batches.Length; b++)
        {
            ref readonly DrawBatch batch = ref batches[b];
            DepthProgram program = batch.Instanced ? instanced : plain;
            if (program != current)
            {
                current = program;
                program.Use();
                program.SetFrame(glViewProjection);
            }
            DrawBatch(program, _depthInstances, batch, matrices, frameNumber);
        }
        Finish();
    }

    // One batch's copies with the program in use: all at once from the instance buffer, or one model matrix at a time.
    private void DrawBatch(IModelProgram program, InstanceBuffer instances, in DrawBatch batch, ReadOnlySpan<Matrix4x4> matrices, long frameNumber)
    {
        RlMesh[] pieces = cache.For(batch.Mesh, frameNumber).Pieces(batch.Slot);
        if (batch.Instanced)
        {
            DrawInstanced(pieces, program.InstanceLocation, instances, batch);
            return;
        }
        for (int i = batch.FirstMatrix; i < batch.FirstMatrix + batch.Count; i++)
        {
            program.SetModel(matrices[i]);
            DrawPieces(pieces);
        }
    }

    private void DrawPieces(RlMesh[] pieces)
    {
        for (int p = 0; p < pieces.Length; p++)
        {
            RlMesh piece = pieces[p];
            Rlgl.EnableVertexArray(piece.VaoId);
            Rlgl.DrawVertexArrayElements(0, piece.TriangleCount * 3, null);
            DrawCalls++;
            Triangles += piece.TriangleCount;
        }
    }

    private void DrawInstanced(RlMesh[] pieces, int location, InstanceBuffer instances, in DrawBatch batch)
    {
        for (int p = 0; p < pieces.Length; p++)
        {
            RlMesh piece = pieces[p];
            Rlgl.EnableVertexArray(piece.VaoId);
            instances.Attach(location, batch.FirstMatrix);
            Rlgl.DrawVertexArrayElementsInstanced(0, piece.TriangleCount * 3, null, batch.Count);
            InstanceBuffer.Detach(location);
            DrawCalls++;
            Triangles += piece.TriangleCount * batch.Count;
        }
    }

    private void BindTexture(Material material)
    {
        uint texture = material.Texture is { } pattern && !(PlainFacades && pattern is WindowGridPattern)
            ? cache.For(pattern).Id
            : Rlgl.GetTextureIdDefault();
        if (texture == _boundTexture)
            return;
        _boundTexture = texture;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
    }

    private static void BindShadowMap(ShadowMap? shadows)
    {
        if (shadows is null)
            return;
        Rlgl.ActiveTextureSlot(LitProgram.ShadowUnit);
        Rlgl.EnableTexture(shadows.DepthTexture);
        Rlgl.ActiveTextureSlot(0);
    }

    private static void Finish()
    {
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(LitProgram.ShadowUnit);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        _litInstances.Dispose();
        _depthInstances.Dispose();
    }
}
