using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using VelkinKit;

/// <summary>
/// Assembles a pooled enemy around a visual model: navigation agent, body collider on the enemy
/// layer, health with hit reactions, navigation motor and its animator, the behaviour, and for a
/// hovering kind its swoops. The model (a child with an animator) is the builder's choice; the
/// stock controllers fit when made with <see cref="ControllerOptions"/>.
/// </summary>
public static class EnemyTemplate
{
    /// <summary>Physics layer of enemies (the weapons' area and piercing shots look there).</summary>
    public const int EnemyLayer = 9;

    /// <summary>Controller names that match what the enemy, its health and its motor animator set and listen for.</summary>
    public static StandardControllerOptions ControllerOptions(EnemyStats kind) => new()
    {
        MovingBool = "IsMoving",
        MoveSpeedParameter = "MoveAnimationSpeed",
        CycleOffsetParameter = "MoveCycleOffset",
        AttackTrigger = "Attack",
        AttackLength = kind.attackLength,
        HitTime = kind.hitTime,
        HitEvent = "SendAttackDamage",
        AttackEndEvent = "EndAttack",
        GotHitTrigger = "Got Hit",
        DieTrigger = "Die",
        DeadBool = null,
        JumpTrigger = null,
        ShootTrigger = null,
        VictoryTrigger = null,
    };

    /// <summary>
    /// A template (inactive, outside every scene) of one enemy kind. <paramref name="model"/> becomes
    /// its child; <paramref name="renderers"/> flash when hit.
    /// </summary>
    public static GameObject Build(EnemyStats kind, GameObject model, Animator? animator = null, MeshRenderer[]? renderers = null, string? name = null)
    {
        var root = GameObject.CreateTemplate(name ?? (kind.Name.Length > 0 ? kind.Name : "Enemy"));
        root.Layer = EnemyLayer;
        model.Transform.SetParent(root.Transform, worldPositionStays: false);
        if (kind.isFlying)
        {
            model.Transform.LocalPosition = new Vector3(0f, kind.hoverHeight, 0f);
        }

        animator ??= model.GetComponentInChildren<Animator>(true);

        // One sphere for the whole model: a crowd mostly out of view is neither drawn nor posed.
        var cull = root.AddComponent<CullGroup>();
        MoveShadowToRoot(model, root);
        var baseHeight = kind.isFlying ? kind.hoverHeight : 0f;
        cull.center = new Vector3(0f, baseHeight + (kind.bodyHeight * 0.5f), 0f);
        cull.radius = (kind.bodyHeight * 0.5f) + kind.bodyRadius + 0.4f;
        if (animator is not null)
        {
            animator.cullingMode = AnimatorCullingMode.CullUpdateTransforms;
        }

        var agent = root.AddComponent<NavMeshAgent>();
        agent.radius = kind.bodyRadius;
        agent.speed = kind.movementSpeed;
        agent.acceleration = 30f;
        agent.updateRotation = false;

        var body = root.AddComponent<CapsuleCollider>();
        body.radius = kind.bodyRadius;
        body.height = kind.bodyHeight;
        body.center = new Vector3(0f, (kind.isFlying ? kind.hoverHeight : 0f) + (kind.bodyHeight * 0.5f), 0f);

        var damageTarget = new GameObject("DamageTarget");
        damageTarget.Transform.SetParent(root.Transform, worldPositionStays: false);
        damageTarget.Transform.LocalPosition = new Vector3(0f, (kind.isFlying ? kind.hoverHeight : 0f) + kind.damageTargetHeight, 0f);

        var health = root.AddComponent<HealthyTarget>();
        health.maxHealth = kind.maxHealth;
        health.defense = kind.defense;
        health.animator = animator;
        health.damageTarget = damageTarget.Transform;
        health.renderers = renderers ?? [];

        var motor = root.AddComponent<NavCharacterMotor>();
        motor.movementSpeed = kind.movementSpeed;
        motor.pushBackResistance = kind.pushBackResistance;

        if (animator is not null)
        {
            var motorAnimator = animator.GameObject.AddComponent<NavCharacterMotorAnimator>();
            motorAnimator.motor = motor;
            motorAnimator.animateDeath = true;
            motorAnimator.moveAnimationSpeed = kind.moveAnimationSpeed;
            motorAnimator.deathAnimationsCount = kind.deathAnimationsCount;
        }

        var enemy = root.AddComponent<Enemy>();
        enemy.myAnimator = animator;
        enemy.isFlyingEnemy = kind.isFlying;
        enemy.SetAttackingParams(kind.attackDamage, kind.sqrAttackDistance, kind.sqrSendDamageDistance, kind.attackCooldown, kind.firstAttackDelay);

        if (kind.isFlying)
        {
            var flying = root.AddComponent<FlyingEnemy>();
            flying.mesh = model.Transform;
            flying.attackY = kind.attackY;
        }

        return root;
    }

    /// <summary>A pool for one kind: one copy made in the scene under <paramref name="holder"/>, growing as waves need.</summary>
    public static DynamicPool<Enemy> Pool(GameObject template, Transform holder, int premade = 1)
    {
        var units = new List<Enemy>(premade);
        for (var i = 0; i < Math.Max(1, premade); i++)
        {
            var copy = EngineObject.Instantiate(template, holder);
            copy.SetActive(false);
            units.Add(copy.GetComponent<Enemy>()!);
        }

        var pool = new DynamicPool<Enemy>();
        pool.Construct(units, holder, true, 0, true);
        return pool;
    }

    /// <summary>
    /// Puts the model's blob shadow on the root, beside the view sphere. The model sits at the
    /// root's own place, so the shadow does too; there a shadow under a model out of view is left
    /// out by the sphere's answer alone, and one in view is placed from the root's own values
    /// instead of working out the model's place in the world once more.
    /// </summary>
    private static void MoveShadowToRoot(GameObject model, GameObject root)
    {
        if (model.GetComponent<BlobShadow>() is not { } shadow || model.Transform.LocalPosition != Vector3.Zero)
        {
            return;
        }

        var moved = root.AddComponent<BlobShadow>();
        moved.radius = shadow.radius;
        moved.opacity = shadow.opacity;
        moved.groundHeight = shadow.groundHeight;
        EngineObject.Destroy(shadow);
    }
}
