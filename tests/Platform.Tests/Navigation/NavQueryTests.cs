/*
 * Checks the baked walkable ground through static NavMesh queries: rays, nearest-point sampling,
 * path finding and area lookup. Each test opens a HeadlessHost, bakes, and only then queries,
 * because the queries take no mesh argument and read the one NavMesh currently holds. The arenas
 * come from NavFixture settings handed to NavMesh.Bake, except in the last test, where a
 * NavMeshSurface component gathers them from scene objects. Expected coordinates are worked out by
 * hand from obstacle sizes plus the agent radius, so changing a NavFixture default shifts them.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;

namespace Platform.Tests.Navigation;

public class NavQueryTests
{
    // 20 x 20 ground (x and z in -10..10), a 10 m wall across x at z = 0 (z in -0.5..0.5), grown by 0.5.
    private static void BakeWallArena()
    {
        // The default agent radius of 0.5 is what puts the wall's grown faces at z = -1 and z = 1
        // and its grown ends at x = -5.5 and x = 5.5. The expected values of the tests that use
        // this arena rest on those four numbers.
        var settings = NavFixture.Ground();
        settings.Obstacles.Add(NavFixture.Wall(10f));
        NavMesh.Bake(settings);
    }

    /// <summary>
    /// Columns are start x and z, target x and z, whether the ray is blocked, then the expected
    /// stop x and z and normal x and z. An unblocked ray reports its target as the position and a
    /// zero normal, as the last row shows: x = -8 lies beyond the grown wall end at -5.5.
    /// </summary>
    [Theory]
    [InlineData(0f, -5f, 12f, -5f, true, 10f, -5f, -1f, 0f)]   // runs off the ground's +X edge
    [InlineData(0f, -5f, -12f, -5f, true, -10f, -5f, 1f, 0f)]  // and off the -X edge
    [InlineData(2f, -5f, 2f, 5f, true, 2f, -1f, 0f, -1f)]      // into the wall, stopped by its grown face
    [InlineData(-8f, -5f, -8f, 5f, false, -8f, 5f, 0f, 0f)]    // past the wall's end: clear
    public void Ray_stops_at_the_edge_and_at_obstacles(float sx, float sz, float tx, float tz, bool blocked, float hx, float hz, float nx, float nz)
    {
        using var host = new HeadlessHost();
        BakeWallArena();

        // True means that something stopped the ray before its target, so false is the answer for
        // a free line of walk.
        var result = NavMesh.Raycast(new Vector3(sx, 0f, sz), new Vector3(tx, 0f, tz), out var hit, NavMesh.AllAreas);

        Assert.Equal(blocked, result);
        Assert.Equal(blocked, hit.Hit);
        Assert.True(Vector3.Distance(new Vector3(hx, 0f, hz), hit.Position) < 0.01f, $"hit at {hit.Position}");
        Assert.Equal(new Vector3(nx, 0f, nz), hit.Normal);
        // The distance is the length actually travelled, also for a clear ray: the last row gives
        // 10, the full way from z = -5 to z = 5.
        Assert.Equal(Vector3.Distance(new Vector3(sx, 0f, sz), hit.Position), hit.Distance, 3);
        if (blocked)
        {
            // The blocking point is still on the walkable area.
            Assert.True(NavMesh.SamplePosition(hit.Position, out var onArea, 0.001f, NavMesh.AllAreas));
            // The tolerance of 0.001 above would accept a point just beside the area. The exact
            // zero adds that the stop point itself counts as walkable and is not snapped to a
            // neighbour.
            Assert.Equal(0f, onArea.Distance);
        }
    }

    /// <summary>
    /// Both targets are walkable, so only the start can be the cause: (0, 0, 0) lies inside the
    /// wall and (30, 0, 0) lies 20 m past the ground's edge at x = 10. The ray still returns true,
    /// with a distance of zero.
    /// </summary>
    [Fact]
    public void Ray_from_off_the_area_is_blocked_at_once()
    {
        using var host = new HeadlessHost();
        BakeWallArena();

        Assert.True(NavMesh.Raycast(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, -5f), out var hit, NavMesh.AllAreas));
        Assert.Equal(0f, hit.Distance);
        Assert.True(NavMesh.Raycast(new Vector3(30f, 0f, 0f), new Vector3(0f, 0f, -5f), out hit, NavMesh.AllAreas));
        Assert.Equal(0f, hit.Distance);
    }

    /// <summary>
    /// Columns are the source point, the reach, whether a point is found, and its x and z; the last
    /// two are placeholders when nothing is found. The pair at x = 13 brackets the limit: the edge
    /// at x = 10 is 3 m away, inside a reach of 4 and outside one of 2.9.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, -6f, 1f, true, 3f, -6f)]     // on the area: the point itself
    [InlineData(3f, 0.1f, -0.2f, 2f, true, 3f, -1f)] // inside the wall: its nearest grown face
    [InlineData(3f, 0f, -0.2f, 0.7f, false, 0f, 0f)] // the face is 0.8 m away: too far
    [InlineData(13f, 0f, 4f, 4f, true, 10f, 4f)]    // beside the ground: its edge
    [InlineData(13f, 0f, 4f, 2.9f, false, 0f, 0f)]
    [InlineData(5f, 3f, 5f, 2.5f, false, 0f, 0f)]   // high above the ground: the height counts too
    public void Sampling_finds_the_nearest_walkable_point_within_reach(float x, float y, float z, float maxDistance, bool found, float px, float pz)
    {
        using var host = new HeadlessHost();
        BakeWallArena();

        var source = new Vector3(x, y, z);
        Assert.Equal(found, NavMesh.SamplePosition(source, out var hit, maxDistance, NavMesh.AllAreas));
        Assert.Equal(found, hit.Hit);
        if (found)
        {
            Assert.Equal(px, hit.Position.X, 2);
            Assert.Equal(0f, hit.Position.Y);
            Assert.Equal(pz, hit.Position.Z, 2);

            // The distance includes height. From (3, 0.1, -0.2) to (3, 0, -1) it is the root of
            // 0.8² + 0.1², about 0.806, not the flat 0.8.
            Assert.Equal(Vector3.Distance(source, hit.Position), hit.Distance, 3);
            // The mask of a hit names the area found there as a single bit. It is not the mask
            // that was passed in, which was AllAreas here.
            Assert.Equal(1 << NavMesh.WalkableArea, hit.Mask);
        }
    }

    [Fact]
    public void Paths_go_around_obstacles_in_straight_runs()
    {
        using var host = new HeadlessHost();
        BakeWallArena();
        var path = new NavMeshPath();
        var from = new Vector3(1f, 0f, -6f);
        var to = new Vector3(1f, 0f, 6f);

        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal(from, path.GetCorner(0));
        Assert.Equal(to, path.GetCorner(path.CornerCount - 1));

        // Round one end of the wall (grown to x in -5.5..5.5): start, one or two corners there, end.
        Assert.InRange(path.CornerCount, 3, 4);
        // Each slanted leg is the root of 4.5² + 5², about 6.73, and with 2 m along the wall's end
        // the total is about 15.45. Rounding the far end at x = -5.5 would take about 18.4, so the
        // upper bound of 16.45 also proves that the nearer end was chosen.
        var shortest = Vector2.Distance(new(1f, -6f), new(5.5f, -1f)) + 2f + Vector2.Distance(new(5.5f, 1f), new(1f, 6f));
        Assert.InRange(path.Length, shortest - 0.5f, shortest + 1f);
        for (var i = 1; i < path.CornerCount; i++)
        {
            Assert.False(NavMesh.Raycast(path.GetCorner(i - 1), path.GetCorner(i), out _, NavMesh.AllAreas), $"leg {i} crosses the wall");
        }
    }

    [Fact]
    public void Walled_in_target_gives_a_partial_path_to_the_closest_point()
    {
        using var host = new HeadlessHost();
        var settings = NavFixture.Ground();

        // A box of walls around (5, 5).
        settings.Obstacles.Add(NavObstacleShape.Box(new Vector3(5f, 1f, 2f), new Vector3(6f, 2f, 0.5f)));
        settings.Obstacles.Add(NavObstacleShape.Box(new Vector3(5f, 1f, 8f), new Vector3(6f, 2f, 0.5f)));
        settings.Obstacles.Add(NavObstacleShape.Box(new Vector3(2f, 1f, 5f), new Vector3(0.5f, 2f, 6f)));
        settings.Obstacles.Add(NavObstacleShape.Box(new Vector3(8f, 1f, 5f), new Vector3(0.5f, 2f, 6f)));
        NavMesh.Bake(settings);
        var path = new NavMeshPath();

        // A partial path also returns true, so the status is needed to tell it from a complete
        // one.
        Assert.True(NavMesh.CalculatePath(new Vector3(-5f, 0f, -5f), new Vector3(5f, 0f, 5f), NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        var end = path.GetCorner(path.CornerCount - 1);
        // A wall's centre line is 3 m from the target; half its thickness (0.25) and the agent
        // radius (0.5) put the grown outer face at 3.75 m. The limit of 4 therefore accepts only
        // an end right up against the box.
        Assert.True(NavFixture.FlatDistance(end, new Vector3(5f, 0f, 5f)) < 4f, $"ends at {end}");
        // This start is 30 m off the ground. The call fails and also overwrites the status in the
        // path object that held the partial result.
        Assert.False(NavMesh.CalculatePath(new Vector3(5f, 0f, 40f), Vector3.Zero, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
    }

    [Fact]
    public void Area_mask_excludes_an_area()
    {
        using var host = new HeadlessHost();
        var settings = NavFixture.Ground();

        // A band of area 3 across the whole ground at z in -1..1.
        settings.AreaBoxes.Add(new NavAreaBox { Center = Vector3.Zero, Size = new Vector3(40f, 2f, 2f), Area = 3 });
        NavMesh.Bake(settings);
        // Masks hold one bit per area index, so clearing bit 3 leaves the other areas allowed.
        const int withoutBand = ~(1 << 3);
        var from = new Vector3(0f, 0f, -5f);
        var to = new Vector3(0f, 0f, 5f);
        var path = new NavMeshPath();

        // A change of area alone does not stop a ray; only an area missing from the mask does.
        Assert.False(NavMesh.Raycast(from, to, out _, NavMesh.AllAreas));
        Assert.True(NavMesh.Raycast(from, to, out var hit, withoutBand));
        // The band keeps its own border at z = -1. Unlike an obstacle, it is not grown by the
        // agent radius, which would have stopped the ray at -1.5.
        Assert.Equal(-1f, hit.Position.Z, 2);

        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out var band, 0.5f, 1 << 3));
        Assert.Equal(1 << 3, band.Mask);
        // The nearest ground outside the band is 1 m away, beyond the reach of 0.5.
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 0.5f, withoutBand));

        // The band runs from edge to edge, so with its area excluded there is no way round and the
        // path can only end on the near side.
        NavMesh.CalculatePath(from, to, withoutBand, path);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
    }

    [Fact]
    public void Surface_bakes_the_enabled_obstacles_and_volumes_of_the_scene()
    {
        using var host = new HeadlessHost();
        var surface = new GameObject("ground").AddComponent<NavMeshSurface>();
        surface.size = new Vector2(20f, 20f);
        surface.agentRadius = 0.25f;

        // A 4 x 1 box turned 90 degrees: it runs along Z, not X.
        var turned = new GameObject("turned").AddComponent<NavMeshObstacle>();
        turned.size = new Vector3(4f, 2f, 1f);
        turned.Transform.Position = new Vector3(-5f, 1f, 0f);
        turned.Transform.Rotation = QuaternionUtil.Euler(0f, 90f, 0f);

        var pillar = new GameObject("pillar").AddComponent<NavMeshObstacle>();
        pillar.shape = NavObstacleKind.Cylinder;
        pillar.radius = 1f;
        pillar.Transform.Position = new Vector3(5f, 0f, 5f);

        var off = new GameObject("off").AddComponent<NavMeshObstacle>();
        off.Transform.Position = new Vector3(5f, 0.5f, -5f);
        off.Enabled = false;

        var jump = new GameObject("jump").AddComponent<NavMeshModifierVolume>();
        jump.size = new Vector3(2f, 2f, 2f);
        jump.area = NavMesh.JumpArea;
        jump.Transform.Position = new Vector3(0f, 0f, 6f);

        // The obstacles are placed and switched before this first frame, and the surface has baked
        // by the end of it, so their final settings are the ones that count.
        host.RunFrames(1);

        var grid = NavMesh.Data;
        Assert.NotNull(grid);
        Assert.Same(grid, surface.Data);
        // Turned, the box covers z up to 2 and x only up to -4.5, or -4.25 when grown. Unturned it
        // would reach x = -3 and stop at z = 0.5, so this check and the next would both give the
        // opposite answer.
        Assert.Equal(NavMesh.NotWalkableArea, grid.AreaAt(new Vector3(-5f, 0f, 1.9f)));
        Assert.Equal(NavMesh.WalkableArea, grid.AreaAt(new Vector3(-3.4f, 0f, 0f)));
        // This point is about 0.91 m from the pillar's axis, inside its radius of 1.
        Assert.Equal(NavMesh.NotWalkableArea, grid.AreaAt(new Vector3(5.1f, 0f, 5.9f)));
        Assert.Equal(NavMesh.WalkableArea, grid.AreaAt(new Vector3(5f, 0f, -5f)));
        Assert.Equal(NavMesh.JumpArea, grid.AreaAt(new Vector3(0.7f, 0f, 6.7f)));

        // Moving an obstacle counts at the next bake.
        off.Enabled = true;
        pillar.Transform.Position = new Vector3(-5f, 0f, -5f);
        surface.BuildNavMesh();
        Assert.Equal(NavMesh.NotWalkableArea, NavMesh.Data!.AreaAt(new Vector3(5f, 0f, -5f)));
        Assert.Equal(NavMesh.WalkableArea, NavMesh.Data.AreaAt(new Vector3(5.1f, 0f, 5.9f)));

        // Disabling the surface takes its mesh out of NavMesh, and a query without a mesh returns
        // false instead of throwing.
        surface.Enabled = false;
        Assert.Null(NavMesh.Data);
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 5f, NavMesh.AllAreas));
    }
}
