/*
 * Holds one value and an immutable list of handlers; the setter stores a differing value, then
 * calls the handlers in order on the setting thread.
 */
using System.Collections.Immutable;

namespace Pemberloo.Game.Common;

/// <summary>A value that tells its subscribers when it changes to a different value.</summary>
public sealed class ObservableProperty<T>
{
    private T value;
    private ImmutableList<Action> _handlers = ImmutableList<Action>.Empty;

    public ObservableProperty(T initialValue)
    {
        value = initialValue;
    }

    /// <summary>Subscribers in subscription order. Subscribing is safe from any thread.</summary>
    public event Action OnValueChanged
    {
        add
        {
            // Swaps in the longer list only if no other thread replaced it since it was read, else
            // retries; value here is the handler, not the field.
            while (true)
            {
                var seen = _handlers;
                if (ReferenceEquals(Interlocked.CompareExchange(ref _handlers, seen.Add(value), seen), seen)) return;
            }
        }
        remove
        {
            while (true)
            {
                var seen = _handlers;
                // Drops the latest of equal handlers, as delegate removal does.
                var at = seen.LastIndexOf(value);
                if (at < 0) return;
                if (ReferenceEquals(Interlocked.CompareExchange(ref _handlers, seen.RemoveAt(at), seen), seen)) return;
            }
        }
    }

    public T Value
    {
        get => value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(this.value, value)) return;
            this.value = value;
            // The loop walks the list as it stood at the start, so handlers may subscribe or
            // unsubscribe meanwhile.
            foreach (var handler in _handlers) handler();
        }
    }
}
