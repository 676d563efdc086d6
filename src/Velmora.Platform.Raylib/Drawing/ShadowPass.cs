using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Platform.Rendering;
using Velmora.Platform.Rendering.Culling;

namespace Velmora.Platform.Raylib.Drawing;

/// <summary>
/// The sun's shadow map, redrawn only when what it shows has changed. The map's square follows the camera in steps
/// of several metres, so between steps the still casters (the city) give the same depth picture: it is drawn once
/// into a map of its own and copied, and only the casters that move are drawn over the copy each frame. A moving
/// caster that has moved less than half a texel since the last drawing (a turntable's slow turn) is not redrawn either.
/// </summary>
/// <remarks>Main thread only, with the window's GL context current. Allocates nothing once its lists have grown.</remarks>
internal sealed class ShadowPass : IDisposable
{
    /// <summary>How far the map's square moves at a time.</summary>
    public const float StepMetres = 4f;

    private readonly List<VisibleRenderer> _casters = new();
    private readonly List<VisibleRenderer> _still = new();
    private readonly List<VisibleRenderer> _moving = new();
    private readonly DrawList _stillList = new();
    private readonly DrawList _movingList = new();
    private readonly List<DrawnCaster> _lastMoving = new();
    private ShadowMap? _stillMap, _map;
    private Matrix4x4 _stillPlacement;
    private long _stillSignature = -1;
    private bool _mapValid;

    /// <summary>Every caster the last frame's square took in; valid until the next <see cref="Draw"/>.</summary>
    public ReadOnlySpan<VisibleRenderer> Casters => CollectionsMarshal.AsSpan(_casters);

    /// <summary>Maps drawn since the pass was made (for the benchmark line: fewer than frames when the map is reused).</summary>
    public int Redraws { get; private set; }

    /// <summary>Times the still casters' map has been drawn (a new square, or a still caster switched on or off).</summary>
    public int StillRedraws { get; private set; }

    /// <summary>
    /// Readies the shadow map of <paramref name="size"/> texels whose square is centred near <paramref name="focus"/>,
    /// for sunlight along <paramref name="lightDirection"/>, and returns it.
    /// </summary>
    /// <remarks>With <paramref name="stillOnly"/> the map of the still casters alone is readied and returned (where this GL can copy maps).</remarks>
    public ShadowMap Draw(int size, float radiusMetres, float depthRangeMetres, Vector3 focus, Vector3 lightDirection, RenderCuller culler,
        CullView? everything, BatchDrawer drawer, DepthProgram plain, DepthProgram instanced, int minimumInstances, long frame, bool stillOnly = false)
    {
        EnsureMaps(size, radiusMetres, depthRangeMetres);
        ShadowMap map = _map!;
        map.Place(focus, lightDirection, StepMetres);
        culler.Cull(everything ?? CullView.VolumeOnly(map.ViewProjection), _casters);
        Split();
        if (_stillMap is not ShadowMap stillMap)
        {
            // No copy between framebuffers on this GL: everything is drawn into the one map whenever anything changed.
            if (!_mapValid || map.ViewProjection != _stillPlacement || StillSignature() != _stillSignature || MovingChanged(map))
            {
                _stillPlacement = map.ViewProjection;
                _stillSignature = StillSignature();
                Render(map, _casters, _stillList, drawer, plain, instanced, minimumInstances, frame, clear: true);
                RememberMoving();
                _mapValid = true;
            }
            return map;
        }
        stillMap.Place(focus, lightDirection, StepMetres);
        bool stillChanged = stillMap.ViewProjection != _stillPlacement || StillSignature() != _stillSignature;
        if (stillChanged)
        {
            _stillPlacement = stillMap.ViewProjection;
            _stillSignature = StillSignature();
            StillRedraws++;
            Render(stillMap, _still, _stillList, drawer, plain, instanced, minimumInstances, frame, clear: true);
        }
        if (_moving.Count == 0 || stillOnly)
        {
            _mapValid = false;
            return stillMap;
        }
        if (stillChanged || !_mapValid || MovingChanged(map))
        {
            MultisampleGl.CopyDepth(stillMap.Framebuffer, map.Framebuffer, map.Size);
            Render(map, _moving, _movingList, drawer, plain, instanced, minimumInstances, frame, clear: false);
            RememberMoving();
            _mapValid = true;
        }
        return map;
    }

    /// <summary>Forgets what the maps hold (a new scene), so the next frame draws them afresh.</summary>
    public void Forget()
    {
        _stillSignature = -1;
        _mapValid = false;
        _lastMoving.Clear();
        _stillList.Forget();
        _movingList.Forget();
    }

    /// <summary>Gives a still renderer its sort identifiers now (as the scene starts), so it costs nothing later.</summary>
    public void Prepare(MeshRenderer renderer) => _stillList.Prepare(renderer);

    private void EnsureMaps(int size, float radiusMetres, float depthRangeMetres)
    {
        if (_map is not null && _map.Size == size && _map.RadiusMetres == radiusMetres && _map.DepthRangeMetres == depthRangeMetres)
            return;
        _map?.Dispose();
        _stillMap?.Dispose();
        _map = new ShadowMap(size, radiusMetres, depthRangeMetres);
        _stillMap = MultisampleGl.Available ? new ShadowMap(size, radiusMetres, depthRangeMetres) : null;
        Forget();
    }

    private void Split()
    {
        _still.Clear();
        _moving.Clear();
        Span<VisibleRenderer> casters = CollectionsMarshal.AsSpan(_casters);
        for (int i = 0; i < casters.Length; i++)
        {
            if (!casters[i].Renderer.CastsShadows)
                continue;
            (casters[i].Renderer.IsStatic ? _still : _moving).Add(casters[i]);
        }
    }

    // Which still renderers are in the square (one switched off or on changes it); their places never change.
    private long StillSignature()
    {
        long signature = _still.Count;
        for (int i = 0; i < _still.Count; i++)
            signature = signature * 31 + RuntimeHelpers.GetHashCode(_still[i].Renderer);
        return signature;
    }

    // A moving caster counts as moved once some point of it may have shifted by half a texel.
    private bool MovingChanged(ShadowMap map)
    {
        if (_lastMoving.Count != _moving.Count)
            return true;
        float tolerance = map.RadiusMetres / map.Size;
        for (int i = 0; i < _moving.Count; i++)
        {
            VisibleRenderer now = _moving[i];
            DrawnCaster then = _lastMoving[i];
            if (!ReferenceEquals(now.Renderer, then.Renderer) || !ReferenceEquals(now.Mesh, then.Mesh))
                return true;
            float reach = now.Mesh.Bounds.Size.Length() * 0.5f + Vector3.Distance(Vector3.Zero, now.Mesh.Bounds.Centre);
            if (Shift(now.World, then.World, reach) > tolerance)
                return true;
        }
        return false;
    }

    private static float Shift(in Matrix4x4 a, in Matrix4x4 b, float reach)
    {
        float translation = Vector3.Distance(a.Translation, b.Translation);
        float turn = MathF.Max(MathF.Max(Vector3.Distance(Row(a, 0), Row(b, 0)), Vector3.Distance(Row(a, 1), Row(b, 1))), Vector3.Distance(Row(a, 2), Row(b, 2)));
        return translation + turn * reach;
    }

    private static Vector3 Row(in Matrix4x4 m, int row) => row switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13),
        1 => new Vector3(m.M21, m.M22, m.M23),
        _ => new Vector3(m.M31, m.M32, m.M33),
    };

    private void RememberMoving()
    {
        _lastMoving.Clear();
        for (int i = 0; i < _moving.Count; i++)
            _lastMoving.Add(new DrawnCaster(_moving[i].Renderer, _moving[i].Mesh, _moving[i].World));
    }

    private void Render(ShadowMap map, List<VisibleRenderer> casters, DrawList list, BatchDrawer drawer, DepthProgram plain, DepthProgram instanced,
        int minimumInstances, long frame, bool clear)
    {
        Redraws++;
        list.Build(CollectionsMarshal.AsSpan(casters), depthOnly: true, minimumInstances);
        map.Begin(clear);
        Rlgl.EnableDepthTest();
        drawer.DrawDepth(list, plain, instanced, map.GlViewProjection, frame);
        Rlgl.DisableDepthTest();
        ShadowMap.End(Rl.GetRenderWidth(), Rl.GetRenderHeight());
    }

    public void Dispose()
    {
        _map?.Dispose();
        _stillMap?.Dispose();
    }

    private readonly record struct DrawnCaster(MeshRenderer Renderer, Velmora.Platform.Rendering.Mesh Mesh, Matrix4x4 World);
}
