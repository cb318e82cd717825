using System.Collections;
using System.Runtime.InteropServices;

namespace Pemberloo.Engine;

/// <summary>
/// A registry of attached components in registration order, O(1) per add and remove: each item's slot
/// is kept in a map, and a removal only forgets the slot. The stale entry stays in place (so a loop over
/// the span that removes items never meets a gap) until the next read closes the holes, keeping the order,
/// or until an add finds more removed entries than live ones.
/// Reading it is a span without allocation.
/// </summary>
internal sealed class LiveList<T> : IEnumerable<T> where T : class
{
    private readonly List<T> _items;
    private readonly Dictionary<T, int> _slots;
    private int _holes;

    public LiveList(int capacity = 64)
    {
        _items = new List<T>(capacity);
        _slots = new Dictionary<T, int>(capacity, ReferenceEqualityComparer.Instance);
    }

    public int Count
    {
        get
        {
            Compact();
            return _items.Count;
        }
    }

    public T this[int index]
    {
        get
        {
            Compact();
            return _items[index];
        }
    }

    public bool Contains(T item) => _slots.ContainsKey(item);

    public void Add(T item)
    {
        if (_slots.ContainsKey(item)) return;
        // A list nobody reads (the renderers of a headless run) is closed up here, once the removed
        // outnumber the live: its stale entries must not keep destroyed objects alive.
        if (_holes >= 64 && _holes > _slots.Count) Compact();
        _slots.Add(item, _items.Count);
        _items.Add(item);
    }

    public void Remove(T item)
    {
        if (!_slots.Remove(item, out var slot)) return;
        if (slot == _items.Count - 1 && _holes == 0) _items.RemoveAt(slot);
        else _holes++;
    }

    /// <summary>The item's place in the order, or -1.</summary>
    public int IndexOf(T item)
    {
        Compact();
        return _slots.TryGetValue(item, out var slot) ? slot : -1;
    }

    /// <summary>Puts an item (not yet in the list) at <paramref name="index"/>; linear, for the rare reordering.</summary>
    public void Insert(int index, T item)
    {
        if (_slots.ContainsKey(item)) return;
        Compact();
        _items.Insert(index, item);
        for (var i = index; i < _items.Count; i++) _slots[_items[i]] = i;
    }

    public T[] ToArray() => Span.ToArray();

    /// <summary>Allocation-free <c>foreach</c> over the items in order.</summary>
    public ReadOnlySpan<T>.Enumerator GetEnumerator() => Span.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => ((IEnumerable<T>)ToArray()).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => ToArray().GetEnumerator();

    public void Clear()
    {
        _items.Clear();
        _slots.Clear();
        _holes = 0;
    }

    /// <summary>The items in registration order; do not hold on to it across frames.</summary>
    public ReadOnlySpan<T> Span
    {
        get
        {
            Compact();
            return CollectionsMarshal.AsSpan(_items);
        }
    }

    /// <summary>Closes the holes left by removals, keeping the order; linear, and only after a removal.</summary>
    private void Compact()
    {
        if (_holes == 0) return;
        var write = 0;
        for (var read = 0; read < _items.Count; read++)
        {
            var item = _items[read];
            // A removed item has no slot, or (added again since) a later one.
            if (!_slots.TryGetValue(item, out var slot) || slot != read) continue;
            if (write != read)
            {
                _items[write] = item;
                _slots[item] = write;
            }
            write++;
        }
        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }
}
