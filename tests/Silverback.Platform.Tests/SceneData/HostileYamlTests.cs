/*
 * Pairs a handful of troublesome YAML texts with each loader and checks the error that comes back.
 * Loaders maps a loader name to a function from text to message, Files maps the same name to the
 * path that message must start with, and Cases crosses the names with the texts. The theory looks
 * up both maps by that name, so a new loader needs an entry in each under the same key.
 */
using System.Text;
using Silverback.Platform.Animation;
using Silverback.Platform.Audio;
using Silverback.Platform.Rendering;
using Silverback.Platform.SceneData;

namespace Silverback.Platform.Tests.SceneData;

/// <summary>
/// Text that trips the YAML library (stack depth, alias expansion, stray line-break characters) given to every
/// content loader: each must answer with its own one-line "file:line:column: message" error, and nothing else.
/// </summary>
public class HostileYamlTests
{
    /// <summary>The loaders, each returning its error message (or null when the text loaded).</summary>
    private static readonly Dictionary<string, Func<string, string?>> Loaders = new()
    {
        ["scene"] = text =>
        {
            // The scene loader reads from disk, so the text is first written to a throw-away
            // folder; the name must agree with the LoadScene call and with the path in Files.
            string root = SceneDataFixture.TempContent(("Hostile", text));
            using World world = SceneDataFixture.NewWorld();
            // Stays outside the try, so an exception thrown while installing fails the case and is
            // not taken for the loader's answer.
            SceneContent.Install(world, root);
            try
            {
                world.Scenes.LoadScene("Hostile");
                return null;
            }
            catch (SceneLoadException e)
            {
                return e.Message;
            }
        },
        ["character"] = text => Catch<AnimationDataException>(() => AnimationLibrary.Load([("gorilla/rig.yaml", text)])),
        ["material"] = text => Catch<FormatException>(() => MaterialFile.Parse(text, "materials/Hostile.yaml")),
        ["sound"] = text => Catch<FormatException>(() => SoundFile.Parse(text, "sounds/Hostile.yaml")),
    };

    private static readonly Dictionary<string, string> Files = new()
    {
        ["scene"] = "content/scenes/Hostile.yaml",
        ["character"] = "gorilla/rig.yaml",
        ["material"] = "materials/Hostile.yaml",
        ["sound"] = "sounds/Hostile.yaml",
    };

    /// <summary>
    /// Turns only a T into a message. Another exception type escapes and fails the case, which is
    /// how a leaked library exception is noticed.
    /// </summary>
    private static string? Catch<T>(Action load) where T : Exception
    {
        try
        {
            load();
            return null;
        }
        catch (T e)
        {
            return e.Message;
        }
    }

    private static string AliasBomb()
    {
        var text = new StringBuilder("kind: rig\nl0: &l0 [x, x, x, x, x, x, x, x, x, x]\n");
        // Each level names the one before it ten times: l0 holds 10 items, l1 100, and l8 10^9,
        // all from a few hundred characters of text.
        for (int i = 1; i < 9; i++)
            text.Append($"l{i}: &l{i} [").AppendJoin(", ", Enumerable.Repeat($"*l{i - 1}", 10)).Append("]\n");
        return text.ToString();
    }

    public static TheoryData<string, string, string, string?> Cases()
    {
        // An empty Line accepts any line number, and a null Fragment leaves the wording unchecked.
        var hostile = new (string Name, string Text, string Line, string? Fragment)[]
        {
            ("deep nesting", "kind: rig\na: " + new string('[', 60_000), "2", "nested deeper than 200 levels"),
            ("alias bomb", AliasBomb(), "", "aliases expand to more than"),
            ("carriage return in a flow list", "kind: rig\na: [1, \r2]\n", "2", "stray line-break character"),
            ("next-line character in a flow list", "kind: rig\na: [\u00851]\n", "2", "stray line-break character"),
            ("line break in a quoted-back key", "\"kind\\nx\": 1\n\"bad\\r\\nkey\": 2\n", "", null),
        };
        var data = new TheoryData<string, string, string, string?>();
        foreach (string loader in Loaders.Keys)
        {
            foreach ((string name, string text, string line, string? fragment) in hostile)
                data.Add(loader, name + "|" + text, line, fragment);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Every_loader_answers_hostile_text_with_its_own_positioned_one_line_error(string loader, string named, string line, string? fragment)
    {
        // Name and text travel as one argument joined by '|'. The cut is at the first one, so a
        // case name must not contain '|', while the text may.
        string text = named[(named.IndexOf('|') + 1)..];
        // Off the test thread and bounded, so a loader that recurses or hangs fails the case instead of the run.
        string? message = await Task.Run(() => Loaders[loader](text)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.NotNull(message);
        string first = message!.Split('\n')[0];
        // The path is escaped because its dots would otherwise match any character.
        Assert.Matches($"^{System.Text.RegularExpressions.Regex.Escape(Files[loader])}:{(line.Length > 0 ? line : "[0-9]+")}:[0-9]+: ", first);
        Assert.DoesNotContain('\r', message);
        if (fragment is not null) Assert.Contains(fragment, first);
        Assert.DoesNotContain("Operation is not valid", message);
    }
}
