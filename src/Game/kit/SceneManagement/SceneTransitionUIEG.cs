using System.Collections;
using Engine;
using Engine.UI;

namespace VelkinKit.SceneManagement;

/// <summary>
/// A transition made of one animated UI element (a full-screen fade panel): showing it covers
/// the screen, hiding it uncovers. The waits run in game time.
/// </summary>
public sealed class SceneTransitionUIEG : SceneTransition
{
    public UIView? myUIEG;

    private Routine? visibilityEnum;
    private float hideDuration;
    private float showDuration;

    public override void In(Action? onFinished = null)
    {
        RaiseInStarted();
        myUIEG?.ChangeVisibility(true, false);
        StopRoutine(visibilityEnum);
        visibilityEnum = StartRoutine(After(showDuration, onFinished, RaiseInFinished));
    }

    public override void Out(Action? onFinished = null)
    {
        RaiseOutStarted();
        myUIEG?.ChangeVisibility(false, false);
        StopRoutine(visibilityEnum);
        visibilityEnum = StartRoutine(After(hideDuration, onFinished, RaiseOutFinished));
    }

    protected override void Awake() => ReadDurations();

    protected override void Start() => ReadDurations();

    private void ReadDurations()
    {
        if (myUIEG is not null)
        {
            hideDuration = myUIEG.HidingDuration;
            showDuration = myUIEG.ShowingDuration;
        }
    }

    private static IEnumerator After(float seconds, Action? onFinished, Action raise)
    {
        yield return Yielders.GetWaitForSeconds(seconds);
        onFinished?.Invoke();
        raise();
    }
}
