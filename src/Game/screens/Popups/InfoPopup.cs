using Engine;
using Engine.UI;
using VelkinKit;

/// <summary>
/// The message popup every screen uses for confirmations and refusals: a title, a text and one or
/// two buttons. Both buttons hide the panel; the actions a caller gives run on the same click and
/// are taken off the buttons once the panel has finished hiding.
/// </summary>
public sealed class InfoPopup : Component
{
    public const string TimeControl = "infoPopup";

    public bool pauseGame = true;
    public UIView? uieg;
    public TextLabel? title;
    public TextLabel? description;
    public Button? confirmBtn;
    public TextLabel? confirmLabel;
    public Button? cancelBtn;
    public TextLabel? cancelLabel;

    // Every action added since the panel last finished hiding. Two Display calls in a row put both
    // actions on the buttons; all of them must come off again, or an old confirmation would run
    // on every later click of the button.
    private readonly List<Action> confirmActions = [];
    private readonly List<Action> cancelActions = [];
    private bool wired;
    private bool pausing;

    /// <summary>The last message popup created.</summary>
    public static InfoPopup? Instance { get; private set; }

    public static void ResetStatics() => Instance = null;

    /// <summary>Shows the message; the cancel button is shown exactly when <paramref name="cancelAction"/> is given.</summary>
    public void Display(string messageTitle, string messageDescription, string confirmBtnLabel, Action? confirmAction, string cancelBtnLabel, Action? cancelAction)
    {
        SetText(title, messageTitle);
        SetText(description, messageDescription);
        SetText(confirmLabel, confirmBtnLabel);
        SetText(cancelLabel, cancelBtnLabel);
        RegisterBtns(confirmAction, cancelAction);
        uieg?.Show(false);
        if (pauseGame)
        {
            pausing = true;
            TimeMachine.SetTimeScale(TimeControl, 0f);
        }
    }

    protected override void Awake()
    {
        Instance = this;
        if (uieg is not null)
        {
            uieg.OnHidden += OnHide;
        }

        Wire();
    }

    protected override void OnDestroy()
    {
        if (uieg is not null)
        {
            uieg.OnHidden -= OnHide;
        }

        // A popup that leaves with its scene must not leave the game paused behind it.
        if (pausing)
        {
            pausing = false;
            TimeMachine.RemoveTimeScaleControl(TimeControl);
        }
    }

    private void Wire()
    {
        if (wired)
        {
            return;
        }

        wired = true;
        confirmBtn?.OnClick.AddListener(HidePanel);
        cancelBtn?.OnClick.AddListener(HidePanel);
    }

    private void HidePanel() => uieg?.Hide(false);

    private void RegisterBtns(Action? confirmAction, Action? cancelAction)
    {
        if (confirmAction is not null && confirmBtn is not null)
        {
            confirmActions.Add(confirmAction);
            confirmBtn.OnClick.AddListener(confirmAction);
        }

        if (cancelAction is not null && cancelBtn is not null)
        {
            cancelActions.Add(cancelAction);
            cancelBtn.OnClick.AddListener(cancelAction);
        }

        if (cancelBtn is not null)
        {
            var show = cancelAction is not null;
            if (cancelBtn.GameObject.ActiveSelf != show)
            {
                cancelBtn.GameObject.SetActive(show);
            }
        }
    }

    private void OnHide()
    {
        ResetBtns();
        if (pauseGame)
        {
            pausing = false;
            TimeMachine.RemoveTimeScaleControl(TimeControl);
        }
    }

    private void ResetBtns()
    {
        for (var i = 0; i < confirmActions.Count; i++)
        {
            confirmBtn?.OnClick.RemoveListener(confirmActions[i]);
        }

        for (var i = 0; i < cancelActions.Count; i++)
        {
            cancelBtn?.OnClick.RemoveListener(cancelActions[i]);
        }

        confirmActions.Clear();
        cancelActions.Clear();
    }

    private static void SetText(TextLabel? label, string? text)
    {
        if (label is not null)
        {
            label.text = text ?? "";
        }
    }
}
