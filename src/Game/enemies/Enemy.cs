using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using VelkinKit;

/// <summary>
/// An enemy's whole mind: chase the player on the walkable area, stop at attack distance, face
/// the player, swing on a cool-down, and land the blow at the animation's hit frame if the
/// player is still close. Traps and missiles can freeze it.
/// </summary>
public partial class Enemy : Component
{
    public static readonly int DefaultAttackTrigger = Animator.StringToHash("Attack");

    /// <summary>Freezes every decision; traps and missiles set it directly.</summary>
    [NonSerialized]
    public bool isFrozen;

    // What every frame's decision reads first, declared ahead of the rest: the runtime lays the
    // first fields of each size out at the front of the object, in the two lines the frame loop
    // fetches ahead of each hook, so a crowd waits for its view answers without first waiting
    // for a line further back to find them.
    //
    // False only while the health is known to be alive: every death, the start-up one included,
    // raises one of the two death events, and those set it again. A crowd then decides without
    // reading its health objects, each a separate fetch from memory.
    private bool mayBeDead = true;

    // Out of view and far from the player, an enemy decides on one frame in this many (and so
    // does its motor): it cannot come within reach of the player in that time, and a crowd of
    // thousands mostly stands off screen. Past the crowd budget, in view but far as well.
    private int stride = 1;
    private CullGroup? cullGroup;

    // Whether the rest above is the crowd's (in view, far, crowd past its budget), kept to its
    // motor's phase so a crowd that crosses the budget at once does not think all on one frame.
    private bool staggered;
    private bool turnEveryFrame;
    private int lodPhase;

    // The agents walking the level: every living enemy has its agent enabled, every corpse has
    // it off, so their count is the living crowd without anyone keeping a tally.
    private NavigationSystem? crowd;

    protected PlayerMotor? playerMotor;
    protected Healthy? playerHealthy;

    public Animator? myAnimator;
    public bool isFlyingEnemy;
    public int attackDamage = 10;
    public float sqrAttackDistance = 2f;
    public float sqrSendDamageDistance = 2f;
    public float attackCooldown = 2f;
    public float firstAttackDelay = 0.25f;

    protected NavCharacterMotor? motor;
    protected HealthyTarget? healthy;
    protected Collider? myCollider;
    protected bool isChasing;
    protected int animatorAttackTrigger = DefaultAttackTrigger;
    protected float sqrDistanceToPlayer;
    protected float nextAttackTime;
    protected bool isAttacking;

    /// <summary>Squared distance from the player beyond which an enemy out of view thinks less often.</summary>
    public const float SqrUnwatchedDistance = 64f;

    /// <summary>Squared distance beyond which an enemy out of view thinks less often still.</summary>
    public const float SqrFarDistance = 256f;

    /// <summary>
    /// On how many frames an enemy out of view decides once: 4 beyond 8 metres, 8 beyond 16 (twice
    /// that past the crowd budget). At a run's pace it covers well under a metre between two
    /// decisions (under two past the budget), far from anything it could reach, and its agent
    /// still moves it on every frame.
    /// </summary>
    public static int UnwatchedStride(float sqrDistance) => sqrDistance > SqrFarDistance ? 8 : 4;

    /// <summary>
    /// The living crowd past which enemies in view but far from the player think less often too,
    /// and the unseen less often still.
    /// A real wave has tens to a couple of hundred living, and a thousand chasing the player still
    /// fit their whole frame in under 2 ms at full rate on one core: only a crowd well past that
    /// gives up anything a player could see.
    /// </summary>
    public const int CrowdBudget = 1500;

    /// <summary>
    /// Squared distance within which an enemy always decides on every frame, however big the
    /// crowd: at a run's pace, with the player running at it, it closes under 0.4 m between two
    /// decisions outside it, and no enemy reaches half as far.
    /// </summary>
    public const float SqrCrowdNearDistance = 16f;

    /// <summary>
    /// On how many frames an enemy in view decides once while the crowd is past its budget, by
    /// its squared distance and reach: every frame within 4 metres or twice its reach, 2 out to
    /// 16 metres, 4 beyond. Each enemy keeps its own phase, so every frame takes an even share.
    /// </summary>
    public static int CrowdStride(float sqrDistance, float sqrReach) =>
        sqrDistance <= SqrCrowdNearDistance || sqrDistance <= 4f * sqrReach ? 1 : sqrDistance > SqrFarDistance ? 4 : 2;

    private Action? deathListener;
    private Action? reviveListener;
    private HealthyTarget? subscribedHealthy;
    private Action? immediateDeathListener;

    /// <summary>Raised when an attack starts and when it ends (a hovering enemy swoops on them).</summary>
    public event Action? OnAttackStarted;

    public event Action? OnAttackEnded;

    public bool IsChasing => isChasing;

    public float SqrDistanceToPlayer => sqrDistanceToPlayer;

    public float NextAttackTime => nextAttackTime;

    public bool IsFlyingEnemy() => isFlyingEnemy;

    public bool IsAttacking() => isAttacking;

    public Animator? GetAnimator() => myAnimator;

    public HealthyTarget? GetHealthyTarget() => healthy;

    public NavCharacterMotor? GetMotor() => motor;

    public void SetFrozenState(bool on) => isFrozen = on;

    public void SetAttackingParams(int damage, float atkDist, float sqrSendDmgDist, float atkCooldown, float firstAtkDelay)
    {
        attackDamage = damage;
        sqrAttackDistance = atkDist;
        sqrSendDamageDistance = sqrSendDmgDist;
        attackCooldown = atkCooldown;
        firstAttackDelay = firstAtkDelay;
    }

    /// <summary>Stops the motor and faces the player.</summary>
    public void StopChasing()
    {
        if (motor is not null)
        {
            motor.Stop(false);
            motor.SetLookType(CharacterMotor.LookType.TargetPoint);
            motor.LookAtFixedPoint(PlayerTransform);
        }

        isChasing = false;
    }

    public void Attack()
    {
        isAttacking = true;
        healthy?.SetCanPlayGotHitAnimation(false);
        nextAttackTime = Time.GameTime + attackCooldown;
        myAnimator?.SetTrigger(animatorAttackTrigger);
        OnAttackStarted?.Invoke();
    }

    /// <summary>The attack animation's hit frame: the blow lands if the player was still close last frame.</summary>
    public void SendAttackDamage()
    {
        if (healthy is not null && healthy.IsDead())
        {
            return;
        }

        if (sqrDistanceToPlayer < sqrSendDamageDistance)
        {
            playerHealthy?.TakeDamage(attackDamage, false);
        }
    }

    /// <summary>The attack animation's end.</summary>
    public void EndAttack()
    {
        var was = isAttacking;
        isAttacking = false;
        healthy?.SetCanPlayGotHitAnimation(true);
        if (was)
        {
            OnAttackEnded?.Invoke();
        }
    }

    public void OnDeath()
    {
        SetNavigationAndCollider(false);
        ClearAttackState();
    }

    public void OnRevive()
    {
        SetNavigationAndCollider(true);
        ClearAttackState();

        // A pooled enemy comes back fresh: a freeze from its previous life would hold it forever.
        isFrozen = false;
        motor?.SetFreezeState(false);
        Watch(1, false);
        isChasing = false;
        nextAttackTime = 0f;
    }

    protected Transform? PlayerTransform => playerMotor.Alive() ? playerMotor!.Transform : playerHealthy.Alive() ? playerHealthy!.Transform : null;

    protected override void Awake()
    {
        motor = GetComponent<NavCharacterMotor>();
        healthy = GetComponent<HealthyTarget>();
        myCollider = GetComponent<Collider>();
        cullGroup = GetComponent<CullGroup>();
        if (motor is not null && GetComponent<NavMeshAgent>() is not null)
        {
            crowd = NavMesh.System;
            lodPhase = motor.LodPhase;
        }
        myAnimator ??= GetComponentInChildren<Animator>(true);
        if (healthy is not null)
        {
            healthy.myEnemy = this;
        }

        // The model's animator may sit on a child; its events must still reach this enemy.
        if (myAnimator is not null && !ReferenceEquals(myAnimator.GameObject, GameObject) && myAnimator.GetComponent<EnemyAnimationEvents>() is null)
        {
            myAnimator.GameObject.AddComponent<EnemyAnimationEvents>().enemy = this;
        }
    }

    // Subscribed once for the object's life and ignored while disabled: a pooled enemy is
    // enabled and disabled on every respawn, and each subscription to a shared event allocates.
    protected override void OnEnable()
    {
        if (healthy is null || ReferenceEquals(subscribedHealthy, healthy))
        {
            return;
        }

        Unsubscribe();
        deathListener ??= () =>
        {
            mayBeDead = true;
            if (IsActiveAndEnabled)
            {
                OnDeath();
            }
        };
        reviveListener ??= () =>
        {
            if (IsActiveAndEnabled)
            {
                OnRevive();
            }
        };
        immediateDeathListener ??= () => mayBeDead = true;
        healthy.OnDeath += deathListener;
        healthy.OnImmediateDeathAnimation += immediateDeathListener;
        healthy.OnRevive += reviveListener;
        subscribedHealthy = healthy;
        mayBeDead = true;
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (subscribedHealthy is not null)
        {
            subscribedHealthy.OnDeath -= deathListener;
            subscribedHealthy.OnImmediateDeathAnimation -= immediateDeathListener;
            subscribedHealthy.OnRevive -= reviveListener;
            subscribedHealthy = null;
        }
    }

    protected override void Start() => FindPlayer();

    protected override void Update()
    {
        if (isFrozen)
        {
            return;
        }

        if (mayBeDead)
        {
            if (healthy is not null && healthy.IsDead())
            {
                return;
            }

            mayBeDead = subscribedHealthy is null;
        }

        if (playerHealthy is null && playerMotor is null)
        {
            FindPlayer();
        }

        var player = PlayerTransform;
        if (player is null)
        {
            return;
        }

        if (playerHealthy is not null && playerHealthy.IsDead())
        {
            if (isChasing)
            {
                StopChasing();
            }

            return;
        }

        sqrDistanceToPlayer = System.Numerics.Vector3.DistanceSquared(Transform.Position, player.Position);
        if (cullGroup is null)
        {
            Watch(1, false);
        }
        else if (sqrDistanceToPlayer > SqrUnwatchedDistance && !cullGroup.IsVisible)
        {
            if (crowd is { AgentCount: > CrowdBudget })
            {
                // Past the budget the unseen think half as often again, each on its own phase.
                Watch(2 * UnwatchedStride(sqrDistanceToPlayer), true);
                RestUpdate(NavCharacterMotor.StaggeredRest(stride, lodPhase));
            }
            else
            {
                Watch(UnwatchedStride(sqrDistanceToPlayer), false);
                RestUpdate(stride - 1);
            }
        }
        else if (crowd is { AgentCount: > CrowdBudget } && CrowdStride(sqrDistanceToPlayer, sqrAttackDistance) is > 1 and var crowdStride)
        {
            // Within eight metres the turn is plain to see: the motor keeps turning on every
            // frame by its agent's fresh heading and only re-aims on its own frames.
            Watch(crowdStride, true, sqrDistanceToPlayer <= SqrUnwatchedDistance);
            RestUpdate(NavCharacterMotor.StaggeredRest(stride, lodPhase));
        }
        else
        {
            Watch(1, false);
        }

        var wasChasing = isChasing;
        if (isChasing && sqrDistanceToPlayer < sqrAttackDistance)
        {
            StopChasing();
        }
        else if (!isChasing && !isAttacking && sqrDistanceToPlayer > sqrAttackDistance)
        {
            if (motor is not null)
            {
                motor.SetLookType(CharacterMotor.LookType.MovementDirection);
                motor.ChaseTarget(player);
            }

            isChasing = true;
        }

        if (sqrDistanceToPlayer < sqrAttackDistance)
        {
            var now = Time.GameTime;
            if (wasChasing && now > nextAttackTime)
            {
                nextAttackTime = now + firstAttackDelay;
            }

            if (now > nextAttackTime)
            {
                if (isChasing)
                {
                    StopChasing();
                }

                Attack();
            }
        }
    }

    private void Watch(int newStride, bool staggered, bool turnEveryFrame = false)
    {
        if (stride == newStride && this.staggered == staggered && this.turnEveryFrame == turnEveryFrame)
        {
            return;
        }

        stride = newStride;
        this.staggered = staggered;
        this.turnEveryFrame = turnEveryFrame;
        if (motor is not null)
        {
            motor.Stride = turnEveryFrame ? 1 : newStride;
            motor.AimStride = turnEveryFrame ? newStride : 1;
            motor.Staggered = staggered;
        }
    }

    private void FindPlayer()
    {
        playerMotor = LevelManager.PlayerMotor;
        playerHealthy = LevelManager.PlayerHealthy;
    }

    /// <summary>
    /// An enemy killed mid-swing never gets its attack's end event (the death animation replaces
    /// it); without this it comes back from its pool still "attacking" and never chases again.
    /// </summary>
    private void ClearAttackState()
    {
        var was = isAttacking;
        isAttacking = false;
        healthy?.SetCanPlayGotHitAnimation(true);
        if (was)
        {
            OnAttackEnded?.Invoke();
        }
    }

    private void SetNavigationAndCollider(bool on)
    {
        var agent = motor?.Agent();
        if (agent is not null)
        {
            agent.Enabled = on;
        }

        if (myCollider is not null)
        {
            myCollider.Enabled = on;
        }
    }

    // The stock controllers name their attack events "Hit" and "AttackEnd".
    private void Hit() => SendAttackDamage();

    private void AttackEnd() => EndAttack();
}
