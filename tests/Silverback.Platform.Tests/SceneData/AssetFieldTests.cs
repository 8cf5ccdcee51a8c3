/*
 * Checks component fields that hold an asset loaded from a content file. A loader registered per
 * asset type turns a path into an object; scene loading resolves the path within the content
 * folder, calls the loader and reuses the result. The tests write temporary content folders,
 * install them in a world and load scenes by name. Failures must surface as a SceneLoadException
 * that names the field.
 */
using Silverback.Platform.SceneData;

namespace Silverback.Platform.Tests.SceneData;

/// <summary>A stand-in for an asset another subsystem loads from a file (an animation controller, say).</summary>
public sealed class FakeController(string text)
{
    public string Text { get; } = text;
}

public class AssetProbe : Component
{
    public FakeController? Controller;
    public FakeController[] More = Array.Empty<FakeController>();
}

public class AssetFieldTests
{
    /// <summary>
    /// Static, because the loader is registered once for the whole process. Tests therefore compare
    /// a difference in this count, not its value.
    /// </summary>
    private static int _loads;

    /// <summary>
    /// The static constructor registers the loader before any test of this class runs.
    /// </summary>
    static AssetFieldTests() => SceneDataTypes.RegisterAsset(path =>
    {
        Interlocked.Increment(ref _loads);
        return new FakeController(File.ReadAllText(path));
    });

    private static string Scene(string value) =>
        $"scene: Assets\nobjects:\n  - name: A\n    components:\n      - type: AssetProbe\n        Controller: {value}\n";

    [Fact]
    public void An_asset_field_loads_its_file_once_through_the_registered_loader()
    {
        string root = SceneDataFixture.TempContent(("Assets", Scene("controllers/Gorilla.ctrl")),
            ("Again", "scene: Again\nobjects:\n  - name: B\n    components:\n      - type: AssetProbe\n        More: [controllers/Gorilla.ctrl, null]\n"));
        SceneDataFixture.AddFile(root, "controllers/Gorilla.ctrl", "idle -> walk");
        using World world = SceneDataFixture.NewWorld();
        SceneContent.Install(world, root);
        int before = Volatile.Read(ref _loads);

        world.Scenes.LoadScene("Assets");
        FakeController? first = world.Get<AssetProbe>("A").Controller;
        world.Scenes.LoadScene("Again");
        AssetProbe again = world.Get<AssetProbe>("B");

        Assert.Equal("idle -> walk", first?.Text);
        // The same instance comes back in a different scene and through an array element, so reuse
        // is by path and outlives a scene change.
        Assert.Same(first, again.More[0]);
        Assert.Null(again.More[1]);
        Assert.Equal(1, Volatile.Read(ref _loads) - before);
    }

    [Theory]
    [InlineData("../outside.ctrl", "\"../outside.ctrl\" is not a path inside the content folder")]
    [InlineData("/etc/passwd", "\"/etc/passwd\" is not a path inside the content folder")]
    [InlineData("controllers/Missing.ctrl", "no file \"controllers/Missing.ctrl\" in the content folder")]
    [InlineData("{ ref: A }", "expected a file path for FakeController, got a mapping")]
    public void An_asset_path_must_name_a_file_inside_the_content_folder(string value, string fragment)
    {
        string root = SceneDataFixture.TempContent(("Assets", Scene(value)));
        // Puts a real file at the escaping path, so the refusal comes from the path rule and not
        // from a missing file.
        File.WriteAllText(Path.Combine(root, "..", "outside.ctrl"), "not content");
        using World world = SceneDataFixture.NewWorld();
        SceneContent.Install(world, root);

        var e = Assert.Throws<SceneLoadException>(() => world.Scenes.LoadScene("Assets"));

        Assert.Contains("content/scenes/Assets.yaml:6:21: object \"A\", component AssetProbe, field Controller: " + fragment, e.Message);
    }

    [Fact]
    public void A_loader_that_fails_is_reported_at_the_field()
    {
        string root = SceneDataFixture.TempContent(("Assets", Scene("controllers/Locked.ctrl")));
        // The file has to exist, otherwise the load would stop at the lookup and the failing
        // loader would not be reached.
        SceneDataFixture.AddFile(root, "controllers/Locked.ctrl", "x");
        SceneDataTypes.RegisterAsset<BrokenAsset>(_ => throw new InvalidDataException("bad header"));
        // Swaps both the component type and its field name, so the scene uses the asset type whose
        // loader throws.
        string text = Scene("controllers/Locked.ctrl").Replace("AssetProbe", "BrokenAssetProbe").Replace("Controller:", "Asset:");
        File.WriteAllText(Path.Combine(root, "scenes", "Assets.yaml"), text);
        using World world = SceneDataFixture.NewWorld();
        SceneContent.Install(world, root);

        var e = Assert.Throws<SceneLoadException>(() => world.Scenes.LoadScene("Assets"));

        Assert.Contains("field Asset: cannot load BrokenAsset \"controllers/Locked.ctrl\": bad header", e.Message);
    }
}

/// <summary>
/// An asset type of its own lets a test register a failing loader without replacing the one for
/// FakeController.
/// </summary>
public sealed class BrokenAsset;

public class BrokenAssetProbe : Component
{
    public BrokenAsset? Asset;
}
