using Engine;
using Engine.UI;
using VelkinKit;

/// <summary>
/// The level's pause menu over a blurred copy of the view: resume, restart and home. Leaving or
/// restarting after the first wave asks first, because the level's wave progress is at stake.
/// </summary>
public sealed class PauseMenu : Component
{
    public const string TimeControl = "pauseMenu";
    public const string LeaveQuestion = "在首页进入其他模式，当前进度将会丢失。";
    public const string LeaveLabel = "离开";
    public const string RestartQuestion = "您确定要重新开始吗?";
    public const string RestartLabel = "重新开始";
    public const string CancelLabel = "取消";

    public UIView? myUIEG;
    public BlurredBackdrop? blurImage;
    public BlurSource? blurSource;

    private bool isOpened;

    public bool IsOpened => isOpened;

    public void Open(bool immediate)
    {
        TimeMachine.SetTimeScale(TimeControl, 0f);
        isOpened = true;
        if (blurSource.Alive())
        {
            blurSource!.Refresh();
            blurImage?.Refresh();
        }

        myUIEG?.Show(immediate);
        AD.OpenPlaque(ADData.pause);
    }

    public void Close(bool immediate)
    {
        TimeMachine.RemoveTimeScaleControl(TimeControl);
        isOpened = false;
        myUIEG?.Hide(immediate);
    }

    public void OpenHome()
    {
        if (AskFirst())
        {
            InfoPopup.Instance!.Display("", LeaveQuestion, LeaveLabel, LeaveKeepingProgress, CancelLabel, Nothing);
            return;
        }

        ProgressManager.QuitCurrentLevel(1);
        Close(false);
    }

    public void RestartLevel()
    {
        if (AskFirst())
        {
            InfoPopup.Instance!.Display("", RestartQuestion, RestartLabel, Replay, CancelLabel, Nothing);
            return;
        }

        Replay();
    }

    public void UpdateSource()
    {
        blurSource = TransulcentSourceGrabber.BlurSource;
        blurImage?.SetSource(blurSource);
    }

    protected override void Awake() => UpdateSource();

    protected override void OnEnable() => TransulcentSourceGrabber.OnSourceUpdated += UpdateSource;

    protected override void OnDisable() => TransulcentSourceGrabber.OnSourceUpdated -= UpdateSource;

    // Asking needs a message popup in the scene; without one the menu acts at once rather than
    // leaving the player with buttons that do nothing.
    private static bool AskFirst()
    {
        var handler = EnemiesHandler.BaseInstance;
        return handler.Alive() && handler!.CurrentWaveNumber > 1 && InfoPopup.Instance.Alive();
    }

    private static void Nothing()
    {
    }

    private void LeaveKeepingProgress()
    {
        ProgressManager.QuitCurrentLevelSave(1);
        Close(false);
    }

    private void Replay()
    {
        ProgressManager.ReplayCurrentLevel();
        Close(false);
    }
}
