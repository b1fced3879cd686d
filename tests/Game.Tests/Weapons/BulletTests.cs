/*
 * Checks the life of a pooled homing shot, which flies to its target's damage point at 20 units a
 * second, does its damage once and is handed back or destroyed about three seconds later. The
 * tests build a CombatWorld, step one frame, fire, and then step simulated time to just before or
 * just after the moment of interest. Targets stand at y = -1 because their damage point sits one
 * unit above the root, so a shot from the origin flies level. Disposing the world resets the level
 * and enemy statics, which is why each world is held in a using declaration.
 */
using System.Numerics;
using Engine;
using SkullSiege.Content;
using VelkinKit;

namespace Game.Tests.Weapons;

public class BulletTests
{
    [Fact]
    public void A_shot_homes_on_a_still_target_hits_it_once_and_returns_to_its_pool_three_seconds_later()
    {
        using var world = new CombatWorld();
        var target = CombatWorld.Target(new Vector3(0f, -1f, 5f));
        var pool = world.Pool<Bullet>();
        world.Host.RunFrames(1);
        var bullet = CombatWorld.Fire(pool, Vector3.Zero, target, 15);

        // 5 units at 20 units a second: 15 frames of 1/60 s.
        world.Host.RunFrames(14);
        // After 14 frames the shot has covered about 4.67 of the 5 units, so nothing may be lost
        // yet; two more frames carry it past 5.
        Assert.Equal(0, CombatWorld.Lost(target));
        Assert.True(bullet.IsFlying);
        world.Host.RunFrames(2);
        Assert.Equal(15, CombatWorld.Lost(target));
        Assert.False(bullet.IsFlying);
        // The mesh is hidden at contact but the object stays active, because deactivating the
        // whole unit would cut the explosion off.
        Assert.False(bullet.mesh!.ActiveSelf);
        Assert.True(bullet.explosionPS!.IsPlaying);

        // Contact came at about 0.25 s, so this step ends roughly 2.92 s after it and the next one
        // 3.12 s after it. A timer counted from firing would already have run out here, at about
        // 3.17 s.
        world.Host.RunSeconds(2.9f);
        Assert.Equal(15, CombatWorld.Lost(target));
        Assert.True(bullet.GameObject.ActiveSelf);
        world.Host.RunSeconds(0.2f);
        Assert.False(bullet.GameObject.ActiveSelf);
        Assert.Equal(1, pool.AvailableCount);
        Assert.Same(world.Holder, bullet.Transform.Parent);
    }

    [Fact]
    public void A_shot_follows_a_moving_target_without_turning()
    {
        using var world = new CombatWorld();
        var target = CombatWorld.Target(new Vector3(0f, -1f, 6f));
        var pool = world.Pool<Bullet>();
        world.Host.RunFrames(1);
        var bullet = CombatWorld.Fire(pool, Vector3.Zero, target, 5);
        world.Host.RunFrames(5);
        // After five frames the shot is near z = 1.67, leaving about 5.9 units to the new damage
        // point at (4, 0, 6). That takes some 18 frames, well inside the limit of 60.
        target.Transform.Position = new Vector3(4f, -1f, 6f);
        Assert.True(world.Host.RunUntil(() => bullet.MadeContact, 60));
        Assert.Equal(Quaternion.Identity, bullet.Transform.Rotation);
        Assert.True(Vector3.Distance(new Vector3(4f, 0f, 6f), bullet.Transform.Position) < 0.1f);
    }

    [Fact]
    public void A_shot_without_a_target_flies_straight_and_still_comes_back_to_its_pool()
    {
        using var world = new CombatWorld();
        var pool = world.Pool<Bullet>();
        world.Host.RunFrames(1);
        // A quarter turn about Y points the shot's forward along +X, so one second of flight ends
        // near x = 20 with z still at zero.
        var bullet = CombatWorld.Fire(pool, Vector3.Zero, null, 10, QuaternionUtil.Euler(0f, 90f, 0f));
        world.Host.RunSeconds(1f);
        var p = bullet.Transform.Position;
        Assert.InRange(p.X, 19f, 21f);
        Assert.True(MathF.Abs(p.Z) < 1e-3f);
        // With no target there is no contact to start the countdown, yet 3.2 s after firing the
        // unit is back, so a miss can't drain the pool.
        world.Host.RunSeconds(2.2f);
        Assert.False(bullet.GameObject.ActiveSelf);
        Assert.Equal(1, pool.AvailableCount);
    }

    [Fact]
    public void A_shot_whose_target_is_destroyed_in_flight_flies_on_and_is_returned()
    {
        using var world = new CombatWorld();
        var target = CombatWorld.Target(new Vector3(0f, -1f, 10f));
        var pool = world.Pool<Bullet>();
        world.Host.RunFrames(1);
        var bullet = CombatWorld.Fire(pool, Vector3.Zero, target, 10);
        world.Host.RunFrames(6);
        // The shot is about 2 units into a 10 unit flight here. Losing the target must not count
        // as a hit: the shot keeps flying, but its return is now pending.
        EngineObject.Destroy(target.GameObject);
        world.Host.RunFrames(6);
        Assert.True(bullet.IsFlying);
        Assert.True(bullet.IsReturnPending);
        world.Host.RunSeconds(3.1f);
        Assert.Equal(1, pool.AvailableCount);
    }

    [Fact]
    public void A_dead_target_that_still_exists_is_flown_to_and_the_hit_is_ignored_by_its_health()
    {
        using var world = new CombatWorld();
        var target = CombatWorld.Target(new Vector3(0f, -1f, 2f), health: 10);
        var pool = world.Pool<Bullet>();
        world.Host.RunFrames(1);
        // Uses up all 10 health before the shot is fired. The shot still makes contact after about
        // 6 frames, and health stays at 0 instead of falling to -10.
        target.TakeDamage(10, false);
        var bullet = CombatWorld.Fire(pool, Vector3.Zero, target, 10);
        world.Host.RunFrames(10);
        Assert.True(bullet.MadeContact);
        Assert.Equal(0f, target.GetCurHealth());
    }

    [Fact]
    public void A_resting_shot_neither_moves_nor_returns_until_it_is_made_alive()
    {
        using var world = new CombatWorld();
        var target = CombatWorld.Target(new Vector3(0f, -1f, 3f));
        var pool = world.Pool<Bullet>();
        world.Host.RunFrames(1);
        var bullet = pool.RequestUnit(null, true, true)!;
        // The fourth argument is false here where CombatWorld.Fire passes true, which leaves the
        // unit resting. Five seconds is longer than the return delay, so a countdown running at
        // rest would have deactivated it.
        bullet.Initialize(10, null, pool, false, true);
        world.Host.RunSeconds(5f);
        Assert.Equal(Vector3.Zero, bullet.Transform.Position);
        Assert.True(bullet.GameObject.ActiveSelf);

        bullet.SetTarget(target);
        bullet.SetAlive(true);
        world.Host.RunSeconds(0.3f);
        Assert.Equal(10, CombatWorld.Lost(target));
    }

    [Fact]
    public void A_reused_unit_starts_clean_with_its_mesh_shown_and_no_old_timer()
    {
        using var world = new CombatWorld();
        var near = CombatWorld.Target(new Vector3(0f, -1f, 1f));
        var pool = world.Pool<Bullet>();
        world.Host.RunFrames(1);
        var first = CombatWorld.Fire(pool, Vector3.Zero, near, 1);
        // The near target is reached after 0.05 s, so 3.2 s covers both the hit and the
        // three-second wait.
        world.Host.RunSeconds(3.2f);
        Assert.Equal(1, pool.AvailableCount);

        var far = CombatWorld.Target(new Vector3(0f, -1f, 20f));
        var second = CombatWorld.Fire(pool, Vector3.Zero, far, 2);
        // The pool's single unit is handed out again, so whatever the first flight left behind,
        // such as the hidden mesh, would show up in the second.
        Assert.Same(first, second);
        Assert.True(second.mesh!.ActiveSelf);
        Assert.False(second.IsReturnPending);
        world.Host.RunSeconds(1.1f);
        Assert.Equal(2, CombatWorld.Lost(far));
    }

    [Fact]
    public void Without_an_owning_pool_a_shot_goes_back_to_the_scene_wide_bullets_or_is_destroyed()
    {
        using var world = new CombatWorld();
        var template = ProjectileTemplates.Build<Bullet>(ProjectileLook.Slug);
        var poolsGo = new GameObject("Global Pools");
        // The pools object stays inactive until its holders are filled in, so that it wakes with
        // the "bullets" entry already present.
        poolsGo.SetActive(false);
        var globalPools = poolsGo.AddComponent<GlobalPools>();
        var holder = new GameObject("bullets holder").Transform;
        var unit = EngineObject.Instantiate(template.GameObject, holder);
        var shared = new DynamicPool<Bullet>();
        shared.Construct([unit.GetComponent<Bullet>()!], holder, true, 0, true);
        globalPools.bulletsPool.poolHolders = [new GlobalPool<Bullet> { id = "bullets", pool = shared }];
        globalPools.bulletsPool.storeSpawnedInDictionary = true;
        poolsGo.SetActive(true);
        var target = CombatWorld.Target(new Vector3(0f, -1f, 1f));
        world.Host.RunFrames(1);

        var pooled = globalPools.RequestBulletUnit("bullets")!;
        // Neither shot is told of an owning pool. This one was requested from the global pools and
        // ends up inactive but kept; the stray was instantiated directly and ends up destroyed.
        // Both hits of 3 still land, giving the 6 checked below.
        pooled.Initialize(3, target, null, true, false);
        var stray = EngineObject.Instantiate(template.GameObject).GetComponent<Bullet>()!;
        stray.Initialize(3, target, null, true, false);
        world.Host.RunSeconds(3.3f);

        Assert.Equal(6, CombatWorld.Lost(target));
        Assert.Same(pooled, globalPools.GetBulletPool("bullets")!.pool[0]);
        Assert.False(pooled.GameObject.ActiveSelf);
        Assert.False(stray.GameObject.IsAlive);
    }

    [Fact]
    public void The_trail_switch_turns_the_trail_object_on_and_off()
    {
        using var world = new CombatWorld();
        var pool = world.Pool<Bullet>();
        world.Host.RunFrames(1);
        var bullet = CombatWorld.Fire(pool, Vector3.Zero, null, 1);
        bullet.SetTrailActive(false);
        Assert.False(bullet.trailPS!.GameObject.ActiveSelf);
        bullet.SetTrailActive(true);
        Assert.True(bullet.trailPS.GameObject.ActiveSelf);
    }
}
