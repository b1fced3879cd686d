using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Physics;
using VelkinKit;

namespace Bench;

/// <summary>
/// Living enemies with their whole mind (behaviour, navigation motor, health, animator) chasing
/// a moving player and striking it, registered in the enemies handler that re-sorts them four
/// times a second; the nearest few are killed every frame and come back from the pool after
/// lying and sinking, so the registry churns as in a busy wave.
/// </summary>
public sealed class EnemiesBench : IBench
{
    private const float Arena = 80f;

    public string Name => "enemies_chase";

    public void Run(BenchRunner runner)
    {
        foreach (var n in new[] { 100, 1_000, 5_000 })
        {
            using var host = new HeadlessHost(frameTime: 1f / 60f);
            EnemiesHandler.ResetStatics();
            LevelManager.ResetStatics();
            NavMesh.Bake(new NavBakeSettings { Size = new Vector2(Arena, Arena), CellSize = 0.5f, AgentRadius = 0.4f });
            var rng = new Rng(4242);

            var player = new GameObject("player");
            var playerHealth = player.AddComponent<Healthy>();
            playerHealth.maxHealth = int.MaxValue / 2;
            player.AddComponent<Runner>();
            LevelManager.PlayerHealthy = playerHealth;

            var holder = new GameObject("pool").Transform;
            var template = MakeEnemy(holder);
            var pool = new DynamicPool<Enemy>();
            pool.Construct([template], holder, true, 0, true);

            var handlerGo = new GameObject("handler");
            handlerGo.SetActive(false);
            var handler = handlerGo.AddComponent<EnemiesHandler>();
            handler.pools = [pool];
            handler.playOnStart = false;
            handlerGo.SetActive(true);

            // Enough spare units that the dead lying in the field never force the pool to grow.
            pool.ExpandPool(n + (n / 4));
            for (var i = 0; i < n; i++)
            {
                Spawn(handler, pool, rng);
            }

            var killer = new GameObject("killer").AddComponent<Killer>();
            killer.handler = handler;
            killer.pool = pool;
            killer.rng = rng;
            killer.target = n;
            runner.Measure(Name, n, () => host.RunFrames(1));
        }
    }

    private static void Spawn(EnemiesHandler handler, DynamicPool<Enemy> pool, Rng rng)
    {
        var unit = pool.RequestUnit(null, false);
        if (unit is null)
        {
            return;
        }

        var angle = rng.Range(0f, MathF.PI * 2f);
        var radius = rng.Range(15f, 36f);
        handler.RegisterSpawnedUnit(unit, new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius), 0, 0);
    }

    private static Enemy MakeEnemy(Transform holder)
    {
        var go = new GameObject("enemy");
        go.SetActive(false);
        go.Transform.SetParent(holder);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.radius = 0.35f;
        agent.updateRotation = false;
        go.AddComponent<SphereCollider>();
        var health = go.AddComponent<HealthyTarget>();
        health.maxHealth = 10;
        health.flashOnDamage = false;
        var motor = go.AddComponent<NavCharacterMotor>();
        motor.movementSpeed = 4f;
        var model = new GameObject("model");
        model.Transform.SetParent(go.Transform, worldPositionStays: false);
        var animator = model.AddComponent<Animator>();
        animator.controller = StandardControllers.Humanoid(new StandardControllerOptions { CycleOffsetParameter = "MoveCycleOffset" });
        health.animator = animator;
        var enemy = go.AddComponent<Enemy>();
        enemy.sqrAttackDistance = 2.5f;
        enemy.sqrSendDamageDistance = 2.5f;
        return enemy;
    }

    /// <summary>The player runs a wide figure-eight at about 5 m/s.</summary>
    private sealed class Runner : Component
    {
        private float t;

        protected override void Update()
        {
            t += Time.DeltaTime * 0.2f;
            Transform.Position = new Vector3(18f * MathF.Sin(t), 0f, 12f * MathF.Sin(2f * t));
        }
    }

    /// <summary>Shoots the nearest enemies (about a hundredth of the crowd a second) and keeps the crowd at its size.</summary>
    private sealed class Killer : Component
    {
        public EnemiesHandler? handler;
        public DynamicPool<Enemy>? pool;
        public Rng? rng;
        public int target;
        private float budget;

        protected override void Update()
        {
            budget += Time.DeltaTime * MathF.Max(2f, target / 100f);
            var units = EnemiesHandler.SpawnedUnits;
            while (budget >= 1f && units.Count > 0)
            {
                budget -= 1f;
                units[0].GetHealthyTarget()!.TakeDamage(1000, true);
            }

            while (units.Count < target && pool!.AvailableCount > 0)
            {
                Spawn(handler!, pool, rng!);
            }
        }
    }
}
