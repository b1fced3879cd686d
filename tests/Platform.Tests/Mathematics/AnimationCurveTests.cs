/*
 * Checks AnimationCurve through its public surface: evaluation between, at and beyond the keys,
 * the factory curves, key editing and JSON. Each test builds its own curve and shares nothing, so
 * order does not matter. Values that must come back untouched are compared exactly, while
 * interpolated ones mostly go through MathAssert.Near or a bound. The last test measures memory
 * use instead of results.
 */
using System.Text.Json;
using Engine;

namespace Platform.Tests.Mathematics;

public class AnimationCurveTests
{
    [Fact]
    public void Empty_curve_is_zero_and_one_key_is_constant()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));

        // The tangents of 5 must have no effect: with one key there is no segment to shape, so the
        // result stays 7 on both sides.
        var single = new AnimationCurve(new Keyframe(2f, 7f, 5f, 5f));
        Assert.Equal(7f, single.Evaluate(-10f));
        Assert.Equal(7f, single.Evaluate(2f));
        Assert.Equal(7f, single.Evaluate(10f));
        Assert.Equal(0f, single.Length);
    }

    /// <summary>
    /// The slope is (10 - 2) / (3 - 1) = 4, so t = 1.5 gives 2 + 0.5 * 4 = 4. Times outside 1..3
    /// take the nearest end value.
    /// </summary>
    [Theory]
    [InlineData(-5f, 2f)]
    [InlineData(1f, 2f)]
    [InlineData(1.5f, 4f)]
    [InlineData(2f, 6f)]
    [InlineData(2.25f, 7f)]
    [InlineData(3f, 10f)]
    [InlineData(99f, 10f)]
    public void Linear_curve_is_a_straight_line_clamped_at_the_ends(float t, float expected) =>
        MathAssert.Near(expected, AnimationCurve.Linear(1f, 2f, 3f, 10f).Evaluate(t));

    [Fact]
    public void EaseInOut_is_flat_at_the_ends_symmetric_and_monotonic()
    {
        var curve = AnimationCurve.EaseInOut(0f, 0f, 2f, 1f);
        MathAssert.Near(0.5f, curve.Evaluate(1f));
        MathAssert.Near(1f, curve.Evaluate(0.5f) + curve.Evaluate(1.5f));
        // A straight line would already be at 0.005 here, so the 0.001 limit fails unless the
        // slope starts near zero.
        Assert.True(curve.Evaluate(0.01f) < 0.001f, "start is not flat");
        Assert.True(curve.Evaluate(1.99f) > 0.999f, "end is not flat");

        var previous = 0f;
        for (var t = 0f; t <= 2f; t += 0.05f)
        {
            var value = curve.Evaluate(t);
            // The small slack absorbs float rounding between neighbouring samples.
            Assert.True(value >= previous - 1e-6f);
            previous = value;
        }
    }

    [Fact]
    public void Constant_curve_holds_its_value()
    {
        var curve = AnimationCurve.Constant(0f, 4f, 3f);
        Assert.Equal(3f, curve.Evaluate(2f));
        Assert.Equal(4f, curve.Length);
    }

    [Fact]
    public void Hermite_segments_pass_through_keys_with_their_slopes()
    {
        // The third and fourth arguments are the in and out tangents. The first segment uses out 4
        // and in -2, which works out to 4t - 3t², or 1.25 at t = 0.5.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(1f, 1f, -2f, 0f), new Keyframe(3f, 0f));
        const float h = 1e-3f;
        MathAssert.Near(1f, curve.Evaluate(1f));
        // A finite difference over h stands in for the slope. The curve bends by about 0.003
        // within h, so the tolerance is wider than the default.
        MathAssert.Near(4f, (curve.Evaluate(h) - curve.Evaluate(0f)) / h, 0.02f);
        MathAssert.Near(-2f, (curve.Evaluate(1f) - curve.Evaluate(1f - h)) / h, 0.02f);
        Assert.True(curve.Evaluate(0.5f) > 1f, "a steep out tangent should lift the curve above the line");
    }

    [Fact]
    public void Infinite_tangent_holds_the_earlier_value_as_a_step()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Fact]
    public void Keys_are_kept_in_time_order_and_a_duplicate_time_is_refused()
    {
        var curve = new AnimationCurve();
        Assert.Equal(0, curve.AddKey(5f, 50f));
        Assert.Equal(0, curve.AddKey(1f, 10f));
        Assert.Equal(1, curve.AddKey(3f, 30f));
        Assert.Equal(-1, curve.AddKey(3f, 99f));

        Assert.Equal(new[] { 1f, 3f, 5f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(4f, curve.Length);
        // Still 30 and not 99: a refused key leaves the stored one alone.
        Assert.Equal(30f, curve.Evaluate(3f));

        curve.Keys = [new Keyframe(9f, 1f), new Keyframe(-1f, 2f)];
        Assert.Equal(new[] { -1f, 9f }, curve.Keys.Select(k => k.Time));
    }

    [Fact]
    public void Keys_returns_a_copy()
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        curve.Keys[0] = new Keyframe(0f, 100f);
        Assert.Equal(0f, curve.Evaluate(0f));
    }

    [Fact]
    public void Json_round_trip_keeps_every_key()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 1f, 0.5f, -0.5f), new Keyframe(2f, 3f, 1.5f, 2.5f));
        var json = JsonSerializer.Serialize(curve);
        // The exact text is pinned, so renaming, reordering or adding a serialized property breaks
        // this test.
        Assert.Equal("""{"keys":[{"time":0,"value":1,"inTangent":0.5,"outTangent":-0.5},{"time":2,"value":3,"inTangent":1.5,"outTangent":2.5}]}""", json);

        var back = JsonSerializer.Deserialize<AnimationCurve>(json)!;
        Assert.Equal(curve.Keys, back.Keys);
        Assert.Equal(curve.Evaluate(1.3f), back.Evaluate(1.3f));
    }

    [Fact]
    public void Json_with_unsorted_keys_reads_sorted()
    {
        // The keys are out of order and some tangents are missing. The outTangent must travel with
        // its key when that key sorts to the front.
        const string json = """{ "keys": [ { "time": 1, "value": 4 }, { "time": 0, "value": 2, "outTangent": 1 } ] }""";
        var curve = JsonSerializer.Deserialize<AnimationCurve>(json)!;
        Assert.Equal(new[] { 0f, 1f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(1f, curve.Keys[0].OutTangent);
        Assert.Equal(2f, curve.Evaluate(-1f));
    }

    [Fact]
    public void Evaluate_does_not_allocate()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 2f), new Keyframe(2f, 1f), new Keyframe(4f, 3f));
        // A first call before the reading keeps one-time start-up allocations out of the
        // measurement.
        var sum = curve.Evaluate(0.5f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            // Times run from 0 to 4.995, which covers each segment and the clamped stretch after
            // the last key at 4.
            sum += curve.Evaluate(i * 0.005f);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(float.IsFinite(sum));
    }
}
