using Engine;

namespace VelkinKit;

/// <summary>
/// Turns a normalised progress t (normally 0..1, never clamped) into an eased value. Pure,
/// single precision and allocation free: safe to call every frame.
/// </summary>
public static class MotionEquations
{
    private const float Tau = 2f * MathF.PI;
    private const float HalfPi = MathF.PI / 2f;
    private const float Bounce = 7.5625f;

    // Used when a record arrives without its parameters (a data file with a null entry).
    private static readonly EasingEquationsParameters Defaults = new();

    public static float Custom(float t, AnimationCurve? curve) => curve is null ? t : curve.Evaluate(t);

    public static float Linear(float t) => t;

    public static float EaseIn(float t, int power) => MathF.Pow(t, power);

    /// <summary>The absolute value makes odd and even powers ease out alike.</summary>
    public static float EaseOut(float t, int power) => 1f - MathF.Abs(MathF.Pow(t - 1f, power));

    public static float EaseInOut(float t, int power)
    {
        if (t < 0.5f)
        {
            return 0.5f * MathF.Pow(2f * t, power);
        }

        return 0.5f * (1f - MathF.Abs(MathF.Pow(2f * t - 2f, power))) + 0.5f;
    }

    public static float EaseInBack(float t, float magnitude) => t * t * ((magnitude + 1f) * t - magnitude);

    public static float EaseOutBack(float t, float magnitude)
    {
        var u = t - 1f;
        return u * u * ((magnitude + 1f) * u + magnitude) + 1f;
    }

    public static float EaseInOutBack(float t, float magnitude)
    {
        var s = magnitude * 1.525f;
        var u = 2f * t;
        if (u < 1f)
        {
            return 0.5f * (u * u * ((s + 1f) * u - s));
        }

        var v = u - 2f;
        return 0.5f * (v * v * ((s + 1f) * v + s) + 2f);
    }

    /// <summary>Elastic curves return t itself at exactly 0 and 1 (the formula alone would not).</summary>
    public static float EaseInElastic(float t, float elasticity)
    {
        var p = 1f - elasticity;
        if (t == 0f || t == 1f || !(p > 0f))
        {
            // An elasticity of 1 or more leaves no period to swing over.
            return t;
        }

        var s = p / Tau * HalfPi;
        var u = t - 1f;
        return -(MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * Tau / p));
    }

    public static float EaseOutElastic(float t, float elasticity)
    {
        var p = 1f - elasticity;
        if (t == 0f || t == 1f || !(p > 0f))
        {
            // An elasticity of 1 or more leaves no period to swing over.
            return t;
        }

        var s = p / Tau * HalfPi;
        return MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * Tau / p) + 1f;
    }

    public static float EaseInOutElastic(float t, float elasticity)
    {
        var p = 1f - elasticity;
        if (t == 0f || t == 1f || !(p > 0f))
        {
            // An elasticity of 1 or more leaves no period to swing over.
            return t;
        }

        var s = p / Tau * HalfPi;
        var u = 2f * t - 1f;
        if (2f * t < 1f)
        {
            return -0.5f * (MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * Tau / p));
        }

        return 0.5f * MathF.Pow(2f, -10f * u) * MathF.Sin((u - s) * Tau / p) + 1f;
    }

    public static float EaseOutBounce(float t)
    {
        if (t < 1f / 2.75f)
        {
            return Bounce * t * t;
        }

        if (t < 2f / 2.75f)
        {
            var u = t - 1.5f / 2.75f;
            return Bounce * u * u + 0.75f;
        }

        if (t < 2.5f / 2.75f)
        {
            var u = t - 2.25f / 2.75f;
            return Bounce * u * u + 0.9375f;
        }

        var w = t - 2.625f / 2.75f;
        return Bounce * w * w + 0.984375f;
    }

    public static float EaseInBounce(float t) => 1f - EaseOutBounce(1f - t);

    public static float EaseInOutBounce(float t)
    {
        if (t < 0.5f)
        {
            return 0.5f * (1f - EaseOutBounce(1f - 2f * t));
        }

        return 0.5f * EaseOutBounce(2f * t - 1f) + 0.5f;
    }

    /// <summary>The eased value for a curve type, taking that type's parameter; 0 for an unknown type.</summary>
    public static float GetEaseFloat(float t, MotionType type, EasingEquationsParameters? parameters)
    {
        var p = parameters ?? Defaults;
        return type switch
        {
            MotionType.Custom => Custom(t, p.Custom?.Curve),
            MotionType.Linear => Linear(t),
            MotionType.EaseIn => EaseIn(t, PowerOf(p)),
            MotionType.EaseOut => EaseOut(t, PowerOf(p)),
            MotionType.EaseInOut => EaseInOut(t, PowerOf(p)),
            MotionType.EaseInBack => EaseInBack(t, BackOf(p)),
            MotionType.EaseOutBack => EaseOutBack(t, BackOf(p)),
            MotionType.EaseInOutBack => EaseInOutBack(t, BackOf(p)),
            MotionType.EaseInElastic => EaseInElastic(t, ElasticityOf(p)),
            MotionType.EaseOutElastic => EaseOutElastic(t, ElasticityOf(p)),
            MotionType.EaseInOutElastic => EaseInOutElastic(t, ElasticityOf(p)),
            MotionType.EaseInBounce => EaseInBounce(t),
            MotionType.EaseOutBounce => EaseOutBounce(t),
            MotionType.EaseInOutBounce => EaseInOutBounce(t),
            _ => 0f,
        };
    }

    /// <summary>The eased value for a designer's easing choice; linear when there is none.</summary>
    public static float GetEaseFloat(float t, EasingType? easing) =>
        easing is null ? t : GetEaseFloat(t, easing.Easing, easing.Parameters);

    private static int PowerOf(EasingEquationsParameters p) => p.EaseInOut?.EasingPower ?? Defaults.EaseInOut.EasingPower;

    private static float BackOf(EasingEquationsParameters p) => p.EaseInOutBack?.BackPower ?? Defaults.EaseInOutBack.BackPower;

    private static float ElasticityOf(EasingEquationsParameters p) => p.EaseInOutElastic?.ElasticityPower ?? Defaults.EaseInOutElastic.ElasticityPower;
}
