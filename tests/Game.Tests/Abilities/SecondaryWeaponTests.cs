/*
 * Checks the cooldown and lock rules that SecondaryWeapon gives its subclasses, using ProbeWeapon
 * to count what happens. A weapon unlocks when levelSF rises above 0 and locks again on the
 * player's death or level completion. While unlocked it counts down, activates and starts over;
 * Hold stops the countdown and Release restarts it.
 */
using Engine;

namespace Game.Tests.Abilities;

public sealed class SecondaryWeaponTests
{
    [Fact]
    public void OwnedAtStartWaitsAFullCooldownWhileOneBoughtDuringPlayActsAtOnce()
    {
        using var world = new AbilityWorld();
        var owned = world.Weapon<ProbeWeapon>(1f, 2f);
        var bought = world.Weapon<ProbeWeapon>(0f, 2f);
        Assert.True(owned.IsUnlocked());
        Assert.False(bought.IsUnlocked());
        Assert.Equal(1, owned.Initialized);

        // 1.8 of 2 seconds: the owned weapon has not acted yet, and the 0.3 seconds run later take
        // it past its cooldown.
        world.Host.RunSeconds(1.8f);
        Assert.Equal(0, owned.Activations);
        bought.levelSF!.Set(1f);
        Assert.True(bought.IsUnlocked());
        Assert.Equal(1, bought.Activations);
        // The countdown takes its first step at once.
        Assert.Equal(2f - AbilityWorld.Step, bought.GetRemainingTime(), 3);

        world.Host.RunSeconds(0.3f);
        Assert.Equal(1, owned.Activations);
    }

    [Fact]
    public void RaisingTheLevelOfAnOwnedWeaponLeavesItsTimerAlone()
    {
        using var world = new AbilityWorld();
        var weapon = world.Weapon<ProbeWeapon>(1f, 3f);
        world.Host.RunSeconds(1f);
        var before = weapon.GetRemainingTime();
        weapon.levelSF!.Set(2f);
        // No frame runs between the two reads, so the values must match exactly.
        Assert.Equal(before, weapon.GetRemainingTime());
        Assert.Equal(1, weapon.Unlocks);
        Assert.Equal(0, weapon.Activations);
    }

    [Fact]
    public void DeathLocksWithACancelledFullTimerAndReviveStartsAFullCooldown()
    {
        using var world = new AbilityWorld();
        var weapon = world.Weapon<ProbeWeapon>(1f, 3f);
        var cancelled = 0;
        var locked = 0;
        weapon.OnTimerCancelled += () => cancelled++;
        weapon.OnLocked += () => locked++;
        world.Host.RunSeconds(1f);

        world.Player.TakeDamage(1000, false);
        Assert.False(weapon.IsUnlocked());
        Assert.Equal((1, 1), (cancelled, locked));
        // The timer is put back to full, not left at the 2 seconds or so that remained.
        Assert.Equal(3f, weapon.GetRemainingTime());
        // Longer than the 3-second cooldown, so a countdown surviving the lock would show as an
        // activation.
        world.Host.RunSeconds(4f);
        Assert.Equal(0, weapon.Activations);

        world.Player.Revive();
        Assert.True(weapon.IsUnlocked());
        world.Host.RunSeconds(2.9f);
        Assert.Equal(0, weapon.Activations);
        world.Host.RunSeconds(0.2f);
        Assert.Equal(1, weapon.Activations);
    }

    /// <summary>
    /// The weapon is locked at level 0, so no countdown is running when Cancel is called; listeners
    /// are told all the same.
    /// </summary>
    [Fact]
    public void CancellingWithoutACountdownStillRaisesTheEvent()
    {
        using var world = new AbilityWorld();
        var weapon = world.Weapon<ProbeWeapon>(0f, 3f);
        var cancelled = 0;
        weapon.OnTimerCancelled += () => cancelled++;
        weapon.Cancel();
        Assert.Equal(1, cancelled);
    }

    [Fact]
    public void LevelCompletionLocks()
    {
        using var world = new AbilityWorld();
        var weapon = world.Weapon<ProbeWeapon>(1f, 1f);
        VelkinKit.ProgressManager.CompleteCurrentLevel();
        Assert.False(weapon.IsUnlocked());
        // Twice the cooldown, enough for an unlocked weapon to act.
        world.Host.RunSeconds(2f);
        Assert.Equal(0, weapon.Activations);
    }

    [Fact]
    public void HoldStopsTheCountdownAndReleaseRestartsIt()
    {
        using var world = new AbilityWorld();
        var weapon = world.Weapon<ProbeWeapon>(0f, 2f, w => w.holds = true);
        weapon.levelSF!.Set(1f);
        Assert.True(weapon.IsOnHold());
        world.Host.RunSeconds(3f);
        Assert.Equal(1, weapon.Activations);
        // The countdown took one 0.02 step before the hold stopped it, so 1.98 is still there
        // after 3 seconds.
        Assert.Equal(2f - AbilityWorld.Step, weapon.GetRemainingTime(), 3);

        weapon.EndHold();
        Assert.False(weapon.IsOnHold());
        world.Host.RunSeconds(2.1f);
        Assert.Equal(2, weapon.Activations);
    }

    [Fact]
    public void AnAbilityEndingAfterTheLockNeitherCountsDownNorUnlocksAgain()
    {
        using var world = new AbilityWorld();
        var weapon = world.Weapon<ProbeWeapon>(0f, 1f, w => w.holds = true);
        weapon.levelSF!.Set(1f);
        world.Player.TakeDamage(1000, false);

        // The ability ends after the lock, and Release must not start a countdown for a locked
        // weapon.
        weapon.EndHold();
        world.Host.RunSeconds(3f);
        Assert.False(weapon.IsUnlocked());
        Assert.Equal(1, weapon.Activations);
    }

    [Fact]
    public void AZeroCooldownActivatesOncePerFrameInsteadOfLoopingForever()
    {
        using var world = new AbilityWorld();
        var weapon = world.Weapon<ProbeWeapon>(0f, 0f);
        weapon.levelSF!.Set(1f);
        world.Host.RunFrames(10);
        // Ten frames should give about one activation each; the loose bounds leave room for the
        // one at purchase and small frame differences.
        Assert.InRange(weapon.Activations, 5, 12);
    }

    [Fact]
    public void DebugMessagesCarryTheWeaponsName()
    {
        using var world = new AbilityWorld();
        var weapon = world.Weapon<ProbeWeapon>(0f, 2f, w => w.showDebugs = true);
        weapon.levelSF!.Set(1f);
        // No frame runs after the purchase, so the expected messages must be logged by the time
        // Set returns.
        var lines = world.Level.World.Logs.Entries.Select(e => e.Message).ToList();
        Assert.Contains("ProbeWeapon_Weapon_Base: Initialized", lines);
        Assert.Contains("ProbeWeapon_Weapon_Base: Unlocked", lines);
        Assert.Contains("ProbeWeapon_Weapon_Base: Activated", lines);
        Assert.Contains("ProbeWeapon: Timer is finished", lines);
        Assert.Contains("Reset RemainingTime : 2", lines);
    }
}
