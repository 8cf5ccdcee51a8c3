/*
 * Loads the YAML, walks its top-level keys into an object tree, resolves references, and returns
 * the tree only if the shared ErrorSink stayed empty. Read wraps ReadChecked so that failures
 * surface as SceneLoadException, apart from running out of memory.
 */
using YamlDotNet.RepresentationModel;

namespace Silverback.Platform.SceneData;

/// <summary>Reads a scene file: "scene: Name" and its root "objects:", checking everything before anything is built.</summary>
internal static class SceneFileReader
{
    /// <summary>The scene's tree; throws <see cref="SceneLoadException"/> listing every error found.</summary>
    public static ObjectTree Read(ContentCatalog catalog, string name, string fullPath, IProgress<float>? progress)
    {
        // The filter lets a SceneLoadException pass unwrapped, which keeps its list of positioned
        // errors. Other faults carry no position in the file, so they are reported at 1:1 with the
        // cause kept as inner exception.
        try
        {
            return ReadChecked(catalog, name, fullPath, progress);
        }
        catch (Exception e) when (e is not SceneLoadException and not OutOfMemoryException)
        {
            // A fault of the reader itself must still end as a load error, never inside a frame.
            throw new SceneLoadException($"{catalog.Display(fullPath)}:1:1: scene \"{name}\" could not be read: {e.Message}", e);
        }
    }

    private static ObjectTree ReadChecked(ContentCatalog catalog, string name, string fullPath, IProgress<float>? progress)
    {
        var errors = new ErrorSink(catalog.Display(fullPath));
        var context = new ReadContext(catalog, errors, scope: -1, Array.Empty<string>());
        YamlMappingNode? top = YamlFile.LoadMapping(fullPath, errors);
        progress?.Report(0.2f);
        if (top is not null) ReadTop(top, name, context);
        progress?.Report(0.8f);
        ReferenceResolver.Resolve(context);
        // Thrown only after resolving, so bad values and bad references are reported together;
        // progress reaches 1 only for a scene that passed.
        if (errors.HasErrors) throw errors.ToException();
        progress?.Report(1f);
        return context.Tree;
    }

    /// <summary>
    /// Objects are read as soon as their key is met, with parent -1 making them roots. A missing
    /// "scene" key is an error, but a missing "objects" key is not reported here and leaves the
    /// tree empty.
    /// </summary>
    private static void ReadTop(YamlMappingNode top, string name, ReadContext context)
    {
        var reader = new ObjectReader(context);
        bool named = false;
        foreach ((YamlNode k, YamlNode v) in top.Children)
        {
            switch (YamlText.Key(k, context.Errors, "scene file"))
            {
                case null: break;
                case "scene":
                    named = true;
                    string? declared = reader.Values.ScalarText(v, "scene", "the scene's name");
                    if (declared is not null && declared != name)
                        reader.Values.Fail(v, "scene", $"the file is named \"{name}\" but declares \"{declared}\"");
                    break;
                case "objects": reader.ReadList(v, -1, "scene objects"); break;
                case var other: reader.Values.Fail(k, "scene file", $"unknown key \"{other}\" (scene, objects)"); break;
            }
        }
        if (!named) reader.Values.Fail(top, "scene file", "missing \"scene: Name\"");
    }
}
