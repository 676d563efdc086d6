using System.Numerics;
using System.Runtime.InteropServices;

namespace Velmora.Platform.Rendering.Culling;

/// <summary>
/// Turns the visible renderers of a frame into draw batches sorted by texture, material and mesh, so that the window
/// changes textures and material uniforms only when the next batch needs another one, and copies of one mesh in one
/// material become one instanced draw.
/// </summary>
/// <remarks>
/// Plain batches come first, then the instanced ones (the two use different shader variants), unless the list is built
/// front to back from an eye: then the nearest batches come first, and flat ground last, so that the depth test
/// spares the shading of what lies behind. Reused every frame:
/// once its arrays have grown to the scene's size, building allocates nothing. Main thread only.
/// </remarks>
public sealed class DrawList
{
    // Sort keys: translucent (1 bit) | emissive (1) | texture (11) | material (20) | mesh (20) | slot (8), highest first.
    private const int SlotBits = 8;
    private const int MeshBits = 20;
    private const int MaterialBits = 20;
    private const int TextureBits = 11;
    private const int MaxSlots = 1 << SlotBits;
    private const int TranslucentShift = SlotBits + MeshBits + MaterialBits + TextureBits + 1;

    private readonly Dictionary<Mesh, int> _meshIds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Material, MaterialIds> _materialIds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TexturePattern, int> _textureIds = new();
    private readonly List<DrawBatch> _batches = new();
    private Item[] _items = new Item[256];
    private long[] _keys = new long[256];
    private int[] _order = new int[256];
    private Matrix4x4[] _matrices = new Matrix4x4[256];
    private float[] _batchDistances = new float[64];
    private int _count;

    /// <summary>The batches of the last build, plain ones first.</summary>
    public ReadOnlySpan<DrawBatch> Batches => CollectionsMarshal.AsSpan(_batches);

    /// <summary>The world matrices of every batch, each batch's run contiguous (row-vector convention).</summary>
    public ReadOnlySpan<Matrix4x4> Matrices => _matrices.AsSpan(0, _count);

    /// <summary>Sub-mesh draws in the list (a renderer of three used slots counts three).</summary>
    public int ItemCount => _count;

    /// <summary>
    /// Rebuilds the list from <paramref name="visible"/>. With <paramref name="depthOnly"/> materials are ignored and
    /// renderers that cast no shadow are left out (a shadow pass). Runs of at least <paramref name="minimumInstances"/>
    /// copies become instanced batches; 0 turns instancing off.
    /// </summary>
    /// <remarks>
    /// With <paramref name="frontToBackFrom"/> the batches are ordered by the distance from there to the nearest of their
    /// copies, with ground (anything lower than half a metre and wider than ten) after everything that stands on it.
    /// </remarks>
    public void Build(ReadOnlySpan<VisibleRenderer> visible, bool depthOnly, int minimumInstances, Vector3? frontToBackFrom = null)
    {
        if (_meshIds.Count >= 1 << MeshBits || _materialIds.Count >= 1 << MaterialBits || _textureIds.Count >= 1 << TextureBits)
            Forget();
        _count = 0;
        for (int i = 0; i < visible.Length; i++)
            AddSlots(visible[i], depthOnly);
        for (int i = 0; i < _count; i++)
            _order[i] = i;
        _keys.AsSpan(0, _count).Sort(_order.AsSpan(0, _count));
        Group(minimumInstances);
        if (frontToBackFrom is Vector3 eye)
            OrderFrontToBack(eye);
    }

    private const float GroundHeightMetres = 0.5f, GroundWidthMetres = 10f, GroundLast = 1e9f;

    private void OrderFrontToBack(Vector3 eye)
    {
        Span<DrawBatch> batches = CollectionsMarshal.AsSpan(_batches);
        if (_batchDistances.Length < batches.Length)
            _batchDistances = new float[Math.Max(batches.Length, _batchDistances.Length * 2)];
        Span<float> distances = _batchDistances.AsSpan(0, batches.Length);
        for (int b = 0; b < batches.Length; b++)
        {
            ref readonly DrawBatch batch = ref batches[b];
            float nearest = float.MaxValue;
            bool ground = true;
            for (int i = batch.FirstMatrix; i < batch.FirstMatrix + batch.Count; i++)
            {
                Bounds box = batch.Mesh.Bounds.Transformed(_matrices[i]);
                Vector3 size = box.Size;
                ground &= size.Y < GroundHeightMetres && MathF.Max(size.X, size.Z) > GroundWidthMetres;
                nearest = MathF.Min(nearest, Vector3.DistanceSquared(eye, Vector3.Clamp(eye, box.Min, box.Max)));
            }
            distances[b] = ground ? GroundLast + nearest : nearest;
        }
        distances.Sort(batches);
    }

    /// <summary>
    /// Gives <paramref name="renderer"/>'s mesh and materials their sort identifiers now, so that a renderer first
    /// coming into view later costs no allocation (call for a scene's static renderers when it starts).
    /// </summary>
    public void Prepare(MeshRenderer renderer)
    {
        if (renderer.Mesh is { } mesh)
            IdOf(mesh);
        for (int slot = 0; slot < renderer.MaterialCount; slot++)
            IdsOf(renderer.MaterialAt(slot));
    }

    private void AddSlots(in VisibleRenderer visible, bool depthOnly)
    {
        MeshRenderer renderer = visible.Renderer;
        if (depthOnly && !renderer.CastsShadows)
            return;
        Mesh mesh = visible.Mesh;
        long meshId = IdOf(mesh);
        int slots = Math.Min(mesh.SubMeshCount, MaxSlots);
        for (int slot = 0; slot < slots; slot++)
        {
            if (mesh.SubMesh(slot).IsEmpty)
                continue;
            Material material = renderer.MaterialAt(slot);
            long key = (meshId << SlotBits) | (uint)slot;
            if (!depthOnly)
            {
                MaterialIds ids = IdsOf(material);
                long emissive = material.Emissive ? 1L : 0L;
                key |= ((emissive << (TextureBits + MaterialBits)) | ((long)ids.Texture << MaterialBits) | (uint)ids.Material) << (MeshBits + SlotBits);
                if (material.IsTranslucent)
                    key |= 1L << TranslucentShift;
            }
            Append(new Item(mesh, slot, material, visible.World), key);
        }
    }

    private void Append(in Item item, long key)
    {
        if (_count == _items.Length)
        {
            int size = _items.Length * 2;
            Array.Resize(ref _items, size);
            Array.Resize(ref _keys, size);
            Array.Resize(ref _order, size);
            Array.Resize(ref _matrices, size);
        }
        _items[_count] = item;
        _keys[_count] = key;
        _count++;
    }

    // Equal keys are neighbours after the sort; each run of them is one batch. Plain runs go first, instanced after,
    // and see-through ones last of all, over everything they let show through.
    private void Group(int minimumInstances)
    {
        _batches.Clear();
        for (int pass = 0; pass < 3; pass++)
        {
            int start = 0;
            while (start < _count)
            {
                int end = start + 1;
                while (end < _count && _keys[end] == _keys[start])
                    end++;
                bool translucent = (_keys[start] >> TranslucentShift & 1) != 0;
                bool instanced = !translucent && minimumInstances > 0 && end - start >= minimumInstances;
                int passOf = translucent ? 2 : instanced ? 1 : 0;
                if (passOf == pass)
                    AddBatch(start, end, instanced);
                start = end;
            }
        }
    }

    private void AddBatch(int start, int end, bool instanced)
    {
        int first = _batches.Count == 0 ? 0 : _batches[^1].FirstMatrix + _batches[^1].Count;
        for (int i = start; i < end; i++)
            _matrices[first + i - start] = _items[_order[i]].World;
        ref readonly Item head = ref _items[_order[start]];
        _batches.Add(new DrawBatch(head.Mesh, head.Slot, head.Material, first, end - start, instanced));
    }

    private int IdOf(Mesh mesh)
    {
        ref int id = ref CollectionsMarshal.GetValueRefOrAddDefault(_meshIds, mesh, out bool known);
        if (!known)
            id = _meshIds.Count - 1;
        return id;
    }

    private MaterialIds IdsOf(Material material)
    {
        ref MaterialIds ids = ref CollectionsMarshal.GetValueRefOrAddDefault(_materialIds, material, out bool known);
        if (!known)
        {
            int texture = 0;
            if (material.Texture is { } pattern)
            {
                ref int textureId = ref CollectionsMarshal.GetValueRefOrAddDefault(_textureIds, pattern, out bool seen);
                if (!seen)
                    textureId = _textureIds.Count;
                texture = textureId;
            }
            ids = new MaterialIds(_materialIds.Count - 1, texture);
        }
        return ids;
    }

    /// <summary>
    /// Lets go of the meshes and materials seen so far (call on a scene switch, so the old scene's are not kept alive);
    /// identifiers only order the sort, so starting them afresh changes nothing drawn.
    /// </summary>
    public void Forget()
    {
        _meshIds.Clear();
        _materialIds.Clear();
        _textureIds.Clear();
    }

    private readonly record struct Item(Mesh Mesh, int Slot, Material Material, Matrix4x4 World);

    private readonly record struct MaterialIds(int Material, int Texture);
}
