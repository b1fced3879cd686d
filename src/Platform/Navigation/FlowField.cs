namespace Engine.Navigation;

/// <summary>
/// The shared plan towards one target cell: the travel cost from every cell to the target (a
/// Dijkstra search outward from the target over the 8-connected grid, weighted by area costs) and
/// which cells see the target in a straight line. An agent on a visible cell walks straight at its
/// exact destination; elsewhere it heads for the neighbouring cell with the lowest cost.
/// </summary>
internal sealed class FlowField
{
    /// <summary>Cost units per cell edge for a straight step over cost-1 ground (a diagonal step is 14).</summary>
    private const int StraightUnits = 10;

    private const int Unknown = -2;

    private readonly FlowFieldScratch scratch;
    private int[] downhill = [];
    private float metresPerUnit;

    public FlowField(FlowFieldScratch scratch) => this.scratch = scratch;

    /// <summary>Travel cost to the target in metres (area costs included); infinite where the target cannot be reached.</summary>
    public float[] Cost { get; private set; } = [];

    public bool[] Visible { get; private set; } = [];

    public int TargetCell { get; private set; } = -1;

    public int Mask { get; private set; }

    /// <summary>Sizes the field for a grid ahead of use, so building it later allocates nothing.</summary>
    public void Reserve(int count)
    {
        if (Cost.Length != count)
        {
            Cost = new float[count];
            Visible = new bool[count];
            downhill = new int[count];
        }

        scratch.Reserve(count);
    }

    public void Build(NavGrid grid, int targetCell, int mask, float[] areaCosts, BucketQueue queue, int[] straightHalf, int[] diagonalHalf)
    {
        var count = grid.CellCount;
        Reserve(count);
        TargetCell = targetCell;
        Mask = mask;
        metresPerUnit = grid.CellSize / StraightUnits;
        Integrate(grid, targetCell, mask, queue, straightHalf, diagonalHalf);
        PropagateVisibility(grid, targetCell, mask);
        var cost = Cost;
        var visible = Visible;
        var units = scratch.Units;
        var visibility = scratch.Visibility;
        for (var i = 0; i < count; i++)
        {
            var u = units[i];
            cost[i] = u == int.MaxValue ? float.PositiveInfinity : u * metresPerUnit;
            visible[i] = visibility[i] >= 0.5f && u != int.MaxValue;
        }

        Array.Fill(downhill, Unknown);
    }

    /// <summary>Half a straight and half a diagonal step over each area, in cost units.</summary>
    public static void StepUnits(float[] areaCosts, int[] straightHalf, int[] diagonalHalf)
    {
        for (var a = 0; a < areaCosts.Length; a++)
        {
            straightHalf[a] = Math.Max(1, (int)MathF.Round(areaCosts[a] * StraightUnits * 0.5f));
            diagonalHalf[a] = Math.Max(1, (int)MathF.Round(areaCosts[a] * StraightUnits * 0.5f * NavGrid.Sqrt2));
        }
    }

    /// <summary>
    /// The neighbour an agent on cell should head for when the target is not in sight: the one with
    /// the lowest cost (diagonals only past open corners). False when there is no way down. Answers
    /// are remembered until the next build, so a crowd on the same cells asks once.
    /// </summary>
    public bool Downhill(NavGrid grid, int cell, out int next)
    {
        next = downhill[cell];
        if (next == Unknown)
        {
            next = FindDownhill(grid, cell);
            downhill[cell] = next;
        }

        return next >= 0;
    }

    private int FindDownhill(NavGrid grid, int cell)
    {
        var width = grid.Width;
        var z = cell / width;
        var x = cell - z * width;
        var mask = Mask;
        var best = Cost[cell];
        var next = -1;
        var west = grid.IsWalkable(x - 1, z, mask);
        var east = grid.IsWalkable(x + 1, z, mask);
        var south = grid.IsWalkable(x, z - 1, mask);
        var north = grid.IsWalkable(x, z + 1, mask);
        Consider(west, cell - 1, ref best, ref next);
        Consider(east, cell + 1, ref best, ref next);
        Consider(south, cell - width, ref best, ref next);
        Consider(north, cell + width, ref best, ref next);
        Consider(west && south && grid.IsWalkable(x - 1, z - 1, mask), cell - width - 1, ref best, ref next);
        Consider(east && south && grid.IsWalkable(x + 1, z - 1, mask), cell - width + 1, ref best, ref next);
        Consider(west && north && grid.IsWalkable(x - 1, z + 1, mask), cell + width - 1, ref best, ref next);
        Consider(east && north && grid.IsWalkable(x + 1, z + 1, mask), cell + width + 1, ref best, ref next);
        return next;
    }

    private void Consider(bool open, int cell, ref float best, ref int next)
    {
        if (open && Cost[cell] < best)
        {
            best = Cost[cell];
            next = cell;
        }
    }

    private void Integrate(NavGrid grid, int target, int mask, BucketQueue queue, int[] straightHalf, int[] diagonalHalf)
    {
        var width = grid.Width;
        var depth = grid.Depth;
        var areas = grid.areas;
        var dist = scratch.Units;
        Array.Fill(dist, int.MaxValue);
        var maxStep = 1;
        for (var a = 0; a < 32; a++)
        {
            if (NavGrid.AreaWalkable(a, mask))
            {
                maxStep = Math.Max(maxStep, 2 * Math.Max(straightHalf[a], diagonalHalf[a]));
            }
        }

        queue.Reset(maxStep);
        dist[target] = 0;
        queue.Push(0, target);
        while (queue.TryPop(out var d, out var cell))
        {
            if (d != dist[cell])
            {
                continue;
            }

            var z = cell / width;
            var x = cell - z * width;
            var hs = straightHalf[areas[cell]];
            var hd = diagonalHalf[areas[cell]];
            var west = x > 0 && NavGrid.AreaWalkable(areas[cell - 1], mask);
            var east = x < width - 1 && NavGrid.AreaWalkable(areas[cell + 1], mask);
            var south = z > 0 && NavGrid.AreaWalkable(areas[cell - width], mask);
            var north = z < depth - 1 && NavGrid.AreaWalkable(areas[cell + width], mask);
            if (west)
            {
                Relax(cell - 1, d + hs + straightHalf[areas[cell - 1]], dist, queue);
            }

            if (east)
            {
                Relax(cell + 1, d + hs + straightHalf[areas[cell + 1]], dist, queue);
            }

            if (south)
            {
                Relax(cell - width, d + hs + straightHalf[areas[cell - width]], dist, queue);
            }

            if (north)
            {
                Relax(cell + width, d + hs + straightHalf[areas[cell + width]], dist, queue);
            }

            // Diagonal steps only where both side cells are open, so no path cuts an obstacle's corner.
            if (west && south && NavGrid.AreaWalkable(areas[cell - width - 1], mask))
            {
                Relax(cell - width - 1, d + hd + diagonalHalf[areas[cell - width - 1]], dist, queue);
            }

            if (east && south && NavGrid.AreaWalkable(areas[cell - width + 1], mask))
            {
                Relax(cell - width + 1, d + hd + diagonalHalf[areas[cell - width + 1]], dist, queue);
            }

            if (west && north && NavGrid.AreaWalkable(areas[cell + width - 1], mask))
            {
                Relax(cell + width - 1, d + hd + diagonalHalf[areas[cell + width - 1]], dist, queue);
            }

            if (east && north && NavGrid.AreaWalkable(areas[cell + width + 1], mask))
            {
                Relax(cell + width + 1, d + hd + diagonalHalf[areas[cell + width + 1]], dist, queue);
            }
        }
    }

    private static void Relax(int cell, int value, int[] dist, BucketQueue queue)
    {
        if (value < dist[cell])
        {
            dist[cell] = value;
            queue.Push(value, cell);
        }
    }

    /// <summary>
    /// Line of sight from the target cell's centre, propagated outward: each cell takes the visibility
    /// of the one or two cells next to it on the way back to the target, mixed by the slope of the line.
    /// Blocked cells are 0; a cell counts as seeing the target at 0.5 or more.
    /// </summary>
    private void PropagateVisibility(NavGrid grid, int target, int mask)
    {
        var width = grid.Width;
        var depth = grid.Depth;
        var tz = target / width;
        var tx = target - tz * width;
        var vis = scratch.Visibility;
        var areas = grid.areas;
        for (var quadrant = 0; quadrant < 4; quadrant++)
        {
            var sx = (quadrant & 1) == 0 ? 1 : -1;
            var sz = (quadrant & 2) == 0 ? 1 : -1;
            var spanX = sx > 0 ? width - 1 - tx : tx;
            var spanZ = sz > 0 ? depth - 1 - tz : tz;
            for (var az = 0; az <= spanZ; az++)
            {
                var z = tz + sz * az;
                var row = z * width;
                for (var ax = 0; ax <= spanX; ax++)
                {
                    var x = tx + sx * ax;
                    var cell = row + x;
                    if (!NavGrid.AreaWalkable(areas[cell], mask))
                    {
                        vis[cell] = 0f;
                        continue;
                    }

                    if (ax == 0 && az == 0)
                    {
                        vis[cell] = 1f;
                        continue;
                    }

                    float v;
                    if (ax >= az)
                    {
                        var straightBack = vis[cell - sx];
                        v = az == 0 ? straightBack : straightBack + (vis[cell - sx - sz * width] - straightBack) * ((float)az / ax);
                    }
                    else
                    {
                        var straightBack = vis[cell - sz * width];
                        v = ax == 0 ? straightBack : straightBack + (vis[cell - sx - sz * width] - straightBack) * ((float)ax / az);
                    }

                    vis[cell] = v;
                }
            }
        }
    }
}

/// <summary>Working arrays of a flow-field build, shared by all the fields of one navigation system.</summary>
internal sealed class FlowFieldScratch
{
    public int[] Units { get; private set; } = [];

    public float[] Visibility { get; private set; } = [];

    public void Reserve(int count)
    {
        if (Units.Length != count)
        {
            Units = new int[count];
            Visibility = new float[count];
        }
    }
}
