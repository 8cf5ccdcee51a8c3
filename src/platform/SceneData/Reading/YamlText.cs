using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Silverback.Platform.SceneData;

/// <summary>Small readers over YAML nodes: what a node is (for messages), null, numbers and names.</summary>
internal static class YamlText
{
    /// <summary>Unquoted null, ~ or nothing at all.</summary>
    public static bool IsNull(YamlNode node) =>
        node is YamlScalarNode { Style: ScalarStyle.Plain or ScalarStyle.Any } s &&
        (string.IsNullOrEmpty(s.Value) || s.Value is "~" or "null" or "Null" or "NULL");

    public static bool IsPlain(YamlScalarNode s) => s.Style is ScalarStyle.Plain or ScalarStyle.Any;

    /// <summary>What the node holds, for "expected X, got Y" messages.</summary>
    public static string Describe(YamlNode node)
    {
        switch (node)
        {
            case YamlMappingNode: return "a mapping";
            case YamlSequenceNode: return "a sequence";
            case YamlScalarNode s:
                if (IsNull(s)) return "null";
                if (IsPlain(s))
                {
                    if (TryBool(s, out _)) return "a bool";
                    if (double.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out _)) return "a number";
                }
                return "a string " + OneLine.Quote(s.Value ?? "");
            default: return "an alias";
        }
    }

    public static bool TryBool(YamlScalarNode s, out bool value)
    {
        value = false;
        if (!IsPlain(s)) return false;
        switch (s.Value)
        {
            case "true" or "True" or "TRUE": value = true; return true;
            case "false" or "False" or "FALSE": return true;
            default: return false;
        }
    }

    /// <summary>A finite number written without quotes.</summary>
    public static bool TryNumber(YamlNode node, out double value)
    {
        value = 0;
        return node is YamlScalarNode s && IsPlain(s) &&
               double.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
    }

    /// <summary>A whole number written without quotes.</summary>
    public static bool TryInteger(YamlNode node, out long value)
    {
        value = 0;
        return node is YamlScalarNode s && IsPlain(s) &&
               long.TryParse(s.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>A non-null scalar's text (any quoting), or null.</summary>
    public static string? Text(YamlNode node) => node is YamlScalarNode s && !IsNull(s) ? s.Value ?? "" : null;

    /// <summary>The keys of a mapping as text; a key that is not a plain value is reported and skipped.</summary>
    public static string? Key(YamlNode key, ErrorSink errors, string where)
    {
        if (key is YamlScalarNode s && s.Value is { Length: > 0 } k) return k;
        errors.Add(key, $"{where}: keys must be names, got {Describe(key)}");
        return null;
    }

    public static string Quote(string? s) => OneLine.Quote(s, 80);
}
