using Engine;
using Engine.UI;

/// <summary>Shows a loading element while a rewarded video is being fetched.</summary>
public sealed class RVButton : Component
{
    public UIView? loadingUIE;

    public void OnAttemptingToDisplayRV() => loadingUIE?.Show(false);

    public void OnFinishedAttemptingToDisplayRV() => loadingUIE?.Hide(false);
}
