/*
 * Takes a content file from path to root mapping, handing every failure to the error sink and
 * returning null. LoadMapping checks that the file exists and its size, reads the text and passes
 * it to ParseMapping, which can also be called with text from elsewhere. Problems with no position
 * of their own are placed at 1:1.
 */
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
            // Exactly 16777216 bytes is still accepted; one more is refused before any content is
            // read.
            if (info.Length > MaxBytes)
            {
                errors.Add(1, 1, $"file is {info.Length} bytes; content files are limited to {MaxBytes}");
                return null;
            }
            // The limit is passed to the read as well, because the file can change after its
            // length was taken.
            text = Storage.BoundedFile.ReadAllText(fullPath, (int)MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Storage.StorageFormatException)
        {
            // Only the exception types in the filter are reported here; others go on to the
            // caller.
            errors.Add(1, 1, $"cannot read file: {Storage.FileProblem.Describe(e)}");
            return null;
        }
        return ParseMapping(text, errors);
    }

    public static YamlMappingNode? ParseMapping(string text, ErrorSink errors)
    {
        YamlStream? stream = SafeYaml.Load(text, out YamlProblem problem);
        if (stream is null)
        {
            errors.Add(problem.Line, problem.Column, problem.Message);
            return null;
        }
        if (stream.Documents.Count == 0)
        {
            errors.Add(1, 1, "the file is empty");
            return null;
        }
        // The error points at the start of the second document, where the file has to be split or
        // cut.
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
}
