/*
 * Tests how CharacterAttacker equips, swaps, aims and removes weapons, with a player and guns
 * built in code inside a CombatWorld. GunTemplate makes the weapons, Player wires them to an
 * attacker and then adds the LevelManager, and a frame must run before the first weapon is in
 * hand. After placing or moving an enemy, the tests call world.Sort and run the host before
 * checking the aim or the shots.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using SkullSiege.Content;
using VelkinKit;

namespace Game.Tests.Weapons;

public class AttackerTests
{
    private sealed class Rig
    {
        public required CharacterAttacker Attacker { get; init; }

        public required PlayerMotor Motor { get; init; }

        public required Healthy Health { get; init; }

        public required Animator Animator { get; init; }

        /// <summary>
        /// Reads the animator's own parameter, so the tests see what the attacker wrote there and
        /// not only its internal state.
        /// </summary>
        public bool Holding => Animator.GetBool(CharacterAttacker.HoldingWeaponHash);

        public bool Aiming => Animator.GetBool(CharacterAttacker.AimingWeaponHash);
    }

    /// <summary>
    /// Builds a gun whose pool starts with a single bullet. A shorter cooldown lets a test get
    /// several shots into a short run.
    /// </summary>
    private static GameObject GunTemplate(string name, float cooldown = 0.3f)
    {
        var root = GameObject.CreateTemplate(name);
        var gun = root.AddComponent<Gun>();
        gun.baseAttackCooldown = cooldown;
        gun.baseDamage = 10;
        var holder = GameObject.CreateTemplate("Projectiles");
        holder.Transform.SetParent(root.Transform, false);
        var bullet = ProjectileTemplates.Build<Bullet>(ProjectileLook.Slug);
        bullet.GameObject.Transform.SetParent(holder.Transform, false);
        // The bullet is placed under the gun's own holder and switched off before the pool is
        // built around it, so it does not start out active.
        bullet.GameObject.SetActive(false);
        gun.bulletsPool.Construct([bullet], holder.Transform, true, 0, true);
        return root;
    }

    private static Rig Player(List<GameObject?> weapons, ScriptableFloat? index)
    {
        var go = new GameObject("Gunslinger") { Layer = HealthyTarget.PlayerLayer };
        // The player stays inactive until the animator, holding point, saved index and weapons are
        // all set, so that nothing starts half wired.
        go.SetActive(false);
        var health = go.AddComponent<Healthy>();
        var motor = go.AddComponent<PlayerMotor>();
        var controller = new AnimatorController { Name = "Player", DefaultState = "Idle" };
        // These names must match the hashes the attacker uses, or Holding and Aiming would not see
        // what it writes.
        controller.AddBool("Holding Weapon").AddBool("Aiming Weapon").AddTrigger("Shoot");
        controller.AddState("Idle", null);
        var animator = go.AddComponent<Animator>();
        animator.controller = controller;
        var hand = new GameObject("Hand");
        hand.Transform.SetParent(go.Transform, false);
        var attacker = go.AddComponent<CharacterAttacker>();
        attacker.animator = animator;
        attacker.weaponHoldingPoint = hand.Transform;
        attacker.heldWeaponIndexSF = index;
        attacker.SetWeapons(weapons);
        go.SetActive(true);
        // The level comes after the player, so the player already exists when the level starts and
        // the weapon is equipped.
        new GameObject("Level").AddComponent<LevelManager>();
        return new Rig { Attacker = attacker, Motor = motor, Health = health, Animator = animator };
    }

    [Fact]
    public void At_level_start_the_saved_weapon_is_equipped_in_hand_and_active()
    {
        using var world = new CombatWorld();
        // Nothing has been saved under this id, so the default of 1 applies and, counting from
        // zero, picks "second".
        var index = new ScriptableFloat { id = "held", defaultValue = 1f };
        var rig = Player([GunTemplate("first"), GunTemplate("second")], index);
        world.Host.RunFrames(1);

        Assert.Same(rig.Attacker, LevelManager.PlayerAttacker);
        var held = rig.Attacker.HeldWeapon!;
        Assert.Equal("second", held.Name);
        Assert.Same(rig.Attacker.weaponHoldingPoint, held.Transform.Parent);
        Assert.True(held.IsActive);
        Assert.True(rig.Holding);
        Assert.Equal(1, rig.Attacker.CurWeaponIndex);
    }

    [Fact]
    public void Aiming_follows_the_weapon_and_the_motor_faces_the_target_then_the_movement_again()
    {
        using var world = new CombatWorld();
        var rig = Player([GunTemplate("gun")], null);
        world.Host.RunFrames(1);
        var shots = 0;
        rig.Attacker.HeldWeapon!.OnAttacked += () => shots++;
        // The enemy stands about 4.2 units away, within the gun's reach. It is later moved to
        // about 42 units, where the aim must be dropped.
        var enemy = world.Enemy(new Vector3(3f, 0f, 3f));
        world.Sort();
        world.Host.RunSeconds(0.5f);

        Assert.True(rig.Aiming);
        Assert.True(rig.Attacker.IsAiming);
        Assert.Equal(CharacterMotor.LookType.TargetPoint, rig.Motor.GetLookType());
        // The motor is given the target's damageTarget to look at, not the enemy's root.
        Assert.Same(enemy.GetHealthyTarget()!.damageTarget, rig.Motor.GetTargetLookPoint());
        Assert.True(shots > 0);

        enemy.Transform.Position = new Vector3(30f, 0f, 30f);
        world.Sort();
        world.Host.RunSeconds(0.15f);
        Assert.False(rig.Aiming);
        Assert.Equal(CharacterMotor.LookType.MovementDirection, rig.Motor.GetLookType());
    }

    [Fact]
    public void A_change_of_the_saved_index_swaps_the_weapon_unless_the_player_is_dead_or_it_is_out_of_range()
    {
        using var world = new CombatWorld();
        var index = new ScriptableFloat { id = "held" };
        // The third slot is empty on purpose: a valid index with no weapon must behave differently
        // from an index outside the list.
        var rig = Player([GunTemplate("first"), GunTemplate("second"), null], index);
        world.Host.RunFrames(1);
        var first = rig.Attacker.HeldWeapon!;

        index.Set(1f);
        world.Host.RunFrames(1);
        Assert.Equal("second", rig.Attacker.HeldWeapon!.Name);
        // A swap destroys the old weapon and does not merely hide it; the frame before this check
        // gives the removal time to finish.
        Assert.False(first.GameObject.IsAlive);
        Assert.True(rig.Holding);

        // The list has indexes 0 to 2, so 7 is ignored and the weapon in hand stays.
        index.Set(7f);
        Assert.Equal("second", rig.Attacker.HeldWeapon!.Name);

        rig.Health.TakeDamage(1000, false);
        // Death switches the weapon off but keeps it in hand, so reviving can bring the same one
        // back.
        Assert.False(rig.Attacker.HeldWeapon!.IsActive);
        index.Set(0f);
        Assert.Equal("second", rig.Attacker.HeldWeapon!.Name);

        // The revive brings back the weapon in hand without reading the index again.
        rig.Health.Revive();
        // The saved index is 0 by now, yet "second" is still held: a change made while dead is not
        // caught up on reviving.
        Assert.Equal("second", rig.Attacker.HeldWeapon!.Name);
        Assert.True(rig.Attacker.HeldWeapon.IsActive);

        // Index 2 is in range but its slot is null, so the hand is emptied, whereas 7 changed
        // nothing.
        index.Set(2f);
        Assert.Null(rig.Attacker.HeldWeapon);
        Assert.False(rig.Holding);
    }

    [Fact]
    public void Unequipping_takes_the_shots_in_flight_with_the_weapon()
    {
        using var world = new CombatWorld();
        var rig = Player([GunTemplate("gun", cooldown: 0.1f)], null);
        world.Host.RunFrames(1);
        // The large health keeps the enemy alive as a target for the whole run, and the distance
        // leaves shots time in the air.
        world.Enemy(new Vector3(0f, 0f, 9f), health: 100000);
        world.Sort();
        world.Host.RunSeconds(0.5f);
        var gun = (Gun)rig.Attacker.HeldWeapon!;
        // The bullets are collected before unequipping, because the gun can no longer be reached
        // through HeldWeapon afterwards.
        var units = gun.bulletsPool.GetAllPoolUnits();
        // Without a shot in flight at this point, the final check would say nothing about flying
        // bullets.
        Assert.Contains(units, b => b.IsFlying);

        rig.Attacker.UnequipWeapon();
        world.Host.RunFrames(1);
        Assert.All(units, b => Assert.False(b.GameObject.IsAlive));
    }

    [Fact]
    public void Equipping_the_next_weapon_stops_at_the_last_one()
    {
        using var world = new CombatWorld();
        var rig = Player([GunTemplate("a"), GunTemplate("b")], null);
        world.Host.RunFrames(1);
        rig.Attacker.EquipNextWeapon();
        Assert.Equal("b", rig.Attacker.HeldWeapon!.Name);
        // Index 1 is already the last, so this call must neither wrap round to "a" nor empty the
        // hand.
        rig.Attacker.EquipNextWeapon();
        world.Host.RunFrames(1);
        Assert.Equal("b", rig.Attacker.HeldWeapon!.Name);
        Assert.Equal(1, rig.Attacker.CurWeaponIndex);
    }
}
