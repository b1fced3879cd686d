/*
 * Checks that the level setup for traps and flame weapons connects four purchase areas to four
 * weapons. All weapons start locked, raising the area levels unlocks them, a short fight shows
 * that they work, and resetting the areas' data takes the ownership away again.
 */
using System.Numerics;
using Engine;
using SkullSiege.Content;
using VelkinKit;

namespace Game.Tests.Abilities;

public sealed class TrapsAndFlameLevelPartsTests
{
    [Fact]
    public void TheLevelsAreasSellEachWeaponAndTheirResetLeavesThemUnowned()
    {
        using var world = new AbilityWorld();
        var rig = world.Rig();
        var poolsGO = new GameObject("pools");
        var pools = poolsGO.AddComponent<GlobalPools>();
        var traps = TrapsLevelParts.Add(pools, Vector3.Zero, rig.Slots);
        var flame = FlameLevelParts.Add(pools, Vector3.Zero, rig.Slots);
        world.Host.RunFrames(2);
        SecondaryWeapon[] weapons = [traps.Mines, traps.ElectricMines, flame.FlameThrower, flame.FanBlades];
        ConsumableArea[] areas = [.. traps.Areas, .. flame.Areas];
        Assert.Equal(4, areas.Length);
        Assert.All(weapons, w => Assert.False(w.IsUnlocked()));
        // A timer value above zero shows that the setup gave each weapon its cooldown.
        Assert.All(weapons, w => Assert.True(w.GetTimerValue() > 0f));

        foreach (var area in areas)
        {
            area.level!.Set(2f);
        }

        Assert.All(weapons, w => Assert.True(w.IsUnlocked()));
        // With 10000 health the enemy outlasts the two seconds, so the flame thrower still has a
        // target when it is checked.
        world.Enemy(new Vector3(0f, 0f, 4f), health: 10000);
        world.Host.RunSeconds(2f);
        Assert.Equal(1, traps.Mines.CurTrapsCount);
        Assert.True(traps.Mines.SpawnedTrap!.GameObject.ActiveSelf);
        Assert.True(flame.FlameThrower.IsVisible);
        Assert.True(flame.FlameThrower.IsFiring);
        Assert.True(flame.FanBlades.Activated);

        foreach (var area in areas)
        {
            area.OnDataReset();
        }

        // The reset is made on the areas, yet the levels are read from the weapons, which proves
        // that the two are linked.
        Assert.All(weapons, w => Assert.Equal(0f, w.Level));
    }
}
