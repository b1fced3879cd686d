namespace Engine.Navigation;

/// <summary>
/// A monotone priority queue for small integer step costs (Dial's buckets): a ring of buckets, one
/// per cost value modulo the ring size, which must exceed the largest single step. Push and pop are
/// O(1). Storage is kept between searches.
/// </summary>
internal sealed class BucketQueue
{
    private int[] heads = new int[32];
    private int[] next = new int[1024];
    private int[] cells = new int[1024];
    private int ring;
    private int used;
    private int count;
    private int current;

    /// <summary>Empties the queue for a search whose steps cost at most maxStep.</summary>
    public void Reset(int maxStep)
    {
        ring = maxStep + 1;
        if (heads.Length < ring)
        {
            heads = new int[ring];
        }

        Array.Fill(heads, -1, 0, ring);
        used = 0;
        count = 0;
        current = 0;
    }

    /// <summary>Adds a cell at cost, which must lie in [last popped cost, last popped cost + maxStep].</summary>
    public void Push(int cost, int cell)
    {
        if (used == next.Length)
        {
            Array.Resize(ref next, used * 2);
            Array.Resize(ref cells, used * 2);
        }

        var bucket = cost % ring;
        cells[used] = cell;
        next[used] = heads[bucket];
        heads[bucket] = used;
        used++;
        count++;
    }

    public bool TryPop(out int cost, out int cell)
    {
        if (count == 0)
        {
            cost = 0;
            cell = -1;
            return false;
        }

        var bucket = current % ring;
        while (heads[bucket] < 0)
        {
            current++;
            bucket = current % ring;
        }

        var entry = heads[bucket];
        heads[bucket] = next[entry];
        count--;
        cost = current;
        cell = cells[entry];
        return true;
    }
}
