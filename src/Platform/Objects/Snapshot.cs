namespace Platform;

/// <summary>
/// A reusable copy of a list, so a frame can walk it while the walk adds to or removes from the
/// list, without allocating once it has grown to the list's size.
/// </summary>
internal sealed class Snapshot<T>(int capacity)
    where T : class
{
    private T[] _items = new T[capacity];

    public int Count { get; private set; }

    /// <summary>Copies the list; the items are then handed out one by one with <see cref="Take"/>.</summary>
    public void Copy(List<T> list)
    {
        if (_items.Length < list.Count)
        {
            _items = new T[list.Count * 2];
        }

        list.CopyTo(_items);
        Count = list.Count;
    }

    /// <summary>The item at an index, forgotten by the copy so that it keeps nothing alive.</summary>
    public T Take(int index)
    {
        var item = _items[index];
        _items[index] = null!;
        return item;
    }
}
