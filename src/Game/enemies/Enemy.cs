using Engine;
using Engine.Animation;
using Engine.Physics;
using VelkinKit;

/// <summary>
/// An enemy's whole mind: chase the player on the walkable area, stop at attack distance, face
/// the player, swing on a cool-down, and land the blow at the animation's hit frame if the
/// player is still close. Traps and missiles can freeze it.
/// </summary>
public partial class Enemy : Component
{
    public static readonly int DefaultAttackTrigger = Animator.StringToHash("Attack");

    public Animator? myAnimator;
    public bool isFlyingEnemy;
    public int attackDamage = 10;
    public float sqrAttackDistance = 2f;
    public float sqrSendDamageDistance = 2f;
    public float attackCooldown = 2f;
    public float firstAttackDelay = 0.25f;

    /// <summary>Freezes every decision; traps and missiles set it directly.</summary>
    [NonSerialized]
    public bool isFrozen;

    protected Healthy? playerHealthy;
    protected HealthyTarget? healthy;
    protected Collider? myCollider;
    protected bool isChasing;
    protected int animatorAttackTrigger = DefaultAttackTrigger;
    protected float sqrDistanceToPlayer;
    protected float nextAttackTime;
    protected bool isAttacking;

    public bool IsChasing => isChasing;

    public float SqrDistanceToPlayer => sqrDistanceToPlayer;

    public float NextAttackTime => nextAttackTime;

    public bool IsFlyingEnemy() => isFlyingEnemy;

    public bool IsAttacking() => isAttacking;

    public Animator? GetAnimator() => myAnimator;

    public HealthyTarget? GetHealthyTarget() => healthy;

    public void SetFrozenState(bool on) => isFrozen = on;

    public void SetAttackingParams(int damage, float atkDist, float sqrSendDmgDist, float atkCooldown, float firstAtkDelay)
    {
        attackDamage = damage;
        sqrAttackDistance = atkDist;
        sqrSendDamageDistance = sqrSendDmgDist;
        attackCooldown = atkCooldown;
        firstAttackDelay = firstAtkDelay;
    }

    protected override void Awake()
    {
        healthy = GetComponent<HealthyTarget>();
        myCollider = GetComponent<Collider>();
        myAnimator ??= GetComponentInChildren<Animator>(true);
        if (healthy is not null)
        {
            healthy.myEnemy = this;
        }
    }
}
