/*
 * Measures single-frame cost for 1,000 and then 5,000 agents, building a new host and scene for
 * each size. Run places the ground, the obstacles and the agents from one seeded generator, then
 * adds a Probe and hands the runner a one-frame callback. During those frames each Circler
 * rewrites its body's velocity in FixedUpdate, while the Probe fires its queries from Update. The
 * two components share no state; they meet only through the physics world and layer 9.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Bench;

/// <summary>
/// Bodies with a sphere trigger each, circling over the ground among 20 static boxes: the
/// physics step (integration, grid upkeep, contacts, trigger pairs and their reports) and a
/// few queries per frame, as a level full of enemies costs it.
/// </summary>
public sealed class PhysicsBench : IBench
{
    public string Name => "physics_triggers";

    public void Run(BenchRunner runner)
    {
        foreach (var n in new[] { 1_000, 5_000 })
        {
            using var host = new HeadlessHost();
            // The fixed seed repeats the layout from run to run. Adding or reordering a draw
            // shifts all later ones and so changes the measured scene.
            var rng = new Random(7);
            // Side length grows with the square root of n, so density stays the same: about 1.96
            // square units per agent. For 1,000 agents half is about 22.1, for 5,000 about 49.5.
            var half = MathF.Sqrt(n) * 0.7f;
            var ground = new GameObject("ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            // One unit thick and centred at -0.5, so the top face lies at height 0; the extra 20
            // leaves a margin of 10 on each side.
            ground.AddComponent<BoxCollider>().size = new Vector3(half * 2f + 20f, 1f, half * 2f + 20f);
            for (var i = 0; i < 20; i++)
            {
                var box = new GameObject("obstacle");
                box.Transform.Position = new Vector3(Next(rng, half), 1f, Next(rng, half));
                box.Transform.Rotation = QuaternionUtil.Euler(0f, rng.Next(0, 90), 0f);
                box.AddComponent<BoxCollider>().size = new Vector3(2f + rng.Next(0, 3), 2f, 2f + rng.Next(0, 3));
            }

            for (var i = 0; i < n; i++)
            {
                var agent = new GameObject("agent");
                // Inactive while it is assembled, so the body, trigger and mover have their values
                // before they go live.
                agent.SetActive(false);
                // Must match the layer in Probe's mask, or its masked queries would pass the
                // agents by.
                agent.Layer = 9;
                agent.Transform.Position = new Vector3(Next(rng, half), 1f, Next(rng, half));
                var body = agent.AddComponent<Rigidbody>();
                body.useGravity = false;
                body.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
                var trigger = agent.AddComponent<SphereCollider>();
                trigger.isTrigger = true;
                trigger.radius = 0.5f;
                var mover = agent.AddComponent<Circler>();
                mover.centre = agent.Transform.Position + new Vector3(Next(rng, 3f), 0f, Next(rng, 3f));
                mover.speed = 1.5f + (float)rng.NextDouble() * 2f;
                agent.SetActive(true);
            }

            var probe = new GameObject("probe").AddComponent<Probe>();
            probe.reach = half;
            runner.Measure(Name, n, () => host.RunFrames(1));
        }
    }

    /// <summary>
    /// Uniform from -half up to, but not including, half.
    /// </summary>
    private static float Next(Random rng, float half) => ((float)rng.NextDouble() * 2f - 1f) * half;

    /// <summary>Steers its body round a point, as chasing enemies wheel round the player.</summary>
    private sealed class Circler : Component
    {
        public Vector3 centre;
        public float speed = 2f;
        public int touches;

        private Rigidbody? body;

        protected override void Start() => body = GetComponent<Rigidbody>();

        protected override void FixedUpdate()
        {
            // Worked in the ground plane: around is offset turned by 90 degrees, and radial is
            // positive inside a ring of radius 3, pushing outwards, and negative outside it,
            // pulling in. For offset (4, 0, 0), around is (0, 0, 4) and the correction (-0.8, 0,
            // 0).
            var offset = body!.Position - centre;
            offset.Y = 0f;
            var around = new Vector3(-offset.Z, 0f, offset.X);
            var radial = 3f - offset.Length();
            // The tiny X term keeps the vector from being zero at the exact centre, where
            // normalizing would give NaN.
            body.Velocity = Vector3.Normalize(around + offset * (radial * 0.2f) + new Vector3(1e-4f, 0f, 0f)) * speed;
        }

        protected override void OnTriggerEnter(Collider other) => touches++;
    }

    /// <summary>The per-frame queries a level makes: an area sweep, a box overlap, a pointer ray, a projectile sweep.</summary>
    private sealed class Probe : Component
    {
        public float reach = 10f;

        private readonly Collider[] found = new Collider[50];
        private readonly int agents = LayerMask.GetMask(9);
        private float angle;

        protected override void Update()
        {
            angle += 0.05f;
            var at = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (reach * 0.5f);
            Physics.OverlapSphereNonAlloc(at + Vector3.UnitY, 5f, found, agents);
            // Multiplying by 57 turns radians into roughly the same angle in degrees.
            Physics.OverlapBoxNonAlloc(at, new Vector3(0.5f, 3f, 3f), found, QuaternionUtil.Euler(0f, angle * 57f, 0f), agents);
            // Starts 20 up and 10 back and falls 2 per unit forward, so it reaches height 0
            // exactly at the probe's point, about 22.4 units along.
            Physics.Raycast(at + new Vector3(0f, 20f, -10f), new Vector3(0f, -2f, 1f), out _, 100f);
            Physics.BoxCast(at + Vector3.UnitY, new Vector3(0.2f, 0.2f, 0.05f), Vector3.UnitX, out _, Quaternion.Identity, 0.4f, agents);
        }
    }
}
