/*
 * Gives the maths tests tolerance-based comparisons for floats, vectors and rotations, plus a
 * short vector constructor.
 */
using System.Numerics;
using Engine;

namespace Platform.Tests.Mathematics;

internal static class MathAssert
{
    public static void Near(float expected, float actual, float tolerance = 1e-4f)
    {
        // A NaN makes this comparison false, so it fails the test instead of slipping through.
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");
    }

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");
    }

    /// <summary>Both quaternions turn things the same way (q and -q are the same rotation).</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.01f)
    {
        // Rounding can lift the dot product just above 1, where Acos returns NaN, hence the cap.
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))));
        // The dot product of unit quaternions is the cosine of half the angle between them, so the
        // result is doubled.
        var angle = 2f * MathF.Acos(dot) * MathUtil.Rad2Deg;
        Assert.True(angle <= toleranceDegrees, $"rotations differ by {angle} degrees: expected {expected}, got {actual}");
    }

    public static Vector3 V(float x, float y, float z) => new(x, y, z);
}
