namespace Engine.Physics;

/// <summary>
/// A uniform grid over the ground plane (X and Z), hashed into a fixed table of buckets so the
/// world has no edges. Each cell a collider covers holds one node naming it; nodes are pooled.
/// The physics world keeps one per layer, so a search for some layers never walks the others.
/// </summary>
internal sealed class SpatialGrid
{
    private const int BucketBits = 13;
    private const int BucketMask = (1 << BucketBits) - 1;
    private const int CellLimit = 1 << 22;

    private readonly int[] heads = new int[1 << BucketBits];

    // One record per node, so walking a bucket reads one place per node rather than four arrays.
    private Node[] nodes = new Node[256];
    private int nodeCount;
    private int freeNode = -1;

    public SpatialGrid(float cellSize)
    {
        CellSize = cellSize;
        InverseCellSize = 1f / cellSize;
        Array.Fill(heads, -1);
    }

    public float CellSize { get; }

    public float InverseCellSize { get; }

    /// <summary>Cells ever occupied, as an inclusive range (empty while <see cref="HasAny"/> is false).</summary>
    public int MinX { get; private set; }

    public int MaxX { get; private set; }

    public int MinZ { get; private set; }

    public int MaxZ { get; private set; }

    public bool HasAny { get; private set; }

    public int LiveNodes { get; private set; }

    public int Cell(float coordinate)
    {
        var c = MathF.Floor(coordinate * InverseCellSize);
        if (!(c > -CellLimit))
        {
            return -CellLimit;
        }

        return c < CellLimit ? (int)c : CellLimit;
    }

    public int Head(int x, int z) => heads[Bucket(x, z)];

    public int Next(int node) => nodes[node].Next;

    public int Item(int node) => nodes[node].Item;

    public bool IsCell(int node, int x, int z) => nodes[node].X == x && nodes[node].Z == z;

    /// <summary>The next node of the same item (negative after its last).</summary>
    public int Sibling(int node) => nodes[node].Sibling;

    /// <summary>Starts fetching a node's memory; a hint only, ignored for no node.</summary>
    public void PrefetchNode(int node)
    {
        if ((uint)node < (uint)nodeCount)
        {
            Prefetch.At(ref nodes[node]);
        }
    }

    /// <summary>Widens the occupied range without filing anything (for a grid that only keeps the bounds of others).</summary>
    public void Include(int x0, int x1, int z0, int z1)
    {
        if (!HasAny)
        {
            MinX = x0;
            MaxX = x1;
            MinZ = z0;
            MaxZ = z1;
            HasAny = true;
            return;
        }

        MinX = Math.Min(MinX, x0);
        MaxX = Math.Max(MaxX, x1);
        MinZ = Math.Min(MinZ, z0);
        MaxZ = Math.Max(MaxZ, z1);
    }

    /// <summary>Files an item in every cell of the range; returns the first of its nodes, which <see cref="Remove"/> takes back.</summary>
    public int Insert(int item, int x0, int x1, int z0, int z1)
    {
        var first = -1;
        for (var x = x1; x >= x0; x--)
        {
            for (var z = z1; z >= z0; z--)
            {
                var node = AllocNode();
                var b = Bucket(x, z);
                var head = heads[b];
                nodes[node] = new Node { Item = item, X = x, Z = z, Sibling = first, Next = head, Prev = -1 };
                first = node;
                if (head >= 0)
                {
                    nodes[head].Prev = node;
                }

                heads[b] = node;
            }
        }

        Include(x0, x1, z0, z1);
        return first;
    }

    /// <summary>Takes an item out of all its cells in constant time per cell (crowded cells cost no more).</summary>
    public void Remove(int firstNode)
    {
        var node = firstNode;
        while (node >= 0)
        {
            ref var n = ref nodes[node];
            var sibling = n.Sibling;
            var prev = n.Prev;
            var next = n.Next;
            if (prev < 0)
            {
                heads[Bucket(n.X, n.Z)] = next;
            }
            else
            {
                nodes[prev].Next = next;
            }

            if (next >= 0)
            {
                nodes[next].Prev = prev;
            }

            n.Next = freeNode;
            freeNode = node;
            LiveNodes--;
            node = sibling;
        }
    }

    private static int Bucket(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & BucketMask;

    private int AllocNode()
    {
        LiveNodes++;
        if (freeNode >= 0)
        {
            var node = freeNode;
            freeNode = nodes[node].Next;
            return node;
        }

        if (nodeCount == nodes.Length)
        {
            Array.Resize(ref nodes, nodes.Length * 2);
        }

        return nodeCount++;
    }

    private struct Node
    {
        public int Item;
        public int X;
        public int Z;
        public int Next;
        public int Prev;

        /// <summary>The next node of the same item.</summary>
        public int Sibling;
    }
}
