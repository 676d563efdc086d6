namespace Velmora.Platform.Rendering.Culling;

/// <summary>
/// One run of draws that share a mesh, a material slot and a material: either a single GPU instanced draw of
/// <see cref="Count"/> copies, or <see cref="Count"/> plain draws one after the other.
/// </summary>
/// <param name="Mesh">The mesh.</param>
/// <param name="Slot">Which sub-mesh of it.</param>
/// <param name="Material">The material of that slot (unused by a depth-only list).</param>
/// <param name="FirstMatrix">Where the world matrices of the run start in <see cref="DrawList.Matrices"/>.</param>
/// <param name="Count">How many copies.</param>
/// <param name="Instanced">True when the copies go to the GPU as one instanced draw.</param>
public readonly record struct DrawBatch(Mesh Mesh, int Slot, Material Material, int FirstMatrix, int Count, bool Instanced);
