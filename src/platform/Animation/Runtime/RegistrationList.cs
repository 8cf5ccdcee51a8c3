namespace Silverback.Platform.Animation;

/// <summary>A list of registered components that tolerates registration changes while it is being walked:
/// removals leave a hole that is compacted after the walk, additions join at the end.</summary>
internal sealed class RegistrationList<T> where T : class
{
    private readonly List<T?> _items = new(64);
    private int _walkers;
    private bool _holes;

    public int Count => _items.Count;

    public T? this[int index] => _items[index];

    public void Add(T item)
    {
        if (!_items.Contains(item))
        {
            _items.Add(item);
        }
    }

    public void Remove(T item)
    {
        int i = _items.IndexOf(item);
        if (i < 0)
        {
            return;
        }

        if (_walkers > 0)
        {
            _items[i] = null;
            _holes = true;
        }
        else
        {
            _items.RemoveAt(i);
        }
    }

    public void BeginWalk() => _walkers++;

    public void EndWalk()
    {
        if (--_walkers == 0 && _holes)
        {
            _items.RemoveAll(x => x is null);
            _holes = false;
        }
    }
}
