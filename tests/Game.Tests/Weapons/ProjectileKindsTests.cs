/*
 * Fires single projectiles from pools at placed enemies and checks what area, ricochet and
 * penetrating shots do beyond their first victim. A test places enemies, builds a pool with the
 * projectile's settings, sorts the world, runs one frame, and only then fires. Results are read
 * from the health the targets lost, from the shot's own state, and from the pool's count of
 * available units. Enemies mostly stand at y -1, which brings their damage point level with a shot
 * fired from the origin.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Weapons;

public class ProjectileKindsTests
{
    [Fact]
    public void An_area_shot_hurts_the_target_fully_and_the_spawned_enemies_within_its_radius_for_a_share()
    {
        using var world = new CombatWorld();
        var main = world.Enemy(new Vector3(0f, -1f, 5f));
        var near = world.Enemy(new Vector3(2f, -1f, 5f));
        // Measured from the main target, the others stand 2, 2.8 and 4 units away, so the blast
        // radius has to end between the last two.
        var edge = world.Enemy(new Vector3(0f, -1f, 7.8f));
        var far = world.Enemy(new Vector3(0f, -1f, 9f));
        // Stands 1 unit from the main target, closer than the enemy that does get hurt, but was
        // never spawned as an enemy. Its zero loss shows that being near is not enough.
        var stranger = CombatWorld.Target(new Vector3(-1f, -1f, 5f));
        stranger.GameObject.AddComponent<Engine.Physics.CapsuleCollider>().center = new Vector3(0f, 1f, 0f);
        var pool = world.Pool<AOEBullet>(b => b.enemiesLayer = CombatWorld.EnemyMask);
        world.Sort();
        world.Host.RunFrames(1);

        var shot = (AOEBullet)CombatWorld.Fire(pool, Vector3.Zero, main.GetHealthyTarget(), 15);
        // Half of 15 is 7.5, truncated to 7.
        Assert.Equal(7, shot.SecondryDamage);
        world.Host.RunSeconds(0.4f);

        Assert.Equal(15, CombatWorld.Lost(main.GetHealthyTarget()!));
        Assert.Equal(7, CombatWorld.Lost(near.GetHealthyTarget()!));
        Assert.Equal(7, CombatWorld.Lost(edge.GetHealthyTarget()!));
        Assert.Equal(0, CombatWorld.Lost(far.GetHealthyTarget()!));
        Assert.Equal(0, CombatWorld.Lost(stranger));
        Assert.False(shot.IsFlying);
        // The shot stops flying at impact but goes back to the pool later, so the count is read
        // after a wait.
        world.Host.RunSeconds(3f);
        Assert.Equal(1, pool.AvailableCount);
    }

    [Fact]
    public void A_ricochet_bounces_to_the_enemies_nearest_the_first_victim_in_order_of_that_distance()
    {
        using var world = new CombatWorld();
        var main = world.Enemy(new Vector3(0f, -1f, 4f), name: "main");
        // Created in the order c, a, b while their distances from the main target are 2, 1 and
        // 1.5, so creation order cannot pass for the expected a, b, c.
        var c = world.Enemy(new Vector3(0f, -1f, 6f), name: "c");
        var a = world.Enemy(new Vector3(1f, -1f, 4f), name: "a");
        var b = world.Enemy(new Vector3(-1.5f, -1f, 4f), name: "b");
        var pool = world.Pool<RicochetBullet>(r => r.enemiesLayer = CombatWorld.EnemyMask);
        world.Sort();
        world.Host.RunFrames(1);
        var hits = new List<string>();
        foreach (var e in new[] { main, a, b, c })
        {
            var name = e.Name;
            e.GetHealthyTarget()!.OnHit += d => hits.Add($"{name} {d}");
        }

        var shot = (RicochetBullet)CombatWorld.Fire(pool, Vector3.Zero, main.GetHealthyTarget(), 20);
        // Stops at the first contact, while the planned bounces are still waiting in
        // PendingTargets.
        Assert.True(world.Host.RunUntil(() => shot.MadeContact, 60));
        Assert.Equal(["a", "b", "c"], shot.PendingTargets.Select(t => t.Name));
        Assert.True(world.Host.RunUntil(() => !shot.IsFlying, 120));
        // The first victim takes the full 20 and the bounces take half; the damage does not fall
        // further from one bounce to the next.
        Assert.Equal(["main 20", "a 10", "b 10", "c 10"], hits);
        Assert.False(shot.mesh!.ActiveSelf);
    }

    [Fact]
    public void A_ricochet_with_no_one_near_dies_at_the_first_hit()
    {
        using var world = new CombatWorld();
        var main = world.Enemy(new Vector3(0f, -1f, 3f));
        // Six units from the first victim, too far for a bounce, so the shot ends there and
        // returns to its pool.
        world.Enemy(new Vector3(0f, -1f, 9f));
        var pool = world.Pool<RicochetBullet>(r => r.enemiesLayer = CombatWorld.EnemyMask);
        world.Sort();
        world.Host.RunFrames(1);
        var shot = CombatWorld.Fire(pool, Vector3.Zero, main.GetHealthyTarget(), 20);
        world.Host.RunSeconds(0.3f);
        Assert.False(shot.IsFlying);
        Assert.Equal(20, CombatWorld.Lost(main.GetHealthyTarget()!));
        world.Host.RunSeconds(3f);
        Assert.Equal(1, pool.AvailableCount);
    }

    /// <summary>
    /// The columns are the limit, the enemies around the first victim, and the bounces left pending
    /// at contact. Five enemies under a limit of 5 give five bounces, six give four, and two under
    /// a limit of 3 give two.
    /// </summary>
    [Theory]
    [InlineData(5, 6, 4)]
    [InlineData(5, 5, 5)]
    [InlineData(3, 2, 2)]
    public void A_ricochet_keeps_at_most_its_limit_of_bounces(int maxTargets, int around, int expectedBounces)
    {
        using var world = new CombatWorld();
        var main = world.Enemy(new Vector3(0f, -1f, 3f));
        for (var i = 0; i < around; i++)
        {
            // Spreads the enemies evenly round the victim, each 0.1 farther out than the one
            // before, so no two distances tie when they are sorted.
            var angle = i * MathF.Tau / around;
            world.Enemy(new Vector3(MathF.Cos(angle) * (1f + i * 0.1f), -1f, 3f + MathF.Sin(angle) * (1f + i * 0.1f)));
        }

        var pool = world.Pool<RicochetBullet>(r =>
        {
            r.enemiesLayer = CombatWorld.EnemyMask;
            r.maxTargets = maxTargets;
        });
        world.Sort();
        world.Host.RunFrames(1);
        var shot = (RicochetBullet)CombatWorld.Fire(pool, Vector3.Zero, main.GetHealthyTarget(), 20);
        Assert.True(world.Host.RunUntil(() => shot.MadeContact, 60));
        Assert.Equal(expectedBounces, shot.PendingTargets.Count);
    }

    /// <summary>
    /// A 25 percent cut per enemy gives 100, 75, then 56.25 truncated to 56. With unite set, the
    /// enemies behind the target share the first reduced value, 75. The count includes the target
    /// itself, so a count of 2 leaves the third enemy unhurt.
    /// </summary>
    [Theory]
    [InlineData(false, 25f, 3, new[] { 100, 75, 56 })]
    [InlineData(true, 25f, 3, new[] { 100, 75, 75 })]
    [InlineData(false, 0f, 3, new[] { 100, 100, 100 })]
    [InlineData(false, 25f, 2, new[] { 100, 75, 0 })]
    public void A_penetrating_shot_hits_the_enemies_behind_its_target_with_falling_damage(bool unite, float reduction, int count, int[] expected)
    {
        using var world = new CombatWorld();
        var first = world.Enemy(new Vector3(0f, -1f, 4f));
        var second = world.Enemy(new Vector3(0f, -1f, 7f));
        var third = world.Enemy(new Vector3(0f, -1f, 10f));
        var pool = world.Pool<PenetratingBullet>(p =>
        {
            p.enemiesLayer = CombatWorld.EnemyMask;
            p.unitePenetrationDamage = unite;
            p.damagePercentageReductionPerPenetration = reduction;
            p.penetrationCount = count;
        });
        world.Sort();
        world.Host.RunFrames(1);
        var shot = CombatWorld.Fire(pool, Vector3.Zero, first.GetHealthyTarget(), 100);
        world.Host.RunSeconds(1f);

        Assert.Equal(expected, new[] { first, second, third }.Select(e => CombatWorld.Lost(e.GetHealthyTarget()!)));
        Assert.False(shot.IsFlying);
    }

    [Fact]
    public void A_penetrating_shot_flies_on_flat_after_a_target_above_it()
    {
        using var world = new CombatWorld();
        // At y 0 its damage point is at height 1, so the shot from the origin climbs on the way
        // here. If it kept climbing it would be near height 2 at z 8 and not within the range
        // checked below.
        var first = world.Enemy(new Vector3(0f, 0f, 4f));
        var behind = world.Enemy(new Vector3(0f, -1f, 8f));
        var pool = world.Pool<PenetratingBullet>(p => p.enemiesLayer = CombatWorld.EnemyMask);
        world.Sort();
        world.Host.RunFrames(1);

        // Aimed upward at the first damage point; the flight through is level at that height.
        var shot = CombatWorld.Fire(pool, Vector3.Zero, first.GetHealthyTarget(), 40);
        world.Host.RunSeconds(0.6f);
        Assert.InRange(shot.Transform.Position.Y, 0.99f, 1.01f);
        Assert.Equal(40, CombatWorld.Lost(first.GetHealthyTarget()!));
        // The pool keeps the default reduction, a quarter: 40 becomes 30 for the second enemy.
        Assert.Equal(30, CombatWorld.Lost(behind.GetHealthyTarget()!));
    }
}

/// <summary>
/// Checks that a penetrating shot moves both the enemy it was aimed at and the one it passes
/// through to. It uses walking enemies on baked ground, and reads the push from where they end up
/// instead of from lost health.
/// </summary>
public class PenetratingPushBackTests
{
    [Fact]
    public void A_piercing_shot_that_can_push_drives_its_targets_away_from_where_it_came()
    {
        using var world = new CombatWorld();
        Game.Tests.Player.MotorFixture.BakeGround(40f);
        var first = world.WalkingEnemy(new Vector3(0f, 0f, 4f));
        var behind = world.WalkingEnemy(new Vector3(0f, 0f, 8f));
        var pool = world.Pool<PenetratingBullet>(p =>
        {
            p.enemiesLayer = CombatWorld.EnemyMask;
            p.canPushBack = true;
            p.pushBackPenetratedTargets = true;
            p.pushBackAmount = 1f;
        });
        world.Sort();
        world.Host.RunFrames(1);
        CombatWorld.Fire(pool, new Vector3(0f, 1f, 0f), first.GetHealthyTarget(), 10);
        world.Host.RunSeconds(1f);
        // The shot travels along +z, so a push of about 1 unit shows as a larger z: from 4 to near
        // 5 here, and from 8 to near 9 for the enemy behind.
        Assert.InRange(first.Transform.Position.Z, 4.5f, 5.2f);
        Assert.InRange(behind.Transform.Position.Z, 8.5f, 9.2f);
    }
}
