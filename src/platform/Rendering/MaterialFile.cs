/*
 * Turns YAML text into a Material, failing with a FormatException that starts with
 * source:line:column. Load reads the file through YamlAssetText.ReadFile and hands the text to
 * Parse, which takes the root mapping and sends each field to a typed reader. Those readers share
 * one pattern: return a valid value, or throw the exception that Error builds from the node's
 * position. Fields left out of the text keep the defaults of a new Material, and Register connects
 * Load to scene data.
 */
using System.Globalization;
using Silverback.Platform.SceneData;
using YamlDotNet.RepresentationModel;

namespace Silverback.Platform.Rendering;

/// <summary>
/// Materials as content files (content/materials/NAME.yaml), so scenes share one material by naming its
/// file and renderers drawn with it batch together:
/// <code>
/// shader: Standard          # Standard, Unlit, Water, RadialBlur
/// color: [0.85, 0.1, 0.08]  # or "#D91A14", alpha optional
/// texture: Grass            # a procedural texture, optional
/// textureColor: [0.2, 0.4, 0.1]
/// textureScale: 0.25
/// transparent: false
/// floats: { _Alpha: 0.8 }
/// </code>
/// Errors name the file, line and column.
/// </summary>
public static class MaterialFile
{
    /// <summary>Lets scene data set Material fields from a file path.</summary>
    public static void Register() => SceneDataTypes.RegisterAsset(Load);

    /// <summary>
    /// The path is passed twice because Parse also needs it as the prefix of error messages and as
    /// the source of the default name.
    /// </summary>
    public static Material Load(string path) => Parse(YamlAssetText.ReadFile(path), path);

    /// <summary>
    /// Builds a material from text already in memory; source is not opened, only used for naming
    /// and errors. The first bad field throws, so a caller gets a complete material or none.
    /// </summary>
    public static Material Parse(string text, string source)
    {
        YamlMappingNode root = YamlAssetText.Root(text, source);
        var m = new Material { Name = Path.GetFileNameWithoutExtension(source) };
        foreach (KeyValuePair<YamlNode, YamlNode> pair in root.Children)
        {
            string key = YamlAssetText.Key(pair.Key, source);
            YamlNode value = pair.Value;
            switch (key)
            {
                // Both spellings set the same property, so if a file has both, the later one wins.
                case "material" or "name":
                    m.Name = YamlAssetText.Scalar(value, source, key);
                    break;
                case "shader":
                    string shader = YamlAssetText.Scalar(value, source, key);
                    // Stricter than Material itself, which accepts any shader string and draws
                    // unknown ones as Standard; here a misspelling stops the load. A new shader
                    // constant must be added to this test and to the message.
                    if (shader is not (Material.StandardShader or Material.UnlitShader or Material.WaterShader or Material.RadialBlurShader))
                    {
                        throw YamlAssetText.Error(value, source, $"unknown shader \"{shader}\" (Standard, Unlit, Water or RadialBlur)");
                    }

                    m.Shader = shader;
                    break;
                case "color":
                    m.Color = YamlAssetText.Colour(value, source, key);
                    break;
                case "textureColor":
                    m.TextureColor = YamlAssetText.Colour(value, source, key);
                    break;
                case "texture":
                    m.Texture = YamlAssetText.Enum<ProceduralTexture>(value, source, key);
                    break;
                case "textureScale":
                    m.TextureScale = YamlAssetText.Number(value, source, key);
                    break;
                case "transparent":
                    m.Transparent = YamlAssetText.Bool(value, source, key);
                    break;
                case "floats":
                    if (value is not YamlMappingNode floats)
                    {
                        throw YamlAssetText.Error(value, source, "floats must be a mapping of names to numbers");
                    }

                    foreach (KeyValuePair<YamlNode, YamlNode> f in floats.Children)
                    {
                        string name = YamlAssetText.Key(f.Key, source);
                        // SetFloat silently drops values that are not finite, but Number throws on
                        // them first, so a bad entry is reported with its full name, such as
                        // floats._Alpha.
                        m.SetFloat(name, YamlAssetText.Number(f.Value, source, $"floats.{name}"));
                    }

                    break;
                default:
                    // Refusing unknown fields turns a typo such as "colour" into an error at the
                    // key's position instead of a setting that quietly has no effect.
                    throw YamlAssetText.Error(pair.Key, source, $"unknown field \"{key}\" (material, shader, color, texture, textureColor, textureScale, transparent, floats)");
            }
        }

        return m;
    }
}

/// <summary>Reading helpers for the small YAML asset files (materials, sounds), with file:line:column errors.</summary>
public static class YamlAssetText
{
    /// <summary>The text of a small asset file; a file that cannot be read is a positioned error like any other.</summary>
    public static string ReadFile(string path)
    {
        try
        {
            // The read is bounded by the same size limit that YamlFile declares.
            return Storage.BoundedFile.ReadAllText(path, (int)SceneData.YamlFile.MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Storage.StorageFormatException)
        {
            // No node exists yet to give a position, so 1:1 keeps the message in the common shape.
            // The cause stays as the inner exception, and exception types outside the filter pass
            // through unchanged.
            throw new FormatException($"{path}:1:1: cannot read file: {Storage.FileProblem.Describe(e)}", e);
        }
    }

    public static YamlMappingNode Root(string text, string source)
    {
        // A null stream means the text could not be loaded; the problem then supplies the
        // position.
        YamlStream stream = SceneData.SafeYaml.Load(text, out SceneData.YamlProblem problem)
            ?? throw new FormatException($"{source}:{problem.Line}:{problem.Column}: {problem.Message}");

        // An empty text, several documents, or a top-level list or scalar all end here, so callers
        // can rely on having a mapping.
        if (stream.Documents.Count != 1 || stream.Documents[0].RootNode is not YamlMappingNode root)
        {
            throw new FormatException($"{source}:1:1: expected one mapping of fields");
        }

        return root;
    }

    /// <summary>
    /// Returns the exception rather than throwing it, so callers write "throw Error(...)" and can
    /// use it inside expressions. Positions are raised to at least 1, and the message is cleaned
    /// because it may quote text from the file.
    /// </summary>
    public static FormatException Error(YamlNode node, string source, string message) =>
        new($"{source}:{Math.Max(1, node.Start.Line)}:{Math.Max(1, node.Start.Column)}: {SceneData.OneLine.Clean(message)}");

    public static string Key(YamlNode node, string source) =>
        node is YamlScalarNode { Value: { } v } ? v : throw Error(node, source, "a field name must be text");

    /// <summary>
    /// Lists and mappings are refused here, which lets Number, Bool and Enum work on plain text
    /// without checking the node kind again.
    /// </summary>
    public static string Scalar(YamlNode node, string source, string field) =>
        node is YamlScalarNode { Value: { } v } ? v : throw Error(node, source, $"{field} must be a single value");

    public static float Number(YamlNode node, string source, string field)
    {
        string text = Scalar(node, source, field);
        // The invariant culture makes 0.25 read the same on every machine, while 0,25 is refused
        // because this style allows no group separators. The finite test is separate since
        // TryParse accepts words such as NaN.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
        {
            throw Error(node, source, $"{field} must be a finite number, got \"{text}\"");
        }

        return v;
    }

    /// <summary>
    /// The match is exact, so "True", "yes" and "1" are errors.
    /// </summary>
    public static bool Bool(YamlNode node, string source, string field) => Scalar(node, source, field) switch
    {
        "true" => true,
        "false" => false,
        string other => throw Error(node, source, $"{field} must be true or false, got \"{other}\""),
    };

    public static T Enum<T>(YamlNode node, string source, string field)
        where T : struct, System.Enum
    {
        string text = Scalar(node, source, field);
        // TryParse also accepts numbers, even ones no member has, so text starting with a digit or
        // a minus sign is refused. It must run first: it fails on empty text, which keeps text[0]
        // from being evaluated.
        if (!System.Enum.TryParse(text, ignoreCase: false, out T v) || char.IsAsciiDigit(text[0]) || text[0] == '-')
        {
            throw Error(node, source, $"{field}: unknown value \"{text}\" ({string.Join(", ", System.Enum.GetNames<T>())})");
        }

        return v;
    }

    public static Color Colour(YamlNode node, string source, string field)
    {
        // A scalar that is not valid hex falls through to the final error, which lists the
        // accepted forms.
        if (node is YamlScalarNode { Value: { } hex } && Color.TryParseHex(hex, out Color c))
        {
            return c;
        }

        if (node is YamlSequenceNode { Children.Count: 3 or 4 } seq)
        {
            // List components are stored as written, without clamping to 0..1, and an error in one
            // points at that element rather than at the whole list.
            float r = Number(seq.Children[0], source, field);
            float g = Number(seq.Children[1], source, field);
            float b = Number(seq.Children[2], source, field);
            float a = seq.Children.Count == 4 ? Number(seq.Children[3], source, field) : 1f;
            return new Color(r, g, b, a);
        }

        throw Error(node, source, $"{field} must be [r, g, b], [r, g, b, a] or \"#RRGGBB\"");
    }
}
