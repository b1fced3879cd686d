/*
 * Decides when the back-mounted launcher fires. The end of the cooldown in SecondaryWeapon starts
 * a search, which looks at once and then repeats by named invoke until a living enemy is in reach.
 * A find stores the target and calls Activate, which restarts the cooldown and, through
 * OnActivate, starts LaunchRoutine. The repeating search is separate from the base countdown, so
 * player death and level completion have to cancel it themselves. The arm also owns the pool its
 * missile draws explosions from.
 */
using System.Numerics;
using Engine;
using VelkinKit;

/// <summary>
/// A robotic arm on the player's back that sways idly and, once its cooldown is over and an enemy
/// comes within reach, turns its launcher to the nearest enemy and fires one freezing missile.
/// </summary>
public sealed partial class LauncherArm : SecondaryWeapon
{
    public const string SearchMethod = nameof(FindNearestEnemy);
    public const float SearchInterval = 0.5f;

    public LauncherMissile? missile;
    public GameObject? armGO;
    /// <summary>
    /// Compared with squared distances, so no square root is needed: 225 means a reach of 15 units,
    /// and an enemy at exactly 15 still counts.
    /// </summary>
    public float sqrSearchRange = 225f;
    public Transform? shoulderJoint;
    public Transform? elbowJoint;
    public Transform? wristJoint;
    public Transform? launcherJoint;
    public FloatRange shoulderForwardAngleRange = new(-45f, -25f);
    public float shoulderMotionNoiseSpeed = 1f;
    public int shoulderMotionSeed;
    public FloatRange elbowForwardAngleRange = new(-45f, 45f);
    public float elbowMotionNoiseSpeed = 1f;
    public int elbowMotionSeed = 500;
    public FloatRange wristSideAngleRange = new(-45f, 45f);
    public float wristMotionNoiseSpeed = 1f;
    public int wristMotionSeed = 1000;
    public AnimationCurve recoilCurve = DefaultRecoilCurve();
    public float recoilDuration = 1f;
    public SFXClip? shootSFX;
    public DynamicPool<GameObject> explosionsPool = new();

    private HealthyTarget? target;
    private LauncherArmSocket? armSocket;
    private PlayerMotor? playerMotor;
    public bool lockShoulderMovement;
    public bool lockElbowMovement;
    public bool lockWristMovement;

    public event Action? OnTargetFound;

    public HealthyTarget? Target => target;

    public LauncherArmSocket? Socket => armSocket;

    public bool IsSearching => IsInvoking(SearchMethod);

    /// <summary>A sharp kick back that settles over the rest of the recoil.</summary>
    public static AnimationCurve DefaultRecoilCurve()
    {
        var curve = new AnimationCurve();
        curve.AddKey(new Keyframe(0f, 0f, 0f, 12f));
        curve.AddKey(new Keyframe(0.08f, 1f, 0f, 0f));
        curve.AddKey(new Keyframe(1f, 0f, 0f, 0f));
        return curve;
    }

    public void MountArm()
    {
        if (armSocket is not null && armGO is not null)
        {
            armSocket.MountArm(armGO);
        }
    }

    public void LaunchMissile() => StartRoutine(LaunchRoutine());

    /// <summary>
    /// Dropping any earlier repeat first keeps two searches from running side by side. The direct
    /// call then lets an enemy already in reach be engaged without waiting for the first interval.
    /// </summary>
    public void StartSearchingForNearestEnemy()
    {
        CancelInvoke(SearchMethod);
        FindNearestEnemy();
        if (target is null && isUnlocked)
        {
            InvokeRepeating(SearchMethod, SearchInterval, SearchInterval);
        }
    }

    /// <summary>Engages the nearest enemy when it is within reach; otherwise does nothing.</summary>
    public void FindNearestEnemy()
    {
        // A search left running past a lock must not fire for a dead (or winning) player.
        if (!isUnlocked)
        {
            CancelInvoke(SearchMethod);
            return;
        }

        var units = EnemiesHandler.SpawnedUnits;
        if (units.Count == 0)
        {
            return;
        }

        // Only the first unit is examined, so this relies on SpawnedUnits being ordered nearest
        // first. A unit with no recorded distance counts as infinitely far and is turned down.
        var nearest = units[0];
        var d = EnemiesHandler.UnitsSqrDistances.TryGetValue(nearest, out var known) ? known : float.PositiveInfinity;
        var health = nearest.GetHealthyTarget();
        if (d > sqrSearchRange || health is null || health.IsDead())
        {
            return;
        }

        // The target is stored before the event and Activate, so listeners and the launch can
        // already read it.
        target = health;
        CancelInvoke(SearchMethod);
        OnTargetFound?.Invoke();
        Activate();
    }

    /// <summary>
    /// May return null when the pool yields nothing, so callers must check. Each explosion taken
    /// here goes back through ReleaseExplosion.
    /// </summary>
    public GameObject? RequestExplosion()
    {
        var fx = explosionsPool.RequestUnit(null, activateUnit: false, forceUnparent: true);
        fx?.SetActive(true);
        return fx;
    }

    public void ReleaseExplosion(GameObject explosion) => explosionsPool.ReleaseUnit(explosion, reparent: true);

    protected override void OnInitialize()
    {
        if (!explosionsPool.IsInitialized)
        {
            explosionsPool.Initialize();
        }

        playerMotor = LevelManager.PlayerMotor;
        armSocket = FindObjectOfType<LauncherArmSocket>();
        if (missile is not null)
        {
            // The missile needs this link to request its explosion when it bursts.
            missile.launcherArm = this;
        }
    }

    /// <summary>
    /// Runs on every unlock, a revive included, so the arm may be mounted again while already in
    /// place.
    /// </summary>
    protected override void OnUnlock() => MountArm();

    protected override void OnActivate() => LaunchMissile();

    protected override void OnTimerFinish() => StartSearchingForNearestEnemy();

    protected override void OnPlayerDeath()
    {
        base.OnPlayerDeath();
        // Locking in the base stops only the countdown routine; the search is an invoke and would
        // go on.
        CancelInvoke(SearchMethod);
    }

    protected override void OnLevelCompleted()
    {
        base.OnLevelCompleted();
        CancelInvoke(SearchMethod);
    }

    protected override void LateUpdate()
    {
        if (!isUnlocked)
        {
            return;
        }

        IdleSway();
    }
}
