using Engine;

namespace VelkinKit;

/// <summary>A tuning value given as a range: drawn at random, tested or interpolated.</summary>
[Serializable]
public sealed class FloatRange
{
    public float Min;
    public float Max;

    public FloatRange()
    {
    }

    public FloatRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>A uniform value in [Min, Max], both ends included (from the shared generator unless one is given).</summary>
    public float GetRandomValue(Rng? rng = null) => (rng ?? Rand.Shared).Range(Min, Max);

    public bool IsInRange(float num) => Min <= num && num <= Max;

    /// <summary>Min + (Max - Min) * percent, not clamped.</summary>
    public float Evaluate(float percent) => Min + (Max - Min) * percent;

    /// <summary>Where the value lies in the range, clamped to 0..1; 0 for an empty range (Min equal to Max).</summary>
    public float GetNormalizedValue(float actualValue) =>
        Max == Min ? 0f : MathUtil.Clamp01((actualValue - Min) / (Max - Min));
}
