/*
 * Copies the content folder to a scratch directory, then up to 300 times damages one YAML file
 * there, gives it to the loader chosen by its top folder, and puts the original text back. Mutate
 * picks the damage; Outcome picks the loader and reports any exception that gets past it; Expect,
 * Scenes and BadLines judge the loader's own errors. Throughout, null means acceptable and a
 * string describes a failure, and the strings are collected so that one run reports them all. The
 * choices come from one seeded Random, so adding or removing a draw changes every mutation after
 * it.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Silverback.Platform.Animation;
using Silverback.Platform.Audio;
using Silverback.Platform.Rendering;
using Silverback.Platform.SceneData;

namespace Silverback.Game.Tests;

/// <summary>
/// Seeded mutations of the real content files (scenes, prefabs, layers and build list, characters, materials,
/// sounds), each given to the loader that reads it. Every outcome must be a load (and, for scenes, frames that run)
/// or the loader's own error whose every line is "file:line:column: message"; nothing else may escape.
/// </summary>
public partial class ContentFuzzTests
{
    /// <summary>
    /// Fixed, so that "#i" in a failure names the same mutation on each run over the same content.
    /// </summary>
    private const int Seed = 20261225;
    private const int Mutations = 300;

    // A bound on the run's time on a slow machine; the seeded list is the same whatever part of it runs.
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(120);

    /// <summary>
    /// The arrays are indexed by seeded draws, so adding or reordering entries changes which
    /// mutations a run makes.
    /// </summary>
    private static readonly string[] Inserts =
        ["\r", "\u0085", "\u2028", "[", "]", "{", "}", ":", "- ", "&a ", "*a ", "*nobody ", "\t", "\"", "'", "#", "!!int ", "%", "\0", "\uFFFF", "? ", "|", ">", "\n  \n", "~"];

    /// <summary>
    /// Edges of the number types and of YAML's number syntax: 1e40 overflows a float, -2147483649
    /// is one below the int range and 4294967296 one above the uint range.
    /// </summary>
    private static readonly string[] Numbers = ["1e40", "-1", "0", "-2147483649", "4294967296", ".nan", "-.inf", "99999999", "1e-45", "-0", "0x10", "1_000"];

    /// <summary>
    /// Well-formed YAML, mostly of a shape or with a name that the key it lands on does not expect.
    /// </summary>
    private static readonly string[] Values = ["[]", "{}", "null", "[1, [2, [3]]]", "{ ref: \"Nobody\" }", "\"\"", "{ prefab: Gorilla }", "[.nan, 1, 2]"];

    /// <summary>
    /// Looks at digits without their context, so the 2 in a name such as "Level2" can be replaced
    /// as well as a real value.
    /// </summary>
    [GeneratedRegex(@"-?\d+(\.\d+)?")]
    private static partial Regex NumberToken();

    /// <summary>
    /// The first part is lazy and may itself hold colons, so a path with a drive letter, as in
    /// "C:\a.yaml:3:5: text", still matches. A carriage return anywhere in the line makes it fail.
    /// </summary>
    [GeneratedRegex(@"^[^\r\n]+?:\d+:\d+: [^\r\n]+$")]
    private static partial Regex PositionedLine();

    /// <summary>
    /// The closing line of a shortened error list, which has a count in place of a position.
    /// </summary>
    [GeneratedRegex(@"^[^\r\n]+: \d+ more errors not shown$")]
    private static partial Regex CutLine();

    [Fact]
    public void Mutated_content_loads_or_gives_the_loaders_own_positioned_one_line_errors()
    {
        SceneDataTypes.IncludeAssembly(typeof(GameManager).Assembly);
        string source = ContentLocator.Find() ?? throw new InvalidOperationException("no content folder");
        string root = Path.Combine(GameWorld.NewDataDir(), "content");
        CopyFolder(source, root);
        // Directory enumeration promises no order; sorting relative paths ordinally gives the
        // seeded index the same file on each machine.
        string[] files = [.. Directory.GetFiles(root, "*.yaml", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root, f)).Order(StringComparer.Ordinal)];

        var random = new Random(Seed);
        var failures = new List<string>();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < Mutations && clock.Elapsed < Budget; i++)
        {
            string file = files[random.Next(files.Length)];
            string path = Path.Combine(root, file);
            string original = File.ReadAllText(path);
            (string kind, string mutated) = Mutate(original, random);
            File.WriteAllText(path, mutated);
            try
            {
                if (Outcome(root, file) is { } wrong) failures.Add($"#{i} {kind} in {file}: {wrong}");
            }
            finally
            {
                // Restored even when the check throws, so each mutation starts from sound content
                // and damage does not pile up across rounds.
                File.WriteAllText(path, original);
            }
        }

        Assert.Empty(failures);
    }

    /// <summary>Null when the loader did what it must; else what went wrong.</summary>
    private static string? Outcome(string root, string file)
    {
        try
        {
            // "sounds/step.yaml" gives "sounds". A file directly in the root gives its own name
            // and so goes to Scenes, as do folders without a case of their own. A character file
            // is tested by loading the whole characters folder, a material or sound by loading
            // just that file.
            string top = file.Split(Path.DirectorySeparatorChar)[0];
            return top switch
            {
                "characters" => Expect<AnimationDataException>(() => AnimationLibrary.LoadDirectory(Path.Combine(root, "characters"))),
                "materials" => Expect<FormatException>(() => MaterialFile.Load(Path.Combine(root, file))),
                "sounds" => Expect<FormatException>(() => SoundFile.Load(Path.Combine(root, file))),
                _ => Scenes(root),
            };
        }
        catch (Exception e)
        {
            // Reached by any exception type the chosen loader is not expected to throw, and by
            // exceptions from the frames that Scenes runs.
            return $"{e.GetType().Name} escaped: {e.Message}";
        }
    }

    /// <summary>
    /// Loading without an exception also passes, since a mutation can leave a valid file. Only T
    /// and types derived from it are judged here; others travel on to the catch in Outcome.
    /// </summary>
    private static string? Expect<T>(Action load) where T : Exception
    {
        try
        {
            load();
            return null;
        }
        catch (T e)
        {
            return BadLines(e.Message);
        }
    }

    /// <summary>Installs the folder and loads every scene; a scene that loads must also run its first frames.</summary>
    private static string? Scenes(string root)
    {
        using World world = new(new WorldOptions { Seed = 7, DataDirectory = GameWorld.NewDataDir(), SynchronousSceneReading = true, ContentRoot = root, InMemoryPreferences = true });
        SceneContent content;
        try
        {
            content = SceneContent.Install(world, root);
        }
        catch (SceneLoadException e)
        {
            // With the install refused there are no scenes to try, so the form of the message
            // decides the result.
            return BadLines(e.Message);
        }

        foreach (string scene in content.SceneNames)
        {
            try
            {
                world.Scenes.LoadScene(scene);
            }
            catch (SceneLoadException e)
            {
                // Well-formed errors only skip this scene; the remaining ones are still tried, as
                // the damage may touch just one of them.
                if (BadLines(e.Message) is { } bad) return bad;
                continue;
            }

            // Outside the try on purpose: an exception while frames run is not a loader error, so
            // it must reach Outcome and count as a failure.
            for (int frame = 0; frame < 3; frame++) world.Step(1f / 60f);
        }

        return null;
    }

    /// <summary>
    /// Returns a report on the first line that fits neither pattern. An empty message fails,
    /// because splitting it gives one empty line, and so does a message that ends in a line break.
    /// </summary>
    private static string? BadLines(string message)
    {
        foreach (string line in message.Split('\n'))
            if (!PositionedLine().IsMatch(line) && !CutLine().IsMatch(line)) return $"not a positioned line: {line}";
        return null;
    }

    /// <summary>
    /// Line and kind are drawn first. Kinds that need something the text lacks fall back to case 4,
    /// which can insert into any text, even an empty one.
    /// </summary>
    private static (string Kind, string Text) Mutate(string text, Random random)
    {
        string[] lines = text.Split('\n');
        int at = random.Next(lines.Length);
        switch (random.Next(9))
        {
            case 8:
                // Just inside a flow list or after one of its commas, where stray characters confuse the parser most.
                int[] spots = [.. Enumerable.Range(0, text.Length).Where(i => text[i] is '[' or ',' or '{')];
                if (spots.Length == 0) goto case 4;
                // The +1 steps past the found character: in "[1, 2]" the spots are 0 and 2, so the
                // stray text goes in at 1 or 3.
                int spot = spots[random.Next(spots.Length)] + 1;
                string stray = Inserts[random.Next(Inserts.Length)];
                return ($"{Escape(stray)} inserted in a flow collection", text.Insert(spot, random.Next(2) == 0 ? stray : " " + stray));
            case 0:
                return ("line deleted", string.Join('\n', lines.Where((_, i) => i != at)));
            case 1:
                // Lines a, b, c with at = 1 become a, b, b, c.
                return ("line repeated", string.Join('\n', lines.Take(at + 1).Append(lines[at]).Concat(lines.Skip(at + 1))));
            case 2:
                // May equal at; the text is then unchanged and must simply load.
                int other = random.Next(lines.Length);
                (lines[at], lines[other]) = (lines[other], lines[at]);
                return ("lines swapped", string.Join('\n', lines));
            case 3:
                // Next excludes its upper bound, so the +1 allows the whole text to be kept; a
                // draw of 0 leaves an empty file.
                return ("cut short", text[..random.Next(text.Length + 1)]);
            case 4:
                int position = random.Next(text.Length + 1);
                string insert = Inserts[random.Next(Inserts.Length)];
                return ($"{Escape(insert)} inserted", text.Insert(position, insert));
            case 5:
                MatchCollection numbers = NumberToken().Matches(text);
                if (numbers.Count == 0) goto case 4;
                Match n = numbers[random.Next(numbers.Count)];
                string number = Numbers[random.Next(Numbers.Length)];
                return ($"number {n.Value} made {number}", text[..n.Index] + number + text[(n.Index + n.Length)..]);
            case 6:
                int colon = lines[at].IndexOf(": ", StringComparison.Ordinal);
                if (colon < 0) goto case 4;
                string value = Values[random.Next(Values.Length)];
                // Everything after the first ": " goes, so "mass: 5" becomes "mass: []" and a flow
                // map on the line is lost whole.
                lines[at] = lines[at][..(colon + 2)] + value;
                return ($"value made {value}", string.Join('\n', lines));
            default:
                // Only a line with two leading spaces can move left, and then on half of the
                // draws; any other line moves right without using a second draw.
                lines[at] = lines[at].StartsWith("  ", StringComparison.Ordinal) && random.Next(2) == 0 ? lines[at][2..] : "  " + lines[at];
                return ("indent changed", string.Join('\n', lines));
        }
    }

    /// <summary>
    /// For the failure report only, to keep it on one line; the file receives the raw characters.
    /// </summary>
    private static string Escape(string s) => s.Replace("\r", "\\r").Replace("\n", "\\n").Replace("\t", "\\t").Replace("\0", "\\0");

    private static void CopyFolder(string from, string to)
    {
        // Folders come before files because File.Copy does not create missing directories. The
        // target itself is created separately, which covers a source without subfolders.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
