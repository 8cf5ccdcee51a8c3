namespace Silverback.Platform;

/// <summary>
/// Changes to arrays that readers iterate without locks or snapshots: every change makes a new array, so a pass
/// that started on the old one is never disturbed.
/// </summary>
internal static class CopyOnWrite
{
    public static T[] Append<T>(T[] array, T item)
    {
        var next = new T[array.Length + 1];
        array.CopyTo(next, 0);
        next[^1] = item;
        return next;
    }

    /// <summary>The array without its last element equal to <paramref name="item"/> (the same array when there is none).</summary>
    public static T[] RemoveLast<T>(T[] array, T item)
    {
        int i = Array.LastIndexOf(array, item);
        if (i < 0) return array;
        var next = new T[array.Length - 1];
        Array.Copy(array, 0, next, 0, i);
        Array.Copy(array, i + 1, next, i, array.Length - i - 1);
        return next;
    }
}
