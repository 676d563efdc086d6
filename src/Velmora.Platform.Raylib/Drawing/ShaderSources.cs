namespace Velmora.Platform.Raylib.Drawing;

/// <summary>
/// The GLSL of the scene's shaders. The lit and depth programs come in two variants each, one drawing a single copy
/// with a model matrix uniform and one reading a matrix per instance (<c>INSTANCED</c>).
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// Where the per-instance matrix is read (four slots from here). Fixed, and past the mesh's own attributes
    /// (position, texture coordinates, normal, colour at 0 to 3): left to the linker, a program that reads only
    /// positions may put it at 1, and pointing that slot at the instance buffer would unhook the mesh's texture
    /// coordinates and colours in its vertex array for every later draw.
    /// </summary>
    public const int InstanceAttributeLocation = 8;

    /// <summary>The line that turns a source into its instanced variant.</summary>
    public const string InstancedDefine = "#define INSTANCED\n";

    /// <summary>The line that gives the lit fragment shader its shadow lookups.</summary>
    public const string ShadowsDefine = "#define SHADOWS\n";

    public const string LitVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        layout(location = 8) in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform mat4 viewProjection;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            vec3 normal = transpose(inverse(mat3(model))) * vertexNormal;
        #else
            mat4 model = matModel;
            vec3 normal = mat3(matNormal) * vertexNormal;
        #endif
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(normal);
            gl_Position = viewProjection * world;
        }
        """;

    public const string LitFragment = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float emissive;
        uniform float specular;
        uniform vec3 lightDirection;
        uniform vec3 lightColour;
        uniform vec3 ambientColour;
        uniform vec3 fogColour;
        uniform float fogDensity;
        uniform vec3 viewPosition;
        #ifdef SHADOWS
        uniform sampler2DShadow shadowMap;
        uniform mat4 lightViewProjection;
        uniform float shadowOn;
        uniform float shadowTexel;
        uniform float shadowBias;
        uniform float shadowNormalOffset;
        #endif
        out vec4 finalColor;

        // How much of the sun reaches this point: 1 in the open, 0 under a caster. The map is read through a shadow
        // sampler, which makes the depth test itself. Four lookups on a square 1.6 texels out, turned by a different
        // angle at every pixel, spread the edge over about three texels and break the stair-steps of the map's texels
        // into a fine grain: a soft edge for the four fetches a hard one took, which a software renderer affords.
        // Without SHADOWS the whole of it goes: a software renderer runs both sides of a branch on a uniform.
        float sunlight(vec3 normal, float facing)
        {
        #ifndef SHADOWS
            return 1.0;
        #else
            if (shadowOn < 0.5)
                return 1.0;
            // Grazing surfaces step further along their normal before the lookup, so they do not shadow themselves.
            float offset = shadowNormalOffset * (1.0 + 2.0 * (1.0 - facing));
            vec4 clip = lightViewProjection * vec4(fragPosition + normal * offset, 1.0);
            vec3 p = clip.xyz / clip.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0)
                return 1.0;
            float reference = p.z - shadowBias;
            // The square's turn from the pixel's place, by a pattern that does not repeat to the eye; a square looks
            // the same every quarter turn, so a turn of -45 to 45 degrees is enough, and its cosine and sine come from
            // the half-angle's tangent without trigonometry.
            float t = 0.4142136 * (2.0 * fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715)))) - 1.0);
            vec2 a = vec2(1.0 - t * t, 2.0 * t) * (1.6 * shadowTexel / (1.0 + t * t));
            vec2 b = vec2(-a.y, a.x);
            float lit = 0.25 * (texture(shadowMap, vec3(p.xy + a, reference)) + texture(shadowMap, vec3(p.xy - a, reference))
                              + texture(shadowMap, vec3(p.xy + b, reference)) + texture(shadowMap, vec3(p.xy - b, reference)));
            // Shadows fade out towards the edge of the map instead of ending on a line.
            vec2 edge = abs(p.xy * 2.0 - 1.0);
            float fade = smoothstep(0.85, 1.0, max(edge.x, edge.y));
            return mix(lit, 1.0, fade);
        #endif
        }

        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec3 albedo = texel.rgb * fragColor.rgb * colDiffuse.rgb;
            vec3 normal = normalize(fragNormal);
            vec3 toLight = -lightDirection;
            float facing = dot(normal, toLight);
            float diffuse = max(facing, 0.0);
            float sun = facing > 0.0 ? sunlight(normal, facing) : 0.0;
            // Surfaces facing the sky get a little more of the ambient light than those facing the ground.
            float skyward = 0.8 + 0.2 * normal.y;
            vec3 toEye = normalize(viewPosition - fragPosition);
            vec3 halfway = normalize(toLight + toEye);
            float highlight = specular * pow(max(dot(normal, halfway), 0.0), 48.0) * step(0.0, facing);
            vec3 lit = albedo * (ambientColour * skyward + lightColour * diffuse * sun) + lightColour * highlight * sun;
            float glow = max(emissive, 1.0 - texel.a);
            vec3 colour = mix(lit, albedo, glow);
            float distance = length(viewPosition - fragPosition);
            float fogAmount = fogDensity * distance;
            float kept = exp(-fogAmount * fogAmount);
            finalColor = vec4(mix(fogColour, colour, clamp(kept, 0.0, 1.0)), colDiffuse.a);
        }
        """;

    public const string DepthVertex = """
        in vec3 vertexPosition;
        #ifdef INSTANCED
        layout(location = 8) in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        #endif
        uniform mat4 viewProjection;
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
        #else
            mat4 model = matModel;
        #endif
            gl_Position = viewProjection * model * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthFragment = """
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    // Drawn over the whole picture before the scene: the gradient from the zenith to the horizon, a haze of the fog's
    // colour along the horizon (so the city's edge melts into the sky), and the sun's disc with a soft glow.
    public const string SkyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform mat4 inverseViewProjection;
        uniform vec2 resolution;
        uniform vec3 viewPosition;
        uniform vec3 zenithColour;
        uniform vec3 horizonColour;
        uniform vec3 hazeColour;
        uniform vec3 sunColour;
        uniform vec3 toSun;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec4 far = inverseViewProjection * vec4(ndc, 1.0, 1.0);
            vec3 direction = normalize(far.xyz / far.w - viewPosition);
            float up = direction.y;
            // Squares and roots rather than pow(): a software renderer pays dearly for every pow on every pixel.
            vec3 colour = mix(horizonColour, zenithColour, sqrt(clamp(up, 0.0, 1.0)));
            float haze = exp(-max(up, 0.0) * 9.0);
            colour = mix(colour, hazeColour, haze);
            float towardsSun = max(dot(direction, toSun), 0.0);
            float disc = smoothstep(0.9994, 0.9997, towardsSun);
            float sun2 = towardsSun * towardsSun;
            float sun8 = sun2 * sun2 * sun2 * sun2;
            float sun64 = sun8 * sun8 * sun8 * sun8 * sun8 * sun8 * sun8 * sun8;
            float glow = sun64 * 0.35 + sun8 * 0.08;
            colour = mix(colour, sunColour, clamp(disc + glow, 0.0, 1.0));
            finalColor = vec4(colour, 1.0);
        }
        """;

    /// <summary>A source with the version line and the defines of its variant: <paramref name="instanced"/>, <paramref name="shadows"/>.</summary>
    public static string Variant(string body, bool instanced, bool shadows = false) =>
        "#version 330\n" + (instanced ? InstancedDefine : string.Empty) + (shadows ? ShadowsDefine : string.Empty) + body;
}
