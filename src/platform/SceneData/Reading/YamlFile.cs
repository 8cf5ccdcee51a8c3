using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Silverback.Platform.SceneData;

/// <summary>Reads a content file into YAML nodes (duplicate keys refused), reporting syntax errors with their place.</summary>
internal static class YamlFile
{
    /// <summary>Content files larger than this are refused rather than read into memory.</summary>
    public const long MaxBytes = 16L * 1024 * 1024;

    /// <summary>The single document's root mapping, or null after reporting why there is none.</summary>
    public static YamlMappingNode? LoadMapping(string fullPath, ErrorSink errors)
    {
        string text;
        try
        {
            var info = new FileInfo(fullPath);
            if (!info.Exists)
            {
                errors.Add(1, 1, "file not found");
                return null;
            }
            if (info.Length > MaxBytes)
            {
                errors.Add(1, 1, $"file is {info.Length} bytes; content files are limited to {MaxBytes}");
                return null;
            }
            text = File.ReadAllText(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(1, 1, $"cannot read file: {e.Message}");
            return null;
        }
        return ParseMapping(text, errors);
    }

    public static YamlMappingNode? ParseMapping(string text, ErrorSink errors)
    {
        var stream = new YamlStream();
        try
        {
            // The representation model refuses a repeated key in one mapping ("Duplicate key ...").
            stream.Load(new StringReader(text));
        }
        catch (YamlException e)
        {
            errors.Add(e.Start, Clean(e));
            return null;
        }
        if (stream.Documents.Count == 0)
        {
            errors.Add(1, 1, "the file is empty");
            return null;
        }
        if (stream.Documents.Count > 1)
        {
            errors.Add(stream.Documents[1].RootNode.Start, "a content file holds one document; found another");
            return null;
        }
        YamlNode root = stream.Documents[0].RootNode;
        if (root is YamlMappingNode mapping) return mapping;
        errors.Add(root, $"expected a mapping at the top of the file, got {YamlText.Describe(root)}");
        return null;
    }

    private static string Clean(YamlException e)
    {
        string message = e.InnerException is YamlException inner && !string.IsNullOrEmpty(inner.Message) ? inner.Message : e.Message;
        return message.StartsWith("Duplicate key", StringComparison.Ordinal) ? $"duplicate key \"{message["Duplicate key".Length..].Trim()}\"" : "YAML syntax: " + message;
    }
}
