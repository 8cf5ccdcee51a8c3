namespace Silverback.Platform.Rendering;

/// <summary>
/// How a surface looks: a shader by name (the host's built-in set), a colour, an optional procedural
/// texture, transparency and named float properties that shaders and game code share ("_Alpha",
/// "_EffectAmount", ...). One material may be shared by many renderers; a change shows on all of them,
/// and copying an object does not copy its material (materials are shared like stored assets).
/// </summary>
public sealed class Material
{
    public const string StandardShader = "Standard";
    public const string UnlitShader = "Unlit";
    public const string WaterShader = "Water";
    public const string RadialBlurShader = "RadialBlur";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public string Name = "Material";

    /// <summary>The host shader: "Standard" (lit), "Unlit", "Water" or "RadialBlur"; unknown names draw as Standard.</summary>
    public string Shader = StandardShader;

    /// <summary>Base colour; its alpha is the opacity of transparent materials.</summary>
    public Color Color = Color.White;

    public ProceduralTexture Texture = ProceduralTexture.None;

    /// <summary>The second colour of two-colour textures (checker, stripes, noise).</summary>
    public Color TextureColor = Color.Gray;

    /// <summary>Texture repeats per unit of the mesh's uv (world units on planes and terrains).</summary>
    public float TextureScale = 1f;

    /// <summary>Drawn after opaque geometry, blended, without writing depth.</summary>
    public bool Transparent;

    public Material()
    {
    }

    public Material(Color color, string shader = StandardShader)
    {
        Color = color;
        Shader = shader;
    }

    /// <summary>Emissive materials ignore lighting and fog (sun discs, markers).</summary>
    public bool Unlit => Shader == UnlitShader;

    /// <summary>Sets a named float; NaN and infinities are ignored so a shader never sees them.</summary>
    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (float.IsFinite(value))
        {
            _floats[name] = value;
        }
    }

    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out float v) ? v : fallback;

    public bool HasProperty(string name) => _floats.ContainsKey(name);

    /// <summary>The opacity the host draws with: colour alpha times "_Alpha" when that property is set.</summary>
    public float EffectiveAlpha => Math.Clamp(Color.Sanitized().A * GetFloat("_Alpha", 1f), 0f, 1f);

    /// <summary>A copy with its own properties (what a renderer's own material is made from).</summary>
    public Material Clone()
    {
        var copy = new Material(Color, Shader)
        {
            Name = Name,
            Texture = Texture,
            TextureColor = TextureColor,
            TextureScale = TextureScale,
            Transparent = Transparent,
        };
        foreach (KeyValuePair<string, float> pair in _floats)
        {
            copy._floats[pair.Key] = pair.Value;
        }

        return copy;
    }
}
