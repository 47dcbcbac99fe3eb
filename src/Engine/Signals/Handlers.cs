using Engine.Objects;

namespace Engine;

/// <summary>
/// The handlers of a <see cref="Signal"/>, in the order they were added, kept in an array that only grows:
/// adding and removing allocate nothing once it has room, where a delegate field makes a new delegate at each
/// change. A change during a raise leaves the raise as it began (the array is copied first), as a delegate would.
/// </summary>
public abstract class Handlers<TDelegate> where TDelegate : Delegate
{
    // Kept when a reused copy is made as new: its count goes back to none, the room stays.
    [KeptWhenReused] private TDelegate?[] _items = new TDelegate?[4];
    private int _count;
    private int _raising;

    /// <summary>How many handlers are added.</summary>
    public int Count => _count;

    public bool IsEmpty => _count == 0;

    public void Add(TDelegate? handler)
    {
        if (handler == null) return;
        Writable(_count + 1)[_count++] = handler;
    }

    /// <summary>Takes out the last handler equal to <paramref name="handler"/> (the same method of the same object), as a delegate's removal does.</summary>
    public void Remove(TDelegate? handler)
    {
        if (handler == null) return;
        for (var i = _count - 1; i >= 0; i--)
        {
            if (!_items[i]!.Equals(handler)) continue;
            var items = Writable(_count);
            Array.Copy(items, i + 1, items, i, _count - i - 1);
            items[--_count] = null;
            return;
        }
    }

    /// <summary>Calls <paramref name="call"/> on each handler; a handler's exception ends the raise and goes to the caller.</summary>
    protected void Raise<TArg>(TArg arg, Action<TDelegate, TArg> call)
    {
        var items = _items;
        var count = _count;
        _raising++;
        try
        {
            for (var i = 0; i < count; i++) call(items[i]!, arg);
        }
        finally
        {
            _raising--;
        }
    }

    private TDelegate?[] Writable(int size)
    {
        if (_raising == 0 && size <= _items.Length) return _items;
        var copy = new TDelegate?[Math.Max(size, _raising == 0 ? _items.Length * 2 : _items.Length)];
        Array.Copy(_items, copy, _count);
        _items = copy;
        return copy;
    }
}
