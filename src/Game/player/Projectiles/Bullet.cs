using System.Numerics;
using Engine;
using Engine.Effects;
using VelkinKit;

/// <summary>
/// A pooled projectile that homes on one enemy's damage point, hurts it on arrival, plays its
/// explosion and goes back to its pool once the effect has had time to finish. Projectiles
/// never collide physically: a hit is a distance test against the damage point.
/// </summary>
public class Bullet : Component
{
    /// <summary>Squared distance to the damage point that counts as a hit.</summary>
    public const float ContactSqrDistance = 0.01f;

    public ParticleSystem? explosionPS;
    public ParticleSystem? trailPS;
    public GameObject? mesh;
    public float speed = 20f;
    public float destroyAfter = 3f;

    protected bool alive = true;
    protected HealthyTarget? target;
    protected Transform? targetDamagePoint;
    protected DynamicPool<Bullet>? pool;
    // The return timer. Kept as a due time checked every frame rather than a routine, so the
    // many hits of a busy wave allocate nothing; like a routine it ends with the object.
    protected bool deactivatingPending;
    protected float deactivatingTime;
    protected int damage;
    protected bool madeContact;
    protected bool shotByPlayer;

    /// <summary>Moving and able to hit.</summary>
    public bool IsFlying => alive;

    public bool MadeContact => madeContact;

    public HealthyTarget? Target => target;

    public int Damage => damage;

    /// <summary>A return to the pool is pending.</summary>
    public bool IsReturnPending => deactivatingPending;

    /// <summary>Prepares a projectile just taken from a pool and already placed at the muzzle.</summary>
    public virtual void Initialize(int damage, HealthyTarget? target, DynamicPool<Bullet>? pool, bool aliveByDefault, bool isPlayer)
    {
        this.damage = damage;
        this.pool = pool;
        shotByPlayer = isPlayer;
        this.target = target;
        targetDamagePoint = DamagePointOf(target);
        alive = aliveByDefault;
        madeContact = false;

        // A unit fresh from the pool may still hold the timer of its previous flight.
        deactivatingPending = false;
        if (mesh is not null)
        {
            mesh.SetActive(true);
        }
    }

    public void SetTarget(HealthyTarget? newTarget)
    {
        target = newTarget;
        targetDamagePoint = DamagePointOf(newTarget);
    }

    public void SetAlive(bool value) => alive = value;

    public void SetTrailActive(bool value)
    {
        if (trailPS is null)
        {
            return;
        }

        trailPS.GameObject.SetActive(value);
    }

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

        if (!madeContact && HomingStep())
        {
            HideMesh();
            alive = false;
            PlayExplosion();
            target!.TakeDamage(damage, shotByPlayer);
            RestartReturnTimer();
            madeContact = true;
        }
    }

    protected override void OnDisable() => deactivatingPending = false;

    protected bool HasTarget => target.Alive() && targetDamagePoint is not null && targetDamagePoint.GameObject.Alive();

    /// <summary>
    /// Moves toward the target's damage point by at most one frame's travel and tells whether
    /// the projectile has reached it. The rotation is left as it is.
    /// </summary>
    protected bool HomingStep()
    {
        var goal = targetDamagePoint!.Position;
        var position = VectorUtil.MoveTowards(Transform.Position, goal, speed * Time.DeltaTime);
        Transform.Position = position;
        return Vector3.DistanceSquared(position, goal) < ContactSqrDistance;
    }

    /// <summary>
    /// Flies along its forward direction. A shot with no one to hit would otherwise fly for
    /// ever and never come back to its pool, so it gets the same return timer as a hit.
    /// </summary>
    protected void FlyStraight()
    {
        Transform.Position += Transform.Forward * (speed * Time.DeltaTime);
        if (!IsReturnPending)
        {
            RestartReturnTimer();
        }
    }

    protected void FaceDamagePoint()
    {
        if (targetDamagePoint is null)
        {
            return;
        }

        var to = targetDamagePoint.Position - Transform.Position;
        if (to.LengthSquared() > 1e-8f)
        {
            Transform.Rotation = QuaternionUtil.LookRotation(Vector3.Normalize(to));
        }
    }

    protected void HideMesh()
    {
        if (mesh is not null)
        {
            mesh.SetActive(false);
        }
    }

    protected void PlayExplosion()
    {
        if (explosionPS is not null)
        {
            explosionPS.Play();
        }
    }

    protected void RestartReturnTimer() => DeactivateAfter(destroyAfter);

    /// <summary>Returns the projectile to its pool once <paramref name="delay"/> seconds of game time have passed (replacing a pending return).</summary>
    protected void DeactivateAfter(float delay)
    {
        deactivatingPending = GameObject.ActiveInHierarchy;
        deactivatingTime = Time.GameTime + delay;
    }

    /// <summary>The return timer runs here, apart from the kinds' own frame steps, so none of them can skip it.</summary>
    protected override void LateUpdate()
    {
        if (deactivatingPending && Time.GameTime >= deactivatingTime)
        {
            deactivatingPending = false;
            Deactivate();
        }
    }

    /// <summary>Back to the owning pool, or to the scene-wide bullet pools; a unit neither knows is destroyed.</summary>
    protected void Deactivate()
    {
        if (pool is not null)
        {
            pool.ReleaseUnit(this, true);
            return;
        }

        var globalPools = GlobalPools.Instance;
        if (globalPools is null || !globalPools.ReleaseBulletUnit(this))
        {
            Destroy(GameObject);
        }
    }

    private static Transform? DamagePointOf(HealthyTarget? target)
    {
        if (!target.Alive())
        {
            return null;
        }

        // A target without a marked damage point is aimed at by its root.
        return target!.damageTarget ?? target.Transform;
    }
}
