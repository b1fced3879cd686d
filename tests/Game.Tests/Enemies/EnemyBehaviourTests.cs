/*
 * Drives an enemy against the player on baked ground and checks its decisions: when it chases,
 * waits, strikes, freezes, dies and revives. Arena builds most scenes, and the tests step the host
 * and read the enemy's state, position and the player's health. The stored SqrDistanceToPlayer is
 * refreshed when the enemy decides, so the cadence and death tests use a change in it as the sign
 * of a decision. Later tests add the pool, the flying swoop and shared attack profiles.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Rendering;

namespace Game.Tests.Enemies;

public class EnemyBehaviourTests
{
    /// <summary>
    /// The world is handed to the caller, which must dispose it. One frame has already run on
    /// return, so an enemy placed within reach may be attacking by then.
    /// </summary>
    private static (WaveWorld World, Enemy Enemy) Arena(Vector3 enemyAt, Action<Enemy>? configure = null, bool flying = false)
    {
        var world = new WaveWorld();
        // The ground is baked before the enemy is made, so that its agent has a mesh to stand on.
        EnemyFixture.BakeGround();
        var enemy = EnemyFixture.Make(enemyAt, configure, flying);
        world.Host.RunFrames(1);
        return (world, enemy);
    }

    [Fact]
    public void An_enemy_chases_stops_at_reach_waits_its_first_delay_then_strikes_on_its_cool_down()
    {
        var (world, enemy) = Arena(new Vector3(10f, 0f, 0f), e => e.firstAttackDelay = 0.5f);
        using var _ = world;
        var start = enemy.Transform.Position;
        world.Host.RunSeconds(0.5f);
        Assert.True(enemy.IsChasing);
        Assert.True(enemy.Transform.Position.X < start.X - 1f);

        Assert.True(world.Host.RunUntil(() => !enemy.IsChasing, 600));
        var arrived = Time.GameTime;
        Assert.True(enemy.SqrDistanceToPlayer < enemy.sqrAttackDistance);
        // The delay starts on arrival, not at spawn: the next attack lies about firstAttackDelay,
        // 0.5 seconds, after the chase ended.
        Assert.InRange(enemy.NextAttackTime - arrived, 0.45f, 0.55f);
        Assert.False(enemy.IsAttacking());

        Assert.True(world.Host.RunUntil(enemy.IsAttacking, 60));
        // The enemy's own hit reaction is blocked during its swing and allowed again when the
        // swing is over.
        Assert.False(enemy.GetHealthyTarget()!.CanPlayGotHitAnimation);
        // The swing does no damage when it begins. The blow lands before 60 percent of its length
        // and takes 10.
        Assert.Equal(100f, world.PlayerHealth.GetCurHealth());
        world.Host.RunSeconds(EnemyFixture.AttackLength * 0.6f);
        Assert.Equal(90f, world.PlayerHealth.GetCurHealth());
        world.Host.RunSeconds(EnemyFixture.AttackLength * 0.5f);
        Assert.False(enemy.IsAttacking());
        Assert.True(enemy.GetHealthyTarget()!.CanPlayGotHitAnimation);
        Assert.False(enemy.IsChasing);

        // The second blow comes one cool-down after the first began.
        world.Host.RunSeconds(2f);
        Assert.Equal(80f, world.PlayerHealth.GetCurHealth());
    }

    [Fact]
    public void Out_of_view_an_enemy_thinks_less_often_the_farther_it_is_and_every_frame_once_near()
    {
        var (world, enemy) = Arena(new Vector3(19.5f, 0f, 0f), e =>
        {
            // The culling group and the body's renderer give the enemy something that can be in or
            // out of the camera's view.
            e.GameObject.AddComponent<CullGroup>().radius = 1f;
            var body = new GameObject("body");
            body.Transform.SetParent(e.Transform, worldPositionStays: false);
            body.AddComponent<MeshRenderer>().shape = PrimitiveShape.Capsule;
        });
        using var _ = world;

        // The camera looks along +Z from behind the player: the enemy coming in along X stays
        // out of its view all the way.
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 0f, -5f);
        camera.AddComponent<Camera>().fieldOfView = 60f;

        int Decisions(int frames)
        {
            var seen = 0;
            for (var f = 0; f < frames; f++)
            {
                // The enemy walks on each frame, so its true distance keeps changing; the stored
                // one changes just when it decides. Counting the changes therefore counts
                // decisions.
                var before = enemy.SqrDistanceToPlayer;
                world.Host.RunFrames(1);
                seen += enemy.SqrDistanceToPlayer != before ? 1 : 0;
            }

            return seen;
        }

        // Beyond sixteen metres one frame in eight, then one in four until it is within eight.
        world.Host.RunFrames(8);
        Assert.True(enemy.SqrDistanceToPlayer > Enemy.SqrFarDistance + 1f);
        // One decision in eight frames makes two in sixteen.
        Assert.Equal(2, Decisions(16));
        Assert.True(enemy.IsChasing);
        // Fourteen metres is safely inside the sixteen-metre band and leaves room for 44 more
        // frames of walking before the eight-metre band begins.
        Assert.True(world.Host.RunUntil(() => enemy.SqrDistanceToPlayer < 14f * 14f, 600));
        world.Host.RunFrames(4);
        // One in four gives ten in 40 frames, with one of slack for where the count happens to
        // start.
        Assert.InRange(Decisions(40), 9, 11);

        // It walks every frame all the same, and within eight metres of the player it decides
        // on every frame again, in time to stop at reach and strike.
        Assert.True(world.Host.RunUntil(() => enemy.SqrDistanceToPlayer < 36f, 600));
        // At six metres the distance outweighs being out of view, and ten frames give ten
        // decisions.
        Assert.Equal(10, Decisions(10));
        Assert.True(world.Host.RunUntil(enemy.IsAttacking, 600));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Past_the_crowd_budget_far_enemies_think_on_staggered_frames_the_unseen_half_as_often_and_near_ones_on_every_frame(bool overBudget)
    {
        var world = new WaveWorld();
        using var _ = world;
        EnemyFixture.BakeGround();
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 0f, -5f);
        camera.AddComponent<Camera>().fieldOfView = 60f;
        Enemy WithBody(float z, float x = 0f) => EnemyFixture.Make(new Vector3(x, 0f, z), e =>
        {
            e.GameObject.AddComponent<CullGroup>().radius = 1f;
            var body = new GameObject("body");
            body.Transform.SetParent(e.Transform, worldPositionStays: false);
            body.AddComponent<MeshRenderer>().shape = PrimitiveShape.Capsule;
        });

        // Walking in along the camera's view: 3.5 m is near, the rest far, the fifth beyond 16 m;
        // the last comes in from the side, out of view.
        Enemy[] seen = [WithBody(3.5f), WithBody(6.5f), WithBody(12f), WithBody(12.5f), WithBody(18f), WithBody(0f, x: 12f)];

        // The rest of the crowd: bare agents standing behind the camera, exactly the budget in all or one more.
        for (var i = 0; i < Enemy.CrowdBudget - seen.Length + (overBudget ? 1 : 0); i++)
        {
            var go = new GameObject("crowd");
            // Rows of 37 agents, 0.3 metres apart. The division is between whole numbers: agent 40
            // gets x = -18 + 3 = -15 and z = -19 + 0.3 = -18.7.
            go.Transform.Position = new Vector3(-18f + (i % 37), 0f, -19f + (i / 37 * 0.3f));
            go.AddComponent<NavMeshAgent>().avoidance = false;
        }

        world.Host.RunFrames(4);
        var decided = seen.Select(_ => new List<int>()).ToArray();
        for (var f = 0; f < 8; f++)
        {
            // Distances are taken before the frame and compared after it, which gives the frame
            // numbers on which each enemy decided, not just how many there were.
            var before = seen.Select(e => e.SqrDistanceToPlayer).ToArray();
            world.Host.RunFrames(1);
            for (var k = 0; k < seen.Length; k++)
            {
                if (seen[k].SqrDistanceToPlayer != before[k])
                {
                    decided[k].Add(f);
                }
            }
        }

        Assert.All(seen, e => Assert.True(e.IsChasing));
        // Counts over eight frames, in the order of the array. Within the budget the five in view
        // decide on each frame and the unseen one on every fourth. One agent more halves the far
        // ones to 4, the one beyond sixteen metres to 2 and the unseen one to 1, while the near
        // one keeps 8.
        Assert.Equal(overBudget ? [8, 4, 4, 4, 2, 1] : [8, 8, 8, 8, 8, 2], decided.Select(d => d.Count));

        // Two far ones side by side take turns rather than both thinking on the same frames.
        if (overBudget)
        {
            // Enemies 2 and 3 stand at 12 and 12.5 metres and take four frames each. No shared
            // frame means the work is spread over all eight.
            Assert.Empty(decided[2].Intersect(decided[3]));
        }
    }

    [Fact]
    public void An_enemy_placed_within_reach_strikes_without_the_first_delay()
    {
        var (world, enemy) = Arena(new Vector3(1f, 0f, 0f), e => e.firstAttackDelay = 5f);
        using var _ = world;
        // The attack has begun after the single frame of Arena despite a delay of five seconds, so
        // the delay belongs to arriving after a chase.
        Assert.True(enemy.IsAttacking());
        Assert.False(enemy.IsChasing);
    }

    [Fact]
    public void A_player_who_steps_away_mid_swing_is_not_hit_and_the_chase_resumes_after_the_swing()
    {
        var (world, enemy) = Arena(new Vector3(1f, 0f, 0f));
        using var _ = world;
        Assert.True(enemy.IsAttacking());
        // The player moves after the swing has begun but before the blow. Reach is therefore
        // tested again when the blow lands, not just at the start.
        world.PlayerHealth.Transform.Position = new Vector3(-8f, 0f, 0f);
        world.Host.RunSeconds(EnemyFixture.AttackLength * 0.7f);
        Assert.Equal(100f, world.PlayerHealth.GetCurHealth());
        // At 70 percent the moment of the blow has passed, but the swing is played to its end
        // before the enemy may chase.
        Assert.True(enemy.IsAttacking());
        Assert.False(enemy.IsChasing);

        world.Host.RunSeconds(EnemyFixture.AttackLength * 0.4f);
        Assert.False(enemy.IsAttacking());
        Assert.True(enemy.IsChasing);
    }

    [Fact]
    public void While_the_player_is_dead_enemies_stand_and_do_not_strike()
    {
        var (world, enemy) = Arena(new Vector3(10f, 0f, 0f));
        using var _ = world;
        world.Host.RunSeconds(0.3f);
        Assert.True(enemy.IsChasing);
        world.PlayerHealth.TakeDamage(1000, false);
        world.Host.RunFrames(1);
        Assert.False(enemy.IsChasing);
        var at = enemy.Transform.Position;
        world.Host.RunSeconds(3f);
        Assert.False(enemy.IsAttacking());
        // Some drift is allowed, since the agent may need a moment to come to rest.
        Assert.True(Vector3.Distance(at, enemy.Transform.Position) < 0.5f);

        world.PlayerHealth.Revive();
        world.Host.RunSeconds(0.2f);
        Assert.True(enemy.IsChasing);
    }

    [Fact]
    public void A_dead_enemy_decides_nothing_through_every_death_including_one_after_a_revive()
    {
        var (world, enemy) = Arena(new Vector3(10f, 0f, 0f));
        using var _ = world;
        var player = world.PlayerHealth.Transform;

        bool DecidesWithin(int frames)
        {
            var before = enemy.SqrDistanceToPlayer;
            // Moving the player guarantees that a decision would store a new distance, even if the
            // enemy itself stands still. An unchanged value then proves that it decided nothing.
            player.Position += new Vector3(0f, 0f, 0.5f);
            world.Host.RunFrames(frames);
            return enemy.SqrDistanceToPlayer != before;
        }

        world.Host.RunSeconds(0.3f);
        WaveWorld.Kill(enemy);
        Assert.False(DecidesWithin(3));

        enemy.GetHealthyTarget()!.Revive();
        // One frame is enough after the revive, so thinking resumes at once.
        Assert.True(DecidesWithin(1));
        Assert.True(enemy.IsChasing);

        // The second death must be noticed as surely as the first.
        WaveWorld.Kill(enemy);
        Assert.False(DecidesWithin(3));
    }

    [Fact]
    public void An_enemy_whose_saved_health_is_empty_starts_dead_and_never_chases()
    {
        var (world, enemy) = Arena(new Vector3(10f, 0f, 0f), e =>
        {
            var health = e.GetComponent<HealthyTarget>()!;
            health.id = "startsdead";
            // Stored while the enemy is being configured, before the first frame, so it starts
            // with no health instead of dying later. The id is set first, ahead of reading the
            // key.
            Prefs.SetInt(health.SavedHealthKey, 0);
        });
        using var _ = world;
        world.Host.RunSeconds(0.3f);
        Assert.True(enemy.GetHealthyTarget()!.IsDead());
        Assert.False(enemy.IsChasing);
        // Still the starting value 0 at a distance of ten metres, which shows that no decision was
        // ever made.
        Assert.Equal(0f, enemy.SqrDistanceToPlayer);
    }

    [Fact]
    public void A_frozen_enemy_keeps_its_state_and_carries_on_when_thawed()
    {
        var (world, enemy) = Arena(new Vector3(10f, 0f, 0f));
        using var _ = world;
        world.Host.RunSeconds(0.3f);
        Assert.True(enemy.IsChasing);
        enemy.SetFrozenState(true);
        // Decisions and movement are frozen separately, so both switches are set here and both are
        // released below.
        enemy.GetMotor()!.SetFreezeState(true);
        var at = enemy.Transform.Position;
        world.Host.RunSeconds(1f);
        // The flag stays true while the enemy stands still. It is the state to carry on from after
        // the thaw, not a sign of movement.
        Assert.True(enemy.IsChasing);
        Assert.True(Vector3.Distance(at, enemy.Transform.Position) < 0.3f);

        enemy.SetFrozenState(false);
        enemy.GetMotor()!.SetFreezeState(false);
        world.Host.RunSeconds(0.5f);
        Assert.True(enemy.IsChasing);
        Assert.True(enemy.Transform.Position.X < at.X - 1f);
    }

    [Fact]
    public void A_corpse_neither_walks_nor_blocks_and_a_revive_brings_both_back()
    {
        var (world, enemy) = Arena(new Vector3(10f, 0f, 0f));
        using var _ = world;
        var agent = enemy.GetMotor()!.Agent()!;
        var collider = enemy.GetComponent<Engine.Physics.Collider>()!;
        WaveWorld.Kill(enemy);
        // Agent and collider go off within the kill, before another frame, and the revive restores
        // them just as directly.
        Assert.False(agent.Enabled);
        Assert.False(collider.Enabled);
        enemy.GetHealthyTarget()!.Revive();
        Assert.True(agent.Enabled);
        Assert.True(collider.Enabled);
    }

    [Fact]
    public void An_enemy_killed_mid_swing_comes_back_from_its_pool_and_chases_again()
    {
        using var world = new WaveWorld();
        EnemyFixture.BakeGround();
        world.Point("close", 1f, 0f);
        world.Point("far", 12f, 0f);
        var unit = EnemyFixture.Make(new Vector3(0f, 0f, 20f), parent: world.Holder, activate: false);
        var pool = new VelkinKit.DynamicPool<Enemy>();
        // The pool is built around this one unit, so the second wave must reuse the enemy that
        // died in the first.
        pool.Construct([unit], world.Holder, false, 0, true);
        var waves = new[]
        {
            WaveWorld.Wave(0f, world.Burst("close", 0f, (0, 1))),
            WaveWorld.Wave(6f, world.Burst("far", 0f, (0, 1))),
        };
        world.Start(waves, [pool]);
        world.Host.RunFrames(2);
        Assert.True(unit.IsAttacking());

        WaveWorld.Kill(unit);
        Assert.False(unit.IsAttacking());
        // The swing had blocked the hit reaction. Dying must undo that, or the unit would leave
        // the pool with its reaction still off.
        Assert.True(unit.GetHealthyTarget()!.CanPlayGotHitAnimation);
        Assert.Contains("completed 1", world.Events);

        // It lies, sinks, goes back to the pool, and the next wave takes it out again.
        Assert.True(world.Host.RunUntil(() => world.Events.Contains("go 2"), 600));
        Assert.Same(unit, Assert.Single(EnemiesHandler.SpawnedUnits));
        Assert.False(unit.GetHealthyTarget()!.IsDead());
        world.Host.RunSeconds(0.5f);
        Assert.True(unit.IsChasing);
        // It was placed at x = 12, so being below 11 shows that it walks again and does not merely
        // report a chase.
        Assert.True(unit.Transform.Position.X < 11f);
        Assert.True(world.Host.RunUntil(unit.IsAttacking, 600));
    }

    [Fact]
    public void A_flyer_swoops_to_the_player_and_back_and_falls_to_the_ground_when_killed_mid_swoop()
    {
        var (world, enemy) = Arena(new Vector3(1.5f, 0f, 0f), flying: true);
        using var _ = world;
        var flyer = enemy.GetComponent<FlyingEnemy>()!;
        var mesh = enemy.GetAnimator()!.Transform;
        Assert.True(enemy.IsAttacking());
        Assert.True(flyer.IsSwooping);
        world.Host.RunSeconds(FlyingEnemy.MoveDuration + 0.05f);
        // The dive lowers the whole enemy by two units and brings it from x = 1.5 to the player's
        // x = 0.
        Assert.Equal(-2f, enemy.Transform.Position.Y, 3);
        Assert.Equal(0f, enemy.Transform.Position.X, 2);

        // Brings the time since the swing began to just over AttackLength. The way back up starts
        // then and takes another MoveDuration.
        world.Host.RunSeconds(EnemyFixture.AttackLength - FlyingEnemy.MoveDuration);
        Assert.False(enemy.IsAttacking());
        world.Host.RunSeconds(FlyingEnemy.MoveDuration + 0.05f);
        Assert.Equal(0f, enemy.Transform.Position.Y, 3);

        // The next swoop is cut short by a kill half-way down: the model lands where it is.
        Assert.True(world.Host.RunUntil(enemy.IsAttacking, 300));
        world.Host.RunSeconds(0.15f);
        Assert.InRange(enemy.Transform.Position.Y, -1.99f, -0.01f);
        WaveWorld.Kill(enemy);
        world.Host.RunSeconds(FlyingEnemy.MoveDuration + 0.05f);
        // The model is measured in world space, because the enemy's own transform was stopped
        // somewhere between -2 and 0 and the fall must end on the ground from there.
        Assert.Equal(0f, mesh.Position.Y, 2);
    }

    [Fact]
    public void Enemies_under_one_applier_share_one_randomly_chosen_attack_profile()
    {
        using var world = new WaveWorld();
        EnemyFixture.BakeGround();
        var group = new GameObject("group");
        // The group stays inactive until the enemies are under it, so that the applier finds them
        // when it is switched on.
        group.SetActive(false);
        var applier = group.AddComponent<EnemiesPropertiesApplier>();
        applier.attackParamsGroups =
        [
            new EnemyAttackParams { AttackDamage = 3, SqrAttackDistance = 5f, SqrSendDamageDistance = 6f, AttackCooldown = 7f, FirstAttackDelay = 0.1f },
            new EnemyAttackParams { AttackDamage = 30, SqrAttackDistance = 50f, SqrSendDamageDistance = 60f, AttackCooldown = 70f, FirstAttackDelay = 1f },
        ];
        var enemies = Enumerable.Range(0, 3).Select(i => EnemyFixture.Make(new Vector3(10f + i, 0f, 0f), parent: group.Transform)).ToList();
        group.SetActive(true);
        var chosen = applier.attackParamsGroups[applier.GroupIndex];
        Assert.All(enemies, e =>
        {
            Assert.Equal(chosen.AttackDamage, e.attackDamage);
            Assert.Equal(chosen.SqrAttackDistance, e.sqrAttackDistance);
            Assert.Equal(chosen.SqrSendDamageDistance, e.sqrSendDamageDistance);
            Assert.Equal(chosen.AttackCooldown, e.attackCooldown);
            Assert.Equal(chosen.FirstAttackDelay, e.firstAttackDelay);
        });
    }
}
