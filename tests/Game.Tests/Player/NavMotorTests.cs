/*
 * Checks the navigation motor: walking to points, chasing, freezing, sharing turns in a crowd,
 * death and the death animation. Tests that need paths bake the ground before creating a motor
 * with an agent, then run one frame so that it is ready for commands. Commands such as GoToPoint,
 * ChaseTarget and SetFreezeState are often checked without a frame in between, which pins down
 * what must happen inside the call itself. Movement and turning are checked after running the
 * host.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Game.Tests.Kit;
using VelkinKit;
using static Game.Tests.Player.MotorFixture;

namespace Game.Tests.Player;

public class NavMotorTests
{
    [Fact]
    public void Going_to_a_point_walks_there_facing_the_way_and_raises_the_moving_events()
    {
        using var world = new KitWorld(frameTime: 0.02f);
        BakeGround();
        var motor = Character<NavCharacterMotor>(new Vector3(-6f, 0f, -6f), m => m.movementSpeed = 5f, withAgent: true);
        var events = new List<string>();
        motor.OnStartedMoving += () => events.Add("started");
        motor.OnStoppedMoving += () => events.Add("stopped");
        world.Host.RunFrames(1);
        // The agent must not rotate the transform, because the motor does the turning itself and
        // the two would compete.
        Assert.False(motor.Agent()!.updateRotation);
        Assert.Equal(5f, motor.Agent()!.speed);

        var goal = new Vector3(6f, 0f, -6f);
        motor.GoToPoint(goal, false);
        world.Host.RunSeconds(0.5f);
        // The goal lies along +x, a yaw of 90° from the initial 0°, so above 60° means most of the
        // turn is done within half a second.
        Assert.True(Yaw(motor.Transform) > 60f, $"yaw {Yaw(motor.Transform)}");
        Assert.True(world.Host.RunUntil(() => Vector3.Distance(motor.Transform.Position, goal) < 0.3f, 300));
        motor.Stop(true);
        // The comparison is exact, so an event repeated during the walk or raised again by Stop
        // fails the test.
        Assert.Equal(["started", "stopped"], events);
        Assert.False(motor.IsMoving());
    }

    [Fact]
    public void Chasing_rules_none_frozen_and_points_while_chasing()
    {
        using var world = new KitWorld(frameTime: 0.02f);
        BakeGround();
        var motor = Character<NavCharacterMotor>(Vector3.Zero, withAgent: true);
        var target = new GameObject("player").Transform;
        target.Position = new Vector3(5f, 0f, 5f);
        world.Host.RunFrames(1);

        motor.ChaseTarget(null);
        Assert.False(motor.IsMoving());
        Assert.Null(motor.ChaseTargetTransform);

        // While frozen, a chase order only stores the target: the agent stays stopped and
        // IsChasing stays false.
        motor.SetFreezeState(true);
        Assert.True(motor.Agent()!.IsStopped);
        motor.ChaseTarget(target);
        Assert.Same(target, motor.ChaseTargetTransform);
        Assert.True(motor.Agent()!.IsStopped);
        Assert.False(motor.IsChasing());

        // Unfreezing releases the agent but does not start the stored chase; ChaseTarget has to be
        // called again.
        motor.SetFreezeState(false);
        Assert.False(motor.Agent()!.IsStopped);
        Assert.False(motor.IsMoving());
        motor.ChaseTarget(target);
        Assert.True(motor.IsChasing());

        // With false as second argument the chase target is kept and goes on deciding the way. The
        // motor starts 7.07 from the target and the point lies on the opposite side, so a distance
        // below 7 shows that it followed the target.
        motor.GoToPoint(new Vector3(-5f, 0f, -5f), false);
        Assert.Same(target, motor.ChaseTargetTransform);
        world.Host.RunSeconds(1f);
        var d0 = Vector3.Distance(motor.Transform.Position, target.Position);
        Assert.True(d0 < 7f, $"distance {d0}");

        // The chase re-plans every frame toward where the target is now.
        target.Position = new Vector3(-5f, 0f, 5f);
        world.Host.RunSeconds(2f);
        Assert.True(Vector3.Distance(motor.Transform.Position, target.Position) < 2f);

        // With true the chase target is dropped. StopChasing must still end the walk and clear the
        // path, although no target is left by then.
        motor.GoToPoint(new Vector3(5f, 0f, -5f), true);
        Assert.Null(motor.ChaseTargetTransform);
        motor.StopChasing();
        Assert.False(motor.IsMoving());
        Assert.False(motor.Agent()!.HasPath);
    }

    [Fact]
    public void A_crowd_motor_resting_on_its_phase_turns_by_all_the_time_that_passed_and_one_aiming_less_often_still_turns_every_frame()
    {
        using var world = new KitWorld(frameTime: 0.02f);
        BakeGround();
        var target = new GameObject("player").Transform;
        target.Position = new Vector3(0f, 0f, 8f);
        // Stride sets on how many frames the motor rests between turns, and AimStride how often it
        // refreshes its destination. Staggered is switched on when either is above 1.
        NavCharacterMotor Turner(float x, int stride = 1, int aimStride = 1) => Character<NavCharacterMotor>(new Vector3(x, 0f, -6f), m =>
        {
            // Slow enough that the turn is still under way after the whole run.
            m.lookAtTargetDirSpeed = 1f;
            m.Stride = stride;
            m.AimStride = aimStride;
            m.Staggered = stride > 1 || aimStride > 1;
        }, withAgent: true);
        var full = Turner(-6f);
        // The two rested motors are created one after the other and must get different phases,
        // which the empty intersection below relies on.
        var restA = Turner(-3f, stride: 4);
        var restB = Turner(0f, stride: 4);
        var aiming = Turner(3f, aimStride: 2);
        var all = new[] { full, restA, restB, aiming };
        world.Host.RunFrames(1);
        foreach (var m in all)
        {
            // A fixed direction gives all four the same 90° turn, whatever way the chase moves
            // them.
            m.SetLookType(CharacterMotor.LookType.TargetDirection);
            m.LookAtFixedDirection(Vector3.UnitX);
            m.ChaseTarget(target);
        }

        var turned = all.Select(_ => new List<int>()).ToArray();
        var aimed = new List<int>();
        // Twenty-four frames divide evenly by both strides, giving exactly 6 turns at a stride of
        // 4 and 12 aims at a stride of 2, whatever the phase.
        for (var f = 0; f < 24; f++)
        {
            // Yaws and destination are taken before the frame, so a difference afterwards belongs
            // to frame f. The target shifts every frame so that each new aim shows up as a changed
            // destination.
            var yaws = all.Select(m => Yaw(m.Transform)).ToArray();
            var destination = aiming.Agent()!.Destination;
            target.Position += new Vector3(0.05f, 0f, 0f);
            world.Host.RunFrames(1);
            for (var k = 0; k < all.Length; k++)
            {
                // Exact comparison is intended: a motor on a resting frame must not turn at all,
                // not merely a little.
                if (Yaw(all[k].Transform) != yaws[k])
                {
                    turned[k].Add(f);
                }
            }

            if (aiming.Agent()!.Destination != destination)
            {
                aimed.Add(f);
            }
        }

        // The rested ones turn on one frame in four, each on its own, and by then as far as the
        // one turning every frame: the frames they skipped land on the next.
        Assert.Equal(24, turned[0].Count);
        foreach (var rested in new[] { turned[1], turned[2] })
        {
            Assert.Equal(6, rested.Count);
            // Zipping the list with itself shifted by one pairs each turn with the next, so the
            // gaps are checked as well as the count.
            Assert.All(rested.Zip(rested.Skip(1)), p => Assert.Equal(4, p.Second - p.First));
        }

        Assert.Empty(turned[1].Intersect(turned[2]));
        // At a fiftieth of the remaining angle per frame, 24 frames turn about 35°. Six turns that
        // ignored the skipped time would reach only about 10°, far outside the 3° allowed for
        // frames still waiting to be caught up.
        Assert.InRange(Yaw(restA.Transform), Yaw(full.Transform) - 3f, Yaw(full.Transform) + 3f);
        Assert.True(Yaw(full.Transform) is > 20f and < 60f, $"yaw {Yaw(full.Transform)}");

        // Aiming less often turns on every frame all the same and re-aims on every other.
        Assert.Equal(24, turned[3].Count);
        Assert.Equal(12, aimed.Count);
        Assert.All(aimed.Zip(aimed.Skip(1)), p => Assert.Equal(2, p.Second - p.First));
    }

    [Fact]
    public void Each_runtime_hands_out_the_crowd_phases_from_the_start_so_a_level_played_again_takes_the_same_turns()
    {
        int[] Phases()
        {
            using var world = new KitWorld();
            // The collection expression creates every motor before the world is disposed.
            // Returning the lazy sequence would create them afterwards.
            return [.. Enumerable.Range(0, 3).Select(k => Character<NavCharacterMotor>(new Vector3(k, 0f, 0f)).LodPhase)];
        }

        var first = Phases();
        var again = Phases();
        // Order matters here: the same creation order must give the same phases in a new world,
        // not just the same set.
        Assert.Equal(first, again);
        Assert.Equal(3, first.Distinct().Count());
    }

    [Fact]
    public void Death_stops_the_agent_and_revive_restarts_it()
    {
        using var world = new KitWorld(frameTime: 0.02f);
        BakeGround();
        var motor = Character<NavCharacterMotor>(Vector3.Zero, withAgent: true);
        var target = new GameObject("player").Transform;
        target.Position = new Vector3(8f, 0f, 0f);
        world.Host.RunFrames(1);
        motor.ChaseTarget(target);
        world.Host.RunSeconds(0.3f);

        var healthy = motor.GetComponent<Healthy>()!;
        // The checks follow without a frame, so the agent must be stopped and its velocity cleared
        // within the damage call.
        healthy.TakeDamage(1000, true);
        Assert.False(motor.Controllable);
        Assert.True(motor.Agent()!.IsStopped);
        Assert.Equal(Vector3.Zero, motor.Agent()!.Velocity);
        Assert.False(motor.IsMoving());

        healthy.Revive();
        Assert.True(motor.Controllable);
        Assert.False(motor.Agent()!.IsStopped);
        // Unlike unfreezing, reviving resumes the chase without a new ChaseTarget call.
        Assert.True(motor.IsChasing());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_death_animation_fires_die_and_picks_an_index_below_the_count(int count)
    {
        using var world = new KitWorld();
        var controller = new AnimatorController { Name = "test", DefaultState = "Idle" };
        // The index starts at -1, a value no pick can give, so finding -1 afterwards means that
        // none was written.
        controller.AddInt("Death Index", -1).AddTrigger("Die").AddBool("IsMoving")
            .AddFloat("MoveAnimationSpeed").AddFloat("Death1AnimationSpeed").AddFloat("Death2AnimationSpeed").AddFloat("Death3AnimationSpeed");
        controller.AddState("Idle", null);
        var seen = new HashSet<int>();
        // With an even pick among three, the chance that 30 deaths miss one of the indices is
        // about 1 in 60,000.
        for (var i = 0; i < 30; i++)
        {
            var motor = Character<NavCharacterMotor>(Vector3.Zero, withAgent: true);
            var go = motor.GameObject;
            // The character comes back active, so it is switched off again to let the animator
            // components be configured before they wake.
            go.SetActive(false);
            var animator = go.AddComponent<Animator>();
            animator.controller = controller;
            var navAnimator = go.AddComponent<NavCharacterMotorAnimator>();
            navAnimator.motor = motor;
            navAnimator.animateDeath = true;
            navAnimator.deathAnimationsCount = count;
            navAnimator.deathAnimationSpeed = [1.5f, 2f];
            navAnimator.moveAnimationSpeed = 1.25f;
            go.SetActive(true);
            world.Host.RunFrames(1);
            Assert.Equal(1.25f, animator.GetFloat("MoveAnimationSpeed"));
            // Speeds are matched by position: the second entry, 2, goes to Death2AnimationSpeed
            // when the count is 3, and nothing is written when it is 0. Death3 has a parameter but
            // no entry in the two-element array, so it stays at 0 and must not cause a failure.
            Assert.Equal(count >= 2 ? 2f : 0f, animator.GetFloat("Death2AnimationSpeed"));
            Assert.Equal(0f, animator.GetFloat("Death3AnimationSpeed"));

            motor.GoToPoint(new Vector3(1f, 0f, 1f), false);
            // The flag follows the motor's moving state at once, both here and at death, with no
            // frame in between.
            Assert.True(animator.GetBool("IsMoving"));
            go.GetComponent<Healthy>()!.TakeDamage(1000, false);
            Assert.True(animator.GetBool("Die"));
            Assert.False(animator.GetBool("IsMoving"));
            seen.Add(animator.GetInteger("Death Index"));
        }

        // A count of 0 still fires Die but leaves the index alone. The set has no order of its
        // own, so it is sorted before comparing.
        Assert.Equal(count == 0 ? [-1] : [0, 1, 2], seen.Order());
    }
}
