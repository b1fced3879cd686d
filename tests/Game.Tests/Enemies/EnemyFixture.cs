/*
 * Builds single enemies and walkable ground for tests that need navigation, physics and animation
 * together. Make assembles the object tree while it is inactive, applies the caller's changes and
 * activates the root last. An agent needs a baked mesh to walk on, so BakeGround belongs before
 * Make wherever enemies are meant to move.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Physics;
using VelkinKit;

namespace Game.Tests.Enemies;

/// <summary>
/// Enemies as the level builds them: agent, health, navigation motor and behaviour on the root,
/// the model with its animator (stock controller: blow at half of a 0.9 s swing, end at its end)
/// on a child.
/// </summary>
internal static class EnemyFixture
{
    public const float AttackLength = 0.9f;

    /// <summary>A 40 m square walkable ground around the origin.</summary>
    public static void BakeGround(float size = 40f) => NavMesh.Bake(new NavBakeSettings
    {
        Center = Vector3.Zero,
        Size = new Vector2(size, size),
        CellSize = 0.5f,
        AgentRadius = 0.5f,
        CollectSceneObjects = false,
    });

    public static Enemy Make(Vector3 at, Action<Enemy>? configure = null, bool flying = false, Transform? parent = null, bool activate = true, string name = "enemy")
    {
        var go = new GameObject(name);
        // Kept inactive while components are added, so that none of them starts before its fields
        // and cross references are set.
        go.SetActive(false);
        if (parent is not null)
        {
            go.Transform.SetParent(parent);
        }

        go.Transform.Position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.acceleration = 100f;
        agent.avoidance = false;
        go.AddComponent<SphereCollider>();
        var health = go.AddComponent<HealthyTarget>();
        health.maxHealth = 30;
        health.flashOnDamage = false;
        var motor = go.AddComponent<NavCharacterMotor>();
        motor.movementSpeed = 5f;

        var model = new GameObject("model");
        // With worldPositionStays false the model keeps its local pose and so lands on the root,
        // which has already been moved.
        model.Transform.SetParent(go.Transform, worldPositionStays: false);
        var animator = model.AddComponent<Animator>();
        animator.controller = flying
            ? StandardControllers.Flyer(new StandardControllerOptions { AttackLength = AttackLength })
            : StandardControllers.Humanoid(new StandardControllerOptions { AttackLength = AttackLength, CycleOffsetParameter = "MoveCycleOffset" });
        health.animator = animator;

        var enemy = go.AddComponent<Enemy>();
        // Both reaches are squared distances, so 4 means 2 m.
        enemy.sqrAttackDistance = 4f;
        enemy.sqrSendDamageDistance = 4f;
        if (flying)
        {
            enemy.isFlyingEnemy = true;
            // Only the model is lifted; the root with its agent and collider stays at the
            // requested position.
            model.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
            go.AddComponent<FlyingEnemy>().mesh = model.Transform;
        }

        // Runs after the defaults, so the caller's values win, and before activation, so the enemy
        // wakes up with them.
        configure?.Invoke(enemy);
        if (activate)
        {
            go.SetActive(true);
        }

        return enemy;
    }

    /// <summary>
    /// Ignores height: (0, 3, 0) and (3, 0, 4) are 5 apart.
    /// </summary>
    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
