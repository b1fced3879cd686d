/*
 * Homes on its target for the first hit, then flies level along its facing and sweeps a box for
 * further enemies until penetrationCount hits are made. curPenetrationCount picks the stage in
 * Update: 0 homes, or flies straight without a target, and higher values below the limit run
 * FlyThrough. EndIfSpent stops the flight at the limit. Each hit restarts the base return timer,
 * and Initialize resets the per-flight state because units are reused.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// A projectile that, after its first hit, flies on flat through further enemies (a box sweep
/// each frame), each hit weaker than the last.
/// </summary>
public class PenetratingBullet : Bullet
{
    /// <summary>
    /// Includes the first hit: 2 means the target and one more enemy.
    /// </summary>
    public int penetrationCount = 2;
    public LayerMask enemiesLayer;
    /// <summary>
    /// When true, later hits all deal penetrationDamage; otherwise each cuts the previous one. From
    /// 100 at 25 percent the second and third hits deal 75 and 75, or 75 and 56.
    /// </summary>
    public bool unitePenetrationDamage;
    public float damagePercentageReductionPerPenetration = 25f;
    public Vector3 boxHalfExtents = new(0.2f, 0.2f, 0.05f);
    public bool canPushBack;
    public bool pushBackPenetratedTargets;
    public float pushBackAmount = 0.25f;
    public float pushBackDuration = 0.05f;

    protected int curPenetrationCount;
    protected float penetrationDamage;
    protected Vector3 prevPosition;
    protected Vector3 curPosition;
    protected float curDamage;

    public int CurPenetrationCount => curPenetrationCount;

    public override void Initialize(int damage, HealthyTarget? target, VelkinKit.DynamicPool<Bullet>? pool, bool aliveByDefault, bool isPlayer)
    {
        base.Initialize(damage, target, pool, aliveByDefault, isPlayer);
        if (target.Alive())
        {
            // Homing never turns the projectile, so the facing set here is the line it follows
            // after the first hit.
            FaceDamagePoint();
        }

        curDamage = damage;
        // The cut is truncated before it is subtracted: 10 at 25 percent loses 2, leaving 8.
        penetrationDamage = damage - (int)(damage * damagePercentageReductionPerPenetration / 100f);
        curPenetrationCount = 0;

        // The push of a hit in the very first frame comes from the muzzle, not from where this
        // unit ended its previous flight.
        prevPosition = Transform.Position;
    }

    protected override void Update()
    {
        if (!alive)
        {
            return;
        }

        if (HasTarget && curPenetrationCount == 0)
        {
            if (!madeContact && HomingStep())
            {
                curPenetrationCount++;
                PlayExplosion();
                target!.TakeDamage(damage, shotByPlayer);
                if (canPushBack)
                {
                    PushBack(target.myEnemy);
                }

                RestartReturnTimer();
                EndIfSpent();
            }
        }
        else if (curPenetrationCount > 0 && curPenetrationCount < penetrationCount)
        {
            FlyThrough();
        }
        else
        {
            FlyStraight();
        }

        // Stored after the move, so the next frame's sweep starts where this one ended and a push
        // comes from behind the projectile.
        prevPosition = Transform.Position;
    }

    private void FlyThrough()
    {
        var forward = Transform.Forward;
        // Drops any tilt left from aiming at a higher or lower point. A purely vertical facing
        // becomes zero, which means no movement and no sweep.
        forward.Y = 0f;
        forward = VectorUtil.NormalizedOrZero(forward);
        var travel = speed * Time.DeltaTime;
        Transform.Position += forward * travel;
        curPosition = Transform.Position;
        // The sweep covers the stretch just travelled, so a fast projectile does not skip an enemy
        // between frames: at speed 20 and 0.02 seconds that is 0.4 units. The first target is
        // excluded because the sweep begins right beside it.
        if (forward == Vector3.Zero
            || !Physics.BoxCast(prevPosition, boxHalfExtents, forward, out var hit, Transform.Rotation, travel, enemiesLayer)
            || !EnemiesHandler.SpawnedUnitEnemies.TryGetValue(hit.Collider.GameObject, out var enemy)
            || enemy.GetHealthyTarget() is not { } health
            || ReferenceEquals(health, target))
        {
            return;
        }

        curPenetrationCount++;
        PlayExplosion();
        if (damagePercentageReductionPerPenetration > 0f)
        {
            curDamage = unitePenetrationDamage
                ? penetrationDamage
                : curDamage - damagePercentageReductionPerPenetration * curDamage / 100f;
        }

        // Only the dealt amount is truncated; curDamage keeps its fraction for the next cut.
        health.TakeDamage((int)curDamage, shotByPlayer);
        if (canPushBack && pushBackPenetratedTargets)
        {
            PushBack(enemy);
        }

        RestartReturnTimer();
        EndIfSpent();
    }

    private void PushBack(Enemy? enemy)
    {
        // Only characters that walk the walkable area can be pushed through it.
        var motor = enemy.Alive() ? enemy!.GetMotor() : null;
        motor?.PushBack(prevPosition, pushBackAmount, pushBackDuration, false);
    }

    private void EndIfSpent()
    {
        // Stopping here does not cancel the return timer, which runs in LateUpdate whether or not
        // the projectile is alive.
        if (curPenetrationCount >= penetrationCount)
        {
            HideMesh();
            alive = false;
            madeContact = true;
        }
    }
}
