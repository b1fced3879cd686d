namespace Engine.Rendering;

/// <summary>
/// Components with their transforms and a copy of what the frame reads of them, in one array
/// without gaps, removed by moving the last entry into the hole. The frame walks thousands of
/// these and most are out of view: reading the copy here instead of each component, and the
/// transform without going through the component's object, leaves those objects untouched.
/// The caller keeps each component's slot.
/// </summary>
internal sealed class PackedList<T, TData>
    where T : Component
    where TData : struct
{
    private Entry[] entries = new Entry[16];

    public int Count { get; private set; }

    public Span<Entry> Entries => entries.AsSpan(0, Count);

    /// <summary>Appends <paramref name="item"/> and returns its slot.</summary>
    public int Add(T item, in TData data)
    {
        if (Count == entries.Length)
        {
            Array.Resize(ref entries, entries.Length * 2);
        }

        entries[Count] = new Entry { Item = item, Transform = item.Transform, Data = data };
        return Count++;
    }

    /// <summary>Asks for every entry in use, for a pass over a short list that comes soon.</summary>
    public void PrefetchEntries() => Prefetch.Range(entries, 0, 16 + (Count * System.Runtime.CompilerServices.Unsafe.SizeOf<Entry>()));

    public ref TData DataAt(int slot) => ref entries[slot].Data;

    /// <summary>Removes the entry at <paramref name="slot"/>; returns the one moved into it, if any.</summary>
    public T? RemoveAt(int slot)
    {
        if (slot < 0 || slot >= Count)
        {
            return null;
        }

        var last = --Count;
        T? moved = null;
        if (slot != last)
        {
            entries[slot] = entries[last];
            moved = entries[slot].Item;
        }

        entries[last] = default;
        return moved;
    }

    public struct Entry
    {
        public T Item;
        public Transform Transform;
        public TData Data;
    }
}
