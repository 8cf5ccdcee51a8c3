using Silverback.Desktop.Fixtures;
using Silverback.Platform;

namespace Silverback.Desktop.Cli;

/// <summary>The names a command line may use (options, scenes) and the nearest one to a misspelt name.</summary>
public static class KnownNames
{
    /// <summary>The built-in scenes and the scene files of the content folder, sorted, without repeats.</summary>
    public static IReadOnlyList<string> Scenes(string? contentRoot = null)
    {
        var names = new SortedSet<string>(FixtureScenes.Names, StringComparer.Ordinal);
        string? root = contentRoot ?? ContentLocator.Find();
        string? folder = root is null ? null : Path.Combine(root, "scenes");
        if (folder is not null && Directory.Exists(folder))
        {
            foreach (string file in Directory.EnumerateFiles(folder, "*.yaml"))
            {
                names.Add(Path.GetFileNameWithoutExtension(file));
            }
        }

        return [.. names];
    }

    /// <summary>The candidate closest to <paramref name="name"/> (ignoring case), when it is close enough to be a slip.</summary>
    public static string? Nearest(string name, IEnumerable<string> candidates)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (string c in candidates)
        {
            int d = Distance(name.ToLowerInvariant(), c.ToLowerInvariant());
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c;
            }
        }

        // A third of the name may be wrong (at least two letters): beyond that it is another word.
        return best is not null && bestDistance <= Math.Max(2, name.Length / 3) ? best : null;
    }

    /// <summary>" (did you mean X?)" or nothing.</summary>
    public static string Suggest(string name, IEnumerable<string> candidates) =>
        Nearest(name, candidates) is { } near ? $" (did you mean {near}?)" : string.Empty;

    /// <summary>Edit distance: insertions, deletions and substitutions.</summary>
    public static int Distance(string a, string b)
    {
        if (a.Length > 64 || b.Length > 64)
        {
            return int.MaxValue / 2; // not a slip of the keyboard; and the table stays small
        }

        Span<int> previous = stackalloc int[b.Length + 1];
        Span<int> current = stackalloc int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++)
        {
            previous[j] = j;
        }

        for (int i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + cost);
            }

            current.CopyTo(previous);
        }

        return previous[b.Length];
    }
}
