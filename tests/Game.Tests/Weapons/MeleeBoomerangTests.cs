/*
 * Checks the boomerang's round trip: it leaves the hand, flies out to its reach, slashes what it
 * passes, and returns to the hand ready to be thrown again. The fixture's stats set the numbers:
 * 10 damage, a speed of 16 units a second, a cool-down of 0.5 s and a squared reach of 100, which
 * is 10 units. The first test lets the weapon attack by itself, so its enemies are registered and
 * sorted; the others call Fire directly on plain targets that are in no registry.
 */
using System.Numerics;
using Engine;
using SkullSiege.Content;

namespace Game.Tests.Weapons;

public class MeleeBoomerangTests
{
    [Fact]
    public void A_throw_hits_the_target_on_contact_slashes_each_enemy_once_each_way_and_comes_back_to_the_hand()
    {
        using var f = new MeleeFixture();
        var boomerang = f.Hold<Boomerang>(MeleeWeaponTemplates.BuildBoomerang(MeleeFixture.Stats()));
        var target = f.Enemy(0f, 4f, "target");
        var beyond = f.Enemy(0f, 8f, "beyond");
        var aside = f.Enemy(6f, 2f, "aside");
        f.World.Sort();
        var throws = 0;
        boomerang.OnAttacked += () => throws++;

        Assert.True(f.RunUntilAttacked(boomerang));
        Assert.True(boomerang.Thrown);
        // In flight the blade has no parent, so movement of the hand doesn't drag it along.
        Assert.Null(boomerang.Transform.Parent);

        // A whole cool-down and more passes in flight: attacks then are ignored.
        Assert.True(f.World.Host.RunUntil(() => !boomerang.Thrown, 240));
        Assert.Equal(1, throws);
        Assert.True(boomerang.MadeContact);
        // The turn comes at the first step past 10 units, and one frame covers about 0.27, hence
        // the small margin.
        Assert.InRange(boomerang.CurTravelDistance, 10f, 10.5f);

        // Target: slash out, contact, slash back. Beyond: slash out, slash back. Aside: untouched.
        Assert.Equal(30, CombatWorld.Lost(target.GetHealthyTarget()!));
        Assert.Equal(20, CombatWorld.Lost(beyond.GetHealthyTarget()!));
        Assert.Equal(0, CombatWorld.Lost(aside.GetHealthyTarget()!));
        // This set is static and so shared between boomerangs. It must be empty after the return,
        // or the next throw would skip enemies already hit.
        Assert.Empty(Boomerang.HitEnemies);

        Assert.Same(f.Hand, boomerang.Transform.Parent);
        Assert.Equal(f.Hand.Position, boomerang.Transform.Position);
        Assert.Equal(Quaternion.Identity, boomerang.Transform.Rotation);
        Assert.True(boomerang.CanThrow);
        Assert.True(f.RunUntilAttacked(boomerang));
    }

    [Fact]
    public void The_blade_spins_only_in_flight_and_a_missing_or_dead_target_is_never_thrown_at()
    {
        using var f = new MeleeFixture();
        var boomerang = f.Hold<Boomerang>(MeleeWeaponTemplates.BuildBoomerang(MeleeFixture.Stats()));
        f.World.Host.RunFrames(2);
        var graphic = boomerang.graphicTransform!;
        var rest = graphic.LocalRotation;

        boomerang.Fire(null);
        var dead = CombatWorld.Target(new Vector3(0f, 0f, 3f));
        // 5000 exceeds the target's 1000 health, so it is dead but its object still exists, which
        // a null check alone would let through.
        dead.TakeDamage(5000, true);
        boomerang.Fire(dead);
        f.World.Host.RunFrames(5);
        Assert.False(boomerang.Thrown);
        Assert.Equal(rest, graphic.LocalRotation);

        boomerang.Fire(CombatWorld.Target(new Vector3(0f, 0f, 3f)));
        f.World.Host.RunFrames(5);
        Assert.True(boomerang.Thrown);
        Assert.NotEqual(rest, graphic.LocalRotation);
    }

    [Fact]
    public void A_target_that_dies_on_the_way_sends_the_blade_on_and_back()
    {
        using var f = new MeleeFixture();
        var boomerang = f.Hold<Boomerang>(MeleeWeaponTemplates.BuildBoomerang(MeleeFixture.Stats()));
        f.World.Host.RunFrames(2);
        var target = CombatWorld.Target(new Vector3(0f, 0f, 8f));
        boomerang.Fire(target);
        f.World.Host.RunFrames(3);
        // Three frames in, the blade has gone about 0.8 of 8 units, so the target dies long before
        // contact and the blade must finish its trip without it.
        target.TakeDamage(5000, true);
        Assert.True(f.World.Host.RunUntil(() => !boomerang.Thrown, 240));
        Assert.False(boomerang.MadeContact);
        Assert.Same(f.Hand, boomerang.Transform.Parent);
    }

    [Fact]
    public void A_blade_switched_off_in_flight_is_back_in_the_hand_and_throws_again()
    {
        using var f = new MeleeFixture();
        var boomerang = f.Hold<Boomerang>(MeleeWeaponTemplates.BuildBoomerang(MeleeFixture.Stats()));
        f.World.Host.RunFrames(2);
        boomerang.Fire(CombatWorld.Target(new Vector3(0f, 0f, 6f)));
        f.World.Host.RunFrames(10);
        Assert.True(boomerang.Thrown);

        boomerang.GameObject.SetActive(false);
        // No frame runs after the switch-off, so the blade must be reset and put back in the hand
        // at once, not on a later update.
        Assert.False(boomerang.Thrown);
        Assert.True(boomerang.CanThrow);
        Assert.Same(f.Hand, boomerang.Transform.Parent);
        Assert.Equal(f.Hand.Position, boomerang.Transform.Position);

        boomerang.GameObject.SetActive(true);
        boomerang.Fire(CombatWorld.Target(new Vector3(0f, 0f, 6f)));
        f.World.Host.RunFrames(3);
        Assert.True(boomerang.Thrown);
    }

    [Fact]
    public void A_blade_whose_holder_is_destroyed_in_flight_goes_with_it()
    {
        using var f = new MeleeFixture();
        var boomerang = f.Hold<Boomerang>(MeleeWeaponTemplates.BuildBoomerang(MeleeFixture.Stats()));
        f.World.Host.RunFrames(2);
        boomerang.Fire(CombatWorld.Target(new Vector3(0f, 0f, 4f)));
        f.World.Host.RunFrames(10);
        // The blade is unparented while flying, so destroying the hand doesn't take it along. It
        // has to notice the loss itself within 1.5 s, which is longer than a full round trip.
        EngineObject.Destroy(f.Hand.GameObject);
        f.World.Host.RunSeconds(1.5f);
        Assert.False(boomerang.Alive());
    }
}
