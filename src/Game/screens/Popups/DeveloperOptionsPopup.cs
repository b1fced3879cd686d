/*
 * Backs a panel of developer shortcuts that act straight on the game's saved and running state,
 * announcing most of them through InfoPopup when one exists. Awake prepares the two delegates that
 * OnEnable attaches and OnDisable takes off, so it has to run first. The UI toggle and each level
 * start both end in ChangeUIVisibility, which applies the toggle's state to the gameplay canvas
 * and the joystick.
 */
using Engine;
using Engine.UI;
using VelkinKit;

/// <summary>
/// The developer options: fill or clear the currencies, reset the save, unlock every level or
/// character, skip adverts, and hide the gameplay UI for clean captures.
/// </summary>
public sealed class DeveloperOptionsPopup : Component
{
    public const string GameplayCanvasName = "Gamplay_Canvas";
    public const string ShowAdsLabel = "打开广告";
    public const string SkipAdsLabel = "跳过广告";

    public Button? openDeveloperOptionsBtn;
    public Toggle? uiToggle;
    public Currency[] skullsSF = [];
    public PlayableCharacter[] charactersContainer = [];
    public Button? SkipVideo;
    public TextLabel? SkipVideoText;

    private Action<bool>? toggled;
    private Action? levelStarted;

    public void AddUnlimitedSkulls()
    {
        InfoPopup.Instance?.Display("", "Unlimited Skulls have been Added!", "Ok", null, "Cancel", null);
        for (var i = 0; i < skullsSF.Length; i++)
        {
            skullsSF[i]?.Add(10000, false);
        }
    }

    /// <summary>
    /// The wipe comes first, so that whatever the later setters save is not deleted with the old
    /// data.
    /// </summary>
    public void ResetGame()
    {
        Prefs.DeleteAll();
        for (var i = 0; i < skullsSF.Length; i++)
        {
            skullsSF[i]?.Set(0, false);
        }

        // The progression keeps the reached level in memory and would write it back on its next
        // save; a reset game starts again at the first level.
        ProgressManager.LatestLevelNumber = 1;
        // The data is already reset at this point; only the replay waits for the Ok click, which
        // runs AfterReset.
        InfoPopup.Instance?.Display("", "Game is Reset!", "Ok", AfterReset, "Cancel", null);
    }

    public void UnlockAllLevels()
    {
        InfoPopup.Instance?.Display("", "All Levels are Unlocked!", "Ok", null, "Cancel", null);
        ProgressManager.CompleteAllLevels();
    }

    public void UnlockAllCharacters()
    {
        InfoPopup.Instance?.Display("", "All Characters are Unlocked!", "Ok", null, "Cancel", null);
        for (var i = 0; i < charactersContainer.Length; i++)
        {
            charactersContainer[i]?.SetUnlockedState(true);
        }
    }

    public void OnUIToggleSwitched(bool isOn) => ChangeUIVisibility(isOn);

    /// <summary>
    /// Without the gameplay canvas the method stops early and leaves the joystick untouched as
    /// well.
    /// </summary>
    public void ChangeUIVisibility(bool isVisible)
    {
        var canvasGo = GameObject.Find(GameplayCanvasName);
        if (canvasGo is null)
        {
            return;
        }

        var canvas = canvasGo.GetComponent<Canvas>();
        if (canvas is not null)
        {
            canvas.Enabled = isVisible;
        }

        var joystick = FindObjectOfType<Joystick>();
        if (joystick is not null && joystick.Transform.ChildCount > 0)
        {
            var group = joystick.Transform.GetChild(0).GameObject.GetComponent<CanvasGroup>();
            if (group is not null)
            {
                // Only the alpha changes, so the joystick's object stays active while it is
                // invisible.
                group.alpha = isVisible ? 1f : 0f;
            }
        }
    }

    protected override void Awake()
    {
        openDeveloperOptionsBtn?.GameObject.SetActive(true);
        SkipVideo?.OnClick.AddListener(SwitchSkipAdverts);
        toggled = OnUIToggleSwitched;
        // A level start applies the toggle's state again. A missing toggle counts as on: null or
        // on shows the UI, and only an existing toggle that is off hides it.
        levelStarted = () => ChangeUIVisibility(uiToggle is not { IsOn: false });
        ShowSkipLabel();
    }

    protected override void OnEnable()
    {
        if (uiToggle is not null)
        {
            // The toggle returns to on at each enabling without running ChangeUIVisibility.
            uiToggle.SetIsOnWithoutNotify(true);
            uiToggle.OnValueChanged.AddListener(toggled!);
        }

        ProgressManager.OnLevelStarted += levelStarted;
    }

    /// <summary>
    /// The level event is static and would keep calling a disabled panel, so the same delegate
    /// instance that was added is removed.
    /// </summary>
    protected override void OnDisable()
    {
        uiToggle?.OnValueChanged.RemoveListener(toggled!);
        ProgressManager.OnLevelStarted -= levelStarted;
    }

    /// <summary>
    /// Clears the pauses of all popups at once, so the replayed level does not start frozen.
    /// </summary>
    private static void AfterReset()
    {
        TimeMachine.RemoveAllTimeScaleControls();
        ProgressManager.ReplayCurrentLevel();
        FindObjectOfType<PauseMenu>()?.Close(false);
    }

    private void SwitchSkipAdverts()
    {
        AD.isSkipVideo = !AD.isSkipVideo;
        ShowSkipLabel();
    }

    private void ShowSkipLabel()
    {
        if (SkipVideoText is not null)
        {
            // The label names what the next click does, not the current state: while adverts are
            // skipped it offers to show them.
            SkipVideoText.text = AD.isSkipVideo ? ShowAdsLabel : SkipAdsLabel;
        }
    }
}
