using System.Numerics;

namespace Velmora.Platform.Raylib.Drawing;

/// <summary>A program that draws meshes at a place: one copy at a time by its model matrix, or many from an instance buffer.</summary>
internal interface IModelProgram
{
    /// <summary>The attribute of the per-instance matrix, or -1 for a program drawing one copy at a time.</summary>
    int InstanceLocation { get; }

    /// <summary>Sets the model matrix of the next single draw (row-vector convention).</summary>
    void SetModel(in Matrix4x4 world);
}
