using System.Numerics;
using Raylib_cs;

namespace Velmora.Platform.Raylib.Drawing;

/// <summary>A compiled GLSL program and the uniform helpers the scene's shaders share.</summary>
/// <remarks>Needs the window's GL context; main thread only. Uniform values belong to the program: set them while it is in use.</remarks>
internal abstract unsafe class ShaderProgram : IDisposable
{
    /// <summary>The attribute of the per-instance matrix, or -1 for a program drawing one copy at a time.</summary>
    public int InstanceLocation { get; }

    protected ShaderProgram(string name, string? vertex, string fragment, bool instanced)
    {
        Shader = Rl.LoadShaderFromMemory(vertex, fragment);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {name} shader did not compile (GLSL 330); see the raylib lines above for the driver's message.");
        Name = name;
        InstanceLocation = instanced ? Rl.GetShaderLocationAttrib(Shader, "instanceTransform") : -1;
        if (instanced && InstanceLocation != ShaderSources.InstanceAttributeLocation)
            throw new InvalidOperationException($"The {name} shader reads 'instanceTransform' at {InstanceLocation}, not at {ShaderSources.InstanceAttributeLocation}.");
    }

    /// <summary>The compiled program; valid until disposed.</summary>
    public Shader Shader { get; }

    /// <summary>A name for error messages.</summary>
    public string Name { get; }

    /// <summary>Makes this the program of the next draws.</summary>
    public void Use() => Rlgl.EnableShader(Shader.Id);
    protected int Location(string name)
    {
        int location = Rl.GetShaderLocation(Shader, name);
        if (location < 0)
            throw new InvalidOperationException($"The {Name} shader has no uniform '{name}'.");
        return location;
    }

    protected static void Set(int location, float value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);

    protected static void Set(int location, int value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);

    protected static void Set(int location, Vector2 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec2, 1);

    protected static void Set(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    protected static void Set(int location, Vector4 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);

    /// <summary>Sets a matrix given in System.Numerics' row-vector convention, as the shader's column-vector mat4.</summary>
    protected static void SetTransform(int location, in Matrix4x4 rowVectorMatrix) => Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(rowVectorMatrix));

    public void Dispose() => Rl.UnloadShader(Shader);
}
