using System.Numerics;
using Raylib_cs;

namespace Velmora.Platform.Raylib.Drawing;

/// <summary>
/// A GPU buffer of world matrices for instanced draws: a frame's matrices go up in one upload, and each instanced
/// draw points its mesh's per-instance attribute at its own run of them.
/// </summary>
/// <remarks>Grows when a frame needs more room, and never shrinks. Needs the window's GL context; main thread only.</remarks>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int MatrixBytes = 64;

    private uint _buffer;
    private int _capacity;

    /// <summary>Sends <paramref name="matrices"/> (row-vector convention, which the shader reads as its column-vector mat4).</summary>
    public void Upload(ReadOnlySpan<Matrix4x4> matrices)
    {
        if (matrices.IsEmpty)
            return;
        if (matrices.Length > _capacity)
            Grow(Math.Max(matrices.Length, _capacity * 2));
        fixed (Matrix4x4* data = matrices)
            Rlgl.UpdateVertexBuffer(_buffer, data, matrices.Length * MatrixBytes, 0);
    }

    /// <summary>
    /// Points the bound vertex array's mat4 attribute at <paramref name="location"/> (four vec4 slots) to the matrices
    /// from <paramref name="firstMatrix"/> on, one per instance.
    /// </summary>
    public void Attach(int location, int firstMatrix)
    {
        Rlgl.EnableVertexBuffer(_buffer);
        for (int column = 0; column < 4; column++)
        {
            uint slot = (uint)(location + column);
            Rlgl.EnableVertexAttribute(slot);
            Rlgl.SetVertexAttribute(slot, 4, GlFloat, false, MatrixBytes, firstMatrix * MatrixBytes + column * 16);
            Rlgl.SetVertexAttributeDivisor(slot, 1);
        }
    }

    /// <summary>Switches the per-instance attribute off again, so a plain draw of the same mesh reads nothing stale.</summary>
    public static void Detach(int location)
    {
        for (int column = 0; column < 4; column++)
            Rlgl.DisableVertexAttribute((uint)(location + column));
        Rlgl.DisableVertexBuffer();
    }

    private void Grow(int capacity)
    {
        if (_buffer != 0)
            Rlgl.UnloadVertexBuffer(_buffer);
        _buffer = Rlgl.LoadVertexBuffer(null, capacity * MatrixBytes, true);
        if (_buffer == 0)
            throw new InvalidOperationException($"An instance buffer of {capacity} matrices could not be made.");
        _capacity = capacity;
    }

    public void Dispose()
    {
        if (_buffer != 0)
            Rlgl.UnloadVertexBuffer(_buffer);
        _buffer = 0;
    }
}
