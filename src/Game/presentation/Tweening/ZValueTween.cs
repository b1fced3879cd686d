using Engine;

namespace VelkinKit.ZTweeners;

/// <summary>The chainable setters shared by the value tweens; each returns the tween itself.</summary>
[Serializable]
public abstract class ZValueTween<TSelf> : ZTween
    where TSelf : ZValueTween<TSelf>
{
    public TSelf SetDelay(float seconds)
    {
        delay = seconds;
        return (TSelf)this;
    }

    public TSelf SetEasingType(EasingType easing)
    {
        easingType = easing;
        return (TSelf)this;
    }

    public TSelf SetUnscaledTimeUsage(bool unscaled)
    {
        useUnscaledTime = unscaled;
        return (TSelf)this;
    }

    public TSelf SetOnActualStart(Action listener)
    {
        OnActualStart += listener;
        return (TSelf)this;
    }

    public TSelf SetOnUpdated(Action listener)
    {
        OnUpdated += listener;
        return (TSelf)this;
    }

    public TSelf SetOnCompleted(Action listener)
    {
        OnCompleted += listener;
        return (TSelf)this;
    }

    public TSelf SetOnTerminated(Action listener)
    {
        OnTerminated += listener;
        return (TSelf)this;
    }

    /// <summary>Stores the duration and host and clears the four events, ready for a new start.</summary>
    protected void Prepare(float seconds, Component? host)
    {
        duration = seconds;
        Player = host;
        ResetEvents();
    }
}
