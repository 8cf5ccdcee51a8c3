/*
 * Turns YAML nodes into typed values and stops at the first problem by throwing an
 * AnimationDataException. LoadDocument parses the text and hands back the root mapping; an
 * instance made for the same file name then reads nodes from it. The typed readers build on each
 * other: numbers, booleans and names go through Scalar, vectors go through Floats, and the
 * Optional variants fall back only when a key is absent. Apart from the file name used in messages
 * an instance holds no state, so nodes can be read in any order.
 */
using System.Globalization;
using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace Silverback.Platform.Animation;

/// <summary>Typed, position-aware reading of YAML nodes: every failure names the file, line and column of
/// the offending node and says what was expected.</summary>
internal sealed class YamlNodeReader
{
    public YamlNodeReader(string file) => File = file;

    public string File { get; }

    public static YamlMappingNode LoadDocument(string file, string text)
    {
        // A null stream means the text did not parse; the position then comes from the reported
        // problem, since there is no node to point at.
        YamlStream stream = SceneData.SafeYaml.Load(text, out SceneData.YamlProblem problem)
            ?? throw new AnimationDataException(file, problem.Line, problem.Column, problem.Message);

        if (stream.Documents.Count != 1 || stream.Documents[0].RootNode is not YamlMappingNode root)
        {
            throw new AnimationDataException(file, 1, 1, "expected one document whose top level is a mapping");
        }

        return root;
    }

    public AnimationDataException Error(YamlNode node, string problem) =>
        new(File, (int)node.Start.Line, (int)node.Start.Column, problem);

    public YamlMappingNode Mapping(YamlNode node, string what) =>
        node as YamlMappingNode ?? throw Error(node, $"{what} must be a mapping");

    public YamlSequenceNode Sequence(YamlNode node, string what) =>
        node as YamlSequenceNode ?? throw Error(node, $"{what} must be a list");

    /// <summary>
    /// Compares keys exactly, including case, and passes over keys that are not scalars. Null means
    /// the key is absent; a key that is present yields its node whatever it holds, leaving the
    /// check to the typed reader.
    /// </summary>
    public YamlNode? Optional(YamlMappingNode map, string key)
    {
        foreach (KeyValuePair<YamlNode, YamlNode> pair in map.Children)
        {
            if (pair.Key is YamlScalarNode k && k.Value == key)
            {
                return pair.Value;
            }
        }

        return null;
    }

    /// <summary>
    /// The missing key has no position of its own, so the error points at the mapping that should
    /// contain it.
    /// </summary>
    public YamlNode Required(YamlMappingNode map, string key) =>
        Optional(map, key) ?? throw Error(map, $"missing field '{key}'");

    /// <summary>Rejects keys outside <paramref name="allowed"/> so typos do not pass silently.</summary>
    public void OnlyKeys(YamlMappingNode map, string what, params string[] allowed)
    {
        foreach (KeyValuePair<YamlNode, YamlNode> pair in map.Children)
        {
            // A key that is itself a list or mapping fails in Scalar before the comparison. The
            // error below is placed on the key, not on the mapping, so it leads straight to the
            // misspelt word.
            string key = Scalar(pair.Key, "key");
            if (Array.IndexOf(allowed, key) < 0)
            {
                throw Error(pair.Key, $"unknown field '{key}' in {what} (allowed: {string.Join(", ", allowed)})");
            }
        }
    }

    /// <summary>
    /// An empty string passes here; String is the variant that refuses it.
    /// </summary>
    public string Scalar(YamlNode node, string what) =>
        node is YamlScalarNode s && s.Value is not null ? s.Value : throw Error(node, $"{what} must be a single value");

    public string String(YamlNode node, string what)
    {
        string s = Scalar(node, what);
        if (s.Length == 0)
        {
            throw Error(node, $"{what} must not be empty");
        }

        return s;
    }

    public float Float(YamlNode node, string what)
    {
        string s = Scalar(node, what);
        // The finite check is needed because TryParse accepts "NaN", and on current runtimes turns
        // an overflowing "1e39" into infinity. The invariant culture keeps "1.5" readable on
        // machines that write a decimal comma.
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
        {
            throw Error(node, $"{what} must be a finite number, not '{s}'");
        }

        return v;
    }

    public int Int(YamlNode node, string what)
    {
        string s = Scalar(node, what);
        // No decimal point or exponent is accepted, so "3.0" fails, as does a value outside the
        // int range such as "3000000000".
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
        {
            throw Error(node, $"{what} must be a whole number, not '{s}'");
        }

        return v;
    }

    public bool Bool(YamlNode node, string what)
    {
        string s = Scalar(node, what);
        // Only these six spellings count: "TRUE", "on" and "1" are errors.
        return s switch
        {
            "true" or "True" or "yes" => true,
            "false" or "False" or "no" => false,
            _ => throw Error(node, $"{what} must be true or false, not '{s}'"),
        };
    }

    public float[] Floats(YamlNode node, string what, int count)
    {
        YamlSequenceNode seq = Sequence(node, what);
        // The length must match exactly; a short list is not padded and a long one is not cut.
        // This error marks the whole list, while a bad number is reported by Float at its own
        // element.
        if (seq.Children.Count != count)
        {
            throw Error(node, $"{what} must have {count} numbers, has {seq.Children.Count}");
        }

        var values = new float[count];
        for (int i = 0; i < count; i++)
        {
            values[i] = Float(seq.Children[i], what);
        }

        return values;
    }

    public Vector3 Vector3(YamlNode node, string what)
    {
        float[] v = Floats(node, what, 3);
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>
    /// The fallback covers an absent key only: a key with an unreadable value still throws, so a
    /// mistake in the data is not hidden by the default.
    /// </summary>
    public float OptionalFloat(YamlMappingNode map, string key, float fallback) =>
        Optional(map, key) is { } n ? Float(n, key) : fallback;

    public bool OptionalBool(YamlMappingNode map, string key, bool fallback) =>
        Optional(map, key) is { } n ? Bool(n, key) : fallback;

    public Vector3 OptionalVector3(YamlMappingNode map, string key, Vector3 fallback) =>
        Optional(map, key) is { } n ? Vector3(n, key) : fallback;

    /// <summary>A value that may be one name or a list of names.</summary>
    public string[] Names(YamlNode node, string what)
    {
        // An empty list gives an empty array, while an empty name is an error in both forms. Lists
        // cannot be nested, because each element must be a scalar.
        if (node is YamlSequenceNode seq)
        {
            var names = new string[seq.Children.Count];
            for (int i = 0; i < names.Length; i++)
            {
                names[i] = String(seq.Children[i], what);
            }

            return names;
        }

        return [String(node, what)];
    }
}
