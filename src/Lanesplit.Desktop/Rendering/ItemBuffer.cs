namespace Lanesplit.Desktop;

/// <summary>A growable array of structs, cleared and refilled every frame without allocating.</summary>
internal sealed class ItemBuffer<T> where T : struct
{
    private T[] items = new T[64];

    public int Count { get; private set; }

    public ref T this[int index] => ref items[index];

    public Span<T> AsSpan() => items.AsSpan(0, Count);

    public void Add(in T item)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count++] = item;
    }

    /// <summary>A fresh slot at the end, filled in place.</summary>
    public ref T Add()
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        return ref items[Count++];
    }

    public void Clear()
    {
        Array.Clear(items, 0, Count);
        Count = 0;
    }
}
