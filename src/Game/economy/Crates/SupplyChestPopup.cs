using System.Collections;
using Engine;
using Engine.UI;
using VelkinKit;

/// <summary>
/// The supply chest's reward choice: take the reward once, or watch a rewarded video for twice
/// as much. The single-reward button comes only after two seconds, so the double offer is seen.
/// </summary>
public sealed class SupplyChestPopup : Component
{
    public const string TimeControl = "settingsPopup";
    public const string DoublePlacement = "double_mfzs";
    public const string InterstitialPlacement = "active_plaqueA";
    public const float OneButtonDelay = 2f;

    public bool pauseGame = true;
    public UIView? uieg;
    public GameObject? DoubleButton;
    public GameObject? OneButton;
    public RectTransform? msg;
    public Action<int>? RewardAction;

    private ConsentPause? consent;
    private Routine? oneButtonRoutine;
    private Action? doubleSuccess;
    private bool isOpen;

    public bool IsOpen => isOpen;

    public void Open(Action<int> action)
    {
        if (NetServe.isOppoChanel)
        {
            AD.OpenPlaque(InterstitialPlacement);
        }

        uieg?.Show(false);
        if (pauseGame)
        {
            TimeMachine.SetTimeScale(TimeControl, 0f);
        }

        if (OneButton is not null)
        {
            OneButton.SetActive(false);
            StopRoutine(oneButtonRoutine);
            oneButtonRoutine = StartRoutine(ShowOneButtonLater());
        }

        if (msg is not null)
        {
            AD.OpenMSGRect(msg);
        }

        RewardAction = action;
        isOpen = true;
    }

    public void OneReceive() => Receive(1);

    public void DoubleReceive()
    {
        doubleSuccess ??= () => Receive(2);
        AD.OpenVideo(DoublePlacement, doubleSuccess);
    }

    public void Close()
    {
        uieg?.Hide(false);
        if (pauseGame)
        {
            TimeMachine.RemoveTimeScaleControl(TimeControl);
        }

        AD.CloseMSG();
        isOpen = false;
    }

    protected override void Awake() => consent = new ConsentPause(this);

    protected override void OnEnable() => consent?.Listen();

    protected override void OnDisable() => consent?.Stop();

    /// <summary>
    /// One reward per opening: a late advert success or a second click after the popup closed
    /// must not pay the crate again.
    /// </summary>
    private void Receive(int multiple)
    {
        if (!isOpen)
        {
            return;
        }

        var action = RewardAction;
        RewardAction = null;
        Close();
        action?.Invoke(multiple);
    }

    private IEnumerator ShowOneButtonLater()
    {
        yield return Yielders.GetWaitForSecondsRealtime(OneButtonDelay);
        OneButton?.SetActive(true);
    }
}
