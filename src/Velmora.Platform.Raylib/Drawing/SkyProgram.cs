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
        _zenith = Location("zenithColor");
        _horizon = Location("horizonColor");
        _haze = Location("hazeColor");
        _sunColour = Location("sunColor");
        _toSun = Location("toSun");
    }

    /// <summary>Fills a picture of <paramref name="width"/> × <paramref name="height"/> pixels with the sky seen through <paramref name="glViewProjection"/>.</summary>
    public void Draw(in Matrix4x4 glViewProjection, Vector3 eye, int width, int height, Vector3 zenith, Vector3 horizon, Vector3 haze, Vector3 sunColour, Vector3 toSun)
    {
        Matrix4x4.Invert(glViewProjection, out Matrix4x4 inverse);
        Rlgl.DrawRenderBatchActive();
        Use();
        SetTransform(_inverseViewProjection, inverse);
        Set(_resolution, new Vector2(width, height));
        Set(_viewPosition, eye);
        Set(_zenith, zenith);
        Set(_horizon, horizon);
        Set(_haze, haze);
        Set(_sunColour, sunColour);
        Set(_toSun, toSun);
        Rl.BeginShaderMode(Shader);
        Rl.DrawRectangle(0, 0, width, height, Color.White);
        Rl.EndShaderMode();
    }
}
