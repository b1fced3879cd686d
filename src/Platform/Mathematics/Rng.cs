using System.Numerics;

namespace Engine;

/// <summary>
/// Seedable deterministic random numbers (xoshiro128** seeded through SplitMix64), so a seed gives the
/// same sequence on every machine and runtime version.
/// </summary>
public sealed class Rng
{
    private uint s0;
    private uint s1;
    private uint s2;
    private uint s3;

    /// <summary>A generator seeded from the clock.</summary>
    public Rng()
        : this(Environment.TickCount ^ (int)(DateTime.UtcNow.Ticks >> 8))
    {
    }

    public Rng(int seed)
    {
        Seed(seed);
    }

    /// <summary>Restarts the sequence for the given seed.</summary>
    public void Seed(int seed)
    {
        var state = (ulong)(uint)seed;
        var a = SplitMix64(ref state);
        var b = SplitMix64(ref state);
        s0 = (uint)a;
        s1 = (uint)(a >> 32);
        s2 = (uint)b;
        s3 = (uint)(b >> 32);
        if ((s0 | s1 | s2 | s3) == 0)
        {
            s0 = 1;
        }
    }

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt()
    {
        var result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>A float in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777215f);

    /// <summary>A float between min and max, both included; min when they are equal. min may exceed max.</summary>
    public float Range(float min, float max)
    {
        if (min == max)
        {
            return min;
        }

        var t = Value;
        var result = min * (1f - t) + max * t;
        return min < max ? Math.Clamp(result, min, max) : Math.Clamp(result, max, min);
    }

    /// <summary>An int in [minInclusive, maxExclusive); minInclusive when maxExclusive &lt;= minInclusive.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        var span = (uint)((long)maxExclusive - minInclusive);

        // Unbiased bounded draw (multiply and reject the short tail).
        var product = (ulong)NextUInt() * span;
        var low = (uint)product;
        if (low < span)
        {
            var threshold = (0u - span) % span;
            while (low < threshold)
            {
                product = (ulong)NextUInt() * span;
                low = (uint)product;
            }
        }

        return (int)(minInclusive + (long)(product >> 32));
    }

    /// <summary>True with probability p (never for p &lt;= 0, always for p &gt;= 1).</summary>
    public bool Chance(float p) => NextFloat() < p;

    /// <summary>A point uniformly distributed in the unit disc.</summary>
    public Vector2 InsideUnitCircle()
    {
        var angle = NextFloat() * MathF.Tau;
        var radius = MathF.Sqrt(NextFloat());
        return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
    }

    /// <summary>A point uniformly distributed on the unit circle.</summary>
    public Vector2 OnUnitCircle()
    {
        var angle = NextFloat() * MathF.Tau;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    /// <summary>A point uniformly distributed on the unit sphere.</summary>
    public Vector3 OnUnitSphere()
    {
        var z = NextFloat() * 2f - 1f;
        var angle = NextFloat() * MathF.Tau;
        var radius = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, z);
    }

    /// <summary>A point uniformly distributed in the unit ball.</summary>
    public Vector3 InsideUnitSphere() => OnUnitSphere() * MathF.Cbrt(NextFloat());

    /// <summary>A rotation uniformly distributed over all orientations.</summary>
    public Quaternion RotationUniform()
    {
        var u1 = NextFloat();
        var a = NextFloat() * MathF.Tau;
        var b = NextFloat() * MathF.Tau;
        var r1 = MathF.Sqrt(1f - u1);
        var r2 = MathF.Sqrt(u1);
        return Quaternion.Normalize(new Quaternion(r1 * MathF.Sin(a), r1 * MathF.Cos(a), r2 * MathF.Sin(b), r2 * MathF.Cos(b)));
    }

    /// <summary>Shuffles the list in place (Fisher-Yates).</summary>
    public void Shuffle<T>(IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    private static ulong SplitMix64(ref ulong state)
    {
        state += 0x9E3779B97F4A7C15UL;
        var z = state;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
