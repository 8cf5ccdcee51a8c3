using Silverback.Platform;

namespace Silverback;

/// <summary>
/// An ordered list of calls without arguments or result, stored in an array. Adding appends (an equal entry may
/// already be there: it is then called twice), removing drops the last equal entry, and a pass runs the list as it
/// stood when the pass began: a change made while a pass runs copies the array first, so the running pass keeps the
/// old one. A change made between passes edits the array in place, so registering thousands of components costs
/// amortised constant time and no copy per registration. An entry that throws is reported once per target and hook,
/// and the later entries of the pass still run.
/// </summary>
public abstract class CallbackList<T> where T : Delegate
{
    private T[] _items = Array.Empty<T>();
    private int _count;

    // Passes iterating the current array; while it is above zero a change must not touch that array.
    private int _passes;

    /// <summary>The number of entries (repeats included).</summary>
    public int Count => _count;

    /// <summary>The entries in list order, as delegates (a copy).</summary>
    public Delegate[] GetInvocationList()
    {
        var copy = new Delegate[_count];
        Array.Copy(_items, copy, _count);
        return copy;
    }

    /// <summary>The entries combined into one delegate (a copy), or null when there are none.</summary>
    public T? ToDelegate()
    {
        Delegate? combined = null;
        for (int i = 0; i < _count; i++) combined = Delegate.Combine(combined, _items[i]);
        return (T?)combined;
    }

    /// <summary>Appends every call of <paramref name="entry"/> (a combined delegate adds each of its calls).</summary>
    protected void Append(T entry)
    {
        if (entry.HasSingleTarget)
        {
            PrepareChange(_count + 1);
            _items[_count++] = entry;
            return;
        }

        Delegate[] calls = entry.GetInvocationList();
        PrepareChange(_count + calls.Length);
        foreach (Delegate call in calls) _items[_count++] = (T)call;
    }

    /// <summary>Removes the last run of entries equal to <paramref name="entry"/>'s calls; unchanged when there is none.</summary>
    protected void RemoveLast(T entry)
    {
        if (entry.HasSingleTarget)
        {
            for (int i = _count - 1; i >= 0; i--)
            {
                if (!_items[i].Equals(entry)) continue;
                PrepareChange(_count);
                Array.Copy(_items, i + 1, _items, i, _count - i - 1);
                _items[--_count] = null!; // let the removed target be collected
                return;
            }

            return;
        }

        Delegate[] calls = entry.GetInvocationList();
        for (int start = _count - calls.Length; start >= 0; start--)
        {
            if (!Matches(start, calls)) continue;
            PrepareChange(_count);
            Array.Copy(_items, start + calls.Length, _items, start, _count - start - calls.Length);
            _count -= calls.Length;
            Array.Clear(_items, _count, calls.Length); // let removed targets be collected
            return;
        }
    }

    private bool Matches(int start, Delegate[] calls)
    {
        for (int j = 0; j < calls.Length; j++)
            if (!_items[start + j].Equals(calls[j])) return false;
        return true;
    }

    /// <summary>Makes the array writable and at least <paramref name="capacity"/> long, copying it when a pass holds it.</summary>
    private void PrepareChange(int capacity)
    {
        if (_passes == 0 && capacity <= _items.Length) return;
        var fresh = new T[Math.Max(capacity, _passes == 0 ? _items.Length * 2 : _items.Length)];
        if (fresh.Length < 4) fresh = new T[4];
        Array.Copy(_items, fresh, _count);
        _items = fresh;
        _passes = 0; // the running passes keep the old array
    }

    /// <summary>Starts a pass: the array and count to run, unchanged until <see cref="EndPass"/>.</summary>
    protected T[] BeginPass(out int count)
    {
        _passes++;
        count = _count;
        return _items;
    }

    protected void EndPass(T[] items)
    {
        if (ReferenceEquals(items, _items) && _passes > 0) _passes--;
    }

    /// <summary>Reports a failed entry through the reporter of its target's world.</summary>
    protected static void Failed(T entry, string hook, Exception error) =>
        FaultReporter.ReportFor(entry.Target, hook, error,
            $"{hook} of {FaultReporter.Describe(entry.Target)} ({entry.Method.Name}) failed");
}
