using Engine;
using Engine.UI;
using VelkinKit;

/// <summary>
/// The button that brings the next wave on early. It shows after every completed wave (so the
/// first wave always runs its delay) and hides when pressed; the skip itself is done by the
/// wave banner's skip button, usually this same button.
/// </summary>
public class NextWaveBtn : Component
{
    public Button? btn;
    public ScriptableFloat? gameModeSF;
    public EnemiesHandler? enemiesHandler;
    public UIView? btnUIE;

    private Action<int>? waveCompletedListener;
    private Action? clickListener;

    public static NextWaveBtn? Instance { get; private set; }

    public static void ResetStatics() => Instance = null;

    public void ShowBtn() => btnUIE?.Show();

    public void HideBtn() => btnUIE?.Hide();

    public bool IsBtnVisible() => btnUIE is not null && btnUIE.IsVisible;

    /// <summary>Shows the button from the second wave on (for level data that binds it).</summary>
    public void OnWaveTimerStarted(int waveNum, float waveTime)
    {
        if (waveNum >= 2 && waveTime > 0f)
        {
            ShowBtn();
        }
    }

    public void OnWaveCompleted(int waveNum) => ShowBtn();

    protected override void Awake()
    {
        Instance = this;
        enemiesHandler ??= HudModes.FindHandler(gameModeSF);
        if (enemiesHandler is null)
        {
            return;
        }

        waveCompletedListener = OnWaveCompleted;
        enemiesHandler.OnWaveCompleted += waveCompletedListener;
        if (btn is not null)
        {
            clickListener = HideBtn;
            btn.OnClick.AddListener(clickListener);
        }
    }

    protected override void OnDestroy()
    {
        if (enemiesHandler is not null)
        {
            enemiesHandler.OnWaveCompleted -= waveCompletedListener;
        }

        if (btn is not null && clickListener is not null)
        {
            btn.OnClick.RemoveListener(clickListener);
        }

        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}
