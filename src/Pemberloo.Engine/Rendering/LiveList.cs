using System.Runtime.InteropServices;

namespace Pemberloo.Engine;

/// <summary>A registry of attached components, enumerable as a span without allocation.</summary>
internal sealed class LiveList<T> where T : class
{
    private readonly List<T> _items;

    public LiveList(int capacity = 64) => _items = new List<T>(capacity);

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public void Add(T item)
    {
        if (!_items.Contains(item)) _items.Add(item);
    }

    public void Remove(T item) => _items.Remove(item);

    public void Clear() => _items.Clear();

    /// <summary>The items in registration order; do not hold on to it across frames.</summary>
    public ReadOnlySpan<T> Span => CollectionsMarshal.AsSpan(_items);
}
