using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A baked walkable area: a flat grid of square cells over the ground rectangle, each with an area
/// type 0..31. Area 1 ("Not Walkable") marks cells under obstacles (grown by the agent radius) and
/// is never walkable; the other areas are walkable for a query whose area mask has their bit.
/// Cell (x, z) covers [Min.X + x·CellSize, +CellSize) × [Min.Z + z·CellSize, +CellSize); cell index = z·Width + x.
/// </summary>
public sealed class NavGrid
{
    internal const float Sqrt2 = 1.41421356f;
    private const float EdgeInset = 1e-3f;

    internal readonly byte[] areas;
    private readonly float minX;
    private readonly float minZ;
    private readonly float inverseCell;

    internal NavGrid(Vector3 min, float cellSize, int width, int depth, float agentRadius, float agentHeight, byte[] areas, int version)
    {
        Min = min;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        AgentRadius = agentRadius;
        AgentHeight = agentHeight;
        Version = version;
        this.areas = areas;
        minX = min.X;
        minZ = min.Z;
        inverseCell = 1f / cellSize;
    }

    /// <summary>The corner of the ground with the smallest X and Z; its Y is the height of the walkable area.</summary>
    public Vector3 Min { get; }

    public float Height => Min.Y;

    public float CellSize { get; }

    public int Width { get; }

    public int Depth { get; }

    public int CellCount => areas.Length;

    public float AgentRadius { get; }

    public float AgentHeight { get; }

    /// <summary>Grows with every bake in the runtime, so cached plans can tell they are stale.</summary>
    internal int Version { get; }

    public int GetArea(int x, int z) => areas[z * Width + x];

    /// <summary>The area type of the cell under the point, or -1 outside the grid.</summary>
    public int AreaAt(Vector3 point)
    {
        var cell = CellOf(point.X, point.Z);
        return cell < 0 ? -1 : areas[cell];
    }

    /// <summary>The number of cells walkable for the area mask.</summary>
    public int CountWalkable(int areaMask)
    {
        var count = 0;
        for (var i = 0; i < areas.Length; i++)
        {
            if (IsWalkable(i, areaMask))
            {
                count++;
            }
        }

        return count;
    }

    public Vector3 CellCenter(int x, int z) => new(minX + (x + 0.5f) * CellSize, Height, minZ + (z + 0.5f) * CellSize);

    internal static bool AreaWalkable(int area, int mask) => area != NavMesh.NotWalkableArea && ((mask >> area) & 1) != 0;

    internal bool IsWalkable(int cell, int mask) => AreaWalkable(areas[cell], mask);

    internal bool IsWalkable(int x, int z, int mask) =>
        (uint)x < (uint)Width && (uint)z < (uint)Depth && AreaWalkable(areas[z * Width + x], mask);

    internal int CellX(float x) => (int)MathF.Floor((x - minX) * inverseCell);

    internal int CellZ(float z) => (int)MathF.Floor((z - minZ) * inverseCell);

    /// <summary>The index of the cell under (x, z), or -1 outside the grid.</summary>
    internal int CellOf(float x, float z)
    {
        var cx = CellX(x);
        var cz = CellZ(z);
        return (uint)cx < (uint)Width && (uint)cz < (uint)Depth ? cz * Width + cx : -1;
    }

    internal Vector2 Center2(int cell)
    {
        var z = cell / Width;
        var x = cell - z * Width;
        return new Vector2(minX + (x + 0.5f) * CellSize, minZ + (z + 0.5f) * CellSize);
    }

    /// <summary>
    /// Walks the cells the segment a→b crosses. True when it enters a cell that is outside the grid or
    /// not walkable for the mask (or starts in one); t is then the fraction of the segment where it
    /// enters that cell and normal the crossed edge's outward normal (pointing back at a).
    /// </summary>
    internal bool Trace(Vector2 a, Vector2 b, int mask, out float t, out Vector2 normal)
    {
        var gx = (a.X - minX) * inverseCell;
        var gz = (a.Y - minZ) * inverseCell;
        var ex = (b.X - minX) * inverseCell;
        var ez = (b.Y - minZ) * inverseCell;
        var cx = (int)MathF.Floor(gx);
        var cz = (int)MathF.Floor(gz);
        normal = Vector2.Zero;
        t = 0f;
        if (!IsWalkable(cx, cz, mask))
        {
            return true;
        }

        var endX = (int)MathF.Floor(ex);
        var endZ = (int)MathF.Floor(ez);
        var dx = ex - gx;
        var dz = ez - gz;
        var stepX = dx > 0f ? 1 : dx < 0f ? -1 : 0;
        var stepZ = dz > 0f ? 1 : dz < 0f ? -1 : 0;
        var tDeltaX = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        var tDeltaZ = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        var tMaxX = stepX > 0 ? (cx + 1 - gx) / dx : stepX < 0 ? (gx - cx) / -dx : float.PositiveInfinity;
        var tMaxZ = stepZ > 0 ? (cz + 1 - gz) / dz : stepZ < 0 ? (gz - cz) / -dz : float.PositiveInfinity;
        var steps = Math.Abs(endX - cx) + Math.Abs(endZ - cz);
        for (var i = 0; i < steps; i++)
        {
            float enter;
            if (tMaxX < tMaxZ)
            {
                enter = tMaxX;
                tMaxX += tDeltaX;
                cx += stepX;
                normal = new Vector2(-stepX, 0f);
            }
            else
            {
                enter = tMaxZ;
                tMaxZ += tDeltaZ;
                cz += stepZ;
                normal = new Vector2(0f, -stepZ);
            }

            if (enter > 1f)
            {
                break;
            }

            if (!IsWalkable(cx, cz, mask))
            {
                t = enter;
                return true;
            }
        }

        normal = Vector2.Zero;
        t = 1f;
        return false;
    }

    /// <summary>The straight segment a→b stays on cells walkable for the mask.</summary>
    internal bool SegmentClear(Vector2 a, Vector2 b, int mask) => !Trace(a, b, mask, out _, out _);

    /// <summary>Ray cast along the walkable area; see <see cref="NavMesh.Raycast"/>.</summary>
    internal bool Raycast(Vector3 source, Vector3 target, int mask, out NavMeshHit hit)
    {
        var a = new Vector2(source.X, source.Z);
        var b = new Vector2(target.X, target.Z);
        var blocked = Trace(a, b, mask, out var t, out var normal);
        var length = Vector2.Distance(a, b);
        Vector2 end;
        if (!blocked)
        {
            end = b;
        }
        else if (t <= 0f || length <= 0f)
        {
            end = a;
        }
        else
        {
            // Stay just inside the last walkable cell, so sampling the point finds it on the walkable area.
            var distance = MathF.Max(0f, t * length - EdgeInset);
            end = a + (b - a) * (distance / length);
        }

        var cell = CellOf(end.X, end.Y);
        hit = new NavMeshHit
        {
            Position = new Vector3(end.X, Height, end.Y),
            Normal = new Vector3(normal.X, 0f, normal.Y),
            Distance = Vector2.Distance(a, end),
            Mask = cell >= 0 && IsWalkable(cell, mask) ? 1 << areas[cell] : 0,
            Hit = blocked,
        };
        return blocked;
    }

    /// <summary>The nearest point on a cell walkable for the mask within maxDistance (3D, the area lies at <see cref="Height"/>).</summary>
    internal bool Sample(Vector3 source, float maxDistance, int mask, out NavMeshHit hit)
    {
        hit = default;
        var dy = source.Y - Height;
        var maxSq = maxDistance * maxDistance - dy * dy;
        if (maxSq < 0f || mask == 0)
        {
            return false;
        }

        if (!FindNearestCell(new Vector2(source.X, source.Z), MathF.Sqrt(maxSq), mask, out var cell, out var point))
        {
            return false;
        }

        var position = new Vector3(point.X, Height, point.Y);
        hit = new NavMeshHit
        {
            Position = position,
            Distance = Vector3.Distance(source, position),
            Mask = 1 << areas[cell],
            Hit = true,
        };
        return true;
    }

    /// <summary>The walkable cell nearest to p within radius, and the nearest point inside it.</summary>
    internal bool FindNearestCell(Vector2 p, float radius, int mask, out int bestCell, out Vector2 bestPoint)
    {
        bestCell = -1;
        bestPoint = p;
        var cx = CellX(p.X);
        var cz = CellZ(p.Y);
        var best = radius * radius;
        var maxRing = (int)MathF.Ceiling(radius * inverseCell) + 1;

        // No ring past the far corner of the grid can hold a cell.
        var farX = Math.Max(Math.Abs(cx), Math.Abs(cx - (Width - 1)));
        var farZ = Math.Max(Math.Abs(cz), Math.Abs(cz - (Depth - 1)));
        maxRing = Math.Min(maxRing, Math.Max(farX, farZ));
        for (var r = 0; r <= maxRing; r++)
        {
            if (bestCell >= 0 && r > 1)
            {
                var ringGap = (r - 1) * CellSize;
                if (ringGap * ringGap > best)
                {
                    break;
                }
            }

            var z0 = cz - r;
            var z1 = cz + r;
            var x0 = Math.Max(cx - r, 0);
            var x1 = Math.Min(cx + r, Width - 1);
            if ((uint)z0 < (uint)Depth)
            {
                for (var x = x0; x <= x1; x++)
                {
                    TryNearest(x, z0, p, mask, ref best, ref bestCell, ref bestPoint);
                }
            }

            if (r > 0 && (uint)z1 < (uint)Depth)
            {
                for (var x = x0; x <= x1; x++)
                {
                    TryNearest(x, z1, p, mask, ref best, ref bestCell, ref bestPoint);
                }
            }

            if (r == 0)
            {
                continue;
            }

            var zs = Math.Max(z0 + 1, 0);
            var ze = Math.Min(z1 - 1, Depth - 1);
            if ((uint)(cx - r) < (uint)Width)
            {
                for (var z = zs; z <= ze; z++)
                {
                    TryNearest(cx - r, z, p, mask, ref best, ref bestCell, ref bestPoint);
                }
            }

            if ((uint)(cx + r) < (uint)Width)
            {
                for (var z = zs; z <= ze; z++)
                {
                    TryNearest(cx + r, z, p, mask, ref best, ref bestCell, ref bestPoint);
                }
            }
        }

        return bestCell >= 0;
    }

    private void TryNearest(int x, int z, Vector2 p, int mask, ref float best, ref int bestCell, ref Vector2 bestPoint)
    {
        var cell = z * Width + x;
        if (!IsWalkable(cell, mask))
        {
            return;
        }

        var x0 = minX + x * CellSize;
        var z0 = minZ + z * CellSize;
        if (CellX(p.X) == x && CellZ(p.Y) == z)
        {
            best = 0f;
            bestCell = cell;
            bestPoint = p;
            return;
        }

        var q = new Vector2(
            Math.Clamp(p.X, x0 + EdgeInset, x0 + CellSize - EdgeInset),
            Math.Clamp(p.Y, z0 + EdgeInset, z0 + CellSize - EdgeInset));
        var d = Vector2.DistanceSquared(p, q);
        if (d < best || (bestCell < 0 && d <= best))
        {
            best = d;
            bestCell = cell;
            bestPoint = q;
        }
    }
}
