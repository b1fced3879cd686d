/*
 * Puts a melee weapon through whole swings in a simulated world and checks combo order, who takes
 * the blow, and what frees a swing that was never ended. A test gets its weapon from Axe, places
 * enemies, sorts the world and runs it until an attack starts. The animation callbacks are then
 * played by hand through the fixture's relay: Event2 lands the blow and Event1 ends the swing.
 * Enemies that are placed or moved need a new Sort before the run that should notice them.
 */
using System.Numerics;
using SkullSiege.Content;

namespace Game.Tests.Weapons;

public class MeleeWeaponTests
{
    private const int Damage = 10;

    [Fact]
    public void A_swing_blocks_attacks_until_its_end_event_and_the_combo_runs_0_1_2_0()
    {
        using var f = new MeleeFixture();
        var melee = Axe(f);
        f.Enemy(0f, 1.5f);
        f.World.Sort();

        var indices = new List<int>();
        // Four swings over three combo attacks, so the last pass shows the index wrapping from 2
        // back to 0.
        for (var i = 0; i < 4; i++)
        {
            Assert.True(f.RunUntilAttacked(melee));
            indices.Add(f.Animator.GetInteger(MeleeWeapon.AttackIndexHash));
            var trail = melee.comboAttacks[melee.CurrAttack].trailPS!;
            Assert.True(trail.ActiveSelf);

            // No end event, no next swing.
            Assert.False(f.RunUntilAttacked(melee, 1f));
            f.Relay.Event1();
            Assert.False(trail.ActiveSelf);
        }

        Assert.Equal([0, 1, 2, 0], indices);
    }

    [Fact]
    public void The_blow_lands_on_what_stood_in_the_box_when_the_swing_began()
    {
        using var f = new MeleeFixture();
        var melee = Axe(f);
        var front = f.Enemy(0f, 1.5f, "front");
        var behind = f.Enemy(0f, -2f, "behind");
        var late = CombatWorld.Target(new Vector3(0f, 0f, 20f));
        var lateBody = late.GameObject.AddComponent<Engine.Physics.CapsuleCollider>();
        lateBody.center = new Vector3(0f, 1f, 0f);
        f.World.Sort();

        Assert.True(f.RunUntilAttacked(melee));
        // Only the enemy at z 1.5 was gathered: the one at z -2 is near enough but behind, and the
        // late one still stands at z 20.
        Assert.Equal(1, melee.HitCount);
        // Steps into the box after the swing began, so a weapon that looked for victims at the
        // moment of the blow would hurt it.
        late.Transform.Position = new Vector3(0.5f, 0f, 1.5f);
        f.Relay.Event2();
        Assert.Equal(Damage, CombatWorld.Lost(front.GetHealthyTarget()!));
        Assert.Equal(0, CombatWorld.Lost(behind.GetHealthyTarget()!));
        Assert.Equal(0, CombatWorld.Lost(late));

        f.Relay.Event1();
        Assert.Equal(0, melee.HitCount);
        // The end event emptied the hit list, so a stray second blow leaves the loss at 10 instead
        // of 20.
        f.Relay.Event2();
        Assert.Equal(Damage, CombatWorld.Lost(front.GetHealthyTarget()!));
    }

    [Fact]
    public void Turning_passive_mid_combo_restarts_it_after_the_current_swing()
    {
        using var f = new MeleeFixture();
        var melee = Axe(f);
        var enemy = f.Enemy(0f, 1.5f);
        f.World.Sort();
        Assert.True(f.RunUntilAttacked(melee));
        f.Relay.Event1();
        Assert.True(f.RunUntilAttacked(melee));
        Assert.Equal(1, melee.CurrAttack);

        // Thirty units is far beyond the reach of 3. Losing the target does not touch the running
        // swing: CurrAttack stays 1 until the end event, which then resets it to 0 instead of
        // moving on to 2.
        enemy.Transform.Position = new Vector3(0f, 0f, 30f);
        f.World.Sort();
        f.World.Host.RunSeconds(0.2f);
        Assert.False(melee.IsAggressive());
        Assert.Equal(1, melee.CurrAttack);
        f.Relay.Event1();
        Assert.Equal(0, melee.CurrAttack);
        Assert.All(melee.comboAttacks, c => Assert.False(c.trailPS!.ActiveSelf));

        enemy.Transform.Position = new Vector3(0f, 0f, 1.5f);
        f.World.Sort();
        Assert.True(f.RunUntilAttacked(melee));
        Assert.Equal(0, f.Animator.GetInteger(MeleeWeapon.AttackIndexHash));
    }

    [Fact]
    public void A_swing_whose_end_never_comes_blocks_until_the_weapon_turns_aggressive_again_or_the_player_is_revived()
    {
        using var f = new MeleeFixture();
        var melee = Axe(f);
        var enemy = f.Enemy(0f, 1.5f);
        f.World.Sort();
        Assert.True(f.RunUntilAttacked(melee));
        // Two seconds is ten cooldowns of 0.2 s, so it is the missing end event that holds the
        // next swing back, not the cooldown.
        Assert.False(f.RunUntilAttacked(melee, 2f));

        // The enemy leaves for 0.2 s and returns, taking the weapon through passive to aggressive,
        // which releases the stuck swing without Event1.
        enemy.Transform.Position = new Vector3(0f, 0f, 30f);
        f.World.Sort();
        f.World.Host.RunSeconds(0.2f);
        enemy.Transform.Position = new Vector3(0f, 0f, 1.5f);
        f.World.Sort();
        Assert.True(f.RunUntilAttacked(melee));

        // Killed mid-swing and revived still facing the same enemy.
        f.World.Player.TakeDamage(100000, false);
        f.World.Player.Revive();
        Assert.True(f.RunUntilAttacked(melee));
    }

    [Fact]
    public void A_dropped_axe_no_longer_answers_the_relay()
    {
        using var f = new MeleeFixture();
        var melee = Axe(f);
        var enemy = f.Enemy(0f, 1.5f);
        f.World.Sort();
        Assert.True(f.RunUntilAttacked(melee));
        Engine.EngineObject.Destroy(melee.GameObject);
        // A frame passes between the destruction and the relay calls, which must then neither
        // throw nor hurt the enemy.
        f.World.Host.RunFrames(1);
        f.Relay.Event2();
        f.Relay.Event1();
        Assert.Equal(0, CombatWorld.Lost(enemy.GetHealthyTarget()!));
    }

    /// <summary>
    /// The reach is squared, so 9 means 3 units: enemies at 1.5 are attacked, those at 20 or 30 are
    /// not.
    /// </summary>
    private static MeleeWeapon Axe(MeleeFixture f) =>
        f.Hold<MeleeWeapon>(MeleeWeaponTemplates.BuildMelee(MeleeFixture.Stats(cooldown: 0.2f, sqrReach: 9f)));
}
