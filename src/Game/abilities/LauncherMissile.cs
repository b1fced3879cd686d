/*
 * Carries the missile through one flight cycle: Launch detaches it from the launcher, Update
 * steers it each frame, Explode deals the hit and the freeze, and a delayed Reset puts it back. If
 * the target is lost on the way, it flies straight on and returns without a blast. isMoving gates
 * the flight, while deactivatingEnum holds the pending return. The object stays active after the
 * burst with only its mesh and launch effect switched off, because the return and thaw routines
 * run on it.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Physics;
using VelkinKit;

/// <summary>
/// The launcher arm's one homing missile: flies to its target, bursts into a freezing blast and
/// comes back onto the launcher a few seconds later.
/// </summary>
public sealed partial class LauncherMissile : Component
{
    /// <summary>
    /// Squared, so the missile counts as arrived within 0.1 units.
    /// </summary>
    public const float ArriveSqrDistance = 0.01f;
    public const float ScaleInDuration = 0.25f;

    public LauncherArm? launcherArm;
    public GameObject? mesh;
    public float speed = 20f;
    public float resetAfter = 3f;
    public int targetLayerMask = 1 << EnemyTemplate.EnemyLayer;
    public Color freezeColor = new(0f, 1f, 1f, 1f);

    /// <summary>Seconds an enemy stays frozen.</summary>
    public ScriptableFloat? coolDownSF;

    /// <summary>Blast radius.</summary>
    public ScriptableFloat? explosionSizeSF;
    public float explosionVFXSizeRatio = 0.25f;
    public FloatRange explosionVFXSizeRange = new(0.5f, 2.5f);
    public GameObject? launchVFX;

    /// <summary>Where the missile rests between flights.</summary>
    public Transform? parent;

    private readonly Collider[] nearestTargets = new Collider[100];
    private Vector3 defaultPos;
    private Vector3 defaultScale = Vector3.One;
    private Quaternion defaultRotation = Quaternion.Identity;
    private bool isMoving;
    private HealthyTarget? target;
    private Transform? targetDamagePoint;
    private Routine? deactivatingEnum;
    private int damage;
    private CompactRoutines.Execution? scaleInStep;
    private Action? scaleInEnd;

    public bool IsMoving => isMoving;

    public HealthyTarget? Target => target;

    public bool IsReturning => deactivatingEnum is not null;

    /// <summary>
    /// Call this only when IsReturning is false: a pending return is not stopped here, and its
    /// Reset would pull the missile back in mid-flight.
    /// </summary>
    public void Launch(int damage, HealthyTarget target)
    {
        this.damage = damage;
        SetTarget(target);
        launchVFX?.SetActive(true);
        isMoving = true;
        Transform.SetParent(null, worldPositionStays: true);
    }

    public void SetTarget(HealthyTarget target)
    {
        this.target = target;
        targetDamagePoint = target.GetDamageTarget() ?? target.Transform;
    }

    public void Explode()
    {
        isMoving = false;
        var radius = explosionSizeSF is null ? 0f : explosionSizeSF.GetValue();
        var fx = launcherArm?.RequestExplosion();
        if (fx is not null)
        {
            fx.Transform.Position = Transform.Position;
            // The effect grows with the blast but stays within its range. With the defaults,
            // radius 4 gives scale 1, radius 1 gives 0.25 raised to 0.5, and radius 20 gives 5 cut
            // to 2.5.
            var s = Math.Clamp(radius * explosionVFXSizeRatio, explosionVFXSizeRange.Min, explosionVFXSizeRange.Max);
            fx.Transform.LocalScale = new Vector3(s, s, s);
        }

        // The direct hit comes before DoDamage, which skips the dead, so a target killed here is
        // not frozen as well.
        if (damage > 0 && target is not null && !target.IsDead())
        {
            target.TakeDamage(damage, true);
        }

        launchVFX?.SetActive(false);
        RestartReturnTimer();
        mesh?.SetActive(false);
        DoDamage();
    }

    /// <summary>Back on the launcher, scaling in from nothing.</summary>
    public void Reset()
    {
        isMoving = false;
        launchVFX?.SetActive(false);
        Transform.SetParent(parent, worldPositionStays: true);
        Transform.LocalPosition = defaultPos;
        Transform.LocalRotation = defaultRotation;
        Transform.LocalScale = Vector3.Zero;
        mesh?.SetActive(true);
        // Cleared only after the move, so the jump back to the launcher leaves no streak.
        if (GetComponent<TrailRenderer>() is { } trail)
        {
            trail.Clear();
        }

        scaleInStep ??= t => Transform.LocalScale = Vector3.Lerp(Vector3.Zero, defaultScale, MathUtil.Clamp01(t));
        scaleInEnd ??= () => Transform.LocalScale = defaultScale;
        CompactRoutines.StartCompactRoutine(this, 0f, ScaleInDuration, scaleInStep, null, scaleInEnd);
    }

    /// <summary>
    /// Records the resting pose that Reset restores, so the missile must sit on its launcher when
    /// this runs. An assigned parent is kept; otherwise the current one is used.
    /// </summary>
    protected override void Start()
    {
        defaultPos = Transform.LocalPosition;
        defaultScale = Transform.LocalScale;
        defaultRotation = Transform.LocalRotation;
        parent ??= Transform.Parent;
    }

    protected override void Update()
    {
        if (!isMoving)
        {
            return;
        }

        var step = speed * Time.DeltaTime;
        if (TargetExists() && targetDamagePoint is not null)
        {
            var goal = targetDamagePoint.Position;
            var to = goal - Transform.Position;
            if (to.LengthSquared() > ArriveSqrDistance)
            {
                var length = to.Length();
                // The last step snaps to the goal instead of overshooting. At speed 20 and a 0.02
                // second frame the step is 0.4, so with 0.3 left the missile lands exactly on the
                // goal and explodes on the next update. Length is above 0.1 here, so the division
                // cannot meet zero.
                Transform.Position = length <= step ? goal : Transform.Position + (to / length * step);
                Transform.Rotation = QuaternionUtil.LookRotation(to, Vector3.UnitY);
            }
            else
            {
                Explode();
            }

            return;
        }

        // The target is gone (killed, pooled): fly straight on and come back later.
        if (deactivatingEnum is null)
        {
            deactivatingEnum = StartRoutine(ReturnAfterDelay());
        }

        Transform.Position += Transform.Forward * step;
    }

    protected override void OnDisable()
    {
        // Routines end with the object. A handle left set would look like a running timer, and a
        // missile that lost its target would then never be sent back.
        deactivatingEnum = null;
        ForgetFrozenOnDisable();
    }

    /// <summary>A pooled enemy that died or went back to its pool is no target: the missile must not chase a corpse.</summary>
    private bool TargetExists() =>
        target is not null && target.IsAlive && target.GameObject.ActiveInHierarchy && !target.IsDead();

    /// <summary>
    /// Replaces a timer that a lost target may have started, so the full delay counts from the
    /// blast.
    /// </summary>
    private void RestartReturnTimer()
    {
        StopRoutine(deactivatingEnum);
        deactivatingEnum = StartRoutine(ReturnAfterDelay());
    }

    private IEnumerator ReturnAfterDelay()
    {
        yield return new WaitForSeconds(resetAfter);
        // Cleared first, so IsReturning is already false once the missile is back.
        deactivatingEnum = null;
        Reset();
    }
}
