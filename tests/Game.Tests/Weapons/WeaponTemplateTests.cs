/*
 * Loads the weapon and enemy templates the game content defines and checks that the built objects
 * carry the right types, stats and shared upgrades, and that their shots do the expected damage.
 * UseFreshRegistry swaps in a new asset registry and must run before anything is loaded. A test
 * then loads a template, instantiates it, activates the weapon and runs the world against enemies.
 * Upgrade values are shared assets, so changing one affects the weapons that refer to it.
 */
using Engine.Assets;
using System.Numerics;
using Engine;
using SkullSiege.Content;
using VelkinKit;

namespace Game.Tests.Weapons;

public class WeaponTemplateTests
{
    /// <summary>A registry of its own, so values other tests loaded (and changed) are not shared.</summary>
    private static void UseFreshRegistry()
    {
        // The registry is static, so later loads go through the new one; both groups of asset
        // types must be registered on it before a template is loaded.
        Resources.Registry = new ResourceRegistry(Path.Combine(AppContext.BaseDirectory, "assets"));
        KitAssetTypes.Register(Resources.Registry);
        WeaponAssetTypes.Register(Resources.Registry);
    }

    [Theory]
    [InlineData(WeaponTemplates.GunPath, typeof(Gun), typeof(Bullet), 14)]
    [InlineData(WeaponTemplates.GunMultiTargetsPath, typeof(GunMultiTargets), typeof(Bullet), 10)]
    [InlineData(WeaponTemplates.CrossbowPath, typeof(Crossbow), typeof(PenetratingBullet), 22)]
    [InlineData(WeaponTemplates.StaffPath, typeof(Staff), typeof(AOEBullet), 26)]
    public void Each_weapon_template_is_built_from_its_stats_with_the_shared_upgrades(string path, Type weaponType, Type projectileType, int damage)
    {
        UseFreshRegistry();
        using var world = new CombatWorld();
        var template = Resources.Load<GameObject>(path)!;
        // Gathers whatever was logged at warning level or above while the template was loaded, so
        // a failure shows the messages themselves.
        var problems = string.Join("\n", world.Kit.Logs.Entries.Where(e => e.Level >= Engine.LogLevel.Warning).Select(e => e.Message));
        Assert.True(problems.Length == 0, problems);
        var weapon = EngineObject.Instantiate(template).GetComponent<Weapon>()!;
        Assert.IsType(weaponType, weapon);
        Assert.Equal(damage, weapon.CurDamage);
        // The same object, not an equal value: an upgrade reaches the weapon only if both hold one
        // instance.
        Assert.Same(Resources.Load<ScriptableFloat>(WeaponTemplates.ExtraDamagePath), weapon.extraDamageSF);
        Assert.Same(Resources.Load<ScriptableFloat>(WeaponTemplates.CooldownMultiplierPath), weapon.cooldownMultiplierSF);
        Assert.NotNull(weapon.equipSFX?.GetClip());
        // The multi-target gun and the crossbow are guns too, so the staff is the one case left
        // for the cast.
        var pool = weapon is Gun gun ? gun.bulletsPool : ((Staff)weapon).bulletsPool;
        Assert.True(pool.IsInitialized);
        Assert.IsType(projectileType, pool.pool[0]);
        // The pooled projectiles must not hang under the template's own hierarchy, or weapon
        // instances would fire the template's objects.
        Assert.NotSame(template, pool.pool[0].GameObject.Transform.Root.GameObject);
    }

    [Fact]
    public void The_real_gun_kills_an_enemy_and_hits_harder_after_a_damage_upgrade()
    {
        UseFreshRegistry();
        using var world = new CombatWorld();
        var extra = Resources.Load<ScriptableFloat>(WeaponTemplates.ExtraDamagePath)!;
        // Sets a known start value, so a shot does the plain 14 whatever the asset file holds.
        extra.Set(0f);
        var gun = EngineObject.Instantiate(Resources.Load<GameObject>(WeaponTemplates.GunPath)!).GetComponent<Gun>()!;
        gun.Activate();
        var enemy = world.Enemy(new Vector3(0f, 0f, 6f), health: 1000);
        world.Sort();
        world.Host.RunSeconds(1.5f);
        var lost = CombatWorld.Lost(enemy.GetHealthyTarget()!);
        // Also demands a loss above zero, because 0 is a multiple of 14 and would hide a gun that
        // never hit.
        Assert.True(lost > 0 && lost % 14 == 0, $"lost {lost}");

        extra.Set(6f);
        Assert.Equal(20, gun.CurDamage);
        extra.Set(0f);
    }

    [Fact]
    public void The_real_staff_and_crossbow_shots_reach_enemies_built_by_the_enemy_template()
    {
        UseFreshRegistry();
        using var world = new CombatWorld();
        Game.Tests.Player.MotorFixture.BakeGround(60f);
        var kind = new EnemyStats { Name = "dummy", maxHealth = 5000, movementSpeed = 0f };
        var template = EnemyTemplate.Build(kind, GameObject.CreateTemplate("model"));
        var pool = EnemyTemplate.Pool(template, new GameObject("enemies").Transform, 4);
        pool.Initialize();
        var handler = world.Handler;
        var line = new List<HealthyTarget>();
        // Stands four enemies at z 5, 6.2, 7.4 and 8.6. The first is the nearest target, and the
        // others are 1.2, 2.4 and 3.6 units behind it; zero speed and the frozen state keep these
        // gaps.
        for (var i = 0; i < 4; i++)
        {
            var enemy = pool.RequestUnit()!;
            handler.RegisterSpawnedUnit(enemy, new Vector3(0f, 0f, 5f + i * 1.2f), 0, 0);
            enemy.SetFrozenState(true);
            line.Add(enemy.GetHealthyTarget()!);
        }

        world.Host.RunFrames(1);
        world.Sort();
        var staff = EngineObject.Instantiate(Resources.Load<GameObject>(WeaponTemplates.StaffPath)!).GetComponent<Staff>()!;
        staff.Activate();
        Assert.True(world.Host.RunUntil(() => CombatWorld.Lost(line[0]) > 0, 300));
        world.Host.RunFrames(2);
        Assert.Equal(26, CombatWorld.Lost(line[0]));
        // The blast gives half of 26 to the two enemies within its radius; the fourth, 3.6 units
        // from the impact, is out of it.
        Assert.Equal(13, CombatWorld.Lost(line[1]));
        Assert.Equal(13, CombatWorld.Lost(line[2]));
        Assert.Equal(0, CombatWorld.Lost(line[3]));
        // Removed before the crossbow starts, so no further staff shots mix into the losses
        // measured next.
        EngineObject.Destroy(staff.GameObject);

        var bow = EngineObject.Instantiate(Resources.Load<GameObject>(WeaponTemplates.CrossbowPath)!).GetComponent<Crossbow>()!;
        bow.Activate();
        // The staff has already cost the first three 26, 13 and 13; subtracting these leaves the
        // bolt's share alone.
        var before = line.Select(CombatWorld.Lost).ToArray();
        // Waits for the third enemy, the last of the three the bolt reaches, so the first two have
        // been hit by then.
        Assert.True(world.Host.RunUntil(() => CombatWorld.Lost(line[2]) > before[2], 400));

        // The bolt goes through the first enemy into the two behind it: 22, 16, 12.
        Assert.Equal([22, 16, 12], line.Take(3).Select((h, i) => CombatWorld.Lost(h) - before[i]));
    }
}
