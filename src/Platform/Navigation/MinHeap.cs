/*
 * Serves as the priority queue of a search: Push and TryPop keep the smallest key at index 0 of an
 * implicit binary tree. The children of i sit at 2i + 1 and 2i + 2, and entries at or past Count
 * are stale.
 */
namespace Engine.Navigation;

/// <summary>A binary min-heap of (cost, cell) pairs that keeps its storage between searches.</summary>
internal sealed class MinHeap
{
    /// <summary>
    /// Both arrays share one index and must grow together.
    /// </summary>
    private float[] keys = new float[256];
    private int[] values = new int[256];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Push(float key, int value)
    {
        if (Count == keys.Length)
        {
            Array.Resize(ref keys, Count * 2);
            Array.Resize(ref values, Count * 2);
        }

        var i = Count++;
        // Larger parents slide down into the gap and the new pair is written once at the end. An
        // entry at index 5 is compared with index 2.
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (keys[parent] <= key)
            {
                break;
            }

            keys[i] = keys[parent];
            values[i] = values[parent];
            i = parent;
        }

        keys[i] = key;
        values[i] = value;
    }

    public bool TryPop(out float key, out int value)
    {
        if (Count == 0)
        {
            key = 0f;
            value = -1;
            return false;
        }

        key = keys[0];
        value = values[0];
        var count = --Count;
        if (count == 0)
        {
            return true;
        }

        // The last pair refills the tree from the root, sinking while its smaller child has a
        // lower key.
        var lastKey = keys[count];
        var lastValue = values[count];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= count)
            {
                break;
            }

            if (child + 1 < count && keys[child + 1] < keys[child])
            {
                child++;
            }

            if (keys[child] >= lastKey)
            {
                break;
            }

            keys[i] = keys[child];
            values[i] = values[child];
            i = child;
        }

        keys[i] = lastKey;
        values[i] = lastValue;
        return true;
    }
}
