/*
 * Compiles one lit shader variant, looks up its uniforms once, and feeds them from frame lighting
 * and material descriptions. SetFrame supplies what all draws of a frame share, and SetMaterial
 * what changes between materials; both write into the same shader and raylib material, so they
 * must run before the draws that depend on them. Textures are borrowed from the caller and only
 * the shader is released here.
 */
using System.Numerics;
using Raylib_cs;

namespace Silverback.Desktop.Rendering;

/// <summary>One compiled variant of the lit shader with its uniform locations and a raylib material that uses it.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly int _texColor;
    private readonly int _texScale;
    private readonly int _texMix;
    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _sky;
    private readonly int _ground;
    private readonly int _fogColor;
    private readonly int _fogParams;
    private readonly int _viewPos;
    private readonly int _lightVp;
    private readonly int _shadowStrength;
    private readonly int _shadowTexel;
    private readonly int _shadowSoft;
    private readonly int _receive;
    private readonly int _unlit;
    private readonly int _time;
    private readonly int _waveHeight;
    private readonly int _rim;
    private readonly int _specular;

    public LitShader(bool instanced, bool water)
    {
        Shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex(instanced, water), ShaderSources.LitFragment);
        if (instanced)
        {
            // The instanced draw reads its matrices from a vertex attribute, which raylib looks up
            // in the model-matrix slot. Locs is a pointer, so this write also reaches the copy of
            // the shader given to the material below.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        }

        _texColor = Loc("texColor");
        _texScale = Loc("texScale");
        _texMix = Loc("texMix");
        _lightDir = Loc("lightDir");
        _lightColor = Loc("lightColor");
        _ambient = Loc("ambientColor");
        _sky = Loc("skyColor");
        _ground = Loc("groundColor");
        _fogColor = Loc("fogColor");
        _fogParams = Loc("fogParams");
        _viewPos = Loc("viewPos");
        _lightVp = Loc("lightVP");
        _shadowStrength = Loc("shadowStrength");
        _shadowTexel = Loc("shadowTexel");
        _shadowSoft = Loc("shadowSoft");
        _receive = Loc("receiveShadows");
        _unlit = Loc("unlit");
        _time = Loc("time");
        _waveHeight = Loc("waveHeight");
        _rim = Loc("rim");
        _specular = Loc("specular");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>
    /// A field rather than a property, so that callers can reach the struct itself and not a copy.
    /// </summary>
    public Material Material;

    /// <summary>
    /// The constructor does not report a failed compile, so this is the place to ask.
    /// </summary>
    public bool IsValid => Raylib.IsShaderValid(Shader);

    /// <summary>
    /// Values stay in the shader until overwritten, so one call per variant serves all its draws in
    /// the frame.
    /// </summary>
    public void SetFrame(in FrameLighting l, Matrix4x4 lightViewProjection, Texture2D shadowMap, float time)
    {
        Set(_lightDir, l.LightDirection);
        Set(_lightColor, l.LightColor);
        Set(_ambient, l.Ambient);
        Set(_sky, l.Sky);
        Set(_ground, l.Ground);
        Set(_fogColor, l.FogColor);
        Set(_fogParams, l.FogParams);
        Set(_viewPos, l.ViewPosition);
        Set(_shadowStrength, l.ShadowStrength);
        Set(_shadowTexel, l.ShadowTexel);
        // Switches travel as floats, 1 for on and 0 for off, as the Set overloads take only floats
        // and vectors.
        Set(_shadowSoft, l.ShadowSoft ? 1f : 0f);
        Set(_time, time);
        Raylib.SetShaderValueMatrix(Shader, _lightVp, RaylibMath.ToRaylib(lightViewProjection));
        // The shadow map rides in the metalness slot, so raylib binds it along with the material
        // on each draw.
        Material.Maps[(int)MaterialMapIndex.Metalness].Texture = shadowMap;
    }

    /// <summary>Per-material values: colour, texture, shadow receiving, unlit, waves, sheen ("_Rim") and highlight ("_Specular").</summary>
    public void SetMaterial(Platform.Rendering.Material m, Texture2D detail, bool receiveShadows)
    {
        // The slots and uniforms hold one material at a time, so this must be called again
        // whenever the material or shadow receiving changes. Opacity comes from "_Alpha", or 1
        // when the material does not set it.
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibMath.ToRaylib(m.Color, m.GetFloat("_Alpha", 1f));
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = detail;
        Set(_texColor, RaylibMath.Rgba(m.TextureColor));
        float scale = m.TextureScale;
        // A zero, negative or non-finite scale is replaced by 1.
        Set(_texScale, float.IsFinite(scale) && scale > 0f ? scale : 1f);
        // The detail texture is bound either way; a mix of 0 marks a material that has no pattern.
        Set(_texMix, m.Texture == Platform.Rendering.ProceduralTexture.None ? 0f : 1f);
        Set(_receive, receiveShadows ? 1f : 0f);
        Set(_unlit, m.Unlit ? 1f : 0f);
        float wave = m.GetFloat("_WaveHeight", 0.1f);
        // Wave height is held to 0..5: 8 becomes 5 and -1 becomes 0, while NaN falls back to the
        // default 0.1.
        Set(_waveHeight, float.IsFinite(wave) ? Math.Clamp(wave, 0f, 5f) : 0.1f);
        Set(_rim, Unit(m.GetFloat("_Rim", 0f)));
        Set(_specular, Unit(m.GetFloat("_Specular", 0f)));
    }

    /// <summary>
    /// Clamps to 0..1, so 1.5 becomes 1; NaN and infinities become 0, which turns the effect off.
    /// </summary>
    private static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    public void Dispose()
    {
        // Lets go of the caller's textures without unloading them.
        Material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        Raylib.UnloadShader(Shader);
    }

    /// <summary>
    /// raylib returns -1 for a uniform the compiled variant lacks, and setting location -1 has no
    /// effect, so the same setters serve each variant.
    /// </summary>
    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    private void Set(int loc, float v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);

    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    private void Set(int loc, Vector4 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4);
}

/// <summary>The lighting, fog and shadow values of one frame, shared by every lit shader variant.</summary>
internal struct FrameLighting
{
    /// <summary>
    /// SetFrame sends these vectors on as they are, without normalising or clamping, so they must
    /// be ready for the shader when filled in.
    /// </summary>
    public Vector3 LightDirection;
    public Vector3 LightColor;
    public Vector3 Ambient;
    public Vector3 Sky;
    public Vector3 Ground;
    public Vector3 FogColor;
    public Vector3 FogParams;
    public Vector3 ViewPosition;
    public float ShadowStrength;
    public float ShadowTexel;
    public bool ShadowSoft;
}
