/*
 * Checks the throwing knife weapon: its combo index, the two knives shown in the hands, and its
 * refusal to throw at nothing. The weapon attacks while a registered enemy is within reach and
 * turns passive once none is, so the tests steer it by moving enemies and sorting again. Hand
 * knives hide on a throw and reappear through the fixture's relay, whose events the tests call
 * directly instead of waiting for animation clips.
 */
using SkullSiege.Content;

namespace Game.Tests.Weapons;

public class MeleeKnifeTests
{
    [Fact]
    public void The_combo_runs_1_2_0_1_into_the_animator_and_restarts_when_the_weapon_turns_passive()
    {
        using var f = new MeleeFixture();
        var knife = f.Hold<Knife>(MeleeWeaponTemplates.BuildKnife(MeleeFixture.Stats(cooldown: 0.2f)));
        Assert.Equal(3, knife.comboAttacks);
        var enemy = f.Enemy(0f, 5f);
        f.World.Sort();

        var indices = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            Assert.True(f.RunUntilAttacked(knife));
            indices.Add(knife.CurrAttack);
            Assert.Equal(knife.CurrAttack, f.Animator.GetInteger(Knife.AttackIndexHash));
        }

        // The index steps on before it is used and wraps at three: from 0 it goes to 1, 2, then 0
        // and 1 again.
        Assert.Equal([1, 2, 0, 1], indices);

        // Every throw is a knife on its way from the pool, and they land.
        f.World.Host.RunSeconds(0.5f);
        // Four throws of 10 make 40; more is accepted because the weapon keeps attacking during
        // the half second.
        Assert.True(CombatWorld.Lost(enemy.GetHealthyTarget()!) >= 40);

        // Forty units is far outside the reach of 10, so the weapon turns passive and its combo
        // starts over from 0.
        enemy.Transform.Position = new System.Numerics.Vector3(0f, 0f, 40f);
        f.World.Sort();
        f.World.Host.RunSeconds(0.2f);
        Assert.False(knife.IsAggressive());
        Assert.Equal(0, knife.CurrAttack);
    }

    [Fact]
    public void Hand_knives_go_to_the_tagged_sockets_hide_on_a_throw_and_come_back_on_the_relay_events_only_while_aggressive()
    {
        using var f = new MeleeFixture();
        // The tagged sockets are created before the weapon, so that they exist when it looks for
        // them.
        var right = new Engine.GameObject("R") { Tag = Knife.RightHandSocketTag };
        var left = new Engine.GameObject("L") { Tag = Knife.LeftHandSocketTag };
        // The long cool-down keeps a second throw from hiding the knives again during the relay
        // checks, and is why the wait below allows 6 s.
        var knife = f.Hold<Knife>(MeleeWeaponTemplates.BuildKnife(MeleeFixture.Stats(cooldown: 5f)));
        f.World.Host.RunFrames(2);
        Assert.Same(right.Transform, knife.rightKnife!.Parent);
        Assert.Same(left.Transform, knife.leftKnife!.Parent);

        f.Enemy(0f, 5f);
        f.World.Sort();
        Assert.True(f.RunUntilAttacked(knife, 6f));
        Assert.False(knife.rightKnife.GameObject.ActiveSelf);
        Assert.False(knife.leftKnife.GameObject.ActiveSelf);

        f.Relay.Event1();
        Assert.True(knife.rightKnife.GameObject.ActiveSelf);
        Assert.False(knife.leftKnife.GameObject.ActiveSelf);
        f.Relay.Event2();
        Assert.True(knife.leftKnife.GameObject.ActiveSelf);

        // Passive: hidden, and the relay no longer brings them back.
        EnemiesHandlerMove(f);
        Assert.False(knife.IsAggressive());
        Assert.False(knife.rightKnife.GameObject.ActiveSelf);
        f.Relay.Event1();
        Assert.False(knife.rightKnife.GameObject.ActiveSelf);

        // A dropped knife weapon takes its hand knives with it; the relay stops calling it.
        knife.OnDisarm();
        // The hand knives are children of the sockets, not of the weapon, so destroying the weapon
        // alone would leave them hanging there.
        Engine.EngineObject.Destroy(knife.GameObject);
        f.World.Host.RunFrames(2);
        Assert.Equal(0, right.Transform.ChildCount);
        Assert.Equal(0, left.Transform.ChildCount);
        // Nothing is asserted here: the test passes if the relay can still fire without throwing
        // once the weapon is gone.
        f.Relay.Event1();
    }

    [Fact]
    public void A_missing_or_dead_target_throws_nothing()
    {
        using var f = new MeleeFixture();
        var knife = f.Hold<Knife>(MeleeWeaponTemplates.BuildKnife(MeleeFixture.Stats()));
        f.World.Host.RunFrames(2);
        var throws = 0;
        knife.OnAttacked += () => throws++;
        knife.Fire(null);
        var dead = CombatWorld.Target(System.Numerics.Vector3.UnitZ);
        dead.TakeDamage(5000, true);
        knife.Fire(dead);
        Assert.Equal(0, throws);
        // Knives hide only on a real throw, so a visible one confirms that both calls were turned
        // down.
        Assert.True(knife.rightKnife!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Moves all registered enemies out of reach, then sorts and runs 0.2 s, since the weapon needs
    /// some frames to turn passive.
    /// </summary>
    private static void EnemiesHandlerMove(MeleeFixture f)
    {
        for (var i = 0; i < global::EnemiesHandler.SpawnedUnits.Count; i++)
        {
            global::EnemiesHandler.SpawnedUnits[i].Transform.Position = new System.Numerics.Vector3(0f, 0f, 40f);
        }

        f.World.Sort();
        f.World.Host.RunSeconds(0.2f);
    }
}
