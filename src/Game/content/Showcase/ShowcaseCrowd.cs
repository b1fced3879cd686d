/*
 * Spawns walkers at random walkable spots and steers them all towards one target. Spawn fills two
 * lists that share an index, agents and their starting points, and sets the target; until then
 * Update does nothing. After that Update hands out the target's position on a short countdown
 * instead of every frame. Speed and Chasing push their value to the agents already in the list,
 * and Scatter uses the stored starting points.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;

namespace SkullSiege.Content;

/// <summary>
/// The chasing crowd: agents spread over the arena that re-aim at the player a few times a second
/// (they share one flow field per player cell, and keep apart by the crowd separation).
/// </summary>
public sealed class ShowcaseCrowd : Component
{
    private static readonly string[] Skins = ["#6fbf4a", "#58a83a", "#8ccf5a", "#4f9a6a"];

    private readonly List<NavMeshAgent> agents = [];
    /// <summary>
    /// Entry i is the start of agents[i]; add to both lists together, since Scatter reads them by
    /// the same index.
    /// </summary>
    private readonly List<Vector3> homes = [];
    private Transform? target;
    private float retarget;
    private bool chasing = true;
    private float speed = 3.2f;

    public int Count => agents.Count;

    /// <summary>Agent speed in metres per second.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            speed = value;
            for (var i = 0; i < agents.Count; i++)
            {
                // Spreads the speeds over seven steps from 85 to 115 percent so the crowd does not
                // move in lockstep. At 3.2, index 0 gets 2.72 and index 6 gets 3.68; index 7
                // starts over.
                agents[i].speed = value * (0.85f + 0.3f * (i % 7) / 6f);
            }
        }
    }

    public bool Chasing
    {
        get => chasing;
        set
        {
            chasing = value;
            for (var i = 0; i < agents.Count; i++)
            {
                // Only halts or releases movement; Update goes on setting destinations, so
                // released agents already have a recent goal.
                agents[i].IsStopped = !value;
            }
        }
    }

    public void Spawn(Transform player, int count)
    {
        target = player;
        // A fixed seed repeats the same layout and looks for the same player position, count and
        // navigation mesh.
        var rng = new Rng(2024);
        for (var i = 0; i < count; i++)
        {
            var at = RandomSpot(rng, player.Position);
            homes.Add(at);
            agents.Add(CreateAgent(at, i, rng));
        }

        // Assigning the property to its own field looks idle, but the setter is what gives the new
        // agents their individual speeds.
        Speed = speed;
    }

    /// <summary>Sends every agent back to where it started.</summary>
    public void Scatter()
    {
        for (var i = 0; i < agents.Count; i++)
        {
            agents[i].Warp(homes[i]);
        }

        // Clears the countdown so the next Update sends the warped agents after the target at
        // once.
        retarget = 0f;
    }

    protected override void Update()
    {
        retarget -= Time.DeltaTime;
        if (retarget > 0f || target is null)
        {
            return;
        }

        // Sets goals at most about six or seven times a second; with frames longer than 0.15
        // seconds, it happens once per frame.
        retarget = 0.15f;
        var goal = target.Position;
        for (var i = 0; i < agents.Count; i++)
        {
            agents[i].SetDestination(goal);
        }
    }

    private static NavMeshAgent CreateAgent(Vector3 at, int index, Rng rng)
    {
        var go = new GameObject("Walker") { Layer = ShowcaseScene.EnemyLayer };
        go.Transform.Position = at;
        go.Transform.Rotation = QuaternionUtil.Euler(0f, rng.Range(0f, 360f), 0f);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.radius = 0.38f;
        agent.stoppingDistance = 1.3f;
        agent.acceleration = 12f;
        agent.angularSpeed = 540f;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0f, 0.8f, 0f);
        trigger.radius = 0.45f;
        go.AddComponent<BlobShadow>().radius = 0.5f;

        var skin = Color.Hex(Skins[index % Skins.Length]);
        // Body and belt scale with this factor, and the height offsets of every part use it too,
        // so the eyes and belt stay in place on the body. The eyes keep a fixed size.
        var size = 0.9f + 0.2f * rng.Value;
        Part(go, PrimitiveShape.Capsule, new Vector3(0f, 0.75f * size, 0f), new Vector3(0.7f, 0.75f, 0.7f) * size, skin);
        Part(go, PrimitiveShape.Sphere, new Vector3(-0.14f, 1.2f * size, 0.3f * size), new Vector3(0.16f, 0.2f, 0.1f), Color.Hex("#ffe14d"), unlit: true);
        Part(go, PrimitiveShape.Sphere, new Vector3(0.14f, 1.2f * size, 0.3f * size), new Vector3(0.16f, 0.2f, 0.1f), Color.Hex("#ffe14d"), unlit: true);
        Part(go, PrimitiveShape.Cylinder, new Vector3(0f, 0.55f * size, 0f), new Vector3(0.74f * size, 0.06f, 0.74f * size), Color.Hex("#3d2a1a"));
        return agent;
    }

    private static void Part(GameObject parent, PrimitiveShape shape, Vector3 at, Vector3 scale, Color color, bool unlit = false)
    {
        var go = new GameObject("Walker part");
        // Passing false skips keeping the world position; the local position and scale are set
        // right after.
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.color = color;
        r.unlit = unlit;
    }

    /// <summary>A walkable spot away from the player.</summary>
    private static Vector3 RandomSpot(Rng rng, Vector3 player)
    {
        var limit = ShowcaseScene.Half - 1f;
        // Retries until a spot passes both tests, so the arena must have walkable ground more than
        // 8 units from the player.
        while (true)
        {
            var at = new Vector3(rng.Range(-limit, limit), 0f, rng.Range(-limit, limit));
            // Compares squared distances, 64 being 8 squared. The tiny search radius of 0.01
            // accepts only points practically on the mesh, so spots inside obstacles are rejected
            // and not moved to their edge.
            if (Vector3.DistanceSquared(at, player) > 64f && NavMesh.SamplePosition(at, out var hit, 0.01f, NavMesh.AllAreas))
            {
                return hit.Position;
            }
        }
    }
}
