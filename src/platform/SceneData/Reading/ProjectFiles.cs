/*
 * Turns two optional files under the catalog's root into plain lists. Both methods return an empty
 * list when their file is absent or fails to load, and otherwise skip a bad entry, record it in
 * the caller's ErrorSink and go on. A returned list therefore holds just the entries that passed,
 * and the caller must check the sink to know whether something was dropped.
 */
using YamlDotNet.RepresentationModel;

namespace Silverback.Platform.SceneData;

/// <summary>The content folder's project files: layers.yaml (named layers) and build.yaml (the build's scene list).</summary>
internal static class ProjectFiles
{
    public const string LayersFile = "layers.yaml";
    public const string BuildFile = "build.yaml";

    /// <summary>The layer names of layers.yaml ("8: Ground"), checked; an absent file names nothing.</summary>
    public static List<(int Layer, string Name)> ReadLayers(ContentCatalog catalog, ErrorSink errors)
    {
        var result = new List<(int, string)>();
        string path = Path.Combine(catalog.Root, LayersFile);
        if (!File.Exists(path)) return result;
        YamlMappingNode? top = YamlFile.LoadMapping(path, errors);
        if (top is null) return result;
        // Ordinal comparison makes names case-sensitive: "Ground" and "ground" may name two
        // layers.
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach ((YamlNode k, YamlNode v) in top.Children)
        {
            // The range test runs on the long, so the casts to int below cannot overflow.
            if (!YamlText.TryInteger(k, out long layer) || layer is < 0 or >= Layers.Count)
            {
                errors.Add(k, $"layers: expected a layer number 0-31, got {YamlText.Describe(k)}");
                continue;
            }
            string? name = v is YamlScalarNode ? YamlText.Text(v) : null;
            if (string.IsNullOrWhiteSpace(name))
            {
                errors.Add(v, $"layers: layer {layer} needs a name, got {YamlText.Describe(v)}");
                continue;
            }
            // The first use of a name wins: with "8: Ground" then "9: Ground", the result holds
            // (8, Ground) and the error is placed on the second value.
            if (seen.TryGetValue(name, out int other))
            {
                errors.Add(v, $"layers: \"{name}\" already names layer {other}");
                continue;
            }
            seen[name] = (int)layer;
            result.Add(((int)layer, name));
        }
        return result;
    }

    /// <summary>The scene list of build.yaml ("scenes: [Splash, Main_Menu]"), each checked to exist.</summary>
    public static List<string> ReadBuildList(ContentCatalog catalog, ErrorSink errors)
    {
        var scenes = new List<string>();
        string path = Path.Combine(catalog.Root, BuildFile);
        if (!File.Exists(path)) return scenes;
        YamlMappingNode? top = YamlFile.LoadMapping(path, errors);
        if (top is null) return scenes;
        foreach ((YamlNode k, YamlNode v) in top.Children)
        {
            string? key = YamlText.Key(k, errors, "build");
            if (key is null) continue;
            if (key != "scenes")
            {
                errors.Add(k, $"build: unknown key \"{key}\" (scenes)");
                continue;
            }
            // An empty "scenes:" counts as an empty list, not as an error.
            if (YamlText.IsNull(v)) continue;
            if (v is not YamlSequenceNode seq)
            {
                errors.Add(v, $"build scenes: expected a sequence of scene names, got {YamlText.Describe(v)}");
                continue;
            }
            // The list keeps the file's order. Existence is tested before repetition, and refused
            // names are not added, so an unknown scene written twice gives "no scene named" twice,
            // while [Splash, Splash] with an existing scene gives one entry and one "listed twice"
            // error.
            foreach (YamlNode item in seq.Children)
            {
                string? name = item is YamlScalarNode ? YamlText.Text(item) : null;
                if (string.IsNullOrEmpty(name)) errors.Add(item, $"build scenes: expected a scene name, got {YamlText.Describe(item)}");
                else if (!catalog.HasScene(name)) errors.Add(item, $"build scenes: no scene named \"{name}\" under {ContentCatalog.ScenesFolder}/");
                else if (scenes.Contains(name)) errors.Add(item, $"build scenes: \"{name}\" is listed twice");
                else scenes.Add(name);
            }
        }
        return scenes;
    }
}
