/*
 * Bundles one parameter record per easing family, so a single serialised object can serve any
 * curve type. Every constructor ends in the four-argument one, and the shorter ones create new
 * default records for the families they are not given.
 */
namespace VelkinKit;

/// <summary>One parameter record per easing family; each <see cref="MotionType"/> reads the one it needs.</summary>
[Serializable]
public sealed class EasingEquationsParameters
{
    /// <summary>
    /// MotionEquations tolerates a null record here: a missing Custom gives back the progress
    /// unchanged, and the other three fall back to power 2, back power 1.5 or elasticity 0.5.
    /// </summary>
    public CustomParameters Custom;
    public EaseInOutParameters EaseInOut;
    public EaseInOutBackParameters EaseInOutBack;
    public EaseInOutElasticParameters EaseInOutElastic;

    public EasingEquationsParameters()
        : this(new CustomParameters(), new EaseInOutParameters(), new EaseInOutBackParameters(), new EaseInOutElasticParameters())
    {
    }

    public EasingEquationsParameters(CustomParameters custom)
        : this(custom, new EaseInOutParameters(), new EaseInOutBackParameters(), new EaseInOutElasticParameters())
    {
    }

    public EasingEquationsParameters(EaseInOutParameters easeInOut)
        : this(new CustomParameters(), easeInOut, new EaseInOutBackParameters(), new EaseInOutElasticParameters())
    {
    }

    public EasingEquationsParameters(EaseInOutBackParameters easeInOutBack)
        : this(new CustomParameters(), new EaseInOutParameters(), easeInOutBack, new EaseInOutElasticParameters())
    {
    }

    public EasingEquationsParameters(EaseInOutElasticParameters easeInOutElastic)
        : this(new CustomParameters(), new EaseInOutParameters(), new EaseInOutBackParameters(), easeInOutElastic)
    {
    }

    /// <summary>
    /// Keeps the given references without copying, so instances built from the same record share
    /// later edits to it.
    /// </summary>
    public EasingEquationsParameters(CustomParameters custom, EaseInOutParameters easeInOut, EaseInOutBackParameters easeInOutBack, EaseInOutElasticParameters easeInOutElastic)
    {
        Custom = custom;
        EaseInOut = easeInOut;
        EaseInOutBack = easeInOutBack;
        EaseInOutElastic = easeInOutElastic;
    }
}
