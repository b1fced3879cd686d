using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Cameras;
using VelkinKit;

/// <summary>
/// Drops a supply crate in front of the player at the channel's advert interval. On landing the
/// game freezes on a close-up; then the player picks the reward (the supply-chest popup, or an
/// interstitial and the single reward), the crate spills its loot and sinks into the ground.
/// </summary>
public sealed class CrateDropper : Component
{
    public const string TimeControl = "CrateDropper";
    public const string DropRoutineName = "DroppingCrate";
    public const string InterstitialPlacement = "active_plaqueA";
    public const string EndScreenErrorPrefix = "Open chest Find levelEndScreen error:";
    private const string LogTag = nameof(CrateDropper);

    private static readonly int OpenId = Animator.StringToHash("Open");

    public GameObject? crateGO;
    public float dropRadius = 2f;
    public float dropHeight = 10f;
    public Animator? crateAnimator;
    public float dropDuration = 1f;
    public float preRewardDelay = 0.3f;
    public EasingType dropAnimationEasingType = new(MotionType.EaseIn, new EasingEquationsParameters());
    public GameObject? crateCam;
    public LootDropper? lootDropper;
    public float CrateHideDelay = 3f;
    public ScaleMotionControl? adReward;

    /// <summary>Raised the moment the crate touches the ground (dust, thud).</summary>
    public event Action? OnCrateLanded;

    private Healthy? playerHealthy;
    private Transform? playerTransform;
    private CameraBrain? brain;
    private bool brainIgnoredTimeScale;
    private bool brainTaken;
    private float curTime;
    private Routine? dropRoutine;
    private Routine? hideRoutine;
    private Routine? rewardRoutine;
    private Action<int>? rewardAction;
    private int pendingReward;

    public float CurTime => curTime;

    /// <summary>From the drop until the crate has sunk: a new drop waits for the next interval.</summary>
    public bool IsBusy { get; private set; }

    /// <summary>The interval the crate timer runs on; the channel's value is lifted to the 20 s floor in place.</summary>
    public static float Interval()
    {
        if (NetServe.showAdPlaqueInterval_Time <= NetServe.MinimumInterval)
        {
            NetServe.showAdPlaqueInterval_Time = NetServe.MinimumInterval;
        }

        return NetServe.showAdPlaqueInterval_Time;
    }

    public void DropCrate()
    {
        try
        {
            var endScreen = FindObjectOfType<LevelEndScreen>();
            if (endScreen is not null && endScreen.myUIEG is { IsVisible: true })
            {
                return;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            VelkinDebugger.Log(LogTag, EndScreenErrorPrefix + e.Message, LogType.Info);
            return;
        }

        // One crate at a time: a drop in the middle of another would leave the first one's
        // pause, camera and loot half done.
        if (IsBusy || crateGO is null)
        {
            return;
        }

        StopRoutine(dropRoutine);
        dropRoutine = StartRoutine(DroppingCrate());
    }

    /// <summary>The reward choice: 1 for the plain reward, 2 after the double-reward advert.</summary>
    public void GiveCrateReward(int reward)
    {
        StopRoutine(dropRoutine);
        dropRoutine = null;
        pendingReward = reward;
        StopRoutine(rewardRoutine);
        rewardRoutine = StartRoutine(RewardAfterDelay());
        if (EnemiesHandler.BaseInstance is not null && EnemiesHandler.SpawnedUnits.Count > 0)
        {
            playerHealthy?.BecomeImmuneToDamage(5f);
        }

        HideCrate(CrateHideDelay * reward);
    }

    /// <summary>Bound to the interstitial alert's abort: the close-up and the pause end at once.</summary>
    public void OnAlertAbort()
    {
        VelkinDebugger.Log(LogTag, "Inter aport.", LogType.Info);
        if (crateCam is not null)
        {
            crateCam.SetActive(false);
        }

        RestoreBrain();
        TimeMachine.RemoveTimeScaleControl(TimeControl);
    }

    protected override void Awake()
    {
        crateGO?.SetActive(false);
        rewardAction = GiveCrateReward;
    }

    protected override void Start()
    {
        playerHealthy = LevelManager.PlayerHealthy;
        playerTransform = LevelManager.PlayerMotor?.Transform ?? playerHealthy?.Transform;
        brain = LevelManager.MainCamera?.GetComponent<CameraBrain>();
    }

    protected override void Update()
    {
        var interval = Interval();
        curTime += Time.DeltaTime;
        if (curTime >= interval)
        {
            curTime = 0f;
            DropCrate();
        }
    }

    protected override void OnDisable()
    {
        // A crate cut short (the level unloads mid-drop) must not leave the game frozen.
        if (IsBusy)
        {
            TimeMachine.RemoveTimeScaleControl(TimeControl);
            RestoreBrain();
            IsBusy = false;
        }
    }

    private IEnumerator DroppingCrate()
    {
        VelkinDebugger.Log(LogTag, DropRoutineName, LogType.Info);
        IsBusy = true;
        var player = playerTransform ?? LevelManager.PlayerMotor?.Transform;
        var origin = player?.Position ?? Vector3.Zero;
        var forward = player?.Forward ?? Vector3.UnitZ;
        var landing = new Vector3(origin.X + forward.X * dropRadius, 0f, origin.Z + forward.Z * dropRadius);
        var crate = crateGO!;
        crate.Transform.Position = landing with { Y = dropHeight };
        if (adReward is not null)
        {
            adReward.Transform.Position = landing with { Y = origin.Y + forward.Y * dropRadius + 3f };
        }

        // The crate turns its face to the player, so the close-up looks over it at the player.
        var heading = new Vector3(forward.X, 0f, forward.Z);
        if (heading.LengthSquared() > 1e-6f)
        {
            crate.Transform.Rotation = QuaternionUtil.LookRotation(Vector3.Normalize(heading));
        }

        crateAnimator?.SetBool(OpenId, false);
        crate.SetActive(true);
        var start = crate.Transform.Position;
        var elapsed = 0f;
        while (elapsed < dropDuration)
        {
            elapsed += Time.DeltaTime;
            var fraction = dropDuration > 0f ? elapsed / dropDuration : 1f;
            var e = dropAnimationEasingType.Evaluate(MathF.Min(fraction, 1f));
            crate.Transform.Position = Vector3.Lerp(start, landing, e);
            yield return null;
        }

        crate.Transform.Position = landing;
        OnCrateLanded?.Invoke();
        if (brain is not null)
        {
            if (!brainTaken)
            {
                brainIgnoredTimeScale = brain.ignoreTimeScale;
                brainTaken = true;
            }

            brain.ignoreTimeScale = true;
        }

        TimeMachine.SetTimeScale(TimeControl, 0f);
        var joystick = LevelManager.Instance?.Joystick();
        joystick?.Deactivate();
        crateCam?.SetActive(true);
        yield return Yielders.GetWaitForSecondsRealtime(1f);
        joystick?.Activate();
        if (NetServe.isOppoChanel && SupplyChestPopupController.Popup is not null)
        {
            SupplyChestPopupController.Open(rewardAction!);
        }
        else
        {
            AD.OpenPlaque(InterstitialPlacement);
            GiveCrateReward(1);
        }
    }

    private IEnumerator RewardAfterDelay()
    {
        yield return Yielders.GetWaitForSeconds(preRewardDelay);
        VelkinDebugger.Log(LogTag, "reward:" + pendingReward.ToString(CultureInfo.InvariantCulture), LogType.Info);
        lootDropper?.DropLoot(pendingReward);
    }

    private void HideCrate(float delay)
    {
        RestoreBrain();
        TimeMachine.RemoveTimeScaleControl(TimeControl);
        crateCam?.SetActive(false);
        crateAnimator?.SetBool(OpenId, true);
        StopRoutine(hideRoutine);
        hideRoutine = StartRoutine(Sinking(delay));
    }

    private IEnumerator Sinking(float delay)
    {
        if (delay > 0.001f)
        {
            yield return Yielders.GetWaitForSeconds(delay);
        }

        var crate = crateGO!;
        var start = crate.Transform.Position;
        var end = start - Vector3.UnitY;
        var elapsed = 0f;
        while (elapsed < 1f)
        {
            elapsed += Time.DeltaTime;
            crate.Transform.Position = Vector3.Lerp(start, end, MathUtil.Clamp01(elapsed));
            yield return null;
        }

        crateAnimator?.SetBool(OpenId, false);
        crate.SetActive(false);
        IsBusy = false;
    }

    /// <summary>Gives the camera brain back the clock it had before the close-up (the level rig runs on real time).</summary>
    private void RestoreBrain()
    {
        if (brain is not null && brainTaken)
        {
            brain.ignoreTimeScale = brainIgnoredTimeScale;
            brainTaken = false;
        }
    }
}
