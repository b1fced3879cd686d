using System.Numerics;
using Engine;
using Engine.Navigation;

namespace Platform.Tests.Navigation;

/// <summary>Past its budget the crowd's far agents take turns to steer, meet neighbours and plan.</summary>
public class NavCrowdLodTests
{
    private const float FrameTime = 0.02f;

    private sealed class Chaser : Component
    {
        public Transform? target;

        protected override void Update() => GetComponent<NavMeshAgent>()!.SetDestination(target!.Position);
    }

    /// <summary>
    /// A ground with the target at the origin, near chasers on a ring 3 m from it and far ones in
    /// rows from 18 m south on, 1.5 m apart so that no neighbour bends their course.
    /// </summary>
    private static (Transform Target, List<NavMeshAgent> Near, List<NavMeshAgent> Far) Chase(int near, int far, float acceleration = 20f)
    {
        NavMesh.Bake(NavFixture.Ground(80f));
        var target = new GameObject("target").Transform;
        var nearList = new List<NavMeshAgent>();
        var farList = new List<NavMeshAgent>();
        for (var i = 0; i < near + far; i++)
        {
            var angle = i * (MathF.Tau / Math.Max(near, 1));
            var at = i < near
                ? new Vector3(3f * MathF.Cos(angle), 0f, 3f * MathF.Sin(angle))
                : new Vector3(-30f + (1.5f * ((i - near) % 40)), 0f, -18f - (1.5f * ((i - near) / 40)));
            var agent = NavFixture.Agent(at, radius: 0.4f);
            agent.acceleration = acceleration;
            agent.GameObject.AddComponent<Chaser>().target = target;
            (i < near ? nearList : farList).Add(agent);
        }

        return (target, nearList, farList);
    }

    [Theory]
    [InlineData(40, 1)] // at the budget: everyone steers every step
    [InlineData(41, 2)]
    [InlineData(81, 3)]
    [InlineData(400, 4)] // the stride stops growing
    public void Far_agents_take_turns_past_the_budget_and_near_ones_never_do(int crowd, int stride)
    {
        using var host = new HeadlessHost(frameTime: FrameTime);
        var nav = NavMesh.System;
        nav.Budget = 40;
        var (_, near, far) = Chase(8, crowd - 8);

        // A crowd woken all at once for a moment is not one.
        host.RunFrames(NavigationSystem.EngageSteps);
        Assert.All(far, a => Assert.False(nav.Coasted(a)));
        host.RunFrames(2);

        var run = new int[far.Count];
        for (var step = 0; step < 12; step++)
        {
            host.RunFrames(1);
            Assert.All(near, a => Assert.False(nav.Coasted(a)));
            var coasting = 0;
            for (var i = 0; i < far.Count; i++)
            {
                run[i] = nav.Coasted(far[i]) ? run[i] + 1 : 0;
                Assert.True(run[i] < stride, $"a far agent coasted {run[i]} steps in a row");
                coasting += run[i] > 0 ? 1 : 0;
            }

            // An even share steers each step.
            var expected = far.Count - (far.Count / (float)stride);
            Assert.InRange(coasting, expected - stride, expected + stride);
        }
    }

    [Fact]
    public void A_coasting_agent_turns_by_all_the_time_it_coasted_when_it_steers_again()
    {
        using var host = new HeadlessHost(frameTime: FrameTime);
        var nav = NavMesh.System;
        nav.Budget = 40;

        // Slow to speed up, so every step's turn shows in the speed: with the coasted time lost, an
        // agent steering one step in three would be at a third of the speed of one steering always.
        var (_, _, far) = Chase(0, 120, acceleration: 1f);
        for (var step = 1; step <= NavigationSystem.EngageSteps + 12; step++)
        {
            host.RunFrames(1);
            for (var i = 0; i < far.Count; i++)
            {
                // (Within a per cent: the rows draw together a little as they close in on the target.)
                var speed = far[i].Velocity.Length();
                if (!nav.Coasted(far[i]))
                {
                    Assert.InRange(speed, 0.99f * step * FrameTime, 1.01f * step * FrameTime);
                }
                else
                {
                    Assert.InRange(speed, 0.99f * (step - 2) * FrameTime, 1.01f * (step - 1) * FrameTime);
                }
            }
        }
    }

    [Fact]
    public void Far_agents_hold_their_plan_while_the_target_moves_a_little_and_catch_up_on_their_turn()
    {
        using var host = new HeadlessHost(frameTime: FrameTime);
        var nav = NavMesh.System;
        nav.Budget = 40;
        var (target, near, far) = Chase(8, 112);
        host.RunFrames(NavigationSystem.EngageSteps + NavigationSystem.PlanStride);
        var grid = nav.Grid!;

        int TargetCell(NavMeshAgent a) => nav.StateAt(a.slot).TargetCell;
        int Behind(Vector3 at) => far.Count(a => TargetCell(a) != grid.CellOf(at.X, at.Z));

        // One cell over: the near ones follow at once, the far ones a share a step.
        target.Position = new Vector3(0.5f, 0f, 0f);
        host.RunFrames(1);
        Assert.All(near, a => Assert.Equal(grid.CellOf(0.5f, 0f), TargetCell(a)));
        Assert.InRange(Behind(target.Position), far.Count / 2, far.Count - 1);
        host.RunFrames(NavigationSystem.PlanStride - 1);
        Assert.Equal(0, Behind(target.Position));

        // Far enough for their way to differ: everyone plans again at once.
        target.Position = new Vector3(12f, 0f, 6f);
        host.RunFrames(1);
        Assert.Equal(0, Behind(target.Position));

        // Back under the budget, a held plan catches up in the next step.
        target.Position = new Vector3(12.5f, 0f, 6f);
        host.RunFrames(1);
        Assert.True(Behind(target.Position) > 0);
        nav.Budget = 1000;
        host.RunFrames(1);
        Assert.Equal(0, Behind(target.Position));
    }

    [Fact]
    public void A_crowd_past_the_budget_still_goes_round_a_wall_keeps_apart_and_gathers()
    {
        using var host = new HeadlessHost(frameTime: FrameTime);
        var settings = NavFixture.Ground(30f);
        settings.Obstacles.Add(NavFixture.Wall(8f));
        NavMesh.Bake(settings);
        NavMesh.System.Budget = 20;
        var player = new GameObject("player").Transform;
        player.Position = new Vector3(0f, 0f, 8f);
        var rng = new Rng(7);
        const float radius = 0.4f;
        var crowd = new List<NavMeshAgent>();
        for (var i = 0; i < 80; i++)
        {
            var agent = NavFixture.Agent(new Vector3(rng.Range(-12f, 12f), 0f, rng.Range(-12f, -6f)), speed: rng.Range(3f, 4.5f), radius: radius);
            agent.stoppingDistance = 1f;
            agent.GameObject.AddComponent<Chaser>().target = player;
            crowd.Add(agent);
        }

        // Watched all the way: nobody walks into the wall or sinks into a neighbour on the way.
        var closest = float.PositiveInfinity;
        var sunk = 0;
        for (var frame = 0; frame < 1000; frame++)
        {
            host.RunFrames(1);
            for (var i = 0; i < crowd.Count; i++)
            {
                var p = crowd[i].Transform.Position;
                Assert.NotEqual(NavMesh.NotWalkableArea, NavMesh.Data!.AreaAt(p));
                for (var j = i + 1; j < crowd.Count; j++)
                {
                    var apart = NavFixture.FlatDistance(p, crowd[j].Transform.Position);
                    closest = MathF.Min(closest, apart);
                    sunk += apart < 0.75f * 2f * radius ? 1 : 0;
                }
            }
        }

        // Looser than a crowd steering every step (whose closest pair here stays above 0.59 of a
        // contact, with about 230 pair-steps closer than three quarters of one), not much: with
        // agents coasting three steps in four through the streams round the wall, a pair sinks to
        // under 0.3 of a contact and over 1,300 pair-steps come that close.
        Assert.True(closest > 0.3f * 2f * radius, $"closest pair {closest}");
        Assert.True(sunk < 800, $"{sunk} pair-steps closer than three quarters of a contact");
        Assert.True(crowd.Count(a => NavFixture.FlatDistance(a.Transform.Position, player.Position) < 8f) >= 75);
    }
}
