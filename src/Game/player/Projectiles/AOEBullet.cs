/*
 * A homing projectile whose Update replaces the base one: on arrival it deals full damage to its
 * target and a fixed share to other enemies within aoeRadius. Initialize works out that share for
 * each flight. The hit fills the shared collider buffer, matches colliders to spawned enemies,
 * then leaves the return to the pool to the base timer.
 */
using Engine;
using Engine.Physics;

/// <summary>A projectile that also hurts every enemy around the point of impact, for a share of its damage.</summary>
public class AOEBullet : Bullet
{
    /// <summary>
    /// Caps the colliders one blast can consider. The main target's own collider may use a slot.
    /// </summary>
    private const int BufferSize = 11;

    // Shared by every area projectile: hits happen one at a time on the main thread.
    private static Collider[]? colliders;

    public float aoeRadius = 2.5f;
    public int secondryDamagePercentage = 50;
    public LayerMask enemiesLayer;

    protected int secondryDamage;

    public AOEBullet()
    {
        speed = 20f;
        destroyAfter = 3f;
        alive = true;
    }

    public int SecondryDamage => secondryDamage;

    public override void Initialize(int damage, HealthyTarget? target, VelkinKit.DynamicPool<Bullet>? pool, bool aliveByDefault, bool isPlayer)
    {
        base.Initialize(damage, target, pool, aliveByDefault, isPlayer);
        // Integer division rounds down: 15 at 50 percent gives 7, and 1 gives 0.
        secondryDamage = damage * secondryDamagePercentage / 100;
    }

    protected override void Awake() => colliders ??= new Collider[BufferSize];

    protected override void Update()
    {
        if (!alive)
        {
            return;
        }

        if (!HasTarget)
        {
            FlyStraight();
            return;
        }

        if (madeContact || !HomingStep())
        {
            return;
        }

        PlayExplosion();
        var mainTarget = target!;
        mainTarget.TakeDamage(damage, shotByPlayer);
        var buffer = colliders!;
        var count = Physics.OverlapSphereNonAlloc(Transform.Position, aoeRadius, buffer, enemiesLayer);
        var spawned = EnemiesHandler.SpawnedUnitEnemies;
        for (var i = 0; i < count; i++)
        {
            // The lookup needs the collider's own GameObject as key. The main target is skipped
            // because it has already taken the full damage.
            if (spawned.TryGetValue(buffer[i].GameObject, out var enemy)
                && enemy.GetHealthyTarget() is { } health
                && !ReferenceEquals(health, mainTarget))
            {
                health.TakeDamage(secondryDamage, true);
            }

            // The buffer is static, so leftover entries would keep colliders referenced after the
            // blast.
            buffer[i] = null!;
        }

        RestartReturnTimer();
        HideMesh();
        alive = false;
        madeContact = true;
    }
}
