using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Whether a bounding sphere can be seen by a camera: its view volume as four side tests and a
/// depth range. A crowd of thousands fills far more of the arena than the camera shows, and
/// every part left out is a draw the backend never makes.
/// </summary>
internal readonly struct ViewCuller
{
    // A little slack so a part just outside the edge does not blink while its shadow or a neighbour shows.
    private const float Slack = 0.25f;

    private readonly Vector3 position;
    private readonly Vector3 right;
    private readonly Vector3 up;
    private readonly Vector3 forward;
    private readonly float tanX;
    private readonly float tanY;
    private readonly float secX;
    private readonly float secY;
    private readonly float near;
    private readonly float far;
    private readonly bool orthographic;

    // How fast each test's measure changes per unit of distance: a bound that lets a point's
    // answer stand for every point near it (see Reach).
    private readonly float depthRate;
    private readonly float sideRateX;
    private readonly float sideRateY;

    public ViewCuller(in CameraView view, float aspect)
    {
        position = view.Position;
        right = Vector3.Transform(Vector3.UnitX, view.Rotation);
        up = Vector3.Transform(Vector3.UnitY, view.Rotation);
        forward = Vector3.Transform(Vector3.UnitZ, view.Rotation);
        orthographic = view.Orthographic;
        near = view.Near;
        far = view.Far;
        if (orthographic)
        {
            tanY = view.OrthographicSize;
            tanX = view.OrthographicSize * aspect;
        }
        else
        {
            tanY = MathF.Tan(view.FieldOfView * MathF.PI / 360f);
            tanX = tanY * aspect;
        }

        secX = MathF.Sqrt(1f + (tanX * tanX));
        secY = MathF.Sqrt(1f + (tanY * tanY));

        // The axes' own lengths, not 1: a rotation that is not quite a unit one stretches them.
        depthRate = forward.Length();
        sideRateX = right.Length() + (orthographic ? 0f : MathF.Abs(tanX) * depthRate);
        sideRateY = up.Length() + (orthographic ? 0f : MathF.Abs(tanY) * depthRate);
    }

    /// <summary>
    /// How far from <paramref name="center"/> every point is in view, whatever its radius: the
    /// distance to the nearest side of the volume, worked out from how fast each test's measure
    /// can change along the way. Zero or less (or NaN) when the point is not inside.
    /// </summary>
    /// <remarks>
    /// A point within this reach passes <see cref="Sees"/> for any radius, for the tests hold
    /// with no radius at all and the slack added to every radius is far more than the rounding
    /// of either sum. The models in view are tested part by part; most of their parts lie well
    /// inside, and one distance from the model's centre answers for them.
    /// </remarks>
    public float Reach(Vector3 center)
    {
        var d = center - position;
        var z = Vector3.Dot(d, forward);
        var x = MathF.Abs(Vector3.Dot(d, right));
        var y = MathF.Abs(Vector3.Dot(d, up));
        var reach = MathF.Min(z - near, far - z) / depthRate;
        var sideX = orthographic ? tanX - x : (z * tanX) - x;
        var sideY = orthographic ? tanY - y : (z * tanY) - y;
        reach = MathF.Min(reach, MathF.Min(sideX / sideRateX, sideY / sideRateY));

        // Kept a little short of the exact figure, for the rounding of this sum.
        return reach * 0.999f;
    }

    /// <summary>Bounding radius of a unit primitive as the backend builds it, about its origin.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static float PrimitiveRadius(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => 0.87f,
        PrimitiveShape.Sphere => 0.5f,
        PrimitiveShape.Capsule => 1f,
        PrimitiveShape.Plane => 0.71f,
        _ => 1.12f,
    };

    /// <summary>The largest stretch of a local-to-world matrix along any of its axes.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MaxSquaredScale(m));

    /// <summary>The square of <see cref="MaxScale"/>, before its root is taken.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static float MaxSquaredScale(in Matrix4x4 m)
    {
        var x = (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13);
        var y = (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23);
        var z = (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33);
        return MathF.Max(x, MathF.Max(y, z));
    }

    /// <summary>
    /// <see cref="Sees"/> for a sphere of <paramref name="unitRadius"/> times the root of
    /// <paramref name="squaredScale"/>, the answer to the bit, with the root taken only when the
    /// answer hangs on it: the test only grows kinder with the radius, so a sphere seen with no
    /// radius at all is seen, and one not seen with a bound above its radius is not. Most parts
    /// of the models at the edge of the view are one or the other.
    /// </summary>
    public bool SeesScaled(Vector3 center, float unitRadius, float squaredScale)
    {
        if (float.IsNaN(squaredScale))
        {
            return Sees(center, unitRadius * MathF.Sqrt(squaredScale));
        }

        var d = center - position;
        var z = Vector3.Dot(d, forward);
        var x = MathF.Abs(Vector3.Dot(d, right));
        var y = MathF.Abs(Vector3.Dot(d, up));
        if (Passes(z, x, y, Slack))
        {
            return true;
        }

        // The root of s is at most (s + 1) / 2; the margin covers the rounding of either side.
        var above = (unitRadius * ((squaredScale * 0.5f) + 0.5f) * 1.001f) + 0.001f;
        if (!Passes(z, x, y, above + Slack))
        {
            return false;
        }

        return Passes(z, x, y, (unitRadius * MathF.Sqrt(squaredScale)) + Slack);
    }

    /// <summary>The tests of <see cref="Sees"/>, the same sums in the same order, with the slack already in <paramref name="radius"/>.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private bool Passes(float z, float x, float y, float radius)
    {
        if (z < near - radius || z > far + radius)
        {
            return false;
        }

        if (orthographic)
        {
            return x <= tanX + radius && y <= tanY + radius;
        }

        return x - (z * tanX) <= radius * secX && y - (z * tanY) <= radius * secY;
    }

    public bool Sees(Vector3 center, float radius)
    {
        radius += Slack;
        var d = center - position;
        var z = Vector3.Dot(d, forward);
        if (z < near - radius || z > far + radius)
        {
            return false;
        }

        var x = MathF.Abs(Vector3.Dot(d, right));
        var y = MathF.Abs(Vector3.Dot(d, up));
        if (orthographic)
        {
            return x <= tanX + radius && y <= tanY + radius;
        }

        return x - (z * tanX) <= radius * secX && y - (z * tanY) <= radius * secY;
    }
}
