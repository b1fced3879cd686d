/*
 * Checks the scalar helpers in MathUtil: rounding, interpolation, wrapping, angles, stepping and
 * smoothing. Most tests are tables of inputs and expected results that concentrate on edges such
 * as negatives, halves, empty ranges and the 360 degree seam. The SmoothDamp tests instead
 * simulate frames, feeding each returned value and the ref velocity into the next call, because
 * its rules only show over time.
 */
using Engine;

namespace Platform.Tests.Mathematics;

public class MathUtilTests
{
    /// <summary>
    /// Ties go to the even neighbour, so 2.5 gives 2 but 3.5 gives 4. The last three rows are not
    /// ties and round to the nearest.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(-3.5f, -4)]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.4f, 2)]
    [InlineData(2.6f, 3)]
    [InlineData(-2.6f, -3)]
    public void Rounding_sends_halves_to_even(float value, int expected)
    {
        Assert.Equal(expected, MathUtil.RoundToInt(value));
        Assert.Equal(expected, MathUtil.Round(value));
    }

    /// <summary>
    /// Negatives tell flooring from a plain int cast: -1.5 must floor to -2, where a cast would
    /// give -1.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1, 2)]
    [InlineData(-1.5f, -2, -1)]
    [InlineData(3f, 3, 3)]
    [InlineData(-0.2f, -1, 0)]
    public void Floor_and_ceil_go_down_and_up_also_for_negatives(float value, int floor, int ceil)
    {
        Assert.Equal(floor, MathUtil.FloorToInt(value));
        Assert.Equal(ceil, MathUtil.CeilToInt(value));
    }

    /// <summary>
    /// Unlike MathF.Sign, which returns 0 for zero, this one never yields 0 for these inputs.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-0.001f, -1f)]
    public void Sign_of_zero_is_one(float value, float expected) => Assert.Equal(expected, MathUtil.Sign(value));

    [Fact]
    public void Lerp_clamps_t_and_LerpUnclamped_extrapolates()
    {
        Assert.Equal(10f, MathUtil.Lerp(0f, 10f, 2f));
        Assert.Equal(0f, MathUtil.Lerp(0f, 10f, -1f));
        Assert.Equal(2.5f, MathUtil.Lerp(0f, 10f, 0.25f));
        Assert.Equal(20f, MathUtil.LerpUnclamped(0f, 10f, 2f));
        Assert.Equal(-10f, MathUtil.LerpUnclamped(0f, 10f, -1f));
    }

    /// <summary>
    /// The ends may be reversed: (2.5 - 10) / (0 - 10) = 0.75. Equal ends would divide by zero, so
    /// the answer there is 0 even for a value beyond them.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    [InlineData(0f, 10f, 20f, 1f)]
    [InlineData(0f, 10f, -5f, 0f)]
    [InlineData(3f, 3f, 3f, 0f)]
    [InlineData(3f, 3f, 7f, 0f)]
    public void InverseLerp_is_clamped_and_zero_for_an_empty_range(float a, float b, float value, float expected) =>
        Assert.Equal(expected, MathUtil.InverseLerp(a, b, value));

    /// <summary>
    /// The length itself wraps to 0. For -1 the result is 4, whereas the % operator would keep the
    /// sign and give -1.
    /// </summary>
    [Theory]
    [InlineData(7f, 5f, 2f)]
    [InlineData(-1f, 5f, 4f)]
    [InlineData(10f, 5f, 0f)]
    [InlineData(-10f, 5f, 0f)]
    [InlineData(3f, 5f, 3f)]
    public void Repeat_wraps_into_zero_to_length(float t, float length, float expected) =>
        MathAssert.Near(expected, MathUtil.Repeat(t, length));

    /// <summary>
    /// With length 2 the pattern repeats every 4, so 3 is on the way back down at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(3f, 1f)]
    [InlineData(4f, 0f)]
    [InlineData(5f, 1f)]
    [InlineData(-1f, 1f)]
    public void PingPong_bounces_between_zero_and_length(float t, float expected) =>
        MathAssert.Near(expected, MathUtil.PingPong(t, 2f));

    /// <summary>
    /// A half turn comes out as +180, not -180. From 0 to 190 it is shorter to go back 170.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 190f, -170f)]
    [InlineData(720f, 30f, 30f)]
    [InlineData(-90f, 90f, 180f)]
    [InlineData(45f, 45f, 0f)]
    public void DeltaAngle_is_the_shortest_signed_turn(float current, float target, float expected) =>
        MathAssert.Near(expected, MathUtil.DeltaAngle(current, target));

    [Fact]
    public void LerpAngle_goes_the_short_way_round()
    {
        // The result is not wrapped: halfway from 350 to 10 is 350 + 10 = 360, not 0.
        MathAssert.Near(360f, MathUtil.LerpAngle(350f, 10f, 0.5f));
        MathAssert.Near(-5f, MathUtil.LerpAngle(10f, 340f, 0.5f));
        MathAssert.Near(340f, MathUtil.Repeat(MathUtil.LerpAngle(10f, 340f, 1f), 360f));
    }

    [Fact]
    public void MoveTowards_steps_by_at_most_max_delta_and_lands_on_target()
    {
        Assert.Equal(3f, MathUtil.MoveTowards(0f, 10f, 3f));
        Assert.Equal(7f, MathUtil.MoveTowards(10f, 0f, 3f));
        Assert.Equal(10f, MathUtil.MoveTowards(9f, 10f, 3f));
        // A negative step moves away from the target.
        Assert.Equal(-1f, MathUtil.MoveTowards(0f, 10f, -1f));
    }

    /// <summary>
    /// Repeat brings the result into 0..360, so the test does not depend on which full turn it
    /// comes back in. In the third row a step of 30 exceeds the 20 degrees left, so it stops at 10.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(10f, 350f, 5f, 5f)]
    [InlineData(350f, 10f, 30f, 10f)]
    [InlineData(0f, 90f, 10f, 10f)]
    public void MoveTowardsAngle_wraps_around_360(float current, float target, float maxDelta, float expected) =>
        MathAssert.Near(expected, MathUtil.Repeat(MathUtil.MoveTowardsAngle(current, target, maxDelta), 360f));

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(10f, -4f)]
    public void SmoothDamp_approaches_without_overshoot_and_settles(float start, float target)
    {
        var value = start;
        var velocity = 0f;
        var previousDistance = MathF.Abs(target - start);
        // 300 frames at 1/60 s make 5 seconds, over sixteen times the smooth time of 0.3, which is
        // ample to settle.
        for (var frame = 0; frame < 300; frame++)
        {
            value = MathUtil.SmoothDamp(value, target, ref velocity, 0.3f, float.PositiveInfinity, 1f / 60f);
            var distance = MathF.Abs(target - value);
            Assert.True(distance <= previousDistance + 1e-5f, $"moved away at frame {frame}");
            // The product turns negative once the value passes the target, whichever side it
            // started from.
            Assert.True((target - start) * (target - value) >= -1e-5f, $"overshot at frame {frame}: {value}");
            previousDistance = distance;
        }

        MathAssert.Near(target, value, 1e-3f);
    }

    [Fact]
    public void SmoothDamp_with_a_large_step_still_does_not_overshoot()
    {
        // A high speed towards a target only 1 away, with a step ten times the smooth time,
        // invites overshoot. The value must land exactly and the velocity must be cleared.
        var velocity = 50f;
        var value = MathUtil.SmoothDamp(9f, 10f, ref velocity, 0.1f, float.PositiveInfinity, 1f);
        Assert.Equal(10f, value);
        Assert.Equal(0f, velocity);
    }

    [Fact]
    public void SmoothDamp_respects_max_speed_and_ignores_a_zero_step()
    {
        var value = 0f;
        var velocity = 0f;
        const float dt = 1f / 60f;
        for (var frame = 0; frame < 60; frame++)
        {
            var next = MathUtil.SmoothDamp(value, 100f, ref velocity, 0.2f, 5f, dt);
            // The speed limit allows 5 / 60 per frame, with 5% slack.
            Assert.True(next - value <= 5f * dt * 1.05f, $"moved {next - value} in one frame");
            value = next;
        }

        // One second at speed 5 covers at most about 5. The lower bound leaves room for speeding
        // up from rest.
        Assert.InRange(value, 3f, 5.1f);

        // A zero time step must leave both the value and the velocity as they were.
        var v = 2f;
        Assert.Equal(1f, MathUtil.SmoothDamp(1f, 5f, ref v, 0.3f, 10f, 0f));
        Assert.Equal(2f, v);
    }

    /// <summary>
    /// At 0.25 the weight is 3t² - 2t³ = 0.15625, so the result is 2 + 4 * 0.15625 = 2.625.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(1f, 6f)]
    [InlineData(0.5f, 4f)]
    [InlineData(0.25f, 2.625f)]
    [InlineData(-1f, 2f)]
    [InlineData(3f, 6f)]
    public void SmoothStep_eases_between_from_and_to(float t, float expected) =>
        MathAssert.Near(expected, MathUtil.SmoothStep(2f, 6f, t));

    /// <summary>
    /// A gap of about 0.0001 passes at 1000, while 0.001 fails at 1, so the allowed gap must grow
    /// with the values.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1000f, 1000.0001f, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(1f, 1.001f, false)]
    [InlineData(0f, 1e-3f, false)]
    public void Approximately_uses_a_relative_tolerance(float a, float b, bool expected) =>
        Assert.Equal(expected, MathUtil.Approximately(a, b));

    [Fact]
    public void Degree_radian_constants_convert_both_ways()
    {
        MathAssert.Near(MathF.PI, 180f * MathUtil.Deg2Rad, 1e-6f);
        MathAssert.Near(90f, MathF.PI / 2f * MathUtil.Rad2Deg, 1e-4f);
    }
}
