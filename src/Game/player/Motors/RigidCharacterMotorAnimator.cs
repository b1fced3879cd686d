/*
 * Drives a character's animator in two steps that share the aim state. FixedUpdate turns the
 * body's velocity into MoveX and MoveZ and eases aimPoint toward lastLookAtPos, which comes from
 * the motor's target point or direction. OnAnimatorIK raises lastIkWeight while the motor has such
 * a target, lowers it otherwise, and points the look-at at aimPoint. A complete fade-out sets
 * resetIKDirection, which makes the next target place aimPoint at once. Both steps stop when
 * healthy reports death.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;

namespace VelkinKit;

/// <summary>
/// Feeds the player's blend tree from the body's velocity and turns head and body toward the
/// aim point while the motor faces a target, blending the look-at in and out.
/// </summary>
public class RigidCharacterMotorAnimator : Component, IAnimatorIKHandler
{
    /// <summary>
    /// Lifts the aim above the character's position: at (2, 0, 3) with a look direction of (0, 0,
    /// 1) the point becomes (2, 1.75, 4).
    /// </summary>
    private const float TargetDirectionAimHeight = 1.75f;

    private static readonly int MoveXHash = Animator.StringToHash("MoveX");
    private static readonly int MoveZHash = Animator.StringToHash("MoveZ");
    private static readonly int MovementSpeedMultiplierHash = Animator.StringToHash("MovementSpeedMultiplier");
    private static readonly int IsHoveringHash = Animator.StringToHash("IsHovering");

    public RigidCharacterMotor? motor;
    public Healthy? healthy;
    public Rigidbody? myBody;
    public Transform? aimPoint;
    public float movementBlendDamper = 1f;
    public float movementBlendDelta = 1f;
    /// <summary>
    /// Weight gained per second: 0.5 takes two seconds from 0 to 1, while the fade-out at 1 takes
    /// one.
    /// </summary>
    public float ikBlendInSpeed = 0.5f;
    public float ikBlendOutSpeed = 1f;
    public float aimSpeed = 1f;
    public ScriptableFloat? movementMultiplierSF;

    // Recomputed from the saved multiplier; public so owners (a character's rig) can scale the walk.
    public float MovementSpeedMultiplier = 1f;

    protected Animator? animator;
    protected float movementSpeed;
    protected float lastIkWeight;
    protected bool reachedFullWeight;
    /// <summary>
    /// Starts true so that the very first target is jumped to as well.
    /// </summary>
    protected bool resetIKDirection = true;
    protected Vector3 lastLookAtPos;
    /// <summary>
    /// The unscaled base. Each recompute multiplies this rather than the last product, so repeated
    /// changes do not compound: a base of 1.5 with a saved 1.2 gives 1.8 every time.
    /// </summary>
    protected float originalMovementSpeedMultiplier;

    private Action<bool>? multiplierListener;

    public float LastIkWeight => lastIkWeight;

    public Vector3 LastLookAtPos => lastLookAtPos;

    public void SetHoveringState(bool hovering) => animator?.SetBool(IsHoveringHash, hovering);

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        // Detached so that the character's own movement and turning do not drag the aim point
        // along; only the code below moves it.
        aimPoint?.SetParent(null);
        originalMovementSpeedMultiplier = animator is not null && animator.HasParameter(MovementSpeedMultiplierHash)
            ? animator.GetFloat(MovementSpeedMultiplierHash)
            : 1f;
        if (motor is not null)
        {
            // Copied once, so the motor must be assigned before Awake. While it is zero,
            // FixedUpdate skips the blend parameters and so avoids dividing by it.
            movementSpeed = motor.movementSpeed;
        }

        RecomputeMultiplier();
    }

    protected override void OnEnable()
    {
        if (movementMultiplierSF is not null)
        {
            multiplierListener ??= OnMultiplierChanged;
            movementMultiplierSF.OnChange += multiplierListener;
        }
    }

    protected override void OnDisable()
    {
        if (movementMultiplierSF is not null && multiplierListener is not null)
        {
            movementMultiplierSF.OnChange -= multiplierListener;
        }
    }

    protected override void FixedUpdate()
    {
        if (healthy is not null && healthy.IsDead())
        {
            return;
        }

        if (animator is not null && myBody is not null && movementSpeed != 0f)
        {
            // Local space makes the blend depend on facing: walking backward gives a negative Z.
            // Moving forward at 3 with a movementSpeed of 6 gives MoveZ 0.5 before damping.
            var v = Transform.InverseTransformDirection(myBody.Velocity);
            animator.SetFloat(MoveXHash, v.X / movementSpeed, movementBlendDamper, movementBlendDelta);
            animator.SetFloat(MoveZHash, v.Z / movementSpeed, movementBlendDamper, movementBlendDelta);
            animator.SetFloat(MovementSpeedMultiplierHash, MovementSpeedMultiplier);
        }

        if (motor is null)
        {
            return;
        }

        switch (motor.GetLookType())
        {
            case CharacterMotor.LookType.TargetPoint:
                var point = motor.GetTargetLookPoint();
                // A missing or dead point leaves lastLookAtPos as it was, so the aim holds on the
                // last known place.
                if (point is not null && point.GameObject.IsAlive)
                {
                    lastLookAtPos = point.Position;
                }

                JumpAimPointIfReset();
                break;
            case CharacterMotor.LookType.TargetDirection:
                lastLookAtPos = Transform.Position + motor.GetTargetLookDirection() + new Vector3(0f, TargetDirectionAimHeight, 0f);
                JumpAimPointIfReset();
                break;
        }

        if (aimPoint is not null)
        {
            // Runs for every look type, so the aim still settles on the last target while the
            // weight fades out. With aimSpeed 1 and a step of 0.02 it covers 2% of the remaining
            // gap; the clamp stops it overshooting.
            aimPoint.Position = Vector3.Lerp(aimPoint.Position, lastLookAtPos, MathUtil.Clamp01(aimSpeed * Time.DeltaTime));
        }
    }

    public void OnAnimatorIK(int layerIndex)
    {
        if (animator is null || motor is null || (healthy is not null && healthy.IsDead()))
        {
            return;
        }

        var dt = Time.DeltaTime;
        if (motor.GetLookType() != CharacterMotor.LookType.MovementDirection)
        {
            // Once full, the weight is left alone until a return to MovementDirection clears the
            // flag.
            if (!reachedFullWeight)
            {
                lastIkWeight += ikBlendInSpeed * dt;
                if (lastIkWeight >= 1f)
                {
                    lastIkWeight = 1f;
                    reachedFullWeight = true;
                }
            }
        }
        else
        {
            reachedFullWeight = false;
            lastIkWeight -= ikBlendOutSpeed * dt;
            // Only a value below zero counts as faded out: 0.01 minus 0.02 is clamped to 0 and
            // arms the jump. Landing on exactly 0 sets no look-at, and the next call with a
            // positive step gets here.
            if (lastIkWeight < 0f)
            {
                lastIkWeight = 0f;
                resetIKDirection = true;
                return;
            }
        }

        if (lastIkWeight > 0f && aimPoint is not null)
        {
            animator.SetLookAtWeight(lastIkWeight, lastIkWeight, lastIkWeight);
            // Uses the eased aimPoint rather than lastLookAtPos, so the head does not snap when
            // the target changes mid-blend.
            animator.SetLookAtPosition(aimPoint.Position);
        }
    }

    private void JumpAimPointIfReset()
    {
        if (resetIKDirection && aimPoint is not null)
        {
            aimPoint.Position = lastLookAtPos;
            resetIKDirection = false;
        }
    }

    /// <summary>
    /// The event's bool is ignored; the current value is read again from the saved float.
    /// </summary>
    private void OnMultiplierChanged(bool hidden) => RecomputeMultiplier();

    private void RecomputeMultiplier()
    {
        if (movementMultiplierSF is not null)
        {
            // Replaces whatever an owner last wrote to the public field. Without a saved float the
            // field is never touched here.
            MovementSpeedMultiplier = originalMovementSpeedMultiplier * movementMultiplierSF.GetValue();
        }
    }
}
