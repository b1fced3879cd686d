/*
 * Searches a NavGrid for a cheap cell path and turns it into world-space corners. Find runs the
 * search, walks the parent links back from the end cell, then hands the cell list to Pull, which
 * drops cells that a clear straight segment can skip. The heap, the cell list and the per-cell
 * arrays are fields reused by later searches, so one instance can run only one search at a time. A
 * goal that cannot be reached still yields a path, to the closest cell expanded.
 */
using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A* over the 8-connected cells, then string pulling: the corner list keeps only the cells where
/// the straight line from the previous corner would leave the walkable area, so paths run straight
/// across open ground and bend only at obstacles. Buffers are kept between searches.
/// </summary>
internal sealed class GridPathfinder
{
    /// <summary>
    /// Holds cells by cost so far plus heuristic. A cell can sit here several times, because a
    /// cheaper route pushes it again instead of lowering its old key.
    /// </summary>
    private readonly MinHeap open = new();
    private readonly List<int> cells = [];
    private float[] g = [];
    private int[] parent = [];
    /// <summary>
    /// A cell's g and parent entries count only while its stamp here equals generation; otherwise
    /// they are leftovers from an earlier search.
    /// </summary>
    private int[] seen = [];
    private int[] closed = [];
    private int generation;

    /// <summary>Cells expanded by the last search (for diagnostics).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// Plans from the walkable cell startCell (the path starts at from) towards goalCell (the path
    /// ends at to when it is reached, otherwise at the reachable cell closest to goalCell).
    /// </summary>
    public NavMeshPathStatus Find(NavGrid grid, int startCell, Vector2 from, int goalCell, Vector2 to, int mask, float[] areaCosts, List<Vector3> corners)
    {
        corners.Clear();
        var count = grid.CellCount;
        // Only the cell count matters: a grid of another shape but equal count can reuse the
        // arrays, since the stamps void their old contents.
        if (g.Length != count)
        {
            g = new float[count];
            parent = new int[count];
            seen = new int[count];
            closed = new int[count];
            generation = 0;
        }

        // Raising the number invalidates both stamp arrays without clearing them. Stamps start at
        // 0 and searches at 1, so a fresh array matches nothing.
        generation++;
        if (generation == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            generation = 1;
        }

        // The heuristic is scaled by the cheapest area the mask allows, so it does not exceed the
        // real remaining cost; a larger scale could close cells before their best route is found.
        var minCost = float.PositiveInfinity;
        for (var a = 0; a < 32; a++)
        {
            if (NavGrid.AreaWalkable(a, mask))
            {
                minCost = MathF.Min(minCost, areaCosts[a]);
            }
        }

        var width = grid.Width;
        var cs = grid.CellSize;
        var goalZ = goalCell / width;
        var goalX = goalCell - goalZ * width;
        open.Clear();
        g[startCell] = 0f;
        parent[startCell] = -1;
        seen[startCell] = generation;
        open.Push(Heuristic(startCell % width, startCell / width, goalX, goalZ, cs * minCost), startCell);
        var closest = startCell;
        var closestH = float.PositiveInfinity;
        var expanded = 0;
        var reached = false;
        var areas = grid.areas;
        while (open.TryPop(out _, out var cell))
        {
            // A leftover entry of a cell that was already expanded through a smaller key.
            if (closed[cell] == generation)
            {
                continue;
            }

            closed[cell] = generation;
            expanded++;
            var z = cell / width;
            var x = cell - z * width;
            // Measured without area costs, so the fallback end is the cell nearest in distance. On
            // a tie the cell expanded first stays.
            var h = Heuristic(x, z, goalX, goalZ, cs);
            if (h < closestH)
            {
                closestH = h;
                closest = cell;
            }

            // Tested on popping, not on pushing, because a cheaper route to the goal may still
            // turn up while it waits in the heap.
            if (cell == goalCell)
            {
                reached = true;
                break;
            }

            var here = areaCosts[areas[cell]];
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0)
                    {
                        continue;
                    }

                    var nx = x + dx;
                    var nz = z + dz;
                    if (!grid.IsWalkable(nx, nz, mask))
                    {
                        continue;
                    }

                    var diagonal = dx != 0 && dz != 0;
                    // A diagonal needs both cells beside it walkable, or the path would cut across
                    // an obstacle's corner.
                    if (diagonal && (!grid.IsWalkable(nx, z, mask) || !grid.IsWalkable(x, nz, mask)))
                    {
                        continue;
                    }

                    var next = nz * width + nx;
                    if (closed[next] == generation)
                    {
                        continue;
                    }

                    // Half of the step lies in each cell, so their costs are averaged. With 0.5
                    // cells and costs 1 and 3, a straight step costs 0.5 × 0.5 × 4 = 1.
                    var step = (diagonal ? cs * NavGrid.Sqrt2 : cs) * 0.5f * (here + areaCosts[areas[next]]);
                    var cost = g[cell] + step;
                    if (seen[next] != generation || cost < g[next])
                    {
                        seen[next] = generation;
                        g[next] = cost;
                        parent[next] = cell;
                        open.Push(cost + Heuristic(nx, nz, goalX, goalZ, cs * minCost), next);
                    }
                }
            }
        }

        LastExpanded = expanded;
        var end = reached ? goalCell : closest;
        cells.Clear();
        // The start cell's parent of -1 ends the walk.
        for (var c = end; c >= 0; c = parent[c])
        {
            cells.Add(c);
        }

        cells.Reverse();
        var endPoint = reached ? to : grid.Center2(end);
        Pull(grid, from, endPoint, mask, corners);
        return reached ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
    }

    /// <summary>Octile distance between cells, scaled by unit (cell size × cheapest area cost).</summary>
    private static float Heuristic(int x, int z, int gx, int gz, float unit)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        var lo = Math.Min(dx, dz);
        var hi = Math.Max(dx, dz);
        // Diagonal steps cover the shorter axis and straight ones the rest: offsets 5 and 2 give 5
        // + 0.414 × 2 ≈ 5.83 cells.
        return (hi + (NavGrid.Sqrt2 - 1f) * lo) * unit;
    }

    private void Pull(NavGrid grid, Vector2 from, Vector2 to, int mask, List<Vector3> corners)
    {
        var height = grid.Height;
        corners.Add(new Vector3(from.X, height, from.Y));
        var anchor = from;
        var last = cells.Count - 1;
        // Cell 0 is skipped because from already stands for it.
        var i = 1;
        while (i <= last)
        {
            // The next cell is accepted untested, so each round advances by at least one cell even
            // if the segment test fails at once.
            var j = i;
            while (j < last && grid.SegmentClear(anchor, PointOf(grid, j + 1, last, to), mask))
            {
                j++;
            }

            var corner = PointOf(grid, j, last, to);
            corners.Add(new Vector3(corner.X, height, corner.Y));
            anchor = corner;
            i = j + 1;
        }

        var end = new Vector3(to.X, height, to.Y);
        // Matters when the path is a single cell and the loop never ran; otherwise the last corner
        // already equals to. Points within 0.0001 of each other are not doubled.
        if (Vector3.DistanceSquared(corners[^1], end) > 1e-8f)
        {
            corners.Add(end);
        }
    }

    private Vector2 PointOf(NavGrid grid, int index, int last, Vector2 to) => index == last ? to : grid.Center2(cells[index]);
}
