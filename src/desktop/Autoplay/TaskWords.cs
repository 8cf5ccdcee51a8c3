namespace Silverback.Desktop.Autoplay;

/// <summary>The words of a task text that can name a thing in the level ("Reach the beacon at the jungle edge": beacon, jungle, edge).</summary>
public static class TaskWords
{
    private static readonly HashSet<string> Common = new(StringComparer.OrdinalIgnoreCase)
    {
        "the", "and", "with", "then", "your", "from", "into", "onto", "over", "down", "back", "find", "reach", "follow",
        "walk", "go", "get", "take", "bring", "carry", "set", "put", "lift", "use", "talk", "speak", "listen", "to", "at",
        "by", "on", "in", "of", "a", "an", "it", "its", "all", "three", "two", "one", "four", "five", "knock", "out",
        "defeat", "fight", "eat", "drink", "run", "jump", "punch", "past", "near", "along", "up", "hurry", "before",
        "after", "until", "for", "is", "are", "be", "yours", "coming", "strength", "get", "way", "spot", "them",
    };

    /// <summary>Fills <paramref name="words"/> with the task's words of four letters or more that are not common ones, lower case.</summary>
    public static void Split(string task, List<string> words)
    {
        words.Clear();
        int start = -1;
        for (int i = 0; i <= task.Length; i++)
        {
            bool letter = i < task.Length && char.IsLetter(task[i]);
            if (letter && start < 0)
            {
                start = i;
            }
            else if (!letter && start >= 0)
            {
                string word = task[start..i].ToLowerInvariant();
                if (word.Length >= 4 && !Common.Contains(word) && !words.Contains(word))
                {
                    words.Add(Stem(word));
                }

                start = -1;
            }
        }
    }

    /// <summary>A plural's singular, so "raiders" finds "Raider 1".</summary>
    private static string Stem(string word) => word.Length > 4 && word.EndsWith('s') && !word.EndsWith("ss", StringComparison.Ordinal) ? word[..^1] : word;
}
