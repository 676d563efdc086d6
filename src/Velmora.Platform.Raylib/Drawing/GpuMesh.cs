using System.Numerics;
using System.Runtime.InteropServices;
using Velmora.Platform.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Velmora.Platform.Raylib.Drawing;

/// <summary>
/// A <see cref="Mesh"/> on the GPU: each sub-mesh as one or more raylib meshes (raylib indexes with 16 bits, so a
/// slot of more than 65,535 vertices is cut into pieces). The CPU copies are freed once uploaded.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private const int MaxVerticesPerPiece = ushort.MaxValue;

    private readonly RlMesh[][] _slots;

    private GpuMesh(RlMesh[][] slots) => _slots = slots;

    /// <summary>The frame this mesh was last drawn in (for unloading meshes no scene uses any more).</summary>
    public long LastDrawnFrame { get; set; }

    /// <summary>Number of material slots.</summary>
    public int SlotCount => _slots.Length;

    /// <summary>The uploaded pieces of one slot (often one, empty for an unused slot).</summary>
    public RlMesh[] Pieces(int slot) => _slots[slot];

    /// <summary>Uploads every sub-mesh of <paramref name="mesh"/>. Needs the window's GL context (main thread).</summary>
    public static GpuMesh Upload(Mesh mesh)
    {
        var slots = new RlMesh[mesh.SubMeshCount][];
        var pieces = new List<RlMesh>();
        var remap = new Dictionary<int, int>();
        var triangleIndices = new List<int>();
        for (int slot = 0; slot < mesh.SubMeshCount; slot++)
        {
            pieces.Clear();
            ReadOnlySpan<int> indices = mesh.SubMesh(slot);
            int start = 0;
            while (start < indices.Length)
                start = UploadPiece(mesh, indices, start, remap, triangleIndices, pieces);
            slots[slot] = pieces.ToArray();
        }
        return new GpuMesh(slots);
    }

    /// <summary>Uploads triangles from <paramref name="start"/> until the piece is full; returns where it stopped.</summary>
    private static int UploadPiece(Mesh mesh, ReadOnlySpan<int> indices, int start, Dictionary<int, int> remap, List<int> vertices, List<RlMesh> pieces)
    {
        remap.Clear();
        vertices.Clear();
        var local = new List<ushort>();
        int end = start;
        while (end < indices.Length && remap.Count + 3 <= MaxVerticesPerPiece)
        {
            for (int corner = 0; corner < 3; corner++)
            {
                int source = indices[end + corner];
                if (!remap.TryGetValue(source, out int mapped))
                {
                    mapped = vertices.Count;
                    remap.Add(source, mapped);
                    vertices.Add(source);
                }
                local.Add((ushort)mapped);
            }
            end += 3;
        }
        pieces.Add(UploadVertices(mesh, vertices, local));
        return end;
    }

    private static RlMesh UploadVertices(Mesh mesh, List<int> vertices, List<ushort> indices)
    {
        int count = vertices.Count;
        var gpu = new RlMesh
        {
            VertexCount = count,
            TriangleCount = indices.Count / 3,
            Vertices = (float*)NativeMemory.Alloc((nuint)(count * 3 * sizeof(float))),
            Normals = (float*)NativeMemory.Alloc((nuint)(count * 3 * sizeof(float))),
            TexCoords = (float*)NativeMemory.Alloc((nuint)(count * 2 * sizeof(float))),
            Colors = (byte*)NativeMemory.Alloc((nuint)(count * 4)),
            // raylib draws indexed only while the mesh still points at its indices, and frees them itself on unload.
            Indices = (ushort*)Rl.MemAlloc((uint)(indices.Count * sizeof(ushort))),
        };
        ReadOnlySpan<Vector3> positions = mesh.Positions;
        ReadOnlySpan<Vector3> normals = mesh.Normals;
        ReadOnlySpan<Rgba> colours = mesh.Colours;
        ReadOnlySpan<Vector2> uvs = mesh.Uvs;
        for (int i = 0; i < count; i++)
        {
            int source = vertices[i];
            Vector3 p = positions[source], n = normals[source];
            gpu.Vertices[i * 3] = p.X; gpu.Vertices[i * 3 + 1] = p.Y; gpu.Vertices[i * 3 + 2] = p.Z;
            gpu.Normals[i * 3] = n.X; gpu.Normals[i * 3 + 1] = n.Y; gpu.Normals[i * 3 + 2] = n.Z;
            Vector2 uv = mesh.HasUvs ? uvs[source] : Vector2.Zero;
            gpu.TexCoords[i * 2] = uv.X; gpu.TexCoords[i * 2 + 1] = uv.Y;
            // Meshes without colours get white, so the shader's multiply leaves the material colour alone.
            Rgba c = mesh.HasColours ? colours[source] : Rgba.White;
            gpu.Colors[i * 4] = c.R; gpu.Colors[i * 4 + 1] = c.G; gpu.Colors[i * 4 + 2] = c.B; gpu.Colors[i * 4 + 3] = c.A;
        }
        for (int i = 0; i < indices.Count; i++)
            gpu.Indices[i] = indices[i];
        Rl.UploadMesh(ref gpu, false);
        if (gpu.VaoId == 0)
            throw new InvalidOperationException($"Mesh '{mesh.Name}' could not be uploaded to the GPU.");
        FreeCpuCopies(ref gpu);
        return gpu;
    }

    private static void FreeCpuCopies(ref RlMesh gpu)
    {
        // Drawing reads the vertex data from the GPU buffers; raylib's unload frees whatever pointers remain, so null them.
        NativeMemory.Free(gpu.Vertices); gpu.Vertices = null;
        NativeMemory.Free(gpu.Normals); gpu.Normals = null;
        NativeMemory.Free(gpu.TexCoords); gpu.TexCoords = null;
        NativeMemory.Free(gpu.Colors); gpu.Colors = null;
    }

    public void Dispose()
    {
        for (int slot = 0; slot < _slots.Length; slot++)
        {
            RlMesh[] pieces = _slots[slot];
            for (int i = 0; i < pieces.Length; i++)
                Rl.UnloadMesh(pieces[i]);
        }
    }
}
