/*
 * Compares the text in the content's YAML files with the set of characters the font atlas loads.
 * The test walks every document of each scene and prefab, ShownScalars picks out the values stored
 * under certain keys, and each character is looked up in the font's set. Misses are collected
 * instead of failing at once, so one run lists them all with file, line and code point.
 */
using Silverback.Desktop.Ui;
using YamlDotNet.RepresentationModel;

namespace Silverback.Desktop.Tests.Ui;

/// <summary>
/// Every letter the shipped scenes and prefabs put on screen (sentences, labels, names, task texts) is one the
/// screen font loads, so no line of the game shows a "?" in place of an accented letter or a dash.
/// </summary>
public class ShownTextGlyphTests
{
    /// <summary>
    /// Keys match exactly, including case. A new field that puts text on screen must be added here,
    /// or its letters go unchecked.
    /// </summary>
    private static readonly HashSet<string> ShownKeys = ["sentences", "Text", "CharacterName", "ActionLabel", "argument"];

    [Fact]
    public void EveryShownLetterOfTheContentIsInTheFont()
    {
        var font = new HashSet<int>(FontAtlas.Codepoints());
        var missing = new List<string>();
        string content = Path.Combine(RepositoryRoot(), "content");
        int checkedTexts = 0;
        // Only files directly in the two folders are read, not those in subfolders.
        foreach (string file in Directory.EnumerateFiles(Path.Combine(content, "scenes"), "*.yaml")
                     .Concat(Directory.EnumerateFiles(Path.Combine(content, "prefabs"), "*.yaml")))
        {
            var yaml = new YamlStream();
            using (var reader = new StreamReader(file)) yaml.Load(reader);
            foreach (YamlDocument doc in yaml.Documents)
            {
                foreach ((string text, YamlNode node) in ShownScalars(doc.RootNode))
                {
                    checkedTexts++;
                    foreach (char c in text)
                    {
                        // Line breaks steer the layout and are never drawn, so the font needs no
                        // glyph for them.
                        if (c is '\n' or '\r' || font.Contains(c)) continue;
                        missing.Add($"{Path.GetFileName(file)}:{node.Start.Line}: U+{(int)c:X4} in \"{text}\"");
                    }
                }
            }
        }

        // Without this, a renamed key or an empty folder would check nothing and still pass.
        Assert.True(checkedTexts > 0);
        Assert.Empty(missing);
    }

    /// <summary>
    /// Walks the tree depth first. A non-empty scalar directly under a shown key is returned with
    /// its node, which supplies the line number for the report; every value is also searched, so
    /// nested mappings are reached at any depth.
    /// </summary>
    private static IEnumerable<(string Text, YamlNode Node)> ShownScalars(YamlNode node)
    {
        switch (node)
        {
            case YamlMappingNode map:
                foreach (var (key, value) in map.Children)
                {
                    if (key is YamlScalarNode k && ShownKeys.Contains(k.Value ?? "") && value is YamlScalarNode v && v.Value is { Length: > 0 } s)
                        yield return (s, v);
                    foreach (var inner in ShownScalars(value)) yield return inner;
                }
                break;
            case YamlSequenceNode seq:
                foreach (YamlNode child in seq.Children)
                    foreach (var inner in ShownScalars(child)) yield return inner;
                break;
        }
    }

    /// <summary>
    /// Climbs from the test binaries' folder until one holds the solution file, so the test doesn't
    /// depend on the working directory.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Silverback.slnx"))) return d.FullName;
        }
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }
}
