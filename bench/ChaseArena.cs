using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;

namespace Bench;

/// <summary>
/// The scene the chase benches share: an 80 m arena with crates and pillars (baked into the
/// walkable area and filed as static colliders), a player running a figure-eight with a
/// kinematic body and a solid capsule, and N agents that re-aim at the player every frame, keep
/// apart from each other and carry a sphere trigger that reports touching the player.
/// </summary>
internal static class ChaseArena
{
    public const int PlayerLayer = 8;
    public const int EnemyLayer = 9;

    private const float Arena = 80f;

    /// <summary>Builds the scene in the current runtime; <paramref name="drawn"/> adds shapes, light and a camera.</summary>
    public static void Build(int agents, bool drawn)
    {
        var rng = new Rng(12345);
        var physics = PhysicsWorld.Current;

        // Enemies touch the player, not each other: their own layer ignores itself, as in a level.
        physics.IgnoreLayerCollision(EnemyLayer, EnemyLayer);
        var settings = new NavBakeSettings
        {
            Size = new Vector2(Arena, Arena),
            CellSize = 0.5f,
            AgentRadius = 0.4f,
        };

        for (var i = 0; i < 24; i++)
        {
            var at = new Vector3(rng.Range(-34f, 34f), 1f, rng.Range(-34f, 34f));
            if (at.Length() < 8f)
            {
                continue;
            }

            var size = new Vector3(rng.Range(2f, 9f), 2f, rng.Range(1f, 3f));
            var yaw = rng.Range(0f, 180f);
            settings.Obstacles.Add(NavObstacleShape.Box(at, size, yaw));
            var crate = Solid("crate", at, QuaternionUtil.Euler(0f, yaw, 0f));
            crate.AddComponent<BoxCollider>().size = size;
            if (drawn)
            {
                Paint(crate, PrimitiveShape.Box, size, Color.Hex("#8a5a34"));
            }
        }

        for (var i = 0; i < 16; i++)
        {
            var at = new Vector3(rng.Range(-34f, 34f), 1f, rng.Range(-34f, 34f));
            var radius = rng.Range(0.5f, 1.5f);
            settings.Obstacles.Add(NavObstacleShape.Cylinder(at, radius, 2f));
            var pillar = Solid("pillar", at, Quaternion.Identity);
            var capsule = pillar.AddComponent<CapsuleCollider>();
            capsule.radius = radius;
            capsule.height = 2f;
            if (drawn)
            {
                Paint(pillar, PrimitiveShape.Cylinder, new Vector3(radius * 2f, 1f, radius * 2f), Color.Hex("#9d968c"));
            }
        }

        NavMesh.Bake(settings);

        var player = new GameObject("player") { Layer = PlayerLayer };
        player.AddComponent<Rigidbody>().isKinematic = true;
        var body = player.AddComponent<CapsuleCollider>();
        body.center = new Vector3(0f, 1f, 0f);
        body.radius = 0.5f;
        player.AddComponent<Runner>();
        if (drawn)
        {
            Paint(player, PrimitiveShape.Capsule, new Vector3(1f, 1f, 1f), Color.Hex("#2f7de1"), lift: 1f);
        }

        for (var i = 0; i < agents; i++)
        {
            var go = new GameObject("enemy") { Layer = EnemyLayer };
            go.Transform.Position = RandomSpot(rng);
            var agent = go.AddComponent<NavMeshAgent>();
            agent.speed = rng.Range(3f, 4.5f);
            agent.radius = 0.35f;
            agent.stoppingDistance = 1.5f;
            agent.updateRotation = false;
            var trigger = go.AddComponent<SphereCollider>();
            trigger.isTrigger = true;
            trigger.center = new Vector3(0f, 0.8f, 0f);
            trigger.radius = 0.6f;
            go.AddComponent<Chaser>().target = player.Transform;
            if (drawn)
            {
                Paint(go, PrimitiveShape.Capsule, new Vector3(0.7f, 0.8f, 0.7f), Color.Hex("#6fbf4a"), lift: 0.8f);
            }
        }

        if (drawn)
        {
            Stage();
        }
    }

    private static GameObject Solid(string name, Vector3 at, Quaternion rotation)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.Transform.Rotation = rotation;
        return go;
    }

    /// <summary>A shape child drawn at the object's place (lifted so a capsule stands on the ground).</summary>
    private static void Paint(GameObject go, PrimitiveShape shape, Vector3 scale, Color color, float lift = 0f)
    {
        var look = new GameObject("look");
        look.Transform.SetParent(go.Transform, false);
        look.Transform.LocalPosition = new Vector3(0f, lift, 0f);
        look.Transform.LocalScale = scale;
        var r = look.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.color = color;
        var shadow = go.AddComponent<BlobShadow>();
        shadow.radius = MathF.Max(scale.X, scale.Z) * 0.6f;
    }

    private static void Stage()
    {
        var env = new GameObject("environment").AddComponent<SceneEnvironment>();
        env.skyColor = Color.Hex("#9cc3e0");
        var sun = new GameObject("sun");
        sun.Transform.Rotation = QuaternionUtil.Euler(50f, -30f, 0f);
        sun.AddComponent<DirectionalLight>();
        var ground = new GameObject("ground");
        ground.Transform.LocalScale = new Vector3(Arena, 1f, Arena);
        var r = ground.AddComponent<MeshRenderer>();
        r.shape = PrimitiveShape.Plane;
        r.color = Color.Hex("#b59a72");
        var camera = new GameObject("camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 70f, -55f);
        camera.Transform.LookAt(Vector3.Zero);
        camera.AddComponent<Camera>().fieldOfView = 60f;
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
        public int touches;
        private float t;
        private Rigidbody? body;

        protected override void Awake() => body = GetComponent<Rigidbody>();

        protected override void Update()
        {
            t += Time.DeltaTime * 0.2f;
            body!.MovePosition(new Vector3(18f * MathF.Sin(t), 0f, 12f * MathF.Sin(2f * t)));
        }

        protected override void OnTriggerEnter(Collider other) => touches++;
    }

    /// <summary>Re-aims its agent at the player every frame, as the game's enemies do.</summary>
    private sealed class Chaser : Component
    {
        public Transform? target;
        public int hits;
        private NavMeshAgent? agent;

        protected override void Awake() => agent = GetComponent<NavMeshAgent>();

        protected override void Update() => agent!.SetDestination(target!.Position);

        protected override void OnTriggerEnter(Collider other) => hits++;
    }
}
