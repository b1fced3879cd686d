/*
 * Shapes linear animation progress: Evaluate clamps its input and picks one formula by UIEase
 * value, handing the multi-arc bounce to Bounce. Nothing is stored between calls, and each curve
 * runs from 0 to 1, give or take float rounding.
 */
namespace Engine.UI;

/// <summary>Easing curves for the UI's own animations (show/hide, fades).</summary>
public enum UIEase
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    InOutSine,
    OutElastic,
    OutBounce,
}

public static class UIEasing
{
    /// <summary>Eased progress for <paramref name="t"/> in 0..1 (clamped); back and elastic curves overshoot.</summary>
    public static float Evaluate(UIEase ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        const float back = 1.70158f;
        switch (ease)
        {
            case UIEase.InQuad:
                return t * t;
            case UIEase.OutQuad:
                return 1f - (1f - t) * (1f - t);
            case UIEase.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case UIEase.InCubic:
                return t * t * t;
            case UIEase.OutCubic:
                {
                    var u = 1f - t;
                    return 1f - u * u * u;
                }

            case UIEase.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
            // Leaves the 0..1 range: at t = 0.5 this gives 0.25 * (1.351 - 1.702), about -0.088,
            // and OutBack mirrors it with about 1.088.
            case UIEase.InBack:
                return t * t * ((back + 1f) * t - back);
            case UIEase.OutBack:
                {
                    var u = t - 1f;
                    return 1f + u * u * ((back + 1f) * u + back);
                }

            case UIEase.InOutSine:
                return 0.5f - 0.5f * MathF.Cos(MathF.PI * t);
            case UIEase.OutElastic:
                // At t = 1 the formula below would give 1 + 2^-10 * 0.5, about 1.0005, so the ends
                // are returned as they are.
                if (t <= 0f || t >= 1f)
                {
                    return t;
                }

                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case UIEase.OutBounce:
                return Bounce(t);
            default:
                return t;
        }
    }

    private static float Bounce(float t)
    {
        // n is d squared, so the first arc reaches 1 at t = 1/d. Later branches centre t on their
        // own arc and add its lowest value: at t = 2/d, 7.5625 * (0.5/2.75)^2 + 0.75 = 1, so the
        // arcs join without a jump.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }

        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
