using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Physics;
using VelkinKit;

namespace Game.Tests.Player;

/// <summary>Characters for motor tests: built inactive, configured, then activated like a scene build.</summary>
internal static class MotorFixture
{
    /// <summary>A 20 m square walkable ground around the origin.</summary>
    public static void BakeGround(float size = 20f) => NavMesh.Bake(new NavBakeSettings
    {
        Center = Vector3.Zero,
        Size = new Vector2(size, size),
        CellSize = 0.5f,
        AgentRadius = 0.5f,
        CollectSceneObjects = false,
    });

    public static T Character<T>(Vector3 at, Action<T>? configure = null, bool withHealth = true, bool withBody = false, bool withAgent = false)
        where T : CharacterMotor, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        go.Transform.Position = at;
        if (withBody)
        {
            go.AddComponent<Rigidbody>();
        }

        if (withAgent)
        {
            var agent = go.AddComponent<NavMeshAgent>();
            agent.acceleration = 100f;
            agent.avoidance = false;
        }

        if (withHealth)
        {
            go.AddComponent<Healthy>();
        }

        var motor = go.AddComponent<T>();
        configure?.Invoke(motor);
        go.SetActive(true);
        return motor;
    }

    public static float Yaw(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * MathUtil.Rad2Deg;
}

/// <summary>Exposes the protected input of the rigid motor for driving it without a joystick.</summary>
internal sealed class TestRigidMotor : RigidCharacterMotor
{
    public void Input(Vector3 direction) => ApplyInput(direction);
}
