namespace Engine.Rendering;

/// <summary>
/// A growable array of structs that is cleared and refilled every frame without allocating
/// once it has reached its working size.
/// </summary>
public sealed class RenderBuffer<T> where T : struct
{
    private T[] items;

    public RenderBuffer(int capacity = 64) => items = new T[Math.Max(1, capacity)];

    public int Count { get; private set; }

    public ReadOnlySpan<T> Items => items.AsSpan(0, Count);

    public ref T this[int index] => ref items[index];

    public void Clear() => Count = 0;

    public void Add(in T item) => AddSlot() = item;

    /// <summary>Appends an item left as it is in the buffer (an old frame's), for the caller to fill every field of.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal ref T AddSlot()
    {
        if (Count == items.Length)
        {
            Grow();
        }

        return ref items[Count++];
    }

    // Apart from the add, so that the add itself is small enough to be inlined in the draw loops.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void Grow() => Array.Resize(ref items, items.Length * 2);
}
