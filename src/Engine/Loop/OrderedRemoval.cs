using System.Runtime.InteropServices;

namespace Engine.Loop;

/// <summary>Something the world keeps in lists in the order it was made: its place in that order.</summary>
internal interface IMadeInOrder
{
    long MadeAt { get; }
    bool Removed { get; }
}

/// <summary>
/// Takes removed items out of the world's long lists, keeping the others in order. The lists hold tens of
/// thousands of objects in a large battle and a few die every frame: looking at each item to see whether it
/// died, and shifting the rest one by one, was a large part of such a frame. The items removed are known, and
/// every list is in the order the items were made, so their places are found by a binary search and the
/// survivors move in blocks.
/// </summary>
internal sealed class OrderedRemoval
{
    private readonly List<int> _at = new();

    /// <summary>
    /// Removes from <paramref name="list"/> (in <see cref="IMadeInOrder.MadeAt"/> order) every item of
    /// <paramref name="removed"/> that it holds; an item it does not hold is passed over.
    /// </summary>
    public void Remove<T>(List<T> list, List<T> removed) where T : class, IMadeInOrder
    {
        if (removed.Count == 0 || list.Count == 0) return;
        // Many at once (a scene closed): one look at every item is cheaper than a search for each.
        if (removed.Count > list.Count / 8)
        {
            RemoveWhere(list, static item => item.Removed);
            return;
        }
        var items = CollectionsMarshal.AsSpan(list);
        _at.Clear();
        for (var i = 0; i < removed.Count; i++)
        {
            var at = Find(items, removed[i]);
            if (at >= 0) _at.Add(at);
        }
        if (_at.Count == 0) return;
        _at.Sort();
        var write = _at[0];
        var previous = -1;
        for (var k = 0; k < _at.Count; k++)
        {
            var at = _at[k];
            if (at == previous) continue;
            if (previous >= 0)
            {
                // The survivors between two removed places move down as one block.
                var run = at - previous - 1;
                items.Slice(previous + 1, run).CopyTo(items.Slice(write));
                write += run;
            }
            previous = at;
        }
        var tail = items.Length - previous - 1;
        items.Slice(previous + 1, tail).CopyTo(items.Slice(write));
        write += tail;
        list.RemoveRange(write, list.Count - write);
    }

    /// <summary>Removes every item <paramref name="gone"/> says, keeping the others in order; the survivors move in blocks.</summary>
    public static void RemoveWhere<T>(List<T> list, Func<T, bool> gone)
    {
        var items = CollectionsMarshal.AsSpan(list);
        var write = 0;
        var read = 0;
        while (read < items.Length)
        {
            if (gone(items[read]))
            {
                read++;
                continue;
            }
            var start = read;
            while (read < items.Length && !gone(items[read])) read++;
            if (start != write) items.Slice(start, read - start).CopyTo(items.Slice(write));
            write += read - start;
        }
        if (write < items.Length) list.RemoveRange(write, items.Length - write);
    }

    private static int Find<T>(Span<T> items, T item) where T : class, IMadeInOrder
    {
        var key = item.MadeAt;
        int lo = 0, hi = items.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var at = items[mid].MadeAt;
            if (at == key) return ReferenceEquals(items[mid], item) ? mid : -1;
            if (at < key) lo = mid + 1;
            else hi = mid - 1;
        }
        return -1;
    }
}
