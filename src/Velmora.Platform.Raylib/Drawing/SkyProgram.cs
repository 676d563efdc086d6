using System.Numerics;
using Raylib_cs;

namespace Velmora.Platform.Raylib.Drawing;

/// <summary>The sky behind the scene: zenith-to-horizon gradient, horizon haze of the fog's colour, and the sun.</summary>
internal sealed class SkyProgram : ShaderProgram
{
    private readonly int _inverseViewProjection, _resolution, _viewPosition, _zenith, _horizon, _haze, _sunColour, _toSun;

    public SkyProgram()
        : base("sky", null, ShaderSources.SkyFragment, instanced: false)
    {
        _inverseViewProjection = Location("inverseViewProjection");
        _resolution = Location("resolution");
        _viewPosition = Location("viewPosition");
        _zenith = Location("zenithColour");
        _horizon = Location("horizonColour");
        _haze = Location("hazeColour");
        _sunColour = Location("sunColour");
        _toSun = Location("toSun");
    }

    /// <summary>
    /// Fills the pixels of a picture of <paramref name="width"/> × <paramref name="height"/> that the scene left empty
    /// with the sky seen through <paramref name="glViewProjection"/>. Drawn after the scene, at the far end of the
    /// depth range with the depth test on, so the sky's shader runs only where sky shows.
    /// </summary>
    public void Draw(in Matrix4x4 glViewProjection, Vector3 eye, int width, int height, int pixelWidth, int pixelHeight, Vector3 zenith, Vector3 horizon, Vector3 haze, Vector3 sunColour, Vector3 toSun)
    {
        Matrix4x4.Invert(glViewProjection, out Matrix4x4 inverse);
        Rlgl.DrawRenderBatchActive();
        Use();
        SetTransform(_inverseViewProjection, inverse);
        // gl_FragCoord counts the target's pixels: the window's own, or those of a scaled picture.
        Set(_resolution, new Vector2(pixelWidth, pixelHeight));
        Set(_viewPosition, eye);
        Set(_zenith, zenith);
        Set(_horizon, horizon);
        Set(_haze, haze);
        Set(_sunColour, sunColour);
        Set(_toSun, toSun);
        Rl.BeginShaderMode(Shader);
        Rlgl.EnableDepthTest();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // The 2D view maps z = 0 to the near end of the depth range and z = -1 to the far end; just short of it
        // passes the depth test only where nothing of the scene was drawn.
        Corner(0f, 0f, 0f, 0f);
        Corner(0f, height, 0f, 1f);
        Corner(width, height, 1f, 1f);
        Corner(width, 0f, 1f, 0f);
        Rlgl.End();
        Rl.EndShaderMode();
        Rlgl.DisableDepthTest();
    }

    private const int Quads = 0x0007;
    private const float FarDepth = -0.9999f;

    private static void Corner(float x, float y, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(x, y, FarDepth);
    }
}
