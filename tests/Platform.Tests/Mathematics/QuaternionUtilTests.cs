/*
 * Checks QuaternionUtil against the conventions the tests spell out: angles in degrees, +Z as
 * forward, +Y as up and +X as right. Results are mostly compared by their effect on vectors or
 * through SameRotation, because q and -q, and several angle triples, can describe one rotation.
 * Angle conversion is tested as a round trip through Euler and ToEuler. The remaining tests cover
 * building rotations from directions or an axis, and moving between two rotations.
 */
using System.Numerics;
using Engine;
using static Platform.Tests.Mathematics.MathAssert;

namespace Platform.Tests.Mathematics;

/// <summary>
/// Roll is applied first, then pitch, then yaw. For angles (0, 90, 90), roll takes +Y to -X and yaw
/// takes that to +Z; in the other order yaw would leave +Y alone and the result would be -X.
/// </summary>
public class QuaternionUtilTests
{
    // (euler angles, vector in, where it must end up)
    public static TheoryData<Vector3, Vector3, Vector3> EulerCases => new()
    {
        { V(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },      // yaw right looks along +X
        { V(0, -90, 0), Vector3.UnitZ, -Vector3.UnitX },
        { V(0, 180, 0), Vector3.UnitZ, -Vector3.UnitZ },
        { V(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },     // pitch down
        { V(-90, 0, 0), Vector3.UnitZ, Vector3.UnitY },
        { V(0, 0, 90), Vector3.UnitX, Vector3.UnitY },      // roll
        { V(0, 90, 90), Vector3.UnitY, Vector3.UnitZ },     // roll first, then yaw
        { V(90, 90, 0), Vector3.UnitZ, -Vector3.UnitY },    // pitch first, then yaw
        { V(90, 90, 0), Vector3.UnitY, Vector3.UnitX },
        { V(30, 45, 0), Vector3.UnitZ, V(MathF.Sqrt(0.5f) * MathF.Sqrt(3f) / 2f, -0.5f, MathF.Sqrt(0.5f) * MathF.Sqrt(3f) / 2f) },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_turns_vectors_in_the_left_handed_world(Vector3 angles, Vector3 input, Vector3 expected) =>
        Near(expected, Vector3.Transform(input, QuaternionUtil.Euler(angles)));

    /// <summary>
    /// The pitches stay within 90 degrees of level (300 means -60). Beyond that, another triple
    /// gives the same rotation and the original angles could not be expected back.
    /// </summary>
    public static TheoryData<Vector3> EulerRoundTripCases => new()
    {
        V(0, 0, 0),
        V(10, 20, 30),
        V(45, 300, 10),
        V(300, 170, 250),
        V(80, 359, 1),
        V(0, 180, 0),
        V(1, 0.5f, 359.5f),
    };

    [Theory]
    [MemberData(nameof(EulerRoundTripCases))]
    public void ToEuler_recovers_angles_in_range(Vector3 angles)
    {
        var back = QuaternionUtil.ToEuler(QuaternionUtil.Euler(angles));
        // Comparing through DeltaAngle lets a result just below 360 match an expected 0.
        Near(0f, MathUtil.DeltaAngle(angles.X, back.X), 1e-2f);
        Near(0f, MathUtil.DeltaAngle(angles.Y, back.Y), 1e-2f);
        Near(0f, MathUtil.DeltaAngle(angles.Z, back.Z), 1e-2f);
    }

    [Fact]
    public void ToEuler_wraps_negative_angles_into_zero_to_360()
    {
        Near(V(350, 340, 5), QuaternionUtil.ToEuler(QuaternionUtil.Euler(-10, -20, 5)), 1e-2f);
        Near(V(0, 90, 0), QuaternionUtil.ToEuler(QuaternionUtil.Euler(0, 450, 0)), 1e-2f);
    }

    /// <summary>
    /// At a pitch of ±90, yaw and roll turn about the same line, so only their combination is fixed
    /// and the angles may differ. The test therefore rebuilds the rotation and compares that.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 0f)]
    [InlineData(90f, 30f, 40f)]
    [InlineData(-90f, 200f, 15f)]
    [InlineData(89.999f, 10f, 20f)]
    public void ToEuler_gives_an_equivalent_rotation_when_looking_straight_up_or_down(float x, float y, float z)
    {
        var q = QuaternionUtil.Euler(x, y, z);
        SameRotation(q, QuaternionUtil.Euler(QuaternionUtil.ToEuler(q)), 0.1f);
    }

    /// <summary>
    /// The components are given directly, so no rounding from Euler shifts them. The last three
    /// rows turn +Z exactly onto -Y, and the first turns it onto +X.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(0.5f, -0.5f, 0.5f, 0.5f)]
    [InlineData(0.5f, 0.5f, -0.5f, 0.5f)]
    [InlineData(0.70710677f, 0f, 0f, 0.70710677f)]
    public void ToEuler_handles_exactly_vertical_rotations(float x, float y, float z, float w)
    {
        var q = new Quaternion(x, y, z, w);
        SameRotation(q, QuaternionUtil.Euler(QuaternionUtil.ToEuler(q)), 0.1f);
    }

    [Fact]
    public void ToEuler_round_trips_random_rotations()
    {
        // A fixed seed makes a failing rotation come up again on the next run.
        var rng = new Rng(11);
        for (var i = 0; i < 500; i++)
        {
            var q = rng.RotationUniform();
            var angles = QuaternionUtil.ToEuler(q);
            // The upper limit sits just under 360, so an angle that rounds up to a full turn must
            // be reported as 0.
            Assert.InRange(angles.X, 0f, 359.9999f);
            Assert.InRange(angles.Y, 0f, 359.9999f);
            Assert.InRange(angles.Z, 0f, 359.9999f);
            SameRotation(q, QuaternionUtil.Euler(angles), 0.05f);
        }
    }

    /// <summary>
    /// The directions include ones that are not unit length, straight up and down, and one almost
    /// vertical, where the default up gives little or no sideways reference.
    /// </summary>
    public static TheoryData<Vector3> LookDirections => new()
    {
        Vector3.UnitZ,
        -Vector3.UnitZ,
        Vector3.UnitX,
        -Vector3.UnitX,
        Vector3.UnitY,
        -Vector3.UnitY,
        V(5, 0, 0),
        V(1, 1, 1),
        V(-3, -2, 0.5f),
        V(0.001f, 1, 0),
        V(0, -0.2f, -7),
    };

    [Theory]
    [MemberData(nameof(LookDirections))]
    public void LookRotation_maps_forward_onto_the_direction(Vector3 direction)
    {
        var q = QuaternionUtil.LookRotation(direction);
        Near(1f, q.Length(), 1e-4f);
        Near(Vector3.Normalize(direction), QuaternionUtil.Forward(q), 1e-4f);
        Near(0f, Vector3.Dot(QuaternionUtil.Right(q), QuaternionUtil.Forward(q)), 1e-4f);

        // The limit scales with the direction's length, so it measures steepness and not size.
        // Close to vertical, a level right vector is not well defined and the check is skipped.
        var horizontal = MathF.Sqrt(direction.X * direction.X + direction.Z * direction.Z);
        if (horizontal > 1e-3f * direction.Length())
        {
            // Upright: no roll, so right stays level and up points skyward.
            Near(0f, QuaternionUtil.Right(q).Y, 1e-4f);
            // A level right vector alone would also fit an upside-down result.
            Assert.True(QuaternionUtil.Up(q).Y > 0f);
        }
    }

    [Fact]
    public void LookRotation_honours_a_custom_up_and_ignores_zero_forward()
    {
        // Right is up cross forward: X cross Z gives -Y.
        var q = QuaternionUtil.LookRotation(Vector3.UnitZ, Vector3.UnitX);
        Near(Vector3.UnitZ, QuaternionUtil.Forward(q));
        Near(Vector3.UnitX, QuaternionUtil.Up(q));
        Near(-Vector3.UnitY, QuaternionUtil.Right(q));

        // This up is already at a right angle to forward, so it must survive intact apart from
        // being normalised.
        var tilted = QuaternionUtil.LookRotation(Vector3.UnitX, V(0, 1, 1));
        Near(Vector3.Normalize(V(0, 1, 1)), QuaternionUtil.Up(tilted));

        // A zero forward has no direction and falls back to no rotation. Looking along +Z is the
        // unrotated pose, so that must be the exact identity too.
        Assert.Equal(Quaternion.Identity, QuaternionUtil.LookRotation(Vector3.Zero));
        Assert.Equal(Quaternion.Identity, QuaternionUtil.LookRotation(Vector3.UnitZ));
    }

    [Fact]
    public void LookRotation_agrees_with_yaw_Euler()
    {
        SameRotation(QuaternionUtil.Euler(0, 90, 0), QuaternionUtil.LookRotation(Vector3.UnitX));
        // This works only because the roll is 0: a forward vector carries no roll, so any other
        // value would be lost.
        SameRotation(QuaternionUtil.Euler(30, -45, 0), QuaternionUtil.LookRotation(QuaternionUtil.Forward(QuaternionUtil.Euler(30, -45, 0))));
    }

    /// <summary>
    /// Opposite vectors are the hard rows: their cross product is zero, so it gives no axis and one
    /// must be picked. The last row is parallel and needs no turn, and lengths differ in some rows.
    /// </summary>
    public static TheoryData<Vector3, Vector3> FromToCases => new()
    {
        { Vector3.UnitZ, Vector3.UnitX },
        { V(2, 0, 0), V(0, 3, 0) },
        { V(1, 1, 0), V(0, -1, 1) },
        { Vector3.UnitZ, -Vector3.UnitZ },
        { Vector3.UnitY, -Vector3.UnitY },
        { V(1, 2, 3), V(-1, -2, -3) },
        { V(1, 2, 3), V(2, 4, 6) },
    };

    [Theory]
    [MemberData(nameof(FromToCases))]
    public void FromToRotation_turns_from_onto_to(Vector3 from, Vector3 to)
    {
        var q = QuaternionUtil.FromToRotation(from, to);
        Near(1f, q.Length(), 1e-4f);
        Near(Vector3.Normalize(to), Vector3.Transform(Vector3.Normalize(from), q));
        // The rotation must turn by just the angle between the vectors, which rules out extra spin
        // about the target.
        Near(VectorUtil.Angle(from, to), QuaternionUtil.Angle(Quaternion.Identity, q), 1e-2f);
    }

    [Fact]
    public void Angle_between_rotations_treats_q_and_minus_q_alike()
    {
        Near(30f, QuaternionUtil.Angle(Quaternion.Identity, QuaternionUtil.AngleAxis(30f, Vector3.UnitY)), 1e-2f);
        Near(170f, QuaternionUtil.Angle(QuaternionUtil.Euler(0, 10, 0), QuaternionUtil.Euler(0, 180, 0)), 1e-2f);
        var q = QuaternionUtil.Euler(12, 34, 56);
        // Negating all four components leaves the rotation unchanged, so the angle is exactly zero
        // and not 360.
        Assert.Equal(0f, QuaternionUtil.Angle(q, -q));
    }

    [Fact]
    public void AngleAxis_normalises_the_axis_and_zero_axis_is_identity()
    {
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, QuaternionUtil.AngleAxis(90f, V(0, 5, 0))));
        Assert.Equal(Quaternion.Identity, QuaternionUtil.AngleAxis(45f, Vector3.Zero));
    }

    [Fact]
    public void RotateTowards_steps_by_at_most_max_degrees_and_then_arrives()
    {
        var from = Quaternion.Identity;
        var to = QuaternionUtil.Euler(0, 100, 0);
        var step = QuaternionUtil.RotateTowards(from, to, 30f);
        Near(30f, QuaternionUtil.Angle(from, step), 1e-2f);
        Near(70f, QuaternionUtil.Angle(step, to), 1e-2f);

        var current = from;
        // The steps reach 30, 60, 90 and then 100: the fourth has only 10 degrees left and must
        // stop on the target.
        for (var i = 0; i < 4; i++)
        {
            current = QuaternionUtil.RotateTowards(current, to, 30f);
        }

        SameRotation(to, current);
    }

    [Fact]
    public void Slerp_clamps_t_and_takes_the_short_way()
    {
        var a = QuaternionUtil.Euler(0, 10, 0);
        var b = QuaternionUtil.Euler(0, 350, 0);
        // The yaws 10 and 350 are 20 degrees apart through 0, so halfway is no rotation. The long
        // way would end at 180.
        SameRotation(Quaternion.Identity, QuaternionUtil.Slerp(a, b, 0.5f));
        SameRotation(b, QuaternionUtil.Slerp(a, b, 5f));
        SameRotation(a, QuaternionUtil.Slerp(a, b, -1f));
        SameRotation(QuaternionUtil.Euler(0, 45, 0), QuaternionUtil.Slerp(Quaternion.Identity, QuaternionUtil.Euler(0, 90, 0), 0.5f));
    }

    [Fact]
    public void Inverse_undoes_the_rotation()
    {
        var q = QuaternionUtil.Euler(20, 130, -40);
        var v = V(1, 2, 3);
        // Transforming by q and then by its inverse must bring the vector back.
        Near(v, Vector3.Transform(Vector3.Transform(v, q), QuaternionUtil.Inverse(q)));
    }
}
