/*
 * Holds the GLSL for the lit, depth-only and radial-blur shaders as strings. The vertex stages are
 * built by methods that put Header's version line and defines in front of a shared body, so one
 * text serves the plain, instanced and water variants; the fragment stages are constants with
 * their own version line. SceneRenderer loads the blur source itself and sets its uniforms by
 * name. Outputs of the lit vertex stage must match the inputs of LitFragment by name and type.
 */
namespace Silverback.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources of the host's shaders. The lit shader comes in variants chosen by defines:
/// INSTANCED (per-instance model matrix attribute), WATER (vertex waves). Names of inputs and
/// uniforms follow raylib's defaults so raylib binds matrices, colour and textures itself.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// Without instancing mvp already contains the model matrix and takes the local position; with
    /// instancing it holds only view and projection, so the instance matrix is applied first and
    /// mvp takes the world position. Wave phases come from world x and z, so neighbouring water
    /// meshes ripple together, and the average of the two sines keeps the height within plus or
    /// minus waveHeight. The wave normal is the derivative of that height: 0.5 * 0.45 gives 0.225
    /// and 0.5 * 0.37 gives 0.185, so changing a frequency means changing its factor too.
    /// </summary>
    public static string LitVertex(bool instanced, bool water) => Header(instanced, water) + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        #ifdef INSTANCED
        layout(location = 10) in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform float time;
        uniform float waveHeight;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragLightPos;
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            // The cofactor matrix is the inverse transpose up to scale, which the normalisation removes.
            mat3 m = mat3(instanceTransform);
            mat3 normalMatrix = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
        #else
            mat4 model = matModel;
            mat3 normalMatrix = mat3(matNormal);
        #endif
            vec3 pos = vertexPosition;
            vec3 nrm = vertexNormal;
        #ifdef WATER
            vec4 w0 = model * vec4(pos, 1.0);
            float a = w0.x * 0.45 + time * 1.3;
            float b = w0.z * 0.37 + time * 1.7;
            pos.y += waveHeight * (sin(a) + sin(b)) * 0.5;
            nrm = normalize(vec3(-waveHeight * 0.225 * cos(a), 1.0, -waveHeight * 0.185 * cos(b)));
        #endif
            vec4 world = model * vec4(pos, 1.0);
            fragPosition = world.xyz;
            fragNormal = normalize(normalMatrix * nrm);
            fragTexCoord = vertexTexCoord;
            fragLightPos = lightVP * world;
        #ifdef INSTANCED
            gl_Position = mvp * world;
        #else
            gl_Position = mvp * vec4(pos, 1.0);
        #endif
        }
        """;

    /// <summary>
    /// litFraction returns 1 outside the shadow map, so distant ground stays lit. The bias grows
    /// from 0.0008 facing the light to 0.0038 edge-on, to stop surfaces shadowing themselves. Soft
    /// shadows average nine taps: with 3 blocked the fraction is 0.667, and a strength of 0.5 makes
    /// the shade 0.833. Shade scales the sun's part only, never the ambient or sky light. Fog mode
    /// arrives as a float, hence the tests at 0.5 and 1.5; linear fog from 20 to 100 is half thick
    /// at distance 60. Fog also applies to unlit materials, and alpha is left alone.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragLightPos;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform vec4 texColor;
        uniform float texScale;
        uniform float texMix;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec3 viewPos;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform float shadowSoft;
        uniform float receiveShadows;
        uniform float unlit;
        uniform float rim;
        uniform float specular;
        out vec4 finalColor;

        float litFraction(vec3 n)
        {
            vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float slope = 1.0 - clamp(dot(n, -lightDir), 0.0, 1.0);
            float bias = 0.0008 + 0.003 * slope;
            if (shadowSoft < 0.5)
            {
                return p.z - bias > texture(texture1, p.xy).r ? 0.0 : 1.0;
            }
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
            {
                for (int y = -1; y <= 1; y++)
                {
                    float d = texture(texture1, p.xy + vec2(x, y) * shadowTexel).r;
                    lit += p.z - bias > d ? 0.0 : 1.0;
                }
            }
            return lit / 9.0;
        }

        void main()
        {
            vec3 base = colDiffuse.rgb;
            if (texMix > 0.0)
            {
                float m = texture(texture0, fragTexCoord * texScale).r;
                base = mix(base, texColor.rgb, m * texMix);
            }
            vec3 color = base;
            if (unlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                float ndl = max(dot(n, -lightDir), 0.0);
                float shade = 1.0;
                if (shadowStrength > 0.0 && receiveShadows > 0.5 && ndl > 0.0)
                {
                    shade = mix(1.0, litFraction(n), shadowStrength);
                }
                vec3 hemi = mix(groundColor, skyColor, n.y * 0.5 + 0.5) * 0.3;
                color = base * (ambientColor + hemi + lightColor * ndl * shade);
                if (rim > 0.0 || specular > 0.0)
                {
                    // Fur and cloth catch the light at grazing angles (a soft sheen along the silhouette);
                    // metal and wet skin show a highlight.
                    vec3 v = normalize(viewPos - fragPosition);
                    float edge = pow(1.0 - max(dot(n, v), 0.0), 2.5);
                    color += (skyColor * 0.55 + lightColor * 0.45 * shade) * edge * rim * (0.35 + 0.65 * max(n.y * 0.5 + 0.5, 0.0));
                    vec3 h = normalize(v - lightDir);
                    color += lightColor * pow(max(dot(n, h), 0.0), 40.0) * specular * shade * step(0.0, ndl);
                }
            }
            float dist = length(viewPos - fragPosition);
            float fog = 0.0;
            if (fogParams.x > 1.5) fog = 1.0 - exp(-fogParams.y * dist);
            else if (fogParams.x > 0.5) fog = clamp((dist - fogParams.y) / max(fogParams.z - fogParams.y, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog), colDiffuse.a);
        }
        """;

    /// <summary>
    /// Uses mvp as LitVertex does: with instancing the instance matrix is applied separately,
    /// without it mvp already includes the model. Water is passed as false, so waves do not move
    /// anything in the shadow map. A change to how LitVertex places ordinary vertices is needed
    /// here too, or shadows drift from their casters.
    /// </summary>
    public static string DepthVertex(bool instanced) => Header(instanced, false) + """
        in vec3 vertexPosition;
        #ifdef INSTANCED
        layout(location = 10) in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        void main()
        {
        #ifdef INSTANCED
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    /// <summary>
    /// Only depth matters in this pass, and the GPU writes that by itself; the constant colour
    /// merely gives the stage an output.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>Samples the picture along the line to the centre: "_EffectAmount" is the reach, "_Samples" the taps.</summary>
    public const string RadialBlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float effectAmount;
        uniform float samples;
        out vec4 finalColor;
        void main()
        {
            vec2 d = fragTexCoord - vec2(0.5);
            int n = int(clamp(samples, 1.0, 32.0));
            vec4 sum = vec4(0.0);
            for (int i = 0; i < n; i++)
            {
                float s = 1.0 - effectAmount * (float(i) / float(n));
                sum += texture(texture0, vec2(0.5) + d * s);
            }
            finalColor = sum / float(n);
        }
        """;

    /// <summary>
    /// GLSL wants the version directive ahead of everything but comments and white space, so it
    /// leads and the defines follow. Header(true, false) yields the version line and then
    /// INSTANCED. Text placed before a Header call would break compilation.
    /// </summary>
    private static string Header(bool instanced, bool water) =>
        "#version 330\n" + (instanced ? "#define INSTANCED\n" : string.Empty) + (water ? "#define WATER\n" : string.Empty);
}
