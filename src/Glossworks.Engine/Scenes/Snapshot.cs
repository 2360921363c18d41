using System.Buffers;

namespace Glossworks.Engine;

/// <summary>
/// A copy of a list to walk while the walk itself may add to or remove from the list (a component
/// creating or destroying others in its Update). The copy lives in a pooled array, so the walks the
/// world makes every frame allocate nothing.
/// </summary>
internal readonly struct Snapshot<T> : IDisposable where T : class
{
    private readonly T[] _items;

    public Snapshot(List<T> list)
    {
        Count = list.Count;
        _items = ArrayPool<T>.Shared.Rent(Math.Max(1, Count));
        list.CopyTo(_items);
    }

    public int Count { get; }
    public T this[int index] => _items[index];

    public void Dispose()
    {
        Array.Clear(_items, 0, Count); // the pool must not keep components alive
        ArrayPool<T>.Shared.Return(_items);
    }
}
