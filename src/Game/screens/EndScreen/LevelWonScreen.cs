/*
 * Shows a panel on one event and closes it again when a button is pressed. OnEnable creates the
 * delegates once and passes the show one to Subscribe; OnDisable passes the same one to
 * Unsubscribe. Subclasses choose another event by overriding that pair and keep the rest.
 */
using Engine;
using Engine.UI;
using VelkinKit;

/// <summary>A plain win panel with next and replay, shown on the kit's win display event.</summary>
public class LevelWonScreen : Component
{
    public UIView? myUIEG;
    public Button? nextBTN;
    public Button? replayBTN;

    private Action? showListener;
    private Action? nextListener;
    private Action? replayListener;

    public void Next()
    {
        ProgressManager.LoadNextLevel();
        Close();
    }

    public void Replay()
    {
        ProgressManager.ReplayCurrentLevel();
        Close();
    }

    /// <summary>
    /// Override together with Unsubscribe and name the same event in both, or the disabled panel
    /// stays subscribed.
    /// </summary>
    protected virtual void Subscribe(Action show) => GameManager.OnLevelWinDisplay += show;

    protected virtual void Unsubscribe(Action show) => GameManager.OnLevelWinDisplay -= show;

    protected override void OnEnable()
    {
        showListener ??= Show;
        nextListener ??= Next;
        replayListener ??= Replay;
        Subscribe(showListener);
        nextBTN?.OnClick.AddListener(nextListener);
        replayBTN?.OnClick.AddListener(replayListener);
    }

    protected override void OnDisable()
    {
        Unsubscribe(showListener!);
        nextBTN?.OnClick.RemoveListener(nextListener!);
        replayBTN?.OnClick.RemoveListener(replayListener!);
    }

    private void Show()
    {
        // Close left the buttons off, so they are switched on for each showing.
        SetInteractable(true);
        myUIEG?.Show();
    }

    private void Close()
    {
        // Switched off before hiding starts, so a second press during the animation cannot load
        // again.
        SetInteractable(false);
        myUIEG?.Hide();
    }

    private void SetInteractable(bool on)
    {
        if (nextBTN is not null)
        {
            nextBTN.Interactable = on;
        }

        if (replayBTN is not null)
        {
            replayBTN.Interactable = on;
        }
    }
}
