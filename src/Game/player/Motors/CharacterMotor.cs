using System.Numerics;
using Engine;
using Engine.Navigation;
using VelkinKit.ZTweeners;

namespace VelkinKit;

/// <summary>
/// What every character's movement shares: a speed with an optional saved multiplier, a facing
/// rule with turning rates, push-backs that stay on the walkable area, and the controllable and
/// frozen switches. Concrete motors decide where the motion comes from.
/// </summary>
public class CharacterMotor : Component
{
    /// <summary>Navigation areas 0 and 3: a push never carries a character off them.</summary>
    public const int PushBackAreaMask = 9;

    public enum LookType
    {
        MovementDirection = 0,
        TargetDirection = 1,
        TargetPoint = 2,
    }

    // Read by every frame's steering, so declared first: the runtime lays the first fields of each
    // size out at the front of the object, in the two lines the frame loop fetches ahead of each
    // hook. Further back, a crowd would wait for one more line from memory per character and
    // frame before it could even look for its agent. The agent is the navigation motor's.
    protected bool controllable = true;
    protected bool rampingLookSpeed;
    protected LookType lookType = LookType.MovementDirection;
    protected NavMeshAgent? agent;
    protected Transform? chaseTarget;
    protected Transform? targetPoint;

    public float movementSpeed = 10f;
    public ScriptableFloat? movementSpeedMultiplierSF;
    public float pushBackResistance;
    public float lookAtMovementDirSpeed = 10f;
    public float lookAtTargetDirSpeed = 10f;
    public float switchToMovementDirDuration = 0.5f;
    public EasingType pushBackEasing = new(MotionType.EaseOut, new EasingEquationsParameters(new EaseInOutParameters(2)));

    protected float movementSpeedMultiplier = 1f;
    protected Healthy? myHealthy;
    protected bool isMoving;
    protected Vector3 movementDir;
    protected float curLookSpeed;
    protected Vector3 targetDir;
    protected Vector3 inputDirection;
    // The ramp back to the movement-direction rate (rampingLookSpeed) runs off the clock rather
    // than as a routine: enemies switch rules every time they stop to strike, and a routine each
    // time allocates.
    protected float rampStartTime;
    protected bool isFrozen;

    // One tween per motor, so a new push replaces a running one instead of fighting it.
    protected ZTweenVector3 pushBackTween = new();

    private Action? pushBackStep;
    private Action? deathListener;
    private Action? reviveListener;

    public event Action? OnStartedMoving;

    public event Action? OnStoppedMoving;

    public bool Controllable => controllable;

    public bool IsFrozen => isFrozen;

    public Vector3 MovementDir => movementDir;

    public Vector3 InputDirection => inputDirection;

    public float CurLookSpeed
    {
        get
        {
            AdvanceLookRamp();
            return curLookSpeed;
        }
    }

    public float MovementSpeedMultiplier => movementSpeedMultiplier;

    public Healthy? MyHealthy => myHealthy;

    protected override void Start()
    {
        ResetMovementSpeedMultiplier();
        myHealthy = GetComponent<Healthy>();
        SetLookType(LookType.MovementDirection);
        if (myHealthy is not null)
        {
            deathListener ??= OnDeath;
            reviveListener ??= OnRevive;
            myHealthy.OnDeath += deathListener;
            myHealthy.OnRevive += reviveListener;
        }
    }

    protected override void OnDestroy()
    {
        if (myHealthy is not null && deathListener is not null)
        {
            myHealthy.OnDeath -= deathListener;
            myHealthy.OnRevive -= reviveListener;
        }
    }

    protected virtual void ApplyInput(Vector3 direction) => inputDirection = direction;

    protected virtual void OnDeath() => controllable = false;

    protected virtual void OnRevive() => controllable = true;

    protected virtual void OnMovementMultiplierSFValueChanged(bool hidden)
    {
        if (movementSpeedMultiplierSF is not null)
        {
            movementSpeedMultiplier = movementSpeedMultiplierSF.GetValue();
        }
    }

    /// <summary>Turns toward the facing rule's direction by curLookSpeed × the step of the calling update.</summary>
    protected virtual void HandleRotation() => HandleRotation(Time.DeltaTime);

    /// <summary>Turns by the look rule over <paramref name="deltaTime"/> game seconds.</summary>
    protected void HandleRotation(float deltaTime)
    {
        Vector3 d;
        switch (lookType)
        {
            case LookType.TargetPoint:
                if (targetPoint is null || !targetPoint.GameObject.IsAlive)
                {
                    return;
                }

                d = targetPoint.Position - Transform.Position;
                d.Y = 0f;
                break;
            case LookType.TargetDirection:
                d = targetDir;
                break;
            default:
                d = movementDir;
                break;
        }

        // Straight above or below, or no direction at all: keep the current facing.
        if (d.X * d.X + d.Z * d.Z < 1e-10f)
        {
            return;
        }

        AdvanceLookRamp();
        var wanted = QuaternionUtil.LookRotation(new Vector3(d.X, 0f, d.Z), Vector3.UnitY);
        var current = Transform.Rotation;

        // Already facing there (to about a tenth of a degree): setting the rotation again would
        // only mark the whole model for recomputing, which a standing crowd pays for every frame.
        if (MathF.Abs(Quaternion.Dot(current, wanted)) > 0.9999995f)
        {
            return;
        }

        Transform.Rotation = QuaternionUtil.Slerp(current, wanted, MathF.Min(1f, curLookSpeed * deltaTime));
    }

    protected virtual void OnFreeze()
    {
    }

    protected virtual void OnUnfreeze()
    {
    }

    public virtual void LookAtFixedDirection(Vector3 direction) => targetDir = new Vector3(direction.X, 0f, direction.Z);

    public virtual void LookAtFixedPoint(Transform? point) => targetPoint = point;

    public virtual float GetCurrentNormalizedSpeed() => 0f;

    public void SetLookType(LookType type)
    {
        rampingLookSpeed = false;
        var previous = lookType;
        lookType = type;
        if (type != LookType.MovementDirection)
        {
            curLookSpeed = lookAtTargetDirSpeed;
            return;
        }

        if (previous == LookType.MovementDirection || !GameObject.ActiveInHierarchy)
        {
            curLookSpeed = lookAtMovementDirSpeed;
            return;
        }

        // Coming back from aiming: start turning slowly so the character does not snap round.
        curLookSpeed = 0f;
        rampingLookSpeed = switchToMovementDirDuration > 0.001f;
        rampStartTime = Time.GameTime;
        if (!rampingLookSpeed)
        {
            curLookSpeed = lookAtMovementDirSpeed;
        }
    }

    public void SetFreezeState(bool frozen)
    {
        if (isFrozen == frozen)
        {
            return;
        }

        isFrozen = frozen;
        if (frozen)
        {
            OnFreeze();
        }
        else
        {
            OnUnfreeze();
        }
    }

    public void SetIsControllable(bool value) => controllable = value;

    public void SetMovementSpeedMultiplier(float value) => movementSpeedMultiplier = value;

    public void ResetMovementSpeedMultiplier() =>
        movementSpeedMultiplier = movementSpeedMultiplierSF is not null ? movementSpeedMultiplierSF.GetValue() : 1f;

    /// <summary>Moves the character straight away from the pusher at once, stopping at the walkable edge.</summary>
    public void PushBackImmediate(Vector3 pusherPosition, float power, bool ignoreResistance)
    {
        Transform.Position = PushBackTarget(pusherPosition, power, ignoreResistance);
    }

    /// <summary>Eases the character away from the pusher over the duration; a new push replaces a running one.</summary>
    public void PushBack(Vector3 pusherPosition, float power, float duration, bool ignoreResistance)
    {
        var target = PushBackTarget(pusherPosition, power, ignoreResistance);
        pushBackTween.Stop();

        // An inactive character cannot run the easing; the push is simply not performed.
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }

        pushBackStep ??= ApplyPushBackStep;
        pushBackTween.Construct(Transform.Position, target, duration, this);
        pushBackTween.SetEasingType(pushBackEasing);
        pushBackTween.OnUpdated += pushBackStep;
        pushBackTween.Play();
    }

    public LookType GetLookType() => lookType;

    public Vector3 GetTargetLookDirection() => targetDir;

    public Transform? GetTargetLookPoint() => targetPoint;

    public float GetNormalMovementSpeed() => movementSpeed;

    public float GetPushBackResistance() => pushBackResistance;

    public bool IsMoving() => isMoving;

    public bool IsPushedBack() => pushBackTween.IsPlaying;

    protected void SetMovingState(bool moving)
    {
        if (isMoving == moving)
        {
            return;
        }

        isMoving = moving;
        if (moving)
        {
            OnStartedMoving?.Invoke();
        }
        else
        {
            OnStoppedMoving?.Invoke();
        }
    }

    private Vector3 PushBackTarget(Vector3 pusherPosition, float power, bool ignoreResistance)
    {
        var p = Transform.Position;
        var away = pusherPosition - p;
        away.Y = 0f;
        away = VectorUtil.NormalizedOrZero(away);
        if (!ignoreResistance)
        {
            power *= 1f - pushBackResistance;
        }

        var target = p - away * power;
        if (target != p && NavMesh.Raycast(p, target, out var hit, PushBackAreaMask))
        {
            target = new Vector3(hit.Position.X, p.Y, hit.Position.Z);
        }

        return target;
    }

    private void ApplyPushBackStep()
    {
        if (GameObject.IsAlive)
        {
            Transform.Position = pushBackTween.CurValue;
        }
    }

    private void AdvanceLookRamp()
    {
        if (!rampingLookSpeed)
        {
            return;
        }

        var t = (Time.GameTime - rampStartTime) / switchToMovementDirDuration;
        if (t >= 1f)
        {
            curLookSpeed = lookAtMovementDirSpeed;
            rampingLookSpeed = false;
            return;
        }

        curLookSpeed = MathUtil.LerpUnclamped(0f, lookAtMovementDirSpeed, t);
    }
}
