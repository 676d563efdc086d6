using System.Numerics;

namespace Velmora.Platform.Rendering.Culling;

/// <summary>A renderer that passed culling this frame, with the mesh and world matrix it is drawn with.</summary>
/// <param name="Renderer">The renderer (its materials are read when the frame is drawn).</param>
/// <param name="Mesh">Its mesh at the time of culling.</param>
/// <param name="World">Local to world (row-vector convention).</param>
public readonly record struct VisibleRenderer(MeshRenderer Renderer, Mesh Mesh, Matrix4x4 World);
