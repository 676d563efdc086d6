using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Camera = Velmora.Platform.Rendering.Camera;
using Material = Velmora.Platform.Rendering.Material;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Velmora.Platform.Raylib.Drawing;

/// <summary>
/// Draws the 3D scene of an engine: the sky, then every enabled mesh renderer on an active object as seen by the
/// chosen camera, lit by the scene's light, ambient and fog.
/// </summary>
/// <remarks>Main thread only, between BeginDrawing and EndDrawing. Allocates nothing per frame once meshes are uploaded.</remarks>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly Rgba DefaultLight = new(255, 246, 228);

    private readonly LitShader _shader;
    private readonly GpuCache _cache = new();
    private RlMaterial _material;
    private readonly SceneLighting _defaultLighting = new();
    private long _frame;

    public SceneRenderer()
    {
        _shader = new LitShader();
        _material = Rl.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    /// <summary>Meshes renderers drew in the last frame.</summary>
    public int DrawnRenderers { get; private set; }

    /// <summary>The shader and a raylib material using it (for drawing outside the engine, as the benchmark does).</summary>
    public RlMaterial Material => _material;

    /// <summary>The scene shader (light, ambient, fog uniforms).</summary>
    public LitShader Shader => _shader;

    /// <summary>The GPU copies of meshes and textures.</summary>
    public GpuCache Cache => _cache;

    /// <summary>Draws the scene into the current target of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    /// <returns>False when no camera is active (only the background is drawn).</returns>
    public bool Draw(Engine engine, int width, int height)
    {
        _frame++;
        if (_frame % 300 == 0)
            _cache.DropUnused(_frame);
        Camera? camera = Camera.Choose(engine.All<Camera>());
        DrawnRenderers = 0;
        if (camera is null)
        {
            Rl.ClearBackground(new Color(0, 0, 0, 255));
            return false;
        }
        Rl.ClearBackground(ToColor(camera.Horizon));
        Rl.DrawRectangleGradientV(0, 0, width, height / 2 + 1, ToColor(camera.Sky), ToColor(camera.Horizon));
        SetLighting(engine, camera);
        BeginCamera(camera);
        DrawRenderers(engine.All<MeshRenderer>());
        Rl.EndMode3D();
        return true;
    }

    private void SetLighting(Engine engine, Camera camera)
    {
        DirectionalLight? light = DirectionalLight.Choose(engine.All<DirectionalLight>());
        SceneLighting? lighting = SceneLighting.Choose(engine.All<SceneLighting>());
        Vector3 direction = light?.Direction ?? Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
        Vector3 lightColor = light is null ? LitShader.ToVector(DefaultLight) : LitShader.ToVector(light.Color, light.Intensity);
        // Without a lighting component the scene gets the component's own defaults.
        SceneLighting values = lighting ?? _defaultLighting;
        _shader.SetScene(direction, lightColor, LitShader.ToVector(values.Ambient), LitShader.ToVector(values.FogColor),
            values.FogDensity, camera.Transform.Position);
    }

    private static void BeginCamera(Camera camera)
    {
        Vector3 position = camera.Transform.Position;
        Quaternion rotation = camera.Transform.Rotation;
        var view = new Camera3D
        {
            Position = position,
            Target = position + Vector3.Transform(-Vector3.UnitZ, rotation),
            Up = Vector3.Transform(Axes.Up, rotation),
            FovY = camera.FieldOfViewDegrees,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        Rl.BeginMode3D(view);
    }

    private void DrawRenderers(IReadOnlyList<MeshRenderer> renderers)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer renderer = renderers[i];
            if (renderer.Mesh is not { } mesh || !renderer.IsActiveAndEnabled)
                continue;
            GpuMesh gpu = _cache.For(mesh, _frame);
            // raylib takes its matrices the other way round from System.Numerics.
            Matrix4x4 model = Matrix4x4.Transpose(renderer.Transform.LocalToWorld);
            for (int slot = 0; slot < gpu.SlotCount; slot++)
            {
                RlMesh[] pieces = gpu.Pieces(slot);
                if (pieces.Length == 0)
                    continue;
                ApplyMaterial(renderer.MaterialAt(slot));
                for (int p = 0; p < pieces.Length; p++)
                    Rl.DrawMesh(pieces[p], _material, model);
            }
            DrawnRenderers++;
        }
    }

    /// <summary>Points the shared raylib material at <paramref name="material"/>'s colour, texture and glow.</summary>
    internal void ApplyMaterial(Material material)
    {
        MaterialMap* albedo = &_material.Maps[(int)MaterialMapIndex.Albedo];
        albedo->Color = ToColor(material.Color);
        albedo->Texture = material.Texture is { } pattern ? _cache.For(pattern) : DefaultTexture;
        _shader.SetEmissive(material.Emissive);
    }

    private static Texture2D DefaultTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };


    public static Color ToColor(Rgba color) => new(color.R, color.G, color.B, color.A);

    public void Dispose()
    {
        _cache.Dispose();
        // The material's maps were allocated by raylib; its shader is ours and unloaded with the LitShader.
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault() };
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = DefaultTexture;
        Rl.UnloadMaterial(_material);
        _shader.Dispose();
    }
}
