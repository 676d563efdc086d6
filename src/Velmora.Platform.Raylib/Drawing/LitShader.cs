/*
 * Compiles the GLSL pair below through raylib and feeds the uniforms that raylib does not fill by
 * itself. The constructor looks up each of those locations once and throws if one is missing, so
 * SetScene and SetEmissive can write by stored index. SetScene's values stay in the program until
 * set again, while SetEmissive is meant to be called between draws and remembers its last value.
 * Everything here needs the window's GL context, from construction to Dispose.
 */
using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Rendering;

namespace Velmora.Platform.Raylib.Drawing;

/// <summary>
/// The scene's one shader: a directional light, ambient light with a touch of sky from above, distance fog, and glow
/// for emissive materials and texture pixels whose alpha is low (lit windows).
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// The attribute and matrix names are raylib's defaults: it binds them on load and its mesh
    /// drawing fills them, so renaming one here would leave it unset. The normal is transformed
    /// with w = 0, which keeps translation out of it.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Lighting expects a unit lightDirection pointing away from the sun, hence the minus sign.
    /// Ambient is scaled by 1.0 for a normal straight up and 0.6 for one straight down. A texel
    /// alpha of 1 gives no glow, and alpha 0 shows the plain albedo. Fog falls off with the square
    /// of distance: density 0.01 at 100 units gives exp(-1), so about 37% of the surface colour is
    /// kept.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPosition;
        uniform float emissive;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec3 albedo = texel.rgb * fragColor.rgb * colDiffuse.rgb;
            vec3 normal = normalize(fragNormal);
            float diffuse = max(dot(normal, -lightDirection), 0.0);
            // Surfaces facing the sky get a little more of the ambient light than those facing the ground.
            float skyward = 0.8 + 0.2 * normal.y;
            vec3 lit = albedo * (ambientColor * skyward + lightColor * diffuse);
            float glow = max(emissive, 1.0 - texel.a);
            vec3 color = mix(lit, albedo, glow);
            float distance = length(viewPosition - fragPosition);
            float fogAmount = fogDensity * distance;
            float kept = exp(-fogAmount * fogAmount);
            finalColor = vec4(mix(fogColor, color, clamp(kept, 0.0, 1.0)), 1.0);
        }
        """;

    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambientColor;
    private readonly int _fogColor;
    private readonly int _fogDensity;
    private readonly int _viewPosition;
    private readonly int _emissive;
    /// <summary>
    /// Matches neither 0 nor 1, so the first SetEmissive call always uploads.
    /// </summary>
    private float _lastEmissive = -1f;

    public LitShader()
    {
        Shader = Rl.LoadShaderFromMemory(VertexSource, FragmentSource);
        // raylib can hand back its default shader when compiling fails, so a non-zero id alone
        // does not prove success.
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The scene shader did not compile (GLSL 330); see the raylib lines above for the driver's message.");
        _lightDirection = Location("lightDirection");
        _lightColor = Location("lightColor");
        _ambientColor = Location("ambientColor");
        _fogColor = Location("fogColor");
        _fogDensity = Location("fogDensity");
        _viewPosition = Location("viewPosition");
        _emissive = Location("emissive");
    }

    /// <summary>The compiled shader; valid until disposed.</summary>
    public Shader Shader { get; }

    /// <summary>Sets the light, ambient and fog for the frame.</summary>
    public void SetScene(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 fogColor, float fogDensity, Vector3 viewPosition)
    {
        Rl.SetShaderValue(Shader, _lightDirection, lightDirection, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(Shader, _ambientColor, ambient, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(Shader, _fogDensity, fogDensity, ShaderUniformDataType.Float);
        Rl.SetShaderValue(Shader, _viewPosition, viewPosition, ShaderUniformDataType.Vec3);
    }

    /// <summary>Sets the glow of the next draws (0 lit by the scene, 1 self-lit); skipped when unchanged.</summary>
    public void SetEmissive(bool emissive)
    {
        float value = emissive ? 1f : 0f;
        // Exact comparison works because only 0 and 1 are ever stored. The skip holds only while
        // nothing else writes this uniform.
        if (value == _lastEmissive)
            return;
        _lastEmissive = value;
        Rl.SetShaderValue(Shader, _emissive, value, ShaderUniformDataType.Float);
    }

    /// <summary>A colour as the shader's 0..1 vector.</summary>
    public static Vector3 ToVector(Rgba color, float scale = 1f) => new Vector3(color.R, color.G, color.B) * (scale / 255f);

    public void Dispose() => Rl.UnloadShader(Shader);

    private int Location(string name)
    {
        // A uniform the GLSL compiler drops as unused also comes back as -1, so removing its last
        // use from the shader source makes the constructor throw.
        int location = Rl.GetShaderLocation(Shader, name);
        if (location < 0)
            throw new InvalidOperationException($"The scene shader has no uniform '{name}'.");
        return location;
    }
}
