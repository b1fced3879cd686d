/*
 * Listens for the awards manager's reward event and, when the checks pass, picks a random usable
 * award, pauses time and shows it in a slot. The video's success callback pays that award through
 * the same manager; cancelling only closes the offer. The shown flag, the time-scale entry and the
 * raycaster are switched on in OnReward and off in HideUIEG, so a change to one side belongs in
 * the other as well.
 */
using Engine;
using Engine.UI;
using VelkinKit;
using VelkinKit.UI;

/// <summary>
/// Now and then, right after an award was chosen, offers one more award for watching a rewarded
/// video: only with a network, from a set consumable-area level on, and not more often than
/// every two minutes of play.
/// </summary>
public sealed class RVExtraUpgrade : Component
{
    public const string TimeControlId = "rvExtraUpgradeMenu";

    public bool activate = true;
    public GraphicRaycaster? canvasRaycaster;
    public UIView? uieg;
    public AwardSlot? awardSlot;
    public ZButton? rvBtn;
    public ZButton? cancelBtn;
    public Award[] awardsPool = [];
    public ScriptableFloat? consumableAreaLevel;
    public int minConsumableAreaLevel = 4;
    public float minDurationBetweenOffers = 120f;
    public AwardsManager? awardsManager;
    public Award? currAward;
    /// <summary>
    /// Starts far in the past so the first offer passes the interval check: at time 0, 0 is not
    /// below -9999 + 120.
    /// </summary>
    public float lastDisplayedTime = -9999f;

    private readonly List<Award> availableAwards = [];
    private readonly Action rewardHandler;
    private readonly Action showAdHandler;
    private readonly Action hideHandler;
    private bool started;
    private bool shown;

    public RVExtraUpgrade()
    {
        rewardHandler = OnReward;
        showAdHandler = ShowAd;
        hideHandler = HideUIEG;
    }

    public bool IsShown => shown;

    public Rng random = Rand.Shared;

    public void OnReward()
    {
        if (!NetServe.isHaveNet || !AD.IsVideoReady(ADData.mission_mfzs))
        {
            return;
        }

        // The rounded level must reach the minimum plus one: with 4, a stored 5 passes, while 4.5
        // rounds to the even 4 and is refused. A missing value counts as 0.
        if (MathF.Round(consumableAreaLevel?.GetValue() ?? 0f) < minConsumableAreaLevel + 1)
        {
            return;
        }

        if (Time.GameTime < lastDisplayedTime + minDurationBetweenOffers)
        {
            return;
        }

        availableAwards.Clear();
        for (var i = 0; i < awardsPool.Length; i++)
        {
            var award = awardsPool[i];
            if (award is null)
            {
                continue;
            }

            // The checks below read the award's own state, so one not yet set up is initialised
            // first.
            if (!award.IsInitialized)
            {
                award.Init(award.GetCategory);
            }

            if (award.IsEnabled() && award.IsAvailable && award.GetUsageCounter != 0)
            {
                availableAwards.Add(award);
            }
        }

        if (availableAwards.Count == 0)
        {
            return;
        }

        currAward = availableAwards[random.Range(0, availableAwards.Count)];
        awardSlot?.GetButton()?.OnClick.RemoveAllListeners();
        awardSlot?.Populate(currAward);
        shown = true;
        TimeMachine.SetTimeScale(TimeControlId, 0f);
        if (canvasRaycaster is not null)
        {
            canvasRaycaster.Enabled = true;
        }

        uieg?.Show();
        lastDisplayedTime = Time.GameTime;
        // The lambda reads the flag when it is called, so it tells whether an offer is open at
        // that moment, not at scheduling.
        AwardsAutoChoice.Schedule(this, () => shown, HideUIEG);
    }

    public void ShowAd() => AD.OpenVideo(ADData.mission_mfzs, OnRVSuccess, OnRVFailed, OnRVFailed);

    public void OnRVSuccess()
    {
        // Cleared after paying, so a repeated success callback closes the menu but pays nothing
        // more.
        if (currAward is not null)
        {
            awardsManager?.Reward(currAward, false);
            currAward = null;
        }

        HideUIEG();
    }

    /// <summary>
    /// Leaves the offer and the pause in place, so the player can press the video button again or
    /// cancel.
    /// </summary>
    public void OnRVFailed()
    {
    }

    public void HideUIEG()
    {
        shown = false;
        TimeMachine.RemoveTimeScaleControl(TimeControlId);
        if (canvasRaycaster is not null)
        {
            canvasRaycaster.Enabled = false;
        }

        uieg?.Hide();
    }

    protected override void Start()
    {
        started = true;
        Attach();
    }

    protected override void OnEnable()
    {
        // Start makes the first attachment; this covers enabling again after it.
        if (started)
        {
            Attach();
        }
    }

    protected override void OnDisable()
    {
        if (awardsManager is not null)
        {
            awardsManager.OnReward -= rewardHandler;
        }

        rvBtn?.OnClick.RemoveListener(showAdHandler);
        cancelBtn?.OnClick.RemoveListener(hideHandler);
        // A level left with the offer up must not leave the game paused; its menu may be gone already.
        if (shown)
        {
            shown = false;
            TimeMachine.RemoveTimeScaleControl(TimeControlId);
        }
    }

    private void Attach()
    {
        // Read only when attaching: clearing it later leaves existing handlers in place until the
        // component is disabled.
        if (!activate)
        {
            return;
        }

        awardsManager ??= GetComponent<AwardsManager>() ?? FindObjectOfType<AwardsManager>();
        if (awardsManager is not null)
        {
            // Removing first keeps a single subscription however often this runs.
            awardsManager.OnReward -= rewardHandler;
            awardsManager.OnReward += rewardHandler;
        }

        rvBtn?.OnClick.RemoveListener(showAdHandler);
        rvBtn?.OnClick.AddListener(showAdHandler);
        cancelBtn?.OnClick.RemoveListener(hideHandler);
        cancelBtn?.OnClick.AddListener(hideHandler);
    }
}
