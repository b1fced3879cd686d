/*
 * Checks weapons that fire by themselves once a registered enemy is in reach: the crossbow's
 * resting bolt and string, the staff's meteor mode, and how a gun treats its pool when it is
 * disarmed or runs dry. CombatWorld.Weapon applies each tuning callback while the weapon is still
 * inactive, then wakes and activates it. Enemies must be registered and sorted by distance before
 * the weapon is expected to notice them. Shots are observed through OnAttacked, whose handlers
 * read the last taken unit of the pool as the one just fired.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using SkullSiege.Content;

namespace Game.Tests.Weapons;

public class CrossbowAndStaffTests
{
    private static Crossbow Bow(CombatWorld world, int targets = 1) => world.Weapon<Crossbow>(b =>
    {
        b.baseAttackCooldown = 1f;
        b.shootingTargetsCount = targets;
        b.singleTargetDelay = 0.2f;
        var line = b.GameObject.AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        // The middle point, index 1, is the part of the string that is drawn and released, and the
        // crossbow test reads it back. Positions are local to the bow.
        line.SetPositions([new Vector3(-0.3f, 0f, 0f), b.lineRestingPos, new Vector3(0.3f, 0f, 0f)]);
        b.line = line;
    });

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_resting_bolt_hides_when_one_flies_and_is_armed_again_after_half_a_cooldown(int targets)
    {
        using var world = new CombatWorld(frameTime: 0.01f);
        var bow = Bow(world, targets);
        world.Host.RunFrames(1);
        var arrow = bow.ArmedArrow!;
        Assert.True(arrow.GameObject.ActiveSelf);
        Assert.False(arrow.IsFlying);
        Assert.Same(bow.Transform, arrow.Transform.Parent);
        Assert.False(arrow.trailPS!.GameObject.ActiveSelf);

        var fired = new List<Bullet>();
        var lastShot = 0f;
        bow.OnAttacked += () =>
        {
            // Relies on the newest unit being last in the taken list. The time is stored on every
            // shot, so the arming checks below count from the latest bolt.
            fired.Add(bow.bulletsPool.GetAllTakenUnits()[^1]);
            lastShot = Time.GameTime;
        };
        world.Enemy(new Vector3(0f, 0f, 6f));
        world.Sort();
        world.Host.RunUntil(() => fired.Count > 0, 300);
        Assert.NotSame(arrow, fired[0]);
        Assert.True(fired[0].IsFlying);
        Assert.True(fired[0].trailPS!.GameObject.ActiveSelf);
        Assert.False(arrow.GameObject.ActiveSelf);

        // The string snaps forward when the bolt flies, then is drawn back as the next one is armed.
        world.Host.RunSeconds(0.1f);
        Assert.True(bow.line!.GetPosition(1).Y > 0.05f);

        // Each bolt of the attack restarts the arming.
        world.Host.RunUntil(() => fired.Count == targets, 300);
        // Half of the 1 s cool-down is 0.5 s, so the checks at 0.45 s and 0.55 s bracket the
        // arming by five frames of 0.01 s on either side. With bolts 0.2 s apart, an arming still
        // counted from the first of three would show only 0.1 s after the last and fail the first
        // check.
        world.Host.RunUntil(() => Time.GameTime >= lastShot + 0.45f, 300);
        Assert.False(arrow.GameObject.ActiveSelf);
        world.Host.RunUntil(() => Time.GameTime >= lastShot + 0.55f, 300);
        Assert.True(arrow.GameObject.ActiveSelf);
        Assert.Same(arrow, bow.ArmedArrow);
    }

    [Fact]
    public void A_staff_in_meteor_mode_drops_its_shots_from_above_and_charges_while_it_has_a_target()
    {
        using var world = new CombatWorld(frameTime: 0.01f);
        var staff = world.Weapon<Staff>(s =>
        {
            s.meteorBullets = true;
            s.baseAttackCooldown = 0.6f;
            var charge = new GameObject("Charge");
            charge.Transform.SetParent(s.Transform, false);
            s.chargeVFX = charge.AddComponent<ParticleSystem>().Sparkle(Color.White);
            s.chargeVFX.main.looping = true;
            // Without play on awake, a playing effect proves that the staff started it; looping
            // keeps it going for the check after the shot.
            s.chargeVFX.main.playOnAwake = false;
        });
        var shots = new List<Vector3>();
        staff.OnAttacked += () => shots.Add(staff.bulletsPool.GetAllTakenUnits()[^1].Transform.Position);
        var enemy = world.Enemy(new Vector3(0f, 0f, 4f), health: 100000);
        world.Sort();
        world.Host.RunSeconds(0.1f);
        Assert.True(staff.chargeVFX!.IsPlaying);

        world.Host.RunUntil(() => shots.Count > 0, 200);
        // One frame of 0.01 s at 20 units a second is 0.2 units, so the lower bound allows a
        // single step of fall from height 10.
        Assert.InRange(shots[0].Y, 9.8f, 10.01f);
        world.Host.RunSeconds(0.1f);
        Assert.True(staff.chargeVFX.IsPlaying);
        world.Host.RunSeconds(1f);
        // The fall takes about half a second. The bound is a minimum because the 0.6 s cool-down
        // may let a second shot land as well.
        Assert.True(CombatWorld.Lost(enemy.GetHealthyTarget()!) >= 10);

        enemy.Transform.Position = new Vector3(0f, 0f, 40f);
        world.Sort();
        world.Host.RunSeconds(0.15f);
        Assert.False(staff.IsAggressive());
        Assert.False(staff.chargeVFX.IsPlaying);
    }

    [Fact]
    public void Disarming_a_gun_destroys_its_projectiles_in_flight_and_in_the_pool()
    {
        using var world = new CombatWorld();
        var gun = world.Weapon<Gun>(g => g.baseAttackCooldown = 0.1f);
        world.Enemy(new Vector3(0f, 0f, 9f), health: 100000);
        world.Sort();
        // Disarm while a shot is in the air, whenever the jittered cool-down lets one fly.
        Assert.True(world.Host.RunUntil(() => gun.bulletsPool.GetAllTakenUnits().Exists(b => b.IsFlying), maxFrames: 120));
        // Taken before disarming, so that the destroyed units can still be checked through these
        // references. The pool's sample unit has to go too.
        var units = gun.bulletsPool.GetAllPoolUnits();
        gun.OnDisarm();
        world.Host.RunFrames(1);
        Assert.All(units, b => Assert.False(b.GameObject.IsAlive));
        Assert.False(gun.bulletsPool.GetSampleUnit()!.IsAlive);
    }

    [Fact]
    public void An_empty_pool_of_fixed_size_skips_the_shot()
    {
        using var world = new CombatWorld();
        var gun = world.Weapon<Gun>(g =>
        {
            g.baseAttackCooldown = 0.1f;
            // A pool that can't grow has one unit. Once fired it stays out for the flight plus
            // three seconds, so later attacks within 0.45 s find nothing and must not raise
            // OnAttacked.
            g.bulletsPool.flexibleSize = false;
        });
        var shots = 0;
        gun.OnAttacked += () => shots++;
        world.Enemy(new Vector3(0f, 0f, 9f), health: 100000);
        world.Sort();
        world.Host.RunSeconds(0.45f);
        Assert.Equal(1, shots);
    }
}
