/*
 * Turns a motor's started and stopped events into the IsMoving bool, and a health component's
 * death event into a random death index plus the Die trigger. Awake caches the animator and the
 * motor's health; OnEnable hooks the events and pushes the playback speeds, so it relies on Awake
 * having run. The listeners stay attached while the component is disabled and check
 * IsActiveAndEnabled themselves, until OnDestroy detaches them. Subclasses can override the
 * protected handlers to change what an event does.
 */
using Engine;
using Engine.Animation;

namespace VelkinKit;

/// <summary>Mirrors a navigation motor's moving state into the controller and plays one of its death falls.</summary>
public class NavCharacterMotorAnimator : Component
{
    private static readonly int DeathIndexHash = Animator.StringToHash("Death Index");
    private static readonly int IsMovingHash = Animator.StringToHash("IsMoving");
    private static readonly int DieHash = Animator.StringToHash("Die");
    private static readonly int MoveAnimationSpeedHash = Animator.StringToHash("MoveAnimationSpeed");
    /// <summary>
    /// Slot k is fed from deathAnimationSpeed[k], so the names count from 1 while the indexes count
    /// from 0. A longer deathAnimationSpeed array has no effect without a matching entry here.
    /// </summary>
    private static readonly int[] DeathSpeedHashes =
    [
        Animator.StringToHash("Death1AnimationSpeed"),
        Animator.StringToHash("Death2AnimationSpeed"),
        Animator.StringToHash("Death3AnimationSpeed"),
    ];

    public NavCharacterMotor? motor;
    public bool animateDeath;
    public float moveAnimationSpeed = 1f;
    public int deathAnimationsCount = 1;
    public float[] deathAnimationSpeed = [1f, 1f, 1f];

    protected Animator? animator;
    protected Healthy? healthy;
    protected float movementSpeed;

    private Action? startedListener;
    private Action? stoppedListener;
    private Action? deathListener;
    /// <summary>
    /// The instance the listeners are really attached to, kept apart from the public field so that
    /// a reassigned motor is noticed and the old one can still be detached.
    /// </summary>
    private NavCharacterMotor? subscribedMotor;
    private Healthy? subscribedHealthy;

    public Animator? GetAnimator() => animator;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        if (motor is not null)
        {
            movementSpeed = motor.movementSpeed;
            if (animateDeath)
            {
                // Looked up only if animateDeath is already set at this point; without a health
                // component OnEnable has no death event to hook.
                healthy = motor.GetComponent<Healthy>();
            }
        }
    }

    // Subscribed once per motor and health for the object's life and ignored while disabled:
    // pooled enemies are enabled and disabled on every respawn, and each subscription allocates.
    protected override void OnEnable()
    {
        if (motor is not null && !ReferenceEquals(subscribedMotor, motor))
        {
            // Has to run before subscribedMotor is overwritten, or the previous motor would go on
            // calling this component.
            UnsubscribeMotor();
            // Kept in a field because the later -= must be given the same delegate that was added.
            startedListener ??= () =>
            {
                if (IsActiveAndEnabled)
                {
                    OnStartedMoving();
                }
            };
            stoppedListener ??= () =>
            {
                if (IsActiveAndEnabled)
                {
                    OnStoppedMoving();
                }
            };
            motor.OnStartedMoving += startedListener;
            motor.OnStoppedMoving += stoppedListener;
            subscribedMotor = motor;
        }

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
            healthy.OnDeath += deathListener;
            subscribedHealthy = healthy;
        }

        if (animator is not null && animator.HasController)
        {
            // Written on every enable, so speeds changed in the fields show up at the next enable.
            animator.SetFloat(MoveAnimationSpeedHash, moveAnimationSpeed);
            for (var k = 0; k < DeathSpeedHashes.Length; k++)
            {
                // With a count of 2 and three speeds, slots 0 and 1 are written and the third
                // parameter keeps the controller's value.
                if (deathAnimationSpeed.Length > k && deathAnimationsCount > k)
                {
                    animator.SetFloat(DeathSpeedHashes[k], deathAnimationSpeed[k]);
                }
            }
        }
    }

    protected override void OnDestroy()
    {
        UnsubscribeMotor();
        UnsubscribeHealthy();
    }

    private void UnsubscribeMotor()
    {
        if (subscribedMotor is not null)
        {
            subscribedMotor.OnStartedMoving -= startedListener;
            subscribedMotor.OnStoppedMoving -= stoppedListener;
            subscribedMotor = null;
        }
    }

    private void UnsubscribeHealthy()
    {
        if (subscribedHealthy is not null)
        {
            subscribedHealthy.OnDeath -= deathListener;
            subscribedHealthy = null;
        }
    }

    protected virtual void OnStartedMoving() => animator?.SetBool(IsMovingHash, true);

    protected virtual void OnStoppedMoving() => animator?.SetBool(IsMovingHash, false);

    protected virtual void OnDeath()
    {
        if (!animateDeath || animator is null)
        {
            return;
        }

        if (deathAnimationsCount > 0)
        {
            // Set before the trigger, so the transition that Die starts already sees the new
            // index. With a count of zero or less the index is left alone and Die still fires.
            animator.SetInteger(DeathIndexHash, Rand.Shared.Range(0, deathAnimationsCount));
        }

        animator.SetTrigger(DieHash);
    }
}
