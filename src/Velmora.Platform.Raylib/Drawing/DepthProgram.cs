using System.Numerics;

namespace Velmora.Platform.Raylib.Drawing;

/// <summary>Writes depth only, from the sun's point of view: the shadow casters' pass.</summary>
internal sealed class DepthProgram : ShaderProgram, IModelProgram
{
    private readonly int _viewProjection, _model = -1;

    public DepthProgram(bool instanced)
        : base(instanced ? "instanced depth" : "depth", ShaderSources.Variant(ShaderSources.DepthVertex, instanced), ShaderSources.Variant(ShaderSources.DepthFragment, instanced), instanced)
    {
        _viewProjection = Location("viewProjection");
        if (!instanced)
            _model = Location("matModel");
    }

    /// <summary>Sets the light's view-projection (GL clip, row-vector convention); the program must be in use.</summary>
    public void SetFrame(in Matrix4x4 viewProjection) => SetTransform(_viewProjection, viewProjection);

    /// <summary>Sets the model matrix of the next single draw.</summary>
    public void SetModel(in Matrix4x4 world) => SetTransform(_model, world);
}
