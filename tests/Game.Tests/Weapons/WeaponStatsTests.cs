/*
 * Checks how a gun's damage and cooldown follow from its base values and the shared upgrade
 * values. Upgrades are ScriptableFloat objects handed to the gun while it is built; the tests read
 * the resulting numbers directly, or let the gun fire at an enemy and look at its timing and the
 * damage done. Changing an upgrade object later is meant to reach a gun that is already active.
 */
using System.Numerics;
using Engine;
using VelkinKit;

namespace Game.Tests.Weapons;

public class WeaponStatsTests
{
    [Fact]
    public void Every_cooldown_falls_within_five_percent_of_the_upgraded_cooldown_and_varies()
    {
        using var world = new CombatWorld(frameTime: 0.002f);
        var factor = new ScriptableFloat { id = "cd_factor", defaultValue = 0.5f };
        var gun = world.Weapon<Gun>(g =>
        {
            g.baseAttackCooldown = 0.5f;
            g.cooldownMultiplierSF = factor;
        });
        // 0.5 s times the factor 0.5 is 0.25 s, and five percent of that is 0.0125, so waits lie
        // between 0.2375 and 0.2625.
        Assert.Equal(0.25f, gun.CurAttackCooldown, 5);
        Assert.Equal(0.0125f, gun.CooldownRandomRange, 5);

        var waits = new List<float>();
        // Reads the wait the gun has just scheduled, not the gap between two shots, so rounding to
        // whole frames does not enter it.
        gun.OnAttacked += () => waits.Add(gun.NextAttackTime - Time.GameTime);
        world.Enemy(new Vector3(0f, 0f, 3f));
        world.Sort();
        world.Host.RunSeconds(15f);

        // About 60 attacks fit into 15 s, enough for the spread check below to pass half of the
        // 0.025 wide band.
        Assert.True(waits.Count > 40);
        Assert.All(waits, w => Assert.InRange(w, 0.2375f - 1e-4f, 0.2625f + 1e-4f));
        Assert.True(waits.Max() - waits.Min() > 0.0125f, "the cooldowns should not all be equal");
    }

    /// <summary>
    /// The bonus loses its fraction instead of being rounded: 10 + 2.9 gives 12, and 7 + 13.99
    /// gives 20.
    /// </summary>
    [Theory]
    [InlineData(10, 2.9f, 12)]
    [InlineData(10, 0f, 10)]
    [InlineData(7, 13.99f, 20)]
    public void The_damage_bonus_is_added_truncated(int baseDamage, float bonus, int expected)
    {
        using var world = new CombatWorld();
        var extra = new ScriptableFloat { id = "dmg_bonus", defaultValue = bonus };
        var gun = world.Weapon<Gun>(g => g.extraDamageSF = extra, baseDamage: baseDamage);
        Assert.Equal(expected, gun.CurDamage);
    }

    [Fact]
    public void Upgrades_bought_during_play_change_the_damage_of_the_next_shots()
    {
        using var world = new CombatWorld();
        var extra = new ScriptableFloat { id = "dmg_bonus" };
        var factor = new ScriptableFloat { id = "cd_factor", defaultValue = 1f };
        var gun = world.Weapon<Gun>(g =>
        {
            g.extraDamageSF = extra;
            g.cooldownMultiplierSF = factor;
            g.baseAttackCooldown = 0.4f;
        }, baseDamage: 10);
        var enemy = world.Enemy(new Vector3(0f, 0f, 3f), health: 100000);
        world.Sort();
        world.Host.RunSeconds(1f);
        var before = CombatWorld.Lost(enemy.GetHealthyTarget()!);
        Assert.Equal(0, before % 10);

        extra.Add(5f);
        factor.Set(0.5f);
        // The active gun follows both changes at once: 10 + 5 is 15, and 0.4 s times 0.5 is 0.2 s.
        Assert.Equal(15, gun.CurDamage);
        Assert.Equal(0.2f, gun.CurAttackCooldown, 5);

        gun.GameObject.SetActive(false);
        // A bonus added while the gun is inactive leaves its damage at 15, also after it is
        // switched on again.
        extra.Add(100f);
        gun.GameObject.SetActive(true);
        Assert.Equal(15, gun.CurDamage);
    }
}
