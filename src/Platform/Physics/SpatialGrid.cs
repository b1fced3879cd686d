namespace Engine.Physics;

/// <summary>
/// A uniform grid over the ground plane (X and Z), hashed into a fixed table of buckets so the
/// world has no edges. Each cell a collider covers holds one node naming it; nodes are pooled.
/// </summary>
internal sealed class SpatialGrid
{
    private const int BucketBits = 13;
    private const int BucketMask = (1 << BucketBits) - 1;
    private const int CellLimit = 1 << 22;

    private readonly int[] heads = new int[1 << BucketBits];
    private int[] nodeItem = new int[256];
    private int[] nodeX = new int[256];
    private int[] nodeZ = new int[256];
    private int[] nodeNext = new int[256];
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

    public int Next(int node) => nodeNext[node];

    public int Item(int node) => nodeItem[node];

    public bool IsCell(int node, int x, int z) => nodeX[node] == x && nodeZ[node] == z;

    public void Insert(int item, int x0, int x1, int z0, int z1)
    {
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                var node = AllocNode();
                nodeItem[node] = item;
                nodeX[node] = x;
                nodeZ[node] = z;
                var b = Bucket(x, z);
                nodeNext[node] = heads[b];
                heads[b] = node;
            }
        }

        if (!HasAny)
        {
            MinX = x0;
            MaxX = x1;
            MinZ = z0;
            MaxZ = z1;
            HasAny = true;
        }
        else
        {
            MinX = Math.Min(MinX, x0);
            MaxX = Math.Max(MaxX, x1);
            MinZ = Math.Min(MinZ, z0);
            MaxZ = Math.Max(MaxZ, z1);
        }
    }

    public void Remove(int item, int x0, int x1, int z0, int z1)
    {
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                var b = Bucket(x, z);
                var prev = -1;
                for (var node = heads[b]; node >= 0; node = nodeNext[node])
                {
                    if (nodeItem[node] == item && nodeX[node] == x && nodeZ[node] == z)
                    {
                        if (prev < 0)
                        {
                            heads[b] = nodeNext[node];
                        }
                        else
                        {
                            nodeNext[prev] = nodeNext[node];
                        }

                        nodeNext[node] = freeNode;
                        freeNode = node;
                        LiveNodes--;
                        break;
                    }

                    prev = node;
                }
            }
        }
    }

    private static int Bucket(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & BucketMask;

    private int AllocNode()
    {
        LiveNodes++;
        if (freeNode >= 0)
        {
            var node = freeNode;
            freeNode = nodeNext[node];
            return node;
        }

        if (nodeCount == nodeItem.Length)
        {
            var size = nodeItem.Length * 2;
            Array.Resize(ref nodeItem, size);
            Array.Resize(ref nodeX, size);
            Array.Resize(ref nodeZ, size);
            Array.Resize(ref nodeNext, size);
        }

        return nodeCount++;
    }
}
