using System.Globalization;

namespace Silverback;

/// <summary>"count/max" texts of quest rows, kept per pair so counting a kill builds no new string after the first.</summary>
internal static class ProgressText
{
    private static readonly Dictionary<(int, int), string> Cache = new();

    public static string Of(int count, int max)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue((count, max), out string? text))
            {
                text = count.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
                if (Cache.Count < 4096) Cache[(count, max)] = text;
            }
            return text;
        }
    }
}
