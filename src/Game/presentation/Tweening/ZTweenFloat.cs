using Engine;

namespace VelkinKit.ZTweeners;

/// <summary>
/// Tweens a float. Its update action (given when it is made) hears every new value for the
/// tween's whole life; a new start clears only the four common events.
/// </summary>
[Serializable]
public sealed class ZTweenFloat : ZValueTween<ZTweenFloat>
{
    public float startValue;
    public float targetValue;

    private Action<float>? onFloatUpdated;

    public ZTweenFloat()
    {
    }

    public ZTweenFloat(Action<float>? updateAction)
    {
        onFloatUpdated = updateAction;
    }

    public float CurValue { get; private set; }

    /// <summary>Raised with the current value after every scrub.</summary>
    public event Action<float> OnFloatUpdated
    {
        add => onFloatUpdated += value;
        remove => onFloatUpdated -= value;
    }

    public ZTweenFloat Construct(float start, float target, float seconds, Component? host)
    {
        startValue = start;
        targetValue = target;
        Prepare(seconds, host);
        return this;
    }

    public override void Scrub(float t)
    {
        CurValue = startValue + (targetValue - startValue) * t;
        onFloatUpdated?.Invoke(CurValue);
    }
}
