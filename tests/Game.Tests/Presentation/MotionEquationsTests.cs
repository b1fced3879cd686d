/*
 * Checks the easing functions that turn progress into an eased value, both called directly and
 * through GetEaseFloat, which picks the function by MotionType and hands it the parameters of its
 * family. The tests cover the fixed ends, hand-computed values, symmetry between in and out forms,
 * and the special cases for unknown types and extreme elasticity. Everything is a plain
 * calculation, so no host or frame is needed.
 */
using Engine;
using VelkinKit;

namespace Game.Tests.Presentation;

public class MotionEquationsTests
{
    public static TheoryData<MotionType> AllTypes()
    {
        var data = new TheoryData<MotionType>();
        // Cases come from the enum itself, so a newly added MotionType is tested at both ends
        // without a change here.
        foreach (var type in Enum.GetValues<MotionType>())
        {
            data.Add(type);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllTypes))]
    public void Every_equation_maps_0_to_0_and_1_to_1(MotionType type)
    {
        var parameters = new EasingEquationsParameters();
        var bounce = type is MotionType.EaseInBounce or MotionType.EaseOutBounce or MotionType.EaseInOutBounce;
        // Bounce curves are built from fractions such as 1 / 2.75 that a float can't hold exactly,
        // so they get a tiny margin. The other types must hit 0 and 1 exactly.
        var tolerance = bounce ? 1e-6f : 0f;
        Assert.InRange(MotionEquations.GetEaseFloat(0f, type, parameters), -tolerance, tolerance);
        Assert.InRange(MotionEquations.GetEaseFloat(1f, type, parameters), 1f - tolerance, 1f + tolerance);
    }

    /// <summary>
    /// Type 2 is t^p, so 0.5^3 = 0.125. Type 3 is 1 - (1 - t)^p, so 1 - 0.75^3 = 0.578125. Type 4
    /// joins half-size copies of both: t 0.25 with power 2 gives 0.5 * 0.5^2 = 0.125. The numbers
    /// are cast to MotionType, so reordering the enum breaks these rows.
    /// </summary>
    [Theory]
    [InlineData(3, 0.5f, 2, 0.75f)]
    [InlineData(3, 0.5f, 3, 0.875f)]
    [InlineData(3, 0.25f, 3, 0.578125f)]
    [InlineData(4, 0.5f, 2, 0.5f)]
    [InlineData(4, 0.25f, 2, 0.125f)]
    [InlineData(4, 0.75f, 3, 0.9375f)]
    [InlineData(2, 0.5f, 3, 0.125f)]
    public void Power_curves_give_the_named_values(int type, float t, int power, float expected)
    {
        var parameters = new EasingEquationsParameters(new EaseInOutParameters(power));
        Assert.Equal(expected, MotionEquations.GetEaseFloat(t, (MotionType)type, parameters), 6);
    }

    [Fact]
    public void Back_curves_dip_below_0_and_overshoot_1_with_the_default_magnitude()
    {
        var m = new EaseInOutBackParameters().BackPower;
        Assert.Equal(1.5f, m);
        // From t^2 * ((m + 1) * t - m): 0.04 * (2.5 * 0.2 - 1.5) = -0.04.
        Assert.Equal(-0.04f, MotionEquations.EaseInBack(0.2f, m), 6);

        // With magnitude 1.5 the curve tops out at 1.08 near t 0.6, comfortably above the 1.05
        // asked for.
        var peak = Peak(t => MotionEquations.EaseOutBack(t, m));
        Assert.True(peak > 1.05f, $"ease-out back should overshoot, peaked at {peak}");
        Assert.Equal(1f, MotionEquations.EaseOutBack(1f, m));

        Assert.True(MotionEquations.EaseInOutBack(0.1f, m) < 0f);
        Assert.True(MotionEquations.EaseInOutBack(0.9f, m) > 1f);
        Assert.Equal(0.5f, MotionEquations.EaseInOutBack(0.5f, m), 6);
    }

    [Theory]
    [InlineData(MotionType.EaseInElastic)]
    [InlineData(MotionType.EaseOutElastic)]
    [InlineData(MotionType.EaseInOutElastic)]
    public void Elastic_curves_are_exact_at_the_ends_swing_between_and_meet_in_the_middle(MotionType type)
    {
        var parameters = new EasingEquationsParameters();
        Assert.Equal(0f, MotionEquations.GetEaseFloat(0f, type, parameters));
        Assert.Equal(1f, MotionEquations.GetEaseFloat(1f, type, parameters));

        // The formula alone lands near, not on, the ends.
        var e = parameters.EaseInOutElastic.ElasticityPower;
        // With the default elasticity 0.5, p is 0.5 and s is 0.125. The sine then covers 0.875 /
        // 0.5 = 1.75 turns and gives -1, so the raw value is 1 - 2^-10, about 0.99902. The exact 1
        // asserted above therefore has to come from treating the ends separately.
        var p = 1f - e;
        var s = p / 4f;
        var rawOutAtOne = MathF.Pow(2f, -10f) * MathF.Sin((1f - s) * MathF.Tau / p) + 1f;
        Assert.NotEqual(1f, rawOutAtOne);

        if (type == MotionType.EaseInOutElastic)
        {
            Assert.Equal(0.5f, MotionEquations.GetEaseFloat(0.5f, type, parameters), 5);
        }

        var outside = false;
        // The ends are left out because they are exact; one sample below 0 or above 1 is enough.
        for (var i = 1; i < 100; i++)
        {
            var v = MotionEquations.GetEaseFloat(i / 100f, type, parameters);
            outside |= v < 0f || v > 1f;
        }

        Assert.True(outside, "an elastic curve swings outside 0..1");
    }

    [Fact]
    public void An_elasticity_of_one_leaves_the_progress_linear_instead_of_NaN()
    {
        // The period is 1 - elasticity, so 1 would divide by zero and 1.2 would make it negative.
        // In both cases progress must come back unchanged.
        Assert.Equal(0.3f, MotionEquations.EaseOutElastic(0.3f, 1f));
        Assert.Equal(0.3f, MotionEquations.EaseInElastic(0.3f, 1f));
        Assert.Equal(0.3f, MotionEquations.EaseInOutElastic(0.3f, 1.2f));
    }

    [Theory]
    [InlineData(1f / 2.75f)]
    [InlineData(2f / 2.75f)]
    [InlineData(2.5f / 2.75f)]
    public void Ease_out_bounce_is_continuous_at_each_breakpoint(float breakpoint)
    {
        // BitDecrement gives the closest float below the breakpoint, which still falls on the
        // earlier arc. Both arcs must meet at 1: for 2 / 2.75 the later one gives 7.5625 * (0.5 /
        // 2.75)^2 + 0.75 = 1.
        var before = MotionEquations.EaseOutBounce(MathF.BitDecrement(breakpoint));
        var at = MotionEquations.EaseOutBounce(breakpoint);
        Assert.Equal(before, at, 5);
        Assert.Equal(1f, at, 5);
    }

    [Fact]
    public void Bounce_in_and_in_out_mirror_the_out_curve()
    {
        // Ease-in is the out curve turned round, 1 - out(1 - t). The second half of in-out is
        // out(2t - 1) squeezed into 0.5 to 1, so t 0.75 reads out(0.5).
        Assert.Equal(1f - MotionEquations.EaseOutBounce(0.7f), MotionEquations.EaseInBounce(0.3f), 6);
        Assert.Equal(0.5f, MotionEquations.EaseInOutBounce(0.5f), 6);
        Assert.Equal(0.5f * MotionEquations.EaseOutBounce(0.5f) + 0.5f, MotionEquations.EaseInOutBounce(0.75f), 6);
    }

    [Theory]
    [InlineData(14)]
    [InlineData(-1)]
    public void An_unknown_type_gives_0(int type)
    {
        // Progress is 0.7, so falling through to linear would show up as 0.7 rather than 0. Both
        // overloads must agree.
        Assert.Equal(0f, MotionEquations.GetEaseFloat(0.7f, (MotionType)type, new EasingEquationsParameters()));
        Assert.Equal(0f, MotionEquations.GetEaseFloat(0.7f, new EasingType((MotionType)type, new EasingEquationsParameters())));
    }

    [Fact]
    public void Dispatch_takes_each_familys_own_parameter()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 0f));
        // Power 3, magnitude 2 and elasticity 0.3 all differ from the defaults 2, 1.5 and 0.5, so
        // a default used by mistake changes the result.
        var parameters = new EasingEquationsParameters(
            new CustomParameters { Curve = curve },
            new EaseInOutParameters(3),
            new EaseInOutBackParameters(2f),
            new EaseInOutElasticParameters(0.3f));

        Assert.Equal(curve.Evaluate(0.4f), MotionEquations.GetEaseFloat(0.4f, MotionType.Custom, parameters));
        Assert.Equal(MotionEquations.EaseIn(0.4f, 3), MotionEquations.GetEaseFloat(0.4f, MotionType.EaseIn, parameters));
        Assert.Equal(MotionEquations.EaseOutBack(0.4f, 2f), MotionEquations.GetEaseFloat(0.4f, MotionType.EaseOutBack, parameters));
        Assert.Equal(MotionEquations.EaseOutElastic(0.4f, 0.3f), MotionEquations.GetEaseFloat(0.4f, MotionType.EaseOutElastic, parameters));
        Assert.Equal(0.4f, MotionEquations.GetEaseFloat(0.4f, MotionType.Linear, parameters));

        var easing = new EasingType(MotionType.EaseInOutBack, parameters);
        Assert.Equal(MotionEquations.EaseInOutBack(0.4f, 2f), easing.Evaluate(0.4f));
    }

    [Fact]
    public void Defaults_are_ease_in_power_2_and_a_straight_custom_line()
    {
        var easing = new EasingType();
        Assert.Equal(MotionType.EaseIn, easing.Easing);
        Assert.Equal(2, easing.Parameters.EaseInOut.EasingPower);
        Assert.Equal(0.5f, easing.Parameters.EaseInOutElastic.ElasticityPower);
        Assert.Equal(0.25f, easing.Evaluate(0.5f));
        Assert.Equal(0.3f, MotionEquations.Custom(0.3f, easing.Parameters.Custom.Curve), 5);
    }

    [Fact]
    public void Progress_outside_0_to_1_is_not_clamped()
    {
        // Linear must not touch the parameters, which are null here.
        Assert.Equal(1.5f, MotionEquations.GetEaseFloat(1.5f, MotionType.Linear, null));
        Assert.Equal(2.25f, MotionEquations.EaseIn(1.5f, 2));
    }

    /// <summary>
    /// Samples 101 evenly spaced points, both ends included, so the result can lie slightly below
    /// the true maximum but not above it.
    /// </summary>
    private static float Peak(Func<float, float> f)
    {
        var peak = float.MinValue;
        for (var i = 0; i <= 100; i++)
        {
            peak = MathF.Max(peak, f(i / 100f));
        }

        return peak;
    }
}
