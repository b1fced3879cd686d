using System.Collections;
using Engine;
using VelkinKit;

/// <summary>
/// Pauses under "gdpr" while the publisher's consent dialog is open over the settings or the exit
/// popup. The dialog reports its opening a frame early on some devices, so the pause waits one
/// frame and checks that the dialog really is up.
/// </summary>
internal sealed class ConsentPause
{
    public const string TimeControl = "gdpr";
    public const string NotActiveMessage = "GDPR - Open callback was invoked but after waiting for a frame we found that the GDPR popup isn't active, not pausing the game.";

    private readonly Component owner;
    private readonly Action opened;
    private readonly Action closed;
    private IPublisherSdk? listened;

    public ConsentPause(Component owner)
    {
        this.owner = owner;
        opened = () => owner.StartRoutine(PauseWhenActive());
        closed = () => owner.StartRoutine(ReleaseNextFrame());
    }

    public void Listen()
    {
        listened = Sdks.Publisher;
        if (listened is not null)
        {
            listened.ConsentOpened += opened;
            listened.ConsentClosed += closed;
        }
    }

    public void Stop()
    {
        if (listened is not null)
        {
            listened.ConsentOpened -= opened;
            listened.ConsentClosed -= closed;
            listened = null;
        }
    }

    private IEnumerator PauseWhenActive()
    {
        yield return null;
        if (Sdks.Publisher is { IsConsentActive: true })
        {
            TimeMachine.SetTimeScale(TimeControl, 0f);
        }
        else
        {
            Log.Info(NotActiveMessage);
        }
    }

    private static IEnumerator ReleaseNextFrame()
    {
        yield return null;
        TimeMachine.RemoveTimeScaleControl(TimeControl);
    }
}
