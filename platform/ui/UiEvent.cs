namespace Gyrex.Platform.Ui;

/// <summary>
/// A bindable event without argument: listeners run in the order they were added. A listener may
/// add or remove listeners (itself included) while the event runs; such changes take effect on the
/// next invocation, so every listener present when <see cref="Invoke"/> began runs exactly once.
/// </summary>
public sealed class UiEvent
{
    private readonly ListenerList<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    /// <summary>Removes the most recently added entry equal to <paramref name="listener"/>, if any.</summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        var snapshot = _listeners.Begin(out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                snapshot[i]();
            }
        }
        finally
        {
            _listeners.End();
        }
    }
}

/// <summary>A bindable event with one argument; same ordering and re-entrancy rules as <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    private readonly ListenerList<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        var snapshot = _listeners.Begin(out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                snapshot[i](value);
            }
        }
        finally
        {
            _listeners.End();
        }
    }
}

/// <summary>
/// Copy-on-write listener storage: invoking hands out the current array, and a change made while
/// an invocation holds it builds a new array, so invoking allocates nothing in the common case.
/// </summary>
internal sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    private TDelegate[] _items = [];
    private int _count;
    private int _invoking;
    private bool _isItemsShared;

    public int Count => _count;

    public void Add(TDelegate listener)
    {
        DetachIfShared();
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, Math.Max(4, _count * 2));
        }
        _items[_count++] = listener;
    }

    public void Remove(TDelegate listener)
    {
        for (var i = _count - 1; i >= 0; i--)
        {
            if (Equals(_items[i], listener))
            {
                DetachIfShared();
                Array.Copy(_items, i + 1, _items, i, _count - i - 1);
                _items[--_count] = null!;
                return;
            }
        }
    }

    public void Clear()
    {
        if (_isItemsShared)
        {
            _items = [];
            _isItemsShared = false;
        }
        else
        {
            Array.Clear(_items, 0, _count);
        }
        _count = 0;
    }

    public TDelegate[] Begin(out int count)
    {
        _invoking++;
        _isItemsShared = true;
        count = _count;
        return _items;
    }

    public void End()
    {
        if (--_invoking == 0)
        {
            _isItemsShared = false;
        }
    }

    private void DetachIfShared()
    {
        if (_isItemsShared)
        {
            // A running invocation keeps the old array; later changes may edit the copy in place.
            _items = (TDelegate[])_items.Clone();
            _isItemsShared = false;
        }
    }
}
