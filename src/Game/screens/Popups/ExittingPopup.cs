using Engine;
using Engine.UI;
using VelkinKit;

/// <summary>
/// The exit question opened by the back key, with a native advert in its frame. It shares the
/// settings popup's pause control, so closing either releases the pause of both.
/// </summary>
public sealed class ExittingPopup : Component
{
    public const string TimeControl = SettingsPopup.TimeControl;

    public bool pauseGame = true;
    public UIView? uieg;
    public Button? ExitButton;
    public Button? CloseButton;
    public Button? CloseButton2;
    public RectTransform? msg;

    private ConsentPause? consent;

    public bool IsOpen => uieg is { IsVisible: true };

    public void Open()
    {
        uieg?.Show(false);
        if (pauseGame)
        {
            TimeMachine.SetTimeScale(TimeControl, 0f);
        }

        if (msg is not null)
        {
            AD.OpenMSGRect(msg);
        }

        AD.OpenPlaque(ADData.exit_game);
    }

    public void Close()
    {
        uieg?.Hide(false);
        if (pauseGame)
        {
            TimeMachine.RemoveTimeScaleControl(TimeControl);
        }

        AD.CloseMSG();
    }

    public void Exit() => Application.Quit();

    protected override void Awake()
    {
        consent = new ConsentPause(this);
        ExitButton?.OnClick.AddListener(Exit);
        CloseButton?.OnClick.AddListener(Close);
        CloseButton2?.OnClick.AddListener(Close);
    }

    protected override void OnEnable() => consent!.Listen();

    protected override void OnDisable() => consent!.Stop();
}
