/*
 * Exercises the meteoroid shower and the tornado in a simulated level, then checks that the level
 * setup builds and sells them together with the spider weapon. The helpers construct each weapon
 * with fixed timings and no random movement, so the tests can tell by elapsed seconds which phase
 * it is in. Setting levelSF unlocks a weapon; the shower then holds until an enemy exists, while
 * the tornado starts on its own. Several asserts follow the player's death directly, without
 * running a frame, because the clean-up has to happen within that call.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using VelkinKit;

namespace Game.Tests.Abilities;

public sealed class SkyTests
{
    /// <summary>
    /// Builds four inactive meteoroids under one holder and hands them to the spawner's pool. The
    /// count stays a float because the spawner does the rounding itself.
    /// </summary>
    private static MeteoroidSpawner Shower(AbilityWorld world, float count, float damage = 30f, float radius = 2f)
    {
        var holder = new GameObject("Meteoroids").Transform;
        var units = new List<Meteoroid>();
        for (var i = 0; i < 4; i++)
        {
            var go = new GameObject("Meteoroid " + i);
            go.SetActive(false);
            go.Transform.SetParent(holder, false);
            var m = go.AddComponent<Meteoroid>();
            // Equal ends give every rock the same 0.3-second fall, which makes the waits in the
            // tests predictable.
            m.movementTimeRange = new FloatRange(0.3f, 0.3f);
            m.damageSF = AbilityWorld.Value(damage);
            m.explosionSizeSF = AbilityWorld.Value(radius);
            units.Add(m);
        }

        return world.Weapon<MeteoroidSpawner>(0f, 5f, s =>
        {
            s.spawnCount = AbilityWorld.Value(count);
            s.spawnRadius = 1f;
            s.meteoroidPool.Construct(units, holder, _flexibleSize: true, _sizeLimit: 0, _deactivateUnitsInPool: true);
        });
    }

    [Fact]
    public void ShowerWaitsForAnEnemyThenHitsEveryoneUnderItWithoutCreditAndCountsDownAgain()
    {
        using var world = new AbilityWorld();
        var shower = Shower(world, 2.5f);
        shower.levelSF!.Set(1f);
        world.Host.RunSeconds(1f);
        // A second without enemies leaves the weapon on hold, so its cooldown does not run while
        // it waits.
        Assert.True(shower.IsOnHold());
        Assert.True(shower.IsWaitingForEnemy);

        // Right under the player: every rock lands within 1 unit, well inside the 2-unit burst.
        var a = world.Enemy(new Vector3(0.3f, 0f, 0f), health: 50);
        // Each enemy has 50 health and a rock deals 30, so one hit leaves 20 and both rocks must
        // strike to kill.
        var b = world.Enemy(new Vector3(-0.3f, 0f, 0.2f), health: 50);
        world.Host.RunFrames(2);
        Assert.Equal(2, shower.IntactMeteoroids); // 2.5 rounds to even
        world.Host.RunSeconds(0.6f);
        Assert.True(a.GetHealthyTarget()!.IsDead() && b.GetHealthyTarget()!.IsDead());
        // Killed by rocks, the enemies must not be recorded as the player's kills.
        Assert.False(a.GetHealthyTarget()!.IsDeadByPlayer());
        Assert.False(shower.IsOnHold());
        // The 5-second cooldown starts only when the shower is over, so little of it has passed.
        Assert.InRange(shower.GetRemainingTime(), 4f, 5f);
    }

    [Fact]
    public void ShowerOfNoneHoldsTheWeapon()
    {
        using var world = new AbilityWorld();
        world.Enemy(new Vector3(5f, 0f, 0f));
        var shower = Shower(world, 0f);
        shower.levelSF!.Set(1f);
        world.Host.RunSeconds(2f);
        // With a count of zero no rock ever lands to end the hold, so the weapon stays held even
        // though an enemy is present.
        Assert.True(shower.IsOnHold());
        Assert.Equal(0, shower.IntactMeteoroids);
    }

    [Fact]
    public void PlayerDeathWhileWaitingForEnemiesKeepsTheWeaponLocked()
    {
        using var world = new AbilityWorld();
        var shower = Shower(world, 2f);
        shower.levelSF!.Set(1f);
        world.Host.RunFrames(2);
        world.Player.TakeDamage(100000, false);
        // The enemy arrives after the death. A wait that was still alive would now launch the
        // shower, so no rocks may be in flight.
        world.Enemy(new Vector3(3f, 0f, 0f));
        world.Host.RunSeconds(1f);
        Assert.False(shower.IsUnlocked());
        Assert.Equal(0, shower.IntactMeteoroids);
    }

    /// <summary>
    /// Makes a tornado that stands still on its spawn point: no steering, zero speed and zero
    /// offset. Enemies placed 0.5 units from the player are then inside its 1.5-unit trigger from
    /// the start.
    /// </summary>
    private static Tornado MakeTornado(AbilityWorld world, float damage, out GameObject body)
    {
        var b = new GameObject("Tornado Body");
        b.SetActive(false);
        var capsule = b.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        capsule.radius = 1.5f;
        capsule.height = 4f;
        // A centre at height 2 with a height of 4 makes the capsule reach from the ground up to 4.
        capsule.center = new Vector3(0f, 2f, 0f);
        // The lambda below uses the local b because C# does not let a lambda capture an out
        // parameter.
        body = b;
        return world.Weapon<Tornado>(0f, 30f, t =>
        {
            t.tornadoDurationSF = AbilityWorld.Value(4f);
            t.enemyDamageAmountSF = AbilityWorld.Value(damage);
            t.smartMovement = false;
            t.movementSpeed = 0f;
            t.spawnPosOffsetRange = new FloatRange(0f, 0f);
            t.tornadoGO = b;
            t.tornadoCollider = capsule;
            t.windSFX = new SFXClip { clip = Engine.Audio.SoundLibrary.Get(Engine.Audio.SoundLibrary.WindLoop) };
        });
    }

    /// <summary>
    /// Each row differs from the first in one condition: enough health to outlive the 20 damage,
    /// flying, or a push-back resistance of 0.5. Each of these alone must prevent the sweep. The
    /// name serves as the failure message.
    /// </summary>
    public static TheoryData<string, int, bool, float, bool> Sweeps => new()
    {
        { "killed and light", 10, false, 0f, true },
        { "survives the hit", 50, false, 0f, false },
        { "flying", 10, true, 0f, false },
        { "too heavy", 10, false, 0.5f, false },
    };

    [Theory]
    [MemberData(nameof(Sweeps))]
    public void OnlyLightGroundEnemiesTheHitKillsAreSweptUp(string name, int health, bool flying, float resistance, bool swept)
    {
        using var world = new AbilityWorld();
        var enemy = world.Enemy(new Vector3(0.5f, 0f, 0f), health);
        enemy.isFlyingEnemy = flying;
        enemy.GetMotor()!.pushBackResistance = resistance;
        var tornado = MakeTornado(world, 20f, out var body);
        tornado.levelSF!.Set(1f);
        world.Host.RunSeconds(0.6f);
        Assert.True(tornado.IsActivated, name);
        // Worked from the row: 10 health ends at or below zero and the enemy dies, 50 leaves 30
        // and it lives. Flying and heavy enemies die too, yet are not carried.
        Assert.Equal(health - 20 <= 0, enemy.GetHealthyTarget()!.IsDead());
        Assert.Equal(swept, tornado.IsSpinning(enemy));
        if (!swept)
        {
            Assert.Equal(0f, enemy.Transform.Position.Y, 3);
            return;
        }

        // A swept enemy is parented to the tornado body, which is why its release is checked later
        // by a null parent.
        Assert.Same(body.Transform, enemy.Transform.Parent);
        world.Host.RunSeconds(0.5f);
        Assert.True(enemy.Transform.Position.Y > 1f);

        // Hit again while orbiting? It is dead and carried: no further damage, no double entry.
        Assert.Single(tornado.Spinning);
        // About 2.9 seconds have passed here, less than the tornado's 4, so the enemy is let go
        // while the tornado still has time left. The next 0.6 seconds cover its fall to the
        // ground.
        world.Host.RunSeconds(1.8f);
        Assert.False(tornado.IsSpinning(enemy));
        Assert.Null(enemy.Transform.Parent);
        world.Host.RunSeconds(0.6f);
        Assert.Equal(0f, enemy.Transform.Position.Y, 3);
    }

    [Fact]
    public void PlayerDeathEndsTheTornadoDroppingWhatItCarries()
    {
        using var world = new AbilityWorld();
        var enemy = world.Enemy(new Vector3(0.5f, 0f, 0f), 10);
        var tornado = MakeTornado(world, 20f, out _);
        tornado.levelSF!.Set(1f);
        world.Host.RunSeconds(0.6f);
        Assert.True(tornado.IsSpinning(enemy));
        world.Player.TakeDamage(100000, false);
        Assert.False(tornado.IsActivated);
        Assert.False(tornado.IsUnlocked());
        Assert.Empty(tornado.Spinning);
        Assert.Null(enemy.Transform.Parent);
        // The carried enemy moves from the spinning set to the falling ones, so it still gets
        // brought down after the tornado has ended.
        Assert.Equal(1, tornado.FallingCount);
        Assert.Equal(-1, tornado.WindSFXId);
    }
}

/// <summary>
/// Covers the wiring between game data, weapons and purchase areas rather than combat.
/// </summary>
public sealed class SkyLevelPartsTests
{
    [Fact]
    public void LevelPartsBuildTheWeaponsOnTheGameDataAndSellEachAtItsOwnArea()
    {
        using var world = new AbilityWorld();
        var rig = world.Rig();
        var sky = SkullSiege.Content.SkyAbilitiesLevelParts.Add(world.Level.Root.GameObject, world.Handler, rig.Slots);
        // Non-null tuning values show that the setup filled in the data; the weapons must still
        // start locked.
        Assert.NotNull(sky.Spiders.levelSF);
        Assert.NotNull(sky.Meteoroids.spawnCount);
        Assert.NotNull(sky.Tornado.tornadoDurationSF);
        Assert.False(sky.Spiders.IsUnlocked() || sky.Meteoroids.IsUnlocked() || sky.Tornado.IsUnlocked());

        var economyGo = new GameObject("Economy");
        economyGo.SetActive(false);
        var economy = economyGo.AddComponent<EconomyLevel>();
        var areas = SkullSiege.Content.SkyAbilitiesLevelParts.Sell(sky, economy, Vector3.Zero);
        Assert.Equal(3, economy.areas.Length);
        // Two areas sharing an id would bring the distinct count below 3.
        Assert.Equal(3, areas.Select(a => a.id).Distinct().Count());

        // Buying the tornado's first level owns the tornado and nothing else.
        areas[2].level!.Set(2f);
        world.Host.RunFrames(2);
        Assert.True(sky.Tornado.IsUnlocked());
        Assert.False(sky.Spiders.IsUnlocked() || sky.Meteoroids.IsUnlocked());
    }
}
