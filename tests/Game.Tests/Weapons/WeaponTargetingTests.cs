/*
 * Checks which enemy a gun aims at, when it notices a change, and when it may fire. The gun looks
 * for targets at intervals of about 0.1 s, so tests place or move enemies, sort the world, and
 * then run at least one such interval before asking for the closest target. Events record target
 * changes, shots and the switch to aggressive as the world runs. A target's death is the
 * exception, answered without waiting for the regular check.
 */
using System.Numerics;
using Engine;
using VelkinKit;

namespace Game.Tests.Weapons;

public class WeaponTargetingTests
{
    [Fact]
    public void The_weapon_takes_the_nearest_enemy_strictly_within_its_squared_reach()
    {
        using var world = new CombatWorld();
        var gun = world.Weapon<Gun>();
        var updates = new List<string?>();
        gun.OnTargetUpdated += e => updates.Add(e?.Name);
        // Exactly 10 units away, where the squared distance equals the squared reach; the
        // comparison is strict, so it is not taken, while the one at 9.9 is.
        world.Enemy(new Vector3(10f, 0f, 0f), name: "at reach");
        world.Sort();
        world.Host.RunSeconds(0.3f);
        Assert.Null(gun.GetClosestTarget());
        Assert.False(gun.IsAggressive());

        world.Enemy(new Vector3(0f, 0f, 9.9f), name: "inside");
        world.Sort();
        world.Host.RunSeconds(0.15f);
        Assert.Equal("inside", gun.GetClosestTarget()?.Name);
        Assert.True(gun.IsAggressive());

        var nearer = world.Enemy(new Vector3(0f, 0f, 3f), name: "nearer");
        world.Sort();
        world.Host.RunSeconds(0.15f);
        Assert.Same(nearer, gun.GetClosestTarget());

        // Empties the reach in two ways at once: the nearest enemy moves out to 30, the other is
        // killed, and the new one at 40 is too far.
        nearer.Transform.Position = new Vector3(0f, 0f, 30f);
        world.Enemy(new Vector3(0f, 0f, 40f));
        EnemiesHandler.SpawnedUnits.Find(e => e.Name == "inside")!.GetHealthyTarget()!.TakeDamage(5000, true);
        world.Sort();
        world.Host.RunSeconds(0.15f);
        Assert.Null(gun.GetClosestTarget());
        Assert.False(gun.IsAggressive());
        // Updates are reported on a change of target only: the first search that found nothing
        // added no entry, while losing the last target adds a null.
        Assert.Equal(["inside", "nearer", null], updates);
    }

    [Fact]
    public void No_shot_without_a_target_and_the_first_one_a_cooldown_after_the_target_is_taken()
    {
        using var world = new CombatWorld(frameTime: 0.005f);
        var gun = world.Weapon<Gun>(g => g.baseAttackCooldown = 0.5f);
        var shots = new List<float>();
        var aggressiveAt = -1f;
        gun.OnAttacked += () => shots.Add(Time.GameTime);
        gun.OnSwitchedToAggressive += () => aggressiveAt = Time.GameTime;
        world.Host.RunSeconds(1f);
        Assert.Empty(shots);

        world.Enemy(new Vector3(0f, 0f, 5f));
        world.Sort();
        // Long enough for the first shot, at most about 0.63 s after the enemy appears, but too
        // short for a second, which needs at least 0.95 s.
        world.Host.RunSeconds(0.8f);
        Assert.Single(shots);
        // The cooldown counts from turning aggressive, so the idle second before earns no instant
        // shot. The range is 0.5 s with its five percent spread, widened by a little over one
        // 0.005 s frame.
        Assert.InRange(shots[0] - aggressiveAt, 0.475f - 0.006f, 0.525f + 0.006f);
    }

    [Fact]
    public void When_the_target_dies_the_next_one_is_taken_on_the_next_frame()
    {
        using var world = new CombatWorld(frameTime: 0.01f);
        var gun = world.Weapon<Gun>();
        var first = world.Enemy(new Vector3(0f, 0f, 2f), health: 5);
        var second = world.Enemy(new Vector3(0f, 0f, 4f));
        world.Sort();
        world.Host.RunSeconds(0.05f);
        Assert.Same(first, gun.GetClosestTarget());

        // Right after a check, so the regular one is almost 0.1 s away.
        world.Host.RunUntil(() => gun.GetClosestTarget() is not null && Time.GameTime % 0.1f < 0.011f, 50);
        // Ten damage against 5 health kills the target, and the single frame that follows lasts
        // 0.01 s.
        first.GetHealthyTarget()!.TakeDamage(10, true);
        world.Host.RunFrames(1);
        Assert.Same(second, gun.GetClosestTarget());
    }

    [Fact]
    public void A_deactivated_weapon_neither_targets_nor_fires()
    {
        using var world = new CombatWorld();
        var gun = world.Weapon<Gun>();
        // Deactivated before the enemy appears; two seconds cover many target checks, so the
        // missing target is not a matter of timing.
        gun.Deactivate();
        var shots = 0;
        gun.OnAttacked += () => shots++;
        world.Enemy(new Vector3(0f, 0f, 2f));
        world.Sort();
        world.Host.RunSeconds(2f);
        Assert.Null(gun.GetClosestTarget());
        Assert.Equal(0, shots);
    }
}
