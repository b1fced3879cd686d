using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Makes a popup's dialog grow in with a slight overshoot each time its window starts showing,
/// while the window itself (with the full-screen veil) only fades. Runs on real time.
/// </summary>
public sealed class DialogPop : Component
{
    public UIView? view;
    public float seconds = 0.28f;
    public float from = 0.86f;

    private float t = 1f;
    private Action? started;

    protected override void Awake()
    {
        started = () => t = 0f;
        if (view is not null)
        {
            view.OnShowStarted += started;
        }
    }

    protected override void OnDestroy()
    {
        if (view is not null)
        {
            view.OnShowStarted -= started;
        }
    }

    protected override void LateUpdate()
    {
        if (t >= 1f)
        {
            return;
        }

        t = seconds <= 0f ? 1f : MathF.Min(1f, t + Time.UnscaledDeltaTime / seconds);
        var s = from + (1f - from) * OutBack(t);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }

    private static float OutBack(float x)
    {
        const float c1 = 1.70158f;
        const float c3 = c1 + 1f;
        var p = x - 1f;
        return 1f + c3 * p * p * p + c1 * p * p;
    }
}
