using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.Rendering.Culling;
using Camera = Velmora.Platform.Rendering.Camera;
using Material = Velmora.Platform.Rendering.Material;
using RlMaterial = Raylib_cs.Material;

namespace Velmora.Platform.Raylib.Drawing;

/// <summary>
/// Draws the 3D scene of an engine as the chosen camera sees it: the sky, then the renderers that survive culling,
/// sorted and batched, lit by the scene's sun (with its shadow map), ambient light and fog.
/// </summary>
/// <remarks>Main thread only, between BeginDrawing and EndDrawing. Allocates nothing per frame once a scene's meshes are uploaded.</remarks>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const float ShadowRadiusMetres = 50f;
    private const float ShadowDepthRangeMetres = 250f;
    private const float NearShadowDepthRangeMetres = 150f;
    private static readonly Rgba DefaultLight = new(255, 246, 228);
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));

    private readonly LitProgram _lit = new(instanced: false);
    private readonly LitProgram _litInstanced = new(instanced: true);
    private readonly LitProgram _unshadowed = new(instanced: false, shadows: false);
    private readonly LitProgram _unshadowedInstanced = new(instanced: true, shadows: false);
    private readonly DepthProgram _depth = new(instanced: false);
    private readonly DepthProgram _depthInstanced = new(instanced: true);
    private readonly SkyProgram _sky = new();
    private readonly GpuCache _cache = new();
    private readonly BatchDrawer _drawer;
    private readonly RenderCuller _culler = new();
    private readonly DrawList _drawList = new();
    private readonly ShadowPass _shadows = new();
    private readonly ShadowPass _nearShadows = new();
    private float _nearShadowRadius;
    private readonly List<VisibleRenderer> _visible = new();
    private readonly List<VisibleRenderer> _stillVisible = new();
    private readonly List<VisibleRenderer> _movingVisible = new();
    private readonly DrawList _movingList = new();
    private readonly List<VisibleRenderer> _turningVisible = new();
    private readonly DrawList _turningList = new();
    private readonly StillBackdrop _backdrop = new();
    private readonly SceneLighting _defaultLighting = new();
    private RlMaterial _material;
    private long _frame;
    private int _indexBuilds;
    private FrameLight _lastLight;
    private bool _rawFrameStarted;
    private SkyView _lastSky;

    public SceneRenderer(RenderOptions options)
    {
        Options = options;
        _drawer = new BatchDrawer(_cache);
        _material = Rl.LoadMaterialDefault();
        _material.Shader = _lit.Shader;
    }

    /// <summary>The switches this renderer follows.</summary>
    public RenderOptions Options { get; }

    /// <summary>What the last frame took.</summary>
    public FrameDrawFigures LastFrame { get; private set; }

    /// <summary>Renderers drawn in the last frame.</summary>
    public int DrawnRenderers => LastFrame.Visible;

    /// <summary>A raylib material using the plain lit shader (for drawing outside the engine, as a benchmark does).</summary>
    public RlMaterial Material => _material;

    /// <summary>The GPU copies of meshes and textures.</summary>
    public GpuCache Cache => _cache;

    /// <summary>Times the still backdrop of a still view (<see cref="Camera.StillBackdrop"/>) has been drawn.</summary>
    public int BackdropRedraws => _backdrop.Redraws;

    /// <summary>What the last frame found visible; valid until the next <see cref="Draw"/>.</summary>
    public ReadOnlySpan<VisibleRenderer> Visible => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_visible);

    /// <summary>
    /// Draws the scene into <paramref name="target"/>: the shadow map first (into its own picture), then begins the
    /// target and draws the sky and the renderers into it. The caller presents the target.
    /// </summary>
    /// <returns>False when no camera is active (only the background is drawn).</returns>
    /// <remarks>
    /// <paramref name="covers"/> are window rectangles the interface will hide (in a window <paramref name="windowWidth"/>
    /// pixels wide): they are filled first with their panels' colours at the nearest depth, so nothing of the scene
    /// is shaded under them.
    /// </remarks>
    public bool Draw(Engine engine, SceneTarget target, ReadOnlySpan<Interface.CanvasRenderer.Cover> covers = default, int windowWidth = 0)
    {
        _frame++;
        if (_frame % 300 == 0)
            DropUnusedMeshes(engine.All<MeshRenderer>());
        Camera? camera = Camera.Choose(engine.All<Camera>());
        if (camera is null)
        {
            LastFrame = default;
            target.Begin();
            Rl.ClearBackground(new Color(0, 0, 0, 255));
            return false;
        }
        int width = target.Width, height = target.Height;
        _drawer.ResetCounts();
        _drawer.PlainFacades = !Options.WindowGrids;
        Vector3 eye = camera.Transform.Position;
        Matrix4x4 viewProjection = camera.ViewMatrix * camera.ProjectionMatrix(width / (float)Math.Max(1, height));
        Matrix4x4 glViewProjection = ClipSpace.ToGl(viewProjection);
        FrameLight light = Light(engine, camera, glViewProjection);

        float farthest = MathF.Min(camera.Far, CullView.FogLimit(light.FogDensity));
        long cullStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        CullScene(engine, viewProjection, eye, camera.FieldOfViewDegrees, height, farthest);
        bool overBackdrop = camera.StillBackdrop && _backdrop.Fit(width, height, target.Samples, Options.SmoothMovingOverBackdrop);
        if (!overBackdrop)
            _drawList.Build(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_visible), depthOnly: false, MinimumInstances, frontToBackFrom: eye);
        int visible = _visible.Count, culled = _culler.CulledCount;
        int cullMicroseconds = (int)(System.Diagnostics.Stopwatch.GetElapsedTime(cullStarted).Ticks / TimeSpan.TicksPerMicrosecond);
        // Over a still backdrop the view's map takes only the still casters; what moves gets a small map of its own.
        ShadowMap? shadows = Options.Shadows && Options.ShadowMapSize > 0 && light.LightColour != Vector3.Zero
            ? DrawShadowMap(eye, camera.Transform.Forward, light.LightDirection, stillOnly: overBackdrop)
            : null;
        light = light with { Shadows = shadows };
        _lastLight = light;
        _lastSky = new SkyView(glViewProjection, eye, camera.Sky, camera.Horizon);
        if (overBackdrop)
        {
            DrawOverBackdrop(camera, target, light, viewProjection);
            LastFrame = new FrameDrawFigures(_drawer.DrawCalls, _drawer.Triangles, visible, culled, cullMicroseconds);
            return true;
        }
        _backdrop.Forget();

        target.Begin();
        Rl.ClearBackground(ToColour(camera.Horizon));
        FillCovers(covers, windowWidth > 0 ? width / (float)windowWidth : 1f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        DrawLit(_drawList, light);
        DrawSky(target);
        LastFrame = new FrameDrawFigures(_drawer.DrawCalls + 1, _drawer.Triangles + 2, visible, culled, cullMicroseconds);
        return true;
    }

    // A frame without a shadow map is drawn by the programs that have no shadow lookups.
    private void DrawLit(DrawList list, in FrameLight light)
    {
        if (light.Shadows is null)
            _drawer.DrawLit(list, _unshadowed, _unshadowedInstanced, light, _frame);
        else
            _drawer.DrawLit(list, _lit, _litInstanced, light, _frame);
    }

    private const int Quads = 0x0007;
    private const float NearDepth = -0.0001f;

    // At the near end of the depth range every later fragment of the scene fails the depth test there, before shading.
    private static void FillCovers(ReadOnlySpan<Interface.CanvasRenderer.Cover> covers, float scale)
    {
        if (covers.IsEmpty)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(Quads);
        for (int i = 0; i < covers.Length; i++)
        {
            Rectangle area = covers[i].Area;
            Color colour = covers[i].Colour;
            float left = area.X * scale, top = area.Y * scale, right = (area.X + area.Width) * scale, bottom = (area.Y + area.Height) * scale;
            Rlgl.Color4ub(colour.R, colour.G, colour.B, 255);
            Rlgl.Vertex3f(left, top, NearDepth);
            Rlgl.Vertex3f(left, bottom, NearDepth);
            Rlgl.Vertex3f(right, bottom, NearDepth);
            Rlgl.Vertex3f(right, top, NearDepth);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
    }

    /// <summary>Draws the sky of the last frame again into <paramref name="target"/> (its depth decides where), as the frame did.</summary>
    internal void DrawSky(SceneTarget target)
    {
        int width = target.Width, height = target.Height;
        DrawSky(width, height, target.Direct ? Rl.GetRenderWidth() : width, target.Direct ? Rl.GetRenderHeight() : height);
    }

    // Over a picture of width × height in the current 2D view, whose pixels number pixelWidth × pixelHeight.
    private void DrawSky(int width, int height, int pixelWidth, int pixelHeight)
    {
        FrameLight light = _lastLight;
        _sky.Draw(_lastSky.GlViewProjection, _lastSky.Eye, width, height, pixelWidth, pixelHeight, LitShaderColour(_lastSky.Zenith), LitShaderColour(_lastSky.Horizon),
            light.FogColour, Vector3.Min(light.LightColour * 1.15f + new Vector3(0.1f), Vector3.One), -light.LightDirection);
    }

    /// <summary>The shadow casters the last frame's map took in (still and moving); valid until the next <see cref="Draw"/>.</summary>
    internal ReadOnlySpan<VisibleRenderer> Casters => _shadows.Casters;

    /// <summary>The last frame's shadow map, or null when it drew none.</summary>
    internal ShadowMap? LastShadowMap => _lastLight.Shadows;

    /// <summary>The depth program, for the raw yardstick's own shadow pass.</summary>
    internal DepthProgram DepthProgram => _depth;

    private readonly record struct SkyView(Matrix4x4 GlViewProjection, Vector3 Eye, Rgba Zenith, Rgba Horizon);

    // The city goes to the GPU (and into the sort tables) when its scene starts, not a block at a time as each first
    // comes into view, which would stutter and allocate while driving.
    private void UploadStaticMeshes()
    {
        StaticRendererIndex index = _culler.Index;
        for (int i = 0; i < index.Count; i++)
        {
            MeshRenderer renderer = index.RendererAt(i);
            if (renderer.Mesh is { } mesh)
                _cache.For(mesh, _frame);
            _drawList.Prepare(renderer);
            _shadows.Prepare(renderer);
        }
    }

    // Culled renderers are not drawn, yet their meshes are still wanted: only meshes no renderer holds may go.
    private void DropUnusedMeshes(IReadOnlyList<MeshRenderer> renderers)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].Mesh is { } mesh)
                _cache.KeepAlive(mesh, _frame);
        }
        _cache.DropUnused(_frame);
    }

    private void CullScene(Engine engine, in Matrix4x4 viewProjection, Vector3 eye, float fieldOfViewDegrees, int height, float farthest)
    {
        _culler.Refresh(engine.All<MeshRenderer>());
        if (_culler.IndexBuilds != _indexBuilds)
        {
            // A new set of static renderers is a new scene: the old one's meshes and materials need not be remembered.
            _indexBuilds = _culler.IndexBuilds;
            _drawList.Forget();
            _shadows.Forget();
            _nearShadows.Forget();
            UploadStaticMeshes();
        }
        CullView view = Options.Culling
            ? CullView.ForPerspective(viewProjection, eye, fieldOfViewDegrees, height, Options.SmallestPixelRadius, farthest, Options.DetailDistanceMetres)
            : new CullView(Frustum.Everything, eye, 0f, 0f);
        // Nearest first (as the callers build their lists), so that the depth test spares the shading of whatever they hide.
        _culler.Cull(view, _visible);
    }

    // The still view's frame: the still picture (static renderers and those that turn in place, sky, the still casters'
    // shadows) drawn only when what it shows changed, then the moving renderers over it inside the rectangle they
    // cover, with what turns in place drawn again there for the shadows they cast on it; the target is left unused.
    private void DrawOverBackdrop(Camera camera, SceneTarget target, in FrameLight light, in Matrix4x4 viewProjection)
    {
        _stillVisible.Clear();
        _movingVisible.Clear();
        _turningVisible.Clear();
        bool turningIsStill = PolygonOffsetGl.Available;
        for (int i = 0; i < _visible.Count; i++)
        {
            MeshRenderer renderer = _visible[i].Renderer;
            if (renderer.IsStatic || (renderer.TurnsInPlace && turningIsStill))
                _stillVisible.Add(_visible[i]);
            else
                _movingVisible.Add(_visible[i]);
            if (!renderer.IsStatic && renderer.TurnsInPlace && turningIsStill)
                _turningVisible.Add(_visible[i]);
        }
        int width = target.Width, height = target.Height;
        var key = new StillBackdrop.Key(light.ViewProjection, light.ViewPosition, light.LightDirection, light.LightColour, light.Ambient, light.FogColour,
            light.FogDensity, camera.Sky, camera.Horizon, width, height, target.Samples, StillLook());
        if (!_backdrop.Holds(key))
        {
            _backdrop.BeginStill(ToColour(camera.Horizon));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
            _drawList.Build(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_stillVisible), depthOnly: false, MinimumInstances,
                frontToBackFrom: light.ViewPosition);
            DrawLit(_drawList, light);
            DrawSky(width, height, width, height);
            _backdrop.EndStill(key);
        }
        // What turns in place changes only where the moving things' shadows fall on it.
        Vector3? shadowsAlong = light.Shadows is not null && _turningVisible.Count > 0 ? light.LightDirection : null;
        StillBackdrop.PixelArea area = StillBackdrop.AreaOf(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_movingVisible), viewProjection, width, height,
            shadowsAlong);
        if (area.IsEmpty)
        {
            _backdrop.ShowStillOnly();
        }
        else
        {
            ShadowMap? movingShadows = light.Shadows is null ? null
                : DrawNearShadowMap(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_movingVisible), light.LightDirection);
            _backdrop.BeginMoving(area);
            Rlgl.EnableDepthTest();
            // Without shadows, what turns in place looks in the rectangle as the still picture has it.
            if (_turningVisible.Count > 0 && movingShadows is not null)
            {
                // Over the picture of itself: a little nearer, so that it wins against its own old depth.
                _turningList.Build(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_turningVisible), depthOnly: false, MinimumInstances,
                    frontToBackFrom: light.ViewPosition);
                Rlgl.DrawRenderBatchActive();
                PolygonOffsetGl.PullNearer();
                DrawLit(_turningList, light with { Shadows = movingShadows });
                PolygonOffsetGl.Stop();
            }
            _movingList.Build(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_movingVisible), depthOnly: false, MinimumInstances,
                frontToBackFrom: light.ViewPosition);
            DrawLit(_movingList, light with { Shadows = movingShadows });
            Rlgl.DisableDepthTest();
            _backdrop.EndMoving(area);
        }
        _backdrop.Show(Rl.GetRenderWidth(), Rl.GetRenderHeight());
        target.TakeOver();
    }

    // A digest of what the still picture depends on besides the view and the light: the drawing options, the still
    // casters' map, and every static renderer in view with the look of its materials.
    private long StillLook()
    {
        var digest = new HashCode();
        digest.Add(Options.WindowGrids);
        digest.Add(Options.Shadows);
        digest.Add(Options.ShadowMapSize);
        digest.Add(_shadows.StillRedraws);
        digest.Add(_culler.IndexBuilds);
        digest.Add(_stillVisible.Count);
        for (int i = 0; i < _stillVisible.Count; i++)
        {
            MeshRenderer renderer = _stillVisible[i].Renderer;
            digest.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(renderer));
            digest.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(_stillVisible[i].Mesh));
            for (int slot = 0; slot < renderer.MaterialCount; slot++)
            {
                Material material = renderer.MaterialAt(slot);
                digest.Add(material.Colour);
                digest.Add(material.Emissive);
                digest.Add(material.Specular);
            }
        }
        return digest.ToHashCode();
    }

    private int MinimumInstances => Options.Instancing ? Math.Max(2, Options.MinimumInstances) : 0;

    private ShadowMap DrawShadowMap(Vector3 eye, Vector3 forward, Vector3 lightDirection, bool stillOnly = false)
    {
        int size = Math.Clamp(Options.ShadowMapSize, 256, 4096);
        // Most of the map lies ahead of the camera, where the picture is; a little stays behind for the car itself.
        var ahead = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z) + new Vector3(0f, 1e-4f, 0f));
        CullView? everything = Options.Culling ? null : new CullView(Frustum.Everything, eye, 0f, 0f);
        return _shadows.Draw(size, ShadowRadiusMetres, ShadowDepthRangeMetres, eye + ahead * (ShadowRadiusMetres * 0.55f), lightDirection, _culler,
            everything, _drawer, _depth, _depthInstanced, MinimumInstances, _frame, stillOnly);
    }

    // Over a still backdrop: a map of half the view map's texels over just the moving renderers' box, so a turning car's
    // shadow costs a small map, not a copy of the big one every frame; everything that may shade the box is in it.
    private ShadowMap DrawNearShadowMap(ReadOnlySpan<VisibleRenderer> moving, Vector3 lightDirection)
    {
        Bounds box = moving[0].Mesh.Bounds.Transformed(moving[0].World);
        for (int i = 1; i < moving.Length; i++)
            box = Bounds.Union(box, moving[i].Mesh.Bounds.Transformed(moving[i].World));
        // The map's centre steps, and it keeps its size while the box only changes a little as things turn in it.
        float needed = box.Size.Length() * 0.5f + ShadowPass.StepMetres * 0.75f;
        if (needed > _nearShadowRadius || needed < _nearShadowRadius * 0.6f)
            _nearShadowRadius = MathF.Ceiling(needed * 1.2f);
        float radius = _nearShadowRadius;
        int size = Math.Clamp(Options.ShadowMapSize / 2, 256, 2048);
        CullView? everything = Options.Culling ? null : new CullView(Frustum.Everything, box.Centre, 0f, 0f);
        return _nearShadows.Draw(size, radius, NearShadowDepthRangeMetres, box.Centre, lightDirection, _culler, everything, _drawer, _depth,
            _depthInstanced, MinimumInstances, _frame);
    }

    private FrameLight Light(Engine engine, Camera camera, in Matrix4x4 glViewProjection)
    {
        DirectionalLight? sun = DirectionalLight.Choose(engine.All<DirectionalLight>());
        SceneLighting values = SceneLighting.Choose(engine.All<SceneLighting>()) ?? _defaultLighting;
        Vector3 direction = sun?.Direction ?? DefaultLightDirection;
        Vector3 colour = sun is null ? LitShaderColour(DefaultLight) : LitShaderColour(sun.Colour, sun.Intensity);
        // A shorter view distance brings the fog nearer, and with it the distance past which nothing is drawn.
        float fogDensity = values.FogDensity / Math.Clamp(Options.ViewDistanceScale, 0.1f, 10f);
        return new FrameLight(glViewProjection, camera.Transform.Position, direction, colour, LitShaderColour(values.Ambient),
            LitShaderColour(values.FogColour), fogDensity, Shadows: null);
    }

    /// <summary>
    /// Prepares the plain lit shader for raylib's own DrawMesh calls inside BeginMode3D: its view from raylib's current
    /// matrices, <paramref name="material"/>'s colour and texture on <see cref="Material"/>. For drawing outside the
    /// engine, as the benchmarks do.
    /// </summary>
    internal void ApplyMaterial(Material material)
    {
        MaterialMap* albedo = &_material.Maps[(int)MaterialMapIndex.Albedo];
        albedo->Color = ToColour(material.Colour);
        albedo->Texture = material.Texture is { } pattern ? _cache.For(pattern) : DefaultTexture;
        Rlgl.DrawRenderBatchActive();
        _material.Shader = _lit.Shader;
        _lit.Use();
        _lit.SetRaylibView(Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        _lit.SetMaterial(material);
        Rlgl.DisableShader();
    }

    /// <summary>
    /// Readies <see cref="Material"/> for raylib's DrawMesh of world-space geometry in <paramref name="material"/>,
    /// lit exactly as the last frame was (same view, light, fog and shadow map). For the raw yardstick of --bench-raw;
    /// finish with <see cref="EndRawDraw"/>. The shadows are read from <paramref name="shadowDepthTexture"/> (a map drawn
    /// with the last frame's placement), or from the frame's own map when it is 0.
    /// </summary>
    internal RlMaterial PrepareRawDraw(Material material, uint shadowDepthTexture = 0)
    {
        // The program the engine's own draw of the frame used, so that both sides shade alike.
        LitProgram program = _lastLight.Shadows is null ? _unshadowed : _lit;
        _material.Shader = program.Shader;
        program.Use();
        if (!_rawFrameStarted)
        {
            _rawFrameStarted = true;
            program.SetFrame(_lastLight);
            if (_lastLight.Shadows is { } shadows)
            {
                Rlgl.ActiveTextureSlot(LitProgram.ShadowUnit);
                Rlgl.EnableTexture(shadowDepthTexture != 0 ? shadowDepthTexture : shadows.DepthTexture);
                Rlgl.ActiveTextureSlot(0);
            }
        }
        program.SetMaterial(material);
        MaterialMap* albedo = &_material.Maps[(int)MaterialMapIndex.Albedo];
        albedo->Color = ToColour(material.Colour);
        albedo->Texture = material.Texture is { } pattern ? _cache.For(pattern) : DefaultTexture;
        return _material;
    }

    /// <summary>Ends the raw draws of a frame: unbinds the shadow map.</summary>
    internal void EndRawDraw()
    {
        _rawFrameStarted = false;
        Rlgl.ActiveTextureSlot(LitProgram.ShadowUnit);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
    }

    private static Vector3 LitShaderColour(Rgba colour, float scale = 1f) => new Vector3(colour.R, colour.G, colour.B) * (scale / 255f);

    private static Texture2D DefaultTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public static Color ToColour(Rgba colour) => new(colour.R, colour.G, colour.B, colour.A);

    public void Dispose()
    {
        _drawer.Dispose();
        _backdrop.Dispose();
        _shadows.Dispose();
        _nearShadows.Dispose();
        _cache.Dispose();
        // The material's maps were allocated by raylib; its shader is ours and unloaded with the lit program.
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault() };
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = DefaultTexture;
        Rl.UnloadMaterial(_material);
        _lit.Dispose();
        _litInstanced.Dispose();
        _unshadowed.Dispose();
        _unshadowedInstanced.Dispose();
        _depth.Dispose();
        _depthInstanced.Dispose();
        _sky.Dispose();
    }
}
