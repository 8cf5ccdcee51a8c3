using Silverback.Platform;

namespace Silverback;

/// <summary>
/// The tag matching of the trigger components: how many entries of the list the entering object carries.
/// Each matching entry counts, so a tag listed twice makes the reaction run twice.
/// </summary>
internal static class TriggerTagList
{
    public static int Matches(List<string>? tags, GameObject other)
    {
        if (tags is null) return 0;
        int n = 0;
        for (int i = 0; i < tags.Count; i++)
            if (tags[i] is { } tag && other.CompareTag(tag)) n++;
        return n;
    }
}
