using Engine;
using Engine.UI;
using VelkinKit;
using VelkinKit.UI;

/// <summary>
/// At the end of a level, enables every award whose experience threshold the player's total has
/// reached, presents them one after the other while the game is paused, and only then raises
/// the level's won or failed display.
/// </summary>
public sealed class AwardsExpUnlocker : Component
{
    public const string TimeControlId = "awardExpUnlocker";

    public ScriptableFloat? expSF;
    public List<AwardExp> awardExps = [];
    public GraphicRaycaster? canvasRaycaster;
    public UIView? menuUIEG;
    public ZButton? confirmBtn;
    public Image? awardDisplayImage;
    public AwardSlot? awardDisplaySlot;
    public Healthy? playerHealthy;

    private readonly List<IEndScreenAward> unlockedAwards = [];
    private readonly Action failedHandler;
    private readonly Action completedHandler;
    private readonly Action hiddenHandler;
    private readonly Action confirmHandler;
    private Action? confirmBtnAction;
    private int rewardIndex;
    private bool menuShown;

    public AwardsExpUnlocker()
    {
        failedHandler = OnLevelFailed;
        completedHandler = OnLevelCompleted;
        hiddenHandler = OnMenuClosed;
        confirmHandler = HideMenu;
    }

    public bool IsMenuShown => menuShown;

    public IReadOnlyList<IEndScreenAward> UnlockedAwards => unlockedAwards;

    public int RewardIndex => rewardIndex;

    public List<IEndScreenAward> GetUnlockedAwards()
    {
        unlockedAwards.Clear();
        rewardIndex = 0;
        var exp = expSF?.GetValue() ?? 0f;
        for (var i = 0; i < awardExps.Count; i++)
        {
            var entry = awardExps[i];
            if (exp < entry.EXP)
            {
                break;
            }

            if (entry.Award is { } award && !award.IsEnabled())
            {
                award.SetEnabled(true);
                unlockedAwards.Add(award);
            }
        }

        return unlockedAwards;
    }

    public void ShowMenu(Action? confirmAction)
    {
        menuShown = true;
        TimeMachine.SetTimeScale(TimeControlId, 0f);
        if (canvasRaycaster is not null)
        {
            canvasRaycaster.Enabled = true;
        }

        var shown = rewardIndex < unlockedAwards.Count ? unlockedAwards[rewardIndex] : null;
        if (shown is Award award)
        {
            awardDisplaySlot?.Populate(award);
        }

        if (awardDisplayImage is not null && shown is not null)
        {
            awardDisplayImage.sprite = shown.GetIcon();
            awardDisplayImage.color = shown is Award a ? a.GetIconColor() : Color.White;
        }

        if (confirmAction is not null)
        {
            confirmBtnAction = confirmAction;
        }

        menuUIEG?.Show();
        AwardsAutoChoice.Schedule(this, () => menuShown, HideMenu);
    }

    public void HideMenu()
    {
        if (!menuShown)
        {
            // A second press during the hide would count the same award twice.
            return;
        }

        menuShown = false;
        TimeMachine.RemoveTimeScaleControl(TimeControlId);
        if (canvasRaycaster is not null)
        {
            canvasRaycaster.Enabled = false;
        }

        if (menuUIEG is null)
        {
            OnMenuClosed();
        }
        else
        {
            menuUIEG.Hide();
        }
    }

    protected override void Start()
    {
        playerHealthy ??= LevelManager.PlayerHealthy;
        awardExps.Sort(static (a, b) => a.EXP.CompareTo(b.EXP));
    }

    protected override void OnEnable()
    {
        ProgressManager.OnLevelFailed += failedHandler;
        ProgressManager.OnLevelCompleted += completedHandler;

        // A replayed earlier level or the last one completes as the game: still a won level.
        ProgressManager.OnGameCompleted += completedHandler;
        if (menuUIEG is not null)
        {
            menuUIEG.OnHidden += hiddenHandler;
        }

        confirmBtn?.OnClick.AddListener(confirmHandler);
    }

    protected override void OnDisable()
    {
        ProgressManager.OnLevelFailed -= failedHandler;
        ProgressManager.OnLevelCompleted -= completedHandler;
        ProgressManager.OnGameCompleted -= completedHandler;
        if (menuUIEG is not null)
        {
            menuUIEG.OnHidden -= hiddenHandler;
        }

        confirmBtn?.OnClick.RemoveListener(confirmHandler);
        if (menuShown)
        {
            menuShown = false;
            TimeMachine.RemoveTimeScaleControl(TimeControlId);
        }
    }

    private void OnLevelFailed() => Present(GameManager.DisplayLevelFail);

    private void OnLevelCompleted() => Present(GameManager.DisplayLevelWin);

    private void Present(Action display)
    {
        // The level's end may be announced more than once (completion, then the game's): the
        // awards already being shown are not thrown away for a second, empty round.
        if (menuShown || confirmBtnAction is not null)
        {
            return;
        }

        if (GetUnlockedAwards().Count == 0)
        {
            display();
            return;
        }

        ShowMenu(display);
    }

    /// <summary>The menu group has finished hiding: the next award, or the level's display.</summary>
    private void OnMenuClosed()
    {
        if (menuShown)
        {
            return;
        }

        rewardIndex++;
        if (rewardIndex < unlockedAwards.Count)
        {
            ShowMenu(null);
            return;
        }

        var action = confirmBtnAction;
        confirmBtnAction = null;
        unlockedAwards.Clear();
        action?.Invoke();
    }
}
