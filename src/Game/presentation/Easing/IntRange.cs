using Engine;

namespace VelkinKit;

/// <summary>A whole-number tuning value given as a range.</summary>
[Serializable]
public sealed class IntRange
{
    public int Min;
    public int Max;

    public IntRange()
    {
    }

    public IntRange(int min, int max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>A uniform integer in [Min, Max], both ends included (from the shared generator unless one is given).</summary>
    public int GetRandomValue(Rng? rng = null)
    {
        var generator = rng ?? Rand.Shared;
        return Max < Min ? generator.Range(Max, Min + 1) : generator.Range(Min, Max + 1);
    }

    public bool IsInRange(int num) => Min <= num && num <= Max;

    public bool IsInRange(float num) => Min <= num && num <= Max;

    /// <summary>(Max - Min) * percent + Min, not clamped.</summary>
    public float Evaluate(float percent) => (Max - Min) * percent + Min;

    /// <summary>Where the value lies in the range, clamped to 0..1; 0 for an empty range (Min equal to Max).</summary>
    public float GetNormalizedValue(float actualValue) =>
        Max == Min ? 0f : MathUtil.Clamp01((actualValue - Min) / (Max - Min));
}
