namespace Silverback.Platform;

/// <summary>
/// The components that receive one per-frame hook, in the order they were enabled. Removal blanks a slot and
/// the list is compacted before the next pass, so a pass never shifts entries under itself and allocates nothing.
/// </summary>
internal sealed class HookList
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private readonly int _slot;

    public HookList(int slot) => _slot = slot;

    public int Count => _count - _holes;

    public void Add(Component c)
    {
        if (c.HookSlots[_slot] >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        c.HookSlots[_slot] = _count;
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        int i = c.HookSlots[_slot];
        if (i < 0) return;
        _items[i] = null;
        c.HookSlots[_slot] = -1;
        _holes++;
    }

    /// <summary>Closes the gaps left by removals; call only when no pass is running.</summary>
    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            Component? c = _items[r];
            if (c is null) continue;
            c.HookSlots[_slot] = w;
            _items[w++] = c;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    /// <summary>The number of slots to visit in a pass that starts now; entries added during the pass are left for the next.</summary>
    public int SlotCount => _count;

    public Component? this[int slot] => _items[slot];
}
