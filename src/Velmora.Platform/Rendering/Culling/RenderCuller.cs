namespace Velmora.Platform.Rendering.Culling;

/// <summary>
/// Picks the renderers a view can see: static ones through a <see cref="StaticRendererIndex"/>, moving ones one by
/// one by their world box this frame. The index is rebuilt only when the set of static renderers changes (a scene
/// switch, a static renderer destroyed or added).
/// </summary>
/// <remarks>
/// Reused every frame: after the first frames of a scene, culling allocates nothing. Main thread only.
/// </remarks>
public sealed class RenderCuller
{
    private readonly List<MeshRenderer> _static = new();
    private readonly List<MeshRenderer> _moving = new();
    private readonly List<MeshRenderer> _scratch = new();
    private StaticRendererIndex _index = new([]);
    private int _seenCount = -1;
    private MeshRenderer? _seenLast;

    /// <summary>The index of static renderers as last built.</summary>
    public StaticRendererIndex Index => _index;

    /// <summary>Renderers the last <see cref="Cull"/> rejected (out of view or too small), static ones included.</summary>
    public int CulledCount { get; private set; }

    /// <summary>Times the static index has been built; for tests and the log.</summary>
    public int IndexBuilds { get; private set; }

    /// <summary>
    /// Takes note of the scene's renderers. Cheap when nothing was added or removed: the engine's list only grows at
    /// its end and loses destroyed entries, so its length and last entry tell whether it changed.
    /// </summary>
    public void Refresh(IReadOnlyList<MeshRenderer> renderers)
    {
        MeshRenderer? last = renderers.Count > 0 ? renderers[^1] : null;
        if (renderers.Count == _seenCount && ReferenceEquals(last, _seenLast))
            return;
        _seenCount = renderers.Count;
        _seenLast = last;
        _scratch.Clear();
        _moving.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer renderer = renderers[i];
            if (renderer.IsStatic && renderer.Mesh is not null)
                _scratch.Add(renderer);
            else
                _moving.Add(renderer);
        }
        if (SameRenderers(_scratch, _static))
            return;
        _static.Clear();
        _static.AddRange(_scratch);
        _index = new StaticRendererIndex(_static);
        IndexBuilds++;
    }

    /// <summary>Fills <paramref name="visible"/> (cleared first) with what <paramref name="view"/> keeps.</summary>
    public void Cull(in CullView view, List<VisibleRenderer> visible)
    {
        visible.Clear();
        int culled = _index.Query(view, visible);
        for (int i = 0; i < _moving.Count; i++)
        {
            MeshRenderer renderer = _moving[i];
            if (renderer.Mesh is not { } mesh || !renderer.IsActiveAndEnabled)
                continue;
            var world = renderer.Transform.LocalToWorld;
            Bounds box = mesh.Bounds.Transformed(world);
            if (!view.Frustum.Intersects(box) || view.IsNegligible(box.Size.Length() * 0.5f, box) || (renderer.IsDetail && view.IsDetailOutOfReach(box)))
            {
                culled++;
                continue;
            }
            visible.Add(new VisibleRenderer(renderer, mesh, world));
        }
        CulledCount = culled;
    }

    private static bool SameRenderers(List<MeshRenderer> a, List<MeshRenderer> b)
    {
        if (a.Count != b.Count)
            return false;
        for (int i = 0; i < a.Count; i++)
        {
            if (!ReferenceEquals(a[i], b[i]))
                return false;
        }
        return true;
    }
}
