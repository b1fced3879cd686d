/*
 * Covers the shared enemy registry and what surrounds a death: the corpse's way back to its pool,
 * the wave-end shot and the completion of a level. Units enter through RegisterSpawnedUnit or a
 * wave burst, into static collections on EnemiesHandler that hold the order, the squared distances
 * and the lookup by game object. A periodic sort reorders them by distance to the player. A kill
 * removes the unit at once, while the corpse, slow motion and joystick follow on their own timers.
 */
using System.Numerics;
using Engine;
using VelkinKit;

namespace Game.Tests.Enemies;

public class EnemiesRegistryTests
{
    [Fact]
    public void The_registry_puts_the_nearest_first_and_a_newcomer_last_at_infinity_until_the_next_sort()
    {
        using var world = new WaveWorld();
        var pool = world.Pool(4, flexible: false);
        // The long delay keeps the scripted wave out of the way, so the registry holds just what
        // the test puts in.
        var handler = world.Start([WaveWorld.Wave(100f)], [pool]);
        pool.Initialize();
        var far = pool.RequestUnit(null, false)!;
        var near = pool.RequestUnit(null, false)!;
        // The far unit is registered first on purpose: the order near, far can then come only from
        // a sort.
        handler.RegisterSpawnedUnit(far, new Vector3(20f, 0f, 0f), 0, 0);
        handler.RegisterSpawnedUnit(near, new Vector3(0f, 0f, 3f), 0, 0);
        // Long enough for the periodic sort to have run at least once.
        world.Host.RunSeconds(0.3f);
        Assert.Equal([near, far], EnemiesHandler.SpawnedUnits);
        // Distances are kept squared, so a unit 3 metres away is stored as 9.
        Assert.Equal(9f, EnemiesHandler.UnitsSqrDistances[near], 3);
        Assert.Same(near, EnemiesHandler.SpawnedUnitEnemies[near.GameObject]);

        var nearest = pool.RequestUnit(null, false)!;
        handler.RegisterSpawnedUnit(nearest, new Vector3(1f, 0f, 0f), 0, 0);
        // The newcomer is the closest of the three, yet it stays at the end with an infinite
        // distance until a sort measures it. Code that reads the list between sorts must expect
        // this.
        Assert.Same(nearest, EnemiesHandler.SpawnedUnits[^1]);
        Assert.Equal(float.PositiveInfinity, EnemiesHandler.UnitsSqrDistances[nearest]);
        Assert.True(nearest.GameObject.ActiveSelf);

        world.Host.RunSeconds(0.3f);
        Assert.Equal([nearest, near, far], EnemiesHandler.SpawnedUnits);
    }

    [Fact]
    public void While_the_player_is_dead_the_registry_is_not_resorted_and_play_time_stops()
    {
        using var world = new WaveWorld();
        var pool = world.Pool(2, flexible: false);
        var handler = world.Start([WaveWorld.Wave(100f)], [pool]);
        world.Host.RunSeconds(1f);
        var before = handler.GetTotalTime();
        Assert.InRange(before, 0.9f, 1.1f);

        world.PlayerHealth.TakeDamage(1000, false);
        var a = pool.RequestUnit(null, false)!;
        var b = pool.RequestUnit(null, false)!;
        handler.RegisterSpawnedUnit(a, new Vector3(30f, 0f, 0f), 0, 0);
        handler.RegisterSpawnedUnit(b, new Vector3(1f, 0f, 0f), 0, 0);
        world.Host.RunSeconds(1f);
        Assert.Equal(before, handler.GetTotalTime());
        // The order is still that of registration, although b is 1 metre away and a is 30. The
        // revive below lets the sort put b first.
        Assert.Equal([a, b], EnemiesHandler.SpawnedUnits);

        world.PlayerHealth.Revive();
        world.Host.RunSeconds(0.3f);
        Assert.Equal([b, a], EnemiesHandler.SpawnedUnits);
        Assert.True(handler.GetTotalTime() > before);
    }

    [Fact]
    public void A_dead_enemy_leaves_at_once_lies_sinks_one_unit_in_a_second_then_returns_to_its_pool()
    {
        using var world = new WaveWorld();
        var pool = world.Pool(1, flexible: false);
        world.Point("gate", 5f, 5f);
        // The second wave lies 100 seconds ahead, so the level does not complete and the pool is
        // not asked for the unit again during the test.
        world.Start([WaveWorld.Wave(0f, world.Burst("gate", 0f, (0, 1))), WaveWorld.Wave(100f)], [pool]);
        var enemy = Assert.Single(EnemiesHandler.SpawnedUnits);
        var died = new List<Enemy>();
        world.Handler.OnEnemyDeath += died.Add;

        WaveWorld.Kill(enemy);
        // The unit leaves the list, the object lookup and the distance table within the kill
        // itself, before a frame has run. A unit left in one of them would still be treated as a
        // living enemy.
        Assert.Empty(EnemiesHandler.SpawnedUnits);
        Assert.Empty(EnemiesHandler.SpawnedUnitEnemies);
        Assert.False(EnemiesHandler.UnitsSqrDistances.ContainsKey(enemy));
        Assert.Equal([enemy], died);
        Assert.Equal(5f, world.Exp.GetValue());

        // The corpse lies for three seconds, so it has not moved at 2.9. At 3.5 it is half-way
        // through its one-second sink, near -0.5, and at 4.1 it is back in the pool.
        world.Host.RunSeconds(2.9f);
        Assert.Equal(0f, enemy.Transform.Position.Y, 3);
        world.Host.RunSeconds(0.6f);
        Assert.InRange(enemy.Transform.Position.Y, -0.7f, -0.3f);
        Assert.True(enemy.GameObject.ActiveSelf);
        // The pool must not hand the unit out while its corpse is still visible.
        Assert.Equal(0, pool.AvailableCount);

        world.Host.RunSeconds(0.6f);
        Assert.False(enemy.GameObject.ActiveSelf);
        Assert.Equal(1, pool.AvailableCount);
        Assert.Same(world.Holder, enemy.Transform.Parent);
    }

    [Fact]
    public void The_wave_end_plays_slow_motion_on_the_last_enemy_for_its_real_time_length()
    {
        using var world = new WaveWorld();
        var pool = world.Pool(2, flexible: false);
        world.Point("gate", 5f, 5f);
        var camGo = new GameObject("cinecam");
        camGo.SetActive(false);
        var cam = camGo.AddComponent<Engine.Cameras.VirtualCamera>();
        var hud = new GameObject("hud") { Tag = LevelManager.MainCanvasTag };
        var hudGroup = hud.AddComponent<Engine.UI.CanvasGroup>();
        new GameObject("cinematic").AddComponent<CinematicManager>();
        world.Start(
            [WaveWorld.Wave(0f, world.Burst("gate", 0f, (0, 1))), WaveWorld.Wave(50f, world.Burst("gate", 0f, (0, 1)))],
            [pool],
            h =>
            {
                h.waveCompletedCam = cam;
                h.waveCompletedCinematicDuration = 1f;
            });
        // Kept before the kill, because the dead unit is dropped from the registry while the
        // camera still has to follow it.
        var last = EnemiesHandler.SpawnedUnits[0];
        WaveWorld.Kill(last);

        Assert.True(world.Handler.IsCinematicPlaying);
        Assert.Equal(0.1f, Time.TimeScale, 3);
        Assert.True(camGo.ActiveSelf);
        Assert.Same(last.Transform, cam.follow);
        Assert.Same(last.Transform, cam.lookAt);

        // The shot is timed in real seconds. At a time scale of 0.1, one second of game time would
        // take ten, and the check after 1.1 seconds would find it still playing.
        world.Host.RunSeconds(0.9f);
        Assert.Equal(0.1f, Time.TimeScale, 3);
        Assert.Equal(0f, hudGroup.alpha, 2);
        world.Host.RunSeconds(0.2f);
        Assert.False(world.Handler.IsCinematicPlaying);
        Assert.Equal(1f, Time.TimeScale, 3);
        Assert.False(camGo.ActiveSelf);
        Assert.False(TimeMachine.HasControl(EnemiesHandler.SlowMoControllerId));
        // The HUD fades back in after the shot, so its alpha needs a little longer than the time
        // scale to return to 1.
        world.Host.RunSeconds(0.6f);
        Assert.Equal(1f, hudGroup.alpha, 2);
    }

    [Fact]
    public void Leaving_the_scene_during_the_wave_end_shot_does_not_leave_the_game_in_slow_motion()
    {
        using var world = new WaveWorld();
        var pool = world.Pool(1, flexible: false);
        world.Point("gate", 5f, 5f);
        world.Start(
            [WaveWorld.Wave(0f, world.Burst("gate", 0f, (0, 1))), WaveWorld.Wave(50f)],
            [pool],
            h => h.waveCompletedCinematicDuration = 2f);
        WaveWorld.Kill(EnemiesHandler.SpawnedUnits[0]);
        Assert.True(TimeMachine.HasControl(EnemiesHandler.SlowMoControllerId));

        // Deactivated long before the two-second shot is over. The handler has to give up its
        // control of the time scale here, as the shot will not run to its own end.
        world.Handler.GameObject.SetActive(false);
        Assert.False(TimeMachine.HasControl(EnemiesHandler.SlowMoControllerId));
        Assert.Equal(1f, Time.TimeScale, 3);
    }

    [Fact]
    public void The_last_wave_ends_in_order_and_the_joystick_stays_off_after_its_shot()
    {
        using var world = new WaveWorld();
        var levelGo = new GameObject("level");
        levelGo.SetActive(false);
        var level = levelGo.AddComponent<LevelManager>();
        var joystick = JoystickFactory.Create();
        level.joystick = joystick;
        levelGo.SetActive(true);
        LevelManager.PlayerHealthy = world.PlayerHealth;
        world.Point("gate", 5f, 5f);
        var joystickDuringShot = new List<bool>();
        world.Start(
            [WaveWorld.Wave(0f, world.Burst("gate", 0f, (0, 1))), WaveWorld.Wave(1f, world.Burst("gate", 0f, (0, 1)))],
            [world.Pool(1)],
            h =>
            {
                h.waveCompletedCinematicDuration = 0.5f;
                // Records the joystick at the moment the completion event is raised. Both entries
                // are false, so it is switched off before listeners are told.
                h.OnWaveCompleted += _ => joystickDuringShot.Add(joystick.IsActive);
            });
        Assert.True(joystick.IsActive);

        world.KillAll();
        Assert.False(joystick.IsActive);
        world.Host.RunSeconds(0.6f);
        // Another wave is still to come, so the player gets control back once the half-second shot
        // ends.
        Assert.True(joystick.IsActive);

        Assert.True(world.Host.RunUntil(() => EnemiesHandler.SpawnedUnits.Count == 1, 600));
        world.KillAll();
        // The wave is reported first, then the end of all waves, then the level; the last three
        // events are compared because earlier ones depend on the first wave.
        Assert.Equal(["completed 2", "all", "level completed"], world.Events.Skip(world.Events.Count - 3));
        Assert.False(joystick.IsActive);
        // Twice the length of the shot, so a joystick that came back with its end would be caught.
        world.Host.RunSeconds(1f);
        Assert.False(world.Handler.IsCinematicPlaying);
        Assert.False(joystick.IsActive);
        Assert.Equal([false, false], joystickDuringShot);
    }

    [Fact]
    public void A_level_without_a_wave_count_never_completes_by_itself()
    {
        using var world = new WaveWorld();
        var go = new GameObject("plain");
        go.SetActive(false);
        var handler = go.AddComponent<EnemiesHandler>();
        var pool = world.Pool(1);
        handler.pools = [pool];
        handler.OnAllWavesCompleted += () => world.Events.Add("all");
        go.SetActive(true);
        world.Host.RunFrames(1);
        var unit = pool.RequestUnit(null, false)!;
        handler.RegisterSpawnedUnit(unit, new Vector3(3f, 0f, 0f), 0, 0);
        WaveWorld.Kill(unit);
        // A count of 0 means the handler has no waves of its own. Killing its last living unit
        // must not be taken for finishing the final wave.
        Assert.Equal(0, handler.GetWavesCount());
        Assert.DoesNotContain("all", world.Events);
        Assert.False(handler.IsComplete);
    }
}
