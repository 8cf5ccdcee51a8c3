/*
 * Loads the file's YAML mapping, fills a ReadContext's tree from it, then resolves references
 * against the finished tree. Problems collect in one ErrorSink and travel inside the returned
 * template instead of being thrown, so the caller must look at IsValid before using the tree.
 */
using YamlDotNet.RepresentationModel;

namespace Silverback.Platform.SceneData;

/// <summary>Reads a prefab file: "prefab: Name" and one "object:" whose references are relative to that object.</summary>
internal static class PrefabFileReader
{
    public static PrefabTemplate Read(ContentCatalog catalog, string name, string fullPath, IReadOnlyList<string> chain)
    {
        var errors = new ErrorSink(catalog.Display(fullPath));
        // The chain is copied with this name added at the end, so a nested read can see this
        // prefab as already open while the caller's own list stays unchanged.
        var innerChain = new List<string>(chain) { name };
        var context = new ReadContext(catalog, errors, scope: 0, innerChain);
        YamlMappingNode? top = YamlFile.LoadMapping(fullPath, errors);
        if (top is not null) ReadTop(top, name, context);
        ReferenceResolver.Resolve(context);
        return new PrefabTemplate(name, context.Tree, errors.Errors.ToArray());
    }

    private static void ReadTop(YamlMappingNode top, string name, ReadContext context)
    {
        var reader = new ObjectReader(context);
        // Held until the loop ends, so the keys may come in either order and the object is read
        // after the top-level checks.
        YamlNode? objectNode = null;
        foreach ((YamlNode k, YamlNode v) in top.Children)
        {
            switch (YamlText.Key(k, context.Errors, "prefab file"))
            {
                case null: break;
                case "prefab":
                    string? declared = reader.Values.ScalarText(v, "prefab", "the prefab's name");
                    if (declared is not null && declared != name)
                        reader.Values.Fail(v, "prefab", $"the file is named \"{name}\" but declares \"{declared}\"");
                    break;
                case "object": objectNode = v; break;
                case var other: reader.Values.Fail(k, "prefab file", $"unknown key \"{other}\" (prefab, object)"); break;
            }
        }
        if (ObjectReader.Find(top, "prefab") is null) reader.Values.Fail(top, "prefab file", "missing \"prefab: Name\"");
        if (objectNode is null)
        {
            reader.Values.Fail(top, "prefab file", "missing \"object:\" (the prefab's root object)");
            return;
        }
        // Parent -1 on a still empty tree puts the root at index 0, the scope given to the
        // context.
        reader.Read(objectNode, -1);
    }
}
