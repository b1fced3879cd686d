/*
 * Checks VectorUtil's Vector3 and Vector2 operations against hand-worked results and against
 * properties such as turning one direction onto another. Inputs are built with V or the vector
 * constructors. Near compares within a tolerance, while Assert.Equal marks results that must match
 * exactly, such as landing on a target or leaving a vector untouched. The tests share no mutable
 * state, so they can run in any order.
 */
using System.Numerics;
using Engine;
using static Platform.Tests.Mathematics.MathAssert;

namespace Platform.Tests.Mathematics;

public class VectorUtilTests
{
    /// <summary>
    /// Lengths differ on purpose, since only direction may count: (2,0,0) against (-3,0,3) has
    /// cosine -6 / (2 * 4.243) = -0.707, hence 135. A zero vector has no direction and must give 0,
    /// not NaN.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> AngleCases => new()
    {
        { Vector3.UnitX, Vector3.UnitZ, 90f },
        { Vector3.UnitX, -Vector3.UnitX, 180f },
        { V(1, 0, 0), V(5, 0, 0), 0f },
        { V(1, 0, 0), V(1, 1, 0), 45f },
        { V(2, 0, 0), V(-3, 0, 3), 135f },
        { Vector3.Zero, Vector3.UnitY, 0f },
    };

    [Theory]
    [MemberData(nameof(AngleCases))]
    public void Angle_is_unsigned_degrees_between_directions(Vector3 from, Vector3 to, float expected)
    {
        Near(expected, VectorUtil.Angle(from, to), 1e-3f);
        Near(expected, VectorUtil.Angle(to, from), 1e-3f);
    }

    [Fact]
    public void Angle_is_precise_for_nearly_parallel_vectors()
    {
        // At 0.01 degrees the cosine is about 1.5e-8 below 1, less than a float can hold, so an
        // arccosine of the dot product would return 0. The 1e-4 tolerance rejects that.
        var tiny = VectorUtil.Angle(Vector3.UnitZ, V(MathF.Sin(0.01f * MathUtil.Deg2Rad), 0, MathF.Cos(0.01f * MathUtil.Deg2Rad)));
        Near(0.01f, tiny, 1e-4f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, -90f)]
    [InlineData(0f, 0f, 1f, -1f, 0f, -1f, -135f)]
    public void SignedAngle_about_up_is_positive_when_turning_right(float fx, float fy, float fz, float tx, float ty, float tz, float expected) =>
        Near(expected, VectorUtil.SignedAngle(V(fx, fy, fz), V(tx, ty, tz), Vector3.UnitY), 1e-3f);

    [Fact]
    public void SignedAngle_agrees_with_yaw_rotation()
    {
        var rng = new Rng(3);
        for (var i = 0; i < 50; i++)
        {
            // Flattening puts both directions in the XZ plane, where a turn about Y alone can
            // carry one onto the other.
            var from = VectorUtil.Flat(rng.OnUnitSphere());
            var to = VectorUtil.Flat(rng.OnUnitSphere());
            var yaw = VectorUtil.SignedAngle(from, to, Vector3.UnitY);
            // Using the signed angle as the yaw ties the sign conventions of SignedAngle and Euler
            // together; changing only one of them fails here.
            var turned = Vector3.Transform(Vector3.Normalize(from), QuaternionUtil.Euler(0f, yaw, 0f));
            Near(Vector3.Normalize(to), turned, 1e-3f);
        }
    }

    [Fact]
    public void SignedAngle_in_2d_is_counter_clockwise_positive()
    {
        Near(90f, VectorUtil.SignedAngle(Vector2.UnitX, Vector2.UnitY));
        Near(-90f, VectorUtil.SignedAngle(Vector2.UnitY, Vector2.UnitX));
        Near(135f, VectorUtil.Angle(new Vector2(1, 0), new Vector2(-1, -1)), 1e-3f);
    }

    [Fact]
    public void MoveTowards_never_overshoots_and_lands_exactly()
    {
        Near(V(3, 0, 0), VectorUtil.MoveTowards(Vector3.Zero, V(10, 0, 0), 3f));
        Near(V(0, 3, 4) * 0.2f, VectorUtil.MoveTowards(Vector3.Zero, V(0, 3, 4), 1f));
        // Only 0.5 remains and the step is 1, so the target itself must come back, without
        // rounding error.
        Assert.Equal(V(1, 2, 3), VectorUtil.MoveTowards(V(1, 2, 2.5f), V(1, 2, 3), 1f));
        Assert.Equal(new Vector2(4, 4), VectorUtil.MoveTowards(new Vector2(3, 4), new Vector2(4, 4), 5f));
        Near(new Vector2(1, 0), VectorUtil.MoveTowards(Vector2.Zero, new Vector2(7, 0), 1f));
    }

    [Fact]
    public void ClampMagnitude_shortens_only_long_vectors()
    {
        Near(V(0, 0, 2), VectorUtil.ClampMagnitude(V(0, 0, 10), 2f));
        Assert.Equal(V(1, 1, 0), VectorUtil.ClampMagnitude(V(1, 1, 0), 2f));
        Assert.Equal(Vector3.Zero, VectorUtil.ClampMagnitude(V(1, 1, 0), 0f));
        Near(new Vector2(0.6f, 0.8f), VectorUtil.ClampMagnitude(new Vector2(3, 4), 1f));
    }

    [Fact]
    public void Project_and_ProjectOnPlane_split_a_vector()
    {
        var v = V(3, 4, 5);
        // The normal has length 2, so the projection must divide by its squared length: 8 / 4 *
        // (0,2,0) = (0,4,0).
        var normal = V(0, 2, 0);
        Near(V(0, 4, 0), VectorUtil.Project(v, normal));
        Near(V(3, 0, 5), VectorUtil.ProjectOnPlane(v, normal));
        // With a zero axis the two parts still add up to v: nothing along it, everything in the
        // plane.
        Assert.Equal(Vector3.Zero, VectorUtil.Project(v, Vector3.Zero));
        Assert.Equal(v, VectorUtil.ProjectOnPlane(v, Vector3.Zero));
        Near(new Vector2(1, 1), VectorUtil.Project(new Vector2(2, 0), new Vector2(1, 1)));
    }

    [Fact]
    public void Slerp_turns_direction_and_blends_length()
    {
        // Length blends from 2 to 4, giving 3; a straight lerp would give (1,0,2), about 2.24
        // long.
        var half = VectorUtil.Slerp(V(2, 0, 0), V(0, 0, 4), 0.5f);
        Near(3f, half.Length());
        Near(45f, VectorUtil.Angle(half, Vector3.UnitX), 1e-3f);
        Near(45f, VectorUtil.Angle(half, Vector3.UnitZ), 1e-3f);

        // Factors outside 0 to 1 are clamped to the nearer end.
        Near(V(0, 0, 4), VectorUtil.Slerp(V(2, 0, 0), V(0, 0, 4), 3f));
        Near(V(2, 0, 0), VectorUtil.Slerp(V(2, 0, 0), V(0, 0, 4), -1f));
    }

    [Fact]
    public void Slerp_of_opposite_vectors_passes_through_a_perpendicular()
    {
        // Opposite vectors fix no turning plane, so any perpendicular is accepted: only unit
        // length and no Z are required.
        var half = VectorUtil.Slerp(V(0, 0, 1), V(0, 0, -1), 0.5f);
        Near(1f, half.Length());
        Near(0f, half.Z, 1e-4f);
        Near(V(0, 0, -1), VectorUtil.Slerp(V(0, 0, 1), V(0, 0, -1), 1f));
    }

    [Fact]
    public void Slerp_with_a_zero_vector_falls_back_to_lerp() =>
        Near(V(1, 0, 0), VectorUtil.Slerp(Vector3.Zero, V(2, 0, 0), 0.5f));

    [Fact]
    public void RotateTowards_limits_the_turn_and_the_length_change()
    {
        var step = VectorUtil.RotateTowards(V(0, 0, 1), V(3, 0, 0), 30f * MathUtil.Deg2Rad, 0.5f);
        Near(30f, VectorUtil.Angle(step, Vector3.UnitZ), 1e-3f);
        Near(1.5f, step.Length());
        // Angle is unsigned, so this is what rules out a turn away from the target.
        Assert.True(step.X > 0f);

        // Both limits exceed what is left, 90 degrees and 0.1 of length, so the step ends on the
        // target.
        Near(V(3, 0, 0), VectorUtil.RotateTowards(V(0, 0, 2.9f), V(3, 0, 0), MathF.PI, 1f));
        Near(V(0, 0, 1), VectorUtil.RotateTowards(Vector3.Zero, V(0, 0, 5), 1f, 1f));
    }

    [Fact]
    public void SmoothDamp_reaches_the_target_without_passing_it()
    {
        var position = Vector3.Zero;
        var velocity = Vector3.Zero;
        var target = V(4, 0, -3);
        for (var frame = 0; frame < 300; frame++)
        {
            position = VectorUtil.SmoothDamp(position, target, ref velocity, 0.25f, float.PositiveInfinity, 1f / 60f);
            // The start is the origin, so target is also the travel direction, and the dot product
            // turns negative once the position passes it.
            Assert.True(Vector3.Dot(target - position, target) >= -1e-4f, $"overshot at frame {frame}");
        }

        Near(target, position, 1e-3f);
    }

    [Fact]
    public void SmoothDamp_caps_the_speed_of_the_whole_vector()
    {
        var position = Vector3.Zero;
        var velocity = Vector3.Zero;
        const float dt = 1f / 60f;
        for (var frame = 0; frame < 30; frame++)
        {
            // The goal is diagonal, so capping each axis separately would reach 2.83 and break the
            // 5% margin.
            var next = VectorUtil.SmoothDamp(position, V(100, 0, 100), ref velocity, 0.2f, 2f, dt);
            Assert.True(Vector3.Distance(next, position) <= 2f * dt * 1.05f);
            position = next;
        }

        var velocity2 = Vector2.Zero;
        var p2 = VectorUtil.SmoothDamp(Vector2.Zero, new Vector2(1, 0), ref velocity2, 0.1f, float.PositiveInfinity, 1f / 60f);
        Assert.True(p2.X > 0f && p2.X < 1f && p2.Y == 0f);
        Assert.True(velocity2.X > 0f);
    }

    [Fact]
    public void NormalizedOrZero_gives_zero_for_tiny_vectors()
    {
        Assert.Equal(Vector3.Zero, VectorUtil.NormalizedOrZero(V(1e-7f, 0, 0)));
        Near(V(0, 0.6f, 0.8f), VectorUtil.NormalizedOrZero(V(0, 3, 4)));
        Assert.Equal(Vector2.Zero, VectorUtil.NormalizedOrZero(Vector2.Zero));
    }

    [Fact]
    public void Flat_and_SqrDistance()
    {
        Assert.Equal(V(1, 0, 3), VectorUtil.Flat(V(1, 2, 3)));
        Assert.Equal(25f, VectorUtil.SqrDistance(V(0, 0, 0), V(3, 4, 0)));
        Assert.Equal(2f, VectorUtil.SqrDistance(new Vector2(1, 1), Vector2.Zero));
    }
}
