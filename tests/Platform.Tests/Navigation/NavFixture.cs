using System.Numerics;
using Engine;
using Engine.Navigation;

namespace Platform.Tests.Navigation;

/// <summary>Small arenas baked straight from settings.</summary>
internal static class NavFixture
{
    /// <summary>A square ground of the given size around the origin at height 0, with 0.5 m cells and agent radius 0.5.</summary>
    public static NavBakeSettings Ground(float size = 20f, float agentRadius = 0.5f) => new()
    {
        Center = Vector3.Zero,
        Size = new Vector2(size, size),
        CellSize = 0.5f,
        AgentRadius = agentRadius,
    };

    /// <summary>A wall across X at z = 0, 1 m thick and 2 m high.</summary>
    public static NavObstacleShape Wall(float length) => NavObstacleShape.Box(new Vector3(0f, 1f, 0f), new Vector3(length, 2f, 1f));

    public static NavMeshAgent Agent(Vector3 at, float speed = 4f, float radius = 0.4f)
    {
        var go = new GameObject("agent");
        go.Transform.Position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = speed;
        agent.radius = radius;
        agent.acceleration = 20f;
        return agent;
    }

    public static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
