using System.Numerics;
using Engine;
using Engine.Navigation;

namespace Bench;

/// <summary>
/// A crowd of agents chasing a moving player around obstacles with crowd separation: the whole
/// frame (per-frame hooks that re-aim every agent, shared planning, steering, separation).
/// </summary>
public sealed class NavigationBench : IBench
{
    private const float Arena = 80f;

    public string Name => "nav_chase";

    public void Run(BenchRunner runner)
    {
        foreach (var n in new[] { 1_000, 5_000 })
        {
            using var host = new HeadlessHost(frameTime: 1f / 60f);
            var rng = new Rng(12345);
            BakeArena(rng);
            var player = new GameObject("player");
            player.AddComponent<Runner>();
            for (var i = 0; i < n; i++)
            {
                var go = new GameObject("enemy");
                go.Transform.Position = RandomSpot(rng);
                var agent = go.AddComponent<NavMeshAgent>();
                agent.speed = rng.Range(3f, 4.5f);
                agent.radius = 0.35f;
                agent.stoppingDistance = 1.5f;
                agent.updateRotation = false;
                go.AddComponent<Chaser>().target = player.Transform;
            }

            runner.Measure(Name, n, () => host.RunFrames(1));
        }
    }

    private static void BakeArena(Rng rng)
    {
        var settings = new NavBakeSettings
        {
            Size = new Vector2(Arena, Arena),
            CellSize = 0.5f,
            AgentRadius = 0.4f,
        };

        // Walls of crates and pillars scattered over the arena, leaving the middle open.
        for (var i = 0; i < 24; i++)
        {
            var at = new Vector3(rng.Range(-34f, 34f), 1f, rng.Range(-34f, 34f));
            if (at.Length() < 8f)
            {
                continue;
            }

            settings.Obstacles.Add(NavObstacleShape.Box(at, new Vector3(rng.Range(2f, 9f), 2f, rng.Range(1f, 3f)), rng.Range(0f, 180f)));
        }

        for (var i = 0; i < 16; i++)
        {
            var at = new Vector3(rng.Range(-34f, 34f), 1f, rng.Range(-34f, 34f));
            settings.Obstacles.Add(NavObstacleShape.Cylinder(at, rng.Range(0.5f, 1.5f), 2f));
        }

        NavMesh.Bake(settings);
    }

    private static Vector3 RandomSpot(Rng rng)
    {
        while (true)
        {
            var at = new Vector3(rng.Range(-38f, 38f), 0f, rng.Range(-38f, 38f));
            if (NavMesh.SamplePosition(at, out var hit, 0.01f, NavMesh.AllAreas))
            {
                return hit.Position;
            }
        }
    }

    /// <summary>The player runs a wide figure-eight around the obstacles at about 5 m/s.</summary>
    private sealed class Runner : Component
    {
        private float t;

        protected override void Update()
        {
            t += Time.DeltaTime * 0.2f;
            Transform.Position = new Vector3(18f * MathF.Sin(t), 0f, 12f * MathF.Sin(2f * t));
        }
    }

    /// <summary>Re-aims its agent at the player every frame, as the game's enemies do.</summary>
    private sealed class Chaser : Component
    {
        public Transform? target;
        private NavMeshAgent? agent;

        protected override void Awake() => agent = GetComponent<NavMeshAgent>();

        protected override void Update() => agent!.SetDestination(target!.Position);
    }
}
