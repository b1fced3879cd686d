using System.Numerics;
using Engine;
using Engine.Navigation;

namespace Platform.Tests.Navigation;

public class NavAgentTests
{
    private static void BakeWallArena(float wallLength = 12f)
    {
        var settings = NavFixture.Ground(30f);
        settings.Obstacles.Add(NavFixture.Wall(wallLength));
        NavMesh.Bake(settings);
    }

    [Fact]
    public void Agent_walks_around_a_wall_to_a_point_behind_it()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        BakeWallArena();
        var agent = NavFixture.Agent(new Vector3(0f, 0f, -8f), speed: 4f);
        var target = new Vector3(0f, 0f, 8f);

        agent.SetDestination(target);
        Assert.True(agent.PathPending);
        Assert.False(agent.HasPath);
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);

        host.RunFrames(1);
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        Assert.True(agent.IsOnNavMesh);

        // Around the wall's end (about 21 m at 4 m/s): well within 8 s, never inside the wall.
        var touchedWall = false;
        var arrived = host.RunUntil(
            () =>
            {
                touchedWall |= NavMesh.Data!.AreaAt(agent.Transform.Position) == NavMesh.NotWalkableArea;
                return NavFixture.FlatDistance(agent.Transform.Position, target) < 0.05f;
            },
            maxFrames: 400);

        Assert.True(arrived, $"agent ended at {agent.Transform.Position}");
        Assert.False(touchedWall);
        host.RunSeconds(0.5f);
        Assert.True(agent.RemainingDistance <= 0.01f, $"remaining {agent.RemainingDistance}");
        Assert.True(agent.Velocity.Length() < 0.01f, $"velocity {agent.Velocity}");
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
    }

    [Fact]
    public void Agent_stops_within_its_stopping_distance()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        BakeWallArena();
        var agent = NavFixture.Agent(new Vector3(-10f, 0f, -8f));
        agent.stoppingDistance = 2f;
        var target = new Vector3(6f, 0f, -8f);
        agent.SetDestination(target);

        host.RunSeconds(6f);

        var distance = NavFixture.FlatDistance(agent.Transform.Position, target);
        Assert.InRange(distance, 1.8f, 2.05f);
        Assert.True(agent.HasPath);
        Assert.True(agent.Velocity.Length() < 0.01f);
    }

    [Fact]
    public void An_outside_move_of_the_object_is_kept()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        BakeWallArena();
        var agent = NavFixture.Agent(new Vector3(-10f, 0f, -8f), speed: 3f);
        agent.SetDestination(new Vector3(10f, 0f, -8f));
        host.RunSeconds(1f);

        // A push-back sideways (and a little sinking): the agent carries on from there.
        agent.Transform.Position = new Vector3(-4f, -0.3f, -12f);
        host.RunFrames(1);
        var p = agent.Transform.Position;
        Assert.True(NavFixture.FlatDistance(p, new Vector3(-4f, 0f, -12f)) < 0.1f, $"moved back to {p}");
        Assert.Equal(-0.3f, p.Y);

        // Disabled, it leaves the object alone; enabled again, it walks on from where the object is.
        agent.Enabled = false;
        agent.Transform.Position = new Vector3(0f, 0f, -4f);
        host.RunFrames(10);
        Assert.Equal(new Vector3(0f, 0f, -4f), agent.Transform.Position);
        agent.Enabled = true;
        host.RunFrames(1);
        Assert.True(NavFixture.FlatDistance(agent.Transform.Position, new Vector3(0f, 0f, -4f)) < 0.1f);
        Assert.True(host.RunUntil(() => NavFixture.FlatDistance(agent.Transform.Position, new Vector3(10f, 0f, -8f)) < 0.1f, 400));
    }

    // An agent under a parent at the identity is placed through its local values; once the parent
    // moves, the step must place it through the parent again.
    [Fact]
    public void An_agent_under_a_parent_that_moved_is_placed_in_the_world()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        BakeWallArena();
        var holder = new GameObject("holder");
        var go = new GameObject("agent");
        go.Transform.SetParent(holder.Transform, worldPositionStays: false);
        go.Transform.Position = new Vector3(-10f, 0f, -8f);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = 3f;
        agent.radius = 0.4f;
        agent.SetDestination(new Vector3(10f, 0f, -8f));
        host.RunSeconds(0.5f);

        var before = go.Transform.Position;
        holder.Transform.Position = new Vector3(0f, 0f, -4f);
        host.RunFrames(1);
        var p = go.Transform.Position;
        Assert.True(NavFixture.FlatDistance(p, new Vector3(before.X, 0f, -12f)) < 0.1f, $"placed at {p}");
    }

    [Fact]
    public void Settings_and_plans_follow_an_agent_through_slot_moves_copies_and_re_enabling()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        BakeWallArena();
        var first = NavFixture.Agent(new Vector3(-10f, 0f, -8f), speed: 2f);
        var middle = NavFixture.Agent(new Vector3(-10f, 0f, 8f), speed: 2f);
        var last = NavFixture.Agent(new Vector3(10f, 0f, 8f), speed: 3f);
        first.SetDestination(new Vector3(10f, 0f, -8f));
        last.SetDestination(new Vector3(-10f, 0f, 8f));
        host.RunSeconds(0.5f);

        // Disabling the first agent moves the last one into its place; the moved one keeps its plan
        // and motion, and a setting changed after the move is the one it walks with.
        first.Enabled = false;
        Assert.True(last.HasPath);
        Assert.Equal(new Vector3(-10f, 0f, 8f), last.Destination);
        Assert.InRange(last.Velocity.Length(), 2.9f, 3.01f);
        last.speed = 5f;
        last.acceleration = 100f;
        host.RunSeconds(0.5f);
        Assert.InRange(last.Velocity.Length(), 4.9f, 5.01f);
        Assert.Equal(5f, last.speed);

        // A copy made of an enabled agent carries the settings as they stand now.
        middle.speed = 3f;
        middle.radius = 0.3f;
        var copy = EngineObject.Instantiate(middle.GameObject).GetComponent<NavMeshAgent>()!;
        Assert.Equal(3f, copy.speed);
        Assert.Equal(0.3f, copy.radius);
        copy.acceleration = 100f;
        copy.SetDestination(new Vector3(-10f, 0f, -8f));
        host.RunSeconds(0.5f);
        Assert.InRange(copy.Velocity.Length(), 2.9f, 3.01f);

        // Changed while disabled, a setting is in force when the agent is enabled again, and its plan goes on.
        first.speed = 4f;
        first.acceleration = 100f;
        first.Enabled = true;
        host.RunSeconds(0.5f);
        Assert.True(first.HasPath);
        Assert.InRange(first.Velocity.Length(), 3.9f, 4.01f);
    }

    [Fact]
    public void Plans_asked_for_before_an_agent_leaves_are_made_for_the_agents_that_asked()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        BakeWallArena();
        var leaving = NavFixture.Agent(new Vector3(-10f, 0f, -8f));
        var staying = NavFixture.Agent(new Vector3(10f, 0f, -8f));
        var moved = NavFixture.Agent(new Vector3(10f, 0f, 8f));
        var stayingGoal = new Vector3(10f, 0f, -2f);
        var movedGoal = new Vector3(-10f, 0f, 8f);
        staying.SetDestination(stayingGoal);
        moved.SetDestination(movedGoal);
        leaving.SetDestination(new Vector3(-10f, 0f, -2f));

        // All three wait for a plan; the first leaves and the last takes its slot before the step.
        leaving.Enabled = false;
        host.RunSeconds(0.5f);
        Assert.True(staying.HasPath);
        Assert.True(moved.HasPath);
        Assert.Equal(movedGoal, moved.Destination);
        Assert.True(NavFixture.FlatDistance(moved.Transform.Position, movedGoal) < 19f);
        Assert.True(NavFixture.FlatDistance(staying.Transform.Position, stayingGoal) < 5f);
        Assert.False(leaving.HasPath);

        // Each alone on its destination, the two plan paths of their own: no agent is counted twice
        // towards a shared field.
        Assert.Equal(0, NavMesh.System.FieldBuilds);
        var corners = new List<Vector3>();
        Assert.True(moved.GetPathCorners(corners) >= 2);
        Assert.True(staying.GetPathCorners(corners) >= 2);

        // Back again, the one that left plans from where it stands.
        leaving.Enabled = true;
        host.RunSeconds(0.1f);
        Assert.True(leaving.HasPath);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Rotation_is_left_alone_unless_the_agent_updates_it(bool updateRotation)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        BakeWallArena();
        var agent = NavFixture.Agent(new Vector3(-10f, 0f, -8f));
        agent.updateRotation = updateRotation;
        agent.Transform.Rotation = QuaternionUtil.Euler(0f, 200f, 0f);
        var facing = agent.Transform.Rotation;

        // Walk along +X.
        agent.SetDestination(new Vector3(10f, 0f, -8f));
        host.RunSeconds(1.5f);

        if (updateRotation)
        {
            Assert.True(Vector3.Distance(Vector3.UnitX, agent.Transform.Forward) < 0.02f, $"faces {agent.Transform.Forward}");
        }
        else
        {
            Assert.Equal(facing, agent.Transform.Rotation);
        }
    }

    [Fact]
    public void Stopping_releasing_clearing_and_warping()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        BakeWallArena();
        var agent = NavFixture.Agent(new Vector3(-10f, 0f, -8f));
        agent.SetDestination(new Vector3(10f, 0f, -8f));
        host.RunSeconds(1f);
        Assert.True(agent.Velocity.Length() > 3f);

        // Stopped with the velocity zeroed: it stands still but keeps its path.
        agent.Stop();
        agent.Velocity = Vector3.Zero;
        var held = agent.Transform.Position;
        host.RunSeconds(0.5f);
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);

        agent.Resume();
        host.RunSeconds(0.5f);
        Assert.True(agent.Transform.Position.X > held.X + 1f);

        agent.ResetPath();
        Assert.False(agent.HasPath);
        host.RunSeconds(1f);
        var idle = agent.Transform.Position;
        host.RunSeconds(0.5f);
        Assert.Equal(idle, agent.Transform.Position);

        Assert.False(agent.Warp(new Vector3(0f, 0f, 0f)));
        Assert.True(agent.Warp(new Vector3(5f, 0f, 5f)));
        Assert.Equal(new Vector3(5f, 0f, 5f), agent.Transform.Position);

        // Into the wall's grown edge (z up to 1): out to the nearest walkable point.
        Assert.True(agent.Warp(new Vector3(0f, 0f, 0.7f)));
        Assert.True(NavFixture.FlatDistance(new Vector3(0f, 0f, 1f), agent.Transform.Position) < 0.01f, $"warped to {agent.Transform.Position}");
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Agent_keeps_to_the_areas_of_its_mask()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var settings = NavFixture.Ground(30f);

        // A band of area 3 across the middle, except for a gap at x in 8..15.
        settings.AreaBoxes.Add(new NavAreaBox { Center = new Vector3(-3.5f, 0f, 0f), Size = new Vector3(23f, 2f, 2f), Area = 3 });
        NavMesh.Bake(settings);
        var agent = NavFixture.Agent(new Vector3(0f, 0f, -6f), speed: 5f);
        agent.areaMask = ~(1 << 3);
        agent.SetDestination(new Vector3(0f, 0f, 6f));

        var crossedBand = false;
        var arrived = host.RunUntil(
            () =>
            {
                crossedBand |= NavMesh.Data!.AreaAt(agent.Transform.Position) == 3;
                return NavFixture.FlatDistance(agent.Transform.Position, new Vector3(0f, 0f, 6f)) < 0.1f;
            },
            maxFrames: 500);

        Assert.True(arrived, $"ended at {agent.Transform.Position}");
        Assert.False(crossedBand);
    }
}
