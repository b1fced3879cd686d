/*
 * Sets up everything a wave test needs and records what the handler reports. The constructor
 * resets the static managers, starts the kit and publishes the player; a test then adds points and
 * pools, describes waves with Wave and Burst, and calls Start. From there it advances time through
 * Host, kills enemies with Kill or KillAll and compares Events with the expected order. Dispose
 * must run, because the enemy registry and the managers are static and would carry over into the
 * next test.
 */
using System.Numerics;
using Engine;
using Game.Tests.Kit;
using VelkinKit;

namespace Game.Tests.Enemies;

/// <summary>
/// A level without visuals: a player with health at the origin, enemy pools of simple units
/// (health, behaviour) and a scripted wave handler built from a table of waves.
/// </summary>
public sealed class WaveWorld : IDisposable
{
    /// <summary>
    /// Two worlds given the same prefsPath, one after the other, act as two runs of the game
    /// sharing saved data.
    /// </summary>
    public WaveWorld(string? prefsPath = null)
    {
        // Cleared before the kit starts, so nothing left by an earlier test is seen during setup.
        EnemiesHandler.ResetStatics();
        LevelManager.ResetStatics();
        CinematicManager.ResetStatics();
        Kit = new KitWorld(levels: 3, prefsPath: prefsPath);
        Kit.Register(new ProgressManagerSettings { Level1IndexInBuild = 2 });
        ProgressManager.Initialize(0);
        ProgressManager.OpenedLevelNumber = 1;
        ProgressManager.LastOpenedLevelNumber = 1;

        var player = new GameObject("player");
        PlayerHealth = player.AddComponent<Healthy>();
        PlayerHealth.maxHealth = 100;
        // The player is published through a static, so it must be set before Start brings the
        // handler up.
        LevelManager.PlayerHealthy = PlayerHealth;
        Exp = new ScriptableFloat { id = "test_exp" };
        Holder = new GameObject("pools").Transform;
    }

    public KitWorld Kit { get; }

    public HeadlessHost Host => Kit.Host;

    public Healthy PlayerHealth { get; }

    public ScriptableFloat Exp { get; }

    /// <summary>
    /// Null until Start has run.
    /// </summary>
    public WavesHandler Handler { get; private set; } = null!;

    public Transform Holder { get; }

    public Dictionary<string, Transform> Points { get; } = [];

    public List<string> Events { get; } = [];

    /// <summary>A pool of <paramref name="premade"/> enemies; a flexible one grows by copying the first.</summary>
    public DynamicPool<Enemy> Pool(int premade, bool flexible = true, int sizeLimit = 0, int health = 10, string name = "enemy")
    {
        var units = new List<Enemy>();
        for (var i = 0; i < premade; i++)
        {
            var go = new GameObject(name + i);
            // Premade units wait inactive, so they do not act before the pool gives them out.
            go.SetActive(false);
            go.Transform.SetParent(Holder);
            var h = go.AddComponent<HealthyTarget>();
            h.maxHealth = health;
            h.flashOnDamage = false;
            units.Add(go.AddComponent<Enemy>());
        }

        var pool = new DynamicPool<Enemy>();
        pool.Construct(units, Holder, flexible, sizeLimit, true);
        return pool;
    }

    /// <summary>
    /// Registers the point under its name for Burst; a second call with the same name replaces the
    /// entry but leaves the first object in the scene.
    /// </summary>
    public Transform Point(string name, float x, float z)
    {
        var t = new GameObject(name).Transform;
        t.Position = new Vector3(x, 0f, z);
        Points[name] = t;
        return t;
    }

    public static Wave Wave(float startDelay, params SpawnBurst[] bursts) => new() { StartDelay = startDelay, SpawnBursts = bursts };

    /// <summary>
    /// An unknown name does not fail: a point is created at (10, 0, 0) and registered. The zero
    /// radius removes scatter, so tests can compare spawn positions exactly.
    /// </summary>
    public SpawnBurst Burst(string point, float delay, params (int Pool, int Qty)[] spawned) => new()
    {
        SpawnPoint = Points.TryGetValue(point, out var t) ? t : Point(point, 10f, 0f),
        SpawnRadius = 0f,
        SpawnDelay = delay,
        Spawned = [.. spawned.Select(s => new EnemiesHandler.SpawnedData(s.Pool, s.Qty))],
    };

    /// <summary>Builds the handler inactive, lets the caller set level data, then brings it up.</summary>
    public WavesHandler Start(Wave[] waves, DynamicPool<Enemy>[] pools, Action<WavesHandler>? configure = null, bool run = true)
    {
        var go = new GameObject("waves");
        go.SetActive(false);
        var handler = go.AddComponent<WavesHandler>();
        handler.waves = waves;
        handler.pools = pools;
        handler.expSF = Exp;
        handler.expPerEnemy = 5;
        configure?.Invoke(handler);
        // Subscribed before activation so that the events of the first wave are caught. The text
        // keeps up to two decimals and drops trailing zeros: wave 1 with 2 s left gives "timer 1
        // 2".
        handler.OnWaveStartedTimer += (n, d) => Events.Add($"timer {n} {d:0.##}");
        handler.OnWaveCompletedTimer += n => Events.Add($"go {n}");
        handler.OnWaveStarted += n => Events.Add($"started {n}");
        handler.OnWaveCompleted += n => Events.Add($"completed {n}");
        handler.OnAllWavesCompleted += () => Events.Add("all");
        ProgressManager.OnLevelCompleted += () => Events.Add("level completed");
        Handler = handler;
        go.SetActive(true);
        if (run)
        {
            // One frame is enough for the first wave to start, and for bursts without any delay to
            // spawn. Pass run as false to act on the handler before that frame.
            Host.RunFrames(1);
        }

        return handler;
    }

    /// <summary>Kills every registered enemy (nearest first, as the registry stands).</summary>
    public int KillAll()
    {
        // Works on a copy because a death takes the enemy out of the registry, which would disturb
        // the loop.
        var units = EnemiesHandler.SpawnedUnits.ToList();
        foreach (var u in units)
        {
            Kill(u);
        }

        return units.Count;
    }

    /// <summary>
    /// The damage is far above the health given to enemies in these tests, so a single call kills.
    /// </summary>
    public static void Kill(Enemy enemy) => enemy.GetHealthyTarget()!.TakeDamage(100_000, true);

    public void Dispose()
    {
        // The kit goes down first, so whatever its objects do on shutdown is also wiped by the
        // resets that follow.
        Kit.Dispose();
        EnemiesHandler.ResetStatics();
        LevelManager.ResetStatics();
        CinematicManager.ResetStatics();
    }
}
