/*
 * Turns bake settings into the area byte of every grid cell. Bake validates the input, sizes the
 * grid, fills it with the default area, then stamps area boxes and after them obstacles through
 * Fill. That order is the priority rule, since each stamp overwrites what is there.
 */
using System.Numerics;

namespace Engine.Navigation;

/// <summary>Rasterises the ground rectangle, area boxes and obstacles into a <see cref="NavGrid"/>.</summary>
internal static class NavGridBaker
{
    public const int MaxCells = 4_000_000;

    /// <summary>
    /// Shapes come only from the two lists; the lists inside settings are not read here.
    /// </summary>
    public static NavGrid Bake(NavBakeSettings settings, List<NavObstacleShape> obstacles, List<NavAreaBox> areaBoxes, int version)
    {
        // Written as a negated comparison so that NaN is rejected too.
        if (!(settings.CellSize > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(settings), "the cell size must be positive");
        }

        if (!(settings.Size.X > 0f) || !(settings.Size.Y > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(settings), "the ground size must be positive");
        }

        // The cast turns negative values into huge ones, so one comparison checks both ends.
        if ((uint)settings.DefaultArea > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(settings), "area types are 0..31");
        }

        var cell = settings.CellSize;
        // Whole cells only: a size of 10.2 with 0.5 cells gives 20 cells, covering 10.0.
        var width = Math.Max(1, (int)MathF.Round(settings.Size.X / cell));
        var depth = Math.Max(1, (int)MathF.Round(settings.Size.Y / cell));
        // Multiplied as long, because an int product could overflow and slip under the limit.
        if ((long)width * depth > MaxCells)
        {
            throw new ArgumentOutOfRangeException(nameof(settings), $"{width} x {depth} cells is too fine a grid; raise the cell size");
        }

        // Derived from the rounded cell counts, so the grid stays centred on settings.Center.
        var min = new Vector3(settings.Center.X - width * cell * 0.5f, settings.Center.Y, settings.Center.Z - depth * cell * 0.5f);
        var areas = new byte[width * depth];
        Array.Fill(areas, (byte)settings.DefaultArea);
        var height = settings.Center.Y;
        var top = height + MathF.Max(settings.AgentHeight, 0.01f);

        for (var i = 0; i < areaBoxes.Count; i++)
        {
            var box = areaBoxes[i];
            if ((uint)box.Area > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(areaBoxes), $"area type {box.Area} is outside 0..31");
            }

            // A box that only touches the height band still applies, unlike an obstacle below:
            // with ground at 0 and top at 2, a box starting at exactly 2 counts and an obstacle
            // there does not.
            if (box.Center.Y - box.Size.Y * 0.5f > top || box.Center.Y + box.Size.Y * 0.5f < height)
            {
                continue;
            }

            Fill(areas, width, depth, min, cell, box.Center, box.Size * 0.5f, box.Yaw, 0f, (byte)box.Area, cylinder: false);
        }

        var radius = MathF.Max(0f, settings.AgentRadius);
        for (var i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            var halfHeight = o.Size.Y * 0.5f;
            if (o.Center.Y - halfHeight >= top || o.Center.Y + halfHeight <= height)
            {
                continue;
            }

            var cylinder = o.Kind == NavObstacleKind.Cylinder;
            // A cylinder's horizontal extent comes from Radius; its Size.X and Size.Z are ignored.
            var half = cylinder ? new Vector3(o.Radius, halfHeight, o.Radius) : o.Size * 0.5f;
            Fill(areas, width, depth, min, cell, o.Center, half, cylinder ? 0f : o.Yaw, radius, NavMesh.NotWalkableArea, cylinder);
        }

        return new NavGrid(min, cell, width, depth, radius, settings.AgentHeight, areas, version);
    }

    /// <summary>Sets every cell whose centre lies within the yawed box (or cylinder) grown by grow.</summary>
    private static void Fill(byte[] areas, int width, int depth, Vector3 min, float cell, Vector3 center, Vector3 half, float yaw, float grow, byte area, bool cylinder)
    {
        var radians = yaw * MathUtil.Deg2Rad;
        var cos = MathF.Cos(radians);
        var sin = MathF.Sin(radians);
        var hx = MathF.Abs(half.X);
        var hz = MathF.Abs(half.Z);

        // The box's horizontal reach in world axes, for the cell range to visit.
        var reachX = cylinder ? hx + grow : MathF.Abs(cos) * hx + MathF.Abs(sin) * hz + grow;
        var reachZ = cylinder ? hz + grow : MathF.Abs(sin) * hx + MathF.Abs(cos) * hz + grow;
        // Clamping keeps the indices inside the grid; a shape wholly outside ends up with an empty
        // range and changes nothing.
        var x0 = Math.Max(0, (int)MathF.Floor((center.X - reachX - min.X) / cell));
        var x1 = Math.Min(width - 1, (int)MathF.Floor((center.X + reachX - min.X) / cell));
        var z0 = Math.Max(0, (int)MathF.Floor((center.Z - reachZ - min.Z) / cell));
        var z1 = Math.Min(depth - 1, (int)MathF.Floor((center.Z + reachZ - min.Z) / cell));
        var growSq = grow * grow;
        for (var z = z0; z <= z1; z++)
        {
            var pz = min.Z + (z + 0.5f) * cell - center.Z;
            for (var x = x0; x <= x1; x++)
            {
                var px = min.X + (x + 0.5f) * cell - center.X;
                bool inside;
                if (cylinder)
                {
                    var r = hx + grow;
                    inside = px * px + pz * pz < r * r;
                }
                else
                {
                    // Into the box's frame: undo the yaw (yaw turns +Z towards +X).
                    var lx = cos * px - sin * pz;
                    // At a yaw of 90, an offset of (1, 0) becomes lx = 0, lz = 1: the box's
                    // forward now points along +X.
                    var lz = sin * px + cos * pz;
                    // ox and oz are how far the centre lies outside the box on each axis, 0 when
                    // within it.
                    var ox = MathF.Max(MathF.Abs(lx) - hx, 0f);
                    var oz = MathF.Max(MathF.Abs(lz) - hz, 0f);
                    // Growing rounds the corners: with grow 0.5, a centre 0.4 outside on both axes
                    // has 0.32 against 0.25 and stays out. Without growth the strict test could
                    // never pass, so that case accepts centres inside or on the edge.
                    inside = grow > 0f ? ox * ox + oz * oz < growSq : ox <= 0f && oz <= 0f;
                }

                if (inside)
                {
                    areas[z * width + x] = area;
                }
            }
        }
    }
}
