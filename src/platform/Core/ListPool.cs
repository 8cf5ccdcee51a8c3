namespace Silverback.Platform;

/// <summary>
/// Scratch lists for the lifecycle's walks over hierarchies. Activation can nest (an enable hook activates another
/// object), so lists are rented and returned rather than shared; steady toggling then allocates nothing.
/// </summary>
internal sealed class ListPool<T>
{
    private readonly Stack<List<T>> _free = new();

    public List<T> Rent() => _free.Count > 0 ? _free.Pop() : new List<T>(32);

    public void Return(List<T> list)
    {
        list.Clear();
        _free.Push(list);
    }
}
