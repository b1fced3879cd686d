using Engine;

namespace VelkinKit.SceneManagement;

/// <summary>
/// A screen transition: <see cref="In"/> covers the screen, <see cref="Out"/> uncovers it. The
/// base transition is instantaneous: both raise their events and call back in the same frame.
/// </summary>
public class SceneTransition : Component
{
    public event Action? OnInStarted;

    public event Action? OnInFinished;

    public event Action? OnOutStarted;

    public event Action? OnOutFinished;

    public virtual void In(Action? onFinished = null)
    {
        RaiseInStarted();
        RaiseInFinished();
        onFinished?.Invoke();
    }

    public virtual void Out(Action? onFinished = null)
    {
        RaiseOutStarted();
        RaiseOutFinished();
        onFinished?.Invoke();
    }

    protected void RaiseInStarted() => OnInStarted?.Invoke();

    protected void RaiseInFinished() => OnInFinished?.Invoke();

    protected void RaiseOutStarted() => OnOutStarted?.Invoke();

    protected void RaiseOutFinished() => OnOutFinished?.Invoke();
}
