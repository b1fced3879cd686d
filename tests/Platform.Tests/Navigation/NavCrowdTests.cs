using System.Numerics;
using Engine;
using Engine.Navigation;

namespace Platform.Tests.Navigation;

public class NavCrowdTests
{
    /// <summary>Sets its agent's destination to the target every frame, as the game's chasers do.</summary>
    private sealed class Chaser : Component
    {
        public Transform? target;

        protected override void Update() => GetComponent<NavMeshAgent>()!.SetDestination(target!.Position);
    }

    private static List<NavMeshAgent> Crowd(int count, Transform target, float radius, Rng rng)
    {
        var crowd = new List<NavMeshAgent>();
        for (var i = 0; i < count; i++)
        {
            var at = new Vector3(rng.Range(-12f, 12f), 0f, rng.Range(-12f, -6f));
            var agent = NavFixture.Agent(at, speed: rng.Range(3f, 4.5f), radius: radius);
            agent.stoppingDistance = 1f;
            agent.GameObject.AddComponent<Chaser>().target = target;
            crowd.Add(agent);
        }

        return crowd;
    }

    private static float MinimumSpacing(List<NavMeshAgent> crowd)
    {
        var min = float.PositiveInfinity;
        for (var i = 0; i < crowd.Count; i++)
        {
            for (var j = i + 1; j < crowd.Count; j++)
            {
                min = MathF.Min(min, NavFixture.FlatDistance(crowd[i].Transform.Position, crowd[j].Transform.Position));
            }
        }

        return min;
    }

    [Fact]
    public void Fifty_agents_chasing_one_target_keep_apart_and_gather_around_it()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var settings = NavFixture.Ground(30f);
        settings.Obstacles.Add(NavFixture.Wall(8f));
        NavMesh.Bake(settings);
        var player = new GameObject("player").Transform;
        player.Position = new Vector3(0f, 0f, 8f);
        const float radius = 0.4f;
        var crowd = Crowd(50, player, radius, new Rng(7));

        host.RunSeconds(15f);

        Assert.True(MinimumSpacing(crowd) > 0.75f * 2f * radius, $"closest pair {MinimumSpacing(crowd)}");
        var near = 0;
        for (var i = 0; i < crowd.Count; i++)
        {
            Assert.NotEqual(NavMesh.NotWalkableArea, NavMesh.Data!.AreaAt(crowd[i].Transform.Position));
            if (NavFixture.FlatDistance(crowd[i].Transform.Position, player.Position) < 6f)
            {
                near++;
            }
        }

        // Packed round the player, not strung out behind the wall.
        Assert.True(near >= 45, $"{near} of 50 reached the player");

        // Settled: nobody is still shoving through the crowd.
        var before = new Vector3[crowd.Count];
        for (var i = 0; i < crowd.Count; i++)
        {
            before[i] = crowd[i].Transform.Position;
        }

        host.RunSeconds(1f);
        var drift = 0f;
        for (var i = 0; i < crowd.Count; i++)
        {
            drift = MathF.Max(drift, NavFixture.FlatDistance(before[i], crowd[i].Transform.Position));
        }

        Assert.True(drift < 0.5f, $"an agent still moved {drift} m in a second");
    }

    [Fact]
    public void Chasers_of_one_target_share_one_field_per_target_cell()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var settings = NavFixture.Ground(30f);
        settings.Obstacles.Add(NavFixture.Wall(8f));
        NavMesh.Bake(settings);
        var nav = NavMesh.System;
        var player = new GameObject("player").Transform;
        player.Position = new Vector3(0.1f, 0f, 8.1f);
        Crowd(40, player, 0.4f, new Rng(3));

        host.RunFrames(5);
        Assert.Equal(1, nav.FieldBuilds);
        Assert.Equal(0, nav.PathSearches);

        // Moving inside the cell plans nothing; each new cell builds one field for everyone.
        player.Position = new Vector3(0.3f, 0f, 8.4f);
        host.RunFrames(5);
        Assert.Equal(1, nav.FieldBuilds);
        player.Position = new Vector3(3.2f, 0f, 8.2f);
        host.RunFrames(5);
        player.Position = new Vector3(6.2f, 0f, 8.2f);
        host.RunFrames(5);
        Assert.Equal(3, nav.FieldBuilds);
        Assert.Equal(1, nav.ActiveFieldCount);

        // Coming back to a cell reuses its cached field.
        player.Position = new Vector3(0.2f, 0f, 8.2f);
        host.RunFrames(5);
        Assert.Equal(3, nav.FieldBuilds);
        Assert.Equal(0, nav.PathSearches);

        // A lone agent with its own destination plans by itself.
        var loner = NavFixture.Agent(new Vector3(10f, 0f, -10f));
        loner.SetDestination(new Vector3(-10f, 0f, 10f));
        host.RunFrames(1);
        Assert.Equal(1, nav.PathSearches);
        Assert.Equal(3, nav.FieldBuilds);
    }

    [Fact]
    public void Overlap_pushes_are_equal_and_opposite_across_a_packed_crowd_of_mixed_sizes()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        NavMesh.Bake(NavFixture.Ground(30f));
        var rng = new Rng(11);

        // Idle, equally mobile and unable to accelerate, each agent moves by its overlap push alone,
        // and every pair pushes both sides by the same amount: the pushes must cancel out. A pair
        // seen from one side only (a big agent several small agents' buckets away, a neighbour at
        // the end of a bucket row, two agents on one spot) or an agent meeting itself breaks that.
        var crowd = new List<NavMeshAgent>();
        for (var i = 0; i < 40; i++)
        {
            var radius = i % 10 == 0 ? 1.2f : 0.3f;
            var at = i == 1 ? crowd[0].Transform.Position : new Vector3(rng.Range(-1.5f, 1.5f), 0f, rng.Range(-1.5f, 1.5f));
            var agent = NavFixture.Agent(at, radius: radius);
            agent.acceleration = 0f;
            crowd.Add(agent);
        }

        var before = crowd.ConvertAll(a => a.Transform.Position);
        host.RunFrames(1);

        var total = Vector3.Zero;
        var largest = 0f;
        for (var i = 0; i < crowd.Count; i++)
        {
            var moved = crowd[i].Transform.Position - before[i];
            total += moved;
            largest = MathF.Max(largest, moved.Length());
        }

        Assert.True(largest > 0.05f, $"nobody was pushed ({largest})");
        Assert.True(total.Length() < 1e-3f, $"the pushes add up to {total}");
    }
}
