/*
 * Takes a drone through deployment, flight and death, with the stages held in a few flags. A
 * spawner calls Initialize first, then marks the drone as deploying, and later lifts that mark and
 * sets whether the battery may drain. From then on Update turns the fans and spends the battery,
 * while LateUpdate steers, looks for an enemy and fires. isFreezed, which follows the player's
 * death and revival, and isDeploying pause both loops; a false isAlive stops LateUpdate and lets
 * the fans run down. Die ends the flight and raises OnDeath, on which the spawner starts its
 * clean-up.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Physics;
using Engine.UI;
using VelkinKit;

/// <summary>
/// A small flying ally: hovers near the player with a wandering offset, picks an enemy near the
/// player, follows and shoots it. Its battery drains only while a wave is on; when it is empty
/// the drone falls.
/// </summary>
public sealed partial class Drone : Component
{
    public const string BulletsPoolId = "bullets";
    public const float DeathImpulse = 5f;
    public const float DeathSpin = 10f;
    public const float BarColorDuration = 0.25f;

    public float movementSpeed = 10f;
    public float maxMovementSpeed = 10f;
    public float rotationSpeed = 10f;
    public float maximumLeaningAngle = 45f;
    public float leaningMultiplier = 2f;
    public float leaningMultiplierEnemyFollow = 0.5f;
    public float normalY = 3f;
    public Transform? mesh;
    public bool useBattery = true;
    public ScriptableFloat? damage;
    public ScriptableFloat? shootingCoolDown;
    public ScriptableFloat? batteryLifetime;
    public float followStartRadius = 5f;
    public float followStopRadius = 5f;
    public FloatRange targetOffsetRange = new(-1.5f, 1.5f);
    public float offsetNoiseSpeed = 1f;
    public Vector3 targetOffset;
    /// <summary>
    /// Seconds between two searches for an enemy, not searches per second.
    /// </summary>
    public float targetDetectRate = 0.5f;
    public float detectionSqrDistanceFromPlayer = 225f;
    /// <summary>
    /// Compared with a squared distance, so 50 means a range of about 7.07 units.
    /// </summary>
    public float shootingSqrDistance = 50f;
    public float enemyFollowOffsetNoiseSpeed = 1f;
    public FloatRange enemyFollowOffsetRange = new(-3f, 3f);
    public Transform? shootingPointL;
    public Transform? shootingPointR;
    public Transform? fanL;
    public Transform? fanR;
    public float fanTopSpeed = 10f;
    public AnimationCurve recoilCurve = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);
    public float recoilDuration = 0.25f;
    public GameObject? deathPS;
    public ParticleSystem? muzzlePS;
    public SFXClip? shootingSFX;
    public SFXClip? deathSFX;
    public UIView? batteryBarUIEG;
    public Image? batteryBar;
    public Color drainingBarColor = Color.Hex("#7dff6a");
    public Color staticBarColor = Color.Hex("#9fb4c8");
    public Vector3 meshRecoiledPos = new(0f, -0.0702f, 0.3882f);

    private Healthy? playerHealty;
    private Rigidbody? body;
    private bool isAlive = true;
    private bool isDeploying;
    private float curFanTopSpeed;
    private GlobalPools? globalPools;
    private Transform? dispatcher;
    private float curSpeed;
    private HealthyTarget? targetEnemy;
    private float nextTargetDetectTime;
    private int seed;
    private float curCooldown;
    private float randomCooldownRange;
    private float nextShootTime;
    private float curBatteryLife;
    private float drainRate;
    /// <summary>
    /// Starts held, so a drone that has not been initialised, whose battery still reads 0, is not
    /// killed by its first Update.
    /// </summary>
    private bool holdBatteryDraining = true;
    private Vector3 meshNormalPos;
    private bool isFreezed;
    private bool firstFrameDone;

    private Action<bool>? lifetimeListener;
    private Action<bool>? cooldownListener;
    private Action? playerDeathListener;
    private Action? playerReviveListener;
    private Action<HealthyTarget>? targetDeathListener;
    /// <summary>
    /// The player the handlers were added to, kept so that OnDisable removes them from that same
    /// object.
    /// </summary>
    private Healthy? listenedPlayer;
    private Routine? barColorEnum;
    private Routine? recoilEnum;

    public event Action<Drone>? OnDeath;

    /// <summary>
    /// Charge as a fraction, with 1 for full. The setter clamps the bar's fill but not the stored
    /// value, so a frame's drain can leave the charge slightly below 0 until Die sets it to 0.
    /// </summary>
    public float BatteryLife
    {
        get => curBatteryLife;
        set
        {
            curBatteryLife = value;
            if (batteryBar is not null)
            {
                batteryBar.fillAmount = MathUtil.Clamp01(value);
            }
        }
    }

    public bool IsDroneAlive => isAlive;

    public bool IsDeploying => isDeploying;

    public bool IsDrainHeld => holdBatteryDraining;

    public bool IsFreezed => isFreezed;

    public HealthyTarget? TargetEnemy => targetEnemy;

    public float CurSpeed => curSpeed;

    public Rigidbody? Body() => body;

    public void SetOffsetRange(Vector3 offset) => targetOffset = offset;

    public void SetDeployingState(bool deploying) => isDeploying = deploying;

    /// <summary>
    /// Brings a drone, new or reused, to its starting state, undoing what Die changed in the body,
    /// the bar and the death effect. The deploying flag is left alone, so the caller sets it
    /// afterwards.
    /// </summary>
    public void Initialize(float starterBatteryLife)
    {
        isAlive = true;
        BatteryLife = starterBatteryLife;
        curFanTopSpeed = fanTopSpeed;
        if (body is not null)
        {
            body.isKinematic = true;
        }

        ChangeBatteryBarVisibility(true, true);
        deathPS?.SetActive(false);
        // A colour fade still running would paint over the static colour set below.
        StopRoutine(barColorEnum);
        barColorEnum = null;
        holdBatteryDraining = true;
        if (batteryBar is not null)
        {
            batteryBar.color = staticBarColor;
        }
    }

    /// <summary>
    /// Holds or releases the drain and fades the bar from its present colour, so a change in
    /// mid-fade does not jump. An inactive drone gets the final colour at once, and without a bar
    /// the flag alone changes.
    /// </summary>
    public void ChangeDrainingHoldState(bool on)
    {
        holdBatteryDraining = on;
        StopRoutine(barColorEnum);
        barColorEnum = null;
        if (batteryBar is null || !GameObject.ActiveInHierarchy)
        {
            if (batteryBar is not null)
            {
                batteryBar.color = on ? staticBarColor : drainingBarColor;
            }

            return;
        }

        var bar = batteryBar;
        var from = bar.color;
        var to = on ? staticBarColor : drainingBarColor;
        barColorEnum = CompactRoutines.StartCompactRoutine(this, 0f, BarColorDuration, t => bar.color = Color.Lerp(from, to, MathUtil.Clamp01(t)), null, () => bar.color = to);
    }

    public void ChangeBatteryBarVisibility(bool visible, bool immediate)
    {
        if (batteryBarUIEG is null || !useBattery)
        {
            return;
        }

        batteryBarUIEG.ChangeVisibility(visible, immediate);
    }

    /// <summary>
    /// Clears isAlive and the battery, then hands the drone to physics. OnDeath comes last, so its
    /// listeners see a drone that is already dead and falling.
    /// </summary>
    public void Die()
    {
        isAlive = false;
        BatteryLife = 0f;
        DropTarget();
        if (body is not null)
        {
            // Must come before the impulses, as a kinematic body ignores forces.
            body.isKinematic = false;
            body.AddForce(Vector3.UnitY * DeathImpulse, ForceMode.Impulse);
            body.AddTorque((Vector3.UnitZ + Vector3.UnitY) * DeathSpin, ForceMode.Impulse);
        }

        ChangeBatteryBarVisibility(false, false);
        deathPS?.SetActive(true);
        if (deathSFX?.GetClip() is not null)
        {
            SFXPlayer.Play(deathSFX);
        }

        OnDeath?.Invoke(this);
    }

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        seed = Rand.Range(0, 10000);
    }

    protected override void OnEnable()
    {
        // The delegates are created once and kept, because OnDisable must remove the same
        // instances that were added here.
        lifetimeListener ??= _ => RefreshDrainRate();
        cooldownListener ??= _ => RefreshCooldown();
        playerDeathListener ??= () => isFreezed = true;
        playerReviveListener ??= () => isFreezed = false;
        if (batteryLifetime is not null)
        {
            batteryLifetime.OnChange += lifetimeListener;
        }

        if (shootingCoolDown is not null)
        {
            shootingCoolDown.OnChange += cooldownListener;
            RefreshCooldown();
        }

        RefreshDrainRate();
        playerHealty = LevelManager.PlayerHealthy;
        listenedPlayer = playerHealty;
        if (listenedPlayer is not null)
        {
            listenedPlayer.OnDeath += playerDeathListener;
            listenedPlayer.OnRevive += playerReviveListener;
        }
    }

    protected override void OnDisable()
    {
        if (batteryLifetime is not null)
        {
            batteryLifetime.OnChange -= lifetimeListener;
        }

        if (shootingCoolDown is not null)
        {
            shootingCoolDown.OnChange -= cooldownListener;
        }

        if (listenedPlayer is not null)
        {
            listenedPlayer.OnDeath -= playerDeathListener;
            listenedPlayer.OnRevive -= playerReviveListener;
            listenedPlayer = null;
        }

        barColorEnum = null;
        recoilEnum = null;
    }

    protected override void Update()
    {
        // Look-ups put off until the first frame. The mesh's rest position is read here, before
        // LateUpdate can fire a shot.
        if (!firstFrameDone)
        {
            firstFrameDone = true;
            globalPools = GlobalPools.Instance;
            dispatcher = LevelManager.PlayerMotor is { } motor ? motor.Transform : playerHealty?.Transform;
            if (mesh is not null)
            {
                meshNormalPos = mesh.LocalPosition;
            }

            RefreshCooldown();
        }

        // Returning here also stops the drain, so no battery is spent while the player is dead or
        // the drone is leaving the hatch.
        if (isFreezed || isDeploying)
        {
            return;
        }

        var dt = Time.DeltaTime;
        if (!isAlive)
        {
            // Each frame takes off a share dt of the speed: 10 falls to 9.8 at a dt of 0.02, so
            // the fans slow down smoothly.
            curFanTopSpeed = MathUtil.Lerp(curFanTopSpeed, 0f, dt);
        }

        SpinFan(fanL, dt);
        SpinFan(fanR, dt);
        if (isAlive && useBattery && !holdBatteryDraining)
        {
            // With a lifetime of 40 seconds the rate is 0.025, and a frame of 0.02 seconds takes
            // 0.0005 from the charge.
            BatteryLife = curBatteryLife - (drainRate * dt);
            if (curBatteryLife <= 0f)
            {
                Die();
            }
        }
    }

    protected override void LateUpdate()
    {
        if (!isAlive || isDeploying || isFreezed)
        {
            return;
        }

        var now = Time.GameTime;
        if (targetEnemy is null)
        {
            if (dispatcher is not null)
            {
                Follow(dispatcher.Position, offsetNoiseSpeed, targetOffsetRange, leaningMultiplier, null);
            }

            if (now > nextTargetDetectTime)
            {
                SearchTarget();
                nextTargetDetectTime = now + targetDetectRate;
            }

            return;
        }

        var targetPos = targetEnemy.Transform.Position;
        Vector3? face = null;
        if (Vector3.DistanceSquared(Transform.Position, targetPos) < shootingSqrDistance)
        {
            face = targetPos;
            if (now > nextShootTime)
            {
                // The spread is 5% either way: a cooldown of 0.4 puts the next shot 0.38 to 0.42
                // seconds from now, so several drones do not keep firing in step.
                nextShootTime = now + curCooldown + Rand.Range(-randomCooldownRange, randomCooldownRange);
                Shoot();
            }
        }

        Follow(targetPos, enemyFollowOffsetNoiseSpeed, enemyFollowOffsetRange, leaningMultiplierEnemyFollow, face);
    }

    private void SpinFan(Transform? fan, float dt)
    {
        if (fan is not null)
        {
            // Multiplying on the right turns the fan about its own Y axis, whatever its tilt.
            fan.LocalRotation *= QuaternionUtil.AngleAxis(curFanTopSpeed * dt, Vector3.UnitY);
        }
    }

    /// <summary>
    /// Turns the lifetime in seconds into charge lost per second. A missing asset or a lifetime of
    /// 0 or less gives a rate of 0, so there is no division by zero and the battery does not run
    /// down.
    /// </summary>
    private void RefreshDrainRate()
    {
        var lifetime = batteryLifetime is null ? 0f : batteryLifetime.GetValue();
        drainRate = lifetime > 0f ? 1f / lifetime : 0f;
    }

    private void RefreshCooldown()
    {
        if (shootingCoolDown is null)
        {
            return;
        }

        curCooldown = shootingCoolDown.GetValue();
        randomCooldownRange = curCooldown * 0.05f;
    }
}
