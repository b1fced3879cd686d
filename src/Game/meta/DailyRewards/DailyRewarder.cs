using System.Numerics;
using System.Collections;
using Engine;
using Engine.Input;
using Engine.UI;
using Engine.Web;
using VelkinKit;
using VelkinKit.MobileNotifications;

/// <summary>
/// The daily rewards: one reward a day from a fixed cycle, made available at a scene load or
/// when the 24-hour countdown runs out, claimed from the panel. The date comes from the
/// world-time service when one is set, otherwise from the device clock.
/// </summary>
public sealed partial class DailyRewarder : Component
{
    public const string StartDateKey = "DRew_StartDate";
    public const string LastLoginKey = "DRew_LastLogin";
    public const string LoginCountKey = "DRew_LoginCount";
    public const string LoginSupCountKey = "DRew_LoginSupCount";
    public const string IsRewardAvailableKey = "DRew_IsRewardAvailable";
    public const string FirstRunKey = "DRew_FirstRun";
    public const string ReadyText = "可领取！";
    public const string TimeControlId = "DailyRewarder";
    public const string AnalyticsEvent = "dailyreward";
    public const double timerDuration = 86400;
    public const double timerDurationMax = 172800;

    public bool useTimeAPI = true;
    public UIView? dailyRewardUIEG;
    public Button? claimBtn;
    public UIView? claimBtnUIE;
    public Notification? reminderNotification;
    public Color timerTxtColor = Color.White;
    public Color readyTxtColor = Color.White;
    public Sprite? timerBtnSprite;
    public Sprite? readyBtnSprite;
    public Color timerBtnColor = Color.White;
    public Color readyBtnColor = Color.White;
    public DailyRewardSlot[] slots = [];
    public DailyReward[] dailyRewards = [];
    public bool isRewardAvailable;
    public Image? btnImage;
    public TextLabel? timerTxt;
    public bool isInitialized;
    public int streak = -1;
    public int supposedStreak;
    public DateTime startDate;
    public DateTime lastLoginDate;
    public DateTime loginDate;
    public double timeSinceLastLogin;
    public double timeSinceFirstLogin;
    public double timer;
    public bool isReady;
    public bool isFirstRun;
    public bool isLevel;
    public bool isSplash;

    private WebRequest? timeRequest;
    private long lastShownSecond = -1;

    public static DailyRewarder? Instance { get; private set; }

    /// <summary>The device's local time; tests replace it.</summary>
    public static Func<DateTime> LocalNow { get; set; } = static () => DateTime.Now;

    /// <summary>
    /// Plays the gain animation of a reward already added with the hidden flag, from a point on
    /// the screen. With none set, rewards are added openly so the counters still move.
    /// </summary>
    public static Action<FloatChange, Vector2>? GainAnimation { get; set; }

    public bool IsPanelVisible => dailyRewardUIEG is { IsVisible: true };

    public static void ResetStatics()
    {
        Instance = null;
        LocalNow = static () => DateTime.Now;
        GainAnimation = null;
    }

    public void AttachButton(Image? image, TextLabel? label)
    {
        btnImage = image;
        timerTxt = label;
        lastShownSecond = -1;
        UpdateBtnState(timer);
    }

    protected override void Awake()
    {
        Instance = this;
        isRewardAvailable = Prefs.GetInt(IsRewardAvailableKey, 0) == 1;
    }

    protected override void OnEnable() => SceneManager.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable()
    {
        SceneManager.SceneLoaded -= OnSceneLoaded;
        timeRequest?.Abort();
        timeRequest = null;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>What a scene load asks of the rewarder (also called by hand for a scene it was added to late).</summary>
    public void OnSceneLoaded(Scene scene)
    {
        isFirstRun = Prefs.GetInt(FirstRunKey, 1) == 1;
        var firstLevel = ProgressManager.GetFirstLevelIndexInBuild();
        isLevel = scene.BuildIndex >= firstLevel && scene.BuildIndex < firstLevel + ProgressManager.TotalLevelsCount;
        isSplash = scene.BuildIndex == 0;
        if (isSplash)
        {
            return;
        }

        if (isLevel && isFirstRun)
        {
            // The very first level after installation is never interrupted.
            Prefs.SetInt(FirstRunKey, 0);
            return;
        }

        var url = useTimeAPI ? WorldTime.RequestUrl(Settings()?.WorldTimeBaseAddress) : null;
        if (useTimeAPI && url is null)
        {
            Log.Info("Daily rewards: no world-time address is set; the device clock is used.");
        }

        if (url is null)
        {
            CheckReward(LocalNow());
            return;
        }

        StartRoutine(GetWorldTime(url));
    }

    // Looked up quietly: without the module the device clock is simply used.
    private static DailyRewardsSettings? Settings()
    {
        foreach (var module in VelkinSettings.settings)
        {
            if (module is DailyRewardsSettings daily)
            {
                return daily;
            }
        }

        return null;
    }

    private IEnumerator GetWorldTime(string url)
    {
        var settings = Settings();
        timeRequest?.Abort();
        var request = WebRequest.Get(url, settings?.WorldTimeTimeoutSeconds ?? 5f, 64 * 1024);
        timeRequest = request;
        yield return request.Send();
        if (timeRequest != request)
        {
            yield break;
        }

        timeRequest = null;
        string? failure = null;
        if (request.Result is WebRequestResult.ConnectionError or WebRequestResult.ProtocolError)
        {
            failure = ">> HTTP Error: " + request.Error;
        }
        else if (!WorldTime.TryParseResponse(request.Text, out var worldNow, out var text, out var error))
        {
            failure = ">> Error: " + error;
        }
        else
        {
            VelkinDebugger.Log(nameof(DailyRewarder), "timeData:" + text);
            CheckReward(worldNow);
            yield break;
        }

        Log.Warning(failure);
        if (settings?.FallBackToDeviceClock ?? true)
        {
            Log.Info("Daily rewards: the world time could not be had; the device clock is used.");
            CheckReward(LocalNow());
        }
    }

    protected override void Update()
    {
        if (timer > 0)
        {
            timer -= Time.UnscaledDeltaTime;
            UpdateBtnState(timer);
            if (timer <= 0)
            {
                CheckReward(LocalNow());
            }
        }

        if (IsPanelVisible && Keyboard.BackPressed)
        {
            if (isReady)
            {
                Claim();
            }
            else
            {
                HidePanel();
            }
        }

        if (dailyRewardUIEG is not null && dailyRewardUIEG.GameObject.ActiveInHierarchy && IsPanelVisible && AD.isShowingHuTui)
        {
            AD.CloseHutui();
        }
    }
}
