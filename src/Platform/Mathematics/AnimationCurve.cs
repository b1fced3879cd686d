using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// A value over time through keys joined by cubic Hermite segments. Before the first key and after the
/// last the curve holds the end values; one key gives a constant, no keys give 0. An infinite tangent
/// makes the segment a step that holds the earlier key's value.
/// Stored as JSON <c>{ "keys": [ { "time", "value", "inTangent", "outTangent" } ] }</c>.
/// </summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> keys = [];

    public AnimationCurve()
    {
    }

    public AnimationCurve(params Keyframe[] initialKeys)
    {
        Keys = initialKeys;
    }

    /// <summary>A copy of the keys in time order; setting replaces them all (they are sorted by time).</summary>
    [JsonPropertyName("keys")]
    public Keyframe[] Keys
    {
        get => [.. keys];
        set
        {
            keys.Clear();
            if (value is null)
            {
                return;
            }

            for (var i = 0; i < value.Length; i++)
            {
                InsertSorted(value[i]);
            }
        }
    }

    [JsonIgnore]
    public int KeyCount => keys.Count;

    /// <summary>Time from the first key to the last (0 with fewer than two keys).</summary>
    [JsonIgnore]
    public float Length => keys.Count < 2 ? 0f : keys[^1].Time - keys[0].Time;

    [JsonIgnore]
    public Keyframe this[int index] => keys[index];

    /// <summary>A straight line from (t0, v0) to (t1, v1); a single key holding v1 when the times are equal.</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        if (t0 == t1)
        {
            return new AnimationCurve(new Keyframe(t0, v1));
        }

        var slope = (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>An S-shaped ease from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1)
    {
        if (t0 == t1)
        {
            return new AnimationCurve(new Keyframe(t0, v1));
        }

        return new AnimationCurve(new Keyframe(t0, v0), new Keyframe(t1, v1));
    }

    /// <summary>The value v from t0 to t1.</summary>
    public static AnimationCurve Constant(float t0, float t1, float v)
    {
        if (t0 == t1)
        {
            return new AnimationCurve(new Keyframe(t0, v));
        }

        return new AnimationCurve(new Keyframe(t0, v), new Keyframe(t1, v));
    }

    /// <summary>Adds a key in time order and returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        for (var i = 0; i < keys.Count; i++)
        {
            if (keys[i].Time == key.Time)
            {
                return -1;
            }
        }

        return InsertSorted(key);
    }

    /// <summary>Adds a key with flat tangents; see <see cref="AddKey(Keyframe)"/>.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index) => keys.RemoveAt(index);

    /// <summary>The curve's value at time t. Does not allocate.</summary>
    public float Evaluate(float t)
    {
        var count = keys.Count;
        if (count == 0)
        {
            return 0f;
        }

        var first = keys[0];
        if (count == 1 || t <= first.Time)
        {
            return first.Value;
        }

        var last = keys[count - 1];
        if (t >= last.Time)
        {
            return last.Value;
        }

        // Binary search for the segment whose start is the last key at or before t.
        var lo = 0;
        var hi = count - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= t)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return EvaluateSegment(keys[lo], keys[hi], t);
    }

    private static float EvaluateSegment(Keyframe k0, Keyframe k1, float t)
    {
        var dt = k1.Time - k0.Time;
        if (dt <= 0f)
        {
            return k1.Value;
        }

        var m0 = k0.OutTangent * dt;
        var m1 = k1.InTangent * dt;
        if (!float.IsFinite(m0) || !float.IsFinite(m1))
        {
            return k0.Value;
        }

        var s = (t - k0.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * k0.Value + h10 * m0 + h01 * k1.Value + h11 * m1;
    }

    // Inserts after any keys at the same time, so equal times keep their given order.
    private int InsertSorted(Keyframe key)
    {
        var index = keys.Count;
        while (index > 0 && keys[index - 1].Time > key.Time)
        {
            index--;
        }

        keys.Insert(index, key);
        return index;
    }
}
