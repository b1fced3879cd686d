/*
 * Checks the launcher arm and its freezing missile on the rig built from the game's own data. Once
 * levelSF is raised, the arm mounts and searches; a found target leads to a launch, a blast that
 * freezes enemies, and the missile's return to its parent. Arm supplies short known timings, and
 * tests that move enemies by hand call Sort so the search sees their new distances.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using SkullSiege.Content;

namespace Game.Tests.Abilities;

public sealed class LauncherArmTests
{
    private static readonly Color Freeze = new(0f, 1f, 1f, 1f);

    /// <summary>
    /// Overrides the rig's values before any level is bought: cooldown 3 s, freeze 2 s, blast size
    /// 3 and return after 1 s. The frame run at the end lets the rig's components start.
    /// </summary>
    private static (AbilitiesLevelParts.Rig Rig, LauncherArm Arm, LauncherMissile Missile) Arm(AbilityWorld world)
    {
        var rig = world.Rig();
        var arm = rig.LauncherArm;
        arm.timerTF = AbilityWorld.Value(3f);
        var missile = arm.missile!;
        missile.coolDownSF = AbilityWorld.Value(2f);
        missile.explosionSizeSF = AbilityWorld.Value(3f);
        missile.resetAfter = 1f;
        missile.freezeColor = Freeze;
        world.Host.RunFrames(1);
        return (rig, arm, missile);
    }

    /// <summary>
    /// Reads the freeze tint from the enemy's first material, so the enemy needs the renderer that
    /// AbilityWorld.Enemy adds.
    /// </summary>
    private static Color Overlay(Enemy enemy) => enemy.GetHealthyTarget()!.GetMaterials()[0].GetColor(MeshRenderer.Overlay2Property);

    [Fact]
    public void BuyingTheArmMountsItAndShowsItsSlotWhileTheOtherAbilitiesStayLocked()
    {
        using var world = new AbilityWorld();
        var (rig, arm, _) = Arm(world);
        var socket = arm.Socket!;
        Assert.False(socket.HasArm());
        Assert.False(rig.Healer.IsUnlocked() || rig.ShockWave.IsUnlocked() || rig.Jetpack.IsUnlocked());
        Assert.Equal(4, rig.Slots.Transform.ChildCount);

        arm.levelSF!.Set(1f);
        Assert.True(socket.HasArm());
        Assert.True(arm.armGO!.ActiveInHierarchy);
        Assert.Same(socket.Transform, arm.armGO.Transform.Parent);
        var slot = arm.GetComponent<SecondaryWeaponSlot>() ?? FindSlot(rig, arm);
        Assert.False(slot.GetComponent<Engine.UI.LayoutElement>()!.ignoreLayout);
    }

    [Fact]
    public void ArmWaitsForAnEnemyWithinReachThenFiresAMissileThatFreezesWithoutHarming()
    {
        using var world = new AbilityWorld();
        var (_, arm, missile) = Arm(world);
        var enemy = world.Enemy(new Vector3(0f, 0f, 15.1f));
        var neighbour = world.Enemy(new Vector3(1.5f, 0f, 10.5f));
        var far = world.Enemy(new Vector3(-5f, 0f, 10f));
        // The other two enemies are parked far away, leaving the one at 15.1 units as the nearest
        // and just beyond reach.
        neighbour.Transform.Position = new Vector3(40f, 0f, 40f);
        far.Transform.Position = new Vector3(40f, 0f, -40f);
        world.Sort();

        arm.levelSF!.Set(1f);
        Assert.True(arm.IsSearching);
        world.Host.RunSeconds(1.2f);
        Assert.Null(arm.Target);

        enemy.Transform.Position = new Vector3(0f, 0f, 10f);
        neighbour.Transform.Position = new Vector3(1.5f, 0f, 10.5f);
        far.Transform.Position = new Vector3(-5f, 0f, 10f);
        world.Sort();
        Assert.True(world.Host.RunUntil(() => arm.Target is not null, 30));
        Assert.False(arm.IsSearching);
        Assert.True(world.Host.RunUntil(() => missile.IsMoving, 30));
        // Nearly the full 3 seconds remain, so the cooldown starts around the launch and not when
        // the arm is bought.
        Assert.InRange(arm.GetRemainingTime(), 2.9f, 3f);

        Assert.True(world.Host.RunUntil(() => !missile.IsMoving, 120));
        Assert.True(enemy.isFrozen && neighbour.isFrozen);
        // The neighbour is about 1.6 units from the target (1.5 across, 0.5 along) and is caught;
        // the far enemy at 5 units is not.
        Assert.False(far.isFrozen);
        Assert.Equal(0f, enemy.GetAnimator()!.speed);
        Assert.Equal(Freeze, Overlay(enemy));
        Assert.Equal(100f, enemy.GetHealthyTarget()!.GetCurHealth());
        Assert.False(missile.mesh!.ActiveSelf);

        // Back on the launcher after a second, scaling in.
        world.Host.RunSeconds(1.4f);
        Assert.Same(arm.missile!.parent, missile.Transform.Parent);
        Assert.True(missile.mesh.ActiveSelf);
        Assert.Equal(Vector3.One, missile.Transform.LocalScale);

        // Thawed after the freeze time, with the tint fading out.
        world.Host.RunSeconds(0.7f);
        // 1.4 + 0.7 = 2.1 seconds since the blast, just past the 2-second freeze.
        Assert.False(enemy.isFrozen);
        Assert.Equal(1f, enemy.GetAnimator()!.speed);
        world.Host.RunSeconds(0.6f);
        Assert.Equal(0f, Overlay(enemy).A);
    }

    [Fact]
    public void ASecondBlastRefreshesTheFreezeAndAKillThawsAtOnce()
    {
        using var world = new AbilityWorld();
        var (_, arm, missile) = Arm(world);
        arm.levelSF!.Set(1f);
        // Both enemies stand beyond the arm's reach, so it does not launch while DoDamage is
        // called directly on the missile placed between them.
        var enemy = world.Enemy(new Vector3(0f, 0f, 16f));
        var victim = world.Enemy(new Vector3(6f, 0f, 16f));
        missile.Transform.Position = new Vector3(3f, 0.5f, 16f);
        Engine.Physics.Physics.SyncTransforms();
        missile.explosionSizeSF = AbilityWorld.Value(6f);

        missile.DoDamage();
        world.Host.RunSeconds(1.5f);
        missile.DoDamage();
        world.Host.RunSeconds(1f);
        // 2.5 seconds after the first blast but 1 after the second: without the refresh the enemy
        // would have thawed at 2.
        Assert.True(enemy.isFrozen);
        Assert.Equal(Freeze, Overlay(enemy));

        victim.GetHealthyTarget()!.TakeDamage(1000, true);
        Assert.False(victim.isFrozen);
        Assert.Equal(1f, victim.GetAnimator()!.speed);
        Assert.Equal(Color.Clear, Overlay(victim));
        Assert.False(missile.IsFreezing(victim.GetHealthyTarget()!));

        world.Host.RunSeconds(1.2f);
        Assert.False(enemy.isFrozen);
    }

    [Fact]
    public void LosingTheTargetInFlightSendsTheMissileStraightOnAndBackLater()
    {
        using var world = new AbilityWorld();
        var (_, arm, missile) = Arm(world);
        var enemy = world.Enemy(new Vector3(0f, 0f, 12f));
        arm.levelSF!.Set(1f);
        Assert.True(world.Host.RunUntil(() => missile.IsMoving, 60));
        world.Host.RunFrames(3);
        enemy.GetHealthyTarget()!.TakeDamage(1000, true);
        var at = missile.Transform.Position;
        world.Host.RunSeconds(0.5f);
        Assert.True(missile.IsMoving);
        // More than 8 units in half a second shows the missile flies on instead of stopping when
        // its target dies.
        Assert.True(Vector3.Distance(at, missile.Transform.Position) > 8f);
        Assert.True(missile.IsReturning);

        world.Host.RunSeconds(0.8f);
        // 1.3 seconds after losing its target, past the 1-second return delay, the missile is
        // home.
        Assert.False(missile.IsMoving);
        Assert.Same(missile.parent, missile.Transform.Parent);
    }

    [Fact]
    public void TheSearchEndsWithThePlayersDeath()
    {
        using var world = new AbilityWorld();
        var (_, arm, missile) = Arm(world);
        var enemy = world.Enemy(new Vector3(0f, 0f, 20f));
        arm.levelSF!.Set(1f);
        Assert.True(arm.IsSearching);
        world.Player.TakeDamage(1000, false);
        Assert.False(arm.IsSearching);

        // Well within reach, so a search still running would pick this enemy up.
        enemy.Transform.Position = new Vector3(0f, 0f, 5f);
        world.Sort();
        world.Host.RunSeconds(2f);
        Assert.Null(arm.Target);
        Assert.False(missile.IsMoving);
        Assert.False(arm.IsUnlocked());
    }

    /// <summary>
    /// Finds the slot by reference to its weapon, skipping children without a slot component, and
    /// throws if none matches so that a missing slot fails with a clear message.
    /// </summary>
    private static SecondaryWeaponSlot FindSlot(AbilitiesLevelParts.Rig rig, SecondaryWeapon weapon)
    {
        for (var i = 0; i < rig.Slots.Transform.ChildCount; i++)
        {
            var slot = rig.Slots.Transform.GetChild(i).GameObject.GetComponent<SecondaryWeaponSlot>();
            if (slot is not null && ReferenceEquals(slot.secondaryWeapon, weapon))
            {
                return slot;
            }
        }

        throw new InvalidOperationException("no slot for " + weapon.Name);
    }
}
