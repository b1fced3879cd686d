/*
 * Runs the robot's cycle, from cooldown to rising, searching, firing and shrinking. OnActivate
 * holds the weapon and shows the robot, after which a search repeated by name switches the fire on
 * or off by distance. The first fire starts a sweep whose end, in AfterSweeps, puts out the fire,
 * hides the robot and only then releases the weapon. Update moves the base after the player, while
 * FixedUpdate deals damage only when the robot is both fully out and firing. If no enemy comes
 * near, no sweep starts and the robot stays out.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Effects;
using Engine.Physics;
using VelkinKit;

/// <summary>
/// A small robot that grows out of the ground, trails the player and, while an enemy is near,
/// sweeps a cone of fire left and right, burning every enemy in a box in front of it once a
/// second. After its firing time it shrinks away and the cooldown restarts.
/// </summary>
public sealed partial class FlameThrower : SecondaryWeapon
{
    /// <summary>
    /// The most colliders one damage check can take in; overlaps beyond this number are left out of
    /// that check.
    /// </summary>
    public const int BufferSize = 50;
    public const float ShowDuration = 1.5f;
    public const float HideDuration = 1f;
    public const float SearchInterval = 0.5f;
    /// <summary>
    /// The repeated call is started and cancelled by this name, so both must use the same constant
    /// and the method must keep a matching name.
    /// </summary>
    public const string SearchMethod = nameof(FindNearestEnemies);
    public static readonly int IsFiringHash = Animator.StringToHash("IsFiring");

    public ScriptableFloat? attackDamageSF;
    public float rotateAngle = 45f;
    public float baseRotationSpeed = 1f;
    public float baseFollowPlayerSpeed = 5f;
    public float fullOscillationDuration = 1f;
    public float fireDuration = 6f;
    /// <summary>
    /// A bit mask, not a layer number: it has the single bit of the enemy layer set.
    /// </summary>
    public int targetLayerMask = 1 << EnemyTemplate.EnemyLayer;
    public float baseY = 0.6f;
    public float damageCoolDown = 1f;
    public EasingType rotatingEasingType = new(MotionType.EaseInOut, new EasingEquationsParameters());
    public float stopCooldown = 1f;
    public Vector3 colliderOffset = new(0f, 3f, 3f);
    /// <summary>
    /// Half sizes. With the default offset and a model scale of 1, the box is 1 unit wide and 6
    /// high, and runs from the robot to 6 units ahead.
    /// </summary>
    public Vector3 colliderHalfExtents = new(0.5f, 3f, 3f);
    /// <summary>
    /// A squared distance, so 81 means 9 units.
    /// </summary>
    public float collisionDetectionRangeSqr = 81f;
    public Transform? baseTransform;
    public Transform? GraphicTransform;
    public Animator? robotAnimator;
    public SFXClip? flameStartSFX;
    public SFXClip? flameLoopSFX;
    public ParticleSystem[] flameVFX = [];
    public string burnVFXPoolID = "";

    private readonly Collider[] targetColliders = new Collider[BufferSize];
    /// <summary>
    /// The handle of the looping fire sound, with -1 meaning that none is held.
    /// </summary>
    private int flameThrowerSFXID = -1;
    private float remainingDamageCooldown;
    private PlayerMotor? playerMotor;
    private GlobalPools? globalPools;
    /// <summary>
    /// True from the start of the rise to the end of the shrinking, whereas isVisible becomes true
    /// only once the rise is complete.
    /// </summary>
    private bool activated;
    private bool isVisible;
    private bool isFiring;
    private Vector3 defaultBaseScale = Vector3.One;
    private int detectedTargetsCount;
    private Routine? rotatingIEnum;
    private Routine? showingEnum;
    /// <summary>
    /// These three delegates are created on first use and kept, so later cycles don't allocate them
    /// again.
    /// </summary>
    private Action? startSearching;
    private Action? afterSweeps;
    private Action? releaseAction;

    public bool Activated => activated;

    public bool IsVisible => isVisible;

    public bool IsFiring => isFiring;

    public bool IsSweeping => rotatingIEnum is not null;

    public int DetectedTargetsCount => detectedTargetsCount;

    /// <summary>Called every half second while the robot is out: fire while the nearest enemy is close.</summary>
    public void FindNearestEnemies()
    {
        // Looks only at the first unit, so it relies on the list being ordered nearest first. A
        // squared distance of 64 starts the fire and 100 stops it; an empty list or a unit without
        // a recorded distance also stops it.
        var units = EnemiesHandler.SpawnedUnits;
        if (units.Count > 0 && EnemiesHandler.UnitsSqrDistances.TryGetValue(units[0], out var sqr) && sqr <= collisionDetectionRangeSqr)
        {
            if (!isFiring)
            {
                StartFire();
            }
        }
        else
        {
            StopFire();
        }
    }

    protected override void OnInitialize()
    {
        if (baseTransform is not null)
        {
            // The full size of the model is taken from the base, and Show and Hide then apply it
            // to the graphic.
            defaultBaseScale = baseTransform.LocalScale;
        }

        if (GraphicTransform is not null)
        {
            GraphicTransform.LocalScale = Vector3.Zero;
            GraphicTransform.LocalPosition = Vector3.Zero;
            GraphicTransform.GameObject.SetActive(false);
        }

        globalPools = GlobalPools.Instance;
        playerMotor = LevelManager.PlayerMotor;
    }

    protected override void OnUnlock()
    {
    }

    protected override void OnTimerFinish() => Activate();

    protected override void OnActivate()
    {
        // Answered by the Release that AfterSweeps hands to Hide, so the weapon stays held for the
        // whole outing.
        Hold();
        startSearching ??= StartSearching;
        Show(startSearching);
    }

    protected override void OnPlayerDeath()
    {
        base.OnPlayerDeath();
        StopFire();
        // No follow-up is passed, so the weapon isn't released after a death. Hide also stops the
        // sweep, which keeps AfterSweeps from running.
        Hide(stopCooldown, null);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Dropping the handles makes IsSweeping false, and a later StartFire begins a new sweep.
        rotatingIEnum = null;
        showingEnum = null;
        if (flameThrowerSFXID >= 0)
        {
            SFXPlayer.Stop(flameThrowerSFXID);
            flameThrowerSFXID = -1;
        }
    }

    protected override void Update()
    {
        if (!activated || baseTransform is null || playerMotor is null)
        {
            return;
        }

        var dt = Time.DeltaTime;
        var player = playerMotor.Transform;
        // Covers a share of the remaining gap each frame, so the robot lags and eases in. At speed
        // 5 and a frame of 0.02 seconds that is a tenth of the gap; the clamp stops a long frame
        // from overshooting.
        baseTransform.Position = Vector3.Lerp(baseTransform.Position, player.Position, MathUtil.Clamp01(baseFollowPlayerSpeed * dt));
        baseTransform.Rotation = Quaternion.Lerp(baseTransform.Rotation, player.Rotation, MathUtil.Clamp01(baseRotationSpeed * dt));
    }

    protected override void FixedUpdate()
    {
        if (!isVisible || !isFiring || GraphicTransform is null)
        {
            return;
        }

        // The cooldown runs only while the robot is firing, so what is left when the fire stops is
        // carried into the next burst.
        if (remainingDamageCooldown > 0f)
        {
            remainingDamageCooldown -= Time.FixedDeltaTime;
            return;
        }

        var model = GraphicTransform;
        var at = model.Position;
        // The height is measured from zero and not from the model, so raising the robot doesn't
        // lift the box. At (2, 0.6, 1), facing along Z at scale 1, the centre is (2, 3, 4).
        var center = new Vector3(at.X, 0f, at.Z) + model.TransformVector(colliderOffset);
        detectedTargetsCount = Physics.OverlapBoxNonAlloc(center, colliderHalfExtents, targetColliders, model.Rotation, targetLayerMask);
        // An empty box leaves the cooldown at rest, so the check is repeated every physics step
        // and the first enemy to enter is burnt at once.
        if (detectedTargetsCount == 0)
        {
            return;
        }

        var enemies = EnemiesHandler.SpawnedUnitEnemies;
        // The cast drops the fraction, so 12.9 deals 12.
        var damage = attackDamageSF is null ? 0 : (int)attackDamageSF.GetValue();
        for (var i = 0; i < detectedTargetsCount; i++)
        {
            var collider = targetColliders[i];
            // Emptied as it is read, so the reused buffer doesn't keep references to colliders of
            // removed enemies.
            targetColliders[i] = null!;
            if (collider is null || !enemies.TryGetValue(collider.GameObject, out var enemy))
            {
                continue;
            }

            enemy.GetHealthyTarget()?.TakeDamage(damage, false);
            if (burnVFXPoolID.Length > 0 && globalPools?.RequestSceneObjectUnit(burnVFXPoolID) is { } burn)
            {
                burn.Transform.Position = enemy.Transform.Position + Vector3.UnitY;
            }
        }

        remainingDamageCooldown = damageCoolDown;
    }

    private void StartSearching()
    {
        if (playerHealthy is not null && playerHealthy.IsDead())
        {
            return;
        }

        // Cancelling first keeps a second repeating search from running beside an old one. The
        // direct call then saves the wait of half a second.
        CancelInvoke(SearchMethod);
        FindNearestEnemies();
        InvokeRepeating(SearchMethod, SearchInterval, SearchInterval);
    }

    private void StartFire()
    {
        isFiring = true;
        if (flameStartSFX?.GetClip() is not null)
        {
            SFXPlayer.Play(flameStartSFX);
        }

        if (flameLoopSFX?.GetClip() is not null)
        {
            if (flameThrowerSFXID >= 0)
            {
                // The old loop is stopped before its handle is overwritten, since nothing could
                // stop it afterwards.
                SFXPlayer.Stop(flameThrowerSFXID);
            }

            flameThrowerSFXID = SFXPlayer.Play(flameLoopSFX, true);
        }

        for (var i = 0; i < flameVFX.Length; i++)
        {
            // StopFire turns looping off, so it has to be set again before each Play.
            flameVFX[i].main.looping = true;
            flameVFX[i].Play();
        }

        // A sweep already under way is kept with its original clock. If the enemy is lost after 2
        // seconds and another comes at 4, about 2 of the 6 seconds remain.
        if (rotatingIEnum is null)
        {
            afterSweeps ??= AfterSweeps;
            rotatingIEnum = StartRoutine(Sweep(afterSweeps));
        }

        robotAnimator?.SetBool(IsFiringHash, true);
    }

    private void StopFire()
    {
        // Ends the fire and its damage but leaves the sweep running, since the same outing may
        // fire again.
        isFiring = false;
        for (var i = 0; i < flameVFX.Length; i++)
        {
            // The systems are only told not to repeat, so flames already in the air can burn out.
            flameVFX[i].main.looping = false;
        }

        if (flameThrowerSFXID >= 0 && flameLoopSFX?.GetClip() is not null && SFXPlayer.IsPlaying(flameThrowerSFXID))
        {
            SFXPlayer.Stop(flameThrowerSFXID, 0.25f);
        }

        flameThrowerSFXID = -1;
        robotAnimator?.SetBool(IsFiringHash, false);
    }

    private void AfterSweeps()
    {
        StopFire();
        releaseAction ??= Release;
        Hide(stopCooldown, releaseAction);
    }
}
