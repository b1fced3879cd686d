/*
 * Runs one award choice from the manager's pick to the grant. OnAwardsPicked opens the menu, stops
 * time under TimeControlId and deals pooled cards; a tap on a card closes the menu and passes its
 * award to the manager. The cards stay in awardSlots while they animate out and return to the pool
 * when the menu view reports that it is hidden. The manager and the view must be set before the
 * component is enabled, because OnEnable is where their events are subscribed.
 */
using Engine;
using Engine.UI;
using VelkinKit;

/// <summary>
/// The in-level award choice: shows the picked awards as cards, pauses the game while the menu
/// is up and grants the card the player taps.
/// </summary>
public sealed class AwardsSelector : Component
{
    public const string TimeControlId = "awardMenu";

    public Transform? slotsHolder;
    public GraphicRaycaster? canvasRaycaster;
    public UIView? menuUIEG;
    public DynamicPool<AwardSlot> slotsPool = new();
    public List<AwardSlot> awardSlots = [];
    public AwardsManager? awardsManager;

    private readonly Action<Award[]> pickedHandler;
    private readonly Action hiddenHandler;

    public AwardsSelector()
    {
        pickedHandler = OnAwardsPicked;
        hiddenHandler = OnMenuHidden;
    }

    public bool IsMenuShown { get; private set; }

    public void OnAwardsPicked(Award[] awards)
    {
        // A menu without cards could never be closed and would keep the game paused for good.
        if (awards.Length == 0)
        {
            return;
        }

        ShowMenu();
        LoadMenu(awards);
        // The first lambda guards the second: index 0 is read only while the menu is up and at
        // least one card has been dealt.
        AwardsAutoChoice.Schedule(this, () => IsMenuShown && awardSlots.Count > 0, () => awardSlots[0].GetButton()?.Press());
    }

    public void ShowMenu()
    {
        IsMenuShown = true;
        // The zero scale is held under this id until RemoveTimeScaleControl gets the same id,
        // which both HideMenu and OnDisable do.
        TimeMachine.SetTimeScale(TimeControlId, 0f);
        if (canvasRaycaster is not null)
        {
            canvasRaycaster.Enabled = true;
        }

        menuUIEG?.Show();
        // In a pick, this loop reaches only cards left from an earlier choice, since LoadMenu
        // deals the new ones afterwards and enables their buttons itself.
        for (var i = 0; i < awardSlots.Count; i++)
        {
            if (awardSlots[i].GetButton() is { } button)
            {
                button.Interactable = true;
            }
        }

        AD.OpenPlaque(ADData.level_up);
    }

    public void LoadMenu(Award[] awards)
    {
        // Cards still on screen from an earlier choice go back before new ones are dealt.
        ReleaseSlots();
        for (var i = 0; i < awards.Length; i++)
        {
            var award = awards[i];
            var slot = slotsPool.RequestUnit(slotsHolder);
            if (slot is null)
            {
                continue;
            }

            slot.GetButton()?.OnClick.RemoveAllListeners();
            // The award is a local of the loop body, so each card's callback keeps its own. The
            // menu closes before the grant, so time is released and the other cards are dead by
            // the time Reward runs.
            slot.Populate(award, () =>
            {
                HideMenu();
                OnAwardSelected(award);
            });
            // A pooled card may already sit anywhere among the holder's children; moving each to
            // the end makes the layout follow the order of the awards array.
            slot.Transform.SetAsLastSibling();
            if (slot.GetUIElement() is { } element)
            {
                // Cards enter and leave one after another: three cards get show delays of 0.1, 0.2
                // and 0.3 and hide delays of 0, 0.05 and 0.1.
                SetDelay(element.showAnimation, 0.1f * i + 0.1f);
                SetDelay(element.hideAnimation, 0.05f * i);
                element.Hide(true);
                element.Show();
            }

            if (slot.GetButton() is { } button)
            {
                button.Interactable = true;
            }

            awardSlots.Add(slot);
        }
    }

    public void HideMenu()
    {
        IsMenuShown = false;
        TimeMachine.RemoveTimeScaleControl(TimeControlId);
        if (canvasRaycaster is not null)
        {
            canvasRaycaster.Enabled = false;
        }

        menuUIEG?.Hide();
        // Listeners go at once, so a second tap during the hide animation cannot grant another
        // award.
        for (var i = 0; i < awardSlots.Count; i++)
        {
            if (awardSlots[i].GetButton() is { } button)
            {
                button.OnClick.RemoveAllListeners();
                button.Interactable = false;
            }

            awardSlots[i].GetUIElement()?.Hide();
        }
    }

    public void OnAwardSelected(Award award) => awardsManager?.Reward(award, true);

    public static void SetDelay(UIAnimation animation, float delay)
    {
        animation.fade.delay = delay;
        animation.scale.delay = delay;
        animation.slide.delay = delay;
    }

    protected override void Awake()
    {
        slotsPool.Initialize();
        awardsManager ??= GetComponent<AwardsManager>();
    }

    protected override void OnEnable()
    {
        if (awardsManager is not null)
        {
            awardsManager.OnAwardsPicked += pickedHandler;
        }

        if (menuUIEG is not null)
        {
            menuUIEG.OnHidden += hiddenHandler;
        }
    }

    protected override void OnDisable()
    {
        if (awardsManager is not null)
        {
            awardsManager.OnAwardsPicked -= pickedHandler;
        }

        if (menuUIEG is not null)
        {
            menuUIEG.OnHidden -= hiddenHandler;
        }

        // A level left with the menu up must not leave the game paused.
        if (IsMenuShown)
        {
            IsMenuShown = false;
            TimeMachine.RemoveTimeScaleControl(TimeControlId);
        }
    }

    private void OnMenuHidden()
    {
        // If a new choice opened before the old hide finished, the flag is true again and the
        // cards in the list belong to that choice, so they must stay.
        if (!IsMenuShown)
        {
            ReleaseSlots();
        }
    }

    private void ReleaseSlots()
    {
        for (var i = 0; i < awardSlots.Count; i++)
        {
            awardSlots[i].GetButton()?.OnClick.RemoveAllListeners();
            slotsPool.ReleaseUnit(awardSlots[i]);
        }

        awardSlots.Clear();
    }
}
