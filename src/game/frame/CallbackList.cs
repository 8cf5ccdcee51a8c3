using Silverback.Platform;

namespace Silverback;

/// <summary>
/// An ordered list of calls without arguments or result. Adding appends (an equal entry may already be there: it is
/// then called twice), removing drops the last equal entry, and a pass runs the list as it stood when the pass
/// began. A list object never changes once made: every change gives a new list, so a pass, or a caller holding the
/// old list, keeps seeing the old entries. The new list shares its predecessor's array where it can: appending to
/// the newest list writes the next free slot (amortised constant time, the array grows by doubling), and removing
/// the first or last entry narrows the window; only a removal from the middle, or an append to a list that is no
/// longer the newest of its array, copies. An entry that throws is reported once per target and hook, and the later
/// entries of the pass still run.
/// </summary>
public abstract class CallbackList<T> where T : Delegate
{
    // The array shared by a line of lists; Used is the end of the slots any list of the line has written.
    private sealed class Store
    {
        public readonly T[] Items;
        public int Used;

        public Store(int capacity) => Items = new T[capacity];
    }

    private static readonly Store NoStore = new(0);

    // This list's window of its store: entries [_start, _start + _count). Slots inside it are never written again.
    private Store _store = NoStore;
    private int _start;
    private int _count;

    /// <summary>The number of entries (repeats included).</summary>
    public int Count => _count;

    /// <summary>The entries in list order, as delegates (a copy).</summary>
    public Delegate[] GetInvocationList()
    {
        var copy = new Delegate[_count];
        Array.Copy(_store.Items, _start, copy, 0, _count);
        return copy;
    }

    /// <summary>The entries combined into one delegate (a copy), or null when there are none.</summary>
    public T? ToDelegate()
    {
        Delegate? combined = null;
        for (int i = 0; i < _count; i++) combined = Delegate.Combine(combined, _store.Items[_start + i]);
        return (T?)combined;
    }

    /// <summary>A new list: <paramref name="list"/> (or nothing) followed by every call of <paramref name="entry"/>.</summary>
    protected static TList With<TList>(TList? list, T entry) where TList : CallbackList<T>, new()
    {
        Delegate[]? calls = entry.HasSingleTarget ? null : entry.GetInvocationList();
        int adding = calls?.Length ?? 1;
        Store store = list?._store ?? NoStore;
        int start = list?._start ?? 0;
        int count = list?._count ?? 0;
        int end = start + count;

        if (end != store.Used || end + adding > store.Items.Length)
        {
            // Not the newest list of its array, or the array is full: continue in a fresh array.
            var fresh = new Store(Math.Max(4, Math.Max(count + adding, count * 2)));
            Array.Copy(store.Items, start, fresh.Items, 0, count);
            fresh.Used = count;
            store = fresh;
            start = 0;
            end = count;
        }

        if (calls is null) store.Items[end] = entry;
        else for (int j = 0; j < calls.Length; j++) store.Items[end + j] = (T)calls[j];
        store.Used = end + adding;
        return new TList { _store = store, _start = start, _count = count + adding };
    }

    /// <summary>
    /// A new list without the last run of entries equal to <paramref name="entry"/>'s calls: the same list when there
    /// is none, null when nothing is left.
    /// </summary>
    protected static TList? Without<TList>(TList list, T entry) where TList : CallbackList<T>, new()
    {
        Delegate[] calls = entry.HasSingleTarget ? [entry] : entry.GetInvocationList();
        T[] items = list._store.Items;
        for (int at = list._count - calls.Length; at >= 0; at--)
        {
            if (!Matches(items, list._start + at, calls)) continue;
            int left = list._count - calls.Length;
            if (left == 0) return null;
            if (at == 0) return new TList { _store = list._store, _start = list._start + calls.Length, _count = left };
            if (at == left) return new TList { _store = list._store, _start = list._start, _count = left };

            // From the middle: the rest closes up in a fresh array, so the old list's entries stay where they are.
            var fresh = new Store(Math.Max(4, list._count));
            Array.Copy(items, list._start, fresh.Items, 0, at);
            Array.Copy(items, list._start + at + calls.Length, fresh.Items, at, left - at);
            fresh.Used = left;
            return new TList { _store = fresh, _start = 0, _count = left };
        }

        return list;
    }

    private static bool Matches(T[] items, int start, Delegate[] calls)
    {
        for (int j = 0; j < calls.Length; j++)
            if (!items[start + j].Equals(calls[j])) return false;
        return true;
    }

    /// <summary>Starts a pass: the array and the window [first, end) to run; this list never changes it.</summary>
    protected T[] BeginPass(out int first, out int end)
    {
        first = _start;
        end = _start + _count;
        return _store.Items;
    }

    /// <summary>Reports a failed entry through the reporter of its target's world.</summary>
    protected static void Failed(T entry, string hook, Exception error) =>
        FaultReporter.ReportFor(entry.Target, hook, error,
            $"{hook} of {FaultReporter.Describe(entry.Target)} ({entry.Method.Name}) failed");
}
