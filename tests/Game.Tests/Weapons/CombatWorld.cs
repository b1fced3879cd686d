using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Tests.Kit;
using SkullSiege.Content;
using VelkinKit;

namespace Game.Tests.Weapons;

/// <summary>A kit world with targets and projectile pools for the weapon and projectile tests.</summary>
public sealed class CombatWorld : IDisposable
{
    public const int EnemyLayer = EnemyTemplate.EnemyLayer;
    public const int EnemyMask = 1 << EnemyLayer;

    private EnemiesHandler? handler;

    public CombatWorld(float frameTime = 1f / 60f)
    {
        Kit = new KitWorld(frameTime: frameTime);
        LevelManager.ResetStatics();
        EnemiesHandler.ResetStatics();
        Holder = new GameObject("Pool Holder").Transform;
        var player = new GameObject("Player") { Layer = HealthyTarget.PlayerLayer };
        Player = player.AddComponent<Healthy>();
        LevelManager.PlayerHealthy = Player;
    }

    /// <summary>The player's health at the origin; the registry sorts by distance to it.</summary>
    public Healthy Player { get; }

    /// <summary>A wave handler that spawns nothing by itself: tests register their own enemies.</summary>
    public EnemiesHandler Handler
    {
        get
        {
            if (handler is null)
            {
                var go = new GameObject("Enemies Handler");
                go.SetActive(false);
                handler = go.AddComponent<EnemiesHandler>();
                handler.playOnStart = false;
                go.SetActive(true);
            }

            return handler;
        }
    }

    /// <summary>A registered enemy with a collider on the enemy layer and its damage point one unit up.</summary>
    public Enemy Enemy(Vector3 position, int health = 1000, string name = "enemy")
    {
        var h = Target(position, health, name);
        var collider = h.GameObject.AddComponent<CapsuleCollider>();
        collider.center = new Vector3(0f, 1f, 0f);
        collider.radius = 0.4f;
        var enemy = h.GameObject.AddComponent<Enemy>();
        Handler.RegisterSpawnedUnit(enemy, position, 0, 0);
        return enemy;
    }

    /// <summary>A registered enemy that walks the baked ground (frozen, so it holds still unless pushed).</summary>
    public Enemy WalkingEnemy(Vector3 position)
    {
        var h = Target(position, 1000, "walker");
        h.GameObject.SetActive(false);
        var collider = h.GameObject.AddComponent<CapsuleCollider>();
        collider.center = new Vector3(0f, 1f, 0f);
        collider.radius = 0.4f;
        var agent = h.GameObject.AddComponent<Engine.Navigation.NavMeshAgent>();
        agent.avoidance = false;
        h.GameObject.AddComponent<NavCharacterMotor>();
        var enemy = h.GameObject.AddComponent<Enemy>();
        enemy.isFrozen = true;
        Handler.RegisterSpawnedUnit(enemy, position, 0, 0);
        return enemy;
    }

    /// <summary>Sorts the registry now instead of waiting for the handler's next sort.</summary>
    public void Sort()
    {
        Physics.SyncTransforms();
        Handler.SortSpawnedUnitsByDistanceToPlayer();
    }

    public KitWorld Kit { get; }

    public HeadlessHost Host => Kit.Host;

    public Transform Holder { get; }

    /// <summary>A target whose damage point is a child one unit above its root.</summary>
    public static HealthyTarget Target(Vector3 position, int health = 1000, string name = "target")
    {
        var go = new GameObject(name) { Layer = 9 };
        go.Transform.Position = position;
        var point = new GameObject("Damage Point");
        point.Transform.SetParent(go.Transform, worldPositionStays: false);
        point.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var h = go.AddComponent<HealthyTarget>();
        h.maxHealth = health;
        h.damageTarget = point.Transform;
        h.flashOnDamage = false;
        return h;
    }

    public static int Lost(Healthy h) => h.MaxHealth - (int)h.GetCurHealth();

    /// <summary>A pool of <typeparamref name="T"/> projectiles with one pre-made unit, initialised.</summary>
    public DynamicPool<Bullet> Pool<T>(Action<T>? tune = null)
        where T : Bullet, new()
    {
        var template = ProjectileTemplates.Build<T>(ProjectileLook.Slug);
        tune?.Invoke(template);
        var pool = ProjectileTemplates.PoolUnder(Holder, template);
        pool.Initialize();
        return pool;
    }

    /// <summary>A weapon with a pool of slugs, built inactive, tuned, then woken and activated like a held weapon.</summary>
    public T Weapon<T>(Action<T>? tune = null, int baseDamage = 10, Vector3? at = null)
        where T : Weapon, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        go.Transform.Position = at ?? Vector3.Zero;
        var weapon = go.AddComponent<T>();
        weapon.baseDamage = baseDamage;
        var template = ProjectileTemplates.Build<Bullet>(ProjectileLook.Slug);
        var pool = ProjectileTemplates.PoolUnder(Holder, template);
        switch (weapon)
        {
            case Gun gun:
                gun.bulletsPool = pool;
                break;
            case Staff staff:
                staff.bulletsPool = pool;
                break;
        }

        tune?.Invoke(weapon);
        go.SetActive(true);
        weapon.Activate();
        return weapon;
    }

    /// <summary>Takes a projectile from the pool, places it and fires it at the target.</summary>
    public static Bullet Fire(DynamicPool<Bullet> pool, Vector3 from, HealthyTarget? target, int damage, Quaternion? rotation = null)
    {
        var bullet = pool.RequestUnit(null, true, true)!;
        bullet.Transform.SetPositionAndRotation(from, rotation ?? Quaternion.Identity);
        bullet.Initialize(damage, target, pool, true, true);
        return bullet;
    }

    public void Dispose()
    {
        Kit.Dispose();
        EnemiesHandler.ResetStatics();
        LevelManager.ResetStatics();
    }
}
