using System.Numerics;

namespace Velmora.Platform.Rendering.Culling;

/// <summary>
/// A bounding-volume tree over renderers that never move, built once, so that a culling pass skips whole districts
/// behind the camera with one box test instead of one per building.
/// </summary>
/// <remarks>
/// Each renderer is filed by its world box and matrix at build time and sits in exactly one leaf, so a query reports
/// it at most once. A query allocates nothing. Main thread only.
/// </remarks>
public sealed class StaticRendererIndex
{
    private const int LeafSize = 4;
    private const int MaxDepth = 48;

    private readonly Entry[] _entries;
    private readonly Node[] _nodes;
    private readonly int[] _stack = new int[MaxDepth * 4 + 4];
    private int _nodeCount;

    /// <summary>Files <paramref name="renderers"/> (each must have a mesh) by their current world pose.</summary>
    public StaticRendererIndex(IReadOnlyList<MeshRenderer> renderers)
    {
        _entries = new Entry[renderers.Count];
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer renderer = renderers[i];
            Mesh mesh = renderer.Mesh ?? throw new ArgumentException($"Static renderer on '{renderer.GameObject.Name}' has no mesh to index.", nameof(renderers));
            Matrix4x4 world = renderer.Transform.LocalToWorld;
            Bounds box = mesh.Bounds.Transformed(world);
            _entries[i] = new Entry(renderer, mesh, world, box, box.Size.Length() * 0.5f);
        }
        _nodes = new Node[Math.Max(1, 2 * renderers.Count)];
        if (_entries.Length > 0)
            Build(0, _entries.Length, depth: 0);
    }

    /// <summary>Number of renderers filed.</summary>
    public int Count => _entries.Length;

    /// <summary>The renderer filed at <paramref name="index"/> (any order).</summary>
    public MeshRenderer RendererAt(int index) => _entries[index].Renderer;

    /// <summary>
    /// Adds to <paramref name="visible"/> every filed renderer that is active and enabled, whose box <paramref name="view"/>
    /// keeps; returns how many filed renderers the view rejected (whether active or not).
    /// </summary>
    public int Query(in CullView view, List<VisibleRenderer> visible)
    {
        if (_entries.Length == 0)
            return 0;
        int culled = 0;
        int top = 0;
        _stack[top++] = 0;
        _stack[top++] = 0; // 1 when the node is known to lie wholly inside the frustum
        while (top > 0)
        {
            bool inside = _stack[--top] != 0;
            ref readonly Node node = ref _nodes[_stack[--top]];
            if (view.IsNegligible(node.LargestRadius, node.Box))
            {
                culled += node.Count;
                continue;
            }
            if (!inside)
            {
                Containment containment = view.Frustum.Classify(node.Box);
                if (containment == Containment.Outside)
                {
                    culled += node.Count;
                    continue;
                }
                inside = containment == Containment.Inside;
            }
            if (node.IsLeaf)
            {
                culled += CollectLeaf(node, inside, view, visible);
                continue;
            }
            _stack[top++] = node.Left;
            _stack[top++] = inside ? 1 : 0;
            _stack[top++] = node.Right;
            _stack[top++] = inside ? 1 : 0;
        }
        return culled;
    }

    private int CollectLeaf(in Node node, bool inside, in CullView view, List<VisibleRenderer> visible)
    {
        int culled = 0;
        for (int i = node.First; i < node.First + node.Count; i++)
        {
            ref readonly Entry entry = ref _entries[i];
            if ((!inside && !view.Frustum.Intersects(entry.Box)) || view.IsNegligible(entry.Radius, entry.Box)
                || (entry.Renderer.IsDetail && view.IsDetailOutOfReach(entry.Box)))
            {
                culled++;
                continue;
            }
            if (entry.Renderer.IsActiveAndEnabled)
                visible.Add(new VisibleRenderer(entry.Renderer, entry.Mesh, entry.World));
        }
        return culled;
    }

    private int Build(int first, int count, int depth)
    {
        int index = _nodeCount++;
        Bounds box = _entries[first].Box;
        Bounds centres = new(box.Centre, box.Centre);
        float largest = 0f;
        for (int i = first; i < first + count; i++)
        {
            box = Bounds.Union(box, _entries[i].Box);
            Vector3 centre = _entries[i].Box.Centre;
            centres = Bounds.Union(centres, new Bounds(centre, centre));
            largest = MathF.Max(largest, _entries[i].Radius);
        }
        if (count <= LeafSize || depth >= MaxDepth)
        {
            _nodes[index] = new Node(box, largest, first, count, Left: -1, Right: -1);
            return index;
        }
        // Split at the median along the widest spread of centres, so the tree stays balanced whatever the layout.
        Vector3 spread = centres.Size;
        int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        Array.Sort(_entries, first, count, new CentreComparer(axis));
        int half = count / 2;
        int left = Build(first, half, depth + 1);
        int right = Build(first + half, count - half, depth + 1);
        _nodes[index] = new Node(box, largest, first, count, left, right);
        return index;
    }

    private readonly record struct Entry(MeshRenderer Renderer, Mesh Mesh, Matrix4x4 World, Bounds Box, float Radius);

    // An inner node covers the entries of both children (First, Count), which the subtree counts of a rejected node need.
    private readonly record struct Node(Bounds Box, float LargestRadius, int First, int Count, int Left, int Right)
    {
        public bool IsLeaf => Left < 0;
    }

    private sealed class CentreComparer(int axis) : IComparer<Entry>
    {
        public int Compare(Entry a, Entry b)
        {
            Vector3 ca = a.Box.Min + a.Box.Max, cb = b.Box.Min + b.Box.Max;
            float va = axis == 0 ? ca.X : axis == 1 ? ca.Y : ca.Z;
            float vb = axis == 0 ? cb.X : axis == 1 ? cb.Y : cb.Z;
            return va.CompareTo(vb);
        }
    }
}
