/*
 * Flies in two phases divided by madeContact. Until contact, Update homes on the target given to
 * Initialize; the hit in FirstFlight deals full damage, gathers nearby enemies into targets and
 * sorts them. From then on targets[0] is the enemy being chased: each arrival deals the secondary
 * damage, drops that entry and aims at the next, and alive turns false once the list is empty.
 * Initialize must run before each flight, because it computes the secondary damage and discards
 * targets left from the flight before.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// A projectile that, after its first hit, bounces on to the enemies around the first victim,
/// nearest to it first, each for a share of the damage.
/// </summary>
public class RicochetBullet : Bullet
{
    /// <summary>
    /// One search reports at most 20 colliders, so in a dense crowd some enemies inside the radius
    /// may not be considered.
    /// </summary>
    private const int BufferSize = 20;

    // Shared by every ricochet: hits happen one at a time on the main thread.
    private static readonly Collider[] Colliders = new Collider[BufferSize];
    private static readonly Dictionary<HealthyTarget, float> SqrDistances = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Reads SqrDistances during the sort, so each listed target needs its entry beforehand or the
    /// lookup throws.
    /// </summary>
    private static readonly Comparison<HealthyTarget> ByDistance = static (a, b) => SqrDistances[a].CompareTo(SqrDistances[b]);

    public float detectionRadius = 2.5f;
    public int maxTargets = 5;
    public int secondryDamagePercentage = 50;
    public LayerMask enemiesLayer;

    protected int secondryDamage;
    protected List<HealthyTarget>? targets;
    protected Vector3 firstHitPoint;

    public int SecondryDamage => secondryDamage;

    /// <summary>The enemies still to bounce to, next first.</summary>
    public IReadOnlyList<HealthyTarget> PendingTargets => (IReadOnlyList<HealthyTarget>?)targets ?? [];

    public override void Initialize(int damage, HealthyTarget? target, VelkinKit.DynamicPool<Bullet>? pool, bool aliveByDefault, bool isPlayer)
    {
        base.Initialize(damage, target, pool, aliveByDefault, isPlayer);
        // Integer division drops the fraction: 15 damage at 50 percent gives 7, and 1 gives 0.
        secondryDamage = damage * secondryDamagePercentage / 100;
        if (target.Alive())
        {
            FaceDamagePoint();
        }

        targets?.Clear();
    }

    protected override void Update()
    {
        if (!alive)
        {
            return;
        }

        if (HasTarget && !madeContact)
        {
            FirstFlight();
            return;
        }

        if (targets is null || targets.Count == 0)
        {
            FlyStraight();
            return;
        }

        // Between bounces a vanished target leaves the projectile hanging until its return.
        if (!HasTarget || !HomingStep())
        {
            return;
        }

        PlayExplosion();
        target!.TakeDamage(secondryDamage, shotByPlayer);
        targets.RemoveAt(0);
        if (targets.Count == 0)
        {
            HideMesh();
            alive = false;
        }
        else
        {
            SetTarget(targets[0]);
            FaceDamagePoint();
        }

        RestartReturnTimer();
    }

    private void FirstFlight()
    {
        if (!HomingStep())
        {
            return;
        }

        PlayExplosion();
        var mainTarget = target!;
        mainTarget.TakeDamage(damage, shotByPlayer);
        firstHitPoint = targetDamagePoint!.Position;

        targets ??= [];
        // The search is centred on the bullet, whereas the ordering below is measured from the
        // victim's own position.
        var count = Physics.OverlapSphereNonAlloc(Transform.Position, detectionRadius, Colliders, enemiesLayer);
        var spawned = EnemiesHandler.SpawnedUnitEnemies;
        for (var i = 0; i < count; i++)
        {
            if (spawned.TryGetValue(Colliders[i].GameObject, out var enemy)
                && enemy.GetHealthyTarget() is { } health
                && !ReferenceEquals(health, mainTarget))
            {
                targets.Add(health);
            }

            // The array is static, so a slot left filled would keep its collider referenced long
            // after this hit.
            Colliders[i] = null!;
        }

        if (targets.Count > 0)
        {
            var origin = mainTarget.Transform.Position;
            SqrDistances.Clear();
            for (var i = 0; i < targets.Count; i++)
            {
                // Assigning by key accepts a health that is listed twice, where Add would throw.
                SqrDistances[targets[i]] = Vector3.DistanceSquared(targets[i].Transform.Position, origin);
            }

            targets.Sort(ByDistance);
            SqrDistances.Clear();

            // With the first victim, at most maxTargets enemies are hit.
            if (targets.Count > maxTargets)
            {
                var keep = Math.Max(1, maxTargets - 1);
                targets.RemoveRange(keep, targets.Count - keep);
            }

            SetTarget(targets[0]);
            FaceDamagePoint();
        }
        else
        {
            HideMesh();
            alive = false;
        }

        RestartReturnTimer();
        madeContact = true;
    }
}
