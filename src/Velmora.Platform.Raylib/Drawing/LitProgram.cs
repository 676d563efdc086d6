using System.Numerics;
using Velmora.Platform.Rendering;

namespace Velmora.Platform.Raylib.Drawing;

/// <summary>
/// The scene's lit shader: a directional light with soft shadows, ambient light with a touch of sky from above,
/// a little specular, distance fog, and glow for emissive materials and texture pixels whose alpha is low (lit
/// windows). Material uniforms are uploaded only when they differ from the last draw's. Made without shadows
/// (<see cref="HasShadows"/> false), it has no shadow lookups at all and ignores a frame's shadow map: the variant for
/// frames drawn without one.
/// </summary>
internal sealed class LitProgram : ShaderProgram, IModelProgram
{
    /// <summary>The texture unit the shadow map is bound to (the material's texture uses unit 0).</summary>
    public const int ShadowUnit = 1;

    private readonly int _viewProjection, _model = -1, _normal = -1;
    private readonly int _colour, _emissive, _specular;
    private readonly int _lightDirection, _lightColour, _ambient, _fogColour, _fogDensity, _viewPosition;
    private readonly int _lightViewProjection = -1, _shadowOn = -1, _shadowTexel = -1, _shadowBias = -1, _shadowNormalOffset = -1;
    private MaterialState _material;

    public LitProgram(bool instanced, bool shadows = true)
        : base((instanced ? "instanced lit" : "lit") + (shadows ? string.Empty : " without shadows"), ShaderSources.Variant(ShaderSources.LitVertex, instanced),
            ShaderSources.Variant(ShaderSources.LitFragment, instanced, shadows), instanced)
    {
        HasShadows = shadows;
        _viewProjection = Location("viewProjection");
        if (!instanced)
        {
            _model = Location("matModel");
            _normal = Location("matNormal");
        }
        _colour = Location("colDiffuse");
        _emissive = Location("emissive");
        _specular = Location("specular");
        _lightDirection = Location("lightDirection");
        _lightColour = Location("lightColour");
        _ambient = Location("ambientColour");
        _fogColour = Location("fogColour");
        _fogDensity = Location("fogDensity");
        _viewPosition = Location("viewPosition");
        Use();
        Set(Location("texture0"), 0);
        if (shadows)
        {
            _lightViewProjection = Location("lightViewProjection");
            _shadowOn = Location("shadowOn");
            _shadowTexel = Location("shadowTexel");
            _shadowBias = Location("shadowBias");
            _shadowNormalOffset = Location("shadowNormalOffset");
            Set(Location("shadowMap"), ShadowUnit);
        }
        Raylib_cs.Rlgl.DisableShader();
    }

    /// <summary>True for the variant that reads the frame's shadow map.</summary>
    public bool HasShadows { get; }

    /// <summary>Sets the frame's shared uniforms; the program must be in use. Forgets the last material.</summary>
    public void SetFrame(in FrameLight frame)
    {
        SetTransform(_viewProjection, frame.ViewProjection);
        Set(_lightDirection, frame.LightDirection);
        Set(_lightColour, frame.LightColour);
        Set(_ambient, frame.Ambient);
        Set(_fogColour, frame.FogColour);
        Set(_fogDensity, frame.FogDensity);
        Set(_viewPosition, frame.ViewPosition);
        _material = default;
        if (!HasShadows)
            return;
        ShadowMap? shadows = frame.Shadows;
        Set(_shadowOn, shadows is null ? 0f : 1f);
        if (shadows is not null)
        {
            SetTransform(_lightViewProjection, shadows.GlViewProjection);
            Set(_shadowTexel, 1f / shadows.Size);
            Set(_shadowBias, shadows.DepthBias);
            Set(_shadowNormalOffset, shadows.NormalOffsetMetres);
        }
    }

    /// <summary>
    /// Sets the view-projection straight from a raylib matrix (column-vector convention) and turns shadows off, for
    /// draws outside the engine (raylib's own DrawMesh sets the model and normal matrices).
    /// </summary>
    public void SetRaylibView(in Matrix4x4 raylibMatrix)
    {
        Raylib_cs.Rlgl.SetUniformMatrix(_viewProjection, raylibMatrix);
        if (HasShadows)
            Set(_shadowOn, 0f);
    }

    /// <summary>Uploads the colour, glow and specular of <paramref name="material"/> where they differ from the last ones.</summary>
    public void SetMaterial(Material material)
    {
        var state = new MaterialState(material.Colour, material.Emissive, material.Specular, Known: true);
        if (state == _material)
            return;
        if (!_material.Known || state.Colour != _material.Colour)
            Set(_colour, new Vector4(state.Colour.R, state.Colour.G, state.Colour.B, state.Colour.A) / 255f);
        if (!_material.Known || state.Emissive != _material.Emissive)
            Set(_emissive, state.Emissive ? 1f : 0f);
        if (!_material.Known || state.Specular != _material.Specular)
            Set(_specular, state.Specular);
        _material = state;
    }

    /// <summary>Sets the model matrix of the next single draw (row-vector convention).</summary>
    public void SetModel(in Matrix4x4 world)
    {
        SetTransform(_model, world);
        // Normals go through the inverse transpose; the transposes of the two conventions cancel.
        Matrix4x4.Invert(world, out Matrix4x4 inverse);
        Raylib_cs.Rlgl.SetUniformMatrix(_normal, inverse);
    }

    private readonly record struct MaterialState(Rgba Colour, bool Emissive, float Specular, bool Known);
}
