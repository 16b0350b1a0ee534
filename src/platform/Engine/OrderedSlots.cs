namespace Throng.Platform;

/// <summary>
/// An insertion-ordered list with O(1) removal: a removed item leaves a hole that a later
/// <see cref="Compact"/> closes. Holders remember their slot; <c>moved</c> tells them the new one.
/// </summary>
internal sealed class OrderedSlots<T> where T : class
{
    private T?[] _items = new T?[8];

    public int Count { get; private set; }

    /// <summary>One past the last used slot; iterate [0, End) and skip holes.</summary>
    public int End { get; private set; }

    public T? this[int slot] => _items[slot];

    public int Add(T item)
    {
        if (End == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[End] = item;
        Count++;
        return End++;
    }

    public void RemoveAt(int slot)
    {
        _items[slot] = null;
        Count--;
    }

    public T? First(Func<T, bool> match)
    {
        for (var i = 0; i < End; i++)
            if (_items[i] is { } item && match(item)) return item;
        return null;
    }

    public void CompactIfSparse(Action<T, int> moved)
    {
        var holes = End - Count;
        if (holes > 32 && holes > Count) Compact(moved);
    }

    public void Compact(Action<T, int> moved)
    {
        if (Count == End) return;
        var write = 0;
        for (var read = 0; read < End; read++)
        {
            if (_items[read] is not { } item) continue;
            if (write != read)
            {
                _items[write] = item;
                moved(item, write);
            }
            write++;
        }
        Array.Clear(_items, write, End - write);
        End = write;
    }
}
