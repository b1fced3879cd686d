using System.Collections;
using Engine;
using Engine.Input;
using Engine.UI;
using VelkinKit;

/// <summary>
/// The window a level opens with when perks were picked: the game waits while the player takes
/// one for a rewarded video, or taps anywhere (after a short moment) to play without.
/// </summary>
public sealed class LevelStarterBerksSelector : Component
{
    public const string TimeControlId = "levelStarterPerks";
    public const float TapToStartDelay = 2f;

    public UIView? PerksUIEG;
    public PerkSlot[] slots = [];
    public RectTransform? Msg;
    public GameObject? TapToStartTxt;
    public IPerkAward? selectedPerk;
    public LevelStarterPerksManager? PerksManager;

    public bool IsOpen { get; private set; }

    protected override void OnEnable()
    {
        if (PerksManager is not null)
        {
            PerksManager.OnPerksPicked += OpenPerksWindow;
        }
    }

    protected override void OnDisable()
    {
        if (PerksManager is not null)
        {
            PerksManager.OnPerksPicked -= OpenPerksWindow;
        }
    }

    public void OpenPerksWindow()
    {
        VelkinDebugger.Log(nameof(LevelStarterBerksSelector), "OpenPerksWindow");
        if (!AD.IsVideoReady(ADData.dj_mfzs) || PerksManager is null)
        {
            return;
        }

        IsOpen = true;
        TimeMachine.SetTimeScale(TimeControlId, 0f);
        PerksUIEG?.Show();
        var picked = PerksManager.pickedPerks;
        for (var i = 0; i < slots.Length; i++)
        {
            var show = i < picked.Count;
            if (show)
            {
                var award = picked[i];
                slots[i].Populate(award, () => SelectBerk(award));
            }

            slots[i].GameObject.SetActive(show);
        }

        AD.OpenPlaque(ADData.game_in);
        if (TapToStartTxt is not null)
        {
            TapToStartTxt.SetActive(false);
            StartRoutine(ShowTapToStartLater());
        }

        if (Msg is not null)
        {
            StartRoutine(OpenMessageAfterLayout());
        }
    }

    public void SelectBerk(IPerkAward award)
    {
        selectedPerk = award;
        AD.OpenVideo(ADData.dj_mfzs, onSuccess: () =>
        {
            // The window may have closed while the video played; the perk is still owed.
            award.Reward();
            ClosePerksWindow();
        });
    }

    public void ClosePerksWindow()
    {
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        PerksManager?.MarkUsed();
        PerksUIEG?.Hide();
        TimeMachine.RemoveTimeScaleControl(TimeControlId);
        AD.CloseMSG();
    }

    protected override void Update()
    {
        if (IsOpen && TapToStartTxt is { ActiveSelf: true } && Pointer.WasPressed() && !ZHelper.IsPointerOverSceneObject())
        {
            ClosePerksWindow();
            Enabled = false;
        }
    }

    // The window opens in the level's first frame, before its canvas has been laid out; the
    // advert is placed by the rectangle's screen position, so it waits for one layout.
    private IEnumerator OpenMessageAfterLayout()
    {
        yield return null;
        if (IsOpen && Msg is not null)
        {
            AD.OpenMSGRect(Msg);
        }
    }

    private IEnumerator ShowTapToStartLater()
    {
        yield return new WaitForSecondsRealtime(TapToStartDelay);
        TapToStartTxt?.SetActive(true);
    }
}
