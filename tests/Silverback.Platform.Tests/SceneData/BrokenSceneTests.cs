/*
 * Checks that faulty content is refused as a whole, with messages that give file, line and column.
 * One table feeds single faults through a scene load; further tests cover several errors at once,
 * the cap on their number, prefabs, background loading and the project files for layers and
 * builds. Each test writes a temporary content folder, installs it in a new world and then
 * triggers the load. Scene and prefab faults appear when a scene is loaded, whereas project file
 * faults already stop the install. After a failure the world must be as it was before.
 */
using Silverback.Platform.SceneData;

namespace Silverback.Platform.Tests.SceneData;

/// <summary>
/// Each case holds a scene text, the expected place and a piece of the message. Lines and columns
/// count from 1: "      - type: NoSuchThing" has 14 characters before the value, hence 5:15. A
/// wrong value is reported where the value starts, an unknown key where the key starts, and a
/// missing key where the mapping that lacks it starts. Changing the indentation of a text therefore
/// changes its expected place.
/// </summary>
public class BrokenSceneTests
{
    // Each text is a whole scene file "Broken.yaml"; the error must be reported at line:column with the fragment.
    public static TheoryData<string, string, string> Cases => new()
    {
        { "scene: Broken\nobjects:\n  - name: A\n    components:\n      - type: NoSuchThing\n", "5:15", "object \"A\": unknown component type \"NoSuchThing\"" },
        { "scene: Broken\nobjects:\n  - name: A\n    components:\n      - type: kindsprobe\n", "5:15", "(did you mean KindsProbe?)" },
        { "scene: Broken\nobjects:\n  - name: A\n    components:\n      - type: KindsProbe\n        Cont: 1\n", "6:9", "component KindsProbe: KindsProbe has no field \"Cont\"" },
        { "scene: Broken\nobjects:\n  - name: A\n    components:\n      - type: KindsProbe\n        Count: { a: 1 }\n", "6:16", "field Count: expected a whole number, got a mapping" },
        { "scene: Broken\nobjects:\n  - name: A\n    components:\n      - type: KindsProbe\n        Count: 2.5\n", "6:16", "expected a whole number, got a number" },
        { "scene: Broken\nobjects:\n  - name: A\n    components:\n      - type: KindsProbe\n        Small: 256\n", "6:16", "256 is out of range for Byte" },
        { "scene: Broken\nobjects:\n  - name: A\n    components:\n      - type: KindsProbe\n        Speed: \"2\"\n", "6:16", "field Speed: expected a number, got a string \"2\"" },
        { "scene: Broken\nobjects:\n  - name: A\n    components:\n      - type: KindsProbe\n        Mood: Furious\n", "6:15", "Mood has no value \"Furious\" (one of Calm, Angry, Asleep)" },
        { "scene: Broken\nobjects:\n  - name: A\n    components:\n      - type: KindsProbe\n        Mood: [Calm]\n", "6:15", "Mood takes one name, got a sequence" },
        { "scene: Broken\nobjects:\n  - name: A\n    components:\n      - type: KindsProbe\n        V3: [1, 2]\n", "6:13", "field V3: expected a sequence of 3 numbers, got a sequence" },
        { "scene: Broken\nobjects:\n  - name: A\n    components:\n      - type: KindsProbe\n        Stats: { Level: 2, Lvl: 3 }\n", "6:28", "Stats has no field \"Lvl\"" },
        { "scene: Broken\nobjects:\n  - name: A\n    components:\n      - type: KindsProbe\n        Weights: [1, x]\n", "6:22", "field Weights[1]: expected a number, got a string \"x\"" },
        { "scene: Broken\nobjects:\n  - name: A\n    components:\n      - type: KindsProbe\n        Mask: [Default, Nowhere]\n", "6:25", "no layer named \"Nowhere\"" },
        { "scene: Broken\nobjects:\n  - name: A\n    position: [.nan, 0, 0]\n", "4:16", "object \"A\" position: expected a finite number" },
        { "scene: Broken\nobjects:\n  - name: A\n    layer: 40\n", "4:12", "object \"A\": layer 40 is out of range (0-31)" },
        { "scene: Broken\nobjects:\n  - name: A\n    layer: Nowhere\n", "4:12", "no layer named \"Nowhere\"" },
        { "scene: Broken\nobjects:\n  - name: A\n    colour: red\n", "4:5", "unknown key \"colour\"" },
        { "scene: Broken\nobjects:\n  - tag: Player\n", "3:5", "an object needs a name" },
        { "scene: Broken\nobjects:\n  - name: A\n    components:\n      - type: Transform\n", "5:15", "every object has a Transform" },
        { "scene: Broken\nobjects:\n  - name: A\n    components:\n      - type: LinkProbe\n        Target: { ref: \"Nobody\" }\n", "6:24", "field Target: no object at path \"Nobody\"" },
        { "scene: Broken\nobjects:\n  - name: A\n    children: [ { name: B } ]\n    components:\n      - type: LinkProbe\n        Target: { ref: \"A/C\" }\n", "7:24", "(\"A\" has no child named \"C\")" },
        { "scene: Broken\nobjects:\n  - name: A\n    components:\n      - type: LinkProbe\n        Health: { ref: \"A\" }\n", "6:24", "field Health: object \"A\" has no HealthProbe" },
        { "scene: Broken\nobjects:\n  - name: Twin\n  - name: Twin\n  - name: A\n    components:\n      - type: LinkProbe\n        Target: { ref: \"Twin\" }\n", "8:24", "path \"Twin\" is ambiguous: 2 objects named \"Twin\"" },
        { "scene: Broken\nobjects:\n  - name: A\n    components:\n      - type: LinkProbe\n        Target: A\n", "6:17", "expected { ref: path } or null, got a string \"A\"" },
        { "scene: Broken\nobjects:\n  - name: A\n    components:\n      - type: LinkProbe\n        Health: { prefab: Soldier }\n", "6:17", "{ prefab: ... } fits GameObject fields, not HealthProbe" },
        { "scene: Broken\nobjects:\n  - name: A\n    components:\n      - type: LinkProbe\n        Target: { ref: \"A\", component: WeaponProbe }\n", "6:40", "WeaponProbe does not fit a field of type GameObject" },
        { "scene: Broken\nobjects:\n  - prefab: Nope\n", "3:13", "no prefab named \"Nope\"" },
        { "scene: Broken\nobjects:\n  - prefab: Soldier\n    overrides:\n      - { path: \"Hips/Knife\", component: WeaponProbe, field: Damage, value: 1 }\n", "5:17", "override path: no object at path \"Hips/Knife\"" },
        { "scene: Broken\nobjects:\n  - prefab: Soldier\n    overrides:\n      - { path: \"Hips\", component: WeaponProbe, field: Damage, value: 1 }\n", "5:36", "object \"Soldier/Hips\" has no WeaponProbe to override" },
        { "scene: Broken\nobjects:\n  - prefab: Soldier\n    overrides:\n      - { path: \"\", component: HealthProbe, field: Health, value: high }\n", "5:67", "object \"Soldier\", component HealthProbe, field Health: expected a whole number" },
        { "scene: Broken\nobjects:\n  - name: A\n    overrides: []\n", "4:5", "overrides apply to prefab instances only" },
        { Event("target: \"Ghost\", component: CallProbe, method: Ping"), "8:23", "field OnDead[0]: no object at path \"Ghost\"" },
        { Event("target: \"B\", component: CallProbe, method: Ping"), "8:23", "field OnDead[0]: object \"B\" has no CallProbe" },
        { Event("target: \"A\", component: CallProbe, method: Dance"), "8:58", "CallProbe has no public method \"Dance\"" },
        { Event("target: \"A\", component: CallProbe, method: CancelInvoke, argument: x"), "8:58", "CallProbe has no public method \"CancelInvoke\"" },
        { Event("target: \"A\", component: CallProbe, method: Add, argument: 1"), "8:58", "CallProbe.Add cannot be called from a scene event" },
        { Event("target: \"A\", component: CallProbe, method: Count, argument: three"), "8:75", "argument: expected a whole number, got a string \"three\"" },
        { Event("target: \"A\", component: CallProbe, method: Count"), "8:13", "CallProbe.Count needs an argument (int)" },
        { Event("target: \"A\", component: CallProbe, method: Ping, argument: 1"), "8:74", "CallProbe.Ping takes no argument" },
        { Event("target: \"A\", component: GameObject, method: Destroy"), "8:59", "the only GameObject operation scene events can call is SetActive" },
        { Event("target: \"A\", component: CallProbe, method: Feel, argument: Happy"), "8:74", "Mood has no value \"Happy\"" },
        { Event("target: \"A\", component: CallProbe, method: Aim, argument: { ref: \"Nobody\" }"), "8:80", "no object at path \"Nobody\"" },
        { Event("target: \"A\", method: Ping"), "8:13", "an event call needs \"component\"" },
        { "scene: Broken\nobjects:\n  - name: A\n    name: B\n", "4:5", "duplicate key \"name\"" },
        { "scene: Broken\nobjects:\n  - name: A\n    position: [1, 2\n", "5:1", "YAML syntax" },
        { "scene: Other\nobjects: []\n", "1:8", "the file is named \"Broken\" but declares \"Other\"" },
        { "objects: []\n", "1:1", "missing \"scene: Name\"" },
        { "scene: Broken\nobjects: []\n---\nscene: Again\n", "4:1", "a content file holds one document" },
        { "- just\n- a list\n", "1:1", "expected a mapping at the top of the file, got a sequence" },
        // Rules across settings are checked at load, not left to throw at the first frame.
        { "scene: Broken\nobjects:\n  - name: T\n    components:\n      - type: Terrain\n        resolution: 3\n        heights: [0, 1]\n", "7:18", "field heights: 2 heights given, a resolution of 3 needs 9 (3 x 3)" },
        { "scene: Broken\nobjects:\n  - name: T\n    components:\n      - type: Terrain\n        resolution: 1\n", "6:21", "field resolution: 1 must be 2 to 4097 samples per side" },
        { "scene: Broken\nobjects:\n  - name: T\n    components:\n      - type: Terrain\n        size: [10, 1, -4]\n", "6:15", "must be positive in x and z" },
        { "scene: Broken\nobjects:\n  - name: A\n    components:\n      - type: KindsProbe\n        Speed: \"fast\\nand\\rloose\"\n", "6:16", "got a string \"fast\\nand\\rloose\"" },
    };

    private static string Event(string entry) =>
        "scene: Broken\nobjects:\n  - name: A\n    components:\n      - type: CallProbe\n      - type: HealthProbe\n        OnDead:\n          - { " + entry + " }\n  - name: B\n";

    /// <summary>
    /// A new kind of fault needs only another row in the table, as the steps below are the same for
    /// each.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_scene_does_not_load_and_says_where_and_what(string text, string position, string fragment)
    {
        // The file is named Broken for every row, which is what makes the text declaring "Other" a
        // mismatch.
        string root = SceneDataFixture.TempContent(("Broken", text));
        using World world = SceneDataFixture.NewWorld();
        // Has to succeed even for text that is not valid YAML, since only the load that follows is
        // expected to throw.
        SceneContent.Install(world, root);

        var e = Assert.Throws<SceneLoadException>(() => world.Scenes.LoadScene("Broken"));

        // One error takes one line. The row with a line break inside its string relies on this:
        // the message must show the break in escaped form, or the split would cut the error in
        // two.
        string[] lines = e.Message.Split('\n');
        // Place and fragment must be on the same line. Further errors may be listed beside the
        // expected one, so a row does not fail over extra reports.
        Assert.Contains(lines, l => l.StartsWith($"content/scenes/Broken.yaml:{position}: ", StringComparison.Ordinal) && l.Contains(fragment, StringComparison.Ordinal));
        // A new world starts with an empty scene of this name. Finding it still active, with no
        // root objects, shows that the failed load neither switched scenes nor left half-built
        // objects.
        Assert.Equal("Untitled", world.Scenes.ActiveScene.Name);
        Assert.Equal(0, world.Scenes.ActiveScene.RootCount);
    }
}

/// <summary>
/// Covers what a table of single faults cannot: how errors are gathered, ordered, cut off and
/// passed on, and what remains of the world afterwards.
/// </summary>
public class SceneErrorReportTests
{
    [Fact]
    public void Every_error_of_a_file_is_listed_in_order_and_nothing_is_built()
    {
        const string text = "scene: Broken\nobjects:\n  - name: A\n    layer: 99\n    components:\n      - type: KindsProbe\n" +
                            "        Speed: fast\n      - type: Ghost\n  - name: B\n    components:\n      - type: LinkProbe\n" +
                            "        Target: { ref: \"Nobody\" }\n";
        string root = SceneDataFixture.TempContent(("Broken", text));
        using World world = SceneDataFixture.NewWorld();
        SceneContent.Install(world, root);

        var e = Assert.Throws<SceneLoadException>(() => world.Scenes.LoadScene("Broken"));

        string[] lines = e.Message.Split('\n');
        // Exactly the four errors, so the message has no heading or closing line, and no fault
        // sets off a second report.
        Assert.Equal(4, lines.Length);
        Assert.StartsWith("content/scenes/Broken.yaml:4:12: ", lines[0]);
        Assert.StartsWith("content/scenes/Broken.yaml:7:16: ", lines[1]);
        Assert.StartsWith("content/scenes/Broken.yaml:8:15: ", lines[2]);
        // The reference on object B is listed although object A is already known to be faulty, so
        // references are still checked after other errors.
        Assert.StartsWith("content/scenes/Broken.yaml:12:24: ", lines[3]);
        // Object A has a usable name and could have been created, yet must not exist.
        Assert.Null(world.Find("A"));
    }

    [Fact]
    public void A_flood_of_errors_is_cut_at_the_limit_with_a_count_of_the_rest()
    {
        var text = new System.Text.StringBuilder("scene: Broken\nobjects:\n");
        // One unknown layer per object gives exactly 130 errors, and the distinct names keep other
        // faults out of the count.
        for (int i = 0; i < 130; i++) text.Append($"  - name: O{i}\n    layer: Nowhere\n");
        string root = SceneDataFixture.TempContent(("Broken", text.ToString()));
        using World world = SceneDataFixture.NewWorld();
        SceneContent.Install(world, root);

        var e = Assert.Throws<SceneLoadException>(() => world.Scenes.LoadScene("Broken"));

        string[] lines = e.Message.Split('\n');
        // The first 100 errors are listed and one closing line sums up the rest: 100 + 1.
        Assert.Equal(101, lines.Length);
        // 130 - 100 = 30.
        Assert.EndsWith("30 more errors not shown", lines[^1]);
    }

    [Fact]
    public void Errors_inside_a_prefab_name_the_prefab_file_and_the_instance()
    {
        string root = SceneDataFixture.TempContent(("Broken", "scene: Broken\nobjects:\n  - prefab: Bad\n"));
        // The prefab has itself as a child. Expanding it without a check would not end, so the
        // cycle has to be found and reported.
        SceneDataFixture.AddFile(root, "prefabs/Bad.yaml", "prefab: Bad\nobject:\n  name: Bad\n  children:\n    - prefab: Bad\n");
        using World world = SceneDataFixture.NewWorld();
        SceneContent.Install(world, root);

        var e = Assert.Throws<SceneLoadException>(() => world.Scenes.LoadScene("Broken"));

        // The place is in the prefab's own file, where the mistake can be corrected, and the chain
        // in brackets shows how the cycle closes.
        Assert.Contains("content/prefabs/Bad.yaml:5:15: prefab instance under \"Bad\": prefab \"Bad\" contains itself (Bad > Bad)", e.Message);
        // The scene gets an error of its own at the instance, so the reader sees which use of the
        // prefab led there.
        Assert.Contains("content/scenes/Broken.yaml:3:13: prefab instance: prefab \"Bad\" has errors", e.Message);
    }

    [Fact]
    public void A_background_load_of_a_broken_scene_ends_with_the_error_and_changes_nothing()
    {
        // Two scenes are needed: a good one to be active first, and a faulty one to load over it.
        string root = SceneDataFixture.TempContent(("Broken", "scene: Broken\nobjects:\n  - name: A\n    layer: 99\n"),
            ("Fine", "scene: Fine\nobjects:\n  - name: Kept\n"));
        using World world = SceneDataFixture.NewWorld();
        SceneContent.Install(world, root);
        // Loaded directly, so that there is an object whose survival can be checked at the end.
        world.Scenes.LoadScene("Fine");

        // The call itself does not throw for a faulty scene; the failure is kept in the operation
        // it returns.
        SceneLoadOperation op = world.Scenes.LoadSceneAsync("Broken");
        // A single frame is enough for the load to end.
        world.Step(TestWorld.Frame);

        // A failed load counts as done too. Code that waits for this flag would otherwise wait
        // forever, and must read Error to tell failure from success.
        Assert.True(op.IsDone);
        // The text has the same place and wording as the exception from a direct load.
        Assert.Contains("content/scenes/Broken.yaml:4:12: object \"A\": layer 99 is out of range", op.Error);
        // The old scene stays in place because the new one is refused before anything is unloaded.
        Assert.NotNull(world.Find("Kept"));
    }

    /// <summary>
    /// In the layers file a repeated name is reported at the name, 2:4, but a number out of range
    /// at the number, 1:1. In the build file both bad entries sit after "scenes: [Fine, ", which is
    /// 15 characters, hence 1:16.
    /// </summary>
    [Theory]
    [InlineData("layers.yaml", "8: Ground\n9: Ground\n", "content/layers.yaml:2:4: layers: \"Ground\" already names layer 8")]
    [InlineData("layers.yaml", "40: Far\n", "content/layers.yaml:1:1: layers: expected a layer number 0-31")]
    [InlineData("build.yaml", "scenes: [Fine, Missing]\n", "content/build.yaml:1:16: build scenes: no scene named \"Missing\"")]
    [InlineData("build.yaml", "scenes: [Fine, Fine]\n", "content/build.yaml:1:16: build scenes: \"Fine\" is listed twice")]
    [InlineData("build.yaml", "scene: [Fine]\n", "content/build.yaml:1:1: build: unknown key \"scene\"")]
    public void Broken_project_files_stop_the_install_with_their_place(string file, string text, string expected)
    {
        // The scene is valid and the build rows refer to it, so the project file is the only thing
        // that can fail.
        string root = SceneDataFixture.TempContent(("Fine", "scene: Fine\nobjects: []\n"));
        // Project files belong directly in the content folder, beside the folder that holds the
        // scenes.
        File.WriteAllText(Path.Combine(root, file), text);
        using World world = SceneDataFixture.NewWorld();

        // Here the install throws, before any scene is asked for, because layer names and the
        // build list apply to the whole project.
        var e = Assert.Throws<SceneLoadException>(() => SceneContent.Install(world, root));

        Assert.Contains(expected, e.Message);
        // The scene file is fine, yet it must not be known to the world: a refused install
        // registers nothing that a later load could find.
        Assert.False(world.Scenes.Exists("Fine"));
    }
}
