/*
 * Checks two separate things: how an ability slot on the HUD mirrors its weapon, and when the
 * player healer waits, counts down and heals. The slot tests use a ProbeWeapon, whose unlock,
 * timer and hold drive the slot's counter, loader and pulse. The healer tests damage the player
 * directly and compare health just before and just after a cooldown ends.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using SkullSiege.Content;

namespace Game.Tests.Abilities;

public sealed class SlotAndHealerTests
{
    [Fact]
    public void SlotAppearsOnUnlockCountsDownInWholeSecondsAndPulsesOnActivation()
    {
        using var world = new AbilityWorld();
        var weapon = world.Weapon<ProbeWeapon>(0f, 4f);
        var column = AbilitySlotsHud.Build();
        // This weapon is never unlocked, so its slot is the control: it has to stay out of the
        // layout when the other one appears.
        var other = AbilitySlotsHud.AddSlot(column, world.Weapon<ProbeWeapon>(0f, 4f), IconKind.Star, Color.White);
        var slot = AbilitySlotsHud.AddSlot(column, weapon, IconKind.Rocket, Color.White);
        // Moved to the front first, so that ending up last can only be the work of the unlock.
        slot.Transform.SetAsFirstSibling();
        world.Host.RunFrames(1);
        var element = slot.GetComponent<LayoutElement>()!;
        Assert.True(element.ignoreLayout);

        weapon.levelSF!.Set(1f);
        Assert.False(element.ignoreLayout);
        Assert.Equal(column.Transform.ChildCount - 1, slot.Transform.GetSiblingIndex());
        Assert.True(slot.pulseIcon!.GameObject.ActiveSelf);
        Assert.Equal(Color.White, slot.icon!.color);
        Assert.True(other.GetComponent<LayoutElement>()!.ignoreLayout);

        // Right after the restart the loader is full.
        world.Host.RunFrames(1);
        Assert.Equal(4f, slot.TimerMax);
        Assert.True(slot.loader!.fillAmount > 0.98f);
        Assert.True(slot.counterTxt!.GameObject.ActiveSelf);
        Assert.Equal("4", slot.counterTxt.text);

        world.Host.RunUntil(() => weapon.GetRemainingTime() <= 2.6f);
        world.Host.RunFrames(1);
        // The counter rounds up, so 2.6 seconds reads as 3, while the loader shows the plain
        // fraction 2.6 / 4 = 0.65.
        Assert.Equal("3", slot.counterTxt.text);
        Assert.InRange(slot.loader.fillAmount, 0.6f, 0.66f);
        Assert.False(slot.pulseIcon.GameObject.ActiveSelf);
        // The pulse has to leave the icon at its normal scale once it is hidden.
        Assert.Equal(Vector3.One, slot.pulseIcon.Transform.LocalScale);
    }

    [Fact]
    public void HoldingHidesTheCounterAndTheLoader()
    {
        using var world = new AbilityWorld();
        var weapon = world.Weapon<ProbeWeapon>(1f, 2f, w => w.holds = true);
        var slot = AbilitySlotsHud.AddSlot(AbilitySlotsHud.Build(), weapon, IconKind.Rocket, Color.White);
        weapon.Unlock(false);
        world.Host.RunFrames(2);
        // Seeing the counter first proves that the hold, and not the initial state, hides it
        // below.
        Assert.True(slot.counterTxt!.GameObject.ActiveSelf);
        world.Host.RunSeconds(2.1f);
        Assert.True(weapon.IsOnHold());
        Assert.False(slot.counterTxt.GameObject.ActiveSelf);
        Assert.False(slot.loader!.GameObject.ActiveSelf);
    }

    [Fact]
    public void HealerAtFullHealthWaitsForAHitThenHealsOneCooldownLater()
    {
        using var world = new AbilityWorld();
        // The fraction of 25.9 is dropped: a player at 60 goes to 85, and the next heal stops at
        // 100 instead of 110.
        var healer = world.Weapon<PlayerHealer>(0f, 2f, h => h.healAmountSF = AbilityWorld.Value(25.9f));
        healer.levelSF!.Set(1f);
        Assert.True(healer.IsWaitingForHit);
        world.Host.RunSeconds(5f);
        Assert.True(healer.IsWaitingForHit);

        world.Player.TakeDamage(40, false);
        Assert.False(healer.IsWaitingForHit);
        // 1.9 seconds is just short of the 2-second cooldown and the next 0.2 goes past it. The
        // countdown therefore starts at the hit, not during the 5 idle seconds.
        world.Host.RunSeconds(1.9f);
        Assert.Equal(60f, world.Player.GetCurHealth());
        world.Host.RunSeconds(0.2f);
        Assert.Equal(85f, world.Player.GetCurHealth());

        // Still hurt: the next heal comes one cooldown later and tops up to the maximum.
        world.Host.RunSeconds(2.05f);
        Assert.Equal(100f, world.Player.GetCurHealth());
        world.Host.RunSeconds(2.05f);
        // At full health again, the healer stops counting and goes back to waiting for a hit.
        Assert.True(healer.IsWaitingForHit);
    }

    [Fact]
    public void AHitAfterTheLevelIsWonStartsNoHealing()
    {
        using var world = new AbilityWorld();
        var healer = world.Weapon<PlayerHealer>(0f, 1f, h => h.healAmountSF = AbilityWorld.Value(50f));
        healer.levelSF!.Set(1f);
        VelkinKit.ProgressManager.CompleteCurrentLevel();
        world.Player.TakeDamage(40, false);
        // Three cooldowns long, so a countdown started by the hit would have healed by now.
        world.Host.RunSeconds(3f);
        Assert.Equal(60f, world.Player.GetCurHealth());
        Assert.False(healer.IsWaitingForHit);
    }
}
