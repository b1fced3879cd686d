using System.Collections;
using System.Numerics;
using Engine;
using VelkinKit;

/// <summary>
/// A hovering enemy: swoops down to the player when it attacks, flies back afterwards, and drops
/// its model to the ground when it dies. Sits beside an <see cref="Enemy"/>.
/// </summary>
public sealed class FlyingEnemy : Component
{
    public const float MoveDuration = 0.35f;

    public Transform? mesh;
    public EasingType deathMotionType = new(MotionType.EaseIn, new EasingEquationsParameters(new EaseInOutParameters(2)));
    public EasingType attackMotionType = new(MotionType.EaseInOut, new EasingEquationsParameters(new EaseInOutParameters(2)));
    public float attackY = -2f;

    private HealthyTarget? healthy;
    private Healthy? playerHealthy;
    private PlayerMotor? playerMotor;
    private Enemy? enemy;
    private Vector3 originPos;
    private Routine? movingEnum;
    private MoveSteps? moveSteps;
    private bool swooping;
    private Action? deathListener;
    private Action? reviveListener;
    private Action? attackListener;
    private Action? attackEndListener;
    private HealthyTarget? subscribedHealthy;
    private Enemy? subscribedEnemy;

    public bool IsSwooping => swooping;

    /// <summary>Swoops from where it hovers to the player's ground position at the attack height.</summary>
    public void OnAttack()
    {
        if (swooping)
        {
            // The animation's start event and the enemy's own attack both lead here.
            return;
        }

        var player = playerMotor.Alive() ? playerMotor!.Transform : playerHealthy.Alive() ? playerHealthy!.Transform : null;
        if (player is null || (healthy is not null && healthy.IsDead()))
        {
            return;
        }

        swooping = true;
        StopMoving();
        originPos = Transform.Position;
        var p = player.Position;
        StartMoving(originPos, new Vector3(p.X, attackY, p.Z), attackMotionType);
    }

    public void OnAttackEnd()
    {
        if (!swooping)
        {
            return;
        }

        swooping = false;
        StopMoving();
        if (healthy is not null && healthy.IsDead())
        {
            return;
        }

        StartMoving(Transform.Position, originPos, attackMotionType);
    }

    /// <summary>Drops from wherever it is so the model lands on the ground plane.</summary>
    public void OnDeath()
    {
        swooping = false;
        StopMoving();
        var from = Transform.Position;
        var meshHeight = mesh is not null ? mesh.Position.Y : 0f;
        StartMoving(from, new Vector3(from.X, from.Y - meshHeight, from.Z), deathMotionType);
    }

    public IEnumerator Moving(Vector3 from, Vector3 to, EasingType easingType, float duration)
    {
        var start = Time.GameTime;
        while (Time.GameTime < start + duration)
        {
            var e = MotionEquations.GetEaseFloat((Time.GameTime - start) / duration, easingType);
            Transform.Position = from + ((to - from) * e);
            yield return null;
        }

        Transform.Position = to;
    }

    protected override void Awake()
    {
        enemy = GetComponent<Enemy>();
        moveSteps = new MoveSteps(this);
        movingEnum = ReserveRoutine();
    }

    // Subscribed once for the object's life and ignored while disabled: a pooled enemy is
    // enabled and disabled on every respawn, and each subscription to a shared event allocates.
    protected override void OnEnable()
    {
        healthy ??= GetComponent<HealthyTarget>();
        if (healthy is not null && !ReferenceEquals(subscribedHealthy, healthy))
        {
            UnsubscribeHealthy();
            deathListener ??= () =>
            {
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
            healthy.OnDeath += deathListener;
            healthy.OnRevive += reviveListener;
            subscribedHealthy = healthy;
        }

        if (enemy is not null && !ReferenceEquals(subscribedEnemy, enemy))
        {
            UnsubscribeEnemy();
            attackListener ??= () =>
            {
                if (IsActiveAndEnabled)
                {
                    OnAttack();
                }
            };
            attackEndListener ??= () =>
            {
                if (IsActiveAndEnabled)
                {
                    OnAttackEnd();
                }
            };
            enemy.OnAttackStarted += attackListener;
            enemy.OnAttackEnded += attackEndListener;
            subscribedEnemy = enemy;
        }
    }

    protected override void OnDestroy()
    {
        UnsubscribeHealthy();
        UnsubscribeEnemy();
    }

    private void UnsubscribeHealthy()
    {
        if (subscribedHealthy is not null)
        {
            subscribedHealthy.OnDeath -= deathListener;
            subscribedHealthy.OnRevive -= reviveListener;
            subscribedHealthy = null;
        }
    }

    private void UnsubscribeEnemy()
    {
        if (subscribedEnemy is not null)
        {
            subscribedEnemy.OnAttackStarted -= attackListener;
            subscribedEnemy.OnAttackEnded -= attackEndListener;
            subscribedEnemy = null;
        }
    }

    protected override void OnDisable() => swooping = false;

    protected override void Start()
    {
        playerHealthy = LevelManager.PlayerHealthy;
        playerMotor = LevelManager.PlayerMotor;
    }

    private void OnRevive()
    {
        swooping = false;
        StopMoving();
    }

    // Every swoop and every fall restarts the same routine object on the same steps: flyers
    // come and go by the hundred, and a routine per move would allocate on each.
    private void StartMoving(Vector3 from, Vector3 to, EasingType easing)
    {
        if (GameObject.ActiveInHierarchy)
        {
            RestartRoutine(ref movingEnum, (moveSteps ??= new MoveSteps(this)).Begin(from, to, easing, MoveDuration));
        }
    }

    private void StopMoving() => StopRoutine(movingEnum);

    /// <summary>The steps of <see cref="Moving"/>, kept for reuse.</summary>
    private sealed class MoveSteps(FlyingEnemy owner) : IEnumerator
    {
        private Vector3 from;
        private Vector3 to;
        private EasingType easing = new();
        private float start;
        private float duration;
        private bool done;

        public object? Current => null;

        public IEnumerator Begin(Vector3 from, Vector3 to, EasingType easing, float duration)
        {
            this.from = from;
            this.to = to;
            this.easing = easing;
            this.duration = duration;
            start = Time.GameTime;
            done = false;
            return this;
        }

        public bool MoveNext()
        {
            if (done)
            {
                return false;
            }

            if (Time.GameTime < start + duration)
            {
                var e = MotionEquations.GetEaseFloat((Time.GameTime - start) / duration, easing);
                owner.Transform.Position = from + ((to - from) * e);
                return true;
            }

            owner.Transform.Position = to;
            done = true;
            return false;
        }

        public void Reset() => done = true;
    }
}
