/*
 * Checks the arenas that ArenaBuilder.Build lays out, mostly by asking the baked navigation grid
 * what lies at given points. Each test opens a HeadlessHost before building, and those that query
 * the grid or cast rays run a frame or two first. The layout supplies the spawn points, obstacles
 * and bounds, while NavMesh.Data answers for the ground. The last two tests cover repeatable
 * building and the walls.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Physics;
using SkullSiege.Content;

namespace Game.Tests.Content;

public class ArenaBuilderTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_spawn_point_stands_on_open_ground_with_a_path_to_the_player_start(int area)
    {
        using var host = new HeadlessHost();
        var layout = ArenaBuilder.Build(area);
        host.RunFrames(1);

        Assert.NotNull(layout.Surface.Data);
        Assert.NotEmpty(layout.SpawnPoints);
        var start = layout.PlayerStart.Position;
        // The start must itself be walkable, since it is the end of the paths calculated below.
        Assert.Equal(NavMesh.WalkableArea, NavMesh.Data!.AreaAt(start));
        var path = new NavMeshPath();
        foreach (var spawn in layout.SpawnPoints)
        {
            var p = spawn.Position;
            Assert.True(layout.Bounds.Contains(p), $"{spawn.GameObject.Name} at {p} is outside the walkable ground");
            Assert.Equal(0f, p.Y);

            // Bursts scatter around the point, so the whole circle must be walkable.
            for (var a = 0; a < 8; a++)
            {
                // Eight points, 45 degrees apart, on a circle of radius 1.5: a = 0 gives an offset
                // of (1.5, 0, 0), a = 1 about (1.06, 0, 1.06), a = 2 (0, 0, 1.5).
                var around = p + (new Vector3(MathF.Cos(a * MathF.PI / 4f), 0f, MathF.Sin(a * MathF.PI / 4f)) * 1.5f);
                Assert.True(NavMesh.Data.AreaAt(around) == NavMesh.WalkableArea, $"{spawn.GameObject.Name}: {around} is blocked");
            }

            Assert.True(NavMesh.CalculatePath(p, start, NavMesh.AllAreas, path), $"no path from {spawn.GameObject.Name}");
            // Status is checked as well as the return value, because a path may be found that
            // stops short of its goal.
            Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_floor_areas_lie_apart_on_open_walkable_ground(int area)
    {
        using var host = new HeadlessHost();
        var layout = ArenaBuilder.Build(area);
        host.RunFrames(1);

        var start = layout.PlayerStart.Position;
        var spots = AreaSpots.All;
        for (var i = 0; i < spots.Count; i++)
        {
            // Spots are offsets from the player start, so they are shifted before being compared
            // with bounds and obstacles; distances between spots need no shift.
            var at = start + spots[i];
            // Starting at i + 1 compares each pair once and never a spot with itself.
            for (var j = i + 1; j < spots.Count; j++)
            {
                // Plates of 1.45 m radius with their price labels need about 4 m between centres.
                Assert.True(Vector3.Distance(spots[i], spots[j]) > 4f, $"areas {i} and {j} crowd each other");
            }

            Assert.True(layout.Bounds.Contains(at), $"area {i} at {at} is off the ground");
            foreach (var obstacle in layout.Obstacles)
            {
                var colliders = new List<Collider>();
                obstacle.GetComponentsInChildren(colliders);
                foreach (var c in colliders)
                {
                    // Measured on the ground, from the nearest edge of the obstacle's box.
                    var near = c.Bounds.ClosestPoint(at with { Y = c.Bounds.Center.Y });
                    // Only X and Z count, so an obstacle's height cannot make it seem farther
                    // away. A spot inside a box gives distance 0 and fails.
                    Assert.True(Vector2.Distance(new Vector2(near.X, near.Z), new Vector2(at.X, at.Z)) > ArenaAreas.Radius + 0.3f, $"{obstacle.Name} stands on area {i}");
                }
            }

            Assert.Equal(NavMesh.WalkableArea, NavMesh.Data!.AreaAt(at));
        }
    }

    [Fact]
    public void Obstacles_are_baked_out_of_the_walkable_ground_and_block_shots()
    {
        using var host = new HeadlessHost();
        var layout = ArenaBuilder.Build(1);
        host.RunFrames(2);

        Assert.True(layout.Obstacles.Count >= 20, $"only {layout.Obstacles.Count} obstacles");
        var crypt = layout.Obstacles.First(o => o.Name == "Crypt");
        Assert.NotEqual(NavMesh.WalkableArea, NavMesh.Data!.AreaAt(crypt.Transform.Position));

        // The ray starts 4 units before the crypt's centre and 1 above its position, then runs 10
        // units along +Z, so it has to meet the crypt first.
        var from = crypt.Transform.Position + new Vector3(0f, 1f, -4f);
        Assert.True(Physics.Raycast(from, Vector3.UnitZ, out var hit, 10f));
        Assert.Same(crypt, hit.Collider.GameObject);

        // Enough open ground to fight on: most of the arena stays walkable.
        var grid = NavMesh.Data;
        // CountWalkable takes a bit mask of areas, hence the shift of the area number.
        var walkable = grid.CountWalkable(1 << NavMesh.WalkableArea);
        Assert.InRange(walkable / (float)grid.CellCount, 0.6f, 0.95f);
    }

    [Fact]
    public void The_same_area_is_built_the_same_every_time_and_areas_differ()
    {
        // Each call has its own host, and the positions are copied into a list before that host is
        // disposed, so the two results share no scene.
        static List<Vector3> Positions(int area)
        {
            using var host = new HeadlessHost();
            return [.. ArenaBuilder.Build(area).Obstacles.Select(o => o.Transform.Position)];
        }

        Assert.Equal(Positions(1), Positions(1));
        Assert.NotEqual(Positions(1), Positions(2));
    }

    [Fact]
    public void Walls_keep_a_body_on_the_walkable_ground()
    {
        using var host = new HeadlessHost();
        ArenaBuilder.Build(1);
        var ball = new GameObject("ball");
        // The ball starts 2 units inside the edge and moves at 12 units per second. In 1.5 seconds
        // it could cover 18 units, so only a wall keeps Z within HalfDepth.
        ball.Transform.Position = new Vector3(0f, 1f, ArenaLayout.HalfDepth - 2f);
        ball.AddComponent<SphereCollider>().radius = 0.4f;
        var body = ball.AddComponent<Rigidbody>();
        body.Velocity = new Vector3(0f, 0f, 12f);
        host.RunSeconds(1.5f);

        Assert.InRange(ball.Transform.Position.Z, 0f, ArenaLayout.HalfDepth);
        // The upper limit shows that the ball did not climb the wall, the lower one that it did
        // not sink through the floor.
        Assert.InRange(ball.Transform.Position.Y, 0f, 1.2f);
    }
}
